/*
 * Passes run values on to HUD widgets: depth goes straight to the distance indicator, while health
 * becomes the width of a bar.
 */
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
    /// May be null, so callers must check before counting loot.
    /// </summary>
    public LootCounter? LootCounter { get; private set; }

    public float Distance
    {
        set => DistanceIndicator.SetDistance(value);
    }

    public void SetNormalizedHealth(float normalizedHealth)
    {
        // Clamping keeps the bar within its two sizes; with the defaults 0 and 100, health 0.25
        // gives width 25 and 1.5 gives 100. The height is kept.
        var h = Math.Clamp(normalizedHealth, 0f, 1f);
        HealthBar.SizeDelta = new Vec2(MinHealthBarSize + ((MaxHealthBarSize - MinHealthBarSize) * h), HealthBar.SizeDelta.Y);
    }
}
