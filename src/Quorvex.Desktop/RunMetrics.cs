using System.Diagnostics;

namespace Quorvex.Desktop;

/// <summary>
/// Start-up and memory figures for the report: time from process start to the first drawn frame and to the
/// first frame with a current state (the menu accepts presses), and resident memory at half-time and exit.
/// </summary>
internal sealed class RunMetrics
{
    private readonly long? halfFrame;
    private readonly DateTime processStart;
    private bool firstFrameSeen;
    private string? shownState;

    public RunMetrics(long? frames)
    {
        halfFrame = frames is { } n && n >= 2 ? n / 2 : null;
        using var self = Process.GetCurrentProcess();
        processStart = self.StartTime.ToUniversalTime();
    }

    public double? FirstFrameMs { get; private set; }

    /// <summary>Methods the JIT had compiled and the process's CPU time when the first frame was drawn: the start's work, whatever the load.</summary>
    public long? FirstFrameJitMethods { get; private set; }
    public double? FirstFrameCpuMs { get; private set; }
    public double? StateReadyMs { get; private set; }
    public long? HalfTimeRssBytes { get; private set; }

    public void AfterFrame(Engine.Engine engine, Engine.IGameApplication app)
    {
        if (!firstFrameSeen)
        {
            firstFrameSeen = true;
            FirstFrameMs = SinceStart();
            FirstFrameJitMethods = System.Runtime.JitInfo.GetCompiledMethodCount();
            using var self = Process.GetCurrentProcess();
            FirstFrameCpuMs = Math.Round(self.TotalProcessorTime.TotalMilliseconds, 1);
        }

        if (StateReadyMs is null && app.StateName is not null)
            StateReadyMs = SinceStart();

        // The log says which screen a session was on when, for bug reports (and for tests driving the window).
        if (app.StateName is { } state && !string.Equals(state, shownState, StringComparison.Ordinal))
        {
            shownState = state;
            engine.Log.Message($"Screen {state} (frame {engine.Time.FrameCount - 1}).");
        }
        if (halfFrame is { } half && engine.Time.FrameCount == half)
            HalfTimeRssBytes = Environment.WorkingSet;
    }

    private double SinceStart() => Math.Round((DateTime.UtcNow - processStart).TotalMilliseconds, 1);
}
