namespace Quorvex.Game.Goals;

/// <summary>One goal of the designer's list: what it counts, how far, and a small reward when earned.</summary>
public sealed class GoalDefinition
{
    private string? statKey;
    private string? storeKey;

    /// <summary>Stable: the progress file keeps earned goals by it, and the texts are "goal.&lt;id&gt;".</summary>
    public string Id { get; init; } = "";

    public GoalKind Kind { get; init; }

    public int Target { get; init; } = 1;

    /// <summary>The mini-game kind or the tier the goal is about, for the kinds that name one.</summary>
    public string Subject { get; init; } = "";

    /// <summary>Image shown on the goal's tile.</summary>
    public string Sprite { get; init; } = "";

    public int RewardDust { get; init; }

    public int RewardAlloy { get; init; }

    public string NameKey => "goal." + Id;

    /// <summary>The progress file's key of this goal once earned.</summary>
    public string StoreKey => storeKey ??= Persistent.ProgressStore.GoalPrefix + Id;

    /// <summary>The statistic the goal reads; built once, so checking goals every frame allocates nothing.</summary>
    public string StatKey => statKey ??= GoalBook.StatKeyFor(Kind, Subject);
}
