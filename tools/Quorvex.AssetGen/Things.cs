/*
 * Draws the hazards, pickups and signs met underground and hands each to Output as a named PNG.
 * Generate pairs a canvas size with a drawing method. Rock takes its place, size, seed and colour
 * as arguments and is reused inside larger pictures, and Token draws a shared coin around a glyph
 * callback; the rest use fixed coordinates, so a new canvas size means new numbers there. Shapes
 * are painted back to front, from glow to highlights. Random detail comes from fixed seeds, so the
 * order of draws is part of each picture.
 */
using SkiaSharp;

namespace Quorvex.AssetGen;

/// <summary>Everything met underground besides the collectables.</summary>
public static class Things
{
    /// <summary>
    /// Shared by the under-glows of rocks, sludge, the short circuit and the fog, so changing it
    /// recolours all of those.
    /// </summary>
    private static readonly SKColor Danger = Col.Hex(0xFF2A1A);

    public static void Generate(Output o)
    {
        // The two rocks differ only in size, seed and colour. The seed fixes the silhouette and
        // the grit, so changing it yields a different rock.
        o.Image("things/Rock.png", 180, 180, c => Rock(c, 90, 90, 62, 52, 11, Col.Hex(0x5B4A3E)));
        o.Image("things/Boulder.png", 256, 256, c => Rock(c, 128, 132, 100, 90, 23, Col.Hex(0x4E4038)));
        o.Image("things/MagmaPocket.png", 200, 200, Magma);
        o.Image("things/RepairKit.png", 160, 160, RepairKit);
        o.Image("things/Turbo.png", 160, 160, c => Token(c, Col.Hex(0xFF7A1A), TurboGlyph));
        o.Image("things/CrystalRush.png", 160, 160, c => Token(c, Col.Hex(0xFF3FD2), RushGlyph));
        o.Image("things/LuckyCharm.png", 160, 160, c => Token(c, Col.Hex(0x3FE06A), CloverGlyph));
        o.Image("things/Gyro.png", 160, 160, c => Token(c, Col.Hex(0x28D4FF), GyroGlyph));
        o.Image("things/Sludge.png", 200, 160, Sludge);
        o.Image("things/ShortCircuit.png", 180, 180, ShortCircuit);
        o.Image("things/QuestScroll.png", 160, 160, Scroll);
        o.Image("things/AvoidSign.png", 160, 160, AvoidSign);
        o.Image("things/ShieldOrb.png", 180, 180, ShieldOrb);
        o.Image("things/Portal.png", 220, 220, Portal);
        o.Image("things/FogCloud.png", 220, 180, FogCloud);
        o.Image("things/RockSlide.png", 220, 220, RockSlide);
    }

    /// <summary>
    /// One generator feeds the outline, chips, grit and cracks in that order, so an extra draw
    /// anywhere shifts all the detail after it. The centre and radii are in the caller's canvas
    /// units, and the glow reaches 1.4 times rx, which needs room around the stone.
    /// </summary>
    public static void Rock(SKCanvas c, float cx, float cy, float rx, float ry, ulong seed, SKColor col)
    {
        var rng = new Rng(seed);
        // The red under-glow marks an obstacle at a glance.
        Gfx.GlowCircle(c, cx, cy + (ry * 0.15f), rx * 1.4f, Col.A(Danger, 0.6f));
        using var shape = Gfx.Blob(cx, cy, rx, ry, 9, 0.16f, rng);
        using (var shadow = Gfx.Blurred(Col.A(SKColors.Black, 0.5f), 6))
        {
            // The shift applies to the shadow alone; Restore puts the canvas back before the body
            // is painted over it.
            c.Save();
            c.Translate(0, ry * 0.12f);
            c.DrawPath(shape, shadow);
            c.Restore();
        }

        Gfx.Solid(c, shape, Col.Light(col, 0.12f), 4, 0.45f, 0.55f);
        c.Save();
        // From here to the matching Restore, chips, grit, cracks and rim light are cut off at the
        // outline, so they can be scattered loosely without spilling out.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        // Chipped planes and grit instead of a smooth blob.
        for (var i = 0; i < 6; i++)
        {
            var a = rng.Range(0, MathF.PI * 2);
            var d = rng.Range(0.25f, 0.7f);
            var fx = cx + (MathF.Cos(a) * rx * d);
            var fy = cy + (MathF.Sin(a) * ry * d);
            // This is the negated dot product of the chip's direction from the centre and
            // LightDir. Chips on the side facing against LightDir get the warm tint and the others
            // black, and both grow stronger the more squarely they face towards or away.
            var lit = -((MathF.Cos(a) * Gfx.LightDir.X) + (MathF.Sin(a) * Gfx.LightDir.Y));
            using var chip = Gfx.Poly(Gfx.Regular(fx, fy, rx * rng.Range(0.18f, 0.3f), ry * rng.Range(0.15f, 0.25f), 5, rng.Range(0, 72)));
            using var fp = Gfx.Fill(Col.A(lit > 0 ? Col.Hex(0xFFE8D0) : SKColors.Black, 0.05f + (0.07f * MathF.Abs(lit))));
            c.DrawPath(chip, fp);
        }

        // The number of grains follows the width: 93 for rx 62, 150 for rx 100 and 33 for rx 22.
        // They are spread over the bounding box, and the clip drops those in the corners.
        for (var i = 0; i < (int)(rx * 1.5f); i++)
        {
            using var grit = Gfx.Fill(Col.A(rng.Next() < 0.5f ? SKColors.Black : Col.Hex(0xE0C8B0), rng.Range(0.1f, 0.3f)));
            c.DrawCircle(cx + rng.Range(-rx, rx), cy + rng.Range(-ry, ry), rng.Range(0.8f, 2.2f), grit);
        }

        for (var i = 0; i < 3; i++)
        {
            // Starting points stay in the middle of the stone and lean upwards, from -0.5 to 0.3
            // of ry, which leaves the lower edge to the rim light.
            Gfx.Crack(c, cx + rng.Range(-rx * 0.5f, rx * 0.5f), cy + rng.Range(-ry * 0.5f, ry * 0.3f), rng.Range(0, MathF.PI * 2), rx * 0.6f, 2.5f, rng, Col.A(Gfx.Outline, 0.85f));
        }

        // Red rim light from below.
        using (var rim = Gfx.Stroke(Col.A(Col.Hex(0xFF4A30), 0.75f), 6))
        {
            c.Save();
            c.Translate(0, 3);
            using var arc = new SKPath();
            // Skia measures angles clockwise from the right, so 20 to 160 degrees is the
            // underside. The clip is still active and was fixed before the shift, so only the part
            // of the stroke inside the outline shows.
            arc.AddArc(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), 20, 140);
            c.DrawPath(arc, rim);
            c.Restore();
        }

        c.Restore();
        using var hl = Gfx.Stroke(Col.A(SKColors.White, 0.25f), 4);
        using var top = new SKPath();
        // Drawn after the clip is gone; 200 to 260 degrees is the upper left, opposite the red
        // rim.
        top.AddArc(new SKRect(cx - (rx * 0.75f), cy - (ry * 0.8f), cx + (rx * 0.6f), cy + (ry * 0.5f)), 200, 60);
        c.DrawPath(top, hl);
    }

    private static void Magma(SKCanvas c)
    {
        var rng = new Rng(5);
        Gfx.GlowCircle(c, 100, 100, 98, Col.A(Col.Hex(0xFF4A10), 0.8f));
        using var crust = Gfx.Blob(100, 102, 74, 66, 11, 0.12f, rng);
        Gfx.Solid(c, crust, Col.Hex(0x3A2420), 4, 0.2f, 0.5f);
        c.Save();
        c.ClipPath(crust, SKClipOperation.Intersect, true);
        // The last stop is fully transparent, so the molten centre melts into the crust instead of
        // ending at a hard edge.
        using (var pool = Gfx.RadialStops(new SKPoint(96, 100), 54, [Col.Hex(0xFFF2A0), Col.Hex(0xFFA020), Col.Hex(0xE02A08), Col.A(Col.Hex(0x8A1004), 0)], [0f, 0.3f, 0.7f, 1f]))
        {
            using var molten = Gfx.Blob(98, 100, 50, 42, 9, 0.2f, rng);
            c.DrawPath(molten, pool);
        }

        for (var i = 0; i < 7; i++)
        {
            var a = i * MathF.PI * 2 / 7;
            // Seven cracks, about 51 degrees apart, start on a small ellipse inside the pool and
            // head outwards; the crust's clip trims whatever runs past the edge.
            Gfx.Crack(c, 100 + (MathF.Cos(a) * 30), 100 + (MathF.Sin(a) * 26), a, 50, 4, rng, Col.Hex(0xFF7A18), 1);
        }

        c.Restore();
        // Crust plates floating on the pool.
        for (var i = 0; i < 4; i++)
        {
            // The plates are no longer clipped, so their ranges keep them inside the crust: the
            // furthest centre, 130, plus the largest radius, 14, is well short of its right edge
            // near 174.
            using var plate = Gfx.Blob(rng.Range(70, 130), rng.Range(76, 126), rng.Range(9, 14), rng.Range(7, 10), 6, 0.25f, rng);
            Gfx.Solid(c, plate, Col.Hex(0x4A2A20), 2, 0.25f, 0.4f);
        }

        using var bubble = Gfx.Stroke(Col.A(Col.Hex(0xFFF0B0), 0.9f), 2.5f);
        c.DrawCircle(120, 88, 6, bubble);
        c.DrawCircle(84, 116, 4, bubble);
        Gfx.Sparkle(c, 110, 96, 8, Col.Hex(0xFFF6C0));
    }

    private static void RepairKit(SKCanvas c)
    {
        Gfx.GlowCircle(c, 80, 86, 78, Col.A(Col.Hex(0x50FF80), 0.45f));
        // The handle is stroked twice on the same rectangle, 16 wide and then 8, which leaves a
        // 4-pixel outline on both sides. The box is painted later and hides the lower part.
        using (var handle = Gfx.Stroke(Gfx.Outline, 16))
        {
            c.DrawRoundRect(new SKRect(56, 30, 104, 64), 10, 10, handle);
        }

        using (var handle2 = Gfx.Stroke(Col.Hex(0x8A9AA4), 8))
        {
            c.DrawRoundRect(new SKRect(56, 30, 104, 64), 10, 10, handle2);
        }

        using var box = Gfx.RoundRect(24, 50, 112, 82, 16);
        Gfx.Solid(c, box, Col.Hex(0x2FBF5A), 4, 0.4f, 0.45f);
        using (var band = Gfx.Fill(Col.A(Gfx.Outline, 0.3f)))
        {
            c.DrawRect(24, 68, 112, 6, band);
        }

        // Both bars go into one path for the outline. Its stroke also runs through the middle
        // where the bars cross, and the two plain fills below cover those inner lines.
        using var cross = new SKPath();
        cross.AddRoundRect(new SKRect(70, 74, 90, 122), 4, 4);
        cross.AddRoundRect(new SKRect(56, 88, 104, 108), 4, 4);
        using (var o = Gfx.Stroke(Gfx.Outline, 6))
        {
            c.DrawPath(cross, o);
        }

        using (var f = Gfx.Fill(Gfx.Cream))
        {
            c.DrawRect(70, 74, 20, 48, f);
            c.DrawRect(56, 88, 48, 20, f);
        }

        Gfx.Gloss(c, box, 0.35f);
        Gfx.Sparkle(c, 40, 56, 8, SKColors.White);
    }

    /// <summary>Boosters share a glowing coin look; the glyph tells them apart.</summary>
    private static void Token(SKCanvas c, SKColor col, Action<SKCanvas, SKColor> glyph)
    {
        // The sizes here suit a 160 by 160 canvas with its centre at 80, 80, and the glyph
        // callbacks rely on the same centre.
        Gfx.GlowCircle(c, 80, 80, 80, Col.A(col, 0.7f));
        using var disc = new SKPath();
        disc.AddCircle(80, 80, 56);
        using (var o = Gfx.Stroke(Gfx.Outline, 8))
        {
            c.DrawPath(disc, o);
        }

        // The gradient's centre sits up and left of the disc's, which makes the flat coin look
        // domed. The fill also covers the inner half of the 8-pixel outline.
        using (var f = Gfx.RadialStops(new SKPoint(66, 60), 80, [Col.Light(col, 0.55f), col, Col.Dark(col, 0.55f)], [0f, 0.45f, 1f]))
        {
            c.DrawPath(disc, f);
        }

        using (var ring = Gfx.Stroke(Col.A(Col.Light(col, 0.7f), 0.8f), 3))
        {
            c.DrawCircle(80, 80, 48, ring);
        }

        // The glyph comes before the gloss so that the shine lies over both coin and symbol. It
        // receives the base colour to derive its own dark edge.
        glyph(c, col);
        Gfx.Gloss(c, disc, 0.4f);
        Gfx.Sparkle(c, 52, 46, 9, SKColors.White);
    }

    private static void GlyphPath(SKCanvas c, SKPath p, SKColor col)
    {
        // Stroking first and filling second leaves only the outer half of the line, 3.5 pixels,
        // visible.
        using (var o = Gfx.Stroke(Col.Dark(col, 0.7f), 7))
        {
            c.DrawPath(p, o);
        }

        // The gradient runs over fixed heights, y 40 to 120, matching glyphs drawn in the coin's
        // own coordinates.
        using var f = Gfx.Linear(new SKPoint(0, 40), new SKPoint(0, 120), SKColors.White, Gfx.Cream);
        c.DrawPath(p, f);
    }

    private static void TurboGlyph(SKCanvas c, SKColor col)
    {
        using var bolt = Gfx.Poly([new(88, 36), new(56, 88), new(78, 88), new(70, 126), new(106, 70), new(84, 70), new(96, 36)]);
        GlyphPath(c, bolt, col);
    }

    private static void RushGlyph(SKCanvas c, SKColor col)
    {
        c.Save();
        // Moves the origin into the coin, so the three crystals can be given as offsets around
        // zero. The middle one is the tallest, reaching up to -36 against -20 for its neighbours.
        c.Translate(80, 84);
        using var p = new SKPath();
        p.AddPoly([new(-22, 24), new(-30, -4), new(-20, -20), new(-10, -4), new(-14, 24)], true);
        p.AddPoly([new(-8, 28), new(-12, -14), new(0, -36), new(12, -14), new(8, 28)], true);
        p.AddPoly([new(14, 24), new(10, -4), new(20, -20), new(30, -4), new(22, 24)], true);
        // One path for all three means their outlines are laid down before any fill.
        GlyphPath(c, p, col);
        c.Restore();
    }

    private static void CloverGlyph(SKCanvas c, SKColor col)
    {
        using var p = new SKPath();
        foreach (var (dx, dy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            // Leaf centres are 28 apart and the radius is 15, so neighbouring leaves just overlap.
            p.AddCircle(80 + (dx * 14), 76 + (dy * 14), 15);
        }

        using var merged = new SKPath();
        // The union fuses leaves and stem, so the outline stroke does not follow edges hidden
        // inside the shape.
        p.Op(Gfx.RoundRect(77, 80, 6, 40, 3), SKPathOp.Union, merged);
        GlyphPath(c, merged, col);
    }

    private static void GyroGlyph(SKCanvas c, SKColor col)
    {
        using var o = Gfx.Stroke(Col.Dark(col, 0.7f), 13);
        using var f = Gfx.Stroke(Gfx.Cream, 7);
        var r1 = new SKRect(46, 62, 114, 98);
        var r2 = new SKRect(62, 46, 98, 114);
        // Both dark rings come before both cream ones; drawing ring by ring would let the second
        // outline cut across the first where they cross. Widths of 13 and 7 leave a 3-pixel edge.
        c.DrawOval(r1, o);
        c.DrawOval(r2, o);
        c.DrawOval(r1, f);
        c.DrawOval(r2, f);
        using var dot = Gfx.Fill(Gfx.Cream);
        using var dotO = Gfx.Stroke(Col.Dark(col, 0.7f), 4);
        c.DrawCircle(80, 80, 9, dotO);
        c.DrawCircle(80, 80, 9, dot);
    }

    private static void Sludge(SKCanvas c)
    {
        var rng = new Rng(19);
        Gfx.GlowCircle(c, 100, 92, 96, Col.A(Danger, 0.3f));
        using var puddle = Gfx.Blob(100, 96, 84, 46, 12, 0.14f, rng);
        Gfx.Solid(c, puddle, Col.Hex(0x5E6A22), 4, 0.3f, 0.55f);
        c.Save();
        c.ClipPath(puddle, SKClipOperation.Intersect, true);
        for (var i = 0; i < 5; i++)
        {
            using var swirl = Gfx.Stroke(Col.A(Col.Hex(0x2E3610), 0.6f), 4);
            using var arc = new SKPath();
            var x = rng.Range(50, 150);
            var y = rng.Range(74, 120);
            // Each swirl is part of a flat 40 by 16 ellipse, which makes it look as if it lies on
            // the surface; the clip trims those near the rim.
            arc.AddArc(new SKRect(x - 20, y - 8, x + 20, y + 8), rng.Range(0, 180), 160);
            c.DrawPath(arc, swirl);
        }

        c.Restore();
        // The bubbles are placed by hand as x, y and radius, after the clip is dropped, so they
        // keep whole outlines.
        foreach (var (x, y, r) in new[] { (72f, 82f, 10f), (122f, 92f, 14f), (96f, 112f, 7f), (144f, 108f, 6f) })
        {
            using var b = new SKPath();
            b.AddCircle(x, y, r);
            Gfx.Solid(c, b, Col.Hex(0x8A9A32), 2.5f, 0.5f, 0.3f);
            using var hi = Gfx.Fill(Col.A(SKColors.White, 0.6f));
            // Offset and size scale with the bubble: a radius of 10 puts a 2.8-pixel glint 3.5
            // left and 4 up.
            c.DrawCircle(x - (r * 0.35f), y - (r * 0.4f), r * 0.28f, hi);
        }

        Gfx.Gloss(c, puddle, 0.2f);
    }

    private static void ShortCircuit(SKCanvas c)
    {
        var rng = new Rng(23);
        Gfx.GlowCircle(c, 90, 92, 88, Col.A(Col.Hex(0xFFE040), 0.35f));
        using var box = Gfx.Poly(Gfx.Regular(90, 96, 56, 56, 6, 0));
        Gfx.Solid(c, box, Col.Hex(0x3A3A44), 4, 0.3f, 0.5f);
        // Hazard stripes across the casing.
        c.Save();
        c.ClipPath(box, SKClipOperation.Intersect, true);
        using (var stripe = Gfx.Fill(Col.A(Col.Hex(0xE8B020), 0.85f)))
        {
            // Stripes are 12 wide and repeat each 24, leaving equal gaps, and lean 20 across over
            // 20 down. The loop runs past both sides of the casing and leaves the clip to cut the
            // ends.
            for (var i = -4; i < 6; i++)
            {
                using var s = Gfx.Poly([new(20 + (i * 24), 130), new(32 + (i * 24), 130), new(52 + (i * 24), 150), new(40 + (i * 24), 150)]);
                c.DrawPath(s, stripe);
            }
        }

        c.Restore();
        using (var lamp = new SKPath())
        {
            lamp.AddCircle(90, 86, 16);
            // The lamp's glow must come first, or it would tint the lamp itself.
            Gfx.GlowCircle(c, 90, 86, 34, Col.A(Danger, 0.8f));
            Gfx.Solid(c, lamp, Col.Hex(0xFF3020), 3, 0.6f, 0.4f);
        }

        // Broken cables spitting arcs.
        using var cable = Gfx.Stroke(Gfx.Outline, 10);
        using var cableIn = Gfx.Stroke(Col.Hex(0xC04020), 5);
        // Both cables get their dark edge and then their core. The outer ends, at 14, 52 and 166,
        // 50, lie just below where two of the arcs begin.
        c.DrawLine(38, 70, 14, 52, cable);
        c.DrawLine(142, 70, 166, 50, cable);
        c.DrawLine(38, 70, 14, 52, cableIn);
        c.DrawLine(142, 70, 166, 50, cableIn);
        foreach (var (x, y) in new[] { (14f, 46f), (166f, 44f), (90f, 32f) })
        {
            using var arc = new SKPath();
            arc.MoveTo(x, y);
            // The walk needs copies because foreach variables cannot be assigned.
            var px = x;
            var py = y;
            for (var i = 0; i < 4; i++)
            {
                // Four steps, each up to 14 sideways and 4 to 10 upwards, so an arc jitters but
                // climbs 16 to 40 in total.
                px += rng.Range(-14, 14);
                py -= rng.Range(4, 10);
                arc.LineTo(px, py);
            }

            using var g = Gfx.Stroke(Col.A(Col.Hex(0x80F0FF), 0.6f), 7);
            // The same path is drawn twice, blurred and wide for the glow, then thin and pale for
            // the hot core.
            g.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.DrawPath(arc, g);
            using var w = Gfx.Stroke(Col.Hex(0xFFFFE0), 2.5f);
            c.DrawPath(arc, w);
        }
    }

    private static void Scroll(SKCanvas c)
    {
        Gfx.GlowCircle(c, 80, 80, 78, Col.A(Col.Hex(0xFFD060), 0.5f));
        using var paper = Gfx.RoundRect(34, 34, 92, 92, 6);
        Gfx.Solid(c, paper, Col.Hex(0xF0D49A), 4, 0.4f, 0.25f);
        foreach (var y in new[] { 30f, 122f })
        {
            // The rolls are 8 wider than the paper on each side and cover its top and bottom
            // edges, so they have to come after it.
            using var roll = Gfx.RoundRect(26, y - 8, 108, 18, 9);
            Gfx.Solid(c, roll, Col.Hex(0xC8A060), 3.5f, 0.45f, 0.4f);
        }

        using (var line = Gfx.Stroke(Col.A(Col.Hex(0x7A5A30), 0.6f), 3))
        {
            for (var i = 0; i < 4; i++)
            {
                // The fourth line stops at 90 instead of 114, because the seal, centred at 104
                // with radius 14, begins there.
                c.DrawLine(46, 56 + (i * 14), i == 3 ? 90 : 114, 56 + (i * 14), line);
            }
        }

        using var seal = new SKPath();
        seal.AddCircle(104, 104, 14);
        Gfx.Solid(c, seal, Col.Hex(0xD02030), 3, 0.4f, 0.4f);
        // Program.Main loads the font before any drawing starts.
        Gfx.Text(c, "!", 104, 111, 20, Gfx.Cream);
    }

    private static void AvoidSign(SKCanvas c)
    {
        Gfx.GlowCircle(c, 80, 80, 78, Col.A(Col.Hex(0xFFB030), 0.5f));
        // The post goes first, so the sign, which reaches down to y 122, hides its upper end.
        using var post = Gfx.RoundRect(74, 96, 12, 54, 4);
        Gfx.Solid(c, post, Col.Hex(0x8A6A48), 3);
        using var sign = new SKPath();
        sign.AddCircle(80, 70, 52);
        using (var o = Gfx.Stroke(Gfx.Outline, 8))
        {
            c.DrawPath(sign, o);
        }

        using (var red = Gfx.Fill(Col.Hex(0xE0302A)))
        {
            c.DrawPath(sign, red);
        }

        using (var white = Gfx.Radial(new SKPoint(70, 60), 50, SKColors.White, Col.Hex(0xE8E0D0)))
        {
            // The white face has radius 40 on a red disc of 52, which leaves a 12-pixel ring.
            c.DrawCircle(80, 70, 40, white);
        }

        Rock(c, 80, 72, 22, 18, 31, Col.Hex(0x4A3C34));
        using var slash = Gfx.Stroke(Col.Hex(0xE0302A), 10);
        // The slash ends 39.6 from the sign's centre, almost exactly at the ring's inner edge of
        // 40; flat caps keep it from reaching further.
        slash.StrokeCap = SKStrokeCap.Butt;
        c.DrawLine(52, 42, 108, 98, slash);
        Gfx.Gloss(c, sign, 0.35f);
    }

    private static void ShieldOrb(SKCanvas c)
    {
        var col = Col.Hex(0x3FB8FF);
        Gfx.GlowCircle(c, 90, 90, 90, Col.A(col, 0.75f));
        using var orb = new SKPath();
        orb.AddCircle(90, 90, 60);
        // Opacity grows from 0.2 in the middle to 0.95 at the edge, so the orb reads as a hollow
        // bubble rather than a solid ball.
        using (var f = Gfx.RadialStops(new SKPoint(90, 90), 60, [Col.A(col, 0.2f), Col.A(col, 0.45f), Col.A(Col.Light(col, 0.5f), 0.95f)], [0f, 0.7f, 1f]))
        {
            c.DrawPath(orb, f);
        }

        using (var ring = Gfx.Stroke(Col.Dark(col, 0.6f), 4))
        {
            c.DrawPath(orb, ring);
        }

        using var shield = new SKPath();
        shield.MoveTo(90, 56);
        shield.LineTo(118, 66);
        // The right side is mirrored about x 90 by the next curve, 118 against 62 and 108 against
        // 72; change both together.
        shield.CubicTo(118, 96, 108, 114, 90, 126);
        shield.CubicTo(72, 114, 62, 96, 62, 66);
        shield.Close();
        Gfx.Solid(c, shield, Col.Hex(0x2A78E0), 4, 0.55f, 0.35f);
        using (var rim = Gfx.Stroke(Col.Hex(0xCDEBFF), 3))
        {
            c.Save();
            // Scaling about a point inside the shield gives an inner border without a second path.
            // The pen shrinks too, from 3 to about 2.3.
            c.Scale(0.78f, 0.78f, 90, 88);
            c.DrawPath(shield, rim);
            c.Restore();
        }

        using var arc = new SKPath();
        arc.AddArc(new SKRect(42, 42, 138, 138), 200, 60);
        using var hl = Gfx.Stroke(Col.A(SKColors.White, 0.85f), 6);
        c.DrawPath(arc, hl);
        Gfx.Sparkle(c, 60, 58, 9, SKColors.White);
    }

    private static void Portal(SKCanvas c)
    {
        // One value serves as both x and y, since the canvas is square.
        var cx = 110f;
        Gfx.GlowCircle(c, cx, cx, 110, Col.A(Col.Hex(0xB040FF), 0.8f));
        using (var hole = Gfx.RadialStops(new SKPoint(cx, cx), 80, [Col.Hex(0x10021E), Col.Hex(0x3A0A6A), Col.Hex(0xA040FF), Col.A(Col.Hex(0xE0A0FF), 0)], [0f, 0.45f, 0.85f, 1f]))
        {
            c.DrawCircle(cx, cx, 80, hole);
        }

        // Spiral arms turning into the centre.
        for (var arm = 0; arm < 5; arm++)
        {
            using var path = new SKPath();
            for (var i = 0; i <= 40; i++)
            {
                var t = i / 40f;
                // Arms start 72 degrees apart and turn 3.2 radians, just over half a circle, on
                // the way in. The radius shrinks from 84 to 6, so they stop short of the very
                // centre.
                var a = (arm * MathF.PI * 2 / 5) + (t * 3.2f);
                var r = 78 * (1 - t) + 6;
                var p = new SKPoint(cx + (MathF.Cos(a) * r), cx + (MathF.Sin(a) * r));
                if (i == 0)
                {
                    path.MoveTo(p);
                }
                else
                {
                    path.LineTo(p);
                }
            }

            using var g = Gfx.Stroke(Col.A(Col.Hex(0xF0C0FF), 0.75f), 5);
            c.DrawPath(path, g);
        }

        using var rim = Gfx.Stroke(Gfx.Outline, 8);
        // Painted after the arms to cover their outer ends: this stroke spans radii 78 to 86 and
        // the arms begin at 84.
        c.DrawCircle(cx, cx, 82, rim);
        using var rim2 = Gfx.Stroke(Col.Hex(0xD890FF), 4);
        c.DrawCircle(cx, cx, 82, rim2);
        var rng = new Rng(3);
        for (var i = 0; i < 10; i++)
        {
            var a = rng.Range(0, MathF.PI * 2);
            // Sparkle centres start at radius 86, so they sit outside the rim and not over the
            // swirl.
            var r = rng.Range(86, 100);
            Gfx.Sparkle(c, cx + (MathF.Cos(a) * r), cx + (MathF.Sin(a) * r), rng.Range(3, 7), Col.Hex(0xF4DAFF));
        }
    }

    private static void FogCloud(SKCanvas c)
    {
        var rng = new Rng(29);
        Gfx.GlowCircle(c, 110, 96, 100, Col.A(Danger, 0.25f));
        using var cloud = new SKPath();
        foreach (var (x, y, r) in new[] { (66f, 104f, 34f), (104f, 84f, 44f), (146f, 100f, 36f), (88f, 122f, 30f), (130f, 124f, 28f) })
        {
            cloud.AddCircle(x, y, r);
        }

        using var merged = new SKPath();
        // The flat-bottomed base joins the five puffs into one silhouette, so the outline follows
        // the cloud's edge and not each circle.
        cloud.Op(Gfx.RoundRect(60, 100, 100, 50, 24), SKPathOp.Union, merged);
        using (var o = Gfx.Stroke(Gfx.Outline, 8))
        {
            c.DrawPath(merged, o);
        }

        using (var f = Gfx.Linear(new SKPoint(0, 40), new SKPoint(0, 152), Col.Hex(0x9A90A8), Col.Hex(0x5A5266), Col.Hex(0x3A3444)))
        {
            c.DrawPath(merged, f);
        }

        c.Save();
        c.ClipPath(merged, SKClipOperation.Intersect, true);
        for (var i = 0; i < 6; i++)
        {
            using var puff = Gfx.Blurred(Col.A(SKColors.White, 0.18f), 8);
            // Overlapping puffs add up, giving uneven light patches; the clip keeps their blur
            // inside the cloud.
            c.DrawCircle(rng.Range(60, 160), rng.Range(60, 110), rng.Range(12, 24), puff);
        }

        c.Restore();
        // Two sullen eyes: this cloud is trouble.
        using var eye = Gfx.Fill(Col.Hex(0xFF4A3A));
        // The eyes follow the Restore and sit on top of the puffs. Each glow shares its eye's x
        // centre, 92 and 128, so move them as pairs.
        Gfx.GlowCircle(c, 92, 108, 16, Col.A(Danger, 0.8f));
        Gfx.GlowCircle(c, 128, 108, 16, Col.A(Danger, 0.8f));
        c.DrawOval(new SKRect(84, 103, 100, 112), eye);
        c.DrawOval(new SKRect(120, 103, 136, 112), eye);
    }

    private static void RockSlide(SKCanvas c)
    {
        Gfx.GlowCircle(c, 110, 120, 110, Col.A(Danger, 0.3f));
        using (var dust = Gfx.Blurred(Col.A(Col.Hex(0xB89A78), 0.45f), 14))
        {
            c.DrawOval(new SKRect(20, 130, 200, 210), dust);
        }

        // Later rocks overlap earlier ones, glow included, so the two at the base come first.
        // Separate seeds keep the five from looking like copies.
        Rock(c, 70, 150, 44, 38, 101, Col.Hex(0x5B4A3E));
        Rock(c, 150, 156, 40, 34, 102, Col.Hex(0x534438));
        Rock(c, 112, 96, 40, 36, 103, Col.Hex(0x62503F));
        Rock(c, 150, 56, 22, 20, 104, Col.Hex(0x5B4A3E));
        Rock(c, 70, 66, 18, 16, 105, Col.Hex(0x5B4A3E));
        using var motion = Gfx.Stroke(Col.A(Gfx.Cream, 0.6f), 4);
        // Each dash shares its rock's x and ends 6 above its nominal top: the rock at y 56 with ry
        // 20 tops out at 36, and its dash stops at 30. Moving a rock means moving its dash.
        c.DrawLine(150, 20, 150, 30, motion);
        c.DrawLine(70, 34, 70, 44, motion);
        c.DrawLine(112, 40, 112, 54, motion);
    }
}
