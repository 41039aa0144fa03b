using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Tests.Desktop;

namespace Quorvex.Tests.UI;

/// <summary>
/// Rebuilds, from a captured draw list and the sprites' real pixels, the colour the window shows at a canvas
/// point just before a given command is drawn, so that a text can be measured against what lies beneath it.
/// Blends as the window does: source alpha over what is there, scissors clip, tiled sprites repeat.
/// </summary>
internal sealed class FrameBackdrop
{
    private readonly Dictionary<string, PngPixels> pixels = new(StringComparer.Ordinal);
    private readonly DrawCommand[] commands;
    private readonly Rgba clear;

    public FrameBackdrop(IReadOnlyList<DrawCommand> frame, Rgba clearColor)
    {
        commands = frame.ToArray();
        clear = clearColor;
    }

    public IReadOnlyList<DrawCommand> Commands => commands;

    /// <summary>The opaque colour at the point once every command before <paramref name="before"/> is drawn.</summary>
    public (double R, double G, double B) At(float x, float y, int before) => Blend(x, y, 0, before, (clear.R, clear.G, clear.B));

    /// <summary>
    /// What becomes of a colour at the point once every command after <paramref name="after"/> is drawn over
    /// it: how a covered text (its glyphs or its backdrop) is finally seen. Texts drawn later are left out.
    /// </summary>
    public (double R, double G, double B) SeenThrough(float x, float y, int after, (double R, double G, double B) colour) =>
        Blend(x, y, after + 1, commands.Length, colour);

    private (double R, double G, double B) Blend(float x, float y, int from, int to, (double R, double G, double B) start)
    {
        var (r, g, b) = start;
        var scissors = new Stack<(float X, float Y, float R, float B)>();
        for (var i = 0; i < to; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawKind.ScissorBegin:
                    var s = (c.X, c.Y, c.X + c.W, c.Y + c.H);
                    if (scissors.Count > 0)
                    {
                        var p = scissors.Peek();
                        s = (MathF.Max(p.X, s.Item1), MathF.Max(p.Y, s.Item2), MathF.Min(p.R, s.Item3), MathF.Min(p.B, s.Item4));
                    }

                    scissors.Push(s);
                    continue;
                case DrawKind.ScissorEnd:
                    if (scissors.Count > 0)
                        scissors.Pop();
                    continue;
                case DrawKind.Text:
                    continue;
            }

            if (i < from)
                continue;
            if (scissors.Count > 0)
            {
                var s = scissors.Peek();
                if (x < s.X || x >= s.R || y < s.Y || y >= s.B)
                    continue;
            }

            Rgba src;
            if (c.Kind == DrawKind.Rectangle)
            {
                if (x < c.X || x >= c.X + c.W || y < c.Y || y >= c.Y + c.H)
                    continue;
                src = c.Tint;
            }
            else if (!Texel(c, x, y, out src))
            {
                continue;
            }

            var a = (double)Math.Clamp(src.A, 0f, 1f);
            r = (src.R * a) + (r * (1 - a));
            g = (src.G * a) + (g * (1 - a));
            b = (src.B * a) + (b * (1 - a));
        }

        return (r, g, b);
    }

    /// <summary>Whether the scissors open when command <paramref name="index"/> is drawn keep it off the point.</summary>
    public bool ClippedAt(float x, float y, int index)
    {
        var scissors = new Stack<(float X, float Y, float R, float B)>();
        for (var i = 0; i < index; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == DrawKind.ScissorBegin)
            {
                var s = (c.X, c.Y, c.X + c.W, c.Y + c.H);
                if (scissors.Count > 0)
                {
                    var p = scissors.Peek();
                    s = (MathF.Max(p.X, s.Item1), MathF.Max(p.Y, s.Item2), MathF.Min(p.R, s.Item3), MathF.Min(p.B, s.Item4));
                }

                scissors.Push(s);
            }
            else if (c.Kind == DrawKind.ScissorEnd && scissors.Count > 0)
            {
                scissors.Pop();
            }
        }

        if (scissors.Count == 0)
            return false;
        var top = scissors.Peek();
        return x < top.X || x >= top.R || y < top.Y || y >= top.B;
    }

    /// <summary>How opaque everything drawn after <paramref name="after"/> is at the point (scissors aside: an upper bound).</summary>
    public double CoverAfter(float x, float y, int after)
    {
        var through = 1.0;
        for (var i = after + 1; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            Rgba src;
            if (c.Kind == DrawKind.Rectangle)
            {
                if (x < c.X || x >= c.X + c.W || y < c.Y || y >= c.Y + c.H)
                    continue;
                src = c.Tint;
            }
            else if (c.Kind != DrawKind.Texture || !Texel(c, x, y, out src))
            {
                continue;
            }

            through *= 1 - Math.Clamp(src.A, 0f, 1f);
        }

        return 1 - through;
    }

    /// <summary>The colour command <paramref name="index"/> draws at the point (tint applied), if it covers it.</summary>
    public bool Drawn(int index, float x, float y, out Rgba colour) => Texel(commands[index], x, y, out colour);

    // Where the destination rectangle (placed at X,Y less its origin, turned about X,Y) covers the point.
    private bool Texel(in DrawCommand c, float x, float y, out Rgba colour)
    {
        colour = default;
        if (c.Texture is null || c.W == 0f || c.H == 0f)
            return false;
        var angle = -c.Rotation * MathF.PI / 180f;
        var dx = x - c.X;
        var dy = y - c.Y;
        var lx = (dx * MathF.Cos(angle)) - (dy * MathF.Sin(angle)) + c.OriginX;
        var ly = (dx * MathF.Sin(angle)) + (dy * MathF.Cos(angle)) + c.OriginY;
        if (lx < 0f || lx >= c.W || ly < 0f || ly >= c.H)
            return false;
        var u = lx / c.W;
        var v = ly / c.H;
        if (c.SrcW < 0f)
            u = 1f - u;
        if (c.SrcH < 0f)
            v = 1f - v;
        var png = Pixels(c.Texture.Path);
        var px = (int)MathF.Floor(c.SrcX + (u * MathF.Abs(c.SrcW)));
        var py = (int)MathF.Floor(c.SrcY + (v * MathF.Abs(c.SrcH)));
        if (c.Tiled)
        {
            px = ((px % png.Width) + png.Width) % png.Width;
            py = ((py % png.Height) + png.Height) % png.Height;
        }
        else
        {
            px = Math.Clamp(px, 0, png.Width - 1);
            py = Math.Clamp(py, 0, png.Height - 1);
        }

        var at = ((py * png.Width) + px) * 4;
        var t = c.Tint;
        colour = new Rgba(png.Rgba[at] / 255f * t.R, png.Rgba[at + 1] / 255f * t.G, png.Rgba[at + 2] / 255f * t.B, png.Rgba[at + 3] / 255f * t.A);
        return true;
    }

    private PngPixels Pixels(string path)
    {
        if (!pixels.TryGetValue(path, out var png))
            pixels[path] = png = PngPixels.Decode(File.ReadAllBytes(path));
        return png;
    }

    /// <summary>Relative luminance of an sRGB colour (channels 0..1).</summary>
    public static double Luminance(double r, double g, double b)
    {
        static double Linear(double c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        return (0.2126 * Linear(r)) + (0.7152 * Linear(g)) + (0.0722 * Linear(b));
    }

    public static double Ratio(double l1, double l2) => (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);

    public static string Hex(double r, double g, double b) =>
        "#" + new Rgba((float)r, (float)g, (float)b).ToHexRgb();
}
