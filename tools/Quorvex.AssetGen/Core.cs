/*
 * Supplies repeatable random numbers, tiling noise, colour arithmetic and the Output object that
 * receives finished pictures. Output.Image runs a draw callback on a fresh surface, saves the PNG
 * through SavePng and Write, and keeps the SKImage in Images; Animation does this once per frame
 * and then records the sequence. WriteManifest reads those lists and the nine-slice table, so call
 * it once drawing is done. TileNoise fills its lattice from a seeded Rng, so the same seed gives
 * the same texture.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using SkiaSharp;

namespace Quorvex.AssetGen;

/// <summary>Small fixed-seed generator; System.Random's algorithm is not promised to stay the same.</summary>
public sealed class Rng
{
    private ulong state;

    public Rng(ulong seed)
    {
        // Multiplying by an odd constant modulo 2^64 keeps different seeds apart, and the added
        // constant moves seed 0 away from state 0.
        state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        // Zero must not be the state: the shifts and XORs in NextULong would map it to zero for
        // good.
        if (state == 0)
        {
            state = 1;
        }
    }

    /// <summary>
    /// Each call advances the state, so adding, removing or reordering draws changes every later
    /// value taken from the same Rng.
    /// </summary>
    public ulong NextULong()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextULong() >> 40) / (float)(1UL << 24);

    /// <summary>
    /// Uses up exactly one draw; Range(-10, 10) with Next() at 0.75 gives 5.
    /// </summary>
    public float Range(float a, float b) => a + ((b - a) * Next());

    /// <summary>Uniform in [-1, 1).</summary>
    public double Symmetric() => ((NextULong() >> 11) / (double)(1UL << 53) * 2.0) - 1.0;
}

/// <summary>Value noise on a lattice that wraps, so textures made from it tile.</summary>
public sealed class TileNoise
{
    private readonly float[] lattice;
    private readonly int period;

    public TileNoise(int period, ulong seed)
    {
        this.period = period;
        lattice = new float[period * period];
        var rng = new Rng(seed);
        for (var i = 0; i < lattice.Length; i++)
        {
            lattice[i] = rng.Next();
        }
    }

    /// <summary>x, y in lattice cells; wraps every period cells.</summary>
    public float Sample(float x, float y)
    {
        // Floor rather than a cast keeps the fraction in [0, 1) for negative input: -0.25 lies in
        // cell -1 with fraction 0.75.
        var xf = MathF.Floor(x);
        var yf = MathF.Floor(y);
        var tx = Smooth(x - xf);
        var ty = Smooth(y - yf);
        var x0 = Wrap((int)xf);
        var y0 = Wrap((int)yf);
        // Wrapping the right and lower neighbours joins the last cell to the first, which is what
        // makes the edges meet.
        var x1 = Wrap(x0 + 1);
        var y1 = Wrap(y0 + 1);
        var a = lattice[(y0 * period) + x0];
        var b = lattice[(y0 * period) + x1];
        var c = lattice[(y1 * period) + x0];
        var d = lattice[(y1 * period) + x1];
        return Lerp(Lerp(a, b, tx), Lerp(c, d, tx), ty);
    }

    /// <summary>Fractal sum over u, v in [0, 1) of the tile; octave k uses period·2^k cells.</summary>
    public static float Fbm(TileNoise[] octaves, float u, float v)
    {
        var sum = 0f;
        var amp = 0.5f;
        var norm = 0f;
        foreach (var o in octaves)
        {
            // Scaling by the octave's own period makes u = 0 and u = 1 land on the same lattice
            // column, so each octave tiles and so does the sum.
            sum += o.Sample(u * o.period, v * o.period) * amp;
            norm += amp;
            amp *= 0.5f;
        }

        // Five octaves have weights adding up to 0.96875; dividing by that brings the sum back to
        // the range of the lattice values. An empty array would give 0 / 0, which is NaN.
        return sum / norm;
    }

    public static TileNoise[] Octaves(int basePeriod, int count, ulong seed)
    {
        var list = new TileNoise[count];
        for (var i = 0; i < count; i++)
        {
            // The period doubles per octave, so Octaves(6, 5, seed) makes lattices 6, 12, 24, 48
            // and 96 cells wide, each with four times the cells of the one before.
            list[i] = new TileNoise(basePeriod << i, seed + (ulong)(i * 7919));
        }

        return list;
    }

    /// <summary>
    /// C# % keeps the sign of the left side, so the period is added before a second %: with period
    /// 6, -1 becomes 5.
    /// </summary>
    private int Wrap(int i) => ((i % period) + period) % period;

    /// <summary>
    /// The slope is zero at 0 and 1, which hides creases along lattice lines; 0.25 maps to 0.15625.
    /// </summary>
    private static float Smooth(float t) => t * t * (3 - (2 * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}

public static class Col
{
    /// <summary>
    /// Takes 0xRRGGBB, with alpha given separately: 0xFF9A1F becomes red 255, green 154, blue 31.
    /// </summary>
    public static SKColor Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // Clamping keeps each channel between its two ends, so the byte casts below cannot
        // overflow; red 200 to 100 at 0.25 gives 175.
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)MathF.Round(a.Red + ((b.Red - a.Red) * t)),
            (byte)MathF.Round(a.Green + ((b.Green - a.Green) * t)),
            (byte)MathF.Round(a.Blue + ((b.Blue - a.Blue) * t)),
            (byte)MathF.Round(a.Alpha + ((b.Alpha - a.Alpha) * t)));
    }

    /// <summary>
    /// The white carries c's own alpha, so only the colour channels move; Dark does the same with
    /// black.
    /// </summary>
    public static SKColor Light(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    public static SKColor Dark(SKColor c, float t) => Mix(c, new SKColor(0, 0, 0, c.Alpha), t);

    /// <summary>
    /// Replaces the alpha rather than multiplying it, so a colour that was already translucent
    /// loses its old value.
    /// </summary>
    public static SKColor A(SKColor c, float alpha) => c.WithAlpha((byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255));

    public static SKColor Grey(SKColor c)
    {
        // The weights add up to 1, with green counting most: pure green gives 255 * 0.59, rounded
        // to 150.
        var l = (byte)MathF.Round((c.Red * 0.3f) + (c.Green * 0.59f) + (c.Blue * 0.11f));
        return new SKColor(l, l, l, c.Alpha);
    }
}

/// <summary>One image or animation recorded for the manifest and the contact sheet.</summary>
public sealed record ImageEntry(string Path, int Width, int Height, SKImage Image);

public sealed record AnimationEntry(string Name, string Group, IReadOnlyList<string> Frames, int Width, int Height, int Fps, bool Loop);

/// <summary>Writes files under an output root and remembers what it wrote, in order.</summary>
public sealed class Output
{
    private readonly string root;
    /// <summary>
    /// Keyed by the same "sprites/..." path as ImageEntry.Path, which is how WriteManifest pairs a
    /// border with its image.
    /// </summary>
    private readonly Dictionary<string, (int L, int T, int R, int B)> slices = [];

    public Output(string root)
    {
        this.root = root;
    }

    /// <summary>
    /// Kept in drawing order; ContactSheet relies on that order to group by folder.
    /// </summary>
    public List<ImageEntry> Images { get; } = [];

    public List<AnimationEntry> Animations { get; } = [];

    public List<string> Files { get; } = [];

    public string Root => root;

    /// <summary>
    /// Pixels are premultiplied RGBA, and a null from Skia becomes an exception here. The caller
    /// disposes the surface.
    /// </summary>
    public static SKSurface Surface(int w, int h) =>
        SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))
        ?? throw new InvalidOperationException("Cannot create a drawing surface.");

    /// <summary>Draws and saves one PNG; path is relative to assets/ (or to the root for docs/).</summary>
    public SKImage Image(string rel, int w, int h, Action<SKCanvas> draw)
    {
        using var surface = Surface(w, h);
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        surface.Canvas.Flush();
        var image = surface.Snapshot();
        SavePng("assets/sprites/" + rel, image);
        // The file goes under assets/sprites/, but the recorded path starts at sprites/. The list
        // and the caller share one SKImage, so disposing the returned image would break the
        // contact sheet.
        Images.Add(new ImageEntry("sprites/" + rel, w, h, image));
        return image;
    }

    /// <summary>Frames saved as name_00.png, name_01.png …; draw gets the frame index and its phase in [0, 1).</summary>
    public void Animation(string relNoExt, int w, int h, int frames, int fps, bool loop, Action<SKCanvas, int, float> draw)
    {
        var names = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            var index = i;
            var rel = $"{relNoExt}_{i:00}.png";
            // The phase stops short of 1: four frames get 0, 0.25, 0.5 and 0.75, so a loop does
            // not show its first pose twice.
            Image(rel, w, h, c => draw(c, index, index / (float)frames));
            names.Add("sprites/" + rel);
        }

        var slash = relNoExt.IndexOf('/', StringComparison.Ordinal);
        // The group is the text before the first slash, or empty when there is none.
        Animations.Add(new AnimationEntry(relNoExt, slash < 0 ? "" : relNoExt[..slash], names, w, h, fps, loop));
    }

    /// <summary>
    /// Call it before WriteManifest. A second call for the same path replaces the first, and a path
    /// that matches no image is left out of the manifest.
    /// </summary>
    public void NineSlice(string rel, int left, int top, int right, int bottom) => slices["sprites/" + rel] = (left, top, right, bottom);

    public void SavePng(string relToRoot, SKImage image)
    {
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        Write(relToRoot, data.ToArray());
    }

    public void Write(string relToRoot, byte[] bytes)
    {
        var full = Path.Combine(root, relToRoot);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        // Added only once the write has succeeded; writing one path twice lists it twice.
        Files.Add(relToRoot);
    }

    public void WriteJson(string relToRoot, Action<Utf8JsonWriter> body)
    {
        using var ms = new MemoryStream();
        // The inner using flushes the writer into the stream before the newline is added;
        // otherwise the newline could land ahead of buffered JSON.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            body(w);
        }

        ms.WriteByte((byte)'\n');
        Write(relToRoot, ms.ToArray());
    }

    public void WriteManifest()
    {
        WriteJson("assets/sprites/manifest.json", w =>
        {
            w.WriteStartObject();
            w.WriteString("note", "Paths are relative to assets/. One world unit is 180 canvas pixels (1080x1920 canvas).");
            w.WriteNumber("pixelsPerUnit", 180);
            w.WriteStartArray("images");
            foreach (var e in Images)
            {
                w.WriteStartObject();
                w.WriteString("path", e.Path);
                w.WriteNumber("width", e.Width);
                w.WriteNumber("height", e.Height);
                if (slices.TryGetValue(e.Path, out var s))
                {
                    w.WriteStartObject("nineSlice");
                    w.WriteNumber("left", s.L);
                    w.WriteNumber("top", s.T);
                    w.WriteNumber("right", s.R);
                    w.WriteNumber("bottom", s.B);
                    w.WriteEndObject();
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartArray("animations");
            foreach (var a in Animations)
            {
                w.WriteStartObject();
                w.WriteString("name", a.Name);
                w.WriteNumber("width", a.Width);
                w.WriteNumber("height", a.Height);
                w.WriteNumber("frameCount", a.Frames.Count);
                w.WriteNumber("fps", a.Fps);
                w.WriteBoolean("loop", a.Loop);
                w.WriteStartArray("frames");
                foreach (var f in a.Frames)
                {
                    w.WriteStringValue(f);
                }

                w.WriteEndArray();
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    public static SKBitmap BitmapFrom(int w, int h, uint[] rgbaPixels)
    {
        // Pixels are packed as 0xAARRGGBB, non-premultiplied.
        var bytes = new byte[w * h * 4];
        // Reorders ARGB words into R, G, B, A bytes and premultiplies, since the bitmap is
        // declared Premul. Adding 127 rounds the division: 200 at alpha 128 gives 25727 / 255 =
        // 100. Pixels missing from a short array stay transparent, and extra ones run off the
        // buffer and throw.
        for (var i = 0; i < rgbaPixels.Length; i++)
        {
            var p = rgbaPixels[i];
            var a = (p >> 24) & 255;
            bytes[(i * 4) + 0] = (byte)((((p >> 16) & 255) * a + 127) / 255);
            bytes[(i * 4) + 1] = (byte)((((p >> 8) & 255) * a + 127) / 255);
            bytes[(i * 4) + 2] = (byte)(((p & 255) * a + 127) / 255);
            bytes[(i * 4) + 3] = (byte)a;
        }

        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        Marshal.Copy(bytes, 0, bmp.GetPixels(), bytes.Length);
        // The copy bypassed Skia's own drawing calls, so it has to be told that the pixels
        // changed.
        bmp.NotifyPixelsChanged();
        return bmp;
    }

    /// <summary>
    /// Arguments come as r, g, b, a but alpha lands in the top byte, as BitmapFrom expects: Pack(1,
    /// 0.5f, 0) is 0xFFFF8000. Values outside 0 to 1 are clamped.
    /// </summary>
    public static uint Pack(float r, float g, float b, float a = 1f)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return (B(a) << 24) | (B(r) << 16) | (B(g) << 8) | B(b);
    }
}
