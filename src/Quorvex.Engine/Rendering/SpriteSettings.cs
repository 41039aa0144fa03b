namespace Quorvex.Engine.Rendering;

/// <summary>How a sprite image is placed in the world and sliced in the UI.</summary>
public sealed record SpriteSettings(Vec2 Pivot, float PixelsPerUnit, (float Left, float Bottom, float Right, float Top) Border)
{
    public static readonly SpriteSettings Default = new(new Vec2(0.5f, 0.5f), Resources.DefaultPixelsPerUnit, default);
}
