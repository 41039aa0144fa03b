/*
 * Compares the engine's PNG decoder byte by byte with raylib's, on generated images and on the
 * asset folder's own. Encode draws seeded samples and orders them into rows, and Build packs,
 * filters, compresses and wraps those rows into a PNG held in memory. Decode and Reference then
 * turn the same bytes into RGBA, which must match exactly. The damage cases call Build directly
 * with palettes that break the rules and check the refusal's message.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Storage;
using Raylib_cs;

namespace Quorvex.Engine.Tests.Rendering;

/// <summary>
/// The window's decoder against raylib's own (stb_image), which decoded every image before: each colour type,
/// bit depth, filter and interlacing a PNG may have, and every shipped image, give the same RGBA pixels.
/// </summary>
public sealed class PngDecodeTests
{
    /// <summary>
    /// Colour numbers are PNG's own: 0 grey, 2 RGB, 3 palette, 4 grey with alpha, 6 RGBA. Each
    /// combination runs both plain and interlaced.
    /// </summary>
    public static TheoryData<int, int, bool, bool> Formats()
    {
        var data = new TheoryData<int, int, bool, bool>();
        foreach (var interlaced in new[] { false, true })
        {
            foreach (var (colour, depth, transparent) in new[]
            {
                (6, 8, false), (6, 16, false), (2, 8, false), (2, 16, false), (2, 8, true), (2, 16, true),
                (4, 8, false), (4, 16, false), (0, 1, false), (0, 2, false), (0, 4, false), (0, 8, false),
                (0, 16, false), (0, 8, true), (0, 4, true), (3, 1, false), (3, 2, false), (3, 4, false), (3, 8, false), (3, 8, true),
            })
            {
                data.Add(colour, depth, transparent, interlaced);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void Every_format_decodes_to_what_raylib_decoded(int colour, int depth, bool transparent, bool interlaced)
    {
        // Odd sizes reach every Adam7 pass's edge; every row filter appears.
        var png = Encode(13, 11, colour, depth, transparent, interlaced, seed: (colour * 100) + depth);

        Assert.Equal(Reference(png), Decode(png, "test.png"));
    }

    [Fact]
    public void Every_shipped_image_decodes_to_what_raylib_decoded()
    {
        var root = Path.Combine(AssetFolder.Locate().Root);
        var files = Directory.EnumerateFiles(root, "*.png", SearchOption.AllDirectories).ToList();
        // Without this an empty or wrong folder would let the loop pass with nothing compared.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var data = File.ReadAllBytes(file);
            // Comparing spans gives a single true or false, and the file name as message tells
            // which image differs.
            Assert.True(Reference(data).AsSpan().SequenceEqual(Decode(data, file)), file);
        }
    }

    public static TheoryData<string, string> Damages() => new()
    {
        { "palette index past the palette", "a pixel names colour 3 of its 2-colour palette" },
        { "tRNS longer than the palette", "its transparency (tRNS) chunk of 3 bytes does not fit colour type 3" },
        { "PLTE of 4 bytes", "its palette (PLTE) has 4 bytes, not 1 to 256 colours of 3 bytes" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_palette_image_that_cannot_be_drawn_is_refused_naming_the_file(string damage, string expected)
    {
        // Six palette bytes make two colours, so index 3 lies past them and three alpha bytes are
        // one too many. Four bytes are no whole number of colours.
        var (palette, trns, index) = damage switch
        {
            "palette index past the palette" => (new byte[6], Array.Empty<byte>(), (byte)3),
            "tRNS longer than the palette" => (new byte[6], new byte[3], (byte)0),
            _ => (new byte[4], Array.Empty<byte>(), (byte)0),
        };
        var png = Build(2, 1, 3, 8, false, palette, trns, [[0, index, 0]]);

        // Inspect and Decode both run inside the lambda, so a refusal from either one counts.
        var e = Assert.Throws<AssetFileException>(() => Decode(png, "sprites/x.png"));
        Assert.Equal("sprites/x.png: " + expected, e.Message);
    }

    private static byte[] Decode(byte[] png, string file)
    {
        // Inspect works out the layout first, because the caller has to supply a pixel buffer of
        // exactly the size it reports.
        var layout = PngFile.Inspect(png, file);
        var rgba = new byte[layout.RgbaBytes];
        layout.Decode(rgba);
        return rgba;
    }

    /// <summary>raylib's decode, its channels spread to RGBA here (raylib's own conversion rounds through floats).</summary>
    private static unsafe byte[] Reference(byte[] png)
    {
        Image image;
        // Both arrays are pinned while native code reads them. The file type is passed as a C
        // string, hence the explicit zero at its end.
        fixed (byte* p = png)
        fixed (byte* type = ".png\0"u8)
            image = Raylib_cs.Raylib.LoadImageFromMemory((sbyte*)type, p, png.Length);
        // A failed load shows as a null data pointer, which must be caught before a span is laid
        // over it.
        Assert.True(image.Data is not null, "raylib could not decode the image");
        try
        {
            var n = image.Width * image.Height;
            // The channel count sets the stride through raylib's pixels. An unlisted format
            // throws, since reading it with a wrong stride would give a meaningless reference.
            var channels = image.Format switch
            {
                PixelFormat.UncompressedGrayscale => 1,
                PixelFormat.UncompressedGrayAlpha => 2,
                PixelFormat.UncompressedR8G8B8 => 3,
                PixelFormat.UncompressedR8G8B8A8 => 4,
                var f => throw new InvalidDataException("raylib gave " + f),
            };
            var src = new ReadOnlySpan<byte>(image.Data, n * channels);
            var rgba = new byte[n * 4];
            for (var i = 0; i < n; i++)
            {
                // Grey is repeated into red, green and blue, and a format without alpha gets 255,
                // fully opaque.
                var s = src.Slice(i * channels, channels);
                (rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]) = channels switch
                {
                    1 => (s[0], s[0], s[0], (byte)255),
                    2 => (s[0], s[0], s[0], s[1]),
                    3 => (s[0], s[1], s[2], (byte)255),
                    _ => (s[0], s[1], s[2], s[3]),
                };
            }

            return rgba;
        }
        finally
        {
            // The pixels live in raylib's memory, so they are released even when the format is
            // refused; the returned array is a managed copy.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Samples per pixel: a palette index counts as one, like grey.
    /// </summary>
    private static int Channels(int colour) => colour switch
    {
        2 => 3,
        4 => 2,
        6 => 4,
        _ => 1,
    };

    /// <summary>Random samples of the format; a transparent image names one that occurs as its key (or gives its palette alpha).</summary>
    private static byte[] Encode(int width, int height, int colour, int depth, bool transparent, bool interlaced, int seed)
    {
        // The seed comes from the format alone, so a failing case repeats with the same samples.
        var random = new Random(seed);
        var max = (1 << depth) - 1;
        // Depth 1 gives 2 colours and depth 2 gives 4, while depths 4 and 8 stop at 7, so indices
        // stay inside the palette.
        var colours = colour == 3 ? Math.Min(max + 1, 7) : 0;
        var samples = new int[width * height * Channels(colour)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = colour == 3 ? random.Next(colours) : random.Next(max + 1);
        byte[] palette = [];
        byte[] trns = [];
        if (colour == 3)
        {
            palette = new byte[colours * 3];
            random.NextBytes(palette);
            // Four alphas serve the 7 colours of the 8-bit case; PNG treats palette entries beyond
            // the tRNS chunk as opaque.
            if (transparent)
                trns = [0, 128, 255, 7];
        }
        else if (transparent)
        {
            // The first pixel's colour is the transparent one, so that the key is met.
            trns = new byte[Channels(colour) * 2];
            // For grey and RGB, tRNS stores two bytes per channel, high byte first, whatever the
            // bit depth.
            for (var c = 0; c < Channels(colour); c++)
                BinaryPrimitives.WriteUInt16BigEndian(trns.AsSpan(c * 2), (ushort)samples[c]);
        }

        // Rows per pass, each a list of samples.
        (int X, int Y, int Dx, int Dy)[] passes = interlaced
            ? [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)]
            : [(0, 0, 1, 1)];
        var rows = new List<int[]>();
        var passStarts = new List<int>();
        foreach (var (px, py, dx, dy) in passes)
        {
            passStarts.Add(rows.Count);
            for (var y = py; y < height; y += dy)
            {
                var row = new List<int>();
                for (var x = px; x < width; x += dx)
                {
                    for (var c = 0; c < Channels(colour); c++)
                        row.Add(samples[(((y * width) + x) * Channels(colour)) + c]);
                }

                // A pass that starts beyond the image's right edge has no pixels, and PNG stores
                // no row for it, not even a filter byte.
                if (row.Count > 0)
                    rows.Add([.. row]);
            }
        }

        // The closing entry lets pass k span passStarts[k] up to passStarts[k + 1]. At 13 by 11
        // interlaced the starts are 0, 2, 4, 5, 8, 11, 17 and 22; plain, they are 0 and 11.
        passStarts.Add(rows.Count);
        return Build(width, height, colour, depth, interlaced, palette, trns, rows, passStarts);
    }

    /// <summary>A PNG of the given rows of samples, each row filtered with the next of the five filters in turn.</summary>
    private static byte[] Build(int width, int height, int colour, int depth, bool interlaced, byte[] palette, byte[] trns, List<int[]> rows, List<int>? passStarts = null)
    {
        passStarts ??= [0, rows.Count];
        // Filters look back one whole pixel in bytes, and at least one: 16-bit RGB gives 3 * 16 /
        // 8 = 6, while 1-bit grey gives 0 and is raised to 1.
        var step = Math.Max(1, Channels(colour) * depth / 8);
        using var raw = new MemoryStream();
        // Disposing the compressor flushes its last block and checksum, so raw is complete only
        // after this block.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            var filterIndex = 0;
            for (var pass = 0; pass + 1 < passStarts.Count; pass++)
            {
                // Each pass is filtered as an image of its own: its first row has zeros above it,
                // never the last row of the pass before.
                byte[] above = [];
                for (var r = passStarts[pass]; r < passStarts[pass + 1]; r++)
                {
                    var bytes = Pack(rows[r], depth);
                    if (above.Length != bytes.Length)
                        above = new byte[bytes.Length];
                    // The counter runs on across passes, so even passes of one or two rows get
                    // differing filters.
                    var filter = (byte)(filterIndex++ % 5);
                    z.WriteByte(filter);
                    z.Write(Filter(bytes, above, filter, step));
                    // Prediction uses the unfiltered row, since that is what a decoder has rebuilt
                    // by then.
                    above = bytes;
                }
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the one value PNG defines
        // for each.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)depth;
        header[9] = (byte)colour;
        header[12] = interlaced ? (byte)1 : (byte)0;
        Chunk(png, "IHDR", header);
        // PNG wants the palette before tRNS, and both before the image data.
        if (palette.Length > 0)
            Chunk(png, "PLTE", palette);
        if (trns.Length > 0)
            Chunk(png, "tRNS", trns);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static byte[] Pack(int[] samples, int depth)
    {
        if (depth == 16)
        {
            var wide = new byte[samples.Length * 2];
            for (var i = 0; i < samples.Length; i++)
                BinaryPrimitives.WriteUInt16BigEndian(wide.AsSpan(i * 2), (ushort)((samples[i] << 8) | (samples[i] * 37 % 256)));
            return wide;
        }

        // Rounds up to whole bytes: 13 samples of 4 bits are 52 bits, so 7 bytes, with the spare
        // low bits left zero.
        var packed = new byte[((samples.Length * depth) + 7) / 8];
        for (var i = 0; i < samples.Length; i++)
        {
            var bit = i * depth;
            // The leftmost sample takes the highest bits: at depth 2, sample 1 starts at bit 2 and
            // shifts left by 8 - 2 - 2 = 4.
            packed[bit / 8] |= (byte)(samples[i] << (8 - depth - (bit % 8)));
        }

        return packed;
    }

    private static byte[] Filter(byte[] cur, byte[] up, byte filter, int step)
    {
        var o = new byte[cur.Length];
        for (var i = 0; i < cur.Length; i++)
        {
            // The left, upper and upper-left neighbours; those off the left edge count as 0.
            int a = i >= step ? cur[i - step] : 0, b = up[i], c = i >= step ? up[i - step] : 0;
            var predicted = filter switch
            {
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => 0,
            };
            // The cast wraps modulo 256, so 5 less a prediction of 10 is stored as 251, and the
            // decoder's addition wraps back to 5.
            o[i] = (byte)(cur[i] - predicted);
        }

        return o;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 12 and 8
        // the estimate is 14 and the distances 4, 2 and 6, so b is chosen.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        // The 12 extra bytes are the length, the type and the checksum, four each.
        var buffer = new byte[12 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(buffer, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, buffer.AsSpan(4));
        body.CopyTo(buffer, 8);
        // The checksum covers type and body but not the length, hence the slice starting at 4.
        BinaryPrimitives.WriteUInt32BigEndian(buffer.AsSpan(8 + body.Length), Crc32.Png(buffer.AsSpan(4, 4 + body.Length)));
        s.Write(buffer);
    }
}
