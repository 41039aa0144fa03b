using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>Fades and locks a whole subtree: alpha multiplies every graphic beneath.</summary>
public sealed class CanvasGroup : Component, Animation.IAnimatableAlpha
{
    protected internal override bool SwitchChangesLayout => true;

    private float alpha = 1f;
    private bool interactable = true;
    private bool blocksRaycasts = true;

    public float Alpha
    {
        get => alpha;
        set
        {
            var clamped = Math.Clamp(value, 0f, 1f);
            if (clamped == alpha)
                return;
            alpha = clamped;
            Changed();
        }
    }

    /// <summary>False: buttons beneath still catch presses but do not react.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (value == interactable)
                return;
            interactable = value;
            Changed();
        }
    }

    /// <summary>False: presses pass through everything beneath to what lies behind.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set
        {
            if (value == blocksRaycasts)
                return;
            blocksRaycasts = value;
            Changed();
        }
    }

    // Scene data fills a group before it is attached to its object.
    private void Changed()
    {
        if (GameObject is { } go)
            go.World.UiMoved(go);
    }
}
