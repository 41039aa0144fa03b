/*
 * Plays real runs through a harness: a test writes keys or a pointer into the platform's pending
 * input, steps frames, then reads the drill's transform, the locomotion and the view's indicators.
 * Pending input stays as it was set until a test changes it, so one Hold lasts over many steps and
 * Release ends it. Most tests begin with Begin, which gives a run on a screen of known width with
 * its objects cleared. The ramp tests start the run themselves, because they measure it from its
 * first frames. Expected numbers are worked out from frames of 1/60 s unless a test sets another
 * step.
 */
using Quorvex.Engine;
using Quorvex.Engine.Input;
using Quorvex.Engine.Scene;
using Quorvex.Game;
using Quorvex.Menu;
using Quorvex.Tests.Localization;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Game;

/// <summary>
/// Steering as the player does it, in a real run: keys or a finger on either half of a screen whose size
/// the test sets (so the centre is not the default one), the lock, the speed ramp and the edges.
/// </summary>
public sealed class SteeringScenarioTests
{
    /// <summary>
    /// The steering centre follows from this width: 600 gives 300, so the touches one unit either
    /// side land at 299 and 301.
    /// </summary>
    private const int Width = 600;
    private const float Centre = Width * 0.5f;

    /// <summary>
    /// Resizes before the run starts, so the run is built for this width, and empties both spawn
    /// controllers so that no crystal, booster or obstacle already placed disturbs the drill. The
    /// caller owns the game and has to dispose it, which the tests do with a discard-named using.
    /// </summary>
    private static (GameHarness Game, GameState Run) Begin()
    {
        var game = PauseRun.NewGame();
        game.Platform.Resize(Width, 1000);
        var run = PauseRun.Start(game);
        game.Controller.GameManager.PickablesController.Clear();
        game.Controller.GameManager.ObstaclesController.Clear();
        return (game, run);
    }

    private static Transform Drill(GameHarness game) => game.Controller.GameManager.Drill.Transform;

    /// <summary>
    /// Valid only once the run has its locomotion: before that the property is null and reading a
    /// member of the result would throw. Tests that skip Begin wait for it first.
    /// </summary>
    private static Locomotion Locomotion(GameState run) => (Locomotion)run.Locomotion!;

    /// <summary>
    /// The height is the same for each touch, so cases differ by x alone. A second touch replaces
    /// the first one's position, which lets a test move the finger without releasing.
    /// </summary>
    private static void Touch(GameHarness game, float x)
    {
        game.Platform.Pending.PointerPosition = new Vec2(x, 600f);
        game.Platform.Pending.PointerDown = true;
    }

    /// <summary>
    /// Clears the pointer and all four steering keys, so it undoes whichever input Hold set without
    /// being told which it was.
    /// </summary>
    private static void Release(GameHarness game)
    {
        game.Platform.Pending.PointerDown = false;
        foreach (var k in new[] { Key.Left, Key.Right, Key.A, Key.D })
            game.Platform.Pending[k] = false;
    }

    /// <summary>
    /// Turns a case's readable name into pending input. Keys add up, as nothing here clears an
    /// earlier one, while touches replace each other. An unknown name throws, so a misspelt case
    /// cannot pass as a drill that goes straight.
    /// </summary>
    private static void Hold(GameHarness game, string input)
    {
        switch (input)
        {
            case "left key": game.Platform.Pending[Key.Left] = true; break;
            case "A": game.Platform.Pending[Key.A] = true; break;
            case "right key": game.Platform.Pending[Key.Right] = true; break;
            case "D": game.Platform.Pending[Key.D] = true; break;
            case "both keys": game.Platform.Pending[Key.Left] = game.Platform.Pending[Key.Right] = true; break;
            case "touch just left of centre": Touch(game, Centre - 1f); break;
            case "touch just right of centre": Touch(game, Centre + 1f); break;
            case "touch at the centre": Touch(game, Centre); break;
            case "touch far left": Touch(game, 5f); break;
            case "touch far right": Touch(game, Width - 5f); break;
            default: throw new ArgumentException(input);
        }
    }

    [Theory]
    [InlineData("left key", -1)]
    [InlineData("A", -1)]
    [InlineData("touch just left of centre", -1)]
    [InlineData("touch far left", -1)]
    [InlineData("right key", 1)]
    [InlineData("D", 1)]
    [InlineData("touch just right of centre", 1)]
    [InlineData("touch far right", 1)]
    [InlineData("touch at the centre", 0)]
    [InlineData("both keys", 0)]
    public void Each_half_of_the_screen_tilts_and_slides_the_drill_its_way_and_lights_its_indicator(string input, int side)
    {
        // The drill first runs 30 frames unsteered, then its position and depth are taken as the
        // base for what 20 steered frames change.
        var (game, run) = Begin();
        using var _ = game;
        game.Step(30);
        var x = Drill(game).Position.X;
        var depth = run.Depth;

        Hold(game, input);
        game.Step(20);

        var tilt = Drill(game).LocalRotation;
        // Rounding before taking the sign turns tiny float noise into 0, which the two neutral
        // cases need. A positive rotation is a tilt to the right, so the sign matches the side
        // directly; the slide is checked the same way, to four decimals.
        Assert.Equal(side, Math.Sign(MathF.Round(tilt, 3)));
        Assert.Equal(side, Math.Sign(MathF.Round(Drill(game).Position.X - x, 4)));
        // With side 0 both comparisons are false, so the neutral cases also require both
        // indicators to be dark.
        Assert.Equal(side < 0, run.view.LeftIndicator.Highlighted);
        Assert.Equal(side > 0, run.view.RightIndicator.Highlighted);
        Assert.True(run.Depth > depth, "the drill keeps digging while it steers");

        Release(game);
        // A single frame is enough for the lights to go out; the tilt is not checked here because
        // it takes longer to return.
        game.Step();
        Assert.False(run.view.LeftIndicator.Highlighted || run.view.RightIndicator.Highlighted);
    }

    [Fact]
    public void A_touch_exactly_at_the_centre_straightens_a_tilted_drill()
    {
        var (game, run) = Begin();
        using var _ = game;
        Hold(game, "touch far right");
        game.Step(60);
        var tilted = Drill(game).LocalRotation;
        // Guards the test itself: without a clear tilt to begin with, the straightening below
        // would prove nothing.
        Assert.True(tilted > 5f, $"tilt {tilted}");

        Hold(game, "touch at the centre");
        game.Step();
        // After one frame the tilt must have shrunk by at least 0.1 degrees without crossing 0, so
        // the drill turns back gradually and does not snap upright or swing to the other side.
        Assert.InRange(Drill(game).LocalRotation, 0f, tilted - 0.1f);
        game.Step(240);
        // Exact equality is intended: the drill must settle on 0, not hover around it.
        Assert.Equal(0f, Drill(game).LocalRotation);
        Assert.False(run.view.LeftIndicator.Highlighted || run.view.RightIndicator.Highlighted);
    }

    [Fact]
    public void While_the_lock_is_held_touches_are_ignored_and_two_holds_need_two_releases()
    {
        var (game, run) = Begin();
        using var _ = game;
        // This touch stays pending to the end of the test, so each later change in tilt comes from
        // the lock alone.
        Hold(game, "touch far right");
        game.Step(20);
        Assert.True(Drill(game).LocalRotation > 0f);

        run.drillControlLock.AddLock();
        run.drillControlLock.AddLock();
        // 90 frames give the tilt time to return to 0 and the speed time to settle, before
        // position and depth are sampled.
        game.Step(90);
        var speed = Locomotion(run).CurrentSpeed;
        Assert.Equal(0f, Drill(game).LocalRotation);
        Assert.False(run.view.RightIndicator.Highlighted);
        var x = Drill(game).Position.X;
        var depth = run.Depth;
        game.Step(10);
        Assert.Equal(x, Drill(game).Position.X);
        // Ten frames at full speed dig 10 * speed / 60. Asking for more than nine frames' worth
        // leaves one frame of room for rounding while still failing if the lock slows the drill.
        Assert.True(run.Depth - depth > 9 * speed / 60f, "the locked drill keeps its speed");

        // One release of two leaves the lock held, so the drill must stay upright under the same
        // touch.
        run.drillControlLock.SubLock();
        game.Step(10);
        Assert.Equal(0f, Drill(game).LocalRotation);

        run.drillControlLock.SubLock();
        game.Step(10);
        Assert.True(Drill(game).LocalRotation > 0f, "steering works again once the lock is free");
        Assert.True(run.view.RightIndicator.Highlighted);
    }

    [Fact]
    public void The_drill_starts_from_rest_and_reaches_its_speed_through_the_ramp()
    {
        // Does not use Begin: the run is stepped only until its locomotion exists, so that speed
        // and depth can be seen at exactly 0.
        using var game = PauseRun.NewGame();
        game.WaitForState<MenuState>();
        game.ClickButton(game.Controller.UIManager.MenuView.StartButton);
        game.WaitForState<GameState>();
        var run = (GameState)game.Controller.CurrentState!;
        game.StepUntil(() => run.Locomotion is not null, 120, "locomotion");
        Assert.Equal(0f, Locomotion(run).CurrentSpeed);
        Assert.Equal(0f, run.Depth);

        // One frame of 0.1 s: the ramp runs first, so 0.6 units per second and 0.06 units down.
        var speed = run.Parameters.Speed;
        // The drill's own speed must lie above 2.6, or the cap would cut the ramp short before the
        // 2.6 expected below.
        Assert.True(speed > 2.6f, $"speed {speed}");
        game.Platform.Step = 0.1f;
        game.Step();
        Assert.Equal(0.6f, Locomotion(run).CurrentSpeed, 5);
        Assert.Equal(0.06f, run.Depth, 5);

        // Then 6 units per second each second until the drill's speed, never past it.
        game.Platform.Step = 1f / 60f;
        game.Step(20);
        // 20 frames are a third of a second, which adds 6 / 3 = 2 to the 0.6 already reached.
        Assert.Equal(2.6f, Locomotion(run).CurrentSpeed, 3);
        game.Step(120);
        // Two more seconds could add 12, so an exact match with the drill's speed shows that the
        // ramp stops there.
        Assert.Equal(speed, Locomotion(run).CurrentSpeed);
        var depth = run.Depth;
        game.Step();
        // At a steady speed and with no tilt, one frame digs the whole speed / 60.
        Assert.Equal(speed / 60f, run.Depth - depth, 4);
    }

    [Fact]
    public void A_booster_changes_the_speed_through_the_ramp_and_not_at_once()
    {
        var (game, run) = Begin();
        using var _ = game;
        // Full speed comes first, so that any later gain is due to the booster and not to the rest
        // of the starting ramp.
        game.StepUntil(() => Locomotion(run).CurrentSpeed == run.Parameters.Speed, 600, "full speed");
        var before = run.Parameters.Speed;
        run.Parameters.AddTemporaryEffect(new DrillParameterEffect(run.Parameters.SpeedAsset, 0.5f), 10f);
        game.Step();
        // The ramp gives 6 / 60 = 0.1 per frame: 0.1 after the first and 1.1 after eleven. The
        // booster's target has to lie at least that far above the old speed for these figures to
        // hold.
        Assert.Equal(before + 0.1f, Locomotion(run).CurrentSpeed, 4);
        game.Step(10);
        Assert.Equal(before + 1.1f, Locomotion(run).CurrentSpeed, 3);
    }

    [Fact]
    public void The_steering_range_and_the_turning_speed_open_gradually_and_a_wider_range_through_its_ramp()
    {
        // Started by hand as in the ramp test, since the steering ramps have to be caught from
        // their first frame.
        using var game = PauseRun.NewGame();
        game.Platform.Resize(Width, 1000);
        game.WaitForState<MenuState>();
        game.ClickButton(game.Controller.UIManager.MenuView.StartButton);
        game.WaitForState<GameState>();
        var run = (GameState)game.Controller.CurrentState!;
        game.StepUntil(() => run.Locomotion is not null, 120, "locomotion");

        // Held from the first frame: the turning speed grows by 30 degrees per second each second.
        Hold(game, "touch far right");
        game.Step(30);
        // After frame n the turning speed is 30 * n / 60 = 0.5n degrees per second, and that frame
        // turns the drill by a sixtieth of it. Summed over 30 frames, 1 + 2 + ... + 30 = 465,
        // which gives 0.5 * 465 / 60 = 3.875 degrees.
        Assert.Equal(0.5f * 465f / 60f, Drill(game).LocalRotation, 3);

        // Once both ramps are open the drill turns at its turning speed and stops at its range.
        game.Step(600);
        var p = run.Parameters;
        Assert.Equal(p.MaxAngle, Drill(game).LocalRotation, 3);
        Hold(game, "touch far left");
        game.Step();
        // One frame the other way takes off exactly a sixtieth of the full turning speed, which
        // shows that its ramp is complete and that reversing does not restart it.
        Assert.Equal(p.MaxAngle - (p.AngularSpeed / 60f), Drill(game).LocalRotation, 3);
        Hold(game, "touch far right");
        // Brings the drill back to its limit, so that the next growth in tilt can only come from a
        // wider range.
        game.Step(60);

        // A wider range from a booster opens at 30 degrees per second, not at the turning speed.
        var range = p.MaxAngle;
        p.AddTemporaryEffect(new DrillParameterEffect(p.MaxAngleAsset, 0.25f), 20f);
        // The booster has to widen the range by several degrees, or the tilt would meet the new
        // limit before the ramp could be measured.
        Assert.True(p.MaxAngle > range + 5f);
        game.Step();
        // 30 degrees per second is 0.5 per frame: 0.5 after the first frame and 5.5 after eleven.
        Assert.Equal(range + 0.5f, Drill(game).LocalRotation, 3);
        game.Step(10);
        Assert.Equal(range + 5.5f, Drill(game).LocalRotation, 3);
    }

    [Theory]
    [InlineData("touch far right")]
    [InlineData("touch far left")]
    public void At_an_edge_the_drill_stops_sliding_but_keeps_its_depth_rate(string input)
    {
        var (game, run) = Begin();
        using var _ = game;
        // The camera's edge brought in by the drawn drill's reach at the widest tilt it can take.
        var bounds = game.Controller.CameraWorldBounds;
        var drill = game.Controller.GameManager.Drill;
        // Taken at the highest value the angle parameter can have, not at the current limit, so
        // the edge does not move when a booster widens the range.
        var reach = drill.HorizontalReach(game.Controller.GameManager.DrillParametersInfo.MaxAngleAsset.MaxValue);
        // Keeps the edge meaningful: the reach must be noticeable, and smaller than half the view
        // so that the two edges do not cross.
        Assert.True(reach > 0.2f && reach < bounds.extents.X, $"reach {reach}");
        var edge = input.EndsWith("right", StringComparison.Ordinal) ? bounds.max.X - reach : bounds.min.X + reach;
        Hold(game, input);
        // Waits for exact equality, which works only if the position is clamped to this very
        // value; a drill stopping elsewhere would run into the frame limit.
        game.StepUntil(() => Drill(game).Position.X == edge, 3000, "the edge");
        var locomotion = Locomotion(run);
        game.Step(30);

        Assert.Equal(edge, Drill(game).Position.X);
        Assert.Equal(0f, locomotion.DrillDeltaPositionX);
        var tilt = Drill(game).LocalRotation * MathF.PI / 180f;
        Assert.NotEqual(0f, tilt);
        // Only the downward part of the motion is left, and the blocked sideways part is not
        // turned into extra depth. At a tilt of 60 degrees, for example, the drill would still dig
        // at half its speed.
        Assert.Equal(MathF.Cos(tilt) * locomotion.CurrentSpeed / 60f, locomotion.DrillDeltaPositionY, 5);
    }

    [Theory]
    [InlineData("touch far right", 540, 960)]
    [InlineData("touch far left", 540, 960)]
    [InlineData("right key", 1600, 900)]
    [InlineData("left key", 1600, 900)]
    [InlineData("right key", 900, 900)]
    [InlineData("left key", 400, 1400)]
    public void Held_against_a_side_the_drawn_drill_stays_whole_on_screen_in_any_window(string input, int width, int height)
    {
        var (game, run) = Begin();
        using var _ = game;
        // Resized after the run has begun, so the side limits must follow a window that changes
        // during play.
        game.Platform.Resize(width, height);
        var renderer = ((Engine.Headless.HeadlessPlatform)game.Platform).HeadlessRenderer;
        renderer.Capture = true;
        var right = input.Contains("right", StringComparison.Ordinal);
        var locomotion = Locomotion(run);
        Hold(game, input);
        // Which limit to wait for depends on the side; both are read from the locomotion at each
        // check, so they are the ones of the new window.
        game.StepUntil(() => Drill(game).Position.X == (right ? locomotion.MaxXPosition : locomotion.MinXPosition), 3000, "the side");

        // Pressed there for a while, through the tilt's whole ramp; the drill's quads as the canvas gets them.
        var canvas = renderer.LastCanvas;
        // Starts at the far side from the one tested, so that the first corner seen replaces it: 0
        // grows by Max on the right, the canvas width shrinks by Min on the left.
        float outermost = right ? 0f : canvas.Width;
        for (var frame = 0; frame < 120; frame++)
        {
            game.Step();
            var quads = renderer.LastFrame.Where(c => c.Source is "PistonVisual" or "EngineVisual" or "AugerVisual").ToList();
            // The three parts of the drill must each be drawn once; otherwise the corner checks
            // could pass with a part missing.
            Assert.Equal(3, quads.Count);
            foreach (var q in quads)
            {
                foreach (var (x, y) in Corners(q))
                {
                    // Half a pixel of overshoot is allowed sideways for rounding; up and down
                    // there is none.
                    Assert.True(x >= -0.5f && x <= canvas.Width + 0.5f && y >= 0f && y <= canvas.Height, $"frame {frame}: {q.Source} reaches ({x:0.0}, {y:0.0}), off the {canvas.Width}x{canvas.Height} canvas");
                    outermost = right ? MathF.Max(outermost, x) : MathF.Min(outermost, x);
                }
            }
        }

        // Whole, and still beside the edge: no more than a sliver of room left.
        var gap = right ? canvas.Width - outermost : outermost;
        // Guards against passing by stopping too early: on a canvas 500 wide, the outermost corner
        // seen must come within 50 of the edge.
        Assert.True(gap < 0.1f * canvas.Width, $"the drill keeps {gap:0} canvas pixels from the edge");
    }

    /// <summary>The four corners of a drawn quad: turned clockwise about where its origin lands.</summary>
    private static IEnumerable<(float X, float Y)> Corners(Engine.Rendering.DrawCommand q)
    {
        // Corners are taken relative to the origin, turned, then moved to the quad's position. A
        // 10 by 4 quad with its origin in the middle, turned by 90 degrees, sends the corner (5,
        // 2) to (-2, 5) from that position.
        var rad = q.Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(rad);
        foreach (var u in new[] { -q.OriginX, q.W - q.OriginX })
        {
            foreach (var v in new[] { -q.OriginY, q.H - q.OriginY })
                yield return (q.X + (u * cos) - (v * sin), q.Y + (u * sin) + (v * cos));
        }
    }

    [Fact]
    public void The_contact_circles_follow_the_drill()
    {
        var (game, run) = Begin();
        using var _ = game;
        var drill = game.Controller.GameManager.Drill;
        var locomotion = run.Locomotion!;
        game.Step();
        var start = drill.InteractionCenterA;
        // The same spot is tested again after the slide, so this shows that it counted as contact
        // at first.
        Assert.True(locomotion.IsInInteractionArea(start, 0.01f));

        Hold(game, "touch far right");
        // Three times both radii together is far enough that neither circle, wherever it sits on
        // the drill, should still cover the starting point.
        game.StepUntil(() => drill.InteractionCenterA.X > start.X + (3 * (drill.InteractionRadiusA + drill.InteractionRadiusB)), 3000, "a slide");
        game.Step();
        Assert.True(locomotion.IsInInteractionArea(drill.InteractionCenterA, 0.01f));
        Assert.True(locomotion.IsInInteractionArea(drill.InteractionCenterB, 0.01f));
        Assert.False(locomotion.IsInInteractionArea(start, 0.01f));

    }
}
