using System.Buffers.Binary;
using System.IO.Compression;
using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Rendering;

/// <summary>
/// Checks a PNG: signature, header, every chunk within the file with its CRC, a size within limits, and the
/// image data inflating to exactly the rows its header promises. The window's decoder is here too: it checks the
/// rows as it turns them into RGBA pixels, so an image is inflated once and the backend never parses a file.
/// </summary>
public static class PngFile
{
    /// <summary>The largest side a texture may have (what OpenGL 3.3 drivers commonly allow and more than any screen needs).</summary>
    public const int MaxSide = 8192;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The image's size; throws <see cref="AssetFileException"/> saying what is wrong.</summary>
    public static (int Width, int Height) Check(byte[] data, string file)
    {
        var layout = Inspect(data, file);
        layout.CheckImageData();
        return (layout.Width, layout.Height);
    }

    /// <summary>What a PNG's chunks say, checked; the image data is inflated by <see cref="Layout.CheckImageData"/> or <see cref="Layout.Decode"/>.</summary>
    public sealed class Layout
    {
        private readonly byte[] data;
        private readonly List<(int Offset, int Length)> idat;

        internal Layout(byte[] data, string file, int width, int height, Format format, List<(int Offset, int Length)> idat)
        {
            this.data = data;
            File = file;
            Width = width;
            Height = height;
            Format = format;
            this.idat = idat;
        }

        public string File { get; }
        public int Width { get; }
        public int Height { get; }

        internal Format Format { get; }

        /// <summary>Bytes of the decoded image: RGBA, 8 bits a channel.</summary>
        public long RgbaBytes => (long)Width * Height * 4;

        /// <summary>Every row inflates with a known filter and nothing is left over (the zlib checksum included).</summary>
        public void CheckImageData() => ReadImageData(data, idat, File, Width, Height, Format, [], decode: false);

        /// <summary>
        /// Inflates the image data with every check of <see cref="CheckImageData"/> and writes the pixels as RGBA,
        /// 8 bits a channel, row after row, into <paramref name="rgba"/> (<see cref="RgbaBytes"/> long): 16-bit
        /// samples keep their high byte, grey and palette images their colours, transparency from tRNS.
        /// </summary>
        public void Decode(Span<byte> rgba)
        {
            if (rgba.Length < RgbaBytes)
                throw new ArgumentException("The buffer is smaller than the image.", nameof(rgba));
            ReadImageData(data, idat, File, Width, Height, Format, rgba, decode: true);
        }
    }

    /// <summary>How the samples are laid out, and what turns them into colours.</summary>
    internal sealed record Format(int Colour, int Depth, bool Interlaced, byte[] Palette, byte[] Transparency)
    {
        public int BitsPerPixel => Channels(Colour) * Depth;

        /// <summary>The filters' byte distance: one pixel, at least one byte.</summary>
        public int FilterStep => Math.Max(1, BitsPerPixel / 8);
    }



    /// <summary>Signature, header, size limits and every chunk within the file; CRCs of all but the image data, which zlib's own checksum covers.</summary>
    public static Layout Inspect(byte[] data, string file)
    {
        if (data.Length < Signature.Length || !data.AsSpan(0, Signature.Length).SequenceEqual(Signature))
            throw new AssetFileException(file, "not a PNG image (its signature is missing)");

        var pos = Signature.Length;
        int width = 0, height = 0, depth = 0, colour = 0, interlace = 0;
        var chunks = 0;
        byte[]? palette = null;
        var transparency = Array.Empty<byte>();
        var idat = new List<(int Offset, int Length)>();
        var ended = false;
        while (pos + 12 <= data.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (length > int.MaxValue || pos + 12L + length > data.Length)
                throw new AssetFileException(file, $"its {type} chunk ({length} bytes) runs past the end of the file ({data.Length} bytes)");
            var body = data.AsSpan(pos + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + (int)length));
            if (type != "IDAT" && Crc32.Png(data.AsSpan(pos + 4, 4 + (int)length)) != crc)
                throw new AssetFileException(file, $"its {type} chunk is damaged (CRC mismatch)");
            if (chunks == 0 && type != "IHDR")
                throw new AssetFileException(file, "its first chunk is not IHDR");
            chunks++;
            switch (type)
            {
                case "IHDR":
                    if (length != 13)
                        throw new AssetFileException(file, "its IHDR chunk has the wrong length");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    depth = body[8];
                    colour = body[9];
                    interlace = body[12];
                    if (width <= 0 || height <= 0)
                        throw new AssetFileException(file, $"its size {width}×{height} is empty");
                    if (width > MaxSide || height > MaxSide)
                        throw new AssetFileException(file, $"its size {width}×{height} is over the limit of {MaxSide}×{MaxSide}");
                    if (!ValidDepth(colour, depth))
                        throw new AssetFileException(file, $"colour type {colour} with bit depth {depth} is not a PNG format");
                    if (body[10] != 0 || body[11] != 0 || interlace > 1)
                        throw new AssetFileException(file, "unknown compression, filter or interlace method");
                    break;
                case "PLTE":
                    if (length == 0 || length % 3 != 0 || length > 768)
                        throw new AssetFileException(file, $"its palette (PLTE) has {length} bytes, not 1 to 256 colours of 3 bytes");
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    transparency = body.ToArray();
                    break;
                case "IDAT":
                    idat.Add((pos + 8, (int)length));
                    break;
                case "IEND":
                    ended = true;
                    break;
            }

            pos += 12 + (int)length;
            if (ended)
                break;
        }

        if (!ended)
            throw new AssetFileException(file, $"it ends after {data.Length} bytes, before its IEND chunk (cut short?)");
        if (colour == 3 && palette is null)
            throw new AssetFileException(file, "a palette image without a PLTE chunk");
        if (idat.Count == 0)
            throw new AssetFileException(file, "it has no image data (IDAT)");
        var wantedTransparency = colour switch
        {
            0 => 2,
            2 => 6,
            3 => -1,
            _ => 0,
        };
        if (transparency.Length > 0 && (wantedTransparency == 0 || (wantedTransparency > 0 && transparency.Length != wantedTransparency) || (colour == 3 && transparency.Length > palette!.Length / 3)))
            throw new AssetFileException(file, $"its transparency (tRNS) chunk of {transparency.Length} bytes does not fit colour type {colour}");
        var format = new Format(colour, depth, interlace == 1, palette ?? [], transparency);
        return new Layout(data, file, width, height, format, idat);
    }

    /// <summary>
    /// Colour types: 0 is grey, 2 is RGB, 3 is palette, 4 is grey with alpha and 6 is RGB with
    /// alpha.
    /// </summary>
    private static bool ValidDepth(int colour, int depth) => colour switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    /// <summary>
    /// Samples per pixel. The last arm serves grey and palette images, since ValidDepth has already
    /// turned unknown types away.
    /// </summary>
    private static int Channels(int colour) => colour switch
    {
        2 => 3,
        4 => 2,
        6 => 4,
        _ => 1,
    };

    // Adam7 passes: x start, y start, x step, y step.
    private static readonly (int X, int Y, int Dx, int Dy)[] Passes =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>
    /// Inflates the data row by row (two rows in memory): every row present, each with a known filter, nothing left
    /// over; with <paramref name="decode"/> each row is also unfiltered and written into <paramref name="into"/> as RGBA.
    /// </summary>
    private static void ReadImageData(byte[] data, List<(int Offset, int Length)> idat, string file, int width, int height, Format format, Span<byte> into, bool decode)
    {
        using var joined = new ChunkStream(data, idat);
        using var inflater = new ZLibStream(joined, CompressionMode.Decompress);
        var bits = format.BitsPerPixel;
        var rowBytes = 1 + (int)((width * (long)bits + 7) / 8);
        var row = new byte[rowBytes];
        var previous = decode ? new byte[rowBytes] : [];
        try
        {
            if (!format.Interlaced)
            {
                ReadPass(inflater, row, previous, rowBytes, width, height, file, format, into, decode, width, (0, 0, 1, 1));
            }
            else
            {
                foreach (var pass in Passes)
                {
                    var w = (width - pass.X + pass.Dx - 1) / pass.Dx;
                    var h = (height - pass.Y + pass.Dy - 1) / pass.Dy;
                    if (w > 0 && h > 0)
                        ReadPass(inflater, row, previous, 1 + (int)((w * (long)bits + 7) / 8), w, h, file, format, into, decode, width, pass);
                }
            }

            if (inflater.Read(row, 0, 1) != 0)
                throw new AssetFileException(file, "its image data holds more than its size");
        }
        catch (InvalidDataException)
        {
            throw new AssetFileException(file, "its image data cannot be decompressed");
        }
    }

    private static void ReadPass(Stream inflater, byte[] row, byte[] previous, int rowBytes, int width, int rows, string file, Format format, Span<byte> into, bool decode, int imageWidth, (int X, int Y, int Dx, int Dy) pass)
    {
        if (decode)
            Array.Clear(previous, 0, rowBytes);
        for (var r = 0; r < rows; r++)
        {
            var got = 0;
            while (got < rowBytes)
            {
                var n = inflater.Read(row, got, rowBytes - got);
                if (n == 0)
                    throw new AssetFileException(file, "its image data ends before its last row");
                got += n;
            }

            if (row[0] > 4)
                throw new AssetFileException(file, $"a row of its image data has an unknown filter ({row[0]})");
            if (decode)
            {
                Unfilter(row.AsSpan(0, rowBytes), previous.AsSpan(0, rowBytes), format.FilterStep);
                var y = pass.Y + (r * pass.Dy);
                Expand(row.AsSpan(1, rowBytes - 1), width, format, into.Slice((int)((long)y * imageWidth * 4), imageWidth * 4), pass, file);
                row.AsSpan(0, rowBytes).CopyTo(previous);
            }
        }
    }

    /// <summary>Undoes the row's filter in place (its first byte names it) against the row above, already unfiltered.</summary>
    private static void Unfilter(Span<byte> row, ReadOnlySpan<byte> above, int step)
    {
        var filter = row[0];
        var cur = row[1..];
        var up = above[1..];
        switch (filter)
        {
            case 1:
                for (var i = step; i < cur.Length; i++)
                    cur[i] += cur[i - step];
                break;
            case 2:
                for (var i = 0; i < cur.Length; i++)
                    cur[i] += up[i];
                break;
            case 3:
                for (var i = 0; i < step && i < cur.Length; i++)
                    cur[i] += (byte)(up[i] >> 1);
                for (var i = step; i < cur.Length; i++)
                    cur[i] += (byte)((cur[i - step] + up[i]) >> 1);
                break;
            case 4:
                for (var i = 0; i < step && i < cur.Length; i++)
                    cur[i] += up[i];
                for (var i = step; i < cur.Length; i++)
                    cur[i] += Paeth(cur[i - step], up[i], up[i - step]);
                break;
        }
    }

    private static byte Paeth(byte a, byte b, byte c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Writes one unfiltered row of <paramref name="width"/> pixels as RGBA at its place in the image.</summary>
    private static void Expand(ReadOnlySpan<byte> s, int width, Format f, Span<byte> line, (int X, int Y, int Dx, int Dy) pass, string file)
    {
        var trns = f.Transparency;
        switch (f.Colour, f.Depth)
        {
            case (6, 8) when pass.Dx == 1:
                s[..(width * 4)].CopyTo(line);
                return;
            case (6, _):
            case (4, _):
            case (2, _):
            case (0, 8 or 16):
                {
                    var channels = Channels(f.Colour);
                    var sample = f.Depth / 8;
                    for (var x = 0; x < width; x++)
                    {
                        var p = line.Slice((pass.X + (x * pass.Dx)) * 4, 4);
                        var at = x * channels * sample;

                        // 16-bit samples keep their high byte, as 8-bit decoders do.
                        switch (f.Colour)
                        {
                            case 6:
                                p[0] = s[at];
                                p[1] = s[at + sample];
                                p[2] = s[at + (2 * sample)];
                                p[3] = s[at + (3 * sample)];
                                break;
                            case 4:
                                p[0] = p[1] = p[2] = s[at];
                                p[3] = s[at + sample];
                                break;
                            case 2:
                                p[0] = s[at];
                                p[1] = s[at + sample];
                                p[2] = s[at + (2 * sample)];
                                p[3] = trns.Length == 6 && Matches(s, at, sample, trns, 3) ? (byte)0 : (byte)255;
                                break;
                            default:
                                p[0] = p[1] = p[2] = s[at];
                                p[3] = trns.Length == 2 && Matches(s, at, sample, trns, 1) ? (byte)0 : (byte)255;
                                break;
                        }
                    }

                    return;
                }

            default:
                {
                    // Grey or palette below 8 bits, or an 8-bit palette: one index or level per pixel.
                    var depth = f.Depth;
                    var mask = (1 << depth) - 1;
                    var colours = f.Palette.Length / 3;
                    for (var x = 0; x < width; x++)
                    {
                        var bit = x * depth;
                        var v = (s[bit >> 3] >> (8 - depth - (bit & 7))) & mask;
                        var p = line.Slice((pass.X + (x * pass.Dx)) * 4, 4);
                        if (f.Colour == 3)
                        {
                            if (v >= colours)
                                throw new AssetFileException(file, $"a pixel names colour {v} of its {colours}-colour palette");
                            p[0] = f.Palette[v * 3];
                            p[1] = f.Palette[(v * 3) + 1];
                            p[2] = f.Palette[(v * 3) + 2];
                            p[3] = v < trns.Length ? trns[v] : (byte)255;
                        }
                        else
                        {
                            // Grey levels spread over 0–255: 1 bit is 0 or 255, 4 bits steps of 17.
                            p[0] = p[1] = p[2] = (byte)(v * 255 / mask);
                            p[3] = trns.Length == 2 && ((trns[0] << 8) | trns[1]) == v ? (byte)0 : (byte)255;
                        }
                    }

                    return;
                }
        }
    }

    /// <summary>Whether the pixel's samples equal tRNS's 16-bit key colour (an 8-bit image compares the low bytes).</summary>
    private static bool Matches(ReadOnlySpan<byte> s, int at, int sample, byte[] key, int channels)
    {
        for (var c = 0; c < channels; c++)
        {
            var value = sample == 2 ? (s[at + (c * 2)] << 8) | s[at + (c * 2) + 1] : s[at + c];
            if (value != ((key[c * 2] << 8) | key[(c * 2) + 1]))
                return false;
        }

        return true;
    }

    /// <summary>The IDAT chunks' bodies read as one stream, without copying them.</summary>
    private sealed class ChunkStream : Stream
    {
        private readonly byte[] data;
        private readonly List<(int Offset, int Length)> parts;
        /// <summary>
        /// The read position: the index of the current part and how many of its bytes have been
        /// handed out.
        /// </summary>
        private int part;
        private int offset;

        public ChunkStream(byte[] data, List<(int Offset, int Length)> parts)
        {
            this.data = data;
            this.parts = parts;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int index, int count)
        {
            // A loop rather than a single step, because empty IDAT chunks may follow one another;
            // returning 0 for one of them would look like the end of the data.
            while (part < parts.Count && offset == parts[part].Length)
            {
                part++;
                offset = 0;
            }

            if (part == parts.Count)
                return 0;
            // A read stops at the end of the current part, and the next call moves on to the
            // following one.
            var n = Math.Min(count, parts[part].Length - offset);
            Array.Copy(data, parts[part].Offset + offset, buffer, index, n);
            offset += n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long o, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int index, int count) => throw new NotSupportedException();
    }
}
