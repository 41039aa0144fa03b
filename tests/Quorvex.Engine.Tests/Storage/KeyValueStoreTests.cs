/*
 * Tests the key=value settings file through KeyValueStore and the failure notices of
 * StorageHealth. Most tests write with one store, then open a second on the same path, so they
 * compare what reached the disk and not what the first holds in memory. Damaged input is written
 * directly to the file before a store opens it, and the log's warning and error counts show how
 * often the user is told. The last test drives StorageHealth alone.
 */
using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-kv-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by the stores within a test, so its counts add up over reopened stores as well.
    /// </summary>
    private readonly EngineLog log = new() { WriteToConsole = false };

    public KeyValueStoreTests() => Directory.CreateDirectory(dir);

    private string FilePath => Path.Combine(dir, KeyValueStore.DefaultFileName);

    [Fact]
    public void Values_survive_a_restart_and_deleted_keys_stay_deleted()
    {
        var store = new KeyValueStore(FilePath, log);
        store.SetInt("Sound", 1);
        store.SetInt("Language", -3);
        store.SetInt("Best.Depth", int.MaxValue);
        store.SetInt("Gone", 7);
        store.DeleteKey("Gone");

        // The first store is neither closed nor flushed: each change has to be on disk when its
        // call returns.
        var reopened = new KeyValueStore(FilePath, log);

        Assert.Equal(1, reopened.GetInt("Sound"));
        Assert.Equal(-3, reopened.GetInt("Language"));
        Assert.Equal(int.MaxValue, reopened.GetInt("Best.Depth"));
        Assert.False(reopened.HasKey("Gone"));
        // A missing key gives the caller's fallback and is no reason for a warning.
        Assert.Equal(42, reopened.GetInt("Missing", 42));
        Assert.Equal(0, log.Warnings);
    }

    [Theory]
    [InlineData("Language=twelve", 3)]
    [InlineData("no equals sign here", 3)]
    [InlineData("=5", 3)]
    [InlineData("Tips=99999999999999", 3)]
    [InlineData("Music=1\nTips=\nLanguage=one", 4, 5)]
    public void A_damaged_line_is_skipped_with_a_warning_naming_it_and_the_other_settings_are_kept(string damaged, params int[] badLines)
    {
        File.WriteAllText(FilePath, "# Quorvex settings\nSound=1\n" + damaged + "\nFullscreen=1\n");
        var warnings = new List<string>();
        // Subscribed before the store is made, so that warnings raised while it loads are caught.
        log.Written += (level, text) =>
        {
            if (level == LogLevel.Warning)
                warnings.Add(text);
        };

        var store = new KeyValueStore(FilePath, log);

        // The fallback 5 differs from the stored 1, so a lost setting cannot pass for a kept one.
        Assert.Equal(1, store.GetInt("Sound", 5));
        Assert.Equal(1, store.GetInt("Fullscreen", 5));
        // Only the three-line case holds a valid Music line; in the others the fallback must come
        // back.
        Assert.Equal(damaged.StartsWith("Music=1", StringComparison.Ordinal) ? 1 : 5, store.GetInt("Music", 5));
        Assert.Equal(badLines.Length, warnings.Count);
        for (var i = 0; i < badLines.Length; i++)
            Assert.StartsWith($"Settings file {FilePath}, line {badLines[i]}: ", warnings[i], StringComparison.Ordinal);

        // The next change writes the good lines back with it.
        store.SetInt("Tips", 0);
        var reopened = new KeyValueStore(FilePath, new EngineLog { WriteToConsole = false });
        Assert.Equal((1, 1, 0), (reopened.GetInt("Sound", 5), reopened.GetInt("Fullscreen", 5), reopened.GetInt("Tips", 5)));
    }

    [Fact]
    public void Several_keys_set_together_are_written_under_the_stores_own_header_and_read_back()
    {
        var path = Path.Combine(dir, "progress.kv");
        var store = new KeyValueStore(path, log, header: "# Quorvex progress");
        store.SetInts([new("met.Rock", 1), new("met.Turbo", 1), new("met.Amber", 1)]);

        // The keys were given as Rock, Turbo, Amber, and the file lists them sorted, below the
        // header passed to the constructor.
        Assert.Equal(["# Quorvex progress", "met.Amber=1", "met.Rock=1", "met.Turbo=1"], File.ReadAllLines(path));
        var reopened = new KeyValueStore(path, log);
        Assert.Equal(1, reopened.GetInt("met.Turbo"));
        // An equals sign would move the point where the line is split into key and value.
        Assert.Throws<ArgumentException>(() => store.SetInts([new("bad=key", 1)]));
    }

    [Fact]
    public void A_file_of_many_damaged_lines_names_the_first_ones_and_counts_the_rest()
    {
        File.WriteAllText(FilePath, "Sound=1\n" + string.Concat(Enumerable.Repeat("not a setting\n", 500)));
        var warnings = new List<string>();
        log.Written += (level, text) => warnings.Add(text);

        var store = new KeyValueStore(FilePath, log);

        Assert.Equal(1, store.GetInt("Sound"));
        // One warning for each line up to the limit, then a single one with the number left over.
        // With a limit of 10 that would be 11 warnings, the last counting 490.
        Assert.Equal(KeyValueStore.MaxLineWarnings + 1, warnings.Count);
        Assert.Contains(", line 2: ", warnings[0], StringComparison.Ordinal);
        Assert.EndsWith($": {500 - KeyValueStore.MaxLineWarnings} more lines that are not settings are skipped.", warnings[^1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFE, 0x00, 0xC3, 0x28, 0x3D, 0x31 })]
    [InlineData(new byte[] { 0x53, 0x6F, 0x75, 0x6E, 0x64, 0x3D, 0x31, 0x0A, 0x00, 0x00, 0x00, 0x00 })]
    public void A_file_that_is_not_text_is_set_aside_before_a_change_replaces_it(byte[] junk)
    {
        File.WriteAllBytes(FilePath, junk);

        var store = new KeyValueStore(FilePath, log);
        // The change is what replaces the unreadable file, so the copy must have been put aside by
        // the time this call returns.
        store.SetInt("Sound", 0);

        Assert.False(store.HasKey("Music"));
        Assert.Equal(1, log.Warnings);
        // Exactly one copy is expected, and its bytes must equal the junk, so the user can still
        // recover something from it.
        var kept = Assert.Single(Directory.GetFiles(dir, KeyValueStore.DefaultFileName + KeyValueStore.DamagedSuffix + "*"));
        Assert.Equal(junk, File.ReadAllBytes(kept));
        Assert.Equal(0, new KeyValueStore(FilePath, log).GetInt("Sound", 5));
        // Still one: the file written in place of the junk reads without complaint.
        Assert.Equal(1, log.Warnings);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Music=On")]
    [InlineData("=Music")]
    [InlineData("#Music")]
    [InlineData("Mu#sic")]
    [InlineData("Music\nSound")]
    [InlineData("Music\r")]
    [InlineData(" Music")]
    [InlineData("Music ")]
    public void A_key_the_file_cannot_hold_is_refused_and_the_other_settings_survive(string key)
    {
        var store = new KeyValueStore(FilePath, log);
        // A valid setting is stored first, so that there is something a bad key could destroy.
        store.SetInt("QX_PlayMusicKey", 0);

        // The refused keys are empty, start or end with white space, or contain an equals sign, a
        // hash or a line break.
        Assert.Throws<ArgumentException>(() => store.SetInt(key, 1));

        // Written as it stands, such a key would make the whole file read as damaged next time.
        var reopened = new KeyValueStore(FilePath, log);
        Assert.Equal(0, reopened.GetInt("QX_PlayMusicKey", 1));
        Assert.Equal(0, log.Warnings);
    }

    [Fact]
    public void A_failed_settings_write_is_noted_once_and_cleared_by_the_next_one_that_works()
    {
        var folder = Path.Combine(dir, "sub");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, KeyValueStore.DefaultFileName);
        var store = new KeyValueStore(path, log);
        var health = store.Health;
        var notices = new List<StoredFile>();
        // Collects each change notice, so the lists below show both how many were raised and for
        // which file.
        health.Changed += notices.Add;

        store.SetInt("QX_PlayMusicKey", 0);
        Assert.True(store.LastWriteSucceeded);
        // A first write that works is no change of state, so it adds nothing to the notices.
        Assert.False(health.AnyFailure);

        // A file where the folder should be: every write fails until it goes.
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "in the way");
        store.SetInt("QX_PlayMusicKey", 1);
        // The second failure in a row must add neither a notice nor an error to the log.
        store.SetInt("QX_PlaySoundsKey", 0);

        Assert.False(store.LastWriteSucceeded);
        Assert.True(health.SettingsNotSaved);
        Assert.False(health.ProgressNotSaved);
        Assert.True(health.AnyFailure); // the menu's "not saved" notice asks this
        Assert.Equal([StoredFile.Settings], notices);
        Assert.Equal(1, log.Errors);
        // The new value stays in memory although it could not be saved, so the running game keeps
        // using it.
        Assert.Equal(1, store.GetInt("QX_PlayMusicKey"));

        // Nothing is left at the folder's path now, so the next write also has to create the
        // folder.
        File.Delete(folder);
        store.SetInt("QX_PlaySoundsKey", 1);
        store.SetInt("QX_ShowTipsKey", 0);

        Assert.True(store.LastWriteSucceeded);
        Assert.False(health.AnyFailure);
        // The second notice marks the recovery; the further successful write adds none.
        Assert.Equal([StoredFile.Settings, StoredFile.Settings], notices);
        Assert.Equal(1, log.Errors);
        var reopened = new KeyValueStore(path, log);
        // The music value was set while writing failed. It is on disk now because a later write
        // saves all the settings, not just the changed one.
        Assert.Equal((1, 1, 0), (reopened.GetInt("QX_PlayMusicKey"), reopened.GetInt("QX_PlaySoundsKey"), reopened.GetInt("QX_ShowTipsKey")));
    }

    [Fact]
    public void A_failing_profile_save_alone_counts_as_a_failure_and_each_file_is_told_apart()
    {
        var health = new StorageHealth { Log = log };
        var notices = new List<StoredFile>();
        health.Changed += notices.Add;

        // Success is the starting state, so reporting it raises no notice. The two failures below
        // raise one between them.
        health.ReportSuccess(StoredFile.Progress);
        health.ReportFailure(StoredFile.Progress, "QX2Player.qxsave", new IOException("disk full"));
        health.ReportFailure(StoredFile.Progress, "QX2Player.qxsave", new IOException("disk full"));

        Assert.True(health.ProgressNotSaved);
        Assert.False(health.SettingsNotSaved);
        Assert.True(health.AnyFailure);
        Assert.True(health.IsFailing(StoredFile.Progress));
        Assert.False(health.IsFailing(StoredFile.Settings));
        Assert.Equal([StoredFile.Progress], notices);

        // Success for the settings file must not clear the failure of the progress file. Only the
        // first success for progress does that and raises the second notice.
        health.ReportSuccess(StoredFile.Settings);
        health.ReportSuccess(StoredFile.Progress);
        health.ReportSuccess(StoredFile.Progress);

        Assert.False(health.AnyFailure);
        Assert.Equal([StoredFile.Progress, StoredFile.Progress], notices);
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }
}
