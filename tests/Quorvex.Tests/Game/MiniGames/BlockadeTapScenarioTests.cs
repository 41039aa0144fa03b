/*
 * Follows the shipped blockade from sliding in to sliding out, comparing the tip's text, the crack
 * sprite and the count of rock sounds after each tap. A second blockade activated on top raises
 * the taps needed from 8 to 12, and the loop stops one short so that the last tap can be checked
 * by itself.
 */
using Quorvex.Game.MiniGames;
using static Quorvex.Tests.Game.MiniGames.MiniGameRun;

namespace Quorvex.Tests.Game.MiniGames;

public sealed class BlockadeTapScenarioTests
{
    private const string Wall = "Canvas/GameView/MiniGames/Blockade/Holder/Wall";
    private const string Tip = "Canvas/GameView/MiniGames/Blockade/Holder/TipBox/Tip";

    [Fact]
    public void Every_tap_on_the_shipped_rock_slide_is_heard_cracks_the_wall_and_counts_down_the_tip()
    {
        using var game = NewGame();
        var run = Start(game);
        var blockade = Asset<BlockadeMiniGame>(game, "Blockade");
        var view = run.view.Blockade;
        // Sounds are compared with this starting count, as some may have played before the
        // blockade.
        var rocks = PauseRun.SoundsNamed(game, "Rock");

        run.miniGames.ActivateMiniGame(blockade);
        // The wall slides in, and its tip shows once it has arrived.
        Assert.True(view.IsShown);
        game.Step();
        Assert.NotEqual(view.VisiblePosition, view.CurrentPosition);
        Assert.False(view.TipLabel.GameObject.Parent!.ActiveSelf);
        Assert.Equal(rocks + 1, PauseRun.SoundsNamed(game, "Rock"));
        Assert.Equal("Tap 8 more times to break through!", view.TipLabel.PlainText);
        Assert.False(view.Cracks!.Enabled);
        // A second rock slide adds its taps; it makes no sound of its own.
        run.miniGames.ActivateMiniGame(Asset<BlockadeMiniGame>(game, "Blockade"));
        Assert.Equal("Tap 12 more times to break through!", view.TipLabel.PlainText);
        Assert.Equal(rocks + 1, PauseRun.SoundsNamed(game, "Rock"));
        game.Step(30);

        for (var tap = 1; tap <= 11; tap++)
        {
            game.Click(Wall);
            var left = 12 - tap;
            // The tip has a singular form for the last tap left, reached here at tap 11.
            Assert.Equal(left == 1 ? "Tap 1 more time to break through!" : $"Tap {left} more times to break through!", game.Text(Tip));
            Assert.Equal(rocks + 1 + tap, PauseRun.SoundsNamed(game, "Rock"));
            Assert.True(view.Cracks.Enabled, $"tap {tap}: no cracks");
            // Integer division holds each sprite for ShakesPerCrack taps, and the last sprite
            // stays once the list runs out. With 3 taps per crack, taps 1 to 3 show sprite 0 and
            // tap 4 shows sprite 1.
            Assert.Same(view.CrackSprites[Math.Min((tap - 1) / view.ShakesPerCrack, view.CrackSprites.Count - 1)], view.Cracks.Sprite);
            Assert.False(run.drillControlLock.IsFree);
        }

        game.Click(Wall);
        Assert.False(blockade.IsActive);
        // And slides out again.
        game.Step();
        Assert.True(view.IsShown);
        // Being at neither end position shows that the wall is moving, not jumping.
        Assert.NotEqual(view.VisiblePosition, view.CurrentPosition);
        Assert.NotEqual(view.HiddenPosition, view.CurrentPosition);
        game.Step(60);
        Assert.False(view.IsShown);
        Assert.True(run.drillControlLock.IsFree);
        // One sound for the arrival and one for each of the 12 taps.
        Assert.Equal(rocks + 13, PauseRun.SoundsNamed(game, "Rock"));
        Assert.Equal(0, game.Log.Errors + game.Log.Exceptions);
    }
}
