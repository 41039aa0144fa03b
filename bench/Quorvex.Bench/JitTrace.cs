/*
 * Plays the game headless under the built-in player and reports the frames, from 600 on, in which
 * the main thread compiled methods. The runtime's per-thread compile count decides whether a frame
 * is reported; the event listener only supplies the names, matched by operating-system thread id.
 * The thread that calls Run must therefore also run the frames and create the listener.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;
using Quorvex.Autoplay;
using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Platform;
using Quorvex.Engine.Storage;

namespace Quorvex.Bench;

/// <summary>
/// Which frames of a played session compile code on the main thread once the start-up warm-up has ended,
/// and which methods: the rare events (first death, revive, quest, run end) should compile nothing.
/// </summary>
public static partial class JitTrace
{
    public static int Run(TextWriter output, int frames, bool warmUp)
    {
        var data = Path.Combine(Path.GetTempPath(), "qx-jit-trace-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        using var log = new EngineLog { ConsoleLevel = LogLevel.Warning };
        var platform = new HeadlessPlatform();
        platform.Open(new WindowOptions(TargetFps: 0), log);
        using var engine = new Engine.Engine(platform, log, new DataFolder(data), AssetFolder.Locate(), new RandomSource(1), new BuildInfo(false, false));
        var game = new QuorvexGame();
        game.Start(engine);
        AutoplayPlayer.Attach(game);
        var total = System.Runtime.JitInfo.GetCompiledMethodCount();
        // Join lets the warm-up finish first, so that its compilations fall before the second
        // count and not among the measured frames.
        if (warmUp)
            StartupWarmup.Start(game.Controller.DataManager.Catalog).Join();
        output.WriteLine($"methods compiled at the start: {total}; after the warm-up: {System.Runtime.JitInfo.GetCompiledMethodCount()}");

        // The menu's first seconds run the code every frame runs; what is left to see is the events.
        for (var i = 0; i < 600; i++)
            engine.RunFrame();
        using var listener = new JitListener(GetTid());
        var compilingFrames = 0;
        long compiled = 0;
        for (var i = 600; i < frames; i++)
        {
            var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            listener.Names.Clear();
            var state = game.StateName;
            engine.RunFrame();
            var n = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
            if (n == 0)
                continue;
            compilingFrames++;
            compiled += n;
            // Runtime events reach the listener asynchronously, so the names get 50 ms to arrive.
            // The printed list stops at 12 names, while n counts the methods in full.
            Thread.Sleep(50);
            output.WriteLine($"frame {i} ({state} -> {game.StateName}): {n} methods: {string.Join(", ", listener.Names.Take(12))}");
        }

        output.WriteLine($"frames 600–{frames}: {compilingFrames} compiled {compiled} methods on the main thread");
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }

        return 0;
    }

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();

    private sealed class JitListener(int thread) : EventListener
    {
        /// <summary>
        /// Property initializers run before the base constructor, which may already call
        /// OnEventSourceCreated, so the queue exists when the first event comes.
        /// </summary>
        public ConcurrentQueue<string> Names { get; } = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // MethodJittingStarted is a verbose event: at a lower level the counts would still be
            // right but the names would be missing.
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName != "MethodJittingStarted_V1" || e.OSThreadId != thread || e.Payload is null)
                return;
            // Items 4 and 5 of this event are the method's namespace with its type, and its name.
            Names.Enqueue($"{e.Payload[4]}.{e.Payload[5]}");
        }
    }
}
