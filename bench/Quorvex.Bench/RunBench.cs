/*
 * Times the game's own frames while the built-in player plays, and reports the mean, percentiles,
 * allocations and slowest frames. Each frame is classified before it runs; those outside an
 * unpaused run, or within the first WarmUpFrames, are executed but not measured. The stopwatch is
 * started and stopped around measured frames without being reset, so its total is the sum of those
 * frames and a single frame's time is a difference of two readings.
 */
using System.Diagnostics;
using Quorvex.Autoplay;
using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Platform;
using Quorvex.Engine.Storage;
using Quorvex.Game;

namespace Quorvex.Bench;

/// <summary>
/// Frame cost of a run, headless: the real game from the real assets, played by the built-in player
/// from the menu on, measured over the frames spent in a run after a warm-up.
/// </summary>
public static class RunBench
{
    private const int Frames = 36000;
    /// <summary>
    /// Part of Frames, not added to it, so at most 33,000 frames can be measured.
    /// </summary>
    private const int WarmUpFrames = 3000;

    public static int Run(TextWriter output, bool warmUp = true)
    {
        var data = Path.Combine(Path.GetTempPath(), "qx-run-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        using var log = new EngineLog { ConsoleLevel = LogLevel.Warning };
        var platform = new HeadlessPlatform();
        platform.Open(new WindowOptions(TargetFps: 0), log);
        using var engine = new Engine.Engine(platform, log, new DataFolder(data), AssetFolder.Locate(), new RandomSource(1), new BuildInfo(false, false));
        var game = new QuorvexGame();
        game.Start(engine);
        AutoplayPlayer.Attach(game);
        if (warmUp)
        {
            // The window has the menu's seconds for this; headless frames run a thousand times faster, so wait.
            var started = Stopwatch.StartNew();
            // Waits for the warm-up to finish before the first frame, so that its work does not
            // run alongside the frames being timed.
            StartupWarmup.Start(game.Controller.DataManager.Catalog).Join();
            output.WriteLine($"code warm-up: {started.Elapsed.TotalMilliseconds:F0} ms on its thread");
        }

        var watch = new Stopwatch();
        // Allocated once at full size, so storing a time needs no memory during the loop. Just the
        // first runFrames entries are filled.
        var frameTimes = new double[Frames];
        var slowest = new List<(double Ms, int Frame, string What)>();
        long runFrames = 0;
        long allocated = 0;
        long allocatingFrames = 0;
        for (var i = 0; i < Frames; i++)
        {
            // Uses the state before the frame. A frame that pauses or ends the run is therefore
            // still measured, while the frame that resumes it is not.
            var measured = i >= WarmUpFrames && game.Controller.CurrentState is GameState { IsGamePaused: false };
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = watch.Elapsed.TotalMilliseconds;
            if (measured)
                watch.Start();
            engine.RunFrame();
            if (!measured)
                continue;
            watch.Stop();
            // Read before the bookkeeping below, so that what a slow-frame entry allocates is
            // charged to neither this frame nor the next.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            if (bytes > 0)
                allocatingFrames++;
            var frameMs = watch.Elapsed.TotalMilliseconds - start;
            frameTimes[runFrames++] = frameMs;
            // Describes the state after the frame, which tells what a slow frame led to: the pause
            // handler's type if it paused, otherwise the state's name.
            if (frameMs > 4)
                slowest.Add((frameMs, i, game.Controller.CurrentState is GameState { IsGamePaused: true } g ? "paused: " + g.PauseHandler!.GetType().Name : game.StateName ?? "changing state"));
        }

        // Sorts the filled part alone; the unused zeros behind it would otherwise move to the
        // front and pull the percentiles down.
        Array.Sort(frameTimes, 0, (int)runFrames);
        // With 1000 frames, p = 0.99 picks index 990, and p = 1 gives 1000, which is cut to the
        // last index, 999. With no measured frame it returns 0.
        double At(double p) => runFrames == 0 ? 0 : frameTimes[Math.Min(runFrames - 1, (long)(p * runFrames))];

        var report = game.Controller.GameManager.Report;
        var ms = runFrames == 0 ? 0 : watch.Elapsed.TotalMilliseconds / runFrames;
        output.WriteLine($"run frames measured: {runFrames}");
        output.WriteLine($"mean ms per run frame: {ms:F4}");
        output.WriteLine($"frame ms p50 {At(0.5):F4}  p99 {At(0.99):F4}  max {At(1):F4}  (budget 16.7 ms: p99 is {At(0.99) / 16.667:P2} of it)");
        output.WriteLine($"allocated bytes per run frame: {(runFrames == 0 ? 0 : (double)allocated / runFrames):F2}; frames that allocated anything: {allocatingFrames} of {runFrames}");
        output.WriteLine($"process memory at the end: {Environment.WorkingSet / (1024.0 * 1024.0):F1} MB resident, {GC.GetTotalMemory(false) / (1024.0 * 1024.0):F1} MB managed");
        foreach (var (slow, frame, what) in slowest.OrderByDescending(x => x.Ms).Take(8))
            output.WriteLine($"  slow frame {frame}: {slow:F1} ms, then {what}");
        output.WriteLine($"runs started: {report.RunsStarted}; interactable kinds met: {report.InteractionKinds}; exceptions: {log.Exceptions}; errors: {log.Errors}");
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }

        return 0;
    }
}
