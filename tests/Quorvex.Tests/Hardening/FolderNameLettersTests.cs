using System.Text.Json;
using Quorvex.Engine.Raylib;
using Quorvex.Items;
using Quorvex.Menu;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Hardening;

/// <summary>
/// A data folder named in letters the shipped font lacks (Japanese, an emoji) next to ones it has (Polish): the game
/// starts, headless and in the window, and its notice shows the missing letters by their codes.
/// </summary>
public sealed class FolderNameLettersTests : IDisposable
{
    private const string Name = "日本-🦀-Żółw";

    private readonly string root = Path.Combine(Path.GetTempPath(), "qx-" + Guid.NewGuid().ToString("N")[..8]);

    public FolderNameLettersTests()
    {
        Directory.CreateDirectory(Data);

        // A damaged save: its notice names the folder.
        File.WriteAllText(Path.Combine(Data, Player.LocalFilePath), "not a save");
    }

    private string Data => Path.Combine(root, Name);

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void The_damaged_save_notice_shows_the_letters_the_font_lacks_by_their_codes()
    {
        using var game = new GameHarness(dataDir: Data);
        game.Platform.HeadlessRenderer.UseFontMetrics = true;
        game.WaitForState<MenuState>();
        var notice = game.Controller.UIManager.MenuView.ConfirmationPanel;
        game.StepUntil(() => notice.IsVisible, 60, "the notice");

        // The folder's line, whole: the notice shortens only what is wider than the panel.
        var folderLine = Assert.Single(notice.Content.Split('\n'), l => l.Contains("Żółw", StringComparison.Ordinal));
        Assert.EndsWith(@"\u65E5\u672C-\U0001F980-Żółw" + Path.DirectorySeparatorChar, folderLine, StringComparison.Ordinal);

        // What the font has is drawn as it is; nothing else of the notice is a letter outside the atlas.
        var font = game.Engine.Ui.DefaultFont!;
        Assert.All("Żółw", c => Assert.True(font.Has(c), $"'{c}' is not in the atlas"));
        Assert.All(notice.Content.EnumerateRunes(), r => Assert.True(r.Value < 32 || font.Has(r.Value), $"U+{r.Value:X4} is not in the atlas"));
        Assert.Equal(1, game.Controller.DataManager.Notices.DamagedSaves);
        Assert.Single(Directory.GetFiles(Data, Player.LocalFilePath + ".damaged-*"));
    }

    [Fact]
    public void The_executable_starts_headless_in_such_a_folder()
    {
        var report = Path.Combine(root, "report.json");
        var (code, _, stderr) = DesktopProcess.Run("--headless", "--frames", "30", "--data-dir", Data, "--assets", GameHarness.RepoAssets, "--report", report);

        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.DoesNotContain("Start-up failed", stderr);
        Assert.Equal(1, JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("damagedSaves").GetInt32());
    }

    [SkippableFact]
    public void The_executable_opens_its_window_in_such_a_folder()
    {
        Skip.If(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !RaylibPlatform.IsDisplayAvailable(),
            "No display here: the window test runs under a display (CI uses xvfb-run -a).");

        var shot = Path.Combine(root, "notice.png");
        var (code, stdout, stderr) = DesktopProcess.Run("--frames", "60", "--screenshot", shot, "--data-dir", Data, "--assets", GameHarness.RepoAssets);

        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.True(File.Exists(shot));
        Assert.Single(Directory.GetFiles(Data, Player.LocalFilePath + ".damaged-*"));
    }
}
