namespace Quorvex.Engine.Rendering;

/// <summary>The main orthographic camera: a world rectangle shown over the whole canvas.</summary>
public sealed class Camera
{
    public Vec2 Center { get; set; }

    /// <summary>Half of the visible world height.</summary>
    public float OrthographicSize { get; set; } = 5.3335f;

    /// <summary>Width over height of the canvas; the engine sets it with its canvas.</summary>
    public float Aspect { get; set; } = CanvasSize.Default.Aspect;

    public Rgba Background { get; set; } = Rgba.Black;

    public Vec2 WorldSize => new(OrthographicSize * 2f * Aspect, OrthographicSize * 2f);

    /// <summary>Viewport (0,0) is the bottom-left of the view, (1,1) its top-right.</summary>
    public Vec2 ViewportToWorldPoint(Vec2 viewport)
    {
        var size = WorldSize;
        return new Vec2(Center.X + ((viewport.X - 0.5f) * size.X), Center.Y + ((viewport.Y - 0.5f) * size.Y));
    }

    public Vec2 WorldToCanvas(Vec2 world, float canvasWidth, float canvasHeight)
    {
        var size = WorldSize;
        return new Vec2(((world.X - Center.X) / size.X + 0.5f) * canvasWidth, (0.5f - ((world.Y - Center.Y) / size.Y)) * canvasHeight);
    }

    public Vec2 CanvasToWorld(Vec2 canvas, float canvasWidth, float canvasHeight) =>
        ViewportToWorldPoint(new Vec2(canvas.X / canvasWidth, 1f - (canvas.Y / canvasHeight)));

    public float PixelsPerUnit(float canvasHeight) => canvasHeight / (OrthographicSize * 2f);
}
