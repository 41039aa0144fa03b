using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvex.Bench;

/// <summary>
/// Whether two screenshots show the same picture: the bare program's against the engine's of the same dumped
/// frame. They are never identical (the engine samples mip chains with trilinear filtering, the bare program
/// its textures' top level bilinearly), so the test is a mean difference, a share of clearly different pixels and
/// the worst 16×16 block. Measured at 540×960 on the menu and run dumps (software OpenGL): the same picture
/// gives a mean of 0.27–0.35, 0.012–0.044 % differing pixels and a worst block of 10.0–12.1; the bare program
/// drawing at zoom 0 a mean of 50 and 83 %; leaving out any one visible texture a worst block of 32–171 (the
/// trail's 28 thin segments the least). The limits sit between, with room for the same picture.
/// </summary>
public static unsafe class Screenshots
{
    /// <summary>A channel this far apart is a different pixel, not filtering.</summary>
    public const int DifferentBy = 48;

    /// <summary>Mean absolute difference per channel (0–255) above which the pictures differ.</summary>
    public const double MaxMeanDifference = 1.0;

    /// <summary>Share of clearly different pixels above which the pictures differ.</summary>
    public const double MaxDifferingFraction = 0.001;

    /// <summary>The engine's picture must be a frame: no one colour may cover more than this share of it.</summary>
    public const double MaxOneColourFraction = 0.5;

    /// <summary>Side of the square blocks whose mean difference shows one missing sprite that the whole picture's mean hides.</summary>
    public const int Block = 16;

    /// <summary>Mean difference per channel of the worst block above which a sprite is missing or misplaced.</summary>
    public const double MaxBlockDifference = 20.0;

    public readonly record struct Difference(double MeanDifference, double DifferingFraction, double WorstBlockDifference, double EngineOneColourFraction, string? SizeMismatch);

    public static Difference Compare(string engine, string bare)
    {
        var a = Pixels(engine, out var aw, out var ah);
        var b = Pixels(bare, out var bw, out var bh);
        if (aw != bw || ah != bh)
            return new Difference(double.NaN, double.NaN, double.NaN, OneColourFraction(a), $"the engine's is {aw}×{ah}, the bare program's {bw}×{bh}");
        long sum = 0;
        long differing = 0;
        var blocksX = (aw + Block - 1) / Block;
        var blocks = new long[blocksX * ((ah + Block - 1) / Block)];
        for (var i = 0; i < a.Length; i += 4)
        {
            var dr = Math.Abs(a[i] - b[i]);
            var dg = Math.Abs(a[i + 1] - b[i + 1]);
            var db = Math.Abs(a[i + 2] - b[i + 2]);
            sum += dr + dg + db;
            var p = i / 4;
            blocks[(p / aw / Block * blocksX) + (p % aw / Block)] += dr + dg + db;
            if (Math.Max(dr, Math.Max(dg, db)) > DifferentBy)
                differing++;
        }

        var pixels = a.Length / 4;
        return new Difference(sum / (3.0 * pixels), differing / (double)pixels, blocks.Max() / (3.0 * Block * Block), OneColourFraction(a), null);
    }

    /// <summary>Prints the figures of two screenshots and the verdict; 1 when they differ.</summary>
    public static int Report(string engine, string bare, TextWriter output)
    {
        var d = Compare(engine, bare);
        var why = Verdict(d);
        output.WriteLine(System.FormattableString.Invariant(
            $"mean difference {d.MeanDifference:F3}, {100 * d.DifferingFraction:F3} % of pixels off by more than {DifferentBy}, worst block {d.WorstBlockDifference:F1}, first picture {100 * d.EngineOneColourFraction:F1} % one colour: {why ?? "the same picture"}"));
        return why is null ? 0 : 1;
    }

    /// <summary>Null when the pictures match; otherwise what is wrong, with the figures.</summary>
    public static string? Verdict(Difference d)
    {
        if (d.SizeMismatch is not null)
            return "the screenshots' sizes differ: " + d.SizeMismatch;
        if (d.EngineOneColourFraction > MaxOneColourFraction)
            return System.FormattableString.Invariant($"the engine's own frame is {100 * d.EngineOneColourFraction:F0} % one colour (over {100 * MaxOneColourFraction:F0} %): an empty frame proves nothing");
        if (d.MeanDifference > MaxMeanDifference || d.DifferingFraction > MaxDifferingFraction || d.WorstBlockDifference > MaxBlockDifference)
        {
            return System.FormattableString.Invariant(
                $"the bare program's screenshot differs from the engine's: mean difference {d.MeanDifference:F2} per channel (at most {MaxMeanDifference:F1}), ")
                + System.FormattableString.Invariant($"{100 * d.DifferingFraction:F3} % of the pixels off by more than {DifferentBy} (at most {100 * MaxDifferingFraction:F1} %), ")
                + System.FormattableString.Invariant($"worst {Block}×{Block} block {d.WorstBlockDifference:F1} (at most {MaxBlockDifference:F0})");
        }

        return null;
    }

    private static byte[] Pixels(string path, out int width, out int height)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var image = LoadImage(path);
        if (image.Data is null)
            throw new IOException("Cannot read the screenshot " + path);
        try
        {
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width;
            height = image.Height;
            return new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private static double OneColourFraction(byte[] rgba)
    {
        var counts = new Dictionary<int, int>();
        var most = 0;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var key = rgba[i] | (rgba[i + 1] << 8) | (rgba[i + 2] << 16);
            var n = counts[key] = counts.GetValueOrDefault(key) + 1;
            most = Math.Max(most, n);
        }

        return most / (rgba.Length / 4.0);
    }
}
