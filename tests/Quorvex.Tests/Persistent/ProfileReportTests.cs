using System.Text.Json;
using Quorvex.Desktop;
using Quorvex.Items;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Persistent;

public sealed class ProfileReportTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "qx-profile-report-" + Guid.NewGuid().ToString("N"));

    public ProfileReportTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private JsonElement Report(params string[] extra)
    {
        var report = Path.Combine(folder, "r.json");
        var args = new[] { "--headless", "--report", report, "--data-dir", Path.Combine(folder, "data"), "--assets", GameHarness.RepoAssets }.Concat(extra).ToArray();
        Assert.Equal(0, DesktopApp.Run(args, TextWriter.Null, TextWriter.Null));
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
    }

    [Fact]
    public void The_report_reads_the_profile_from_the_save_file_and_counts_files_set_aside()
    {
        var none = Report("--frames", "30");
        Assert.Equal(JsonValueKind.Null, none.GetProperty("profile").ValueKind);
        Assert.Equal(0, none.GetProperty("damagedSaves").GetInt32());

        var played = Report("--frames", "40000", "--autoplay", "--seed", "3");
        var profile = played.GetProperty("profile");
        Assert.True(profile.GetProperty("record").GetSingle() > 0f);
        var inventory = profile.GetProperty("inventory").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Equal(["basic_auger", "basic_engine", "basic_piston"], inventory);
        Assert.Equal(0, profile.GetProperty("equipped").GetProperty("auger").GetInt32());
        Assert.Equal(2, profile.GetProperty("equipped").GetProperty("piston").GetInt32());
        Assert.True(profile.GetProperty("crystals").EnumerateObject().Any());

        File.WriteAllText(Path.Combine(folder, "data", Player.LocalFilePath), "not a save");
        var damaged = Report("--frames", "60");
        Assert.Equal(1, damaged.GetProperty("damagedSaves").GetInt32());
        Assert.Equal(JsonValueKind.Null, damaged.GetProperty("profile").ValueKind);
    }
}
