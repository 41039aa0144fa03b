/*
 * Plays runs in the headless harness, leaves them through the pause panel's menu button and checks
 * what the menu, the next run or the run report shows afterwards. Each test builds its own game
 * and first brings about the state that must not survive, such as a tilted drill, fog or a shield.
 * Leaving keeps one order: pause, click the panel's menu button, then step until MenuState is
 * reached. The helpers below steer into a busy scene, check the menu's drill and draw list, and
 * read the report back as JSON.
 */
using System.Text.Json;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Game.MiniGames;
using Quorvex.Menu;
using Quorvex.UI;
using static Quorvex.Tests.Game.PauseRun;

namespace Quorvex.Tests.Game;

/// <summary>What a run leaves behind when the player goes back to the menu and starts again.</summary>
public sealed class LeavingRunScenarioTests
{
    [Fact]
    public void The_menu_after_a_run_shows_the_drill_upright_and_running_and_nothing_of_the_run_and_the_report_closes_it()
    {
        using var game = NewGame();
        var run = Start(game);
        var manager = game.Controller.GameManager;
        // Without things on screen and a tilted, shifted drill, the menu checks below could pass
        // on a run that had nothing to clean up.
        SteerUntilThingsAreOnScreen(game);

        game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
        game.ClickButton(game.Controller.UIManager.GameView.PausePanel.MenuButton);
        game.WaitForState<MenuState>();
        game.Step(3);

        AssertTheMenuShowsNothingOfTheRun(game);

        // The headless report has the run closed: how it ended, and its time no longer running.
        var before = RunEntry(game);
        Assert.Equal("menu", before.GetProperty("endedBy").GetString());
        // Sixty frames lie between the two readings, so a clock still counting would make the
        // seconds differ.
        game.Step(60);
        Assert.Equal(before.GetProperty("seconds").GetDouble(), RunEntry(game).GetProperty("seconds").GetDouble());
        Assert.Null(manager.CurrentRun);
    }

    /// <summary>
    /// Steering left and right light different indicators, so each side is left lit once.
    /// </summary>
    [Theory]
    [InlineData(Engine.Input.Key.Left)]
    [InlineData(Engine.Input.Key.Right)]
    public void The_next_run_starts_with_an_empty_log_no_prompt_no_fog_no_pause_panel_and_unlit_indicators(Engine.Input.Key steering)
    {
        using var game = NewGame();
        var run = Start(game);
        var view = game.Controller.UIManager.GameView;
        game.Platform.Pending[steering] = true;
        game.Step(20);
        // The indicator has to be lit here, or finding it unlit in the next run would prove
        // nothing.
        Assert.True(steering == Engine.Input.Key.Left ? view.LeftIndicator.Highlighted : view.RightIndicator.Highlighted);
        run.miniGames.ActivateMiniGame(game.Game.Assets.Get<FogMiniGame>("Fog"));
        // Enough frames for the fog to fade in fully: the next line expects an alpha of exactly 1,
        // not a value on the way.
        game.Step(70);
        Assert.Equal(1f, view.Fog.CurrentAlpha);
        view.LogPanel.Log("Amber +1", LogColor.Positive);
        // Two prompts give both later checks something to find: a panel on show and a queue that
        // is not empty.
        view.PrompterPanel.QueuePrompt("first");
        view.PrompterPanel.QueuePrompt("second");
        game.Step();

        // Leaving while still steering: the key is held down through the pause and the menu. Esc pauses
        // (a tap on the pause button would itself steer towards its side).
        game.Platform.Pending[Engine.Input.Key.Escape] = true;
        game.Step();
        // Released after one frame, so that the pause comes from a single press while the steering
        // key stays down.
        game.Platform.Pending[Engine.Input.Key.Escape] = false;
        game.Step();
        Assert.IsType<StandardPauseHandler>(run.PauseHandler);
        Assert.True(steering == Engine.Input.Key.Left ? view.LeftIndicator.Highlighted : view.RightIndicator.Highlighted, $"left {view.LeftIndicator.Highlighted} right {view.RightIndicator.Highlighted}");
        game.ClickButton(view.PausePanel.MenuButton);
        game.Platform.Pending[steering] = false;
        game.WaitForState<MenuState>();
        var next = Start(game);

        // The run must be a new object, while the view is the one held since the first run:
        // whatever that run left in it would still show.
        Assert.NotSame(run, next);
        Assert.Null(next.PauseHandler);
        Assert.False(view.PausePanel.IsVisible);
        Assert.True(view.PauseButton!.Interactable);
        // Elements may stay in the list as long as none is shown; an empty list passes too.
        Assert.All(view.LogPanel.Elements, e => Assert.False(e.IsShown, e.Message));
        Assert.False(view.PrompterPanel.GameObject.ActiveSelf);
        Assert.Equal(0, view.PrompterPanel.QueuedCount);
        Assert.False(view.Fog.IsShown, $"fog at alpha {view.Fog.CurrentAlpha}");
        Assert.False(view.LeftIndicator.Highlighted, "the left indicator is still lit");
        Assert.False(view.RightIndicator.Highlighted, "the right indicator is still lit");
        Assert.False(view.LeftIndicator.Disabled || view.RightIndicator.Disabled, "an indicator is still greyed");
    }

    [Fact]
    public void A_run_left_with_the_shield_up_shows_no_shield_round_the_menus_drill()
    {
        using var game = NewGame();
        var run = Start(game);
        // Dying opens the end panel, and reviving from it is what raises the shield this test
        // needs.
        Die(game, run);
        game.Click(End + "/Box/ResourceRevive");
        game.Step(5);
        Assert.True(run.IsShieldActive);

        game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
        game.ClickButton(game.Controller.UIManager.GameView.PausePanel.MenuButton);
        game.WaitForState<MenuState>();
        game.Step(3);

        AssertTheMenuShowsNothingOfTheRun(game);
    }

    [Fact]
    public void The_runs_music_fades_while_the_curtain_closes_before_the_menu_begins_to_load()
    {
        using var game = NewGame();
        Start(game);
        var music = game.Controller.AudioManager.MusicSource!;
        // The music must be audible before the press, or there would be no volume left to fall.
        game.StepUntil(() => music.IsPlaying && music.Volume > 0.1f, 300, "the run's music playing");
        var atPress = music.Volume;
        // Stays at -1 if the menu's loading step is never seen, which the final check rejects with
        // its lower bound of 0.
        var atMenuLoading = -1f;
        game.Controller.BeforeChangeStep = (state, step) =>
        {
            // Only the start of the menu's loading is sampled; a reading taken once the menu is up
            // could not tell a fade before loading from one after it.
            if (state is MenuState && step == "OnLoadingStart")
                atMenuLoading = music.Volume;
        };

        game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
        game.ClickButton(game.Controller.UIManager.GameView.PausePanel.MenuButton);
        game.WaitForState<MenuState>();

        // The volume only has to be lower, not silent: 0.3 after 0.8 at the press passes, 0.8
        // after 0.8 fails.
        Assert.True(atMenuLoading >= 0f && atMenuLoading < atPress, $"volume {atMenuLoading} when the menu began to load, {atPress} at the press");
    }

    /// <summary>Holds → until a thing is on screen and the drill is tilted and off the middle.</summary>
    internal static void SteerUntilThingsAreOnScreen(Quorvex.Tests.Scenario.GameHarness game)
    {
        var drill = game.Controller.GameManager.Drill;
        game.Platform.Pending[Engine.Input.Key.Right] = true;
        // Each condition has its counterpart in the menu check: no active things, no rotation,
        // position zero.
        game.StepUntil(() => ActiveThings(game) > 0 && drill.Transform.LocalRotation != 0f && drill.Transform.Position.X > 1f, 1200, "things on screen, the drill tilted and off the middle");
        // The harness keeps a key down until it is reset, so without this the drill would go on
        // steering.
        game.Platform.Pending[Engine.Input.Key.Right] = false;
    }

    /// <summary>The menu shows the drill over the scenery: upright, in the middle and animated, with no rock, crystal or shield beside it.</summary>
    internal static void AssertTheMenuShowsNothingOfTheRun(Quorvex.Tests.Scenario.GameHarness game)
    {
        var drill = game.Controller.GameManager.Drill;
        Assert.Equal(Engine.Vec2.Zero, drill.Transform.Position);
        Assert.Equal(0f, drill.Transform.LocalRotation);
        Assert.All([drill.PistonAnimator, drill.EngineAnimator, drill.AugerAnimator], a => Assert.Equal(1f, a!.Speed));
        Assert.Equal(0, ActiveThings(game));
        var drawn = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in game.Engine.DrawList.Commands)
            drawn.Add(c.Source ?? "");
        // Checked before the absences: it shows that the list really holds the drawn drill, since
        // an empty list would pass both checks below.
        Assert.Contains("PistonVisual", drawn);
        Assert.DoesNotContain("InteractableTemplate", drawn);
        Assert.DoesNotContain("Armor", drawn);
        Assert.False(drill.Armor.GameObject.ActiveInHierarchy, "the shield is still up");
        Assert.False(game.Controller.UIManager.GameView.GameObject.ActiveSelf);
    }

    private static int ActiveThings(Quorvex.Tests.Scenario.GameHarness game)
    {
        var n = 0;
        InteractablesController[] controllers = [game.Controller.GameManager.PickablesController, game.Controller.GameManager.ObstaclesController];
        foreach (var controller in controllers)
        {
            foreach (var instance in controller.Pool)
            {
                // Every state other than Inactive counts, so a thing that is no longer touchable
                // but not yet gone is still found.
                if (instance.State != InteractableInstanceState.Inactive)
                    n++;
            }
        }

        return n;
    }

    internal static JsonElement RunEntry(Quorvex.Tests.Scenario.GameHarness game)
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, because that flushes its last bytes
        // into the stream.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            // The report writes named properties, which are valid only inside an open object.
            writer.WriteStartObject();
            game.Controller.GameManager.Report.Write(writer);
            writer.WriteEndObject();
        }

        using var doc = JsonDocument.Parse(buffer.ToArray());
        // The first run's entry is taken, and cloned because the element would be unusable once
        // the document is disposed on return.
        return doc.RootElement.GetProperty("runs")[0].Clone();
    }
}
