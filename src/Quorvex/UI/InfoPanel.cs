using Quorvex.Engine;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>The depth, the health bar and the count of the run's pickups.</summary>
public sealed class InfoPanel : Component
{
    public DistanceIndicator DistanceIndicator { get; private set; } = null!;

    public float MinHealthBarSize { get; private set; }

    public float MaxHealthBarSize { get; private set; } = 100f;

    public RectTransform HealthBar { get; private set; } = null!;

    /// <summary>
    /// The sliced bar drawn inside <see cref="HealthBar"/> when that clips its children: never narrower than its
    /// two round ends, so a nearly empty bar is the bar's own left end cut short rather than its slices squeezed.
    /// </summary>
    public RectTransform? HealthBarFill { get; private set; }

    /// <summary>
    /// May be null, so callers must check before counting loot.
    /// </summary>
    public LootCounter? LootCounter { get; private set; }

    public float Distance
    {
        set => DistanceIndicator.SetDistance(value);
    }

    public void SetNormalizedHealth(float normalizedHealth)
    {
        var h = Math.Clamp(normalizedHealth, 0f, 1f);
        var width = MinHealthBarSize + ((MaxHealthBarSize - MinHealthBarSize) * h);
        HealthBar.SizeDelta = new Vec2(width, HealthBar.SizeDelta.Y);
        if (HealthBarFill is { } fill)
            fill.SizeDelta = new Vec2(MathF.Max(width, EndsWidth(fill)), fill.SizeDelta.Y);
    }

    // The width of the two ends at the fill's height: borders shrink with the height before anything else.
    private static float EndsWidth(RectTransform fill)
    {
        if (fill.GameObject.GetComponent<Image>()?.Sprite is not { } sprite)
            return 0f;
        var (left, bottom, right, top) = sprite.Border;
        var height = fill.Rect.Height;
        var k = top + bottom > 0f ? MathF.Min(1f, height / (top + bottom)) : 1f;
        return (left + right) * k;
    }
}
