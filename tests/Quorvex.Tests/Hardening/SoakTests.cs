/*
 * Runs the desktop program as a separate process for one long seeded session, then judges it by
 * what it leaves on disk. The exit code comes first, then the JSON report with its counts of
 * frames, log entries, runs and memory, and last the profile in the data folder. All output goes
 * into a temporary folder of the test's own, removed in Dispose.
 */
using System.Text.Json;
using Quorvex.Engine;
using Quorvex.Engine.Storage;
using Quorvex.Items;
using Quorvex.Persistent;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Hardening;

/// <summary>An hour of game time played by the built-in player, headless: nothing breaks, leaks or piles up.</summary>
public sealed class SoakTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "qx-soak-" + Guid.NewGuid().ToString("N"));

    public SoakTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void An_hour_of_autoplay_runs_clean_flat_and_leaves_a_save_that_loads()
    {
        var data = Path.Combine(folder, "data");
        var report = Path.Combine(folder, "soak.json");
        // 216000 frames are 3600 seconds at 60 frames each. The fixed seed keeps the random input
        // the same from run to run.
        var (code, _, stderr) = DesktopProcess.Run("--headless", "--autoplay", "--seed", "11", "--frames", "216000", "--report", report, "--data-dir", data, "--assets", GameHarness.RepoAssets);
        Assert.True(code == 0, stderr);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        Assert.Equal(216000, r.GetProperty("frames").GetInt64());
        var log = r.GetProperty("log");
        Assert.Equal(0, log.GetProperty("exceptions").GetInt32());
        // The log file is read as an argument, so it must exist even when the error count is 0.
        Assert.True(log.GetProperty("errors").GetInt32() == 0, File.ReadAllText(Path.Combine(data, "quorvex.log")));
        Assert.True(r.GetProperty("runs").GetArrayLength() >= 10, "the player should have died and started again many times");

        // Steady frames allocate nothing; only events (a run's end reading and writing the profile) do.
        var allocating = r.GetProperty("allocatingFrames");
        // Both counts are read as doubles, since whole-number division would give 0 for any share
        // below one. With 216000 frames counted, the limit allows fewer than 2160 to allocate.
        var share = allocating.GetProperty("frames").GetDouble() / allocating.GetProperty("of").GetDouble();
        Assert.True(share < 0.01, $"{share:P2} of the frames allocated");
        var memory = r.GetProperty("memory");
        Assert.True(memory.GetProperty("growthBytes").GetInt64() < 16 << 20, "resident memory grew by " + memory.GetProperty("growthBytes"));
        Assert.True(memory.GetProperty("managedBytes").GetInt64() < 64 << 20, "managed heap " + memory.GetProperty("managedBytes"));

        var saved = BinaryDataUtility.LoadData(new DataFolder(data), Player.LocalFilePath);
        Assert.NotNull(saved);
        Assert.True(saved.record > 0f);
        Assert.Empty(Directory.GetFiles(data, Player.LocalFilePath + ".damaged-*"));
    }
}
