/*
 * Paints the armour bubble and its burst, the fog, the rock barrier with its crack stages, the
 * trail piece and the pop, and hands each to an Output as an image or an animation. Generate
 * registers them all, and each callback draws one picture from a stage or a time value. Random
 * detail comes from generators created with a fixed seed inside each painter, so every frame or
 * stage starts from the same sequence. The order and number of random draws is therefore part of
 * the look.
 */
using SkiaSharp;

namespace Quorvex.AssetGen;

/// <summary>Armour bubble, fog, blockade, trail and the pop of a touched thing.</summary>
public static class Effects
{
    private static readonly SKColor Shield = Col.Hex(0x54C8FF);

    public static void Generate(Output o)
    {
        o.Animation("effects/ArmorBubble", 360, 360, 8, 12, true, (c, _, t) => Bubble(c, t, 1f, 1f, 0f));
        o.Animation("effects/ArmorBubbleEnd", 360, 360, 8, 16, false, (c, i, _) =>
        {
            // Takes the middle of each frame's time slot, so k runs from 0.0625 to 0.9375 and
            // reaches neither end.
            var k = (i + 0.5f) / 8f;
            // Flicker, swell and burst into shards.
            var alpha = i % 2 == 1 && i < 5 ? 0.45f : 1f - (k * k);
            // Frames 1 and 3 flicker at 0.45 alpha. k passes Bubble's 0.55 limit at frame 4 (4.5 /
            // 8 = 0.5625), so four frames show the swelling bubble and four show shards.
            Bubble(c, k * 0.5f, alpha, 1f + (0.18f * k), k);
        });
        o.Image("effects/FogOverlay.png", 540, 960, Fog);
        o.Image("effects/Blockade.png", 1080, 420, Blockade);
        for (var i = 0; i < 3; i++)
        {
            // The loop variable is shared by all passes, so each callback needs its own copy to
            // keep its stage if it runs later.
            var stage = i;
            o.Image($"effects/BlockadeCracks_{i:00}.png", 1080, 420, c => Cracks(c, stage));
        }

        o.Image("effects/TrailSegment.png", 128, 128, Trail);
        o.Animation("effects/Pop", 256, 256, 8, 24, false, (c, i, _) => Pop(c, (i + 0.5f) / 8f));
    }

    private static void Bubble(SKCanvas c, float t, float alpha, float scale, float burst)
    {
        var cx = 180f;
        var r = 150f * scale;
        c.Save();
        if (burst > 0.55f)
        {
            Shards(c, cx, r, burst, alpha);
            c.Restore();
            return;
        }

        using (var fill = Gfx.RadialStops(new SKPoint(cx, cx), r, [Col.A(Shield, 0.06f * alpha), Col.A(Shield, 0.16f * alpha), Col.A(Col.Light(Shield, 0.4f), 0.7f * alpha), Col.A(Shield, 0)], [0f, 0.72f, 0.95f, 1f]))
        {
            c.DrawCircle(cx, cx, r, fill);
        }

        // Faint hexagon mesh drifting over the sphere.
        c.Save();
        using var clip = new SKPath();
        clip.AddCircle(cx, cx, r * 0.96f);
        // The clip holds the mesh inside the sphere; the Restore after the loops lifts it so that
        // the rim is drawn whole.
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var hex = Gfx.Stroke(Col.A(Col.Light(Shield, 0.6f), 0.16f * alpha), 2);
        var size = 24f;
        var shift = t * size * 1.732f;
        // Starting at -1 fills the space that opens at the top as the mesh drifts down. Over one
        // loop the drift is one row, about 41.6 pixels, so the pattern meets itself.
        for (var row = -1; row < 10; row++)
        {
            for (var col = -1; col < 10; col++)
            {
                var hx = (cx - r) + (col * size * 1.5f);
                // Odd columns sit half a row lower so that the hexagons interlock. For column -1,
                // col & 1 is also 1, so it follows the same rule.
                var hy = (cx - r) + (row * size * 1.732f) + ((col & 1) * size * 0.866f) + shift;
                using var p = Gfx.Poly(Gfx.Regular(hx, hy, size * 0.95f, size * 0.95f, 6, 0));
                c.DrawPath(p, hex);
            }
        }

        c.Restore();
        using (var rim = Gfx.Stroke(Col.A(Col.Light(Shield, 0.5f), 0.9f * alpha), 4))
        {
            c.DrawCircle(cx, cx, r - 2, rim);
        }

        // A highlight arc slides around the rim.
        var start = -150 + (t * 360);
        using var arc = new SKPath();
        arc.AddArc(new SKRect(cx - r + 14, cx - r + 14, cx + r - 14, cx + r - 14), start, 50);
        using var hl = Gfx.Stroke(Col.A(SKColors.White, 0.8f * alpha), 7);
        c.DrawPath(arc, hl);
        using var fixedHl = new SKPath();
        fixedHl.AddArc(new SKRect(cx - r + 26, cx - r + 26, cx + r - 26, cx + r - 26), 200, 40);
        using var hl2 = Gfx.Stroke(Col.A(SKColors.White, 0.5f * alpha), 9);
        c.DrawPath(fixedHl, hl2);
        c.Restore();
    }

    private static void Shards(SKCanvas c, float cx, float r, float k, float alpha)
    {
        // Restarting the seed on each frame gives every shard the same jitter and base size, so it
        // flies on instead of jumping about.
        var rng = new Rng(61);
        // Rescales k from 0.55..1 to 0..1, so the shards start moving where the bubble stops:
        // 0.5625 gives about 0.03.
        var spread = (k - 0.55f) / 0.45f;
        Gfx.GlowCircle(c, cx, cx, 120 + (40 * spread), Col.A(Shield, 0.35f * alpha));
        for (var i = 0; i < 18; i++)
        {
            var a = (i * MathF.PI * 2 / 18) + rng.Range(-0.1f, 0.1f);
            var d = 118 + (44 * spread) + rng.Range(-8, 8);
            var x = cx + (MathF.Cos(a) * d);
            var y = cx + (MathF.Sin(a) * d);
            var sz = rng.Range(10, 16) * (1 - (0.4f * spread));
            c.Save();
            c.RotateRadians(a + (spread * 2.5f), x, y);
            using var p = Gfx.Poly([new(x - sz, y - (sz * 0.4f)), new(x + sz, y - (sz * 0.2f)), new(x - (sz * 0.2f), y + (sz * 0.8f))]);
            using var f = Gfx.Fill(Col.A(Col.Light(Shield, 0.45f), alpha));
            using var o = Gfx.Stroke(Col.A(SKColors.White, alpha * 0.9f), 2);
            c.DrawPath(p, f);
            c.DrawPath(p, o);
            c.Restore();
        }
    }

    private static void Fog(SKCanvas c)
    {
        const int w = 540;
        const int h = 960;
        var octaves = TileNoise.Octaves(3, 5, 901);
        var px = new uint[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Non-square tile: sample u over the width and v over the height, periods scale with aspect.
                var n = TileNoise.Fbm(octaves, x / (float)w, y / (float)h);
                var n2 = TileNoise.Fbm(octaves, (x / (float)w) + 0.37f, (y / (float)h) + 0.61f);
                // Subtracting 0.25 and scaling by 1.9 raises the contrast: a mix of 0.5 gives
                // 0.475, and 0.25 or less gives 0. The alpha below then stays between 0.55 and
                // 0.95.
                var d = Math.Clamp(((n * 0.7f) + (n2 * 0.3f) - 0.25f) * 1.9f, 0f, 1f);
                var a = 0.55f + (0.4f * d);
                var shade = 0.55f + (0.35f * d);
                px[(y * w) + x] = Output.Pack(0.62f * shade, 0.58f * shade, 0.7f * shade, a);
            }
        }

        using var bmp = Output.BitmapFrom(w, h, px);
        c.DrawBitmap(bmp, 0, 0);
    }

    private static void Blockade(SKCanvas c)
    {
        var rng = new Rng(71);
        using (var dust = Gfx.Blurred(Col.A(SKColors.Black, 0.6f), 18))
        {
            c.DrawRoundRect(new SKRect(0, 60, 1080, 400), 60, 60, dust);
        }

        using (var glow = Gfx.Blurred(Col.A(Col.Hex(0xFF2A1A), 0.35f), 30))
        {
            c.DrawRect(0, 330, 1080, 60, glow);
        }

        // Back row first, bigger boulders in front.
        for (var row = 0; row < 3; row++)
        {
            var count = 7 + row;
            for (var i = 0; i < count; i++)
            {
                var x = ((i + 0.5f) * 1080f / count) + rng.Range(-20, 20);
                var y = 110 + (row * 100) + rng.Range(-16, 16);
                // The radius range drops by 10 with each row, from 80..100 at the back to 60..80
                // in front, while the count grows from 7 to 9.
                var rx = rng.Range(80, 100) - (row * 10);
                var ry = rx * rng.Range(0.7f, 0.85f);
                var col = Col.Mix(Col.Hex(0x3E342E), Col.Hex(0x5E4C40), (row / 2f) + rng.Range(-0.15f, 0.15f));
                // Steps of 20 keep the rock seeds of the rows apart, as no row has more than nine
                // rocks.
                Things.Rock(c, x, y, rx, ry, (ulong)(200 + (row * 20) + i), col);
            }
        }
    }

    private static void Cracks(SKCanvas c, int stage)
    {
        // Each stage keeps the cracks of the earlier ones and adds more.
        var rng = new Rng(81);
        // Stages draw 4, 8 and 12 cracks from the same sequence. Gfx.Crack draws from this
        // generator too, but how often does not depend on length or width, so earlier cracks keep
        // their place and only grow longer and thicker.
        var count = (stage + 1) * 4;
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(80, 1000);
            var y = rng.Range(110, 330);
            var len = rng.Range(90, 170) * (1 + (stage * 0.2f));
            Gfx.GlowCircle(c, x, y, 40, Col.A(Col.Hex(0xFF5020), 0.25f));
            Gfx.Crack(c, x, y, rng.Range(0, MathF.PI * 2), len, 5 + stage, rng, Col.Hex(0x140A06), 2);
        }
    }

    private static void Trail(SKCanvas c)
    {
        var rng = new Rng(91);
        using var hole = Gfx.Blob(64, 64, 50, 50, 12, 0.1f, rng);
        using (var soft = Gfx.Blurred(Col.A(Col.Hex(0x1A0E08), 0.85f), 6))
        {
            c.DrawPath(hole, soft);
        }

        using (var f = Gfx.Radial(new SKPoint(64, 64), 46, Col.A(Col.Hex(0x120804), 0.95f), Col.A(Col.Hex(0x3A2414), 0.7f)))
        {
            c.DrawPath(hole, f);
        }

        // Crumbs along the rim catch the light.
        for (var i = 0; i < 14; i++)
        {
            var a = rng.Range(0, MathF.PI * 2);
            // The blob's radius is near 50, so crumbs fall on both sides of its edge.
            var d = rng.Range(40, 54);
            using var crumb = Gfx.Fill(Col.A(Col.Hex(0x9A7050), rng.Range(0.5f, 0.9f)));
            c.DrawCircle(64 + (MathF.Cos(a) * d), 64 + (MathF.Sin(a) * d), rng.Range(2, 5), crumb);
        }
    }

    private static void Pop(SKCanvas c, float k)
    {
        var cx = 128f;
        // Fast at first, then slowing: k = 0.5 already gives 0.75. Ring, glow and sparkles share
        // it and so spread together.
        var ease = 1 - ((1 - k) * (1 - k));
        var alpha = 1 - (k * k);
        Gfx.GlowCircle(c, cx, cx, 40 + (80 * ease), Col.A(Col.Hex(0xFFE8A0), 0.6f * alpha));
        using (var ring = Gfx.Stroke(Col.A(SKColors.White, alpha), 12 * (1 - k) + 2))
        {
            c.DrawCircle(cx, cx, 30 + (84 * ease), ring);
        }

        var rng = new Rng(97);
        for (var i = 0; i < 10; i++)
        {
            var a = (i * MathF.PI * 2 / 10) + rng.Range(-0.2f, 0.2f);
            var d = (24 + (90 * ease)) * rng.Range(0.8f, 1.1f);
            var col = i % 2 == 0 ? Col.Hex(0xFFF2B0) : Col.Hex(0xFFB040);
            Gfx.Sparkle(c, cx + (MathF.Cos(a) * d), cx + (MathF.Sin(a) * d), (14 * (1 - k)) + 3, Col.A(col, alpha));
        }
    }
}
