/*
 * Lets the autoplay player face a blockade of eight taps in an otherwise empty run, and checks its
 * tapping rate and that the drill's controls come free afterwards.
 */
using Quorvex.Autoplay;
using Quorvex.Game.MiniGames;
using Quorvex.Tests.Localization;
using static Quorvex.Tests.Game.MiniGames.MiniGameRun;

namespace Quorvex.Tests.Game.MiniGames;

public sealed class AutoplayBlockadeTests
{
    [Fact]
    public void Autoplay_taps_a_blockade_away_a_few_times_a_second_and_steers_again()
    {
        using var game = NewGame();
        var run = Start(game);
        var player = AutoplayPlayer.Attach(game.Game);
        var blockade = new BlockadeMiniGame { Name = "TestBlockade", RequiredClicks = 8 };
        run.miniGames.ActivateMiniGame(blockade);

        var frames = 0;
        while (blockade.IsActive)
        {
            game.Step();
            frames++;
            Assert.True(frames < 600, "the blockade still stands");
        }

        Assert.Equal(8, player.BlockadeTaps);
        // A second is 60 frames, so eight taps in 120 frames make 4 a second; the range allows 80
        // to 240 frames.
        var tapsPerSecond = player.BlockadeTaps / (frames / 60f);
        Assert.InRange(tapsPerSecond, 2f, 6f);
        Assert.True(run.drillControlLock.IsFree);
        Assert.Equal(0, game.Log.Errors + game.Log.Exceptions);
    }
}
