using Quorvex.Game.Interactables;

namespace Quorvex.Game.MiniGames;

/// <summary>
/// The collect quest's numbers for one crystal kind: a rare kind comes seldom, so it asks for fewer and
/// gives longer.
/// </summary>
public sealed class CollectQuestTuning
{
    public CrystalAsset Crystal { get; init; } = null!;

    public int MinRequiredNumber { get; init; } = 1;

    /// <summary>Excluded from the draw, unless it equals the minimum.</summary>
    public int MaxRequiredNumber { get; init; } = 1;

    /// <summary>Seconds of run time the quest lasts; 0 lets it run until the run ends.</summary>
    public float Duration { get; init; }
}
