/*
 * Orders the world's sprite renderers and turns each visible one into a texture command on the
 * draw list. Draw sorts the list it gets from the world in place, then walks it in that order,
 * skipping renderers with no sprite or with a colour alpha of zero or less. Sizes go from world
 * units to canvas pixels through the transform's scale and the camera's pixels per unit.
 */
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Rendering;

/// <summary>Turns the world's sprite renderers into draw commands through the main camera.</summary>
public static class WorldRenderer
{
    private static readonly Comparison<SpriteRenderer> Order = static (a, b) =>
    {
        var c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.UpdateOrderKey.CompareTo(b.UpdateOrderKey);
    };

    public static void Draw(World world, Camera camera, DrawList list, float canvasWidth, float canvasHeight)
    {
        var renderers = world.SpriteRenderers;
        // An already ordered list costs one comparison per item, and equal items keep their
        // places.
        InsertionSort(renderers);
        var ppu = camera.PixelsPerUnit(canvasHeight);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var sprite = r.Sprite;
            if (sprite is null || r.Color.A <= 0f)
                continue;
            var t = r.Transform;
            var pos = camera.WorldToCanvas(t.Position, canvasWidth, canvasHeight);
            var scale = t.LossyScale;
            float w, h, srcW, srcH;
            if (r.DrawMode == SpriteDrawMode.Tiled)
            {
                w = r.Size.X * scale.X * ppu;
                h = r.Size.Y * scale.Y * ppu;
                var tile = sprite.WorldSize;
                // The source grows with the tile count: a size of 3 over a 1.5-unit sprite 100
                // pixels wide gives 200 source pixels, two tiles.
                srcW = sprite.Width * (r.Size.X / tile.X);
                srcH = sprite.Height * (r.Size.Y / tile.Y);
            }
            else
            {
                var size = sprite.WorldSize;
                w = size.X * scale.X * ppu;
                h = size.Y * scale.Y * ppu;
                srcW = sprite.Width;
                srcH = sprite.Height;
            }

            // A negative scale and FlipX cancel out; the sign moves into the source size, so w and
            // h can be made positive.
            var flipX = (w < 0) != r.FlipX;
            var flipY = h < 0;
            w = MathF.Abs(w);
            h = MathF.Abs(h);
            var pivot = sprite.Pivot;
            // The vertical origin is inverted: a pivot.Y of 0.25 on a height of 100 gives 75.
            list.Texture(sprite.Texture, sprite.X, sprite.Y, flipX ? -srcW : srcW, flipY ? -srcH : srcH,
                pos.X, pos.Y, w, h, pivot.X * w, (1f - pivot.Y) * h, -t.Rotation, r.Color, r.DrawMode == SpriteDrawMode.Tiled, r.GameObject.Name);
        }
    }

    private static void InsertionSort(List<SpriteRenderer> items)
    {
        for (var i = 1; i < items.Count; i++)
        {
            var x = items[i];
            var j = i - 1;
            while (j >= 0 && Order(items[j], x) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = x;
        }
    }
}
