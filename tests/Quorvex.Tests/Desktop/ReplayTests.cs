using System.Text.Json;
using Quorvex.Engine.Raylib;
using Quorvex.Tests.Hardening;
using Quorvex.Tests.Scenario;
using Xunit.Abstractions;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// A session recorded with --record and played back with --script and the same seed, by the real executable,
/// from a fresh data folder each time: the runs, the record and the saved profile come out the same.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly ITestOutputHelper output;

    public ReplayTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    private JsonElement Play(string name, params string[] args)
    {
        var result = TryPlay(name, args);
        Assert.True(result.HasValue, name + ": no display");
        return result.Value;
    }

    /// <summary>Null when the window could not reach the display (another virtual display took its number away).</summary>
    private JsonElement? TryPlay(string name, params string[] args)
    {
        var report = temp.File(name + ".json");
        var (code, stdout, stderr) = DesktopProcess.Run([.. args, "--report", report, "--data-dir", temp.File(name), "--assets", GameHarness.RepoAssets]);
        if (code != 0 && stderr.Contains("Failed to open display", StringComparison.Ordinal))
        {
            output.WriteLine($"The display went away under the window: {stderr}");
            return null;
        }

        Assert.True(code == 0, $"{name}: exit {code}\n{stdout}\n{stderr}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.Clone();
    }

    private static void AssertSame(JsonElement recorded, JsonElement replayed)
    {
        foreach (var field in new[] { "frames", "runs", "record", "profile", "interactions", "miniGames", "tipsShown", "stateChanges", "state" })
            Assert.True(recorded.GetProperty(field).GetRawText() == replayed.GetProperty(field).GetRawText(), field + " differs");
    }

    [Fact]
    public void A_three_run_autoplay_session_replays_headless_to_the_same_runs_loot_and_saved_profile()
    {
        var replay = temp.File("session.txt");
        // Long enough for three whole runs of the built-in player with room for tuning to lengthen them.
        var recorded = Play("recorded", "--headless", "--autoplay", "--seed", "1", "--frames", "72000", "--record", replay);
        var finished = recorded.GetProperty("runs").EnumerateArray().Count(r => r.GetProperty("endedBy").ValueKind == JsonValueKind.String);
        Assert.True(finished >= 3, $"{finished} runs finished; the session should hold three");

        // No --frames: the replay ends where the recording says the session did.
        var replayed = Play("replayed", "--headless", "--script", replay, "--seed", "1");

        AssertSame(recorded, replayed);
        Assert.Equal(File.ReadAllBytes(temp.File("recorded/QX2Player.qxsave")), File.ReadAllBytes(temp.File("replayed/QX2Player.qxsave")));
    }

    [Fact]
    public void Another_seed_plays_the_same_input_into_another_session()
    {
        var replay = temp.File("session.txt");
        var recorded = Play("recorded", "--headless", "--autoplay", "--seed", "3", "--frames", "3000", "--record", replay);
        var replayed = Play("other", "--headless", "--script", replay, "--seed", "4");
        Assert.NotEqual(recorded.GetProperty("runs").GetRawText(), replayed.GetProperty("runs").GetRawText());
    }

    [SkippableFact]
    public void A_session_recorded_headless_replays_the_same_in_the_window()
    {
        Skip.If(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !RaylibPlatform.IsDisplayAvailable(),
            "No display here: the window replay runs under a display (CI uses xvfb-run -a).");

        // The window paces itself at 60 frames a second: a shorter session, into the first run.
        var replay = temp.File("session.txt");
        var recorded = Play("recorded", "--headless", "--autoplay", "--seed", "1", "--frames", "900", "--record", replay);
        var replayed = TryPlay("window", "--script", replay, "--seed", "1")
            ?? throw new SkipException("The display went away under the window: no display for this test.");

        Assert.False(replayed.GetProperty("headless").GetBoolean());
        AssertSame(recorded, replayed);
        Assert.True(recorded.GetProperty("runs")[0].GetProperty("depth").GetDouble() > 0);
    }

    public void Dispose() => temp.Dispose();
}
