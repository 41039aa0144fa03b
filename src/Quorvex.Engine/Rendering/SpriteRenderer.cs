using Quorvex.Engine.Animation;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Rendering;

/// <summary>Draws a sprite at the object's transform, ordered by sorting order then by creation.</summary>
public sealed class SpriteRenderer : Component, IAnimatableColor, IAnimatableSprite
{
    public Sprite? Sprite { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public int SortingOrder { get; set; }
    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>Size in world units for tiled drawing.</summary>
    public Vec2 Size { get; set; } = Vec2.One;

    public bool FlipX { get; set; }

    /// <summary>World-space bounds' size of what is drawn (tiled: the size; simple: the sprite times scale).</summary>
    public Vec2 BoundsSize
    {
        get
        {
            var scale = Transform.LossyScale;
            var s = DrawMode == SpriteDrawMode.Tiled ? Size : Sprite?.WorldSize ?? Vec2.Zero;
            return new Vec2(MathF.Abs(s.X * scale.X), MathF.Abs(s.Y * scale.Y));
        }
    }

    protected internal override void OnEnable() => World.SpriteRenderers.Add(this);

    protected internal override void OnDisable() => World.SpriteRenderers.Remove(this);
}
