/*
 * Checks that failed writes of settings and of the log leave the program running, are reported as
 * one error and show in the folder's health flags. The constructor puts a plain file named
 * "blocker" where a folder is needed and collects every log line in a list, which the tests count
 * by level. Blocked returns a data folder beneath that file, so writes there fail until the file
 * is deleted. Settings tests go through KeyValueStore; log tests call OpenFile on the shared log.
 */
using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Tests.Hardening;

/// <summary>
/// A data folder that cannot be written. Root ignores permission bits, so the folder is made unwritable
/// the way any user can: a plain file stands where a folder of the path should be.
/// </summary>
public sealed class UnwritableDataFolderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-unwritable-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Text)> lines = new();
    private readonly EngineLog log = new() { WriteToConsole = false };

    public UnwritableDataFolderTests()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Blocker, "not a folder");
        log.Written += (level, text) => lines.Add((level, text));
    }

    private string Blocker => Path.Combine(dir, "blocker");

    /// <summary>
    /// Making the DataFolder must not throw by itself; the trouble is meant to appear only when
    /// something is written.
    /// </summary>
    private DataFolder Blocked() => new(Path.Combine(Blocker, "data"));

    private int ErrorCount => lines.Count(l => l.Level == LogLevel.Error);

    [Fact]
    public void Settings_keep_their_values_in_memory_and_log_one_error_however_often_they_change()
    {
        var data = Blocked();
        data.Health.Log = log;
        var changes = new List<StoredFile>();
        data.Health.Changed += changes.Add;
        var store = new KeyValueStore(data.Combine(KeyValueStore.DefaultFileName), log, data.Health);

        // Each of the 20 writes fails, yet one error and one Changed call are expected: the report
        // follows the change from good to failed, not each failure.
        for (var i = 0; i < 20; i++)
            store.SetInt("Sound", i);

        Assert.Equal(19, store.GetInt("Sound"));
        Assert.False(store.LastWriteSucceeded);
        Assert.True(data.Health.SettingsNotSaved);
        Assert.False(data.Health.ProgressNotSaved);
        Assert.Equal(1, ErrorCount);
        Assert.Contains("settings.kv", lines.Single(l => l.Level == LogLevel.Error).Text);
        Assert.Equal([StoredFile.Settings], changes);
    }

    [Fact]
    public void A_folder_that_becomes_writable_again_clears_the_note_and_is_said_once()
    {
        var data = Blocked();
        data.Health.Log = log;
        var store = new KeyValueStore(data.Combine(KeyValueStore.DefaultFileName), log, data.Health);
        store.SetInt("Sound", 1);
        Assert.True(data.Health.SettingsNotSaved);

        // With the plain file gone, the path can be created. The same store must try the disk
        // again on its next set and not give up after the first failure.
        File.Delete(Blocker);
        store.SetInt("Sound", 2);

        Assert.False(data.Health.AnyFailure);
        // A second store has only the disk to read from, so the 2 proves that the write arrived
        // and was not just kept in memory.
        Assert.Equal(2, new KeyValueStore(data.Combine(KeyValueStore.DefaultFileName), log).GetInt("Sound"));
        Assert.Single(lines, l => l.Level == LogLevel.Message && l.Text.Contains("saved again", StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_without_a_folder_health_still_logs_its_failure_once()
    {
        // With no health passed in, the store supplies one of its own, which holds the failed
        // state that keeps the second set from logging again.
        var store = new KeyValueStore(Path.Combine(Blocker, "settings.kv"), log);

        store.SetInt("A", 1);
        store.SetInt("B", 2);

        Assert.True(store.Health.SettingsNotSaved);
        Assert.Equal(1, ErrorCount);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_one_error_and_the_log_goes_on()
    {
        var data = Blocked();
        // This is the only link between the two objects: OpenFile gets nothing but a path, so
        // LogNotWritten can become true only through it.
        data.Health.Log = log;

        log.OpenFile(data.Combine("quorvex.log"));
        log.Message("still here");

        Assert.NotNull(log.FileError);
        Assert.Null(log.FilePath);
        Assert.True(data.Health.LogNotWritten);
        Assert.Equal(1, ErrorCount);
        Assert.Contains(lines, l => l.Text == "still here");
    }

    [Fact]
    public void A_log_file_that_stops_taking_lines_is_said_once_and_dropped()
    {
        // On other systems the test returns early and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux())
            return;

        // The full device takes the open and refuses every write, like a disk that filled up.
        log.OpenFile("/dev/full");
        Assert.Null(log.FileError);
        for (var i = 0; i < 5; i++)
            log.Message("line " + i);

        Assert.NotNull(log.FileError);
        Assert.Equal(1, ErrorCount);
        // The five messages still reach the listeners after the file is dropped, and the single
        // error is the report about the file itself.
        Assert.Equal(5, lines.Count(l => l.Level == LogLevel.Message));
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }
}
