/*
 * Drives the curtain's opening and closing routines frame by frame on a bare headless engine with
 * a fixed time step. Build assembles a panel with two moving parts and reads its speed from JSON,
 * and Runner hosts the routines. The scale runs between 0 when open and 0.6 when closed, so speed
 * 2 with 0.1 s frames moves it by 0.2 a frame.
 */
using System.Collections;
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Storage;
using Quorvex.Engine.UI;
using Quorvex.UI;
using EngineHost = Quorvex.Engine.Engine;

namespace Quorvex.Tests.UI;

public sealed class LoadingPanelTests
{
    /// <summary>
    /// Adds nothing to Component; it is there to start routines from an object outside the canvas.
    /// </summary>
    private sealed class Runner : Component
    {
    }

    private static (EngineHost Engine, LoadingPanel Panel, Runner Runner) Build(float speed, float step)
    {
        var dir = Path.Combine(Path.GetTempPath(), "qx-curtain-" + Guid.NewGuid().ToString("N"));
        var engine = new EngineHost(new HeadlessPlatform(step), new EngineLog { WriteToConsole = false }, new DataFolder(dir), new AssetFolder(dir), new RandomSource(1), new BuildInfo(false, false));
        var root = engine.World.Create("Canvas");
        // The root stays inactive until the speed and both parts are set, so the panel first
        // becomes active complete.
        root.SetActive(false);
        root.AddComponent<Canvas>();
        var curtain = engine.World.Create("Curtain", root);
        var panel = curtain.AddComponent<LoadingPanel>();
        var top = engine.World.Create("Top", curtain).AddComponent<RectTransform>();
        var bottom = engine.World.Create("Bottom", curtain).AddComponent<RectTransform>();
        // Invariant formatting writes 0.01 with a point in any culture; a decimal comma would make
        // the JSON invalid.
        var json = System.Text.Json.JsonDocument.Parse(System.FormattableString.Invariant($"{{\"animationSpeed\": {speed}}}"));
        DataReader.Populate(panel, json.RootElement, new DataContext(new TypeRegistry(), null), "test");
        panel.MovingPartTop = top;
        panel.MovingPartBot = bottom;
        root.SetActive(true);
        var runner = engine.World.Create("Runner").AddComponent<Runner>();
        return (engine, panel, runner);
    }

    /// <summary>
    /// Records the scale after each frame until the routine ends. There is no frame limit, so a
    /// routine that never finishes would hang the test.
    /// </summary>
    private static List<float> Run(EngineHost engine, Runner runner, IEnumerator routine, LoadingPanel panel, out int frames)
    {
        var scales = new List<float>();
        var handle = runner.StartRoutine(routine);
        frames = 0;
        while (handle.IsRunning)
        {
            engine.RunFrame();
            scales.Add(panel.CurrentScale);
            frames++;
        }

        return scales;
    }

    [Fact]
    public void Closing_after_an_immediate_open_ends_shown_at_exactly_0_6()
    {
        var (engine, panel, runner) = Build(speed: 2f, step: 0.1f);
        panel.UnloadImmediately();
        var scales = Run(engine, runner, panel.Loading(), panel, out var frames);
        // Intermediate sums are rounded to hide float error, but the final scale is compared
        // exactly.
        Assert.Equal([0.2f, 0.4f, 0.6f], scales.Select(s => MathF.Round(s, 5)));
        Assert.Equal(0.6f, panel.CurrentScale);
        Assert.Equal(3, frames);
        Assert.True(panel.IsShown);
        Assert.Equal(new Vec2(0.5f, 0f), panel.MovingPartTop.Pivot);
    }

    [Fact]
    public void Opening_after_an_immediate_close_hides_in_the_frame_it_reaches_zero()
    {
        var (engine, panel, runner) = Build(speed: 2f, step: 0.1f);
        panel.LoadImmediately();
        var handle = runner.StartRoutine(panel.Unloading());
        Assert.True(handle.IsRunning);
        var frames = 0;
        // The panel must still be shown before each frame. Once the scale is zero, no further
        // frame runs before the checks, so hiding and the routine's end have to happen in that
        // same frame.
        while (panel.CurrentScale > 0f)
        {
            Assert.True(panel.IsShown);
            engine.RunFrame();
            frames++;
        }

        // Float steps of 0.2 may leave a sliver above zero for one more frame; never more.
        Assert.InRange(frames, 3, 4);
        Assert.False(panel.IsShown);
        Assert.False(handle.IsRunning);
        Assert.Equal(new Vec2(0.5f, 1f), panel.MovingPartTop.Pivot);
    }

    [Fact]
    public void The_speed_cannot_go_below_the_minimum()
    {
        // The value passes through the JSON reader like any other speed, and is raised to the
        // minimum by the time it is read back.
        var (_, panel, _) = Build(speed: 0.01f, step: 0.1f);
        Assert.Equal(LoadingPanel.MinAnimationSpeed, panel.AnimationSpeed);
    }
}
