using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quorvex.Engine.Raylib;
using Quorvex.Engine.Storage;
using Quorvex.Game;
using Quorvex.Items;
using Quorvex.Persistent;
using Quorvex.Tests.Hardening;
using Quorvex.Tests.Persistent;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// The real executable quit in the middle of its first run by each way a desktop ends a program: the run's
/// loot and record are in the save exactly once, and the next start shows them.
/// </summary>
public sealed class QuitKeepsRunTests : IDisposable
{
    // With this seed the built-in player is well into its first run here, at full health with crystals in
    // hand. The script pauses the run on that frame and then flips the pause panel's tips switch, which
    // writes the settings file: the test's sign that the run now waits on the pause panel.
    private const int MidRunFrame = 600;
    private const string Seed = "3";
    private const float RecordBefore = 1f;
    private const int AmberBefore = 400;

    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(3);

    private readonly TempFolder temp = new();
    private readonly Dictionary<Process, (Task<string> Stdout, Task<string> Stderr)> output = [];

    public QuitKeepsRunTests()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllBytes(Path.Combine(Data, Player.LocalFilePath), PlayerDataWriter.Write(StarterProfile.Data(RecordBefore, AmberBefore)));
        File.WriteAllText(SettingsFile, TipsController.ShowTipsKey + "=0\n");
        File.WriteAllText(temp.File("pause.txt"), string.Create(CultureInfo.InvariantCulture, $"""
            0 step 0.016666668
            {MidRunFrame} key Escape down
            {MidRunFrame + 1} key Escape up
            {MidRunFrame + 10} click Canvas/GameView/PausePanel/Box/TipButton
            """));
    }

    private string Data => temp.File("data");

    private string SettingsFile => Path.Combine(Data, KeyValueStore.DefaultFileName);

    private string Report => temp.File("report.json");

    public void Dispose()
    {
        foreach (var game in output.Keys)
        {
            if (!game.HasExited)
                game.Kill(entireProcessTree: true);
            game.WaitForExit();
            game.Dispose();
        }

        temp.Dispose();
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_in_a_run_quits_and_keeps_the_runs_loot_and_record(string signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The signals are sent with kill(1).");
        var game = StartPausedRun("--headless");

        using (var kill = Process.Start("kill", ["-s", signal, game.Id.ToString(CultureInfo.InvariantCulture)]))
            kill.WaitForExit();

        AssertQuitAndKept(game);
    }

    [SkippableFact]
    public void Closing_the_window_in_a_run_quits_and_keeps_the_runs_loot_and_record()
    {
        Skip.If(
            !OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !RaylibPlatform.IsDisplayAvailable(),
            "No X display here: the window test runs under one (CI uses xvfb-run -a).");
        var game = StartPausedRun();

        Assert.True(X11WindowClose.TryClose(game.Id), "no window of the game's process was found");

        AssertQuitAndKept(game);
    }

    [Fact]
    public void The_frames_running_out_in_a_run_keep_the_runs_loot_and_record()
    {
        var (code, stdout, stderr) = DesktopProcess.Run("--headless", "--autoplay", "--seed", Seed, "--frames", MidRunFrame.ToString(CultureInfo.InvariantCulture),
            "--report", Report, "--data-dir", Data, "--assets", GameHarness.RepoAssets);

        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var report = TheRunInProgress();
        Assert.Equal(JsonValueKind.Null, report.GetProperty("run").GetProperty("paused").ValueKind);
        AssertTheNextStartShows(report);
    }

    /// <summary>The game with the built-in player, in the window unless told otherwise, once its run waits on the pause panel.</summary>
    private Process StartPausedRun(params string[] extra)
    {
        // A test host started in the background may pass on ignored signals; the game gets them as a desktop session would.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string[] args =
        [
            "--default-signal=HUP,INT,TERM", "dotnet", DesktopProcess.Dll, .. extra, "--autoplay", "--seed", Seed, "--script", temp.File("pause.txt"),
            "--report", Report, "--data-dir", Data, "--assets", GameHarness.RepoAssets,
        ];
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment.Remove("QUORVEX_DATA_DIR");
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        var game = Process.Start(start)!;
        output[game] = (game.StandardOutput.ReadToEndAsync(), game.StandardError.ReadToEndAsync());

        var waited = Stopwatch.StartNew();
        while (!File.ReadAllText(SettingsFile).Contains(TipsController.ShowTipsKey + "=1", StringComparison.Ordinal))
        {
            if (game.HasExited || waited.Elapsed > HangGuard)
                Assert.Fail($"The run did not reach its pause: is the first run still going on frame {MidRunFrame}? (exit {(game.HasExited ? game.ExitCode : "none")})\n{Output(game)}");
            Thread.Sleep(20);
        }

        return game;
    }

    private string Output(Process game)
    {
        if (!game.HasExited)
            game.Kill(entireProcessTree: true);
        game.WaitForExit();
        var (stdout, stderr) = output[game];
        return stdout.Result + stderr.Result;
    }

    private void AssertQuitAndKept(Process game)
    {
        if (!game.WaitForExit(HangGuard))
            Assert.Fail("The game did not quit.\n" + Output(game));
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{Output(game)}");
        var report = TheRunInProgress();
        Assert.Equal(nameof(StandardPauseHandler), report.GetProperty("run").GetProperty("paused").GetString());
        AssertTheNextStartShows(report);
    }

    /// <summary>The quitting process's report: one run, still in progress, that went past the record and picked things up.</summary>
    private JsonElement TheRunInProgress()
    {
        Assert.True(File.Exists(Report), "the quitting game wrote no report");
        using var report = JsonDocument.Parse(File.ReadAllText(Report));
        var runs = report.RootElement.GetProperty("runs");
        Assert.Equal(1, runs.GetArrayLength());
        Assert.Equal(JsonValueKind.Null, runs[0].GetProperty("endedBy").ValueKind);
        Assert.True(runs[0].GetProperty("depth").GetSingle() > RecordBefore, runs[0].ToString());
        Assert.NotEmpty(runs[0].GetProperty("loot").EnumerateObject());
        return report.RootElement.Clone();
    }

    /// <summary>A second start reads the save: the record is the run's depth, and the run's loot is added to what the profile held.</summary>
    private void AssertTheNextStartShows(JsonElement quitReport)
    {
        var run = quitReport.GetProperty("runs")[0];
        var expected = new SortedDictionary<string, int>(StringComparer.Ordinal) { ["amber"] = AmberBefore, ["alloy"] = 32 };
        foreach (var thing in run.GetProperty("loot").EnumerateObject())
            expected[thing.Name] = expected.GetValueOrDefault(thing.Name) + thing.Value.GetInt32();

        var next = temp.File("next.json");
        var (code, stdout, stderr) = DesktopProcess.Run("--headless", "--frames", "1", "--report", next, "--data-dir", Data, "--assets", GameHarness.RepoAssets);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        using var report = JsonDocument.Parse(File.ReadAllText(next));
        var profile = report.RootElement.GetProperty("profile");
        Assert.Equal(run.GetProperty("depth").GetSingle(), profile.GetProperty("record").GetSingle());
        Assert.Equal(run.GetProperty("depth").GetSingle(), report.RootElement.GetProperty("record").GetSingle());
        var held = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var kind in new[] { "crystals", "nonCrystals" })
        {
            foreach (var thing in profile.GetProperty(kind).EnumerateObject())
            {
                if (thing.Value.GetInt32() != 0)
                    held[thing.Name] = thing.Value.GetInt32();
            }
        }

        Assert.Equal(expected, held);
    }
}
