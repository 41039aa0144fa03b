using Quorvex.Engine.Scene;
using Quorvex.UI;
using static Quorvex.Tests.Game.MiniGames.MiniGameRun;

namespace Quorvex.Tests.UI;

/// <summary>
/// The one fade the quest panels and the fog share, on the run's real screen: in at the component's pace,
/// running only while it moves, out until the object is switched off, and at once when asked.
/// </summary>
public sealed class FadeScenarioTests
{
    public static TheoryData<string> Faders => new() { "top quest panel", "bottom quest panel", "fog" };

    [Theory]
    [MemberData(nameof(Faders))]
    public void Fades_in_at_its_pace_rests_when_there_and_fades_out_until_its_object_is_off(string which)
    {
        using var game = NewGame();
        var run = Start(game);
        run.OnPauseClick();
        var view = run.view;
        (Component fader, Action<bool, bool> setVisible, Func<float> alpha, Func<bool> shown, float speed) = which switch
        {
            "top quest panel" => Of(view.TopQuestPanel),
            "bottom quest panel" => Of(view.BotQuestPanel),
            _ => ((Component)view.Fog, view.Fog.SetVisible, () => view.Fog.CurrentAlpha, () => view.Fog.IsShown, Fog.FadeSpeed),
        };
        setVisible(false, true);
        Assert.Equal((0f, false), (alpha(), shown()));

        setVisible(true, false);
        Assert.True(shown());
        Assert.True(fader.Enabled);
        // 1/pace seconds of 1/60 s frames, or one more where the float sum falls just short.
        var frames = (int)MathF.Ceiling(1f / (speed / 60f));
        Assert.InRange(Steps(game, alpha, rising: true), frames, frames + 1);
        Assert.Equal(1f, alpha());
        Assert.False(fader.Enabled);

        setVisible(false, false);
        Assert.True(fader.Enabled);
        Assert.InRange(Steps(game, alpha, rising: false), frames, frames + 1);
        Assert.Equal(0f, alpha());
        Assert.False(shown());
        Assert.False(fader.Enabled);

        setVisible(true, true);
        Assert.Equal((1f, true, false), (alpha(), shown(), fader.Enabled));
        setVisible(false, true);
        Assert.Equal((0f, false, false), (alpha(), shown(), fader.Enabled));
        Assert.Equal(0, game.Log.Errors + game.Log.Exceptions);
    }

    /// <summary>Frames until the alpha reaches its end, each one moving it the right way.</summary>
    private static int Steps(Scenario.GameHarness game, Func<float> alpha, bool rising)
    {
        var end = rising ? 1f : 0f;
        var frames = 0;
        while (alpha() != end)
        {
            var before = alpha();
            game.Step();
            frames++;
            Assert.True(rising ? alpha() > before : alpha() < before, $"frame {frames}: alpha {alpha()} after {before}");
            Assert.True(frames <= 600, "the fade did not end");
        }

        return frames;
    }

    private static (Component, Action<bool, bool>, Func<float>, Func<bool>, float) Of(QuestPanel panel) =>
        (panel, panel.SetVisible, () => panel.CurrentAlpha, () => panel.IsShown, panel.FadeSpeed);
}
