/*
 * Feeds damaged copies of shipped assets to the WAV, Ogg, PNG and TrueType checks and matches the
 * text of each refusal. A damage name from Damages goes to Damage, which loads a clean file, edits
 * or cuts its bytes and returns them with the name to report; Check then picks the checker from
 * that name. The helpers at the end find chunks and font tables and repair the PNG header
 * checksum, so that a case meets the fault it is about and not an earlier one. Files are read anew
 * for each use, so edits in place do not reach other cases.
 */
using System.Buffers.Binary;
using Quorvex.Engine.Audio;
using Quorvex.Engine.Data;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Tests.Storage;

/// <summary>
/// Our checks of the files handed to raylib, on the shipped files with one kind of damage each: every
/// damage is refused with a message naming the file and what is wrong, and the undamaged files pass.
/// </summary>
/// <remarks>Alone, not beside the allocation tests: reading and inflating every shipped file makes garbage.</remarks>
[Collection(Name)]
public sealed class AssetFileCheckTests
{
    /// <summary>
    /// Shared with the collection definition, which turns parallel running off; the attribute and
    /// the definition must carry the same string to be joined.
    /// </summary>
    public const string Name = "Asset file checks";

    private const string Wav = "sounds/Crystal.wav";
    private const string Png = "sprites/ui/ArrowLeft.png";
    private const string Ttf = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>
    /// The characters a font must have glyphs for in the ordinary font checks; the missing-glyph
    /// test passes its own set instead.
    /// </summary>
    private static readonly int[] Glyphs = FontGlyphs.Default;

    /// <summary>
    /// Climbs from the test output folder until a folder holds Quorvex.slnx. GetDirectoryName gives
    /// null above the drive root, which ends the loop and leads to the exception.
    /// </summary>
    private static string Repo
    {
        get
        {
            for (var dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
            {
                if (File.Exists(Path.Combine(dir, "Quorvex.slnx")))
                    return dir;
            }

            throw new DirectoryNotFoundException("The repository root (Quorvex.slnx) was not found.");
        }
    }

    /// <summary>
    /// Reads the file from the repository's assets folder, not from a copy in the test output, and
    /// returns a new array that the caller may change.
    /// </summary>
    private static byte[] Shipped(string relative) => File.ReadAllBytes(Path.Combine(Repo, "assets", relative));

    /// <summary>
    /// This sound is a test fixture, so it is read from the Audio folder beside the test assembly
    /// and must be copied there by the build.
    /// </summary>
    private static byte[] Ogg() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "tone.ogg"));

    /// <summary>
    /// The first string is the exact case label in Damage, the second a fragment of the expected
    /// message. A new row needs a matching case, or Damage throws ArgumentException before a
    /// checker runs.
    /// </summary>
    public static TheoryData<string, string> Damages() => new()
    {
        { "wav: data size 0xFFFFFFF0", "\"data\" chunk (4294967280 bytes) runs past the end of the file" },
        { "wav: cut to its 44-byte header", "runs past the end of the file (44 bytes)" },
        { "wav: not RIFF", "not a WAV" },
        { "wav: ADPCM samples", "not PCM or float" },
        { "wav: no frames", "no whole frame" },
        { "wav: no data chunk", "no data chunk" },
        { "wav: frame size wrong", "frame size" },
        { "ogg: cut short", "runs past the end of the file" },
        { "ogg: a damaged byte", "CRC mismatch" },
        { "ogg: no end-of-stream page", "end-of-stream" },
        { "ogg: named .wav", "it holds an Ogg Vorbis sound but it is named .wav; name it .ogg" },
        { "wav: named .ogg", "it holds a WAV sound but it is named .ogg; name it .wav" },
        { "wav: a name without an extension", "its name has no extension" },
        { "png: cut in half", "runs past the end of the file" },
        { "png: no signature", "signature" },
        { "png: a damaged header byte", "IHDR chunk is damaged" },
        { "png: 100000 pixels wide", "over the limit" },
        { "png: damaged image data", "image data" },
        { "png: no IEND", "before its IEND chunk" },
        { "png: taller than its data", "ends before its last row" },
        { "png: shorter than its data", "more than its size" },
        { "ttf: cut to a quarter", "runs past the end of the file" },
        { "ttf: a huge table count", "table directory" },
        { "ttf: head damaged", "\"head\" table is damaged" },
        { "ttf: glyph offsets outside the glyph table", "lies outside the \"glyf\" table" },
        { "ttf: no character map", "no \"cmap\" table" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Each_damage_is_refused_with_the_file_and_what_is_wrong(string damage, string expected)
    {
        // The damage is made outside Assert.Throws, so a mistake in preparing the bytes fails the
        // test instead of passing for a refusal.
        var (file, data) = Damage(damage);

        var e = Assert.Throws<AssetFileException>(() => Check(file, data));

        // The name must come back as it was passed in, both as a property and as the start of the
        // message, since some cases use a name that differs from the file the bytes came from.
        Assert.Equal(file, e.File);
        Assert.StartsWith(file + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_font_without_a_glyph_the_texts_use_names_the_letter()
    {
        // The shipped font itself is undamaged here; only the required set changes, to one
        // character the font does not cover.
        var e = Assert.Throws<AssetFileException>(() => TrueTypeFile.Check(Shipped(Ttf), Ttf, FontGlyphs.Collect("漢")));
        Assert.Contains("no glyph for '漢' (U+6F22)", e.Message);
    }

    [Fact]
    public void Every_shipped_image_sound_and_font_passes_and_their_sizes_are_read()
    {
        var assets = Path.Combine(Repo, "assets");
        foreach (var png in Directory.EnumerateFiles(assets, "*.png", SearchOption.AllDirectories))
        {
            var data = File.ReadAllBytes(png);
            // The expected size is read straight from the header: 8 signature bytes, 4 of chunk
            // length and 4 of chunk type put the width at byte 16 and the height at byte 20, both
            // big-endian.
            Assert.Equal((BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(20))), PngFile.Check(data, png));
        }

        foreach (var wav in Directory.EnumerateFiles(assets, "*.wav", SearchOption.AllDirectories))
            Assert.True(SoundFile.Check(File.ReadAllBytes(wav), wav) > 0f, wav);
        Assert.True(TrueTypeFile.Check(Shipped(Ttf), Ttf, Glyphs) > 100);
        // The name has to end in .ogg even for bytes in memory, because the sound check compares
        // the content with the extension. The result is compared to three decimals.
        Assert.Equal(0.25f, SoundFile.Check(Ogg(), "tone.ogg"), 3);
    }

    /// <summary>
    /// Names that are neither .png nor .ttf fall through to the sound check. That is how a name
    /// with no extension reaches the check that complains about it.
    /// </summary>
    private static void Check(string file, byte[] data)
    {
        if (file.EndsWith(".png", StringComparison.Ordinal))
            PngFile.Check(data, file);
        else if (file.EndsWith(".ttf", StringComparison.Ordinal))
            TrueTypeFile.Check(data, file, Glyphs);
        else
            SoundFile.Check(data, file);
    }

    /// <summary>The file with one kind of damage, and its name.</summary>
    private static (string File, byte[] Data) Damage(string damage)
    {
        switch (damage)
        {
            case "wav: data size 0xFFFFFFF0":
                {
                    var d = Shipped(Wav);
                    // A chunk's size field follows its 4-byte tag. The value is 4294967280
                    // unsigned, the number the expected message quotes; read as a signed int it
                    // would be -16 and could slip under a simple length comparison.
                    BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(Find(d, "data"u8) + 4), 0xFFFFFFF0);
                    return (Wav, d);
                }

            case "wav: cut to its 44-byte header":
                // The header still promises the samples that were cut away, so the data chunk
                // reaches past byte 44.
                return (Wav, Shipped(Wav)[..44]);
            case "wav: not RIFF":
                {
                    var d = Shipped(Wav);
                    d[0] = (byte)'X';
                    return (Wav, d);
                }

            case "wav: ADPCM samples":
                {
                    var d = Shipped(Wav);
                    // The format code is the first field of the chunk body, 8 bytes after the tag:
                    // 4 for the tag and 4 for the size. Code 2 is ADPCM, where 1 is PCM and 3 is
                    // float.
                    BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(Find(d, "fmt "u8) + 8), 2);
                    return (Wav, d);
                }

            case "wav: no frames":
                {
                    var d = Shipped(Wav);
                    var at = Find(d, "data"u8);
                    // The size is zeroed and the file cut right behind the data chunk's 8-byte
                    // header, so the declared and real sizes agree and only the samples are
                    // missing.
                    BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(at + 4), 0);
                    var cut = d[..(at + 8)];
                    // The RIFF size leaves out its own tag and size field, hence minus 8: a
                    // 44-byte file stores 36. Left at the old value, it would be a second fault
                    // beside the intended one.
                    BinaryPrimitives.WriteUInt32LittleEndian(cut.AsSpan(4), (uint)(cut.Length - 8));
                    return (Wav, cut);
                }

            case "wav: no data chunk":
                {
                    // Only the tag is overwritten. The chunk keeps its size, so it can still be
                    // stepped over as an unknown chunk, and the search for data ends with nothing
                    // found.
                    var d = Shipped(Wav);
                    "junk"u8.CopyTo(d.AsSpan(Find(d, "data"u8)));
                    return (Wav, d);
                }

            case "wav: frame size wrong":
                {
                    var d = Shipped(Wav);
                    // The frame size sits 12 bytes into the chunk body, so 20 from the tag. It
                    // should equal channels times bytes per sample; with 16-bit samples that is a
                    // multiple of 2, which 3 is not.
                    BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(Find(d, "fmt "u8) + 20), 3);
                    return (Wav, d);
                }

            case "ogg: cut short":
                {
                    var d = Ogg();
                    // Dropping 100 bytes from the end leaves the last page shorter than its own
                    // header says.
                    return ("music/tone.ogg", d[..(d.Length - 100)]);
                }

            case "ogg: a damaged byte":
                {
                    var d = Ogg();
                    // XOR with a non-zero value is sure to change the byte, whatever it was. The
                    // page's stored CRC is left alone and no longer fits.
                    d[d.Length / 2] ^= 0x55;
                    return ("music/tone.ogg", d);
                }

            case "ogg: no end-of-stream page":
                {
                    var d = Ogg();
                    // OggS opens each page, so cutting at its last occurrence drops exactly the
                    // final page, the one flagged as the end of the stream. The pages before it
                    // stay whole with valid CRCs.
                    var last = d.AsSpan().LastIndexOf("OggS"u8);
                    return ("music/tone.ogg", d[..last]);
                }

            case "ogg: named .wav":
                // Here and in the next two cases the bytes are intact and only the name is wrong.
                return ("music/menu.wav", Ogg());
            case "wav: named .ogg":
                return ("music/menu.ogg", Shipped(Wav));
            case "wav: a name without an extension":
                return ("sounds/Crystal", Shipped(Wav));
            case "png: cut in half":
                {
                    var d = Shipped(Png);
                    return (Png, d[..(d.Length / 2)]);
                }

            case "png: no signature":
                {
                    var d = Shipped(Png);
                    // Byte 1 is the P of the PNG signature.
                    d[1] = (byte)'Q';
                    return (Png, d);
                }

            case "png: a damaged header byte":
                {
                    var d = Shipped(Png);
                    // Byte 18 lies inside the width field, bytes 16 to 19. The CRC is deliberately
                    // not renewed, unlike in the WithHeader cases, so the chunk is reported as
                    // damaged and not the width as odd.
                    d[18] ^= 0x01;
                    return (Png, d);
                }

            case "png: 100000 pixels wide":
                // The width is the first field of the header body. With a fresh CRC the chunk is
                // valid, and the size limit is what refuses it.
                return (Png, WithHeader(Shipped(Png), h => BinaryPrimitives.WriteInt32BigEndian(h, 100000)));
            case "png: damaged image data":
                {
                    var d = Shipped(Png);
                    var idat = Find(d, "IDAT"u8);
                    // The length field stands just before the tag and the chunk's data just after
                    // it. With a length of 600 the loop flips bytes 200 to 299 of the data, well
                    // inside the compressed stream.
                    var length = BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(idat - 4));
                    for (var i = idat + 4 + (length / 3); i < idat + 4 + (length / 2); i++)
                        d[i] ^= 0xA5;
                    return (Png, d);
                }

            case "png: no IEND":
                {
                    var d = Shipped(Png);
                    // The cut falls on the tag itself, so the chunk's 4 length bytes remain at the
                    // end of the file but no IEND can be read.
                    return (Png, d[..Find(d, "IEND"u8)]);
                }

            case "png: taller than its data":
                // The height is the second header field, at offset 4. Doubling it asks for twice
                // the rows that the image data unpacks to; the next case halves it, which leaves
                // rows over.
                return (Png, WithHeader(Shipped(Png), h => BinaryPrimitives.WriteInt32BigEndian(h[4..], BinaryPrimitives.ReadInt32BigEndian(h[4..]) * 2)));
            case "png: shorter than its data":
                return (Png, WithHeader(Shipped(Png), h => BinaryPrimitives.WriteInt32BigEndian(h[4..], BinaryPrimitives.ReadInt32BigEndian(h[4..]) / 2)));
            case "ttf: cut to a quarter":
                {
                    var d = Shipped(Ttf);
                    // The table directory is at the start and survives the cut, while its entries
                    // now point at tables beyond the end.
                    return (Ttf, d[..(d.Length / 4)]);
                }

            case "ttf: a huge table count":
                {
                    var d = Shipped(Ttf);
                    // The table count is at byte 4. 0xFFF0 is 65520 entries of 16 bytes, so with
                    // the 12-byte header the directory alone would need 1048332 bytes.
                    BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(4), 0xFFF0);
                    return (Ttf, d);
                }

            case "ttf: head damaged":
                {
                    var d = Shipped(Ttf);
                    var (offset, _) = Table(d, "head");
                    // Offset 12 in the head table is the first byte of its fixed magic number.
                    d[offset + 12] ^= 0xFF;
                    return (Ttf, d);
                }

            case "ttf: glyph offsets outside the glyph table":
                {
                    var d = Shipped(Ttf);
                    var (offset, length) = Table(d, "loca");
                    // The format field at offset 50 of the head table tells how glyph offsets are
                    // stored: 1 means 4 bytes each, 0 means 2 bytes holding half the real offset.
                    var wide = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(Table(d, "head").Offset + 50)) == 1;
                    var size = wide ? 4 : 2;
                    // Starts at the second entry and changes every other one. A glyph spans from
                    // its entry to the next, so each glyph gets one bad end: with 4-byte entries
                    // the changed ones are at 4, 12, 20 and so on. The loop condition keeps the
                    // last write inside the table.
                    for (var at = offset + size; at + size <= offset + length; at += 2 * size)
                    {
                        if (wide)
                            BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(at), 0x7FFFFFF0);
                        else
                            BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(at), 0xFFF0);
                    }

                    return (Ttf, d);
                }

            case "ttf: no character map":
                {
                    // The tag is renamed in the directory only; the table's bytes stay where they
                    // are, but a lookup by name no longer finds them.
                    var d = Shipped(Ttf);
                    "cmaq"u8.CopyTo(d.AsSpan(TableEntry(d, "cmap")));
                    return (Ttf, d);
                }

            default:
                throw new ArgumentException(damage);
        }
    }

    /// <summary>
    /// Gives the offset of the first match of the tag's bytes, without walking the chunks. It is -1
    /// when there is none, so callers count on the shipped file holding the tag.
    /// </summary>
    private static int Find(byte[] data, ReadOnlySpan<byte> tag) => data.AsSpan().IndexOf(tag);

    /// <summary>Changes the PNG's IHDR body and writes its CRC anew, so only the change itself is wrong.</summary>
    private static byte[] WithHeader(byte[] png, SpanAction change)
    {
        // The body is 13 bytes from offset 16, and the CRC follows at 29. That CRC covers the
        // 4-byte chunk type as well as the body, hence 17 bytes from offset 12. The array is
        // changed in place and returned for convenience.
        change(png.AsSpan(16, 13));
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32.Png(png.AsSpan(12, 17)));
        return png;
    }

    /// <summary>
    /// Lets a lambda write through a span, so its edits land directly in the PNG's array before the
    /// CRC is computed.
    /// </summary>
    private delegate void SpanAction(Span<byte> span);

    /// <summary>
    /// Returns where the table's directory record starts, not where its data is. Records are 16
    /// bytes after a 12-byte header, so the third is at 44. A missing table throws, as the damage
    /// could not be made.
    /// </summary>
    private static int TableEntry(byte[] ttf, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var at = 12 + (16 * i);
            if (System.Text.Encoding.ASCII.GetString(ttf, at, 4) == tag)
                return at;
        }

        throw new ArgumentException(tag);
    }

    /// <summary>
    /// A directory record holds tag, checksum, offset and length, 4 bytes each, so the last two are
    /// at 8 and 12. The offset counts from the start of the file.
    /// </summary>
    private static (int Offset, int Length) Table(byte[] ttf, string tag)
    {
        var at = TableEntry(ttf, tag);
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(at + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(at + 12)));
    }
}
