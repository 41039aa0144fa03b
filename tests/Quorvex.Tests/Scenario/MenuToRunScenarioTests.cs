/*
 * Drives one headless game from boot to the menu, into a run and back through the pause panel,
 * each step relying on the state the last one left.
 */
using Quorvex.Engine.Audio;
using Quorvex.Game;
using Quorvex.Menu;

namespace Quorvex.Tests.Scenario;

public sealed class MenuToRunScenarioTests
{
    [Fact]
    public void Start_and_back_switch_states_behind_the_curtain_with_the_music_following()
    {
        using var game = new GameHarness();
        Assert.Null(game.StateName);
        game.WaitForState<MenuState>();
        Assert.False(game.Controller.UIManager.LoadingPanel.IsShown);
        Assert.Equal(0, game.Log.Exceptions);
        Assert.Equal("menu", game.Platform.Recorder.CurrentMusic?.Name);

        game.Click("Canvas/MenuView/Main/StartButton");
        // The click itself steps two frames, and by then the menu is no longer the named state.
        Assert.Null(game.StateName);
        // Checked before waiting for the run, since that wait would step past the closed curtain.
        game.StepUntil(() => game.Controller.UIManager.LoadingPanel.CurrentScale >= 0.6f, 120, "curtain closed");
        game.WaitForState<GameState>();
        Assert.False(game.Controller.UIManager.LoadingPanel.IsShown);
        Assert.Equal("game", game.Platform.Recorder.CurrentMusic?.Name);

        game.Click("Canvas/GameView/Pause");
        Assert.True(game.Controller.CurrentState is Quorvex.Game.GameState { IsGamePaused: true });
        game.Step(2);
        game.Click("Canvas/GameView/PausePanel/Box/Menu");
        game.WaitForState<MenuState>();
        // Three changes in all: boot to menu, menu to run, run to menu; less the first, 3 - 1 = 2.
        Assert.Equal(2, game.Controller.StateChanges - 1);
        Assert.Contains(game.Platform.Recorder.Events, e => e.Kind == AudioEventKind.Sound && e.Clip == "Button");
        Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems));
    }
}
