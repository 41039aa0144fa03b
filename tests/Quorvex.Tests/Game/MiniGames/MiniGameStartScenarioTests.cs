/*
 * Activates shipped mini-games by asset name in a real run and checks the log line, its colour and
 * the start sound. Each row of Starts feeds one run of the theory, which activates the asset,
 * checks the feedback, then activates it again to see whether the sound repeats. Sounds are
 * counted relative to a value read just before the first activation, because starting the run may
 * already have played some.
 */
using Quorvex.Game.MiniGames;
using static Quorvex.Tests.Game.MiniGames.MiniGameRun;

namespace Quorvex.Tests.Game.MiniGames;

/// <summary>How each shipped hindrance and booster mini-game tells the player it started, and started again.</summary>
public sealed class MiniGameStartScenarioTests
{
    public static TheoryData<string, string?, bool, string, int> Starts => new()
    {
        // name, log line (null: none), line in the positive colour, sound, sounds of a second starter
        { "Fog", "Thick fog!", false, "Fog", 0 },
        { "Blockade", "Blocked by a rock slide!", false, "Rock", 0 },
        { "Armor", "Armour up!", true, "Block", 1 },
        { "CrystalCavePortal", null, false, "Portal", 1 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_mini_game_s_start_is_seen_in_the_log_in_its_colour_and_heard_once(string name, string? line, bool positive, string sound, int againSounds)
    {
        using var game = NewGame();
        var run = Start(game);
        var miniGame = Asset<MiniGame>(game, name);
        var log = run.view.LogPanel;
        var before = PauseRun.SoundsNamed(game, sound);

        run.miniGames.ActivateMiniGame(miniGame);
        Assert.Equal(before + 1, PauseRun.SoundsNamed(game, sound));
        if (line is null)
        {
            // A mini-game without a log line must leave no element showing, which relies on the
            // freshly started run having logged nothing yet.
            Assert.DoesNotContain(log.Elements, e => e.IsShown);
        }
        else
        {
            Assert.Equal(line, log.Elements[0].Message);
            Assert.Equal((positive ? log.PositiveColor : log.NegativeColor).WithAlpha(1f), log.Elements[0].Text.Color);
        }

        run.miniGames.ActivateMiniGame(Asset<MiniGame>(game, name));
        // The total includes the first start, so Armor expects before + 2 and Fog stays at before
        // + 1.
        Assert.Equal(before + 1 + againSounds, PauseRun.SoundsNamed(game, sound));
        Assert.True(miniGame.IsActive);
        Assert.Equal(0, game.Log.Errors + game.Log.Exceptions);
    }
}
