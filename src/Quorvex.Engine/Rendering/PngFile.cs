/*
 * Validates the bytes of a PNG without producing pixels. Check first calls Inspect, which walks
 * the chunks in file order and returns a Layout that notes where each IDAT body lies.
 * Layout.CheckImageData then inflates those bodies through ChunkStream and counts off the rows the
 * header calls for. The two steps can also be run separately; Layout keeps the caller's array
 * rather than a copy, so the bytes must not change in between. Problems are reported as an
 * AssetFileException that names the file.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Rendering;

/// <summary>
/// Checks a PNG before the backend decodes it: signature, header, every chunk within the file with its CRC,
/// a size within limits, and the image data inflating to exactly the rows its header promises.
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

    /// <summary>What a PNG's chunks say, checked; the image data is inflated by <see cref="Layout.CheckImageData"/>.</summary>
    public sealed class Layout
    {
        private readonly byte[] data;
        /// <summary>
        /// Positions of the IDAT bodies within data, in file order, which is the order their bytes
        /// must be joined in.
        /// </summary>
        private readonly List<(int Offset, int Length)> idat;
        private readonly int bitsPerPixel;
        private readonly bool interlaced;

        internal Layout(byte[] data, string file, int width, int height, int bitsPerPixel, bool interlaced, List<(int Offset, int Length)> idat)
        {
            this.data = data;
            File = file;
            Width = width;
            Height = height;
            this.bitsPerPixel = bitsPerPixel;
            this.interlaced = interlaced;
            this.idat = idat;
        }

        public string File { get; }
        public int Width { get; }
        public int Height { get; }

        /// <summary>Every row inflates with a known filter and nothing is left over (the zlib checksum included).</summary>
        public void CheckImageData() => PngFile.CheckImageData(data, idat, File, Width, Height, bitsPerPixel, interlaced);
    }

    /// <summary>Signature, header, size limits and every chunk within the file; CRCs of all but the image data, which zlib's own checksum covers.</summary>
    public static Layout Inspect(byte[] data, string file)
    {
        if (data.Length < Signature.Length || !data.AsSpan(0, Signature.Length).SequenceEqual(Signature))
            throw new AssetFileException(file, "not a PNG image (its signature is missing)");

        // At the top of each pass pos stands on a chunk's length field.
        var pos = Signature.Length;
        int width = 0, height = 0, depth = 0, colour = 0, interlace = 0;
        var chunks = 0;
        var palette = false;
        var idat = new List<(int Offset, int Length)>();
        var ended = false;
        // A chunk takes at least 12 bytes: 4 each for length, type and CRC. A shorter tail ends
        // the loop and is then reported as a missing IEND.
        while (pos + 12 <= data.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            // The 12L makes the sum 64-bit, so a huge length cannot wrap round and pass. Once this
            // test is over, the casts of length to int below lose nothing.
            if (length > int.MaxValue || pos + 12L + length > data.Length)
                throw new AssetFileException(file, $"its {type} chunk ({length} bytes) runs past the end of the file ({data.Length} bytes)");
            var body = data.AsSpan(pos + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + (int)length));
            // The CRC covers the type and the body but not the length field, hence the start at
            // pos + 4 and the 4 extra bytes.
            if (type != "IDAT" && Crc32.Png(data.AsSpan(pos + 4, 4 + (int)length)) != crc)
                throw new AssetFileException(file, $"its {type} chunk is damaged (CRC mismatch)");
            // With the header known to come first, the size and colour fields are set before any
            // other chunk is handled.
            if (chunks == 0 && type != "IHDR")
                throw new AssetFileException(file, "its first chunk is not IHDR");
            chunks++;
            switch (type)
            {
                case "IHDR":
                    if (length != 13)
                        throw new AssetFileException(file, "its IHDR chunk has the wrong length");
                    // Read as signed, so a value with its top bit set turns negative and is
                    // refused as empty.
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
                    // Bytes 10 and 11 are the compression and filter methods, where only 0 is
                    // defined; interlace is 0 for none or 1 for Adam7.
                    if (body[10] != 0 || body[11] != 0 || interlace > 1)
                        throw new AssetFileException(file, "unknown compression, filter or interlace method");
                    break;
                case "PLTE":
                    palette = true;
                    break;
                case "IDAT":
                    // Image data may be split over several chunks; only the place of each is noted
                    // here, so nothing is copied.
                    idat.Add((pos + 8, (int)length));
                    break;
                case "IEND":
                    ended = true;
                    break;
            }

            pos += 12 + (int)length;
            // Bytes after IEND are not looked at.
            if (ended)
                break;
        }

        // Catches a file cut exactly between two chunks, where each chunk present is whole and the
        // length test has nothing to object to.
        if (!ended)
            throw new AssetFileException(file, $"it ends after {data.Length} bytes, before its IEND chunk (cut short?)");
        // Colour type 3 stores palette indices, which mean nothing without the PLTE colours.
        if (colour == 3 && !palette)
            throw new AssetFileException(file, "a palette image without a PLTE chunk");
        if (idat.Count == 0)
            throw new AssetFileException(file, "it has no image data (IDAT)");
        // Bits per pixel count all channels: colour type 6 at depth 8 gives 4 × 8 = 32, a palette
        // image at depth 4 gives 1 × 4 = 4.
        return new Layout(data, file, width, height, Channels(colour) * depth, interlace == 1, idat);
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

    /// <summary>Inflates the data row by row (one row in memory): every row present, each with a known filter, nothing left over.</summary>
    private static void CheckImageData(byte[] data, List<(int Offset, int Length)> idat, string file, int width, int height, int bitsPerPixel, bool interlaced)
    {
        using var joined = new ChunkStream(data, idat);
        using var inflater = new ZLibStream(joined, CompressionMode.Decompress);
        // One filter byte, then the pixels rounded up to whole bytes: 10 pixels of 1 bit need (10
        // + 7) / 8 = 2 bytes, so the row has 3.
        var rowBytes = 1 + (int)((width * (long)bitsPerPixel + 7) / 8);
        var row = new byte[rowBytes];
        try
        {
            if (!interlaced)
            {
                CheckRows(inflater, row, rowBytes, height, file);
            }
            else
            {
                foreach (var (x, y, dx, dy) in Passes)
                {
                    // Rounds up to count the columns a pass touches. At width 10 the first pass
                    // takes columns 0 and 8: (10 - 0 + 7) / 8 = 2. At width 3 the second, starting
                    // at column 4, takes (3 - 4 + 7) / 8 = 0.
                    var w = (width - x + dx - 1) / dx;
                    var h = (height - y + dy - 1) / dy;
                    // An empty pass has no bytes in the stream, not even filter bytes, so reading
                    // rows for it would eat into the next pass. The full-width buffer is long
                    // enough for the narrower rows of a pass.
                    if (w > 0 && h > 0)
                        CheckRows(inflater, row, 1 + (int)((w * (long)bitsPerPixel + 7) / 8), h, file);
                }
            }

            // After the last row the stream must be at its end, so asking for one more byte has to
            // give none.
            if (inflater.Read(row, 0, 1) != 0)
                throw new AssetFileException(file, "its image data holds more than its size");
        }
        catch (InvalidDataException)
        {
            throw new AssetFileException(file, "its image data cannot be decompressed");
        }
    }

    /// <summary>
    /// Reads the given number of rows into the same buffer, each overwriting the last; only the
    /// filter byte is examined, and the pixels are not unfiltered.
    /// </summary>
    private static void CheckRows(Stream inflater, byte[] row, int rowBytes, int rows, string file)
    {
        for (var r = 0; r < rows; r++)
        {
            var got = 0;
            // A read may return fewer bytes than asked for before the stream ends, so the row is
            // filled in a loop and only 0 counts as the end.
            while (got < rowBytes)
            {
                var n = inflater.Read(row, got, rowBytes - got);
                if (n == 0)
                    throw new AssetFileException(file, "its image data ends before its last row");
                got += n;
            }

            // PNG defines filter types 0 to 4.
            if (row[0] > 4)
                throw new AssetFileException(file, $"a row of its image data has an unknown filter ({row[0]})");
        }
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
