using Quorvex.Engine;
using Quorvex.Engine.Scene;

namespace Quorvex.UI;

/// <summary>Where a fading component keeps the alpha it shows (a canvas group, an overlay's colour).</summary>
internal interface IFading
{
    float FadeAlpha { get; set; }
}

/// <summary>
/// The fade the quest panels and the fog share: shown or hidden, the alpha moves towards 1 or 0 at a pace;
/// the component runs only while it moves, and its object is switched off once it has faded out. A value
/// the component holds, so a copied component fades on its own.
/// </summary>
internal struct Fade
{
    public float TargetAlpha { readonly get; private set; }

    /// <summary>Starts a fade in or out, or, immediately, puts the alpha and the object where the fade would end.</summary>
    public void SetVisible<T>(T owner, bool value, bool immediately)
        where T : Component, IFading
    {
        TargetAlpha = value ? 1f : 0f;
        if (immediately)
        {
            owner.FadeAlpha = TargetAlpha;
            owner.Enabled = false;
            owner.GameObject.SetActive(value);
            return;
        }

        // A hidden component is clear, whatever alpha the scene gave it, so its first showing fades in too.
        if (value && !owner.GameObject.ActiveSelf)
            owner.FadeAlpha = 0f;
        owner.GameObject.SetActive(true);
        owner.Enabled = true;
    }

    /// <summary>One frame of the fade, at <paramref name="speed"/> alpha units a second.</summary>
    public readonly void Step<T>(T owner, float deltaTime, float speed)
        where T : Component, IFading
    {
        var alpha = Approach.MoveTowards(owner.FadeAlpha, TargetAlpha, speed * deltaTime);
        owner.FadeAlpha = alpha;
        if (alpha != TargetAlpha)
            return;
        owner.Enabled = false;
        if (TargetAlpha == 0f)
            owner.GameObject.SetActive(false);
    }
}
