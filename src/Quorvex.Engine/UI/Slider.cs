using Quorvex.Engine.Input;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>
/// A value from <see cref="MinValue"/> to <see cref="MaxValue"/> in steps of <see cref="Step"/>, set by
/// pressing or dragging along the slider's own rectangle, or with ←/→ (the pad's D-pad too) while its button
/// has the keyboard's focus. Needs a <see cref="Button"/> on the same object: that takes the presses and the
/// focus. The fill's right edge and the knob's centre stand at the value.
/// </summary>
public sealed class Slider : Component
{
    private readonly HandlerList<Action<int>> handlers = new();
    private int value;
    private Button? button;

    public int MinValue { get; set; }
    public int MaxValue { get; set; } = 100;
    public int Step { get; set; } = 10;

    public RectTransform? Fill { get; set; }
    public RectTransform? Knob { get; set; }

    public int Value => value;

    /// <summary>Where the value stands, 0 at the left end, 1 at the right.</summary>
    public float Fraction => MaxValue > MinValue ? (value - MinValue) / (float)(MaxValue - MinValue) : 0f;

    public Button? Button => button ??= GetComponent<Button>();

    /// <summary>Runs when the player changes the value (not when code sets it).</summary>
    public void AddListener(Action<int> handler) => handlers.Add(handler);

    public void RemoveListener(Action<int> handler) => handlers.Remove(handler);

    /// <summary>Shows the value, snapped to a step and kept in range, without telling the listeners.</summary>
    public void SetValueWithoutNotify(int v)
    {
        value = Snap(v);
        Show();
    }

    /// <summary>As the player would: snapped, kept in range, and the listeners told when it changed.</summary>
    public void SetValue(int v)
    {
        var next = Snap(v);
        if (next == value)
            return;
        value = next;
        Show();
        handlers.Call(this, static (h, s) => h(s.value), World.Log, static s => $"Value handler of {s.GameObject.Path}");
    }

    protected internal override void Awake() => Show();

    protected internal override void Update()
    {
        if (Button is not { } b || !b.IsInteractableInHierarchy)
            return;
        var input = Engine.Input;
        if (b.IsPressed && GameObject.GetComponent<RectTransform>() is { } rt && rt.Rect.Width > 0f)
        {
            var r = rt.Rect;
            var t = Math.Clamp((input.PointerCanvasPosition.X - r.X) / r.Width, 0f, 1f);
            SetValue(MinValue + (int)MathF.Round(t * (MaxValue - MinValue)));
        }
        else if (Engine.Ui.Focused == b && !input.ActionsSuspended)
        {
            if (input.IsKeyPressed(Key.Left))
                SetValue(value - Step);
            else if (input.IsKeyPressed(Key.Right))
                SetValue(value + Step);
        }
    }

    private int Snap(int v)
    {
        var step = Math.Max(1, Step);
        var snapped = MinValue + ((int)MathF.Round((v - MinValue) / (float)step) * step);
        return Math.Clamp(snapped, MinValue, MaxValue);
    }

    private void Show()
    {
        var f = Fraction;
        if (Fill is not null)
            Fill.AnchorMax = new Vec2(f, Fill.AnchorMax.Y);
        if (Knob is not null)
        {
            Knob.AnchorMin = new Vec2(f, Knob.AnchorMin.Y);
            Knob.AnchorMax = new Vec2(f, Knob.AnchorMax.Y);
        }
    }
}
