namespace Quorvex.Engine.Scene;

/// <summary>2D transform: position, rotation about the view axis in degrees (counter-clockwise, y up), scale.</summary>
public sealed class Transform
{
    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }

    public Vec2 LocalPosition { get; set; }
    public float LocalRotation { get; set; }
    public Vec2 LocalScale { get; set; } = Vec2.One;

    public Transform? Parent => GameObject.Parent?.Transform;

    public Vec2 Position
    {
        get => Parent is { } p ? p.TransformPoint(LocalPosition) : LocalPosition;
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    public float Rotation
    {
        get => Parent is { } p ? p.Rotation + LocalRotation : LocalRotation;
        set => LocalRotation = Parent is { } p ? value - p.Rotation : value;
    }

    public Vec2 LossyScale => Parent is { } p ? Vec2.Scale(p.LossyScale, LocalScale) : LocalScale;

    public Vec2 TransformPoint(Vec2 local)
    {
        var p = Vec2.Scale(local, LocalScale).Rotated(LocalRotation) + LocalPosition;
        return Parent is { } parent ? parent.TransformPoint(p) : p;
    }

    public Vec2 InverseTransformPoint(Vec2 world)
    {
        var p = Parent is { } parent ? parent.InverseTransformPoint(world) : world;
        p = (p - LocalPosition).Rotated(-LocalRotation);
        return new Vec2(LocalScale.X == 0 ? 0 : p.X / LocalScale.X, LocalScale.Y == 0 ? 0 : p.Y / LocalScale.Y);
    }

    /// <summary>The world direction of the object's local up axis.</summary>
    public Vec2 Up => new Vec2(0f, 1f).Rotated(Rotation);
}
