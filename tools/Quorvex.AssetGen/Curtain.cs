using SkiaSharp;

namespace Quorvex.AssetGen;

/// <summary>
/// Two heavy doors whose teeth interlock: placed at y 0 and y 1920 − Height they overlap by
/// TeethDepth pixels and the teeth of one fill the gaps of the other. Each door is drawn as one
/// SliceWidth-wide column that repeats seamlessly across the screen (plates, chevrons, teeth and the
/// mottling all repeat at that width), so the game keeps three copies' worth of picture in one.
/// </summary>
public static class Curtain
{
    public const int Height = 980;
    public const int TeethDepth = 40;
    public const int TeethPitch = 120;

    /// <summary>The width of one repeat: a plate, three teeth, six chevrons.</summary>
    public const int SliceWidth = 360;

    private const int W = SliceWidth;

    public static void Draw(SKCanvas c, bool top)
    {
        c.Save();
        if (!top)
        {
            // The bottom door is the top one turned upside down, shifted half a tooth so the teeth mesh.
            c.Scale(1, -1, 0, Height / 2f);
            c.Translate(TeethPitch / 2f, 0);
        }

        // The neighbouring repeats, each in its own column, cover what the shift moved in from the side.
        for (var dx = -W; dx <= W; dx += W)
        {
            c.Save();
            c.ClipRect(new SKRect(dx, -20, dx + W, Height + 20));
            c.Translate(dx, 0);
            Door(c, top);
            c.Restore();
        }

        c.Restore();
    }

    private static void Door(SKCanvas c, bool top)
    {
        using var shape = new SKPath();
        var seam = Height - TeethDepth;
        shape.MoveTo(-TeethPitch, 0);
        shape.LineTo(W + TeethPitch, 0);
        shape.LineTo(W + TeethPitch, seam);
        for (var x = W + TeethPitch; x > -TeethPitch; x -= TeethPitch)
        {
            shape.LineTo(x - (TeethPitch / 2f), Height);
            shape.LineTo(x - TeethPitch, seam);
        }

        shape.Close();
        Body(c, shape, top ? 11UL : 12UL, seam);
    }

    private static void Body(SKCanvas c, SKPath shape, ulong seed, float seam)
    {
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        // Rock-hard iron: noise-mottled dark metal with a warm tint.
        // The noise repeats every W / step cells; one cell more on each side keeps the filtered edges seamless.
        var octaves = TileNoise.Octaves(2, 5, seed * 77);
        const int step = 4;
        const int cells = W / step;
        var w = cells + 2;
        var h = (Height / step) + 2;
        var px = new uint[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var n = TileNoise.Fbm(octaves, (x - 1) / (float)cells, y / (float)cells);
                var k = 0.16f + (n * 0.22f);
                px[(y * w) + x] = Output.Pack(k * 1.15f, k * 0.92f, k * 0.78f);
            }
        }

        using (var bmp = Output.BitmapFrom(w, h, px))
        using (var paint = new SKPaint { IsAntialias = true })
        {
            using var img = SKImage.FromBitmap(bmp);
            c.DrawImage(img, new SKRect(-step, 0, -step + (w * step), h * step), new SKSamplingOptions(SKFilterMode.Linear), paint);
        }

        using (var shade = Gfx.Linear(new SKPoint(0, 0), new SKPoint(0, seam), Col.A(SKColors.Black, 0.45f), Col.A(SKColors.Black, 0f)))
        {
            c.DrawRect(-160, 0, W + 320, seam, shade);
        }

        // Riveted plates.
        var rng = new Rng(seed);
        float[] rows = [60, 300, 560];
        foreach (var y in rows)
        {
            // One plate per repeat, whole inside it.
            {
                var px0 = 4 + rng.Range(-4, 4);
                using var plate = Gfx.RoundRect(px0 + 14, y, 332, 200, 18);
                using (var pf = Gfx.Linear(new SKPoint(0, y), new SKPoint(0, y + 200), Col.Hex(0x5A4A40), Col.Hex(0x3A2E28), Col.Hex(0x2A201C)))
                {
                    c.DrawPath(plate, pf);
                }

                using (var po = Gfx.Stroke(Gfx.Outline, 6))
                {
                    c.DrawPath(plate, po);
                }

                using (var ph = Gfx.Stroke(Col.A(SKColors.White, 0.12f), 3))
                {
                    c.DrawLine(px0 + 34, y + 8, px0 + 326, y + 8, ph);
                }

                for (var i = 0; i < 3; i++)
                {
                    Gfx.Crack(c, px0 + rng.Range(60, 300), y + rng.Range(40, 160), rng.Range(0, 6.28f), 60, 2, rng, Col.A(Gfx.Outline, 0.6f), 1);
                }

                foreach (var (rx, ry) in new[] { (30f, 20f), (318f, 20f), (30f, 180f), (318f, 180f) })
                {
                    Rivet(c, px0 + rx, y + ry);
                }
            }
        }

        // Bronze band with hazard chevrons just above the teeth.
        var bandY = seam - 120;
        using (var band = Gfx.Linear(new SKPoint(0, bandY), new SKPoint(0, bandY + 70), Col.Hex(0xE0A050), Col.Hex(0xA0601E), Col.Hex(0x5A3010)))
        {
            c.DrawRect(-160, bandY, W + 320, 70, band);
        }

        using (var stripe = Gfx.Fill(Col.A(Gfx.Outline, 0.8f)))
        {
            for (var x = -160f; x < W + 160; x += 60)
            {
                using var s = Gfx.Poly([new(x, bandY + 14), new(x + 24, bandY + 14), new(x + 44, bandY + 56), new(x + 20, bandY + 56)]);
                c.DrawPath(s, stripe);
            }
        }

        using (var bo = Gfx.Stroke(Gfx.Outline, 6))
        {
            c.DrawLine(-160, bandY, W + 160, bandY, bo);
            c.DrawLine(-160, bandY + 70, W + 160, bandY + 70, bo);
        }

        // Steel teeth with a lit upper face.
        using (var teeth = Gfx.Linear(new SKPoint(0, seam - 50), new SKPoint(0, Height), Col.Hex(0x8A8C90), Col.Hex(0x5A5C62), Col.Hex(0x2E3036)))
        {
            c.DrawRect(-160, seam - 50, W + 320, TeethDepth + 50, teeth);
        }

        c.Restore();
        using var outline = Gfx.Stroke(Gfx.Outline, 8);
        c.DrawPath(shape, outline);
        using var edgeGlow = Gfx.Stroke(Col.A(Col.Hex(0xFF9A40), 0.5f), 3);
        c.Save();
        c.Translate(0, -5);
        c.DrawPath(shape, edgeGlow);
        c.Restore();
    }

    private static void Rivet(SKCanvas c, float x, float y)
    {
        using var o = Gfx.Fill(Gfx.Outline);
        // Larger than the cap and 1 lower, so the dark rim is 1 pixel at the top and 3 at the
        // bottom, like a small shadow.
        c.DrawCircle(x, y + 1, 10, o);
        using var f = Gfx.Radial(new SKPoint(x - 3, y - 3), 10, Col.Hex(0xF0C890), Col.Hex(0x9A6A34), Col.Hex(0x4A2E14));
        c.DrawCircle(x, y, 8, f);
    }
}
