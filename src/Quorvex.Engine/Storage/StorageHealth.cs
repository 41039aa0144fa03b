namespace Quorvex.Engine.Storage;

/// <summary>
/// Which files of the data folder could not be written. A failed write never stops the game: it is
/// logged once per file and noted here, so the menu can tell the player that progress is not being saved.
/// A later write that succeeds clears the note.
/// </summary>
public sealed class StorageHealth
{
    private const int FileCount = 2;

    private readonly bool[] failing = new bool[FileCount];
    private readonly bool[] logged = new bool[FileCount];
    private readonly string?[] unreadable = new string?[FileCount];
    private readonly UnreadableReason[] unreadableReason = new UnreadableReason[FileCount];
    private readonly string?[] unreadablePath = new string?[FileCount];

    /// <summary>Where the first failure of each file is logged; the engine sets it to its log.</summary>
    public EngineLog? Log { get; set; }

    /// <summary>The last save of the profile failed, or the save could not be read: what the player earns now is lost at exit.</summary>
    public bool ProgressNotSaved => failing[(int)StoredFile.Progress] || unreadable[(int)StoredFile.Progress] is not null;

    /// <summary>The last change of a setting could not be written, or the file could not be read; it holds until the game closes.</summary>
    public bool SettingsNotSaved => failing[(int)StoredFile.Settings] || unreadable[(int)StoredFile.Settings] is not null;

    /// <summary>The log file could not be opened or stopped taking lines (the log reports that itself).</summary>
    public bool LogNotWritten => Log?.FileError is not null;

    public bool AnyFailure => ProgressNotSaved || SettingsNotSaved || LogNotWritten;

    /// <summary>Raised when a file starts or stops failing (not on every write).</summary>
    public event Action<StoredFile>? Changed;

    public bool IsFailing(StoredFile file) => failing[(int)file];

    /// <summary>
    /// The file exists but could not be opened or read. It may hold the player's only copy, so it is never
    /// written over in this process: the game keeps what it would have written in memory instead.
    /// </summary>
    public bool IsProtected(StoredFile file) => unreadable[(int)file] is not null;

    /// <summary>What the system said when the file could not be read, or null.</summary>
    public string? UnreadableProblem(StoredFile file) => unreadable[(int)file];

    /// <summary>Why the file could not be read (meaningful while <see cref="IsProtected"/>).</summary>
    public UnreadableReason UnreadableReason(StoredFile file) => unreadableReason[(int)file];

    /// <summary>Where the unreadable file is (meaningful while <see cref="IsProtected"/>).</summary>
    public string UnreadablePath(StoredFile file) => unreadablePath[(int)file] ?? "";

    /// <summary>The file could not be opened or read (not damage: its bytes were never seen); logged once.</summary>
    public void ReportUnreadable(StoredFile file, string path, string problem, UnreadableReason reason)
    {
        var i = (int)file;
        if (unreadable[i] is not null)
            return;
        unreadable[i] = problem;
        unreadableReason[i] = reason;
        unreadablePath[i] = path;
        Log?.Error($"{Describe(file)} file {path} cannot be read ({problem}); it is left untouched and nothing is written over it until the game restarts.");
        Changed?.Invoke(file);
    }

    /// <summary>A write of the file failed; the first failure of each file is logged as an error.</summary>
    public void ReportFailure(StoredFile file, string path, Exception problem)
    {
        var i = (int)file;
        if (!logged[i])
        {
            logged[i] = true;
            Log?.Error($"{Describe(file)} cannot be saved to {path}: {problem.Message}");
        }

        if (failing[i])
            return;
        failing[i] = true;
        Changed?.Invoke(file);
    }

    /// <summary>A write of the file succeeded.</summary>
    public void ReportSuccess(StoredFile file)
    {
        var i = (int)file;
        if (!failing[i])
            return;
        failing[i] = false;
        Log?.Message($"{Describe(file)} can be saved again.");
        Changed?.Invoke(file);
    }

    private static string Describe(StoredFile file) => file == StoredFile.Settings ? "Settings" : "Progress";
}
