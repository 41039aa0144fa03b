using System.Diagnostics;
using System.Reflection;
using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Platform;
using Quorvex.Engine.Raylib;
using Quorvex.Engine.Scripting;
using Quorvex.Engine.Storage;

namespace Quorvex.Desktop;

/// <summary>The executable's entry: parses the command line, picks the backend, runs the game.</summary>
public static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitCrash = 1;
    public const int ExitUsage = 2;
    public const string LogFileName = "quorvex.log";

    public static string Version => SplitVersion(InformationalVersion).Version;

    /// <summary>The commit the build came from (the SDK appends it to the version from git), or null outside a repository.</summary>
    public static string? Commit => SplitVersion(InformationalVersion).Commit;

    private static string InformationalVersion =>
        typeof(DesktopApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(DesktopApp).Assembly.GetName().Version?.ToString()
        ?? "0";

    /// <summary>"1.2.3+abc" gives ("1.2.3", "abc"); no or an empty "+" part gives no commit.</summary>
    internal static (string Version, string? Commit) SplitVersion(string informational)
    {
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
            return (informational, null);
        var commit = informational[(plus + 1)..];
        return (informational[..plus], commit.Length == 0 ? null : commit);
    }

    /// <summary>What --version prints.</summary>
    public static string VersionLine => $"Quorvex {Version} (commit {Commit ?? "unknown"})";

    /// <summary>The window icon's sizes the generator draws, smallest first.</summary>
    public static readonly int[] WindowIconSizes = [16, 24, 32, 48, 64, 128, 256];

    internal static IReadOnlyList<string> IconFiles(AssetFolder assets)
    {
        var files = new string[WindowIconSizes.Length];
        for (var i = 0; i < files.Length; i++)
            files[i] = assets.Resolve($"icons/quorvex-{WindowIconSizes[i]}.png");
        return files;
    }

    /// <summary>The game itself, with the designer tools and the options of its own it understands.</summary>
    public static IGameApplication DefaultFactory(Core.QuorvexOptions options) => new Core.QuorvexApplication(options);

    public static int Run(string[] args, TextWriter output, TextWriter error) => Run(args, output, error, DefaultFactory);

    /// <summary>The factory makes the game from its own options; the engine's options stay here.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, Func<Core.QuorvexOptions, IGameApplication> factory)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Error is not null)
        {
            error.WriteLine($"Quorvex: {parsed.Error} (see --help)");
            return ExitUsage;
        }

        if (parsed.Help)
        {
            output.Write(CommandLine.Usage);
            return ExitOk;
        }

        if (parsed.Version)
        {
            output.WriteLine(VersionLine);
            return ExitOk;
        }

        return Launch(parsed.Options, parsed.Game, error, factory);
    }

    private static int Launch(LaunchOptions options, Core.QuorvexOptions game, TextWriter error, Func<Core.QuorvexOptions, IGameApplication> factory)
    {
        // Refused before the run: a long run whose report has nowhere to go would be wasted.
        if (options.Report is not null && OutputFile.Problem(options.Report) is { } reportProblem)
        {
            error.WriteLine($"Quorvex: cannot write the report {options.Report}: {reportProblem}");
            return ExitUsage;
        }

        ScriptRunner? script = null;
        if (options.Script is not null)
        {
            try
            {
                script = ScriptRunner.Load(options.Script);
            }
            catch (Exception e) when (e is ScriptException or IOException or UnauthorizedAccessException)
            {
                error.WriteLine("Quorvex: " + e.Message);
                return ExitUsage;
            }
        }

        // A folder that cannot be made or written does not stop the game: each file logs its failure once
        // and the folder's health tells the menu that progress is not being saved.
        var data = DataFolder.Resolve(options.DataDir, QuorvexIdentity.DataFolder);

        // The designer tools write their log only where --data-dir says; a player's folder they never touch.
        if (game.IsDesignerMode && string.IsNullOrWhiteSpace(options.DataDir))
            return LaunchWithFolder(options, game, error, factory, script, new Folder(data, Made: true, LockOutcome.Unavailable, "", Touched: false));
        var folderMade = data.Ensure();

        // One process per folder, decided before any of its files is read or written. The designer tools
        // touch no profile and run beside a game, but then leave its log alone.
        var lockProblem = "";
        var lockOutcome = folderMade ? data.TryLock(out lockProblem) : LockOutcome.Unavailable;
        if (lockOutcome == LockOutcome.HeldElsewhere && !game.IsDesignerMode)
        {
            error.WriteLine(AlreadyRunningMessage(data.Path));
            return ExitUsage;
        }

        // A designer tool only looked: it must not keep a game from starting on the folder meanwhile.
        if (game.IsDesignerMode)
            data.ReleaseLock();

        try
        {
            return LaunchWithFolder(options, game, error, factory, script, new Folder(data, folderMade, lockOutcome, lockProblem, Touched: true));
        }
        finally
        {
            data.ReleaseLock();
        }
    }

    public static string AlreadyRunningMessage(string dataFolder) =>
        $"Quorvex is already running with the data folder {dataFolder}. Close that copy first, or give this one another folder with --data-dir.";

    /// <summary>The data folder as the launch found it: made or not, locked or not, and whether this run writes into it.</summary>
    private readonly record struct Folder(DataFolder Data, bool Made, LockOutcome Lock, string LockProblem, bool Touched);

    /// <summary>The steps of a launch once the folder is settled: log, game, platform, engine, loop, what is kept and told at the end.</summary>
    private static int LaunchWithFolder(LaunchOptions options, Core.QuorvexOptions game, TextWriter error, Func<Core.QuorvexOptions, IGameApplication> factory, ScriptRunner? script, Folder folder)
    {
        using var log = OpenLog(folder);
        IGameApplication app;
        try
        {
            app = factory(game);
        }
        catch (Exception e)
        {
            ReportCrash(log, error, e, "Start-up failed");
            return ExitUsage;
        }

        RemoveLeftovers(folder.Data, app, log);
        var seed = options.Seed ?? (Environment.TickCount & int.MaxValue);
        log.Message(folder.Touched ? $"{VersionLine}; data folder {folder.Data.Path}; seed {seed}" : $"{VersionLine}; no data folder (--data-dir gives one for the log); seed {seed}");

        var assets = AssetFolder.Locate(options.Assets);
        if (OpenPlatform(options, game, assets, log, error) is not { } platform)
            return ExitUsage;
        using var engine = CreateEngine(options, game, app, platform, log, folder, assets, seed);

        // The script owns the recorded input first; a built-in player attached by the game plays on top of it.
        script?.Attach(engine);
        if (!StartRecording(options, game, engine, log, error, out var recorder))
            return ExitUsage;
        using var recording = recorder;
        try
        {
            app.Start(engine);
        }
        catch (Exception e)
        {
            ReportCrash(log, error, e, "Start-up failed");
            return ExitUsage;
        }

        var wall = Stopwatch.StartNew();
        var metrics = new RunMetrics(options.Frames);
        var code = RunLoop(options, game, engine, platform, app, metrics, log, error);
        wall.Stop();
        return Finish(options, game, engine, app, script, recorder, metrics, wall.Elapsed.TotalSeconds, code, log, error);
    }

    private static EngineLog OpenLog(Folder folder)
    {
        var log = new EngineLog();
        if (folder.Lock != LockOutcome.HeldElsewhere && folder.Touched)
            log.OpenFile(folder.Data.Combine(LogFileName));
        if (!folder.Made && log.FileError is null)
            log.Error($"Cannot create the data folder {folder.Data.Path}");
        if (folder.Lock == LockOutcome.Unavailable && folder.Made && folder.Touched)
            log.Warning($"The data folder {folder.Data.Path} cannot be locked ({folder.LockProblem}); another copy of the game could use it at the same time.");
        return log;
    }

    // Only the holder of the lock may tidy: another copy could be halfway through writing one of them.
    private static void RemoveLeftovers(DataFolder data, IGameApplication app, EngineLog log)
    {
        if (!data.IsLocked)
            return;
        var removed = data.RemoveLeftoverTemporaryFiles([.. app.DataFiles, KeyValueStore.DefaultFileName]);
        if (removed > 0)
            log.Message($"Removed {removed} temporary file(s) that interrupted writes left in {data.Path}.");
    }

    /// <summary>The window (or none, headless and for the designer tools); null when it cannot be opened, which is told.</summary>
    private static IPlatform? OpenPlatform(LaunchOptions options, Core.QuorvexOptions game, AssetFolder assets, EngineLog log, TextWriter error)
    {
        IPlatform platform = options.Headless || game.IsDesignerMode ? new HeadlessPlatform() : new RaylibPlatform();
        var size = options.Size ?? (540, 960);
        try
        {
            platform.Open(new WindowOptions(size.Width, size.Height, options.Fullscreen, QuorvexIdentity.Name, options.TargetFps ?? 60, IconFiles(assets)), log);
            return platform;
        }
        catch (PlatformUnavailableException e)
        {
            log.WriteToConsole = false;
            log.Error(e.Message);
            error.WriteLine("Quorvex: " + e.Message);
            platform.Dispose();
            return null;
        }
    }

    private static Engine.Engine CreateEngine(LaunchOptions options, Core.QuorvexOptions game, IGameApplication app, IPlatform platform, EngineLog log, Folder folder, AssetFolder assets, int seed)
    {
        var engine = new Engine.Engine(platform, log, folder.Data, assets, new RandomSource(seed), new BuildInfo(BuildInfo.CompiledDebug, game.IsDesignerMode),
            folder.Touched ? null : new KeyValueStore(null, log));

        // This host is the desktop program: the menu offers to quit it.
        engine.IsDesktop = true;
        engine.FullscreenSettingKey = app.FullscreenSettingKey;
        if (options.Fullscreen)
            engine.StartedFullscreen();
        else if (!options.Headless && app.FullscreenSettingKey is { } key && engine.Settings.GetInt(key, 0) == 1)
            engine.SetFullscreen(true);
        return engine;
    }

    /// <summary>False when the recording was asked for and cannot be written, which is told.</summary>
    private static bool StartRecording(LaunchOptions options, Core.QuorvexOptions game, Engine.Engine engine, EngineLog log, TextWriter error, out InputRecorder? recorder)
    {
        recorder = null;
        if (options.Record is null || game.IsDesignerMode)
            return true;
        try
        {
            recorder = InputRecorder.Create(Path.GetFullPath(options.Record));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"Quorvex: cannot write the recording {options.Record}: {e.Message}");
            return false;
        }

        recorder.Attach(engine, Version);
        log.Message($"Recording the input to {Path.GetFullPath(options.Record)}");
        return true;
    }

    /// <summary>Frames until a quit, the window's close, a signal or the frame count; then the game keeps what the session earned.</summary>
    private static int RunLoop(LaunchOptions options, Core.QuorvexOptions game, Engine.Engine engine, IPlatform platform, IGameApplication app, RunMetrics metrics, EngineLog log, TextWriter error)
    {
        var code = ExitOk;

        // A window gives the code warm-up the menu's seconds; headless plays them in milliseconds, so a measured
        // run waits for it once the first screen is ready, and no frame it reports races the compiler.
        var waitForStart = options.Headless && options.Report is not null;

        // From here on a signal is a quit request like the window's close: the game gets to leave its run.
        using var signals = game.IsDesignerMode ? null : new QuitSignals();
        try
        {
            while (!engine.QuitRequested && !platform.CloseRequested && signals?.Received is null && (options.Frames is not { } n || engine.Time.FrameCount < n))
            {
                engine.RunFrame();
                metrics.AfterFrame(engine, app);
                if (waitForStart && app.StateName is not null)
                {
                    app.WaitForBackgroundStart();
                    waitForStart = false;
                }
            }
        }
        catch (Exception e)
        {
            ReportCrash(log, error, e, "Stopped by an unhandled error");
            code = ExitCrash;
        }

        if (signals?.Received is { } signal)
            log.Message($"{signal} received: quitting.");

        // However the loop ended, what the session earned is saved before the report reads the save and the window goes.
        if (!KeepOnQuit(app, log, error) && code == ExitOk)
            code = ExitCrash;
        signals?.Kept();
        return code;
    }

    /// <summary>After the loop: the replay file, late failures, the screenshot and the report, each turned into the exit code.</summary>
    private static int Finish(LaunchOptions options, Core.QuorvexOptions game, Engine.Engine engine, IGameApplication app, ScriptRunner? script, InputRecorder? recorder,
        RunMetrics metrics, double wallSeconds, int code, EngineLog log, TextWriter error)
    {
        // Before the report, so that a replay file is whole even when the report cannot be written.
        recorder?.Finish();
        if (code == ExitOk && engine.FatalError is { } fatal)
        {
            ReportCrash(log, error, fatal, "Stopped by an error the game cannot recover from");
            code = ExitCrash;
        }

        if (code == ExitOk && script?.Failure is { } failure)
        {
            error.WriteLine("Quorvex: script: " + failure);
            code = ExitUsage;
        }

        if (code == ExitOk && options.Screenshot is not null)
            code = SaveScreenshot(engine, options.Screenshot, error);

        if (options.Report is not null)
        {
            try
            {
                RunReport.Write(options.Report, engine, app, wallSeconds, metrics);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"Quorvex: cannot write the report {options.Report}: {e.Message}");
                code = code == ExitOk ? ExitUsage : code;
            }
        }

        if (code == ExitOk && game.Validate && log.Errors > 0)
            code = ExitCrash;
        return code;
    }

    private static bool KeepOnQuit(IGameApplication app, EngineLog log, TextWriter error)
    {
        try
        {
            app.OnQuit();
            return true;
        }
        catch (Exception e)
        {
            ReportCrash(log, error, e, "Could not keep the session on quitting");
            return false;
        }
    }

    private static int SaveScreenshot(Engine.Engine engine, string path, TextWriter error)
    {
        try
        {
            engine.Renderer.SaveScreenshot(Path.GetFullPath(path));
            engine.Log.Message($"Screenshot: {Path.GetFullPath(path)}");
            return ExitOk;
        }
        catch (Exception e) when (e is NotSupportedException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine("Quorvex: " + e.Message);
            return ExitUsage;
        }
    }

    /// <summary>The stack goes to the log file only; the player gets one line.</summary>
    private static void ReportCrash(EngineLog log, TextWriter error, Exception e, string what)
    {
        log.WriteToConsole = false;
        log.Exception(e, what);
        var where = log.FilePath is null ? "" : $" (details in {log.FilePath})";

        // Broken data or a refused start say what to mend in their message; only the unexpected keep the type.
        var kind = e is ExplainedException or DataException or AssetFileException ? "" : e.GetType().Name + ": ";
        error.WriteLine(EngineLog.CutLongLines($"Quorvex: {what}: {kind}{e.Message}{where}"));
    }
}
