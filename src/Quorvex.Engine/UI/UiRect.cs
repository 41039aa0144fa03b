/*
 * Holds a rectangle as its corner and size, from which the edges, centre, hit test and overlap are
 * derived.
 */
namespace Quorvex.Engine.UI;

/// <summary>A rectangle in canvas pixels, top-left origin, y down.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vec2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    /// <summary>
    /// All four edges count as inside.
    /// </summary>
    public bool Contains(Vec2 p) => p.X >= X && p.Y >= Y && p.X <= Right && p.Y <= Bottom;

    public UiRect Intersect(UiRect o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        var r = MathF.Min(Right, o.Right);
        var b = MathF.Min(Bottom, o.Bottom);
        // Rectangles that don't meet give a zero size, not a negative one.
        return new UiRect(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}
