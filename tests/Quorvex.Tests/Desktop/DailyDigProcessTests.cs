using System.Text.Json;
using Quorvex.Game;
using Quorvex.Tests.Hardening;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Desktop;

/// <summary>The daily dig started from the command line, in processes of their own: its world comes from the date alone.</summary>
public sealed class DailyDigProcessTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    // No input and no tips: the drill goes straight down until what the world put in its way stops it.
    private (double Depth, int Frames, string Hits, int? Best) Dig(string name, string seed, string date)
    {
        var data = temp.File(name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.kv"), TipsController.ShowTipsKey + "=0\n");
        var report = temp.File(name + ".json");
        var (code, _, stderr) = DesktopProcess.Run("--headless", "--seed", seed, "--daily", date, "--frames", "4800", "--data-dir", data, "--report", report, "--assets", GameHarness.RepoAssets);
        Assert.True(code == 0, stderr);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        var run = Assert.Single(root.GetProperty("runs").EnumerateArray());
        var best = root.GetProperty("progress").GetProperty("dailyBest");
        return (run.GetProperty("depth").GetDouble(), root.GetProperty("frames").GetInt32(), run.GetProperty("hits").GetRawText(), best.ValueKind == JsonValueKind.Null ? null : best.GetInt32());
    }

    [Fact]
    public void A_dates_daily_dig_plays_the_same_in_two_processes_whatever_their_seed_and_another_date_digs_another_world()
    {
        var first = Dig("a", "5", "2027-01-04");
        var second = Dig("b", "9", "2027-01-04");
        Assert.Equal(first, second);
        Assert.True(first.Depth > 20, $"depth {first.Depth}");
        Assert.Equal((int)first.Depth, first.Best);

        var other = Dig("c", "5", "2027-01-05");
        Assert.NotEqual(first.Hits, other.Hits);
    }
}
