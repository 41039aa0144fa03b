/*
 * Runs the executable's entry point inside the test process for asset validation, the language
 * option and asset creation, and checks the exit codes and the files left behind. xUnit builds a
 * new instance for each test, so each has its own temporary folder, and Run puts the data
 * directory under it, where the test can read the log afterwards. Tests that change assets work on
 * a copy of the repository's.
 */
using System.Text.Json;
using Quorvex.Desktop;
using Quorvex.Menu;
using Quorvex.Tests.Localization;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Core;

/// <summary>The executable's game-level options, run in-process on the headless backend.</summary>
public sealed class QuorvexApplicationTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "qx-app-" + Guid.NewGuid().ToString("N"));

    public QuorvexApplicationTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private int Run(params string[] args)
    {
        // Successive runs within one test share this data folder, so what one run stores is there
        // for the next.
        var all = args.Concat(["--data-dir", Path.Combine(folder, "data")]).ToArray();
        return DesktopApp.Run(all, TextWriter.Null, TextWriter.Null);
    }

    [Fact]
    public void Validation_of_the_shipped_data_is_clean()
    {
        Assert.Equal(0, Run("--validate", "--assets", GameHarness.RepoAssets));
    }

    [Fact]
    public void Validation_fails_on_a_broken_asset_and_names_it()
    {
        var assets = CopyAssets();
        // The replacement is still well-formed JSON, so what gets reported is the sprite reference
        // and not a parse error.
        File.WriteAllText(Path.Combine(assets, "data", "crystals", "Amber.json"), """{ "$kind": "CrystalAsset", "sprite": "crystals/Nothing" }""");
        Assert.Equal(1, Run("--validate", "--assets", assets));
        var log = File.ReadAllText(Path.Combine(folder, "data", DesktopApp.LogFileName));
        Assert.Contains("data/crystals/Amber.json: field \"sprite\"", log);
    }

    [Fact]
    public void The_language_option_is_stored_before_start_up_and_the_screens_speak_it()
    {
        var report = Path.Combine(folder, "r.json");
        Assert.Equal(0, Run("--headless", "--lang", "pl", "--frames", "60", "--report", report, "--assets", GameHarness.RepoAssets));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("pl", doc.RootElement.GetProperty("language").GetString());

        // Started on the same data folder without a language option, so the Polish label shows
        // that the choice outlived the run that was given it.
        using var game = new GameHarness(dataDir: Path.Combine(folder, "data"));
        game.WaitForState<MenuState>();
        Assert.Equal("KOP", game.Text("Canvas/MenuView/Main/StartButton/Label"));
    }

    [Fact]
    public void Creating_an_asset_writes_its_defaults_once_and_never_overwrites()
    {
        var assets = CopyAssets();
        Assert.Equal(0, Run("--create-asset", "Quorvex/CrystalAsset", "--assets", assets));
        var file = Path.Combine(assets, "data", "crystals", "NewCrystalAsset.json");
        using (var doc = JsonDocument.Parse(File.ReadAllText(file)))
        {
            Assert.Equal("CrystalAsset", doc.RootElement.GetProperty("$kind").GetString());
            Assert.Equal("n/s", doc.RootElement.GetProperty("id").GetString());
            Assert.Equal(1, doc.RootElement.GetProperty("dustEquivalent").GetInt32());
        }

        // The exit code alone would not prove that the existing file was left untouched, so its
        // whole text is compared.
        var before = File.ReadAllText(file);
        Assert.Equal(2, Run("--create-asset", "Quorvex/CrystalAsset", "--assets", assets));
        Assert.Equal(before, File.ReadAllText(file));
        Assert.Equal(2, Run("--create-asset", "Quorvex/NoSuchKind", "--assets", assets));
    }

    private string CopyAssets()
    {
        var target = Path.Combine(folder, "assets");
        foreach (var path in Directory.EnumerateFiles(GameHarness.RepoAssets, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(GameHarness.RepoAssets, path);
            // Matches the start of the relative path, so a file in the root whose name begins with
            // "music" is skipped as well.
            if (rel.StartsWith("music", StringComparison.Ordinal))
                continue;
            var to = Path.Combine(target, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // Copying without overwrite throws if the target exists, so this method can run only
            // once per test.
            File.Copy(path, to);
        }

        return target;
    }
}
