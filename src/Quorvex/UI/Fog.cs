using Quorvex.Engine;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>The overlay that hides the way ahead; fades in and out at a fixed pace, always to full opacity.</summary>
public sealed class Fog : Component, IFading
{
    /// <summary>Alpha units a second; fixed, so that every fog takes a second to come and to go.</summary>
    public const float FadeSpeed = 1f;

    private Fade fade;

    public Image Overlay { get; private set; } = null!;

    /// <summary>Its alpha is the fog's current opacity while it animates.</summary>
    public Rgba FogColor { get; private set; } = Rgba.White;

    public float TargetAlpha => fade.TargetAlpha;

    public float CurrentAlpha => FogColor.A;

    public bool IsShown => GameObject.ActiveSelf;

    float IFading.FadeAlpha
    {
        get => FogColor.A;
        set
        {
            FogColor = FogColor.WithAlpha(value);
            Overlay.Color = FogColor;
        }
    }

    public void SetVisible(bool value, bool immediately)
    {
        Overlay.Color = FogColor;
        fade.SetVisible(this, value, immediately);
    }

    protected override void Update() => Step(Engine.Time.DeltaTime);

    /// <summary>One frame of the fade.</summary>
    public void Step(float deltaTime) => fade.Step(this, deltaTime, FadeSpeed);
}
