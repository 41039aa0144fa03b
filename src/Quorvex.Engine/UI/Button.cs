using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>
/// Clicked when a press that began on it is released over it. Its target image (the image on the same
/// object unless set) shows the normal, pressed or disabled sprite and tint.
/// </summary>
public sealed class Button : Component
{
    private readonly HandlerList<Action> handlers = new();
    private Image? target;

    public bool Interactable { get; set; } = true;

    /// <summary>The first stop of the keys in its layer: a panel's main action, so that Tab then Enter does what the panel is for.</summary>
    public bool FocusFirst { get; set; }

    /// <summary>The image that shows the looks; null means the image on the button's own object.</summary>
    public Image? Target
    {
        get => target;
        set
        {
            if (target is not null && target.Driver == this)
                target.Driver = null;
            target = value;
            if (value is not null)
                value.Driver = this;
        }
    }

    /// <summary>Sprites of the three looks; a null one keeps the image's own sprite.</summary>
    public Sprite? NormalSprite { get; set; }
    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    /// <summary>Tints of the three looks, multiplied with the image's colour.</summary>
    public Rgba NormalColor { get; set; } = Rgba.White;
    public Rgba PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Rgba DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Held down by the pointer, which is still over it.</summary>
    public bool IsPressed { get; internal set; }

    public int ListenerCount => handlers.Count;

    public event Action Clicked
    {
        add => AddListener(value);
        remove => RemoveListener(value);
    }

    /// <summary>A handler may rebind the button while it runs.</summary>
    public void AddListener(Action handler) => handlers.Add(handler);

    public void RemoveListener(Action handler) => handlers.Remove(handler);

    public void RemoveAllListeners() => handlers.Clear();

    /// <summary>Interactable here and not locked by a canvas group above.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled)
                return false;
            for (var go = GameObject; go is not null; go = go.Parent)
            {
                var comps = go.ComponentList;
                for (var i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is CanvasGroup { Enabled: true, Interactable: false })
                        return false;
                }
            }

            return true;
        }
    }

    /// <summary>Clicks from code or a script: runs every handler, logging any that throws. False when not interactable.</summary>
    public bool Press()
    {
        if (!IsInteractableInHierarchy)
            return false;
        handlers.Call(this, static (h, _) => h(), World.Log, static b => $"Click handler of {b.GameObject.Path}");
        return true;
    }

    internal Sprite? LookSprite(Sprite? own, bool disabled) =>
        disabled ? DisabledSprite ?? NormalSprite ?? own
        : IsPressed ? PressedSprite ?? NormalSprite ?? own
        : NormalSprite ?? own;

    internal Rgba LookTint(bool disabled) => disabled ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    // A hidden button cannot hold the keys: shown again (a panel opened anew) it starts from its first stop.
    protected internal override void OnDisable()
    {
        IsPressed = false;
        if (Engine.Ui.Focused == this)
            Engine.Ui.Focused = null;
    }
}
