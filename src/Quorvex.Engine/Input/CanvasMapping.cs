/*
 * Converts points between window pixels and a canvas of fixed size, with For working out the scale
 * and the side margins that the other methods apply.
 */
namespace Quorvex.Engine.Input;

/// <summary>Letterboxing of the fixed canvas into the window: uniform scale, centred.</summary>
public readonly record struct CanvasMapping(float Scale, float OffsetX, float OffsetY, float CanvasWidth, float CanvasHeight)
{
    public static CanvasMapping For(float windowWidth, float windowHeight, float canvasWidth, float canvasHeight)
    {
        var s = MathF.Min(windowWidth / canvasWidth, windowHeight / canvasHeight);
        // Written as a negated test so that NaN fails too; a window of zero size gets scale 1,
        // which keeps WindowToCanvas from dividing by zero.
        if (!(s > 0f))
            s = 1f;
        return new CanvasMapping(s, (windowWidth - (canvasWidth * s)) / 2f, (windowHeight - (canvasHeight * s)) / 2f, canvasWidth, canvasHeight);
    }

    public Vec2 WindowToCanvas(Vec2 p) => new((p.X - OffsetX) / Scale, (p.Y - OffsetY) / Scale);

    public Vec2 CanvasToWindow(Vec2 p) => new((p.X * Scale) + OffsetX, (p.Y * Scale) + OffsetY);

    public bool ContainsWindowPoint(Vec2 p)
    {
        var c = WindowToCanvas(p);
        return c.X >= 0 && c.Y >= 0 && c.X <= CanvasWidth && c.Y <= CanvasHeight;
    }
}
