/*
 * Puts a save file into a state the game cannot read normally (locked, damaged, or a fifo), then
 * boots the game on that folder and follows what the player sees in the menu's confirmation panel.
 * The tests cover the text and order of the notices, what stays on disk afterwards, and whether
 * play can go on. xUnit creates a new instance for each test, so each gets its own folder from the
 * field initializer, the constructor creates it and Dispose removes it. Games and file locks are
 * held in using scopes so that they end before that removal.
 */
using Quorvex.Autoplay;
using Quorvex.Core;
using Quorvex.Engine.Storage;
using Quorvex.Game;
using Quorvex.Items;
using Quorvex.Menu;
using Quorvex.Persistent;
using Quorvex.Tests.Game;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Persistent;

/// <summary>
/// A save that another program holds, and the notices about saves, as the player meets them in the real game.
/// </summary>
public sealed class UnreadableSaveTests : IDisposable
{
    /// <summary>
    /// The Polish and Cyrillic letters are there on purpose: the path appears in the notice, and
    /// the damaged-save test checks these same letters against the font's atlas.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-Żółw-Данные-" + Guid.NewGuid().ToString("N"));

    public UnreadableSaveTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string SavePath => Path.Combine(dir, Player.LocalFilePath);

    /// <summary>
    /// Record 500 and 40 amber differ from a new profile's values, so an assertion can tell whether
    /// the file or a fresh profile was loaded.
    /// </summary>
    private static PlayerData GoodSave() => StarterProfile.Data(record: 500f, amber: 40);

    [Fact]
    public void A_save_held_by_another_program_is_left_alone_and_loads_once_it_is_free()
    {
        File.WriteAllBytes(SavePath, PlayerDataWriter.Write(GoodSave()));
        // Kept for a byte-for-byte comparison once the lock is gone.
        var bytes = File.ReadAllBytes(SavePath);
        var amberId = "amber";
        // FileShare.None makes other attempts by .NET code to open the save fail for as long as
        // this stream lives. The game inside the block is disposed before the stream, so it never
        // sees the file free.
        using (new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            using var game = PauseRun.NewGame(dataDir: dir);
            game.WaitForState<MenuState>();
            var notice = game.Controller.UIManager.MenuView.ConfirmationPanel;
            game.StepUntil(() => notice.IsVisible, 60, "the notice");
            Assert.Contains("cannot be opened", notice.Content, StringComparison.Ordinal);
            Assert.Contains("another program is using the file", notice.Content, StringComparison.Ordinal);
            Assert.Contains(Player.LocalFilePath, notice.Content.Split('\n'));
            Assert.False(notice.ConfirmButtonVisible);

            var menu = (MenuState)game.Controller.CurrentState!;
            // The file says 500, so a record of 0 shows that the game went on with a fresh
            // profile. A held save is also not counted as a damaged one.
            Assert.Equal(0f, menu.Player!.Record);
            Assert.Equal(0, game.Controller.DataManager.Notices.DamagedSaves);

            // Play on: what the run earns is kept in memory for the next menu, never written over the file.
            game.ClickButton(notice.CancelButton);
            var run = PauseRun.Start(game);
            var amber = game.Controller.DataManager.CrystalProvider.FindAsset(amberId)!;
            run.loot.crystals.Add(amber, 7);
            game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
            game.ClickButton(game.Controller.UIManager.GameView.PausePanel.MenuButton);
            game.WaitForState<MenuState>();
            // Exactly 7, not 47: the run's amber was added to the fresh profile in memory, and the
            // 40 in the locked file played no part.
            Assert.Equal(7, ((MenuState)game.Controller.CurrentState!).Player!.Crystals[amber]);
            game.Step(5);
            Assert.False(notice.IsVisible, "told once per process");
            Assert.True(game.Engine.Data.Health.ProgressNotSaved);
            Assert.Equal(0, game.Log.Exceptions);
        }

        Assert.Equal(bytes, File.ReadAllBytes(SavePath));
        // The pattern would also catch a renamed copy or a leftover temporary file whose name
        // starts like the save's.
        Assert.Equal([Player.LocalFilePath], Directory.GetFiles(dir, "QX2*").Select(Path.GetFileName));

        using var free = new GameHarness(dataDir: dir);
        free.WaitForState<MenuState>();
        var player = ((MenuState)free.Controller.CurrentState!).Player!;
        // With the lock gone the old profile returns whole: 500 and 40, without the 7 amber earned
        // while the file was held.
        Assert.Equal(500f, player.Record);
        Assert.Equal(40, player.Crystals[free.Controller.DataManager.CrystalProvider.FindAsset(amberId)!]);
        free.Step(5);
        Assert.False(free.Controller.UIManager.MenuView.ConfirmationPanel.IsVisible);
    }

    [Fact]
    public void With_the_save_and_the_settings_held_each_is_told_about_in_turn_by_its_own_name()
    {
        File.WriteAllBytes(SavePath, PlayerDataWriter.Write(GoodSave()));
        var settingsPath = Path.Combine(dir, Quorvex.Engine.Storage.KeyValueStore.DefaultFileName);
        // The settings file has to exist before it can be opened and locked below.
        File.WriteAllText(settingsPath, "QXLK=0\n");
        using (new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        using (new FileStream(settingsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            using var game = new GameHarness(dataDir: dir);
            game.WaitForState<MenuState>();
            var notice = game.Controller.UIManager.MenuView.ConfirmationPanel;
            game.StepUntil(() => notice.IsVisible, 60, "the first notice");
            Assert.StartsWith("Your saved game cannot be opened: another program is using the file.", notice.Content, StringComparison.Ordinal);
            Assert.Contains(Player.LocalFilePath, notice.Content.Split('\n'));

            game.ClickButton(notice.CancelButton);
            // Both notices use the same panel, so one step after the first is closed it must be
            // visible again with the other text.
            game.Step();
            Assert.True(notice.IsVisible, "the second notice follows the first");
            Assert.StartsWith("Your settings cannot be opened: another program is using the file.", notice.Content, StringComparison.Ordinal);
            Assert.Contains(Quorvex.Engine.Storage.KeyValueStore.DefaultFileName, notice.Content.Split('\n'));

            game.ClickButton(notice.CancelButton);
            game.Step(5);
            Assert.False(notice.IsVisible);
            Assert.Equal(0, game.Log.Exceptions);
        }
    }

    [Fact]
    public void The_damaged_save_notice_puts_the_kept_name_on_its_own_lines_within_the_panel()
    {
        File.WriteAllText(SavePath, "not a save");
        using var game = new GameHarness(dataDir: dir);
        game.WaitForState<MenuState>();
        var notice = game.Controller.UIManager.MenuView.ConfirmationPanel;
        game.StepUntil(() => notice.IsVisible, 60, "the notice");

        // Single also proves that the damaged file was set aside exactly once.
        var kept = Assert.Single(Directory.GetFiles(dir, Player.LocalFilePath + ".damaged-*"));
        var lines = notice.Content.Split('\n');
        var label = notice.ContentLabel!;
        var width = label.GameObject.RequireComponent<Engine.UI.RectTransform>().Rect.Width;
        var font = game.Engine.Ui.DefaultFont!;

        // The name, broken only at its punctuation, fills the last lines; no path line is wider than the text.
        var nameLines = lines.SkipWhile(l => !l.StartsWith("QX2Player", StringComparison.Ordinal)).TakeWhile(l => l.Length > 0).ToArray();
        // Joining the pieces without a separator must give the file name back, so wrapping may
        // neither drop nor add a character such as a hyphen.
        Assert.Equal(Path.GetFileName(kept), string.Concat(nameLines));
        // Lines without a space are taken to be pieces of a path. Each is measured with the
        // label's own font and size against the width of its rectangle.
        foreach (var line in lines.Where(l => !l.Contains(' ', StringComparison.Ordinal)))
            Assert.True(game.Engine.Renderer.MeasureText(font, line, label.FontSize).X <= width, $"\"{line}\" is wider than {width}");
        Assert.Contains(lines, l => l.StartsWith(Path.GetPathRoot(dir)!, StringComparison.Ordinal));

        // Every letter of the data folder is in the font's atlas, so none shows as "?".
        Assert.All("ŻółwДанные", c => Assert.True(font.Has(c), $"'{c}' is not in the atlas"));
    }

    [Fact]
    public void The_built_in_player_closes_a_notice_and_plays()
    {
        File.WriteAllText(SavePath, "not a save");
        using var game = new GameHarness(dataDir: dir);
        // The test itself clicks nothing after this: the attached player has to dismiss the notice
        // and start the run, or GameState is not reached.
        AutoplayPlayer.Attach(game.Game);
        game.WaitForState<MenuState>();
        game.WaitForState<GameState>();
        Assert.Equal(1, game.Controller.DataManager.Notices.DamagedSaves);
        Assert.False(game.Controller.UIManager.MenuView.ConfirmationPanel.IsVisible);
    }

    [SkippableFact]
    public void A_fifo_at_the_save_path_does_not_block_and_is_not_written_over()
    {
        Skip.If(OperatingSystem.IsWindows(), "Fifos exist only on Unix-like systems.");
        // Opening a fifo for reading normally blocks until a writer opens it, and none ever does
        // here, so a plain open by the game would hang the test.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [SavePath])!)
            mk.WaitForExit();
        using var game = PauseRun.NewGame(dataDir: dir);
        game.WaitForState<MenuState>();
        Assert.True(game.Engine.Data.Health.IsProtected(StoredFile.Progress));
        Assert.Equal(UnreadableReason.NotAFile, game.Engine.Data.Health.UnreadableReason(StoredFile.Progress));
        var notice = game.Controller.UIManager.MenuView.ConfirmationPanel;
        game.StepUntil(() => notice.IsVisible, 60, "the notice");
        Assert.Contains("not a file", notice.Content, StringComparison.Ordinal);
        game.ClickButton(notice.CancelButton);
        // A run is played and left because its end is where a save would be written to the path.
        PauseRun.Start(game);
        game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
        game.ClickButton(game.Controller.UIManager.GameView.PausePanel.MenuButton);
        game.WaitForState<MenuState>();
        // Still a special file, so the save at the run's end did not replace the fifo with a
        // regular one.
        Assert.Equal(FileKind.Special, FileKinds.Of(SavePath));
    }
}
