/*
 * Runs the desktop program headless inside the test process and checks the JSON report it writes:
 * the profile section, the count of damaged saves and the storage flags. Both tests go through
 * Report, which makes one run and returns the parsed root. Runs of one test share a data folder,
 * so a later run meets the save that an earlier run or the test itself left there. xUnit builds a
 * new instance for each test, so the constructor and Dispose give each its own folder.
 */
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
        // Runs of one test report to the same path, so the file is read back before the next run
        // can replace it.
        var report = Path.Combine(folder, "r.json");
        var args = new[] { "--headless", "--report", report, "--data-dir", Path.Combine(folder, "data"), "--assets", GameHarness.RepoAssets }.Concat(extra).ToArray();
        Assert.Equal(0, DesktopApp.Run(args, TextWriter.Null, TextWriter.Null));
        // Clone detaches the element from its JsonDocument, so callers can keep it without holding
        // the document.
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
    }

    private static string Compact(JsonElement e) => JsonSerializer.Serialize(e);

    [Fact]
    public void The_report_reads_the_profile_from_the_save_file_and_counts_files_set_aside()
    {
        var none = Report("--frames", "30");
        Assert.Equal(JsonValueKind.Null, none.GetProperty("profile").ValueKind);
        Assert.Equal(0, none.GetProperty("damagedSaves").GetInt32());
        Assert.True(none.GetProperty("storage").GetProperty("locked").GetBoolean());
        Assert.True(none.GetProperty("storage").GetProperty("profileWritable").GetBoolean());

        // Uses the data folder of the run above, which ended without a profile; this one plays
        // long enough to save one.
        var played = Report("--frames", "40000", "--autoplay", "--seed", "3");
        var profile = played.GetProperty("profile");
        Assert.True(profile.GetProperty("record").GetSingle() > 0f);
        var inventory = profile.GetProperty("inventory").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Equal(["basic_auger", "basic_engine", "basic_piston"], inventory);
        // Equipped values are positions in the inventory list above: 0 is basic_auger and 2 is
        // basic_piston.
        Assert.Equal(0, profile.GetProperty("equipped").GetProperty("auger").GetInt32());
        Assert.Equal(2, profile.GetProperty("equipped").GetProperty("piston").GetInt32());
        Assert.True(profile.GetProperty("crystals").EnumerateObject().Any());

        // Overwrites the save of the autoplayed run. The next run counts it as damaged and reports
        // no profile, yet storage stays writable.
        File.WriteAllText(Path.Combine(folder, "data", Player.LocalFilePath), "not a save");
        var damaged = Report("--frames", "60");
        Assert.Equal(1, damaged.GetProperty("damagedSaves").GetInt32());
        Assert.Equal(JsonValueKind.Null, damaged.GetProperty("profile").ValueKind);
        Assert.True(damaged.GetProperty("storage").GetProperty("profileWritable").GetBoolean());
    }

    [Fact]
    public void The_report_shows_every_part_of_the_profile_and_a_record_that_is_not_a_number_does_not_cut_it_short()
    {
        // No run has happened yet in this test, so the data folder has to be made before the save
        // can be placed in it.
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        File.WriteAllBytes(Path.Combine(folder, "data", Player.LocalFilePath), Quorvex.Persistent.PlayerDataWriter.Write(new Quorvex.Persistent.PlayerData
        {
            record = float.NaN,
            crystalIds = ["amber"],
            crystalCounts = [4],
            nonCrystalIds = ["dust"],
            nonCrystalCounts = [9],
            knownRecipes = ["titan_piston"],
            currentEngineIndex = 1,
            currentPistonIndex = 3,
            inventoryItemIds = ["basic_auger", "basic_engine", "basic_piston", "titan_piston"],
            inventoryItemEffectivnesses = [[0], [0], [0], [50, 50]],
        }));

        // Every part of the profile, as the file holds it.
        var report = Report("--frames", "30");
        var profile = report.GetProperty("profile");
        // JSON has no number for NaN, so the report gives 0 and goes on to the members checked
        // below.
        Assert.Equal(0, profile.GetProperty("record").GetSingle());
        Assert.Equal("""{"amber":4}""", Compact(profile.GetProperty("crystals")));
        Assert.Equal("""{"dust":9}""", Compact(profile.GetProperty("nonCrystals")));
        Assert.Equal("""["basic_auger","basic_engine","basic_piston","titan_piston"]""", Compact(profile.GetProperty("inventory")));
        Assert.Equal("""{"auger":0,"engine":1,"piston":3}""", Compact(profile.GetProperty("equipped")));
        Assert.Equal("""["titan_piston"]""", Compact(profile.GetProperty("knownRecipes")));
        // The report's own record is a separate property from the one inside the profile, and
        // needs the same treatment of NaN.
        Assert.Equal(0, report.GetProperty("record").GetSingle());
        Assert.True(report.GetProperty("storage").GetProperty("locked").GetBoolean());
    }
}
