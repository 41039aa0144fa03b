/*
 * Presses the buttons of the pause and tip panels in a real run and checks their sounds, their
 * effect on the pause and the marks on their switches. The run's PauseHandler tells who holds the
 * pause: the tips controller while a tip is up, and null once play goes on. A scheduled tip takes
 * the pause on the next step, so each tip test steps before it presses anything.
 */
using Quorvex.Audio;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Menu;
using Quorvex.Tests.Scenario;
using static Quorvex.Tests.Game.PauseRun;

namespace Quorvex.Tests.Game;

/// <summary>The pause and tip panels' buttons as pressed in a run: each one sounds once, and Esc continues from a tip.</summary>
public sealed class PanelButtonsScenarioTests
{
    [Fact]
    public void Each_button_of_the_pause_and_tip_panels_sounds_once()
    {
        using var game = NewGame(tips: true);
        var run = Start(game);
        var buttons = 0;
        // The sound count is read again right before each click, so the difference covers that
        // click alone.
        void Press(string path, string what)
        {
            buttons = SoundsNamed(game, "Button");
            game.Click(path);
            Assert.True(buttons + 1 == SoundsNamed(game, "Button"), what + " did not sound once");
        }

        run.TryScheduleTip(Asset<CrystalAsset>(game, "Amber"));
        game.Step();
        Assert.Same(run.tipsController, run.PauseHandler);
        Press(Tip + "/Box/TipButton", "the tip panel's tips switch");
        // The second press turns the tips back on and shows that the switch sounds in both
        // directions.
        Press(Tip + "/Box/TipButton", "the tip panel's tips switch, back");
        Press(Tip + "/Box/Continue", "the tip panel's continue");
        Assert.Null(run.PauseHandler);

        game.Click("Canvas/GameView/Pause");
        Press(Pause + "/Box/TipButton", "the pause panel's tips switch");
        Press(Pause + "/Box/Continue", "the pause panel's continue");
        Assert.Null(run.PauseHandler);

        game.Click("Canvas/GameView/Pause");
        Press(Pause + "/Box/Menu", "the pause panel's menu");
        game.WaitForState<MenuState>();
        Assert.Equal(GameState.EndReason.Menu, run.EndedBy);
    }

    [Fact]
    public void Esc_on_a_tip_continues_the_run()
    {
        using var game = NewGame(tips: true);
        var run = Start(game);
        run.TryScheduleTip(Asset<CrystalAsset>(game, "Amber"));
        game.Step();
        Assert.Same(run.tipsController, run.PauseHandler);

        // Escape is down for one frame and released for the next, which makes a single press.
        game.Platform.Pending[Engine.Input.Key.Escape] = true;
        game.Step();
        game.Platform.Pending[Engine.Input.Key.Escape] = false;
        game.Step();

        Assert.Null(run.PauseHandler);
        Assert.False(Shown(game, Tip));
        // A growing depth proves that the drill moves again, which a hidden panel alone would not.
        var depth = run.Depth;
        game.Step(10);
        Assert.True(run.Depth > depth);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void The_pause_panel_opens_with_the_stored_music_and_sound_switches_marked(bool music, bool sounds)
    {
        // The switches are stored before the game is created, so the panel has to show what was
        // loaded and not a change made in play.
        using var game = new GameHarness(settings: s =>
        {
            s.SetInt(TipsController.ShowTipsKey, 0);
            s.SetInt(AudioManager.PlayMusicKey, music ? 1 : 0);
            s.SetInt(AudioManager.PlaySoundsKey, sounds ? 1 : 0);
        });
        Start(game);

        game.Click("Canvas/GameView/Pause");

        // The X marks a switch that is off, hence the negation. The tips switch is stored as 0 in
        // each case, so its X is always shown.
        Assert.Equal(!music, Shown(game, Pause + "/Box/MusicButton/X"));
        Assert.Equal(!sounds, Shown(game, Pause + "/Box/SoundButton/X"));
        Assert.True(Shown(game, Pause + "/Box/TipButton/X"));
    }
}
