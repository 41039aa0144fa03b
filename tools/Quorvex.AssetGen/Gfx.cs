/*
 * Supplies the paints, paths and finished shapes that sprite painters build on. The small
 * factories return new paints or paths that the caller must dispose, while the drawing methods
 * create, use and dispose their own. Larger shapes are layered from the back: glow, outline, body,
 * then highlights. The loaded typeface is the only state that changes, so LoadFont has to run
 * before any text method. Methods that take an Rng advance the caller's sequence.
 */
using SkiaSharp;

namespace Quorvex.AssetGen;

/// <summary>Shared drawing pieces, so that every sprite gets the same outline, light and glow.</summary>
public static class Gfx
{
    public static readonly SKColor Outline = Col.Hex(0x1E120C);
    public static readonly SKColor Cream = Col.Hex(0xFFF3D6);

    // Light falls from the upper left on everything.
    public static readonly SKPoint LightDir = Norm(new SKPoint(-0.55f, -0.85f));

    /// <summary>
    /// Null until LoadFont succeeds; read it through Font, which throws instead of passing a null
    /// on.
    /// </summary>
    private static SKTypeface? font;

    public static SKTypeface Font => font ?? throw new InvalidOperationException("Font not loaded.");

    /// <summary>
    /// FromFile gives null for a file it cannot read. The throw comes before the assignment, so a
    /// failed call leaves the earlier font in place.
    /// </summary>
    public static void LoadFont(string path) => font = SKTypeface.FromFile(path) ?? throw new InvalidOperationException("Cannot read font " + path);

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Half of the width falls on each side of the path. Round caps and joins keep line ends and
    /// sharp corners soft.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        IsAntialias = true,
        Color = c,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>
    /// With null positions the colours are spaced evenly, so three of them sit at 0, 0.5 and 1.
    /// </summary>
    public static SKPaint Linear(SKPoint a, SKPoint b, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(a, b, colors, null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint c, float r, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(c, r, colors, null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Needs one stop for each colour, in rising order from 0 to 1.
    /// </summary>
    public static SKPaint RadialStops(SKPoint c, float r, SKColor[] colors, float[] stops) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(c, r, colors, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Blurred(SKColor c, float sigma) => new()
    {
        IsAntialias = true,
        Color = c,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    public static void Glow(SKCanvas c, SKPath path, SKColor color, float sigma)
    {
        using var p = Blurred(color, sigma);
        c.DrawPath(path, p);
    }

    public static void GlowCircle(SKCanvas c, float x, float y, float r, SKColor color)
    {
        // Fades to 40 % of the colour's own alpha at 0.45 of the radius and to zero at the edge,
        // so no rim shows. An alpha of 0.8 passes through 0.32.
        using var p = RadialStops(new SKPoint(x, y), r, [color, Col.A(color, color.Alpha / 255f * 0.4f), Col.A(color, 0)], [0f, 0.45f, 1f]);
        c.DrawCircle(x, y, r, p);
    }

    /// <summary>Outline behind, gradient body, top highlight: the standard look of a solid object.</summary>
    public static void Solid(SKCanvas c, SKPath path, SKColor baseColor, float outline, float lightAmount = 0.45f, float darkAmount = 0.45f)
    {
        var b = path.Bounds;
        using (var o = Stroke(Outline, outline * 2))
        {
            c.DrawPath(path, o);
        }

        // The end point lies 60 % across the bounds, so the shading runs steeply down to the
        // right: bounds from 0 to 100 end at x = 60.
        using (var f = Linear(new SKPoint(b.Left, b.Top), new SKPoint(b.Right * 0.6f + (b.Left * 0.4f), b.Bottom), Col.Light(baseColor, lightAmount), baseColor, Col.Dark(baseColor, darkAmount)))
        {
            c.DrawPath(path, f);
        }
    }

    /// <summary>A soft gloss along the upper part of a shape.</summary>
    public static void Gloss(SKCanvas c, SKPath path, float alpha = 0.45f)
    {
        var b = path.Bounds;
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        // The gradient ends at 55 % of the height and the oval at 50 %, so the gloss has almost
        // faded out where the oval stops and leaves no hard edge.
        using var p = Linear(new SKPoint(0, b.Top), new SKPoint(0, b.Top + (b.Height * 0.55f)), Col.A(SKColors.White, alpha), Col.A(SKColors.White, 0));
        using var oval = new SKPath();
        oval.AddOval(new SKRect(b.Left + (b.Width * 0.08f), b.Top - (b.Height * 0.2f), b.Right - (b.Width * 0.08f), b.Top + (b.Height * 0.5f)));
        c.DrawPath(oval, p);
        c.Restore();
    }

    public static void Sparkle(SKCanvas c, float x, float y, float r, SKColor color)
    {
        GlowCircle(c, x, y, r * 1.1f, Col.A(color, 0.55f));
        using var path = new SKPath();
        path.MoveTo(x, y - r);
        // Using the centre as control point pulls each side inwards, which gives four thin points.
        path.QuadTo(x, y, x + r, y);
        path.QuadTo(x, y, x, y + r);
        path.QuadTo(x, y, x - r, y);
        path.QuadTo(x, y, x, y - r);
        path.Close();
        using var p = Fill(color);
        c.DrawPath(path, p);
    }

    /// <summary>Cut-gem look: outer ring of facets around a lighter table, shaded by the light direction.</summary>
    public static void Gem(SKCanvas c, SKPoint[] outer, float tableScale, SKPoint tableShift, SKColor color, float outline, float glow)
    {
        var centre = Centroid(outer);
        using var shape = Poly(outer);
        if (glow > 0)
        {
            Glow(c, shape, Col.A(color, 0.85f), glow);
        }

        using (var o = Stroke(Outline, outline * 2))
        {
            c.DrawPath(shape, o);
        }

        var inner = new SKPoint[outer.Length];
        for (var i = 0; i < outer.Length; i++)
        {
            // Shrinks each corner towards the centre and then shifts it. With tableScale 0.5, a
            // corner 20 pixels out lands 10 out, plus tableShift.
            inner[i] = new SKPoint(centre.X + ((outer[i].X - centre.X) * tableScale) + tableShift.X, centre.Y + ((outer[i].Y - centre.Y) * tableScale) + tableShift.Y);
        }

        var dark = Col.Dark(color, 0.55f);
        var light = Col.Light(color, 0.55f);
        for (var i = 0; i < outer.Length; i++)
        {
            var j = (i + 1) % outer.Length;
            // Taken relative to the centre, so normalising it gives the direction the facet faces.
            var mid = new SKPoint(((outer[i].X + outer[j].X) / 2) - centre.X, ((outer[i].Y + outer[j].Y) / 2) - centre.Y);
            var n = Norm(mid);
            var lit = -((n.X * LightDir.X) + (n.Y * LightDir.Y));
            var shade = Col.Mix(dark, light, 0.5f + (0.5f * lit));
            if ((i & 1) == 1)
            {
                // Pulling every second facet towards the base colour keeps neighbours apart even
                // when their light is similar.
                shade = Col.Mix(shade, color, 0.35f);
            }

            using var facet = Poly([outer[i], outer[j], inner[j], inner[i]]);
            using var fp = Fill(shade);
            c.DrawPath(facet, fp);
        }

        using var table = Poly(inner);
        var tb = table.Bounds;
        using (var tp = Linear(new SKPoint(tb.Left, tb.Top), new SKPoint(tb.Right, tb.Bottom), Col.Light(color, 0.7f), Col.Light(color, 0.15f), color))
        {
            c.DrawPath(table, tp);
        }

        using (var edges = Stroke(Col.A(Col.Light(color, 0.8f), 0.55f), MathF.Max(1f, outline * 0.35f)))
        {
            for (var i = 0; i < outer.Length; i++)
            {
                c.DrawLine(outer[i], inner[i], edges);
            }

            c.DrawPath(table, edges);
        }

        using (var rim = Stroke(Col.A(SKColors.White, 0.35f), MathF.Max(1f, outline * 0.5f)))
        {
            c.Save();
            // The clip removes the outer half of the stroke, so the white rim does not spill over
            // the dark outline.
            c.ClipPath(shape, SKClipOperation.Intersect, true);
            c.DrawPath(shape, rim);
            c.Restore();
        }
    }

    public static SKPath Poly(SKPoint[] pts)
    {
        var p = new SKPath();
        p.AddPoly(pts, true);
        return p;
    }

    /// <summary>
    /// Angles grow clockwise on screen because y points down. With n = 4 and startDeg = -90 the
    /// points come out as top, right, bottom, left.
    /// </summary>
    public static SKPoint[] Regular(float cx, float cy, float rx, float ry, int n, float startDeg)
    {
        var pts = new SKPoint[n];
        for (var i = 0; i < n; i++)
        {
            var a = (startDeg + (360f * i / n)) * MathF.PI / 180f;
            pts[i] = new SKPoint(cx + (rx * MathF.Cos(a)), cy + (ry * MathF.Sin(a)));
        }

        return pts;
    }

    /// <summary>
    /// Even points use r1 and odd ones r2, at half the usual angle step: a five-pointed star has
    /// ten points 36 degrees apart.
    /// </summary>
    public static SKPoint[] Star(float cx, float cy, float r1, float r2, int points, float startDeg)
    {
        var pts = new SKPoint[points * 2];
        for (var i = 0; i < points * 2; i++)
        {
            var a = (startDeg + (180f * i / points)) * MathF.PI / 180f;
            var r = (i & 1) == 0 ? r1 : r2;
            pts[i] = new SKPoint(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }

        return pts;
    }

    /// <summary>A lumpy closed outline for rocks and clouds.</summary>
    public static SKPath Blob(float cx, float cy, float rx, float ry, int n, float jitter, Rng rng)
    {
        var pts = new SKPoint[n];
        for (var i = 0; i < n; i++)
        {
            // Two random draws per point, angle first. Neighbours can close in by 0.3 radians, so
            // up to 20 points (0.314 apart) stay in order and the outline does not fold back.
            var a = (2 * MathF.PI * i / n) + rng.Range(-0.15f, 0.15f);
            var k = 1f + rng.Range(-jitter, jitter);
            pts[i] = new SKPoint(cx + (rx * k * MathF.Cos(a)), cy + (ry * k * MathF.Sin(a)));
        }

        return Smooth(pts);
    }

    /// <summary>Closed curve through the midpoints of a polygon (rounded corners).</summary>
    public static SKPath Smooth(SKPoint[] pts)
    {
        var p = new SKPath();
        var n = pts.Length;
        // The remainders wrap past the last point, so Mid(n) equals Mid(0) and the curve closes
        // exactly. An empty array throws here, as it divides by zero.
        SKPoint Mid(int i) => new((pts[i % n].X + pts[(i + 1) % n].X) / 2, (pts[i % n].Y + pts[(i + 1) % n].Y) / 2);
        p.MoveTo(Mid(0));
        for (var i = 1; i <= n; i++)
        {
            p.QuadTo(pts[i % n], Mid(i));
        }

        p.Close();
        return p;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    /// <summary>
    /// Averages the corners, not the area, so corners crowded on one side pull the result that way.
    /// An empty array gives NaN.
    /// </summary>
    public static SKPoint Centroid(SKPoint[] pts)
    {
        float x = 0, y = 0;
        foreach (var p in pts)
        {
            x += p.X;
            y += p.Y;
        }

        return new SKPoint(x / pts.Length, y / pts.Length);
    }

    /// <summary>
    /// (3, 4) becomes (0.6, 0.8). A vector too short to have a direction yields straight up instead
    /// of dividing by zero.
    /// </summary>
    public static SKPoint Norm(SKPoint p)
    {
        var l = MathF.Sqrt((p.X * p.X) + (p.Y * p.Y));
        return l < 1e-6f ? new SKPoint(0, -1) : new SKPoint(p.X / l, p.Y / l);
    }

    /// <summary>A crack: a jagged polyline wandering from a start point.</summary>
    public static void Crack(SKCanvas c, float x, float y, float angle, float length, float width, Rng rng, SKColor color, int depth = 2)
    {
        using var path = new SKPath();
        path.MoveTo(x, y);
        var steps = 5;
        var px = x;
        var py = y;
        for (var i = 0; i < steps; i++)
        {
            angle += rng.Range(-0.6f, 0.6f);
            px += MathF.Cos(angle) * length / steps;
            py += MathF.Sin(angle) * length / steps;
            path.LineTo(px, py);
            // At depth 0 the test stops before it draws a number. A branch gets 0.45 of the length
            // and 0.6 of the width: 100 by 5 becomes 45 by 3, then about 20 by 1.8. Branches are
            // painted before the line they leave.
            if (depth > 0 && rng.Next() < 0.3f)
            {
                Crack(c, px, py, angle + rng.Range(-1.2f, 1.2f), length * 0.45f, width * 0.6f, rng, color, depth - 1);
            }
        }

        // A wider, faint white copy, shifted down and right and drawn first, leaves a light edge
        // beside the dark line.
        using var hi = Stroke(Col.A(SKColors.White, 0.12f), width * 1.3f);
        c.Save();
        c.Translate(1.2f, 1.5f);
        c.DrawPath(path, hi);
        c.Restore();
        using var p = Stroke(color, width);
        c.DrawPath(path, p);
    }

    /// <summary>
    /// y is the baseline, not the top, and align decides which part of the text x marks.
    /// </summary>
    public static void Text(SKCanvas c, string text, float x, float y, float size, SKColor color, SKTextAlign align = SKTextAlign.Center)
    {
        using var f = new SKFont(Font, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        using var p = Fill(color);
        c.DrawText(text, x, y, align, f, p);
    }

    /// <summary>
    /// Returns the letters as outlines, so they can be filled or stroked like any shape. Half of
    /// the measured width is taken off x to centre them; the caller disposes the path.
    /// </summary>
    public static SKPath TextPath(string text, float x, float y, float size)
    {
        using var f = new SKFont(Font, size);
        var width = f.MeasureText(text);
        var path = f.GetTextPath(text, new SKPoint(x - (width / 2), y));
        return path;
    }
}
