using Quorvex.Items;
using Quorvex.Menu;
using Quorvex.Persistent;
using Quorvex.Tests.Game;

namespace Quorvex.Tests.Persistent;

/// <summary>
/// A damaged save that cannot be renamed aside: the player is told once that it stays where it is and that
/// the next save replaces it, and it does.
/// </summary>
public sealed class UnmovableDamagedSaveTests : IDisposable
{
    // Linux refuses any path of 4096 bytes or more. The kept name is 29 characters longer than the save's,
    // and the save's temporary file at most 14, so a folder this long reads and writes the save but cannot
    // rename it aside, as a folder without the right to rename would (root may rename anywhere).
    private const int PathLimit = 4096;
    private static readonly int FolderLength = PathLimit - 1 - Player.LocalFilePath.Length - 20;

    private readonly string root = Path.Combine(Path.GetTempPath(), "qx-unmovable-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    private string LongFolder()
    {
        var dir = root;
        while (FolderLength - dir.Length >= 2)
            dir = Path.Combine(dir, new string('d', Math.Min(200, FolderLength - dir.Length - 1)));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [SkippableFact]
    public void A_damaged_save_that_cannot_be_moved_is_told_as_staying_and_the_next_save_replaces_it()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Needs Linux's path length limit to make a rename fail for the root user too.");
        var dir = LongFolder();
        var savePath = Path.Combine(dir, Player.LocalFilePath);
        var damaged = "not a profile at all"u8.ToArray();
        File.WriteAllBytes(savePath, damaged);
        Assert.True(savePath.Length + ProfileFile.DamagedSuffix.Length + 20 >= PathLimit);

        using var game = PauseRun.NewGame(dataDir: dir);
        game.WaitForState<MenuState>();
        var notice = game.Controller.UIManager.MenuView.ConfirmationPanel;
        game.StepUntil(() => notice.IsVisible, 60, "the notice");
        Assert.StartsWith("Your saved game could not be read and could not be moved aside. It is still at", notice.Content, StringComparison.Ordinal);
        Assert.EndsWith("will be replaced by the next save.", notice.Content, StringComparison.Ordinal);
        Assert.Contains(Player.LocalFilePath, notice.Content.Split('\n'));
        Assert.False(notice.ConfirmButtonVisible);
        Assert.Equal(1, PauseRun.SoundsNamed(game, "Popup"));
        Assert.Equal(1, game.Controller.DataManager.Notices.DamagedSaves);
        Assert.Contains(game.Problems, p => p.StartsWith("Error: The unreadable save file " + savePath + " could not be set aside: ", StringComparison.Ordinal));

        // Left exactly as it was, and nothing beside it, while the new profile is played.
        Assert.Equal(damaged, File.ReadAllBytes(savePath));
        Assert.Equal([Player.LocalFilePath], Directory.GetFiles(dir, "QX2*").Select(Path.GetFileName));
        var menu = (MenuState)game.Controller.CurrentState!;
        Assert.Equal(3, menu.Player!.CurrentInventorySize);

        game.ClickButton(notice.CancelButton);
        game.Step();
        Assert.False(notice.IsVisible, "one notice only");
        var run = PauseRun.Start(game);
        var amber = game.Controller.DataManager.CrystalProvider.FindAsset("amber")!;
        run.loot.crystals.Add(amber, 7);
        game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
        game.ClickButton(game.Controller.UIManager.GameView.PausePanel.MenuButton);
        game.WaitForState<MenuState>();
        game.Step(5);

        // The run's end read the damaged file once more before its save replaced it: not told again.
        Assert.False(notice.IsVisible, "the damaged save was told about once");
        Assert.Equal(1, game.Controller.DataManager.Notices.DamagedSaves);

        var notices = new SaveNotices();
        var saved = Player.LoadOrCreatePlayer(game.Engine.Data, game.Controller.DataManager.Catalog, notices, game.Log);
        Assert.Equal(0, notices.DamagedSaves);
        Assert.Equal(7, saved.Crystals[amber]);
        Assert.Equal(0, game.Log.Exceptions);
    }
}
