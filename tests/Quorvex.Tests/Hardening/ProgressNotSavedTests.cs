/*
 * Checks how a failed profile save is reported and how that state ends. A plain file stands where
 * the parent of the data folder should be, so each save fails until a test deletes it. Saves go
 * through Player to a DataFolder whose Health keeps the failure flag, while the shared log feeds
 * the lines list that the asserts read.
 */
using Quorvex.Engine;
using Quorvex.Engine.Storage;
using Quorvex.Items;
using Quorvex.Tests.Items;

namespace Quorvex.Tests.Hardening;

/// <summary>A profile saved into a folder that cannot be written: the game goes on and the folder says so.</summary>
public sealed class ProgressNotSavedTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-progress-" + Guid.NewGuid().ToString("N"));
    private readonly ItemFixture items = new();
    private readonly List<(LogLevel Level, string Text)> lines = new();
    private readonly EngineLog log = new() { WriteToConsole = false };

    public ProgressNotSavedTests()
    {
        Directory.CreateDirectory(dir);

        // Root ignores permission bits; a file where the folder should be stops anyone.
        File.WriteAllText(Blocker, "not a folder");
        log.Written += (level, text) => lines.Add((level, text));
    }

    private string Blocker => Path.Combine(dir, "blocker");

    /// <summary>
    /// The record changes between the two saves, and both must fail, yet only one error may reach
    /// the log: repeated failures stay quiet after the first.
    /// </summary>
    [Fact]
    public void Failed_saves_return_false_note_progress_not_saved_and_log_one_error()
    {
        var data = new DataFolder(Path.Combine(Blocker, "data")) { Health = { Log = log } };
        var player = Player.CreatePlayer(items.Catalog);

        Assert.False(player.Save(data));
        player.UpdateRecordIfBeaten(50f);
        Assert.False(player.Save(data));

        Assert.True(data.Health.ProgressNotSaved);
        var error = Assert.Single(lines, l => l.Level == LogLevel.Error);
        Assert.Contains(Player.LocalFilePath, error.Text);
    }

    [Fact]
    public void The_next_save_that_works_clears_the_note_and_the_profile_loads()
    {
        var data = new DataFolder(Path.Combine(Blocker, "data")) { Health = { Log = log } };
        var player = Player.CreatePlayer(items.Catalog);
        player.UpdateRecordIfBeaten(77f);
        Assert.False(player.Save(data));

        // With the blocking file gone, the path below it can be created, so the same DataFolder
        // object must recover without being rebuilt.
        File.Delete(Blocker);

        Assert.True(player.Save(data));
        Assert.False(data.Health.ProgressNotSaved);
        var loaded = Player.LoadOrCreatePlayer(data, items.Catalog, new Quorvex.Persistent.SaveNotices(), log);
        Assert.Equal(77f, loaded.Record);
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }
}
