/*
 * Does component-wise float arithmetic on an immutable pair, so each operation returns a new value
 * and leaves its operands alone.
 */
namespace Quorvex.Engine;

/// <summary>Two 32-bit floats in world or canvas units.</summary>
public readonly record struct Vec2(float X, float Y)
{
    public static readonly Vec2 Zero = new(0f, 0f);
    public static readonly Vec2 One = new(1f, 1f);

    /// <summary>
    /// Needs no square root, so it is the cheaper choice for comparing lengths.
    /// </summary>
    public float SqrMagnitude => (X * X) + (Y * Y);
    public float Magnitude => MathF.Sqrt(SqrMagnitude);

    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vec2 operator -(Vec2 a) => new(-a.X, -a.Y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.X * s, a.Y * s);
    public static Vec2 operator *(float s, Vec2 a) => new(a.X * s, a.Y * s);
    public static Vec2 operator /(Vec2 a, float s) => new(a.X / s, a.Y / s);

    public static Vec2 Scale(Vec2 a, Vec2 b) => new(a.X * b.X, a.Y * b.Y);
    /// <summary>
    /// The factor t is not clamped: from 0 to 10, 0.5 gives 5 and 1.5 overshoots to 15.
    /// </summary>
    public static Vec2 Lerp(Vec2 a, Vec2 b, float t) => new(a.X + ((b.X - a.X) * t), a.Y + ((b.Y - a.Y) * t));
    public static float Distance(Vec2 a, Vec2 b) => (a - b).Magnitude;

    /// <summary>Rotates counter-clockwise by degrees (y up).</summary>
    public Vec2 Rotated(float degrees)
    {
        // MathF works in radians; 90 degrees turns (1, 0) into about (0, 1), with a small rounding
        // residue in X.
        var r = degrees * (MathF.PI / 180f);
        var c = MathF.Cos(r);
        var s = MathF.Sin(r);
        return new Vec2((X * c) - (Y * s), (X * s) + (Y * c));
    }

    public override string ToString() => FormattableString.Invariant($"({X}, {Y})");
}
