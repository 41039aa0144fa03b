namespace Quorvex.Persistent;

/// <summary>Notices about set-aside save files, kept until the menu shows them.</summary>
public sealed class SaveNotices
{
    private readonly List<SaveNotice> pending = [];
    private readonly HashSet<Engine.Storage.StoredFile> unreadableShown = [];
    private readonly HashSet<string> unmovedTold = new(StringComparer.Ordinal);
    private readonly HashSet<(string Path, string Mend)> mendsTold = [];

    /// <summary>Files set aside in this process, shown or not.</summary>
    public int DamagedSaves { get; private set; }

    public IReadOnlyList<SaveNotice> Pending => pending;

    public void Add(SaveNotice notice)
    {
        pending.Add(notice);
        DamagedSaves++;
    }

    /// <summary>The progress file was not text and was set aside: told like a damaged save, not counted as one.</summary>
    public void AddProgressSetAside(string path, string kept) =>
        pending.Add(new SaveNotice(path, kept, "not text", DateTime.UtcNow, IsProgressFile: true));

    /// <summary>
    /// True the first time in this process: a damaged save that could not be moved aside is told about once.
    /// Every later load finds it again until a save replaces it, as the first notice says.
    /// </summary>
    public bool TryMarkUnmovedTold(string path) => unmovedTold.Add(path);

    /// <summary>
    /// True the first time in this process: the profile is loaded on every visit of the menu and every run,
    /// and a value mended at load stays in the file until a save writes it mended, so each mend is told once.
    /// </summary>
    public bool TryMarkMendTold(string path, string mend) => mendsTold.Add((path, mend));

    /// <summary>True the first time in this process: a file that cannot be opened is told about once.</summary>
    public bool TryMarkUnreadableShown(Engine.Storage.StoredFile file) => unreadableShown.Add(file);

    /// <summary>Hands the oldest pending notice to whoever shows it.</summary>
    public bool TryTake([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SaveNotice? notice)
    {
        if (pending.Count == 0)
        {
            notice = null;
            return false;
        }

        notice = pending[0];
        pending.RemoveAt(0);
        return true;
    }
}
