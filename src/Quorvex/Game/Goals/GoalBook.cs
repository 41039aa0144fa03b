using Quorvex.Items;
using Quorvex.Persistent;

namespace Quorvex.Game.Goals;

/// <summary>
/// The goals against the player's statistics: each goal's progress (the stored counts with the current run's),
/// which are earned, and the statistics a finished run adds. Earned goals and statistics are staged in the
/// progress store and written with it.
/// </summary>
public sealed class GoalBook
{
    public const string Runs = "stat.runs";
    public const string PlaySeconds = "stat.playSeconds";
    public const string TotalDepth = "stat.totalDepth";
    public const string BestDepth = "stat.bestDepth";
    public const string BestDepthSeconds = "stat.bestDepthSeconds";
    public const string BestDepthLoot = "stat.bestDepthLoot";
    public const string CrystalsFound = "stat.crystals";
    public const string Revives = "stat.revives";
    public const string Produced = "stat.produced";
    public const string BestNoHitSeconds = "stat.bestNoHitSeconds";
    public const string BestNoReviveDepth = "stat.bestNoReviveDepth";
    public const string WonPrefix = "stat.won.";
    public const string LostPrefix = "stat.lost.";
    public const string CrystalPrefix = "stat.crystal.";
    public const string ProducedPrefix = "stat.produced.";

    private readonly ProgressStore store;
    private readonly string[] wikiNames;
    private readonly string[] wikiKeys;

    public GoalBook(IReadOnlyList<GoalDefinition> goals, ProgressStore store, WikiInteractableAssetProvider wiki)
    {
        Goals = goals;
        this.store = store;
        var names = new List<string>();
        for (var i = 0; i < wiki.AssetsCount; i++)
        {
            if (wiki[i] is { } entry && !names.Contains(entry.Name))
                names.Add(entry.Name);
        }

        wikiNames = [.. names];
        wikiKeys = Array.ConvertAll(wikiNames, n => ProgressStore.MetPrefix + n);
    }

    public IReadOnlyList<GoalDefinition> Goals { get; }

    public ProgressStore Store => store;

    public static string StatKeyFor(GoalKind kind, string subject) => kind switch
    {
        GoalKind.BestDepth => BestDepth,
        GoalKind.Runs => Runs,
        GoalKind.TotalDepth => TotalDepth,
        GoalKind.MiniGameWins => WonPrefix + subject,
        GoalKind.ComponentTier => ProducedPrefix + subject,
        GoalKind.NoHitSeconds => BestNoHitSeconds,
        GoalKind.NoReviveDepth => BestNoReviveDepth,
        GoalKind.Crystals => CrystalsFound,
        _ => "",
    };

    public int TargetOf(GoalDefinition goal) => goal.Kind == GoalKind.MetAll ? wikiNames.Length : goal.Target;

    /// <summary>How far the goal is, never past its target; an earned goal shows its target.</summary>
    public int Progress(GoalDefinition goal, RunTally? run)
    {
        var target = TargetOf(goal);
        if (store.Has(goal.StoreKey))
            return target;
        var stored = goal.Kind == GoalKind.MetAll ? 0 : store.Get(goal.StatKey);
        long value = goal.Kind switch
        {
            GoalKind.BestDepth => Math.Max(stored, (int)(run?.Depth ?? 0f)),
            GoalKind.TotalDepth => (long)stored + (int)(run?.Depth ?? 0f),
            GoalKind.MiniGameWins => (long)stored + (run?.WonOf(goal.Subject) ?? 0),
            GoalKind.NoHitSeconds => Math.Max(stored, (int)(run?.BestNoHitSeconds ?? 0f)),
            GoalKind.NoReviveDepth => Math.Max(stored, (int)(run?.NoReviveDepth ?? 0f)),
            GoalKind.Crystals => (long)stored + (run?.Crystals ?? 0),
            GoalKind.MetAll => CountMet(run),
            _ => stored,
        };
        return (int)Math.Clamp(value, 0, target);
    }

    /// <summary>Marks every goal newly reached as earned, and adds each to the list (nothing allocated when none is).</summary>
    public void CheckEarned(RunTally? run, DateTime nowUtc, List<GoalDefinition> earned)
    {
        // By index: checked every frame of a run, and an interface's enumerator would be an allocation each time.
        for (var i = 0; i < Goals.Count; i++)
        {
            var goal = Goals[i];
            if (store.Has(goal.StoreKey) || Progress(goal, run) < TargetOf(goal))
                continue;
            store.MarkEarned(goal.Id, nowUtc);
            earned.Add(goal);
        }
    }

    public int EarnedCount()
    {
        var n = 0;
        foreach (var goal in Goals)
        {
            if (store.Has(goal.StoreKey))
                n++;
        }

        return n;
    }

    /// <summary>Adds a finished run to the statistics (staged; written with the store). Goals checked after it are
    /// checked without the run, which is then in the stored counts.</summary>
    public void RecordRun(RunTally run, GameLoot loot, CrystalProvider crystals)
    {
        var depth = (int)Math.Min(run.Depth, ProgressStore.MaxDepthMetres);
        var lootCount = 0;
        for (var i = 0; i < crystals.AssetsCount; i++)
        {
            var crystal = crystals[i];
            var n = loot.crystals[crystal];
            if (n <= 0)
                continue;
            store.Add(CrystalPrefix + crystal.Name, n);
            store.Add(CrystalsFound, n);
            lootCount += n;
        }

        store.Add(Runs, 1);
        store.Add(PlaySeconds, (int)run.Seconds);
        store.Add(TotalDepth, depth);
        if (depth > store.Get(BestDepth))
        {
            store.Set(BestDepth, depth);
            store.Set(BestDepthSeconds, (int)run.Seconds);
            store.Set(BestDepthLoot, lootCount);
        }

        store.Add(Revives, run.Revives);
        store.Max(BestNoHitSeconds, (int)run.BestNoHitSeconds);
        store.Max(BestNoReviveDepth, (int)Math.Min(run.NoReviveDepth, ProgressStore.MaxDepthMetres));
        foreach (var (kind, n) in run.Won)
            store.Add(WonPrefix + kind, n);
        foreach (var (kind, n) in run.Lost)
            store.Add(LostPrefix + kind, n);
        foreach (var name in run.Met)
            store.Set(ProgressStore.MetPrefix + name, 1);
    }

    /// <summary>A component produced in the menu, by its tier's name ("Common", "Rare", …).</summary>
    public void RecordProduced(string tier)
    {
        store.Add(Produced, 1);
        store.Add(ProducedPrefix + tier, 1);
    }

    private int CountMet(RunTally? run)
    {
        var n = 0;
        for (var i = 0; i < wikiNames.Length; i++)
        {
            if (store.Get(wikiKeys[i]) == 1 || (run is not null && run.Met.Contains(wikiNames[i])))
                n++;
        }

        return n;
    }
}
