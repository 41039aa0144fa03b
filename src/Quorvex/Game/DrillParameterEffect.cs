namespace Quorvex.Game;

/// <summary>A change of one drill parameter by a fraction of its default value.</summary>
public sealed class DrillParameterEffect
{
    /// <summary>For the data loader, which fills the properties.</summary>
    public DrillParameterEffect()
    {
    }

    public DrillParameterEffect(DrillParameterAsset target, float fraction)
    {
        Target = target;
        Fraction = fraction;
    }

    public DrillParameterAsset Target { get; init; } = null!;

    public float Fraction { get; init; }
}
