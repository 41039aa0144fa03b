using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>
/// Moves a content rectangle inside a viewport when the pointer drags it. Clipping is a
/// <see cref="RectMask"/> on the viewport's object, as with any other element.
/// </summary>
public abstract class ScrollView : Component
{
    public RectTransform? Content { get; set; }

    /// <summary>The visible window onto the content; null means this object's own rectangle.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>True between <see cref="BeginDrag"/> and <see cref="EndDrag"/>.</summary>
    public bool Dragging { get; private set; }

    public event Action? BeginDrag;
    public event Action? EndDrag;

    /// <summary>The normalised position after the content moved.</summary>
    public event Action<float>? ValueChanged;

    public UiRect ViewportRect => (Viewport ?? GetComponent<RectTransform>())?.Rect ?? Engine.Canvas.Rect;

    /// <summary>Moves the content by a pointer movement in canvas pixels (y down).</summary>
    public abstract void DragBy(Vec2 delta);

    internal void StartDragging()
    {
        Dragging = true;
        Raise(BeginDrag, "begin drag");
    }

    internal void StopDragging()
    {
        if (!Dragging)
            return;
        Dragging = false;
        Raise(EndDrag, "end drag");
    }

    protected void RaiseValueChanged(float value)
    {
        var handler = ValueChanged;
        if (handler is null)
            return;
        try
        {
            handler(value);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, $"Scroll handler of {GameObject.Path}");
        }
    }

    private void Raise(Action? handler, string what)
    {
        if (handler is null)
            return;
        try
        {
            handler();
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, $"{what} handler of {GameObject.Path}");
        }
    }

    protected internal override void OnDisable() => StopDragging();
}

/// <summary>Scrolls sideways; 0 shows the content's left edge, 1 its right edge.</summary>
public sealed class HorizontalScrollView : ScrollView
{
    // The last value set, so that reading it back gives exactly what was set.
    private float setValue;
    private UiRect setContent;
    private UiRect setViewport;

    public float HorizontalNormalizedPosition
    {
        get
        {
            if (Content is null)
                return 0f;
            var c = Content.Rect;
            var v = ViewportRect;
            if (c == setContent && v == setViewport)
                return setValue;
            var overflow = c.Width - v.Width;
            return overflow <= 0f ? 0f : (v.X - c.X) / overflow;
        }
        set
        {
            if (Content is null)
                return;
            var v = ViewportRect;
            var c = Content.Rect;
            var overflow = c.Width - v.Width;
            value = overflow <= 0f ? 0f : Math.Clamp(value, 0f, 1f);
            var old = HorizontalNormalizedPosition;
            MoveContentTo(c, v.X - (value * MathF.Max(0f, overflow)));
            setContent = Content.Rect;
            setViewport = v;
            setValue = value;
            if (old != value)
                RaiseValueChanged(value);
        }
    }

    public override void DragBy(Vec2 delta)
    {
        if (Content is null || delta.X == 0f)
            return;
        var v = ViewportRect;
        var c = Content.Rect;
        var overflow = c.Width - v.Width;
        var x = overflow <= 0f ? v.X : Math.Clamp(c.X + delta.X, v.X - overflow, v.X);
        if (x == c.X)
            return;
        MoveContentTo(c, x);
        RaiseValueChanged(HorizontalNormalizedPosition);
    }

    private void MoveContentTo(UiRect current, float x)
    {
        var p = Content!.AnchoredPosition;
        Content.AnchoredPosition = new Vec2(p.X + (x - current.X), p.Y);
    }
}

/// <summary>Scrolls up and down by drag and mouse wheel; 1 shows the content's top, 0 its bottom.</summary>
public sealed class VerticalScrollView : ScrollView
{
    /// <summary>Canvas pixels per wheel notch.</summary>
    public float WheelStep { get; set; } = 120f;

    public float VerticalNormalizedPosition
    {
        get
        {
            if (Content is null)
                return 1f;
            var c = Content.Rect;
            var v = ViewportRect;
            var overflow = c.Height - v.Height;
            return overflow <= 0f ? 1f : 1f - ((v.Y - c.Y) / overflow);
        }
        set
        {
            if (Content is null)
                return;
            var v = ViewportRect;
            var c = Content.Rect;
            var overflow = c.Height - v.Height;
            var y = overflow <= 0f ? v.Y : v.Y - ((1f - Math.Clamp(value, 0f, 1f)) * overflow);
            if (MoveContentTo(c, y))
                RaiseValueChanged(VerticalNormalizedPosition);
        }
    }

    public override void DragBy(Vec2 delta)
    {
        if (Content is null || delta.Y == 0f)
            return;
        var v = ViewportRect;
        var c = Content.Rect;
        var overflow = c.Height - v.Height;
        var y = overflow <= 0f ? v.Y : Math.Clamp(c.Y + delta.Y, v.Y - overflow, v.Y);
        if (MoveContentTo(c, y))
            RaiseValueChanged(VerticalNormalizedPosition);
    }

    /// <summary>Wheel notches, positive up: shows content above.</summary>
    public void Scroll(float notches) => DragBy(new Vec2(0f, notches * WheelStep));

    private bool MoveContentTo(UiRect current, float y)
    {
        if (y == current.Y)
            return false;

        // Canvas y runs down, anchored positions up.
        var p = Content!.AnchoredPosition;
        Content.AnchoredPosition = new Vec2(p.X, p.Y - (y - current.Y));
        return true;
    }
}
