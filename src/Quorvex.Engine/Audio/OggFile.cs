/*
 * Walks the file one page at a time and stops at the first broken rule, throwing an
 * AssetFileException that names the file and mostly the page, counted from 1. SoundFile.Check
 * comes here once it has seen the OggS mark, and keeps just the length. The first page gives the
 * channels and sample rate, and the last page gives the sample position that the length is worked
 * out from. Sound packets are not decoded; what is checked is the page framing and the first
 * header.
 */
using System.Buffers.Binary;
using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Audio;

/// <summary>
/// Checks an Ogg Vorbis file before the backend decodes it: every page whole with a correct CRC, a
/// Vorbis identification header on the first page, and an end-of-stream page at the end.
/// </summary>
public static class OggFile
{
    public static (int Channels, int SampleRate, float Seconds) Check(ReadOnlySpan<byte> data, string file)
    {
        var pos = 0;
        var pages = 0;
        var channels = 0;
        var rate = 0;
        var last = false;
        long granule = 0;
        Span<byte> zeroCrc = stackalloc byte[4];
        while (pos < data.Length)
        {
            if (last)
                throw new AssetFileException(file, "it goes on after its end-of-stream page");
            // A page header has 27 fixed bytes. Testing the length first keeps the slice and the
            // fixed-offset reads below inside the data.
            if (pos + 27 > data.Length || !data.Slice(pos, 4).SequenceEqual("OggS"u8))
                throw new AssetFileException(file, pages == 0 ? "not an Ogg sound (no OggS page)" : $"page {pages + 1} is cut short or misplaced");
            if (data[pos + 4] != 0)
                throw new AssetFileException(file, $"page {pages + 1} has an unknown Ogg version");
            var flags = data[pos + 5];
            int segments = data[pos + 26];
            if (pos + 27 + segments > data.Length)
                throw new AssetFileException(file, $"page {pages + 1} is cut short");
            // The body length is the sum of the segment table: entries 255, 255 and 40 make 550
            // bytes, so the whole page is 27 + 3 + 550 = 580.
            var bodyLength = 0;
            foreach (var s in data.Slice(pos + 27, segments))
                bodyLength += s;
            var pageLength = 27 + segments + bodyLength;
            if (pos + pageLength > data.Length)
                throw new AssetFileException(file, $"page {pages + 1} ({pageLength} bytes) runs past the end of the file");
            var page = data.Slice(pos, pageLength);
            var stored = BinaryPrimitives.ReadUInt32LittleEndian(page[22..]);
            // The stored CRC was computed with its own field (bytes 22 to 25) as zeros, so four
            // zero bytes are fed in its place, each call carrying on from the previous result.
            var crc = Crc32.Ogg(page[..22]);
            crc = Crc32.Ogg(zeroCrc, crc);
            crc = Crc32.Ogg(page[26..], crc);
            if (crc != stored)
                throw new AssetFileException(file, $"page {pages + 1} is damaged (CRC mismatch)");
            if (pages == 0)
            {
                var body = page[(27 + segments)..];
                // Flag 2 marks the beginning of a stream. The 30-byte minimum covers the reads up
                // to body[29] below.
                if ((flags & 2) == 0 || body.Length < 30 || body[0] != 1 || !body.Slice(1, 6).SequenceEqual("vorbis"u8))
                    throw new AssetFileException(file, "its first page is not a Vorbis identification header");
                channels = body[11];
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[12..]);
                if (BinaryPrimitives.ReadUInt32LittleEndian(body[7..]) != 0 || channels < 1 || rate < 1 || (body[29] & 1) == 0)
                    throw new AssetFileException(file, "its Vorbis identification header is not valid");
            }

            last = (flags & 4) != 0;
            // Each page overwrites this, so after the loop it holds the last page's sample
            // position.
            granule = BinaryPrimitives.ReadInt64LittleEndian(page[6..]);
            pages++;
            pos += pageLength;
        }

        if (!last)
            throw new AssetFileException(file, "it ends without its end-of-stream page (cut short?)");
        // Vorbis keeps its first header alone on a page and starts audio on a fresh page after the
        // other headers, so sound needs three pages at least.
        if (pages < 3)
            throw new AssetFileException(file, "it has too few pages to hold any sound");
        // A position of 441000 at 44100 Hz gives 10 seconds; zero or a negative position gives 0.
        return (channels, rate, granule > 0 ? granule / (float)rate : 0f);
    }
}
