using Quorvex.Engine.Storage;
using Quorvex.Game.Interactables;

namespace Quorvex.Persistent;

/// <summary>
/// The things the drill has met underground, for the encyclopaedia. Kept in the progress file beside the save
/// ("met.Rock=1" lines, through the progress store's one file), so the save's format stays as other readers know it. A run notes what it meets in
/// memory; the file is written once, when the run's progress is saved.
/// </summary>
public sealed class MetRecord
{
    public const string KeyPrefix = ProgressStore.MetPrefix;

    private readonly KeyValueStore store;

    // Asked during runs: answered from here after the first time, so meeting a thing again builds no key.
    private readonly HashSet<InteractableAsset> known = [];
    private readonly List<InteractableAsset> unsaved = [];

    public MetRecord(KeyValueStore store)
    {
        this.store = store;
    }

    public static string Key(InteractableAsset asset) => KeyPrefix + asset.Name;

    public bool IsMet(InteractableAsset asset) => known.Contains(asset) || store.GetInt(Key(asset)) == 1;

    /// <summary>Notes a thing met in this run; written by <see cref="Save"/>.</summary>
    public void Meet(InteractableAsset asset)
    {
        if (known.Contains(asset))
            return;
        known.Add(asset);
        if (store.GetInt(Key(asset)) != 1)
            unsaved.Add(asset);
    }

    /// <summary>Writes what was met since the last save, in one write; nothing when nothing new was met.</summary>
    public void Save()
    {
        if (unsaved.Count == 0)
            return;
        var pairs = new KeyValuePair<string, int>[unsaved.Count];
        for (var i = 0; i < unsaved.Count; i++)
            pairs[i] = new KeyValuePair<string, int>(Key(unsaved[i]), 1);
        store.SetInts(pairs);
        if (store.LastWriteSucceeded)
            unsaved.Clear();
    }
}
