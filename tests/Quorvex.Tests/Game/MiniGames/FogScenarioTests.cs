/*
 * Plays the shipped fog twice in one run and follows the overlay's alpha as it fades in and out.
 * The same asset and view serve both rounds, so state left over from the first fog would show in
 * the second. A second is 60 frames, and the checks allow one frame more for a fade to reach its
 * limit.
 */
using Quorvex.Game.MiniGames;
using static Quorvex.Tests.Game.MiniGames.MiniGameRun;

namespace Quorvex.Tests.Game.MiniGames;

public sealed class FogScenarioTests
{
    [Fact]
    public void Every_fog_of_a_session_the_first_one_too_comes_and_goes_in_a_second()
    {
        using var game = NewGame();
        var run = Start(game);
        var fog = Asset<FogMiniGame>(game, "Fog");
        var view = run.view.Fog;
        Assert.False(view.IsShown);

        for (var round = 1; round <= 2; round++)
        {
            run.miniGames.ActivateMiniGame(fog);
            Assert.True(view.IsShown, $"fog {round} not shown");
            game.Step();
            // One frame of a one-second fade gives about 1/60, or 0.017, so an overlay that jumped
            // to full fails here.
            Assert.True(view.CurrentAlpha is > 0f and < 0.05f, $"fog {round}: alpha {view.CurrentAlpha} after one frame");
            Assert.Equal(view.CurrentAlpha, view.Overlay.Color.A);
            game.Step(60);
            Assert.Equal(1f, view.CurrentAlpha);

            game.StepUntil(() => !fog.IsActive, 1200, "the fog's end");
            game.Step();
            Assert.True(view.IsShown, $"fog {round} gone at once");
            Assert.True(view.CurrentAlpha is > 0.9f and < 1f, $"fog {round}: alpha {view.CurrentAlpha} a frame after its end");
            game.Step(61);
            Assert.False(view.IsShown);
            Assert.Equal(0f, view.Overlay.Color.A);
        }

        Assert.Equal(0, game.Log.Errors + game.Log.Exceptions);
    }
}
