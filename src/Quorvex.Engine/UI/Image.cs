using Quorvex.Engine.Rendering;

namespace Quorvex.Engine.UI;

public enum ImageType
{
    Simple,

    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only the left <see cref="Image.FillAmount"/> of the sprite is shown.</summary>
    Filled,

    /// <summary>
    /// The sprite repeated <see cref="Image.Tiles"/> times across and down, each copy stretched to its share of the
    /// rectangle: a small image that repeats fills a large area, and scales with it as one picture would.
    /// </summary>
    Tiled,
}

/// <summary>A sprite (or, without one, a plain rectangle of its colour) stretched over its rectangle.</summary>
public sealed class Image : Graphic, Animation.IAnimatableSprite
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        // Clamped so that 1.5, say, shows the whole sprite instead of sampling the texture past
        // its right edge.
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Copies across and down of a <see cref="ImageType.Tiled"/> image (whole numbers, at least 1).</summary>
    public Vec2 Tiles { get; set; } = Vec2.One;

    /// <summary>Fit the sprite inside the rectangle, centred, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The button whose looks this image shows, if any.</summary>
    internal Button? Driver { get; set; }

    internal void DrawInto(DrawList list, UiRect r, Sprite? sprite, Rgba tint)
    {
        if (tint.A <= 0f || r.Width <= 0f || r.Height <= 0f)
            return;
        var name = GameObject.Name;
        if (sprite is null)
        {
            var w = Type == ImageType.Filled ? r.Width * fillAmount : r.Width;
            if (w > 0f)
                list.Rectangle(r.X, r.Y, w, r.Height, tint, name);
            return;
        }

        if (PreserveAspect && Type != ImageType.Sliced && sprite.Width > 0 && sprite.Height > 0)
            r = Fit(r, sprite.Width / sprite.Height);
        var border = sprite.Border;
        if (Type == ImageType.Sliced && (border.Left + border.Right + border.Top + border.Bottom) > 0f)
        {
            DrawSliced(list, r, sprite, tint, name);
            return;
        }

        if (Type == ImageType.Tiled)
        {
            DrawTiled(list, r, sprite, tint, name);
            return;
        }

        var fill = Type == ImageType.Filled ? fillAmount : 1f;
        if (fill <= 0f)
            return;
        list.Texture(sprite.Texture, sprite.X, sprite.Y, sprite.Width * fill, sprite.Height,
            r.X, r.Y, r.Width * fill, r.Height, 0f, 0f, 0f, tint, false, name);
    }

    private void DrawTiled(DrawList list, UiRect r, Sprite s, Rgba tint, string name)
    {
        var across = Math.Max(1, (int)MathF.Round(Tiles.X));
        var down = Math.Max(1, (int)MathF.Round(Tiles.Y));
        var w = r.Width / across;
        var h = r.Height / down;
        for (var row = 0; row < down; row++)
        {
            // Each edge computed from the rectangle, so neighbouring copies share it exactly.
            var y0 = r.Y + (row * h);
            var y1 = row == down - 1 ? r.Bottom : r.Y + ((row + 1) * h);
            for (var col = 0; col < across; col++)
            {
                var x0 = r.X + (col * w);
                var x1 = col == across - 1 ? r.Right : r.X + ((col + 1) * w);
                list.Texture(s.Texture, s.X, s.Y, s.Width, s.Height, x0, y0, x1 - x0, y1 - y0, 0f, 0f, 0f, tint, false, name);
            }
        }
    }

    /// <summary>
    /// Tries the full width first: aspect 1 in 100 by 50 gives height 100, too tall, so it becomes
    /// 50 by 50, moved right by 25.
    /// </summary>
    private static UiRect Fit(UiRect r, float aspect)
    {
        var w = r.Width;
        var h = w / aspect;
        if (h > r.Height)
        {
            h = r.Height;
            w = h * aspect;
        }

        return new UiRect(r.X + ((r.Width - w) / 2f), r.Y + ((r.Height - h) / 2f), w, h);
    }

    private static void DrawSliced(DrawList list, UiRect r, Sprite s, Rgba tint, string name)
    {
        var (left, bottom, right, top) = s.Border;

        // Borders shrink together when the rectangle is smaller than they are.
        var k = MathF.Min(1f, MathF.Min(
            left + right > 0f ? r.Width / (left + right) : 1f,
            top + bottom > 0f ? r.Height / (top + bottom) : 1f));
        Span<float> sx = [s.X, s.X + left, s.X + s.Width - right, s.X + s.Width];
        Span<float> sy = [s.Y, s.Y + top, s.Y + s.Height - bottom, s.Y + s.Height];
        // Only the target cuts use k. With side borders of 20 each and a width of 30, k is at most
        // 0.75; at 0.75 the middle column is empty and gets skipped.
        Span<float> dx = [r.X, r.X + (left * k), r.Right - (right * k), r.Right];
        Span<float> dy = [r.Y, r.Y + (top * k), r.Bottom - (bottom * k), r.Bottom];
        for (var row = 0; row < 3; row++)
        {
            var dh = dy[row + 1] - dy[row];
            var sh = sy[row + 1] - sy[row];
            if (dh <= 0f || sh <= 0f)
                continue;
            for (var col = 0; col < 3; col++)
            {
                var dw = dx[col + 1] - dx[col];
                var sw = sx[col + 1] - sx[col];
                if (dw <= 0f || sw <= 0f)
                    continue;
                list.Texture(s.Texture, sx[col], sy[row], sw, sh, dx[col], dy[row], dw, dh, 0f, 0f, 0f, tint, false, name);
            }
        }
    }
}
