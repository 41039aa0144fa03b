using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>
/// Layout of a UI element inside its parent's rectangle. Anchors and pivot run 0..1 from the parent's
/// bottom-left (as designers expect); <see cref="Rect"/> gives the result in canvas pixels, y down.
/// </summary>
public sealed class RectTransform : Component
{
    public Vec2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vec2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vec2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vec2 AnchoredPosition { get; set; }
    public Vec2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The element's rectangle in canvas pixels (ignores rotation; scale grows it about the pivot).</summary>
    public UiRect Rect
    {
        get
        {
            if (GameObject.GetComponent<Canvas>() is not null)
                return Engine.Canvas.Rect;
            var parent = GameObject.Parent?.GetComponent<RectTransform>();
            return ComputeRect(parent?.Rect ?? Engine.Canvas.Rect);
        }
    }

    /// <summary>The rectangle this transform gets inside a parent rectangle.</summary>
    public UiRect ComputeRect(UiRect p)
    {
        var minX = p.X + (AnchorMin.X * p.Width);
        var maxX = p.X + (AnchorMax.X * p.Width);
        var minYUp = AnchorMin.Y * p.Height;
        var maxYUp = AnchorMax.Y * p.Height;
        var w = maxX - minX + SizeDelta.X;
        var h = maxYUp - minYUp + SizeDelta.Y;
        var pivotX = minX + (Pivot.X * (maxX - minX)) + AnchoredPosition.X;
        var pivotYUp = minYUp + (Pivot.Y * (maxYUp - minYUp)) + AnchoredPosition.Y;
        var scale = Transform.LocalScale;
        w *= scale.X;
        h *= scale.Y;
        var left = pivotX - (Pivot.X * w);
        var bottomUp = pivotYUp - (Pivot.Y * h);
        var top = p.Y + p.Height - (bottomUp + h);
        return new UiRect(left, top, w, h);
    }

    /// <summary>Anchors, pivot, position and size in one call, as scene builders place elements.</summary>
    public RectTransform Set(Vec2 anchorMin, Vec2 anchorMax, Vec2 pivot, Vec2 anchoredPosition, Vec2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Stretches over the whole parent.</summary>
    public void Fill()
    {
        AnchorMin = Vec2.Zero;
        AnchorMax = Vec2.One;
        SizeDelta = Vec2.Zero;
        AnchoredPosition = Vec2.Zero;
    }
}
