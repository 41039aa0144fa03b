using System.Globalization;
using Quorvex.Engine;
using Quorvex.Engine.Storage;

namespace Quorvex.Persistent;

/// <summary>
/// The player's counts beside the save, in a file of its own ("progress.kv"), so the save's format stays as
/// other readers know it: statistics ("stat."), goals earned ("goal.", minutes since 2020 when earned), daily
/// bests ("daily.YYYYMMDD") and the things met underground ("met."). One store per process writes the file;
/// changes are staged in memory and written together when a run's progress or the menu's change is saved.
/// </summary>
public sealed class ProgressStore
{
    public const string FileName = "progress.kv";
    public const string StatPrefix = "stat.";
    public const string GoalPrefix = "goal.";
    public const string DailyPrefix = "daily.";
    public const string MetPrefix = "met.";
    public const string Header = "# Quorvex progress";

    /// <summary>The deepest a record can be in a save (16,777 km); a stored depth beyond it is mended.</summary>
    public const int MaxDepthMetres = 16_777_000;

    private static readonly DateTime Epoch = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly Dictionary<string, int> staged = new(StringComparer.Ordinal);
    private readonly EngineLog log;

    public ProgressStore(KeyValueStore store, EngineLog log)
    {
        Store = store;
        this.log = log;
        Mend();
    }

    /// <summary>The file itself; whatever else keeps keys in it (the things met) shares this one writer.</summary>
    public KeyValueStore Store { get; }

    /// <summary>Where a progress file that was not text was moved at start; null when none was.</summary>
    public string? SetAsidePath => Store.SetAsidePath;

    /// <summary>The data folder's store; one in memory only when the game keeps no files (its settings neither).</summary>
    public static ProgressStore Open(Engine.Engine engine)
    {
        var path = engine.Settings.FilePath is null ? null : engine.Data.Combine(FileName);

        // Its own health: a failed write is logged, and the save's or the settings' notices stay about them.
        return new ProgressStore(new KeyValueStore(path, engine.Log, header: Header, title: "Progress file"), engine.Log);
    }

    public int Get(string key) => staged.TryGetValue(key, out var v) ? v : Store.GetInt(key);

    public bool Has(string key) => staged.ContainsKey(key) || Store.HasKey(key);

    /// <summary>Staged until <see cref="Save"/>.</summary>
    public void Set(string key, int value) => staged[key] = value;

    /// <summary>Adds to a count, staying at int.MaxValue rather than wrapping.</summary>
    public void Add(string key, int amount)
    {
        if (amount <= 0)
            return;
        var sum = (long)Get(key) + amount;
        Set(key, (int)Math.Min(sum, int.MaxValue));
    }

    /// <summary>Keeps the larger of the stored value and this one.</summary>
    public void Max(string key, int value)
    {
        if (value > Get(key))
            Set(key, value);
    }

    public bool IsEarned(string goalId) => Has(GoalPrefix + goalId);

    /// <summary>When the goal was earned, or null when it is not.</summary>
    public DateTime? EarnedAt(string goalId) =>
        Has(GoalPrefix + goalId) ? Epoch.AddMinutes(Get(GoalPrefix + goalId)) : null;

    public void MarkEarned(string goalId, DateTime utc) =>
        Set(GoalPrefix + goalId, (int)Math.Clamp((utc - Epoch).TotalMinutes, 0, int.MaxValue));

    public bool IsMet(string assetName) => Get(MetPrefix + assetName) == 1;

    public static string DailyKey(DateOnly date) => DailyPrefix + date.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>Writes what was staged in one write; nothing when nothing changed.</summary>
    public void Save()
    {
        if (staged.Count == 0)
            return;
        Store.SetInts(staged);
        if (Store.LastWriteSucceeded)
            staged.Clear();
    }

    // A count edited by hand or written by a broken build: negative counts and times go to 0, a depth beyond
    // any run to the deepest, a "met" mark to 1. Mended in memory, written with the next save, told once.
    private void Mend()
    {
        var mended = new List<string>();
        foreach (var prefix in (ReadOnlySpan<string>)[StatPrefix, GoalPrefix, DailyPrefix, MetPrefix])
        {
            foreach (var key in Store.KeysStartingWith(prefix))
            {
                var value = Store.GetInt(key);
                var fixedValue = value < 0 ? 0 : value;
                if (prefix == MetPrefix && value != 0 && value != 1)
                    fixedValue = 1;
                if ((prefix == DailyPrefix || key.EndsWith("Depth", StringComparison.Ordinal)) && fixedValue > MaxDepthMetres)
                    fixedValue = MaxDepthMetres;
                if (fixedValue == value)
                    continue;
                mended.Add(key + "=" + value.ToString(CultureInfo.InvariantCulture) + " → " + fixedValue.ToString(CultureInfo.InvariantCulture));
                staged[key] = fixedValue;
            }
        }

        if (mended.Count > 0)
            log.Warning($"Progress file {Store.FilePath}: impossible values mended ({string.Join(", ", mended)}).");
    }
}
