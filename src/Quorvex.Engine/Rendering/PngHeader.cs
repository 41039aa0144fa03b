/*
 * Opens the file, reads one 24-byte block, checks four signature bytes and takes two big-endian
 * integers from the block's end; a mismatch or a non-positive size throws InvalidDataException.
 */
using System.Buffers.Binary;

namespace Quorvex.Engine.Rendering;

/// <summary>The size of a PNG image from its header, without decoding it.</summary>
public static class PngHeader
{
    public static (int Width, int Height) ReadSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using var f = File.OpenRead(path);
        if (f.Read(head) != 24 || head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G')
            throw new InvalidDataException($"Not a PNG image: {path}");
        // Eight signature bytes, a 4-byte chunk length and a 4-byte chunk type come before the
        // width.
        var w = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        var h = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        if (w <= 0 || h <= 0)
            throw new InvalidDataException($"PNG image without a size: {path}");
        return (w, h);
    }
}
