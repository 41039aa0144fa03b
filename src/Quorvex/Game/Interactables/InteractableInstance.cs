using Quorvex.Engine;
using Quorvex.Engine.Animation;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Game.Interactables;

/// <summary>One pooled object on screen showing an interactable while it scrolls past.</summary>
public sealed class InteractableInstance : Component
{
    public const string NullAssetMessage = "SourceAsset set to null.";

    private SpriteRenderer? spriteRenderer;
    private Animator? interactionAnimation;

    public InteractableAsset? Asset { get; private set; }

    private Texture? heldGround;

    public InteractableInstanceState State { get; private set; } = InteractableInstanceState.Inactive;

    public float Radius { get; private set; }

    /// <summary>Its whole height has been in view since it was placed (see <see cref="InteractablesController.TipOnSight"/>).</summary>
    public bool Sighted { get; set; }

    /// <summary>The interaction animation's controller (a file under assets/animations).</summary>
    public string InteractionAnimation { get; private set; } = "";

    protected override void Awake()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        interactionAnimation = GetComponent<Animator>();
        // A controller already set on the animator wins; the named one is loaded just to fill a
        // gap.
        if (interactionAnimation is not null && interactionAnimation.Controller is null && InteractionAnimation.Length > 0)
            interactionAnimation.Controller = Engine.Resources.Animations.Controller(InteractionAnimation);
    }

    public void Activate(InteractableAsset? asset, Vec2 position, float scale, float angle)
    {
        // No parameter name, which .NET would append: the fixed text is the whole message.
        if (asset is null)
            throw new ArgumentNullException(null, NullAssetMessage);
        Asset = asset;
        HoldComingGround(asset.ComingGameMode?.Background?.Texture);
        if (spriteRenderer is not null)
        {
            spriteRenderer.Sprite = asset.Sprite;
            spriteRenderer.Color = Rgba.White;
        }

        if (interactionAnimation is not null)
            interactionAnimation.Enabled = false;
        State = InteractableInstanceState.ActiveInteractable;
        Sighted = false;
        Radius = asset.CalculateRadius() * scale;
        Transform.Position = position;
        Transform.LocalScale = new Vec2(scale, scale);
        Transform.LocalRotation = angle;
        GameObject.SetActive(true);
    }

    public void Interact()
    {
        State = InteractableInstanceState.ActiveNotInteractable;
        // With reduced motion the thing goes at once, without its pop.
        if (interactionAnimation is null || PlayerSettings.ReducedMotion(Engine.Settings))
        {
            Deactivate();
            return;
        }

        interactionAnimation.Enabled = true;
    }

    /// <summary>Called by the end of the interaction animation.</summary>
    public void OnAnimationFinished()
    {
        if (interactionAnimation is not null)
            interactionAnimation.Enabled = false;
        Deactivate();
    }

    // A portal's ground is loaded from the moment the portal is out until it is gone, taken or passed.
    private void HoldComingGround(Texture? ground)
    {
        if (ReferenceEquals(ground, heldGround))
            return;
        if (ground is not null)
            Engine.Resources.Hold(ground);
        if (heldGround is not null)
            Engine.Resources.LetGo(heldGround);
        heldGround = ground;
    }

    protected override void OnDisable() => HoldComingGround(null);

    public void Deactivate()
    {
        // Asset and Radius keep their last values, so State must be checked before either is taken
        // as current.
        State = InteractableInstanceState.Inactive;
        GameObject.SetActive(false);
    }
}
