/*
 * Paints the crystal and non-crystal pictures from vector shapes and hands them to Output as PNGs.
 * Generate passes one callback per picture: crystals go through Draw, which picks a shape by name,
 * while Dust and Alloy are painted bare and then again inside Badge for the icons. Shapes are laid
 * out in a 160-unit space and scaled to the requested size. Painting runs from back to front, so
 * the order of calls decides what covers what.
 */
using SkiaSharp;

namespace Quorvex.AssetGen;

/// <summary>The eight crystals (own colour and own silhouette each) and the two non-crystals.</summary>
public static class Crystals
{
    /// <summary>
    /// Both the output size of the full pictures and the unit square that the coordinates below
    /// assume. Changing it rescales the drawing but leaves fixed coordinates, such as the tip of
    /// Amber at y 14, where they are.
    /// </summary>
    public const int Size = 160;

    /// <summary>
    /// The name serves as the file name and as the switch key in Draw, so a new entry also needs a
    /// case there, or it gets the Diamond shape.
    /// </summary>
    public static readonly (string Name, uint Color)[] All =
    [
        ("Amber", 0xFF9A1F),
        ("Jade", 0x2FD86A),
        ("Sapphire", 0x2F6BFF),
        ("Amethyst", 0xA64DFF),
        ("Ruby", 0xFF2447),
        ("Topaz", 0xFFD21F),
        ("Aquamarine", 0x2FF0F0),
        ("Diamond", 0xEAF6FF),
    ];

    public static void Generate(Output o)
    {
        foreach (var (name, color) in All)
        {
            o.Image($"crystals/{name}.png", Size, Size, c => Draw(c, name, Col.Hex(color), Size));
        }

        o.Image("noncrystals/CrystalDust.png", Size, Size, c => Dust(c, Size));
        // Badge draws the token and then calls Dust on the same canvas; the 0.8 shrinks the pile
        // to fit inside the rim.
        o.Image("noncrystals/CrystalDust_Icon.png", 128, 128, c => Badge(c, 128, Col.Hex(0x9FB8FF), s => Dust(s, 128, 0.8f)));
        o.Image("noncrystals/ReviveAlloy.png", Size, Size, c => Alloy(c, Size));
        o.Image("noncrystals/ReviveAlloy_Icon.png", 128, 128, c => Badge(c, 128, Col.Hex(0x4CFFB0), s => Alloy(s, 128, 0.8f)));
    }

    /// <summary>Draws one crystal centred in a square of the given size.</summary>
    public static void Draw(SKCanvas c, string name, SKColor col, float size)
    {
        c.Save();
        // Maps the 160-unit layout onto the requested square: a size of 80 scales by 0.5. The
        // Restore at the end gives the caller its own transform back.
        c.Scale(size / Size);
        var cx = Size / 2f;
        var cy = Size / 2f;
        var ol = 4f;
        var glow = 10f;
        switch (name)
        {
            case "Amber":
                Amber(c, col);
                break;
            case "Jade":
                Gfx.Gem(c, Gfx.Regular(cx, cy, 56, 56, 6, -90), 0.5f, new SKPoint(-3, -4), col, ol, glow);
                break;
            case "Sapphire":
                Gfx.Gem(c, [new(cx, 12), new(cx + 40, cy), new(cx, Size - 12), new(cx - 40, cy)], 0.42f, new SKPoint(-2, -6), col, ol, glow);
                break;
            case "Amethyst":
                Amethyst(c, col, ol);
                break;
            case "Ruby":
                Gfx.Gem(c, Heart(cx, cy + 4, 60, 28), 0.5f, new SKPoint(-2, -6), col, ol, glow);
                break;
            case "Topaz":
                Gfx.Gem(c, Gfx.Star(cx, cy + 4, 64, 30, 5, -90), 0.45f, new SKPoint(-1, -3), col, ol, glow);
                break;
            case "Aquamarine":
                Gfx.Gem(c, [new(cx, 8), new(cx + 24, 28), new(cx + 24, Size - 28), new(cx, Size - 8), new(cx - 24, Size - 28), new(cx - 24, 28)], 0.45f, new SKPoint(-3, -2), col, ol, glow);
                break;
            // Catches "Diamond" and any name without a case of its own.
            default:
                Diamond(c, col, ol);
                break;
        }

        // Drawn after the switch so that the glint lies on top of whichever shape was chosen.
        Gfx.Sparkle(c, cx - 26, cy - 30, 11, SKColors.White);
        c.Restore();
    }

    private static void Amber(SKCanvas c, SKColor col)
    {
        using var drop = new SKPath();
        var cx = Size / 2f;
        drop.MoveTo(cx, 14);
        drop.CubicTo(cx + 16, 44, cx + 52, 72, cx + 52, 102);
        drop.CubicTo(cx + 52, 132, cx + 28, 148, cx, 148);
        drop.CubicTo(cx - 28, 148, cx - 52, 132, cx - 52, 102);
        drop.CubicTo(cx - 52, 72, cx - 16, 44, cx, 14);
        drop.Close();
        Gfx.Glow(c, drop, Col.A(col, 0.85f), 10);
        // The stroke is centred on the edge, so the fill painted next hides its inner half and 4
        // of the 8 units remain as the outline.
        using (var o = Gfx.Stroke(Gfx.Outline, 8))
        {
            c.DrawPath(drop, o);
        }

        // The centre sits left of the middle, which puts the light on the upper left; the plain
        // colour falls at stop 0.5 and the dark one at the rim.
        using (var f = Gfx.RadialStops(new SKPoint(cx - 14, 92), 70, [Col.Light(col, 0.6f), col, Col.Dark(col, 0.5f)], [0f, 0.5f, 1f]))
        {
            c.DrawPath(drop, f);
        }

        // Resin has bubbles and a soft inner glow rather than facets.
        using (var g = Gfx.Radial(new SKPoint(cx + 8, 112), 34, Col.A(Col.Hex(0xFFE29A), 0.7f), Col.A(Col.Hex(0xFFE29A), 0)))
        {
            c.DrawCircle(cx + 8, 112, 34, g);
        }

        using (var b = Gfx.Stroke(Col.A(SKColors.White, 0.5f), 2))
        {
            c.DrawCircle(cx + 18, 96, 5, b);
            c.DrawCircle(cx - 6, 124, 3.5f, b);
            c.DrawCircle(cx + 26, 124, 2.5f, b);
        }

        Gfx.Gloss(c, drop, 0.5f);
        using var hl = Gfx.Stroke(Col.A(SKColors.White, 0.75f), 6);
        using var arc = new SKPath();
        // Skia measures angles clockwise from the right, so 190 to 240 degrees is the upper left
        // of the oval, the side the light comes from.
        arc.AddArc(new SKRect(cx - 40, 64, cx + 40, 140), 190, 50);
        c.DrawPath(arc, hl);
    }

    private static void Amethyst(SKCanvas c, SKColor col, float ol)
    {
        // A cluster: five pointed prisms rising from one base, back ones darker.
        (float X, float W, float H, float Tilt, float Shade)[] spikes =
        [
            (48, 24, 78, -0.35f, 0.25f),
            (112, 24, 74, 0.35f, 0.25f),
            (64, 28, 104, -0.15f, 0.1f),
            (98, 26, 94, 0.18f, 0.1f),
            (80, 32, 128, 0f, 0f),
        ];
        var baseY = 140f;
        // One oval glow for the whole cluster goes down first. The prisms then pass 0 where the
        // other gems pass a glow size, so no halo falls across a neighbour.
        using (var glowPath = new SKPath())
        {
            glowPath.AddOval(new SKRect(30, 30, 130, 146));
            Gfx.Glow(c, glowPath, Col.A(col, 0.6f), 16);
        }

        foreach (var (x, w, h, tilt, shade) in spikes)
        {
            c.Save();
            // Turning about the foot of the prism keeps it on the shared base while the tip leans;
            // a negative tilt leans left.
            c.RotateRadians(tilt, x, baseY);
            var top = baseY - h;
            // Five points: tip, shoulder, two feet, shoulder. The shoulders lie 0.7 of the width
            // below the tip, so the middle prism has its tip at y 12 and its shoulders at 34.4.
            SKPoint[] pts = [new(x, top), new(x + (w / 2), top + (w * 0.7f)), new(x + (w / 2), baseY), new(x - (w / 2), baseY), new(x - (w / 2), top + (w * 0.7f))];
            Gfx.Gem(c, pts, 0.35f, new SKPoint(-2, -6), Col.Dark(col, shade), ol * 0.8f, 0);
            c.Restore();
        }

        // Painted last so that it covers the flat feet at y 140; the fixed seed keeps the rock the
        // same on each run.
        using var rock = Gfx.Blob(80, 142, 52, 12, 10, 0.12f, new Rng(41));
        Gfx.Solid(c, rock, Col.Hex(0x5A4636), 3);
    }

    private static void Diamond(SKCanvas c, SKColor col, float ol)
    {
        var cx = Size / 2f;
        // Side view of a brilliant: flat table, crown, girdle, pointed pavilion.
        SKPoint[] outline = [new(cx - 30, 30), new(cx + 30, 30), new(cx + 62, 62), new(cx, 146), new(cx - 62, 62)];
        using var shape = Gfx.Poly(outline);
        Gfx.Glow(c, shape, Col.A(Col.Hex(0xBFE8FF), 0.9f), 12);
        using (var o = Gfx.Stroke(Gfx.Outline, ol * 2))
        {
            c.DrawPath(shape, o);
        }

        // Blends from steel blue at 0 to the crystal's colour at 1; facets are told apart by tone
        // alone.
        SKColor Tone(float t) => Col.Mix(Col.Hex(0x8FB6D9), col, t);
        // Crown facets.
        SKPoint[][] crown =
        [
            [new(cx - 30, 30), new(cx - 10, 30), new(cx - 30, 62), new(cx - 62, 62)],
            [new(cx - 10, 30), new(cx + 10, 30), new(cx, 62), new(cx - 30, 62)],
            [new(cx + 10, 30), new(cx + 30, 30), new(cx + 62, 62), new(cx + 30, 62)],
            [new(cx + 10, 30), new(cx + 30, 62), new(cx, 62)],
        ];
        // Matched to crown by index, so the two arrays must keep the same length and order.
        float[] crownTone = [1f, 0.8f, 0.45f, 0.65f];
        for (var i = 0; i < crown.Length; i++)
        {
            using var p = Gfx.Poly(crown[i]);
            using var f = Gfx.Fill(Tone(crownTone[i]));
            c.DrawPath(p, f);
        }

        // Pavilion facets converge on the culet.
        SKPoint culet = new(cx, 146);
        float[] xs = [cx - 62, cx - 30, cx, cx + 30, cx + 62];
        float[] pavTone = [0.7f, 0.35f, 0.9f, 0.2f];
        // Five girdle points bound four facets, so the loop stops one short of xs.Length to keep
        // xs[i + 1] in range.
        for (var i = 0; i < 4; i++)
        {
            using var p = Gfx.Poly([new(xs[i], 62), new(xs[i + 1], 62), culet]);
            using var f = Gfx.Fill(Tone(pavTone[i]));
            c.DrawPath(p, f);
        }

        using var edge = Gfx.Stroke(Col.A(SKColors.White, 0.7f), 1.5f);
        c.DrawLine(cx - 62, 62, cx + 62, 62, edge);
        foreach (var x in xs)
        {
            c.DrawLine(x, 62, culet.X, culet.Y, edge);
        }

        // A touch of rainbow fire.
        using var fire = Gfx.Linear(new SKPoint(cx - 40, 70), new SKPoint(cx + 40, 120), Col.A(Col.Hex(0xFF7AD9), 0.35f), Col.A(Col.Hex(0x7AFFEA), 0.35f), Col.A(Col.Hex(0xFFF07A), 0.35f));
        // Covers just the middle two pavilion facets, and being translucent and painted late it
        // tints their edges too.
        using var firePath = Gfx.Poly([new(cx - 30, 62), new(cx + 30, 62), culet]);
        c.DrawPath(firePath, fire);
        Gfx.Sparkle(c, cx + 34, 112, 9, SKColors.White);
    }

    private static SKPoint[] Heart(float cx, float cy, float r, int n)
    {
        var pts = new SKPoint[n];
        for (var i = 0; i < n; i++)
        {
            // Steps once round the curve from the dip between the lobes. With an even n, point n /
            // 2 falls on the bottom tip; an odd n would cut the tip off flat.
            var t = 2 * MathF.PI * i / n;
            var x = 16 * MathF.Pow(MathF.Sin(t), 3);
            // Negated because canvas y grows downwards: t = 0 gives -5, the dip, and t = pi gives
            // 17, the tip.
            var y = -((13 * MathF.Cos(t)) - (5 * MathF.Cos(2 * t)) - (2 * MathF.Cos(3 * t)) - MathF.Cos(4 * t));
            // The curve spans -16 to 16 in x, so dividing by 16 makes r the half width. The final
            // 4 is a fixed lift that does not scale with r.
            pts[i] = new SKPoint(cx + (x * r / 16f), cy + (y * r / 16f) - 4);
        }

        return pts;
    }

    private static void Dust(SKCanvas c, float size, float scale = 1f)
    {
        c.Save();
        c.Translate(size / 2, size / 2);
        // The origin is now the centre of the square; size 128 with scale 0.8 gives 0.64, so the
        // 124-unit mound comes out about 79 pixels wide.
        c.Scale(scale * size / Size);
        // A fixed seed makes the picture and its icon show the same grains.
        var rng = new Rng(77);
        using var mound = new SKPath();
        mound.MoveTo(-62, 40);
        mound.CubicTo(-50, -10, -20, -30, 0, -30);
        mound.CubicTo(20, -30, 50, -10, 62, 40);
        mound.Close();
        Gfx.Glow(c, mound, Col.A(Col.Hex(0xA8C8FF), 0.7f), 12);
        Gfx.Solid(c, mound, Col.Hex(0x8C9BD8), 4, 0.5f, 0.4f);
        SKColor[] tints = [Col.Hex(0xFFFFFF), Col.Hex(0xFFB8F0), Col.Hex(0xA8F0FF), Col.Hex(0xFFF0A0)];
        for (var i = 0; i < 60; i++)
        {
            var x = rng.Range(-54, 54);
            // Follows the slope of the mound so that grains stay on it: at x = 40 the highest y is
            // 6. The largest value, 18.6 at the ends, is still above the lower limit of 36 on
            // screen, so the range is never empty.
            var top = -30 + (MathF.Abs(x) * 0.9f);
            var y = rng.Range(MathF.Max(top, -26), 36);
            // Each grain takes four draws in the order x, y, alpha, radius; changing that order
            // scatters the pile differently.
            using var p = Gfx.Fill(Col.A(tints[i % tints.Length], rng.Range(0.5f, 1f)));
            c.DrawCircle(x, y, rng.Range(1.2f, 3.2f), p);
        }

        Gfx.Sparkle(c, -18, -14, 10, SKColors.White);
        Gfx.Sparkle(c, 26, 6, 7, Col.Hex(0xFFE8FF));
        Gfx.Sparkle(c, 4, -44, 8, Col.Hex(0xDDF4FF));
        c.Restore();
    }

    private static void Alloy(SKCanvas c, float size, float scale = 1f)
    {
        c.Save();
        c.Translate(size / 2, size / 2);
        c.Scale(scale * size / Size);
        // The outline of both faces together. They meet at y 2 with a half width of 52, close to
        // where the slanted sides pass, so the two fills cover it.
        using var bar = Gfx.Poly([new(-44, -22), new(44, -22), new(62, 30), new(-62, 30)]);
        Gfx.Glow(c, bar, Col.A(Col.Hex(0x4CFFB0), 0.7f), 12);
        using (var o = Gfx.Stroke(Gfx.Outline, 8))
        {
            c.DrawPath(bar, o);
        }

        using (var front = Gfx.Poly([new(-52, 2), new(52, 2), new(62, 30), new(-62, 30)]))
        using (var ff = Gfx.Linear(new SKPoint(0, 2), new SKPoint(0, 30), Col.Hex(0x6FA8A0), Col.Hex(0x2E5552)))
        {
            c.DrawPath(front, ff);
        }

        using (var top = Gfx.Poly([new(-44, -22), new(44, -22), new(52, 2), new(-52, 2)]))
        using (var tf = Gfx.Linear(new SKPoint(-44, -22), new SKPoint(52, 2), Col.Hex(0xE8FFF8), Col.Hex(0x9FD8CC), Col.Hex(0x5E9E94)))
        {
            c.DrawPath(top, tf);
        }

        // Embossed heart: this alloy brings the drill back.
        using var heart = Gfx.Poly(Heart(0, -9, 13, 24));
        using (var hp = Gfx.Fill(Col.Hex(0x2BFF9A)))
        {
            // The glow goes under the heart but over the top face, so the metal around it looks
            // lit.
            Gfx.Glow(c, heart, Col.A(Col.Hex(0x2BFF9A), 0.9f), 5);
            c.DrawPath(heart, hp);
        }

        using var edge = Gfx.Stroke(Col.A(SKColors.White, 0.7f), 2);
        c.DrawLine(-42, -20, 40, -20, edge);
        Gfx.Sparkle(c, 34, -14, 9, SKColors.White);
        c.Restore();
    }

    /// <summary>The round token behind list icons.</summary>
    public static void Badge(SKCanvas c, float size, SKColor rim, Action<SKCanvas> content)
    {
        // The 6-unit margin leaves room for the outer half of the dark ring and for the shadow: at
        // 128 the radius is 58 and the ring reaches 61.
        var r = (size / 2) - 6;
        var cx = size / 2;
        using (var shadow = Gfx.Blurred(Col.A(SKColors.Black, 0.5f), 3))
        {
            c.DrawCircle(cx, cx + 3, r, shadow);
        }

        using (var body = Gfx.Radial(new SKPoint(cx - (r * 0.3f), cx - (r * 0.4f)), r * 1.6f, Col.Hex(0x5A4434), Col.Hex(0x2A1D15)))
        {
            c.DrawCircle(cx, cx, r, body);
        }

        using (var ring = Gfx.Stroke(Gfx.Outline, 6))
        {
            c.DrawCircle(cx, cx, r, ring);
        }

        using (var ring2 = Gfx.Stroke(Col.A(rim, 0.9f), 3))
        {
            c.DrawCircle(cx, cx, r - 4, ring2);
        }

        // Runs last, on the same canvas with no clip or transform, so the callback must centre and
        // scale itself to stay within the rim.
        content(c);
    }
}
