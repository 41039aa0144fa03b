/*
 * Converts the camera's viewport corners and middle to world points once, in the constructor; a
 * camera that changes later needs a new instance.
 */
using Quorvex.Engine;
using Quorvex.Engine.Rendering;

namespace Quorvex.Core;

/// <summary>The world rectangle the camera shows, measured once at start-up.</summary>
public readonly struct CameraWorldBounds
{
    public readonly Vec2 size;
    public readonly Vec2 extents;
    public readonly Vec2 center;
    public readonly Vec2 min;
    public readonly Vec2 max;

    public CameraWorldBounds(Camera camera)
    {
        min = camera.ViewportToWorldPoint(new Vec2(0f, 0f));
        max = camera.ViewportToWorldPoint(new Vec2(1f, 1f));
        size = max - min;
        // Half the size: a view 6 by 10 gives (3, 5).
        extents = size * 0.5f;
        center = camera.ViewportToWorldPoint(new Vec2(0.5f, 0.5f));
    }
}
