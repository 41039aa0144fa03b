/*
 * Runs whole games in a harness and checks how the drill's piston, engine and auger reach the
 * screen. Each test builds its own game and starts a run, then either searches the engine's draw
 * commands by source name or samples the sprite names that the drill's animators show. Both are
 * read after stepping, because they reflect the last frame stepped. The drill's setters are also
 * called directly, to swap parts during a pause or to pass a component that has no frames.
 */
using Quorvex.Engine.Animation;
using Quorvex.Engine.Scene;
using Quorvex.Game;
using Quorvex.Menu;
using static Quorvex.Tests.Game.PauseRun;

namespace Quorvex.Tests.Game;

/// <summary>The drill as drawn in a run: its three parts stacked and animated from the equipped components.</summary>
public sealed class DrillVisualScenarioTests
{
    /// <summary>
    /// Position in the draw list stands for depth: a command with a higher index is painted later
    /// and so lies on top.
    /// </summary>
    [Fact]
    public void The_piston_is_drawn_over_the_engine_and_the_engine_over_the_auger_all_over_the_things_and_under_the_shield()
    {
        using var game = NewGame();
        var run = Start(game);
        Die(game, run);
        // Dying and reviving brings up the shield, which has to be on screen before its place can
        // be compared.
        game.Click(End + "/Box/ResourceRevive");
        game.Platform.Pending[Engine.Input.Key.Right] = true;
        game.StepUntil(() => DrawnAt(game, "InteractableTemplate") >= 0 && DrawnAt(game, "Armor") >= 0, 600, "a thing on screen with the shield up");

        var auger = DrawnAt(game, "AugerVisual");
        var engine = DrawnAt(game, "EngineVisual");
        var piston = DrawnAt(game, "PistonVisual");
        Assert.True(auger >= 0 && engine >= 0 && piston >= 0, "a part of the drill is not drawn");
        // The last of the things is compared with the auger, so one thing painted too late is
        // enough to fail. With things at 3 and 7, an auger at 8 passes and one at 5 does not.
        Assert.True(LastDrawnAt(game, "InteractableTemplate") < auger && auger < engine && engine < piston && piston < DrawnAt(game, "Armor"),
            $"things {LastDrawnAt(game, "InteractableTemplate")}, auger {auger}, engine {engine}, piston {piston}, shield {DrawnAt(game, "Armor")}");
    }

    [Fact]
    public void Each_part_loops_through_all_its_frames_at_its_frames_per_second()
    {
        using var game = NewGame();
        Start(game);
        var drill = game.Controller.GameManager.Drill;
        var player = ((GameState)game.Controller.CurrentState!).LoadPlayer();
        (Animator? Animator, Quorvex.Items.DrillComponentAsset Asset)[] parts =
        [
            (drill.PistonAnimator, player.CurrentPiston.Asset),
            (drill.EngineAnimator, player.CurrentEngine.Asset),
            (drill.AugerAnimator, player.CurrentAuger.Asset),
        ];

        // Two seconds of the run, frame by frame: each part's sprite goes round its frames every count / fps seconds.
        var shown = new List<string>[parts.Length];
        // One list per part, holding the sprite name seen after each step, so index i is the same
        // moment in all three lists.
        for (var p = 0; p < parts.Length; p++)
            shown[p] = new List<string>();
        const int frames = 120;
        for (var i = 0; i < frames; i++)
        {
            game.Step();
            for (var p = 0; p < parts.Length; p++)
                shown[p].Add(parts[p].Animator!.GameObject.RequireComponent<Engine.Rendering.SpriteRenderer>().Sprite!.Name);
        }

        // Taken from the platform's own frame length, so the expected count follows the time that
        // was really stepped.
        var seconds = frames * game.Platform.FrameSeconds();
        for (var p = 0; p < parts.Length; p++)
        {
            var asset = parts[p].Asset;
            var count = asset.VisualFrames.Count;
            // With one frame, the first and the last would be the same sprite and each step would
            // count as a wrap.
            Assert.True(count > 1, asset.Id + " has one frame");
            var wraps = 0;
            for (var i = 1; i < frames; i++)
            {
                // A wrap is the first frame directly after the last one; a change between other
                // frames does not count.
                if (shown[p][i] == asset.VisualFrames[0].Name && shown[p][i - 1] == asset.VisualFrames[count - 1].Name)
                    wraps++;
            }

            // Whole loops that fit in the time: 4 frames at 8 per second take 0.5 s, so 2 s gives
            // 4. The check allows one either way, because the sampling may begin in the middle of
            // a loop and the cast drops the fraction.
            var expected = (int)(seconds / (count / asset.VisualFramesPerSecond));
            Assert.True(Math.Abs(wraps - expected) <= 1, $"{asset.Id}: went round {wraps} times in {seconds} s, not about {expected}");
            foreach (var frame in asset.VisualFrames)
                Assert.Contains(frame.Name, shown[p]);
        }
    }

    [Fact]
    public void A_part_put_on_while_the_run_is_paused_stands_still_until_it_goes_on()
    {
        using var game = NewGame();
        Start(game);
        var drill = game.Controller.GameManager.Drill;
        game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
        Assert.True(drill.PauseAnimation);
        var engines = game.Controller.DataManager.DrillComponentAssetProvider;
        // Only an engine may go to SetEngine, and it needs a second frame or the last check could
        // not pass.
        var other = Enumerable.Range(0, engines.AssetsCount).Select(i => engines[i])
            .First(a => a.ComponentType == Quorvex.Items.DrillComponentType.Engine && a.VisualFrames.Count > 1);
        drill.SetEngine(other);

        // Asks the drill for its animator on each call, so the sprite read belongs to the engine
        // that is on now.
        string Shown() => drill.EngineAnimator!.GameObject.RequireComponent<Engine.Rendering.SpriteRenderer>().Sprite!.Name;
        var seen = new HashSet<string>();
        for (var i = 0; i < 60; i++)
        {
            game.Step();
            seen.Add(Shown());
        }

        // Exactly one name after 60 steps, and it is the first frame: the part is visible during
        // the pause but has not advanced.
        Assert.Equal([other.VisualFrames[0].Name], seen);
        game.ClickButton(game.Controller.UIManager.GameView.PausePanel.ContinueButton);
        for (var i = 0; i < 60; i++)
        {
            game.Step();
            seen.Add(Shown());
        }

        // The set still holds the first frame from the pause, so a second name proves that the
        // animation moved.
        Assert.True(seen.Count > 1, "the part moves once the run goes on");
    }

    /// <summary>
    /// Goes from a run to the menu and into a second run, so parts left over from the first would
    /// be drawn beside the new ones.
    /// </summary>
    [Fact]
    public void Each_part_is_drawn_once_after_the_menu_and_the_runs_each_put_the_equipped_parts_on_again()
    {
        using var game = NewGame();
        Start(game);
        game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
        game.ClickButton(game.Controller.UIManager.GameView.PausePanel.MenuButton);
        game.WaitForState<MenuState>();
        Start(game);
        game.Step(2);

        foreach (var part in new[] { "PistonVisual", "EngineVisual", "AugerVisual" })
        {
            var n = 0;
            foreach (var c in game.Engine.DrawList.Commands)
            {
                if (c.Source == part)
                    n++;
            }

            // Zero would mean the part was not put on again, two that an old copy was still drawn.
            Assert.True(n == 1, $"{part} drawn {n} times");
        }
    }

    [Fact]
    public void A_component_without_frames_shows_nothing_logs_why_and_leaves_no_part_behind_however_often_it_is_set()
    {
        using var game = NewGame();
        Start(game);
        var drill = game.Controller.GameManager.Drill;
        var framed = ((GameState)game.Controller.CurrentState!).LoadPlayer().CurrentPiston.Asset;
        var bare = new Quorvex.Items.DrillComponentAsset { ComponentType = Quorvex.Items.DrillComponentType.Piston, Id = "bare_piston" };
        // Counts the drill's direct children by name, which also finds a part that no animator
        // property refers to any more.
        int Pistons() => drill.GameObject.Children.Count(c => c.Name == "PistonVisual");

        // Repeated so that anything left behind by a call adds up. The piston equipped at the
        // start must be gone as well, since the count has to be 0, and each call has to log its
        // own problem.
        for (var i = 0; i < 3; i++)
            drill.SetPiston(bare);
        Assert.Null(drill.PistonAnimator);
        Assert.Equal(0, Pistons());
        Assert.Equal(3, game.Problems.Count(p => p.Contains("bare_piston has no visual frames", StringComparison.Ordinal)));

        // A piston with frames must still work after the failed ones, and must appear once.
        drill.SetPiston(framed);
        Assert.Equal(1, Pistons());
        Assert.NotNull(drill.PistonAnimator);
        game.Problems.Clear();
    }

    /// <summary>
    /// Index of the first command from the source, or -1 when it drew nothing; callers test for
    /// &gt;= 0 before trusting the order.
    /// </summary>
    private static int DrawnAt(Quorvex.Tests.Scenario.GameHarness game, string source)
    {
        var commands = game.Engine.DrawList.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            if (commands[i].Source == source)
                return i;
        }

        return -1;
    }

    /// <summary>
    /// Searches from the end, for sources that draw several commands in a frame; -1 when there is
    /// none.
    /// </summary>
    private static int LastDrawnAt(Quorvex.Tests.Scenario.GameHarness game, string source)
    {
        var commands = game.Engine.DrawList.Commands;
        for (var i = commands.Length - 1; i >= 0; i--)
        {
            if (commands[i].Source == source)
                return i;
        }

        return -1;
    }
}
