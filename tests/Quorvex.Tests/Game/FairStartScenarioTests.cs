/*
 * Checks that a run's beginning is gentle to a new player: a steering hint stays until the first
 * steer, early obstacles keep off the column of a drill that goes straight down, and they come
 * further apart than later. The tests start from the menu with tips switched off, so that no tip
 * panel pauses the run. The obstacle tests step frame by frame and find new placements by
 * comparing the controller's pool with a set of instances already seen, because the pool reuses
 * its instances.
 */
using Quorvex.Autoplay;
using Quorvex.Engine.Input;
using Quorvex.Engine.UI;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Menu;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Game;

public sealed class FairStartScenarioTests
{
    private static GameState StartRun(GameHarness game)
    {
        game.ClickButton(game.Controller.UIManager.MenuView.StartButton);
        game.WaitForState<GameState>();
        return (GameState)game.Controller.CurrentState!;
    }

    /// <summary>
    /// Also false when the view has no hint object, so a negative check passes for a missing hint
    /// as well as for a hidden one.
    /// </summary>
    private static bool HintVisible(GameHarness game) =>
        game.Controller.UIManager.GameView.SteeringHint is { } hint && UiSystem.IsVisible(hint);

    [Fact]
    public void The_steering_hint_shows_until_the_player_first_steers_and_again_whenever_its_key_is_reset()
    {
        using var game = new GameHarness(settings: s => s.SetInt(TipsController.ShowTipsKey, 0));
        game.WaitForState<MenuState>();
        var run = StartRun(game);
        game.StepUntil(() => !run.IsGamePaused, 600, "the run unpaused");
        game.Step(120);
        Assert.True(HintVisible(game), "a fresh profile is shown how to steer");
        Assert.Contains("←", game.Text("Canvas/GameView/SteeringHint/Content"));

        game.Platform.Pending[Key.Right] = true;
        game.Step(2);
        // Released again, or the held key would steer in the next runs and dismiss the hint there.
        game.Platform.Pending[Key.Right] = false;
        Assert.False(HintVisible(game));
        Assert.Equal(1, game.Engine.Settings.GetInt(SteeringHint.ShownKey));

        // The next run starts without it; once the key is 0 again (the settings panel) it is back.
        run.ChangeHealth(-10000f);
        // The end panel needs a step to open after the health is gone; its menu button is pressed
        // after that.
        game.Step();
        game.Click("Canvas/GameView/EndPanel/Box/Menu");
        game.WaitForState<MenuState>();
        run = StartRun(game);
        game.StepUntil(() => !run.IsGamePaused, 600, "the second run unpaused");
        Assert.False(HintVisible(game));

        // Reset while the second run is still going, so that the third run finds the key at 0 when
        // it starts.
        game.Engine.Settings.SetInt(SteeringHint.ShownKey, 0);
        run.ChangeHealth(-10000f);
        game.Step();
        game.Click("Canvas/GameView/EndPanel/Box/Menu");
        game.WaitForState<MenuState>();
        run = StartRun(game);
        game.StepUntil(() => !run.IsGamePaused, 600, "the third run unpaused");
        Assert.True(HintVisible(game));
    }

    public static TheoryData<string, bool, bool> SteeringInputs => new()
    {
        // input, the drill held by a rock slide, the hint gone
        { "key Left", false, true },
        { "key D", false, true },
        { "pad D-pad right", false, true },
        { "pad stick left", false, true },
        { "mouse on the left half", false, true },
        { "key Left", true, true },
        { "key D", true, true },
        { "pad D-pad right", true, true },
        { "pad stick left", true, true },
        // Its presses go to the rock slide, not to steering.
        { "mouse on the left half", true, false },
    };

    [Theory]
    [MemberData(nameof(SteeringInputs))]
    public void The_steering_hint_goes_at_the_first_steer_by_every_input_even_while_a_rock_slide_holds_the_drill(string input, bool held, bool gone)
    {
        using var game = new GameHarness(settings: s => s.SetInt(TipsController.ShowTipsKey, 0));
        game.WaitForState<MenuState>();
        var run = StartRun(game);
        game.StepUntil(() => run.Locomotion is not null, 120, "locomotion");
        var pending = game.Platform.Pending;
        // Connected in every case, so the pad rows differ from the others by their input alone.
        pending.PadConnected = true;
        game.Step(30);
        // The rock slide takes the control lock, which the check of drillControlLock below
        // confirms before any input is given.
        if (held)
            run.miniGames.ActivateMiniGame(game.Game.Assets.Get<Quorvex.Game.MiniGames.BlockadeMiniGame>("Blockade"));
        game.Step();
        Assert.True(HintVisible(game));
        Assert.Equal(!held, run.drillControlLock.IsFree);

        switch (input)
        {
            case "key Left": pending[Key.Left] = true; break;
            case "key D": pending[Key.D] = true; break;
            case "pad D-pad right": pending[PadButton.DPadRight] = true; break;
            case "pad stick left": pending.PadStickX = -0.8f; break;
            default:
                // The pointer is set in window coordinates, so the point in the canvas's left half
                // has to be converted first.
                pending.PointerPosition = game.Engine.Input.Mapping.CanvasToWindow(new Quorvex.Engine.Vec2(60f, 1500f));
                pending.PointerDown = true;
                break;
        }

        game.Step(3);
        Assert.False(run.IsGamePaused);
        Assert.Equal(!gone, HintVisible(game));
        Assert.Equal(gone ? 1 : 0, game.Engine.Settings.GetInt(SteeringHint.ShownKey, 0));
        // The steer dismissed the hint or went to the rock slide, but the held drill must not have
        // turned.
        if (held)
            Assert.Equal(0f, game.Controller.GameManager.Drill.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void In_the_first_stretch_no_obstacle_is_placed_on_the_column_of_a_drill_that_is_not_steered(int seed)
    {
        using var game = new GameHarness(seed, settings: s => s.SetInt(TipsController.ShowTipsKey, 0));
        game.WaitForState<MenuState>();
        var run = StartRun(game);
        var obstacles = game.Controller.GameManager.ObstaclesController;
        var drill = game.Controller.GameManager.Drill;
        var reach = MathF.Max(drill.InteractionRadiusA, drill.InteractionRadiusB);
        var seen = new HashSet<InteractableInstance>();
        var placed = 0;
        var hits = 0f;
        for (var frame = 0; frame < 60 * 60 && run.CurrentHealth > 0f; frame++)
        {
            // Read before the step, so that a hit or a placement in the step that ends the fair
            // stretch still counts as part of it.
            var fair = obstacles.IsFairStart;
            var health = run.CurrentHealth;
            game.Step();
            if (fair && run.CurrentHealth < health)
                hits += health - run.CurrentHealth;
            foreach (var o in obstacles.Pool)
            {
                if (o.State == InteractableInstanceState.Inactive)
                {
                    // A freed instance may come back as another obstacle, so it is forgotten here
                    // and counts as new when it is next active.
                    seen.Remove(o);
                    continue;
                }

                // The instance is added to the set even when the stretch is over; the order of the
                // two conditions keeps the set complete.
                if (!seen.Add(o) || !fair)
                    continue;
                placed++;
                // The drill that is not steered stays at x 0. With a reach of 0.5 and a radius of
                // 0.7, the obstacle's centre must be at least 1.2 to either side.
                Assert.True(MathF.Abs(o.Transform.Position.X) >= reach + o.Radius, $"obstacle at x {o.Transform.Position.X}, r {o.Radius}");
            }
        }

        // Without a minimum number, a stretch with no obstacles would pass unnoticed.
        Assert.True(placed > 3, $"only {placed} obstacles in the first stretch");
        Assert.Equal(0f, hits);
        Assert.False(obstacles.IsFairStart);
    }

    /// <summary>
    /// Obstacles come sparser in a run's first stretch and reach their designed spacing once the early
    /// stretch is over; measured per metre of depth, as the player meets them, over three seeds.
    /// </summary>
    [Fact]
    public void Obstacles_come_sparser_at_a_runs_start_and_at_their_designed_spacing_after_the_early_stretch()
    {
        float earlyCount = 0f, earlyDepth = 0f, lateCount = 0f, lateDepth = 0f;
        for (var seed = 1; seed <= 3; seed++)
        {
            using var game = new GameHarness(seed, settings: s => s.SetInt(TipsController.ShowTipsKey, 0));
            game.WaitForState<MenuState>();
            var run = StartRun(game);
            AutoplayPlayer.Attach(game.Game);
            var obstacles = game.Controller.GameManager.ObstaclesController;
            // The density check below rests on this: gaps at least twice as long give about half
            // the obstacles per metre, which leaves room under the limit of 0.6.
            Assert.True(obstacles.EarlyGapScale >= 2f, $"earlyGapScale {obstacles.EarlyGapScale}");
            var early = obstacles.EarlyGapDuration;
            var seen = new HashSet<InteractableInstance>();
            var time = 0f;
            while (time < early + 40f)
            {
                var depth = run.Depth;
                game.Step();
                // Paused steps add no time and skip the pool scan. An obstacle that appeared in
                // one is counted by the next unpaused scan if it is still active.
                if (run.IsGamePaused)
                    continue;
                time += 1f / 60f;

                // Kept alive so that the whole stretch is measured in one life.
                run.ChangeHealth(run.MaxHealth);
                var placed = 0;
                foreach (var o in obstacles.Pool)
                {
                    if (o.State == InteractableInstanceState.Inactive)
                        seen.Remove(o);
                    else if (seen.Add(o))
                        placed++;
                }

                // The first third of the early stretch is compared with the time from 5 seconds
                // after its end; what lies between counts for neither. An early stretch of 30
                // seconds would give 0 to 10 against 35 to 70.
                if (time < early / 3f)
                {
                    earlyCount += placed;
                    earlyDepth += run.Depth - depth;
                }
                else if (time > early + 5f)
                {
                    Assert.Equal(1f, obstacles.GapFactor);
                    lateCount += placed;
                    lateDepth += run.Depth - depth;
                }
            }
        }

        // Counts and depths are summed over the seeds before dividing, so each metre weighs the
        // same. For example, 20 obstacles in 100 m against 40 in 100 m is 0.2 against 0.4, and 0.2
        // is below 0.6 * 0.4 = 0.24.
        var earlyDensity = earlyCount / earlyDepth;
        var lateDensity = lateCount / lateDepth;
        Assert.True(earlyDensity < 0.6f * lateDensity, $"early {earlyCount} in {earlyDepth:0} m, later {lateCount} in {lateDepth:0} m");
    }
}
