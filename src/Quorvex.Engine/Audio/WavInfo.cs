/*
 * Reads just the chunk headers and the format fields from disk, seeking over the rest, and divides
 * the data size by the bytes per second. Unlike WavFile.Check it gives 0 instead of throwing when
 * the header is not understood, though a failure to open the file still throws.
 */
using System.Buffers.Binary;

namespace Quorvex.Engine.Audio;

/// <summary>Reads a RIFF/WAVE header for the length of the sound without decoding it.</summary>
public static class WavInfo
{
    public static float LengthSeconds(string path)
    {
        Span<byte> head = stackalloc byte[12];
        using var f = File.OpenRead(path);
        if (f.Read(head) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            return 0f;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        int rate = 0, channels = 0, bits = 0;
        while (f.Read(chunk) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (f.Read(fmt) != 16)
                    return 0f;
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The 16 bytes just read are taken off the skip, and an odd size has one pad byte.
                f.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                var frameBytes = channels * bits / 8;
                // 176400 bytes at 44100 Hz with 4-byte frames give 1 second. With no format chunk
                // before the data, the result is 0.
                return rate > 0 && frameBytes > 0 ? size / (float)(rate * frameBytes) : 0f;
            }
            else
            {
                f.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }

        return 0f;
    }
}
