using Quorvex.Engine;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>The overlay that hides the way ahead; fades in and out at a fixed pace, always to full opacity.</summary>
public sealed class Fog : Component
{
    /// <summary>Alpha units a second; fixed, so that every fog takes a second to come and to go.</summary>
    public const float FadeSpeed = 1f;

    private float targetAlpha;

    public Image Overlay { get; private set; } = null!;

    /// <summary>Its alpha is the fog's current opacity while it animates.</summary>
    public Rgba FogColor { get; private set; } = Rgba.White;

    public float TargetAlpha => targetAlpha;

    public float CurrentAlpha => FogColor.A;

    public bool IsShown => GameObject.ActiveSelf;

    public void SetVisible(bool value, bool immediately)
    {
        Overlay.Color = FogColor;
        targetAlpha = value ? 1f : 0f;
        if (immediately)
        {
            FogColor = FogColor.WithAlpha(targetAlpha);
            Overlay.Color = FogColor;
            Enabled = false;
            GameObject.SetActive(value);
            return;
        }

        GameObject.SetActive(true);
        Enabled = true;
    }

    protected override void Update() => Step(Engine.Time.DeltaTime);

    /// <summary>One frame of the fade.</summary>
    public void Step(float deltaTime)
    {
        var alpha = Approach.MoveTowards(FogColor.A, targetAlpha, FadeSpeed * deltaTime);
        FogColor = FogColor.WithAlpha(alpha);
        Overlay.Color = FogColor;
        if (alpha != targetAlpha)
            return;
        Enabled = false;
        if (targetAlpha == 0f)
            GameObject.SetActive(false);
    }
}
