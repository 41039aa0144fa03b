/*
 * Plays the game headless with the built-in player and tallies, by type name, the allocation
 * events the runtime raises meanwhile. The listener subscribes to the runtime's event source and
 * hears every matching event, but adds to its tally only while its counting flag is on. The run
 * method sets that flag before each frame from the frame number and the game's state, then prints
 * the tally with the most frequent types first.
 */
using System.Diagnostics.Tracing;
using Quorvex.Autoplay;
using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Platform;
using Quorvex.Engine.Storage;
using Quorvex.Game;

namespace Quorvex.Bench;

/// <summary>
/// Which types a running game allocates, from the runtime's allocation samples (one about every 100 KB),
/// counted only in frames of an unpaused run after a warm-up. A tool for finding per-frame garbage.
/// </summary>
public static class AllocationTrace
{
    private sealed class Listener : EventListener
    {
        public Dictionary<string, int> Samples { get; } = new(StringComparer.Ordinal);

        public bool Counting { get; set; }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matches by prefix because the runtime adds a version suffix to the event name, as in
            // GCAllocationTick_V4.
            if (!Counting || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
                return;
            var at = e.PayloadNames.IndexOf("TypeName");
            // A sample without a type name is still counted, under "?", so the totals stay
            // complete.
            var name = at >= 0 ? e.Payload?[at]?.ToString() ?? "?" : "?";
            Samples[name] = Samples.GetValueOrDefault(name) + 1;
        }
    }

    public static int Run(TextWriter output, long frames)
    {
        var data = Path.Combine(Path.GetTempPath(), "qx-alloc-trace-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        using var listener = new Listener();
        using var log = new EngineLog { ConsoleLevel = LogLevel.Warning };
        var platform = new HeadlessPlatform();
        platform.Open(new WindowOptions(TargetFps: 0), log);
        using var engine = new Engine.Engine(platform, log, new DataFolder(data), AssetFolder.Locate(), new RandomSource(1), new BuildInfo(false, false));
        var game = new QuorvexGame();
        game.Start(engine);
        AutoplayPlayer.Attach(game);
        long counted = 0;
        for (long i = 0; i < frames; i++)
        {
            // Decided before the frame runs, from the state the previous frame left. Frames 0 to
            // 3000 never count, whatever the state.
            listener.Counting = i > 3000 && game.Controller.CurrentState is GameState { IsGamePaused: false };
            if (listener.Counting)
                counted++;
            engine.RunFrame();
        }

        // Turned off before the report, so that its own string formatting is not counted.
        listener.Counting = false;
        output.WriteLine($"Allocation samples (about one per 100 KB) over {counted} run frames:");
        foreach (var (type, count) in listener.Samples.OrderByDescending(p => p.Value))
            output.WriteLine($"  {count,5}  {type}");
        return 0;
    }
}
