namespace Quorvex.Engine.Scene;

/// <summary>
/// 2D transform: position, rotation about the view axis in degrees (counter-clockwise, y up), scale. The
/// world matrix is kept until this transform or one above it moves or the object changes parent.
/// </summary>
public sealed class Transform
{
    private Vec2 localPosition;
    private float localRotation;
    private Vec2 localScale = Vec2.One;

    // A stale transform's children are stale too, so marking can stop at the first stale one. A root reads
    // its local values directly and stays stale until a child or a transformed point needs its matrix, so a
    // root sprite moved every frame pays nothing; the linear part is worked out only for transformed points.
    private bool stale = true;
    private bool linearStale = true;

    // World matrix: x' = m00 x + m01 y + position.X, y' = m10 x + m11 y + position.Y.
    private float m00;
    private float m01;
    private float m10;
    private float m11;
    private Vec2 position;
    private float rotation;
    private Vec2 lossyScale;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }

    public Vec2 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            if (!stale)
                Moved();
        }
    }

    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            if (!stale)
                Moved();
        }
    }

    public Vec2 LocalScale
    {
        get => localScale;
        set
        {
            var changed = localScale != value;
            localScale = value;
            if (!stale)
                Moved();

            // A rect transform's rectangle grows with the scale.
            if (changed && GameObject.GetComponent<UI.RectTransform>() is not null)
                GameObject.World.UiMoved(GameObject);
        }
    }

    public Transform? Parent => GameObject.Parent?.Transform;

    public Vec2 Position
    {
        get
        {
            if (GameObject.Parent is null)
                return localPosition;
            if (stale)
                Refresh();
            return position;
        }

        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    public float Rotation
    {
        get
        {
            if (GameObject.Parent is null)
                return localRotation;
            if (stale)
                Refresh();
            return rotation;
        }

        set => LocalRotation = Parent is { } p ? value - p.Rotation : value;
    }

    public Vec2 LossyScale
    {
        get
        {
            if (GameObject.Parent is null)
                return localScale;
            if (stale)
                Refresh();
            return lossyScale;
        }
    }

    /// <summary>Whether the cached world matrix is up to date (for tests).</summary>
    internal bool IsCached => !stale;

    public Vec2 TransformPoint(Vec2 local)
    {
        RefreshLinear();
        return new Vec2((m00 * local.X) + (m01 * local.Y) + position.X, (m10 * local.X) + (m11 * local.Y) + position.Y);
    }

    public Vec2 InverseTransformPoint(Vec2 world)
    {
        // Step by step rather than through an inverted matrix, so that a zero scale maps to 0 instead of failing.
        var p = Parent is { } parent ? parent.InverseTransformPoint(world) : world;
        p = (p - LocalPosition).Rotated(-LocalRotation);
        return new Vec2(LocalScale.X == 0 ? 0 : p.X / LocalScale.X, LocalScale.Y == 0 ? 0 : p.Y / LocalScale.Y);
    }

    /// <summary>The world direction of the object's local up axis.</summary>
    public Vec2 Up => new Vec2(0f, 1f).Rotated(Rotation);

    /// <summary>This transform and everything below it must work out their world matrices again.</summary>
    internal void Moved()
    {
        if (stale)
            return;
        stale = true;
        linearStale = true;
        var kids = GameObject.ChildList;
        for (var i = 0; i < kids.Count; i++)
            kids[i].Transform.Moved();
    }

    private void Refresh()
    {
        if (!stale)
            return;
        if (GameObject.Parent is { } parentObject)
        {
            var parent = parentObject.Transform;
            position = parent.TransformPoint(localPosition);
            rotation = parent.rotation + localRotation;
            lossyScale = Vec2.Scale(parent.lossyScale, localScale);
        }
        else
        {
            position = localPosition;
            rotation = localRotation;
            lossyScale = localScale;
        }

        stale = false;
    }

    private void RefreshLinear()
    {
        Refresh();
        if (!linearStale)
            return;

        // Rotation after scale, as Vec2.Rotated turns a scaled point; no trigonometry for the usual 0°.
        var c = 1f;
        var s = 0f;
        if (localRotation != 0f)
        {
            var r = localRotation * (MathF.PI / 180f);
            c = MathF.Cos(r);
            s = MathF.Sin(r);
        }

        var l00 = localScale.X * c;
        var l01 = -(localScale.Y * s);
        var l10 = localScale.X * s;
        var l11 = localScale.Y * c;
        if (Parent is { } parent)
        {
            parent.RefreshLinear();
            m00 = (parent.m00 * l00) + (parent.m01 * l10);
            m01 = (parent.m00 * l01) + (parent.m01 * l11);
            m10 = (parent.m10 * l00) + (parent.m11 * l10);
            m11 = (parent.m10 * l01) + (parent.m11 * l11);
        }
        else
        {
            (m00, m01, m10, m11) = (l00, l01, l10, l11);
        }

        linearStale = false;
    }
}
