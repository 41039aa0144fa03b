/*
 * Steps through the RIFF chunks in file order and returns at the first data chunk, so later chunks
 * are not examined. The format chunk must come first: ReadFormat validates it and hands back the
 * frame size, by which Check divides the data size to count frames. Unknown chunks are skipped
 * once their size is known to fit. SoundFile.Check uses the resulting LengthSeconds, and each
 * failure is an AssetFileException naming the file.
 */
using System.Buffers.Binary;
using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Audio;

/// <summary>
/// Checks a RIFF/WAVE file before the backend decodes it: every chunk within the file, a PCM or float format
/// the backend plays, and at least one whole frame of samples.
/// </summary>
public static class WavFile
{
    public const int MaxChannels = 8;
    public const int MaxSampleRate = 384000;

    public readonly record struct Format(int Channels, int SampleRate, int BitsPerSample, long Frames)
    {
        /// <summary>
        /// 88200 frames at 44100 Hz give 2 seconds. The guard covers a default Format, whose rate
        /// is 0.
        /// </summary>
        public float LengthSeconds => SampleRate > 0 ? Frames / (float)SampleRate : 0f;
    }

    public static Format Check(ReadOnlySpan<byte> data, string file)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data[8..12].SequenceEqual("WAVE"u8))
            throw new AssetFileException(file, "not a WAV sound (no RIFF/WAVE header)");
        var riffSize = BinaryPrimitives.ReadUInt32LittleEndian(data[4..]);
        // The RIFF size does not count the first 8 bytes. Adding 8L makes the sum a long, so a
        // size near the uint limit cannot wrap round and pass.
        if (riffSize + 8L > data.Length)
            throw new AssetFileException(file, $"its RIFF size ({riffSize} bytes) runs past the end of the file ({data.Length} bytes)");

        // The cast fits, because the sum was just shown to be no more than data.Length. Bytes
        // after this end are ignored.
        var end = (int)(riffSize + 8L);
        var pos = 12;
        Format? format = null;
        var blockAlign = 0;
        while (pos + 8 <= end)
        {
            var id = System.Text.Encoding.ASCII.GetString(data.Slice(pos, 4));
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            // Also done in long, and it must come before the casts of size to int below.
            if (pos + 8L + size > end)
                throw new AssetFileException(file, $"its \"{id.TrimEnd()}\" chunk ({size} bytes) runs past the end of the file ({data.Length} bytes)");
            var body = data.Slice(pos + 8, (int)size);
            if (id == "fmt ")
            {
                format = ReadFormat(body, file, out blockAlign);
            }
            else if (id == "data")
            {
                if (format is not { } f)
                    throw new AssetFileException(file, "its data chunk comes before its format chunk");
                // Whole frames only: 10 bytes of 4-byte frames count as 2. The divisor is at least
                // 1, since ReadFormat demands one or more channels of 8 or more bits.
                var frames = size / blockAlign;
                if (frames < 1)
                    throw new AssetFileException(file, "it holds no whole frame of sound");
                return f with { Frames = frames };
            }

            // Chunks are padded to an even size.
            pos += 8 + (int)size + (int)(size & 1);
        }

        throw new AssetFileException(file, format is null ? "it has no format chunk" : "it has no data chunk");
    }

    private static Format ReadFormat(ReadOnlySpan<byte> body, string file, out int blockAlign)
    {
        // The fields read below end at byte 16; the extensible sub-format has its own length test.
        if (body.Length < 16)
            throw new AssetFileException(file, "its format chunk is too short");
        int tag = BinaryPrimitives.ReadUInt16LittleEndian(body);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
        blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(body[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);

        // WAVE_FORMAT_EXTENSIBLE carries the real tag in its sub-format.
        if (tag == 0xFFFE && body.Length >= 26)
            tag = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
        // Tag 1 is integer PCM and tag 3 is IEEE float; each has its own list of sample widths.
        var playable = tag switch
        {
            1 => bits is 8 or 16 or 24 or 32,
            3 => bits is 32 or 64,
            _ => false,
        };
        if (!playable)
            throw new AssetFileException(file, $"its sample format (format {tag}, {bits} bits) is not PCM or float; save it as 16-bit PCM");
        if (channels < 1 || channels > MaxChannels)
            throw new AssetFileException(file, $"it has {channels} channels (1 to {MaxChannels} play)");
        if (rate < 1 || rate > MaxSampleRate)
            throw new AssetFileException(file, $"its sample rate {rate} Hz is out of range");
        // Two channels of 16 bits need 2 * 16 / 8 = 4 bytes.
        if (blockAlign != channels * bits / 8)
            throw new AssetFileException(file, $"its frame size ({blockAlign} bytes) does not match {channels} channels of {bits} bits");
        // Frames stays 0 until Check reaches the data chunk and fills it in.
        return new Format(channels, rate, bits, 0);
    }
}
