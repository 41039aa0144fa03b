using Quorvex.Game;

namespace Quorvex.Items;

/// <summary>
/// One possible effect of a component kind: its target parameter and the fractions at the bottom
/// and the top of the effectiveness scale. Fractions may be negative.
/// </summary>
public sealed class DrillComponentEffectFactory
{
    public DrillParameterAsset Target { get; init; } = null!;

    public float MinFraction { get; init; } = 0.1f;

    public float MaxFraction { get; init; } = 0.1f;

    /// <summary>True when a better roll gives a larger fraction.</summary>
    public bool IncreasiveFraction => MaxFraction > MinFraction;

    public DrillParameterEffect CreateEffect(int effectiveness) => new(Target, EffectivnessToFraction(effectiveness));

    internal float EffectivnessToFraction(int effectiveness)
    {
        var t = Math.Clamp(effectiveness / 100f, 0f, 1f);
        return MinFraction + ((MaxFraction - MinFraction) * t);
    }
}
