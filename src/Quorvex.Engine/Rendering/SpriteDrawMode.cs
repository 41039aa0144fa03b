/*
 * Chooses whether SpriteRenderer.BoundsSize starts from Size or the sprite's own size.
 */
namespace Quorvex.Engine.Rendering;

public enum SpriteDrawMode
{
    Simple,
    Tiled,
}
