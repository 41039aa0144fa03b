/*
 * Measures the game's window against a plain raylib drawing of the same frames and prints the
 * ratios. Run captures a menu frame and a run frame to disk, then starts a new process for each
 * measurement, handing it a mode name after --peer. In that process Peer picks the matching
 * method, which opens one window, measures, and prints its figures as a JSON line. ChildOnce reads
 * that line back and prefixes each key with its side, Run gathers the values in one dictionary
 * over the rounds, and Print pairs them by key. Screenshots of both sides are compared during the
 * rounds, and a mismatch stops the bench without figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quorvex.Autoplay;
using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Platform;
using Quorvex.Engine.Raylib;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Storage;
using Quorvex.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvex.Bench;

/// <summary>
/// The window against a bare raylib program drawing the same dumped frame into the same kind of window, each
/// measurement in its own process, game and peer interleaved round by round so that the machine's load falls
/// on both alike. Figures are ratios game/bare with min, median and max over the rounds.
/// </summary>
public static class WindowBench
{
    /// <summary>
    /// The engine, game and bare windows opened here share this size, because the number of pixels
    /// affects the drawing cost and the screenshots are compared with each other.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;
    /// <summary>
    /// Timed frames per frame measurement. After sorting, p99 is the value at index 594 of 600, so
    /// five slower frames lie above it.
    /// </summary>
    private const int FrameCount = 600;
    /// <summary>
    /// Frames drawn before any timing starts, so that first-use costs such as JIT compilation stay
    /// out of the figures. The single-frame engine-still mode draws them too.
    /// </summary>
    private const int WarmUp = 120;
    /// <summary>
    /// Length of the CPU sample, shared by the bare window, the game and the packaged game. At 60
    /// fps it spans about 300 frames.
    /// </summary>
    private const double IdleSeconds = 5;

    /// <summary>
    /// Returns 0 when the table was printed, 1 when Refuse voided the figures and 2 when the
    /// package folder holds no executable.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        // A missing flag, or a value that is no integer, falls back to five rounds.
        var rounds = IntAfter(args, "--rounds") ?? 5;

        // --only idle (or frame, start, run, quit): just that measurement, e.g. resident memory in the menu.
        var only = Array.IndexOf(args, "--only") is var at && at >= 0 && at + 1 < args.Length ? args[at + 1] : null;

        // --package DIR: the start and the idle menu are the packaged executable's, started as a player starts it.
        var package = Array.IndexOf(args, "--package") is var pk && pk >= 0 && pk + 1 < args.Length ? args[pk + 1] : null;
        // Null means that the game side is this build. A package replaces the game only in the
        // start and idle measurements; frame, run and quit still measure this build.
        string? executable = null;
        if (package is not null)
        {
            executable = Path.GetFullPath(Path.Combine(package, "Quorvex.Desktop"));
            if (!File.Exists(executable))
            {
                Console.Error.WriteLine($"--package {package}: no executable {executable} (unpack artifacts/packages/quorvex-VERSION-linux-x64.tar.gz, made by tools/package.sh VERSION linux-x64, and name its folder)");
                return 2;
            }
        }

        // The process id in the name keeps two benches that run at the same time out of each
        // other's files.
        var folder = Path.Combine(Path.GetTempPath(), "qx-window-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var menu = Path.Combine(folder, "menu.json");
        var run = Path.Combine(folder, "run.json");
        // The dumps go to disk because the peers are separate processes and receive them as paths.
        // The fixed seed matches the one Game uses.
        FrameDump.Capture(240, play: false, seed: 7).Save(menu);
        FrameDump.Capture(2400, play: true, seed: 7).Save(run);
        output.WriteLine($"Dumped frames: menu {FrameDump.Load(menu).Commands.Count} commands, run {FrameDump.Load(run).Commands.Count} commands; {rounds} rounds, {Width}x{Height} window");
        output.WriteLine(executable is null ? "Game side: this build's engine and game, in the bench's process" : "Game side of start and idle: the packaged " + executable);
        output.WriteLine("Load average at the start: " + LoadAverage());

        // Keys have the form "bare-idle.cores", and each list grows by one value per successful
        // measurement, in round order. Ratio relies on that order, so the lists must not be sorted
        // in place.
        var figures = new Dictionary<string, List<double>>(StringComparer.Ordinal);

        // The engine's own picture of the menu dump: what every idle round of the bare program must show.
        var menuShot = Path.Combine(folder, "engine-menu.png");
        // Needed only when idle is measured. The figures of this child are dropped; what counts is
        // that it succeeded and left the picture.
        if (only is null or "idle" && Child(["engine-still", menu, menuShot]) is null)
            return Refuse(output, folder, "the engine could not draw the menu dump for the reference screenshot");

        for (var r = 0; r < rounds; r++)
        {
            // File names carry the round number, so a refusal leaves the pictures of that round
            // beside those of the earlier ones.
            var engineShot = Path.Combine(folder, $"engine-frame-{r + 1}.png");
            var bareShot = Path.Combine(folder, $"bare-frame-{r + 1}.png");
            var bareIdleShot = Path.Combine(folder, $"bare-idle-{r + 1}.png");

            // Alternate which side goes first, so that a slow spell of the machine does not favour one.
            var pairs = new List<(string[] Game, string[] Bare)>
            {
                (["engine-frame", run, engineShot], ["bare-frame", run, bareShot]),
                (executable is null ? ["game-idle"] : ["package-idle", executable], ["bare-idle", menu, bareIdleShot]),
                (executable is null ? ["game-start"] : ["package-start", executable], ["bare-start", run]),
            };
            foreach (var (game, bare) in pairs)
            {
                // Takes the part after the first hyphen of the bare mode, so "bare-frame" gives
                // "frame". These are the names --only accepts for the paired measurements; "run"
                // and "quit" match no pair and are handled below.
                var measure = bare[0][(bare[0].IndexOf('-', StringComparison.Ordinal) + 1)..];
                if (only is not null && only != measure)
                    continue;
                // Rounds count from 0, so the game goes first in rounds 0, 2 and 4. With five
                // rounds it leads three times and the bare program twice.
                var first = r % 2 == 0 ? game : bare;
                var second = r % 2 == 0 ? bare : game;
                Collect(figures, Child(first));
                Collect(figures, Child(second));
                // Judged right after the pair, so that a wrong picture ends the bench at once
                // instead of after all the rounds. The start pair takes no screenshots and has no
                // verdict.
                var verdict = measure switch
                {
                    "frame" => Compare(figures, "frame", engineShot, bareShot),
                    "idle" => Compare(figures, "idle", menuShot, bareIdleShot),
                    _ => null,
                };
                if (verdict is not null)
                    return Refuse(output, folder, verdict);
            }

            // Running and quitting have no bare counterpart, so these figures are printed alone,
            // without a ratio.
            if (only is null or "run")
                Collect(figures, Child(["game-run"]));
            if (only is null or "quit")
                Collect(figures, Child(["game-quit"]));
            Add(figures, "load.1min", LoadOneMinute());
            output.WriteLine($"  round {r + 1} of {rounds} done, load average {LoadAverage()}");
        }

        Print(output, figures);
        output.WriteLine("Load average at the end: " + LoadAverage());
        if (args.Contains("--keep-dumps"))
        {
            // For looking at one side alone: --peer bare-idle FOLDER/menu.json
            output.WriteLine("Frame dumps and screenshots kept in " + folder);
            return 0;
        }

        // Cleaning up is best effort: the table is already printed, so a folder that cannot be
        // removed does not turn the result into a failure.
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }

        return 0;
    }

    /// <summary>The bench's figures are void: says why and where the screenshots are, and fails.</summary>
    private static int Refuse(TextWriter output, string folder, string why)
    {
        // The reason goes to the output and to standard error, so it is still seen when the output
        // is redirected. The folder is left in place because the message points to it.
        output.WriteLine();
        output.WriteLine("REFUSED: " + why);
        output.WriteLine("No figures: the bare program must draw what the game draws. Screenshots and dumps kept in " + folder);
        Console.Error.WriteLine("window bench refused: " + why);
        return 1;
    }

    /// <summary>
    /// Null when the bare program's screenshot shows the engine's picture of the same dump (within
    /// <see cref="Screenshots"/>' tolerances) and the engine's picture is a real frame; otherwise the reason.
    /// </summary>
    private static string? Compare(Dictionary<string, List<double>> figures, string measure, string engineShot, string bareShot)
    {
        // Collect passes over a failed child silently, so this is where its missing picture comes
        // to light. If both pictures are missing, the message names the engine's.
        if (!File.Exists(engineShot) || !File.Exists(bareShot))
            return $"{measure}: a screenshot is missing ({(File.Exists(engineShot) ? bareShot : engineShot)}); the peer that should have taken it failed";
        var d = Screenshots.Compare(engineShot, bareShot);
        // The differences are recorded before the verdict, so a pair that passes still shows in
        // the table how close it was. The fraction is scaled to percent: 0.02 becomes 2.
        Add(figures, $"shot-{measure}.mean", d.MeanDifference);
        Add(figures, $"shot-{measure}.differingPercent", 100 * d.DifferingFraction);
        Add(figures, $"shot-{measure}.worstBlock", d.WorstBlockDifference);
        return Screenshots.Verdict(d) is { } why ? $"{measure}: {why} ({engineShot} against {bareShot})" : null;
    }

    private static void Add(Dictionary<string, List<double>> figures, string key, double value)
    {
        if (!figures.TryGetValue(key, out var list))
            figures[key] = list = new List<double>();
        list.Add(value);
    }

    /// <summary>The three load averages, as uptime prints them.</summary>
    private static string LoadAverage()
    {
        try
        {
            // Keeps the first three fields: "0.52 0.58 0.59 1/467 12345" becomes "0.52, 0.58,
            // 0.59". On a system without this file the read throws an IOException and the text is
            // "unknown".
            return string.Join(", ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>
    /// Parses the part before the first comma, "0.52" in "0.52, 0.58, 0.59". The text "unknown"
    /// does not parse and gives NaN, which sorts before every number and so shows up as the
    /// minimum.
    /// </summary>
    private static double LoadOneMinute() =>
        double.TryParse(LoadAverage().Split(',')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN;

    /// <summary>
    /// The keys must match the mode name plus the figure name a peer returns. A key nobody filled,
    /// because of --only or a failed child, prints a dash and raises no error.
    /// </summary>
    private static void Print(TextWriter o, Dictionary<string, List<double>> f)
    {
        o.WriteLine();
        o.WriteLine("figure                                   game min / median / max        bare min / median / max        ratio min / median / max");
        Ratio(o, f, "frame mean ms (same run frame)", "engine-frame.mean", "bare-frame.mean");
        Ratio(o, f, "frame p99 ms (same run frame)", "engine-frame.p99", "bare-frame.p99");
        Ratio(o, f, "idle menu CPU (cores, 60 fps)", "game-idle.cores", "bare-idle.cores");
        Ratio(o, f, "resident MB, menu", "game-idle.rssMb", "bare-idle.rssMb");
        Ratio(o, f, "first drawn frame ms", "game-start.firstFrameMs", "bare-start.firstFrameMs");
        One(o, f, "menu accepts a press, ms after first frame (curtain excluded)", "game-start.readyAfterFirstMs");
        Ratio(o, f, "  first frame: until Main ms", "game-start.untilMainMs", "bare-start.untilMainMs");
        Ratio(o, f, "  first frame: opening the window ms", "game-start.windowMs", "bare-start.windowMs");
        One(o, f, "  first frame: data and scene ms", "game-start.dataAndSceneMs");
        One(o, f, "  first frame: the frame itself ms", "game-start.frameItselfMs");
        One(o, f, "game run frame mean ms (autoplay, uncapped)", "game-run.mean");
        One(o, f, "game run frame p99 ms (autoplay, uncapped)", "game-run.p99");
        One(o, f, "game run frame max ms (autoplay, uncapped)", "game-run.max");
        One(o, f, "game resident MB after the run", "game-run.rssMb");
        One(o, f, "bare resident MB drawing the run frame", "bare-frame.rssMb");
        One(o, f, "texture MB in the menu", "game-idle.textureMb");
        One(o, f, "quit request to window gone ms", "game-quit.windowGoneMs");
        One(o, f, "quit request to process done ms", "game-quit.doneMs");
        Ratio(o, f, "start CPU ms (package: until exit after frame 1)", "game-start.cpuMs", "bare-start.cpuMs");
        One(o, f, "screenshot, frame: mean difference (0-255)", "shot-frame.mean");
        One(o, f, "screenshot, frame: % pixels differing", "shot-frame.differingPercent");
        One(o, f, "screenshot, idle: mean difference (0-255)", "shot-idle.mean");
        One(o, f, "screenshot, idle: % pixels differing", "shot-idle.differingPercent");
        One(o, f, "screenshot, frame: worst 16x16 block", "shot-frame.worstBlock");
        One(o, f, "screenshot, idle: worst 16x16 block", "shot-idle.worstBlock");
        One(o, f, "load average (1 min) after each round", "load.1min");
    }

    /// <summary>
    /// Sorts a copy, since Ratio needs the stored lists in the order they were collected. The
    /// median is the element at Count / 2: the middle one of five values, the upper of the two
    /// middle ones of four.
    /// </summary>
    private static string Stats(List<double>? v)
    {
        if (v is null || v.Count == 0)
            return "—";
        var s = v.OrderBy(x => x).ToList();
        return string.Create(CultureInfo.InvariantCulture, $"{s[0],8:F2} / {s[s.Count / 2],8:F2} / {s[^1],8:F2}");
    }

    /// <summary>
    /// Divides value by value first and takes the statistics of the quotients afterwards, so the
    /// median ratio can differ from the ratio of the medians. Game 2, 3, 10 against bare 2, 1, 5
    /// gives 1, 3, 2 with median 2, while the medians 3 and 2 would give 1.5.
    /// </summary>
    private static void Ratio(TextWriter o, Dictionary<string, List<double>> f, string name, string game, string bare)
    {
        f.TryGetValue(game, out var g);
        f.TryGetValue(bare, out var b);
        List<double>? ratios = null;
        // Without figures from both sides the ratio column shows a dash. A bare value of zero
        // gives NaN instead of an infinite ratio.
        if (g is not null && b is not null)
            ratios = g.Zip(b, (x, y) => y > 0 ? x / y : double.NaN).ToList();
        o.WriteLine($"{name,-40} {Stats(g),-30} {Stats(b),-30} {Stats(ratios)}");
    }

    private static void One(TextWriter o, Dictionary<string, List<double>> f, string name, string key)
    {
        f.TryGetValue(key, out var g);
        o.WriteLine($"{name,-40} {Stats(g)}");
    }

    /// <summary>
    /// Adds one child's figures, whose keys already carry the side. A null result, from a child
    /// that failed on each attempt, adds nothing.
    /// </summary>
    private static void Collect(Dictionary<string, List<double>> figures, Dictionary<string, double>? result)
    {
        if (result is null)
            return;
        foreach (var (k, v) in result)
        {
            if (!figures.TryGetValue(k, out var list))
                figures[k] = list = new List<double>();
            list.Add(v);
        }
    }

    /// <summary>
    /// Runs one measurement in a fresh process of this program; its last line is a JSON object. A process that
    /// dies while opening the window (it happens under a loaded virtual display) is started again.
    /// </summary>
    private static Dictionary<string, double>? Child(string[] args)
    {
        // Any failure is retried, whatever its cause, and each failed attempt writes its own line
        // to standard error. After the third the caller gets null.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            if (ChildOnce(args) is { } result)
                return result;
        }

        return null;
    }

    private static Dictionary<string, double>? ChildOnce(string[] args)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the process path is the host itself, which needs the assembly as
        // its first argument. The program's own executable needs no such argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            info.ArgumentList.Add(typeof(WindowBench).Assembly.Location);
        // The mode name must come directly after this flag, since Peer expects it as its first
        // argument, followed by the dump or executable path and an optional screenshot path.
        info.ArgumentList.Add("--peer");
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could hang both processes once the child fills the pipe
        // that nobody reads.
        var stderr = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Other text, such as raylib's log, can share standard output, so the result is the last
        // line that starts with a brace.
        var last = lines.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith('{'));
        if (p.ExitCode != 0 || last is null)
        {
            Console.Error.WriteLine($"peer {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result.Trim()}");
            return null;
        }

        var raw = JsonSerializer.Deserialize<Dictionary<string, double>>(last)!;

        // The packaged game's figures stand in the game's rows.
        var side = args[0].Replace("package-", "game-", StringComparison.Ordinal);
        // The side becomes the key's prefix: "package-idle" with "cores" is stored as
        // "game-idle.cores", the key that Print looks up.
        return raw.ToDictionary(kv => side + "." + kv.Key, kv => kv.Value);
    }

    /// <summary>One measurement, in this process: prints its figures as one JSON line.</summary>
    public static int Peer(string[] args)
    {
        var mode = args[0];
        // The frame modes pass a frame count and the idle mode a duration. An unknown mode throws,
        // so no JSON line is printed for it.
        var result = mode switch
        {
            "bare-frame" => BareFrame(FrameDump.Load(args[1]), FrameCount, idleSeconds: 0, ShotPath(args)),
            "bare-idle" => BareFrame(FrameDump.Load(args[1]), 0, IdleSeconds, ShotPath(args)),
            "bare-start" => BareStart(FrameDump.Load(args[1])),
            "engine-frame" => EngineFrame(FrameDump.Load(args[1]), FrameCount, ShotPath(args)),
            "engine-still" => EngineFrame(FrameDump.Load(args[1]), 1, ShotPath(args)),
            "package-start" => PackagedGame.Start(args[1]),
            "package-idle" => PackagedGame.Idle(args[1], IdleSeconds),
            "game-idle" => Game(GameMode.Idle),
            "game-start" => Game(GameMode.Start),
            "game-run" => Game(GameMode.Run),
            "game-quit" => Game(GameMode.Quit),
            _ => throw new ArgumentException("Unknown peer mode " + mode),
        };
        Console.WriteLine(JsonSerializer.Serialize(result));
        return 0;
    }

    /// <summary>
    /// The arguments are mode, dump and screenshot path. With only two, as when one side is started
    /// by hand to look at it, no picture is taken.
    /// </summary>
    private static string? ShotPath(string[] args) => args.Length > 2 ? args[2] : null;

    /// <summary>
    /// Processor time of the whole process, over all its threads and from its very start, so it can
    /// exceed the elapsed time.
    /// </summary>
    private static double CpuMs()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>
    /// Counts from the moment the system started the process, so it includes loading the runtime
    /// before Main, which a stopwatch started in the code would miss.
    /// </summary>
    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>
    /// Sorts the caller's list in place, so the order of the frames is lost. An empty list, as in
    /// the idle mode, gives zeros. With 1800 frames p99 is the element at index 1782.
    /// </summary>
    private static Dictionary<string, double> FrameFigures(List<double> ms)
    {
        ms.Sort();
        return new Dictionary<string, double>
        {
            ["mean"] = ms.Count == 0 ? 0 : ms.Average(),
            ["p99"] = ms.Count == 0 ? 0 : ms[Math.Min(ms.Count - 1, (int)(0.99 * ms.Count))],
            ["max"] = ms.Count == 0 ? 0 : ms[^1],
        };
    }

    // ---- the bare program: plain raylib, the simplest way to draw the dumped frame into the window ----

    private static Dictionary<string, double> BareFrame(FrameDump dump, int frames, double idleSeconds, string? shot)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(Width, Height, "bare");
        // Zero lifts the cap, so a timed frame holds no waiting. The idle measurement is paced at
        // 60 fps like the game's, since its CPU use depends on the frame rate.
        SetTargetFPS(idleSeconds > 0 ? 60 : 0);
        // The array keeps the order of the dump, because each command names its texture by index.
        // Clamp is the resting state that DrawBare returns to after a tiled draw.
        var textures = dump.Textures.Select(path =>
        {
            var t = LoadTexture(path);
            SetTextureFilter(t, TextureFilter.Bilinear);
            SetTextureWrap(t, TextureWrap.Clamp);
            return t;
        }).ToArray();
        var font = LoadBareFont(dump);
        var watch = new Stopwatch();
        var ms = new List<double>();
        for (var i = 0; i < WarmUp; i++)
            DrawBare(dump, textures, font);
        using var self = Process.GetCurrentProcess();
        // Refresh drops what the Process object may have cached, so that the readings before and
        // after the loop are both current.
        self.Refresh();
        var cpu0 = self.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        if (idleSeconds > 0)
        {
            while (wall.Elapsed.TotalSeconds < idleSeconds)
                DrawBare(dump, textures, font);
        }
        else
        {
            for (var i = 0; i < frames; i++)
            {
                watch.Restart();
                DrawBare(dump, textures, font);
                ms.Add(watch.Elapsed.TotalMilliseconds);
            }
        }

        self.Refresh();
        // CPU time over elapsed time: 0.25 s of processor time in 5 s is 0.05 cores.
        var cores = (self.TotalProcessorTime - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds;
        var result = FrameFigures(ms);
        result["cores"] = cores;
        // Read before the screenshot, so the image buffer does not count towards resident memory.
        result["rssMb"] = Environment.WorkingSet / 1048576.0;
        if (shot is not null)
        {
            // The frame just measured, read back the way the game's own screenshots are.
            DrawBare(dump, textures, font);
            var image = LoadImageFromScreen();
            ExportImage(image, shot);
            UnloadImage(image);
        }

        CloseWindow();
        return result;
    }

    private static Raylib_cs.Font LoadBareFont(FrameDump dump)
    {
        if (dump.FontPath.Length == 0)
            return GetFontDefault();
        // Takes the code points through the renderer's own helper, so that the bare font is loaded
        // for the same characters as the engine's.
        var cps = RaylibRenderer.Codepoints(dump.Codepoints());
        var font = LoadFontEx(dump.FontPath, dump.FontSize, cps, cps.Length);
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static Dictionary<string, double> BareStart(FrameDump dump)
    {
        var entered = SinceProcessStart();
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(Width, Height, "bare");
        var opened = SinceProcessStart();
        var font = LoadBareFont(dump);
        // Only the first texture is loaded, so the dump must hold at least one. This is a minimal
        // first frame, one texture and one text, not the whole dump.
        var texture = LoadTexture(dump.Textures[0]);
        BeginDrawing();
        ClearBackground(Color.Black);
        DrawTexture(texture, 0, 0, Color.White);
        DrawTextEx(font, "Quorvex", new Vector2(20, 20), 40, 2, Color.White);
        EndDrawing();
        var first = SinceProcessStart();
        // Taken before the window closes, so shutdown stays out of the start's CPU figure.
        var cpu = CpuMs();
        CloseWindow();
        return new Dictionary<string, double> { ["firstFrameMs"] = first, ["untilMainMs"] = entered, ["windowMs"] = opened - entered, ["cpuMs"] = cpu };
    }

    private static void DrawBare(FrameDump dump, Texture2D[] textures, Raylib_cs.Font font)
    {
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        var (cw, ch) = (dump.CanvasWidth, dump.CanvasHeight);
        // In floats: the canvas is larger than the window, and an int quotient would be a zoom of 0.
        var s = MathF.Min((float)w / cw, (float)h / ch);
        // Centres the scaled canvas. A 1080x2400 canvas in a 540x960 window gets the scale 0.4, is
        // 432 wide and so starts at x = 54, with y at 0.
        var ox = (w - (cw * s)) / 2f;
        var oy = (h - (ch * s)) / 2f;
        BeginDrawing();
        ClearBackground(Color.Black);
        BeginMode2D(new Camera2D { Offset = new Vector2(ox, oy), Zoom = s });
        // The dump's clear colour fills the canvas only; any bars around it keep the black of the
        // window.
        DrawRectangleRec(new Rectangle(0, 0, cw, ch), ToColor(dump.Clear));
        foreach (var c in dump.Commands)
        {
            // The layout of these numbers depends on the kind. A texture uses eleven: source
            // rectangle, target rectangle, origin and rotation. The other kinds that read them use
            // the first two or four.
            var v = c.V;
            switch (c.Kind)
            {
                case DrawKind.Texture:
                    var t = textures[c.Texture];
                    if (c.Tiled)
                        SetTextureWrap(t, TextureWrap.Repeat);
                    DrawTexturePro(t, new Rectangle(v[0], v[1], v[2], v[3]), new Rectangle(v[4], v[5], v[6], v[7]), new Vector2(v[8], v[9]), v[10], ToColor(c.Tint));
                    if (c.Tiled)
                    {
                        // Raylib queues draws, while the wrap mode belongs to the texture. The
                        // batch must be sent before the mode returns to clamp, or the tiled quad
                        // would be drawn clamped.
                        Rlgl.DrawRenderBatchActive();
                        SetTextureWrap(t, TextureWrap.Clamp);
                    }

                    break;
                case DrawKind.Text:
                    DrawTextEx(font, c.Text!, new Vector2(v[0], v[1]), c.Size, c.Size * Engine.Rendering.Font.SpacingRatio, ToColor(c.Tint));
                    break;
                case DrawKind.Rectangle:
                    DrawRectangleRec(new Rectangle(v[0], v[1], v[2], v[3]), ToColor(c.Tint));
                    break;
                case DrawKind.ScissorBegin:
                    // Scissor rectangles are in window pixels and ignore the camera, so scale and
                    // offset are applied by hand. At scale 0.5 without offset, 100, 200, 300, 400
                    // becomes 50, 100, 150, 200.
                    BeginScissorMode((int)((v[0] * s) + ox), (int)((v[1] * s) + oy), (int)(v[2] * s), (int)(v[3] * s));
                    break;
                case DrawKind.ScissorEnd:
                    EndScissorMode();
                    break;
            }
        }

        EndMode2D();
        EndDrawing();
    }

    private static Color ToColor(float[] c) => new(Rgba.ToByte(c[0]), Rgba.ToByte(c[1]), Rgba.ToByte(c[2]), Rgba.ToByte(c[3]));

    // ---- the engine drawing the same dump, and the whole game ----

    private static Dictionary<string, double> EngineFrame(FrameDump dump, int frames, string? shot)
    {
        using var log = new EngineLog { ConsoleLevel = LogLevel.Warning };
        var platform = new RaylibPlatform();
        platform.Open(new WindowOptions(Width, Height, TargetFps: 0), log);
        var renderer = platform.Renderer;
        var textures = dump.Textures.Select(renderer.LoadTexture).ToArray();
        // Without a font path there is no engine font, and the guard on the text case below leaves
        // the text commands out of the list.
        var font = dump.FontPath.Length == 0 ? null : renderer.LoadFont(dump.FontPath, dump.FontSize, dump.Codepoints());
        // The list is built once and presented again for each frame, so the timing covers Present
        // and not the filling of the list.
        var list = new DrawList
        {
            ClearColor = new Rgba(dump.Clear[0], dump.Clear[1], dump.Clear[2], dump.Clear[3]),
            Canvas = new CanvasSize(dump.CanvasWidth, dump.CanvasHeight),
        };
        foreach (var c in dump.Commands)
        {
            var v = c.V;
            var tint = new Rgba(c.Tint[0], c.Tint[1], c.Tint[2], c.Tint[3]);
            switch (c.Kind)
            {
                case DrawKind.Texture:
                    list.Texture(textures[c.Texture], v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8], v[9], v[10], tint, c.Tiled);
                    break;
                case DrawKind.Text when font is not null:
                    list.Text(font, c.Text!, 0, c.Text!.Length, v[0], v[1], c.Size, tint);
                    break;
                case DrawKind.Rectangle:
                    list.Rectangle(v[0], v[1], v[2], v[3], tint);
                    break;
                case DrawKind.ScissorBegin:
                    list.BeginScissor(v[0], v[1], v[2], v[3]);
                    break;
                case DrawKind.ScissorEnd:
                    list.EndScissor();
                    break;
            }
        }

        for (var i = 0; i < WarmUp; i++)
            renderer.Present(list);
        var watch = new Stopwatch();
        var ms = new List<double>();
        for (var i = 0; i < frames; i++)
        {
            watch.Restart();
            renderer.Present(list);
            ms.Add(watch.Elapsed.TotalMilliseconds);
        }

        var result = FrameFigures(ms);
        // Must come before the platform is disposed, since the renderer that takes the picture
        // belongs to it.
        if (shot is not null)
            renderer.SaveScreenshot(shot);
        platform.Dispose();
        return result;
    }

    private enum GameMode
    {
        Idle,
        Start,
        Run,
        Quit,
    }

    /// <summary>
    /// Every mode goes through the same start up to the first ready state, then does its own part.
    /// All of them therefore return the start figures as well, and Start needs nothing more.
    /// </summary>
    private static Dictionary<string, double> Game(GameMode mode)
    {
        // A fresh folder per process, so no earlier save influences the measurement. It is deleted
        // at the end.
        var data = Path.Combine(Path.GetTempPath(), "qx-window-peer-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        var result = new Dictionary<string, double>();
        using var log = new EngineLog { ConsoleLevel = LogLevel.Error };
        var platform = new RaylibPlatform();
        var entered = SinceProcessStart();
        // Only the run is uncapped, because its frame times are the figure. The other modes keep
        // the 60 fps pace.
        platform.Open(new WindowOptions(Width, Height, TargetFps: mode == GameMode.Run ? 0 : 60), log);
        var opened = SinceProcessStart();
        var engine = new Engine.Engine(platform, log, new DataFolder(data), AssetFolder.Locate(), new RandomSource(7), new BuildInfo(false, false));
        var game = new QuorvexGame();
        game.Start(engine);
        var started = SinceProcessStart();
        engine.RunFrame();
        var firstFrame = SinceProcessStart();
        result["cpuMs"] = CpuMs();

        // Where the first frame's time goes: runtime start, the window, data and scene, the frame itself.
        result["untilMainMs"] = entered;
        // The four parts are gaps between successive readings and add up to the first frame's
        // time. Readings of 80, 230, 400 and 416 ms give 80, 150, 170 and 16.
        result["windowMs"] = opened - entered;
        result["dataAndSceneMs"] = started - opened;
        result["frameItselfMs"] = firstFrame - started;
        var curtain = game.Controller.UIManager.LoadingPanel;
        // The curtain's fixed animation time in milliseconds: 600 at speed 1, 300 at speed 2. It
        // is subtracted below so that the figure shows the work and not the animation.
        var curtainMs = 1000.0 * 0.6 / curtain.AnimationSpeed;
        while (game.StateName is null)
            engine.RunFrame();
        result["firstFrameMs"] = firstFrame;
        result["readyAfterFirstMs"] = SinceProcessStart() - firstFrame - curtainMs;
        using var self = Process.GetCurrentProcess();
        switch (mode)
        {
            case GameMode.Idle:
                {
                    // Two seconds of menu frames pass before the CPU sample, so that work left
                    // over from the start does not count as idle.
                    var until = Stopwatch.StartNew();
                    while (until.Elapsed.TotalSeconds < 2)
                        engine.RunFrame();
                    self.Refresh();
                    var cpu0 = self.TotalProcessorTime;
                    var wall = Stopwatch.StartNew();
                    while (wall.Elapsed.TotalSeconds < IdleSeconds)
                        engine.RunFrame();
                    self.Refresh();
                    result["cores"] = (self.TotalProcessorTime - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds;
                    result["rssMb"] = Environment.WorkingSet / 1048576.0;
                    result["textureMb"] = engine.Renderer.TextureBytes().Values.Sum() / 1048576.0;
                    break;
                }

            case GameMode.Run:
                {
                    AutoplayPlayer.Attach(game);
                    var watch = new Stopwatch();
                    var ms = new List<double>();
                    // Stops at 1800 measured frames, or after 3600 in all, so a game that stays
                    // paused or outside a run cannot keep the loop going.
                    for (var i = 0; i < 3600 && ms.Count < 1800; i++)
                    {
                        // Read before the frame, so a frame is judged by the state it begins in.
                        // Frames in other states or in a pause still run but are not timed.
                        var measured = game.Controller.CurrentState is GameState { IsGamePaused: false };
                        watch.Restart();
                        engine.RunFrame();
                        if (measured)
                            ms.Add(watch.Elapsed.TotalMilliseconds);
                    }

                    foreach (var (k, v) in FrameFigures(ms))
                        result[k] = v;
                    result["rssMb"] = Environment.WorkingSet / 1048576.0;
                    break;
                }

            case GameMode.Quit:
                {
                    // About a second of menu at 60 fps before the quit is timed.
                    for (var i = 0; i < 60; i++)
                        engine.RunFrame();
                    var quit = Stopwatch.StartNew();
                    engine.Quit();
                    var beforeDispose = quit.Elapsed.TotalMilliseconds;
                    engine.Dispose();
                    // Adds the time Quit took to the window's closing time reported by the
                    // platform, which is read after Dispose. The figure below covers the whole of
                    // Dispose.
                    result["windowGoneMs"] = beforeDispose + platform.WindowCloseMs;
                    result["doneMs"] = quit.Elapsed.TotalMilliseconds;
                    break;
                }
        }

        // The quit mode has already disposed the engine inside its timing. In every mode the data
        // folder is deleted only afterwards.
        if (mode != GameMode.Quit)
            engine.Dispose();
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }

        return result;
    }

    /// <summary>
    /// Gives null when the flag is absent, stands last or is followed by something that is no
    /// integer, which leaves the default to the caller.
    /// </summary>
    private static int? IntAfter(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) ? n : null;
    }
}
