/*
 * Builds a PNG in memory for tests that need a real image: Encode compresses the rows, then has
 * Chunk frame the header, the data and the end marker.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Tests;

/// <summary>A whole, valid RGBA PNG of one colour: the image checks read every chunk and every row.</summary>
internal static class TinyPng
{
    public static byte[] Encode(int width, int height)
    {
        using var raw = new MemoryStream();
        // Closing the compressor flushes its last bytes, so this block must end before raw is
        // copied; leaveOpen keeps raw usable.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Each row starts with a filter byte, left at 0 for no filter, then four bytes per
            // pixel: width 2 gives 9 bytes.
            var row = new byte[1 + (4 * width)];
            for (var i = 1; i < row.Length; i++)
                row[i] = 0x80;
            for (var y = 0; y < height; y++)
                z.Write(row);
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var buffer = new byte[12 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(buffer, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, buffer.AsSpan(4));
        body.CopyTo(buffer, 8);
        // The checksum covers type and body but not the length field.
        BinaryPrimitives.WriteUInt32BigEndian(buffer.AsSpan(8 + body.Length), Crc32.Png(buffer.AsSpan(4, 4 + body.Length)));
        s.Write(buffer);
    }
}
