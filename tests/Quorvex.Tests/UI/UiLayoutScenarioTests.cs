/*
 * Plays a scripted tour of the menu, its panels and an autoplayed run, while a watcher checks the
 * UI layout after each presented frame. LayoutWatch hooks the engine's FramePresented event, so
 * the test body only steps and clicks, then reads the watcher's tallies at the end. The watcher
 * must be attached before the tour starts, since it cannot see frames shown earlier.
 */
using Quorvex.Autoplay;
using Quorvex.Engine.Input;
using Quorvex.Engine.UI;
using Quorvex.Game;
using Quorvex.Menu;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.UI;

public sealed class UiLayoutScenarioTests
{
    /// <summary>
    /// After every presented frame the UI's layout must be the one a walk from scratch gives: a change the
    /// world did not report would leave presses and drawing on rectangles the player no longer sees.
    /// </summary>
    private sealed class LayoutWatch
    {
        private readonly GameHarness game;
        private int lastPasses;

        public LayoutWatch(GameHarness game)
        {
            this.game = game;
            // Read before subscribing, so passes made before the watch began are not charged to
            // its first frame.
            lastPasses = game.Engine.Ui.Layout.Passes;
            game.Engine.FramePresented += Check;
        }

        public List<string> Mismatches { get; } = new();
        public int Frames { get; private set; }
        public int MostPassesInAFrame { get; private set; }
        public int StillFrames { get; private set; }

        private void Check(long frame)
        {
            Frames++;
            var layout = game.Engine.Ui.Layout;
            // Passes is a running total, so the difference from the last frame is what this frame
            // cost. It is tallied ahead of the early returns so that a mismatch does not stop the
            // counting.
            var passes = layout.Passes - lastPasses;
            lastPasses = layout.Passes;
            MostPassesInAFrame = Math.Max(MostPassesInAFrame, passes);
            if (passes == 0)
                StillFrames++;
            // A frame adds one mismatch at most, so the list stops at three and later frames skip
            // the fresh walk.
            if (Mismatches.Count >= 3)
                return;
            if (!layout.IsUpToDate)
            {
                Mismatches.Add($"frame {frame}: a change after drawing");
                return;
            }

            var fresh = new UiLayout(game.Engine.World);
            fresh.EnsureCurrent();
            if (fresh.Count != layout.Count)
            {
                Mismatches.Add($"frame {frame}: {layout.Count} elements laid out, {fresh.Count} shown");
                return;
            }

            // Compared by index, so a different order of elements is a mismatch too.
            for (var i = 0; i < fresh.Count; i++)
            {
                if (fresh[i] != layout[i])
                {
                    Mismatches.Add($"frame {frame}: held {layout[i]}, fresh {fresh[i]}");
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Holds the key for one step and frees it for another, so the same key pressed twice in a row
    /// gives two separate presses.
    /// </summary>
    private static void Press(GameHarness game, Key key)
    {
        game.Platform.Pending[key] = true;
        game.Step();
        game.Platform.Pending[key] = false;
        game.Step();
    }

    [Fact]
    public void The_menu_its_panels_and_a_played_run_keep_the_layout_true_to_the_scene_and_lay_it_out_at_most_once_a_frame()
    {
        using var game = new GameHarness();
        var watch = new LayoutWatch(game);
        game.WaitForState<MenuState>();
        game.Step(30);
        var stillBefore = watch.StillFrames;
        game.Step(60);
        var idleStill = watch.StillFrames - stillBefore;

        Press(game, Key.Tab);
        Press(game, Key.Down);
        game.Click("ProductionButton");
        game.Step(40);
        Press(game, Key.Tab);
        Press(game, Key.Escape);
        game.Step(40);
        game.Click("InventoryButton");
        game.Step(40);
        Press(game, Key.Escape);
        game.Step(40);
        game.Click("SettingsButton");
        game.Step(40);
        Press(game, Key.Escape);
        game.Step(40);

        game.ClickButton(game.Controller.UIManager.MenuView.StartButton);
        game.WaitForState<GameState>();
        AutoplayPlayer.Attach(game.Game);
        game.Step(1500);
        game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
        game.Step(30);
        game.Click("Canvas/GameView/PausePanel/Box/Menu");
        game.WaitForState<MenuState>();

        Assert.Empty(watch.Mismatches);
        // Guards against a mismatch list that is empty because the watch hardly ran: the fixed
        // steps ask for 30 + 60 + 240 + 1500 + 30 = 1860 frames and six key presses add 12.
        Assert.True(watch.Frames > 1800, $"{watch.Frames} frames watched");

        // A frame lays the UI out at most once, however the presses, keys and the update read it, and a
        // still menu not at all.
        Assert.True(watch.MostPassesInAFrame <= 1, $"{watch.MostPassesInAFrame} passes in one frame");
        Assert.True(idleStill > 0, "the idle menu reused its layout in none of 60 frames");
    }
}
