namespace Quorvex.Engine.Rendering;

/// <summary>
/// A full mip chain of an RGBA8 image, each level the 2×2 box average of the one above, colour weighted by
/// alpha so that transparent pixels do not darken the edges of sprites. At half size this is exactly what
/// drawing the image large and scaling the whole picture down once gave.
/// </summary>
public static class MipChain
{
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }

        return levels;
    }

    /// <summary>Bytes of the whole chain, level 0 included.</summary>
    public static long Bytes(int width, int height)
    {
        long bytes = 0;
        var levels = LevelCount(width, height);
        for (var i = 0; i < levels; i++)
        {
            bytes += (long)width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }

        return bytes;
    }

    /// <summary>Fills every level after the first; <paramref name="chain"/> holds level 0 at its start.</summary>
    public static void Build(Span<byte> chain, int width, int height)
    {
        if (chain.Length < Bytes(width, height))
            throw new ArgumentException("The buffer is smaller than the mip chain.", nameof(chain));
        var offset = 0;
        var levels = LevelCount(width, height);
        for (var level = 1; level < levels; level++)
        {
            var w = Math.Max(1, width / 2);
            var h = Math.Max(1, height / 2);
            var size = width * height * 4;
            Halve(chain.Slice(offset, size), width, height, chain.Slice(offset + size, w * h * 4), w, h);
            offset += size;
            width = w;
            height = h;
        }
    }

    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        for (var y = 0; y < dh; y++)
        {
            var y0 = Math.Min(y * 2, sh - 1);
            var y1 = Math.Min((y * 2) + 1, sh - 1);
            for (var x = 0; x < dw; x++)
            {
                var x0 = Math.Min(x * 2, sw - 1);
                var x1 = Math.Min((x * 2) + 1, sw - 1);
                int a = 0, r = 0, g = 0, b = 0;
                Add(src, ((y0 * sw) + x0) * 4, ref r, ref g, ref b, ref a);
                Add(src, ((y0 * sw) + x1) * 4, ref r, ref g, ref b, ref a);
                Add(src, ((y1 * sw) + x0) * 4, ref r, ref g, ref b, ref a);
                Add(src, ((y1 * sw) + x1) * 4, ref r, ref g, ref b, ref a);
                var o = ((y * dw) + x) * 4;
                if (a == 0)
                {
                    dst[o] = dst[o + 1] = dst[o + 2] = dst[o + 3] = 0;
                    continue;
                }

                dst[o] = (byte)((r + (a / 2)) / a);
                dst[o + 1] = (byte)((g + (a / 2)) / a);
                dst[o + 2] = (byte)((b + (a / 2)) / a);
                dst[o + 3] = (byte)((a + 2) / 4);
            }
        }
    }

    private static void Add(ReadOnlySpan<byte> src, int i, ref int r, ref int g, ref int b, ref int a)
    {
        int alpha = src[i + 3];
        r += src[i] * alpha;
        g += src[i + 1] * alpha;
        b += src[i + 2] * alpha;
        a += alpha;
    }
}
