using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>Fades and locks a whole subtree: alpha multiplies every graphic beneath.</summary>
public sealed class CanvasGroup : Component, Animation.IAnimatableAlpha
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False: buttons beneath still catch presses but do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: presses pass through everything beneath to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
