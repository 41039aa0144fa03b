namespace Quorvex.Engine.Storage;

/// <summary>The per-application persistent data folder.</summary>
public sealed class DataFolder
{
    public DataFolder(string path, string lockFileName = "data.lock")
    {
        Path = System.IO.Path.GetFullPath(path);
        LockFileName = lockFileName;
    }

    public string Path { get; }

    /// <summary>The file whose lock keeps the folder to one process.</summary>
    public string LockFileName { get; }

    /// <summary>How the game's files in this folder are replaced; tests give one that fails on cue.</summary>
    public AtomicFile Writer { get; set; } = AtomicFile.Plain;

    /// <summary>Which of its files could not be written in this process.</summary>
    public StorageHealth Health { get; } = new();

    /// <summary>
    /// --data-dir wins, then the game's environment variable, then the platform's local application data
    /// ($XDG_DATA_HOME or ~/.local/share on Linux) with the game's folder name under it.
    /// </summary>
    public static DataFolder Resolve(string? commandLine, DataFolderNames names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (!string.IsNullOrWhiteSpace(commandLine))
            return new DataFolder(commandLine, names.LockFileName);
        var env = Environment.GetEnvironmentVariable(names.EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
            return new DataFolder(env, names.LockFileName);
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return new DataFolder(System.IO.Path.Combine(root, names.ApplicationName), names.LockFileName);
    }

    public string Combine(string fileName) => System.IO.Path.Combine(Path, fileName);

    private readonly Dictionary<string, byte[]> held = new(StringComparer.Ordinal);

    /// <summary>Keeps what would have been written to a file that must not be written in this process.</summary>
    public void Hold(string fileName, byte[] bytes) => held[fileName] = bytes;

    /// <summary>What <see cref="Hold"/> kept for the file, if anything.</summary>
    public bool TryGetHeld(string fileName, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out byte[]? bytes) =>
        held.TryGetValue(fileName, out bytes);

    /// <summary>The folder's lock, when this process holds it.</summary>
    public DataFolderLock? Lock { get; private set; }

    /// <summary>True when this process holds the folder's lock (no other copy of the game uses the folder).</summary>
    public bool IsLocked => Lock is not null;

    /// <summary>Takes the folder's lock for the rest of the process; see <see cref="DataFolderLock"/>.</summary>
    public LockOutcome TryLock(out string problem)
    {
        if (Lock is not null)
        {
            problem = "";
            return LockOutcome.Taken;
        }

        var outcome = DataFolderLock.TryTake(this, out var taken, out problem);
        Lock = taken;
        return outcome;
    }

    /// <summary>Gives the lock back (the end of the process does it too).</summary>
    public void ReleaseLock()
    {
        Lock?.Dispose();
        Lock = null;
    }

    /// <summary>
    /// Removes temporary files that an interrupted write of one of the named files left behind
    /// (<see cref="AtomicFile"/>'s naming). Only call it holding the lock: another process's write may be in flight otherwise.
    /// </summary>
    public int RemoveLeftoverTemporaryFiles(IReadOnlyList<string> fileNames)
    {
        var removed = RemoveLeftoverTemporaryFiles(Path, fileNames);

        // A file that is a link is written in its target's folder, so an interrupted write left its file there.
        foreach (var fileName in fileNames)
        {
            string target;
            try
            {
                target = AtomicFile.FollowLinks(Combine(fileName));
            }
            catch (IOException)
            {
                continue;
            }

            var folder = System.IO.Path.GetDirectoryName(target)!;
            if (!string.Equals(folder, Path, StringComparison.Ordinal))
                removed += RemoveLeftoverTemporaryFiles(folder, [System.IO.Path.GetFileName(target)]);
        }

        return removed;
    }

    private static int RemoveLeftoverTemporaryFiles(string folder, IReadOnlyList<string> fileNames)
    {
        var removed = 0;
        string[] entries;
        try
        {
            entries = Directory.GetFiles(folder, ".*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }

        foreach (var entry in entries)
        {
            var name = System.IO.Path.GetFileName(entry);
            if (!IsTemporaryOfAny(name, fileNames) || FileKinds.Of(entry) != FileKind.Regular)
                continue;
            try
            {
                File.Delete(entry);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the next start; it is never read.
            }
        }

        return removed;
    }

    private static bool IsTemporaryOfAny(string name, IReadOnlyList<string> fileNames)
    {
        foreach (var fileName in fileNames)
        {
            if (AtomicFile.IsTemporaryName(name, fileName))
                return true;
        }

        return false;
    }

    public bool Exists(string fileName) => File.Exists(Combine(fileName));

    /// <summary>Creates the folder if needed; false when it cannot be created.</summary>
    public bool Ensure()
    {
        try
        {
            Directory.CreateDirectory(Path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
