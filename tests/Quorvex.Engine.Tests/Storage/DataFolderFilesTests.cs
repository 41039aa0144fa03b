/*
 * Exercises the storage classes against a real temporary folder holding locked files, links, FIFOs
 * and leftover temporary names. The constructor makes the folder and Dispose closes the log and
 * deletes it. Helpers build paths, create FIFOs through the system tool and bound calls that could
 * block for ever. Tests that need FIFOs or links skip themselves on Windows before touching
 * either.
 */
using System.Diagnostics;
using System.Text;
using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Tests.Storage;

/// <summary>
/// The data folder at its edges: a lock per folder, files that another program holds, names that are not
/// regular files, outputs written through links and pipes, temporary files left by interrupted writes.
/// </summary>
public sealed class DataFolderFilesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-folder-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog log = new() { WriteToConsole = false };

    public DataFolderFilesTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private string In(string name) => Path.Combine(dir, name);

    private static void MakeFifo(string path)
    {
        // The FIFO comes from the mkfifo command, so callers must have skipped Windows first. The
        // exit code is asserted because a failed command would otherwise leave the path missing
        // and the test checking the wrong case.
        using var mk = Process.Start("mkfifo", [path])!;
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
    }

    // Only a guard against a hang being reported as a pass; not a timing check.
    private static T WithinGuard<T>(Func<T> action) => Task.Run(action).WaitAsync(TimeSpan.FromMinutes(2)).GetAwaiter().GetResult();

    [SkippableFact]
    public void The_kind_of_a_path_is_told_without_opening_it()
    {
        Skip.If(OperatingSystem.IsWindows(), "Fifos and symbolic links behave this way only on Unix-like systems.");
        File.WriteAllText(In("regular"), "x");
        Directory.CreateDirectory(In("folder"));
        MakeFifo(In("fifo"));
        File.CreateSymbolicLink(In("link"), In("regular"));

        Assert.Equal(FileKind.Regular, FileKinds.Of(In("regular")));
        // A link is reported as the kind of its target, not as a kind of its own.
        Assert.Equal(FileKind.Regular, FileKinds.Of(In("link")));
        Assert.Equal(FileKind.Directory, FileKinds.Of(In("folder")));
        // Opening a FIFO for reading normally blocks until a writer appears, and this one has no
        // writer. An implementation that opened the path would hang here, so the call runs under
        // the guard.
        Assert.Equal(FileKind.Special, WithinGuard(() => FileKinds.Of(In("fifo"))));
        Assert.Equal(FileKind.Special, FileKinds.Of("/dev/null"));
        Assert.Equal(FileKind.Missing, FileKinds.Of(In("nothing")));
    }

    [SkippableFact]
    public void A_fifo_or_a_folder_at_a_file_name_is_unreadable_at_once_and_not_damage()
    {
        Skip.If(OperatingSystem.IsWindows(), "Fifos and symbolic links behave this way only on Unix-like systems.");
        MakeFifo(In("fifo"));
        Directory.CreateDirectory(In("folder"));
        foreach (var name in new[] { "fifo", "folder" })
        {
            // Tuple items are evaluated left to right, so TryRead has already assigned why when
            // the second item reads it.
            var outcome = WithinGuard(() => (StoredFileReader.TryRead(In(name), 1000, out _, out _, out var why), why));
            Assert.Equal((ReadOutcome.Unreadable, UnreadableReason.NotAFile), outcome);
        }

        // A name with nothing behind it is Missing, kept apart from Unreadable, so callers can
        // tell a first start from a file they must not replace.
        Assert.Equal(ReadOutcome.Missing, StoredFileReader.TryRead(In("none"), 1000, out _, out _));
    }

    [Fact]
    public void A_settings_file_another_program_holds_gives_defaults_and_is_never_written_over()
    {
        var path = In(KeyValueStore.DefaultFileName);
        File.WriteAllText(path, "# Quorvex settings\nQX_PlayMusicKey=0\n");
        // The exact bytes are kept so that the later comparison notices any rewrite, even one that
        // stores the same settings.
        var before = File.ReadAllBytes(path);
        var health = new StorageHealth { Log = log };
        KeyValueStore store;
        // FileShare.None makes the store's own attempt to open the file fail. The handle is closed
        // as soon as the constructor returns, so everything below runs with the file free again.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            store = new KeyValueStore(path, log, health);

        // The file holds 0 and the caller's default is 1, so getting 1 shows that the stored value
        // was not read.
        Assert.Equal(1, store.GetInt("QX_PlayMusicKey", 1));
        Assert.True(health.IsProtected(StoredFile.Settings));
        Assert.Equal(UnreadableReason.Locked, health.UnreadableReason(StoredFile.Settings));
        Assert.True(health.SettingsNotSaved);

        // The lock is gone, but in this process the file is still left alone; the change lives in memory.
        store.SetInt("QX_PlaySoundsKey", 0);
        // The default passed is 1, so 0 can only be the value just set, held in memory although
        // the write was refused.
        Assert.Equal(0, store.GetInt("QX_PlaySoundsKey", 1));
        Assert.False(store.LastWriteSucceeded);
        Assert.Equal(before, File.ReadAllBytes(path));
        // A new store, not given the protected health object, reads the stored 0. The protection
        // lies in the running store's state and leaves no mark on the file.
        Assert.Equal(0, new KeyValueStore(path, log).GetInt("QX_PlayMusicKey", 1));
    }

    [Fact]
    public void The_game_names_its_folder_variable_and_lock_file()
    {
        // A variable no other test reads: the environment is the whole process's.
        var names = new DataFolderNames("SomeGame", "QX_TEST_DATA_" + Guid.NewGuid().ToString("N"), "somegame.lock");
        Directory.CreateDirectory(dir);

        // Resolve tries the explicit path first, then the environment variable, then a folder with
        // the game's name. This line and the next run while the variable is unset, which covers
        // the first and last choices.
        Assert.Equal(Path.GetFullPath(In("cli")), DataFolder.Resolve(In("cli"), names).Path);
        Assert.Equal("SomeGame", Path.GetFileName(DataFolder.Resolve(null, names).Path));
        Environment.SetEnvironmentVariable(names.EnvironmentVariable, In("env"));
        try
        {
            Assert.Equal(Path.GetFullPath(In("env")), DataFolder.Resolve(null, names).Path);
            // With both set, the explicit path still wins over the variable.
            Assert.Equal(Path.GetFullPath(In("cli")), DataFolder.Resolve(In("cli"), names).Path);
        }
        finally
        {
            // Passing null removes the variable again, even when an assertion above fails, because
            // it would otherwise outlive the test in this process.
            Environment.SetEnvironmentVariable(names.EnvironmentVariable, null);
        }

        var folder = DataFolder.Resolve(dir, names);
        Assert.Equal(LockOutcome.Taken, folder.TryLock(out _));
        // The lock is a file inside the folder, under the name the game supplied.
        Assert.True(File.Exists(In("somegame.lock")));
        folder.ReleaseLock();
    }

    [Fact]
    public void One_lock_per_folder_until_it_is_given_back()
    {
        var first = new DataFolder(dir);
        // Two objects for the same folder in one process stand in for two running games, so the
        // lock must belong to the object that took it and not to the process.
        var second = new DataFolder(dir);
        Assert.Equal(LockOutcome.Taken, first.TryLock(out _));
        Assert.Equal(LockOutcome.HeldElsewhere, second.TryLock(out var problem));
        // A refused lock comes with a text saying what went wrong.
        Assert.NotEmpty(problem);
        Assert.True(first.IsLocked);
        Assert.False(second.IsLocked);

        first.ReleaseLock();
        Assert.Equal(LockOutcome.Taken, second.TryLock(out _));
        second.ReleaseLock();
        // A folder that does not exist gives Unavailable, which is neither an exception nor the
        // answer for a lock someone else holds.
        Assert.Equal(LockOutcome.Unavailable, new DataFolder(In("no/such/folder")).TryLock(out _));
    }

    /// <summary>
    /// A leftover is a dot, a known file name, a dot, at least one digit and ".tmp", with nothing
    /// after it. So ".settings.kv.9.tmp" is removed, while ".settings.kv..tmp" has no digits,
    /// ".settings.kv.12a.tmp" has a letter among them, and ".notes.txt.5.tmp" belongs to a file not
    /// on the known list. Loosening the pattern would risk deleting a player's own files.
    /// </summary>
    [Theory]
    [InlineData(".QX2Player.qxsave.123.tmp", true)]
    [InlineData(".settings.kv.9.tmp", true)]
    [InlineData(".settings.kv..tmp", false)]
    [InlineData(".settings.kv.12a.tmp", false)]
    [InlineData("QX2Player.qxsave.123.tmp", false)]
    [InlineData(".notes.txt.5.tmp", false)]
    [InlineData(".QX2Player.qxsave.123.tmp.bak", false)]
    public void Temporary_names_are_told_apart(string name, bool leftover)
    {
        var known = new[] { "QX2Player.qxsave", KeyValueStore.DefaultFileName };
        File.WriteAllText(In(name), "x");
        // The real save sits beside each candidate, so a sweep that matched too much would be
        // caught deleting it.
        File.WriteAllText(In("QX2Player.qxsave"), "keep");
        var removed = new DataFolder(dir).RemoveLeftoverTemporaryFiles(known);
        Assert.Equal(leftover ? 1 : 0, removed);
        Assert.Equal(!leftover, File.Exists(In(name)));
        Assert.True(File.Exists(In("QX2Player.qxsave")));
        // The name test must agree with what the sweep removed, for at least one of the known
        // names.
        Assert.Equal(leftover, known.Any(k => AtomicFile.IsTemporaryName(name, k)));
    }

    [SkippableFact]
    public async Task Outputs_go_through_links_to_their_targets_and_into_pipes_as_streams()
    {
        Skip.If(OperatingSystem.IsWindows(), "Fifos and symbolic links behave this way only on Unix-like systems.");
        var bytes = Encoding.UTF8.GetBytes("{\"frames\": 1}\n");

        // A link to a file elsewhere: the link stays a link, the target gets the content.
        Directory.CreateDirectory(In("elsewhere"));
        File.WriteAllText(In("elsewhere/report.json"), "old");
        File.CreateSymbolicLink(In("link.json"), In("elsewhere/report.json"));
        OutputFile.WriteAllBytes(In("link.json"), bytes);
        // LinkTarget is null for anything that is not a link, so this fails if the write replaced
        // the link itself with a regular file.
        Assert.NotNull(new FileInfo(In("link.json")).LinkTarget);
        Assert.Equal(bytes, File.ReadAllBytes(In("elsewhere/report.json")));

        // A link whose target does not exist yet: the target is made.
        File.CreateSymbolicLink(In("dangling.json"), In("elsewhere/new.json"));
        OutputFile.WriteAllBytes(In("dangling.json"), bytes);
        Assert.NotNull(new FileInfo(In("dangling.json")).LinkTarget);
        Assert.Equal(bytes, File.ReadAllBytes(In("elsewhere/new.json")));

        // A FIFO: a reader on the other end gets the stream; it stays a FIFO.
        MakeFifo(In("pipe"));
        // Each end of a FIFO normally waits for the other to open, so reader and writer need
        // separate tasks. Run one after the other on a single thread, the first would block for
        // ever.
        var reader = Task.Run(() => File.ReadAllBytes(In("pipe")));
        await Task.Run(() => OutputFile.WriteAllBytes(In("pipe"), bytes)).WaitAsync(TimeSpan.FromMinutes(2));
        Assert.Equal(bytes, await reader.WaitAsync(TimeSpan.FromMinutes(2)));
        Assert.Equal(FileKind.Special, FileKinds.Of(In("pipe")));

        // A device stays a device.
        OutputFile.WriteAllBytes("/dev/null", bytes);
        Assert.Equal(FileKind.Special, FileKinds.Of("/dev/null"));

        // A regular file is replaced; a folder is refused.
        OutputFile.WriteAllBytes(In("plain.json"), bytes);
        Assert.Equal(bytes, File.ReadAllBytes(In("plain.json")));
        // The folder is named directly here, and the write must fail instead of replacing it or
        // writing inside it.
        Assert.Throws<IOException>(() => OutputFile.WriteAllBytes(In("elsewhere"), bytes));
        // Subfolders are searched too, since a temporary file for a linked output could lie beside
        // the target in "elsewhere".
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
    }
}
