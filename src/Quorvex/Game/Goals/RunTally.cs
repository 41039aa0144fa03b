namespace Quorvex.Game.Goals;

/// <summary>
/// What the current run adds to the player's statistics and goals, kept as it happens (hits, revives,
/// mini-games ended, things met) and added to the progress file once, when the run's progress is saved.
/// </summary>
public sealed class RunTally
{
    private readonly Dictionary<string, int> won = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> lost = new(StringComparer.Ordinal);
    private readonly HashSet<string> met = new(StringComparer.Ordinal);
    private float noHitStreak;

    public float Depth { get; private set; }

    public float Seconds { get; private set; }

    /// <summary>The longest stretch of this run without a hit so far.</summary>
    public float BestNoHitSeconds { get; private set; }

    public int Revives { get; private set; }

    /// <summary>The depth reached before the first revive (all of it while none was taken).</summary>
    public float NoReviveDepth { get; private set; }

    /// <summary>Crystals in the run's loot, counted when goals are checked and when the run is saved.</summary>
    public int Crystals { get; set; }

    public IReadOnlyDictionary<string, int> Won => won;

    public IReadOnlyDictionary<string, int> Lost => lost;

    public IReadOnlySet<string> Met => met;

    public void Advance(float dt, float depth)
    {
        Seconds += dt;
        Depth = depth;
        noHitStreak += dt;
        if (noHitStreak > BestNoHitSeconds)
            BestNoHitSeconds = noHitStreak;
        if (Revives == 0)
            NoReviveDepth = depth;
    }

    public void Hit() => noHitStreak = 0f;

    public void Revived() => Revives++;

    public void MiniGameEnded(string kind, bool completed)
    {
        var into = completed ? won : lost;
        into[kind] = into.GetValueOrDefault(kind) + 1;
    }

    public void Meet(string assetName) => met.Add(assetName);

    public int WonOf(string kind) => won.GetValueOrDefault(kind);
}
