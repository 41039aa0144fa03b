/*
 * Renders the application icon at several pixel sizes and packs the results into Windows and macOS
 * icon containers. Generate draws once per size on a transparent surface, keeps the PNG bytes in a
 * dictionary keyed by size, writes them as single files, and then hands the dictionary to Ico and
 * Icns. Both packers only copy those bytes, so the PNGs must exist before either is called. Draw
 * works in a fixed 128-unit space and picks a simpler picture for small icons.
 */
using System.Buffers.Binary;
using SkiaSharp;

namespace Quorvex.AssetGen;

/// <summary>The application icon: the default drill diving through rock, at the sizes desktops ask for.</summary>
public static class AppIcon
{
    public const string Folder = "assets/icons";
    /// <summary>
    /// The sizes listed for the ICO file and in the Icns table must all appear here, because both
    /// packers look them up by key and a missing one throws.
    /// </summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    // Below this the whole stack is a smudge, so small icons show the auger alone.
    private const int SmallBelow = 48;

    public static void Generate(Output o)
    {
        var pngs = new Dictionary<int, byte[]>();
        foreach (var size in Sizes)
        {
            using var surface = Output.Surface(size, size);
            surface.Canvas.Clear(SKColors.Transparent);
            // Maps the 128-unit drawing onto the surface: at 512 pixels a unit covers 4 pixels, at
            // 16 only an eighth of one.
            surface.Canvas.Scale(size / 128f);
            Draw(surface.Canvas, size < SmallBelow);
            surface.Canvas.Flush();
            using var image = surface.Snapshot();
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            pngs[size] = data.ToArray();
            o.Write($"{Folder}/quorvex-{size}.png", pngs[size]);
        }

        o.Write($"{Folder}/quorvex.ico", Ico([16, 24, 32, 48, 64, 128, 256], pngs));
        o.Write($"{Folder}/quorvex.icns", Icns(pngs));
    }

    /// <summary>Draws the icon on a 128-unit square.</summary>
    private static void Draw(SKCanvas c, bool small)
    {
        using var tile = Gfx.RoundRect(4, 4, 120, 120, 26);
        using (var f = Gfx.Radial(new SKPoint(44, 30), 150, Col.Hex(0x6A5038), Col.Hex(0x1E140C)))
        {
            c.DrawPath(tile, f);
        }

        // The clip keeps the shaft, crystals and glow inside the rounded tile. It is lifted before
        // the outline is stroked, or the outer half of that stroke would be cut off.
        c.Save();
        c.ClipPath(tile, SKClipOperation.Intersect, true);
        // The bored shaft behind the drill and a few crystals glinting in the rock.
        using (var shaft = Gfx.Fill(Col.A(Col.Hex(0x120A06), 0.55f)))
        {
            c.Save();
            // The same -28 degrees tilts the drill below; change both together or the drill leaves
            // its shaft.
            c.RotateDegrees(-28, 64, 64);
            c.DrawRoundRect(new SKRect(50, -40, 78, 64), 14, 14, shaft);
            c.Restore();
        }

        if (!small)
        {
            Crystal(c, 24, 92, 9, Col.Hex(0x40D0FF));
            Crystal(c, 100, 28, 7, Col.Hex(0xE090FF));
            Crystal(c, 104, 100, 6, Col.Hex(0x3FE06A));
        }

        Gfx.GlowCircle(c, small ? 64 : 82, small ? 92 : 98, small ? 40 : 34, Col.A(Col.Hex(0xF08A2A), 0.55f));
        c.Restore();

        using (var o = Gfx.Stroke(Gfx.Outline, small ? 8 : 5))
        {
            c.DrawPath(tile, o);
        }

        using (var rim = Gfx.Stroke(Col.A(Col.Hex(0xF08A2A), 0.9f), small ? 5 : 3))
        {
            c.DrawRoundRect(new SKRect(9, 9, 119, 119), 21, 21, rim);
        }

        var piston = Drill.All[0];
        var engine = Drill.All[4];
        var auger = Drill.All[8];
        c.Save();
        if (small)
        {
            // The auger alone, tip down, filling the tile.
            var s = 100f / Drill.AugerHeight;
            c.Translate(64 - (Drill.Width * s / 2), 12);
            c.Scale(s);
            Drill.Part(c, "Auger", Col.Hex(auger.Body), Col.Hex(auger.Accent), 0.25f);
        }
        else
        {
            // The whole drill as the game stacks it, tilted as if steering right.
            var height = Drill.AugerOffset + Drill.AugerHeight;
            var s = 112f / height;
            // Points pass through these transforms in reverse order: the drill is centred on its
            // own middle, scaled to 112 units tall, tilted, and then moved to (64, 62).
            c.Translate(64, 62);
            c.RotateDegrees(-28);
            c.Scale(s);
            c.Translate(-Drill.Width / 2f, -height / 2f);
            // Auger and engine get their own Save and Restore so their offsets both count from the
            // drill's top. The piston is drawn last, with no offset, and covers any overlap.
            c.Save();
            c.Translate(0, Drill.AugerOffset);
            Drill.Part(c, "Auger", Col.Hex(auger.Body), Col.Hex(auger.Accent), 0.25f);
            c.Restore();
            c.Save();
            c.Translate(0, Drill.EngineOffset);
            Drill.Part(c, "Engine", Col.Hex(engine.Body), Col.Hex(engine.Accent), 0);
            c.Restore();
            Drill.Part(c, "Piston", Col.Hex(piston.Body), Col.Hex(piston.Accent), 0);
        }

        c.Restore();
    }

    private static void Crystal(SKCanvas c, float x, float y, float r, SKColor color)
    {
        Gfx.GlowCircle(c, x, y, r * 2.2f, Col.A(color, 0.45f));
        Gfx.Gem(c, Gfx.Regular(x, y, r * 0.8f, r, 6, 90), 0.5f, new SKPoint(-0.1f * r, -0.15f * r), color, 1.5f, 0f);
    }

    /// <summary>A Windows icon file holding PNG images (Vista and later read them).</summary>
    public static byte[] Ico(int[] sizes, IReadOnlyDictionary<int, byte[]> pngs)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)sizes.Length);
        // Image data starts after the 6-byte header and the 16-byte directory entries; seven sizes
        // give 6 + 112 = 118.
        var offset = 6 + (16 * sizes.Length);
        foreach (var size in sizes)
        {
            var data = pngs[size];
            // A byte can't hold 256, and the format reads 0 as 256.
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(data.Length);
            w.Write(offset);
            offset += data.Length;
        }

        // The images must follow in the same order as the directory, since the offsets above were
        // summed in that order.
        foreach (var size in sizes)
        {
            w.Write(pngs[size]);
        }

        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A macOS icon file: PNG entries under their type codes, lengths big-endian.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        (string Type, int Size)[] entries = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512)];
        // The total counts the 8-byte file header plus, for each entry, an 8-byte header and its
        // PNG. Some sizes occur under two type codes, so their bytes are counted and stored twice.
        var total = 8;
        foreach (var (_, size) in entries)
        {
            total += 8 + pngs[size].Length;
        }

        var bytes = new byte[total];
        var at = 0;
        void Tag(string code, int length)
        {
            for (var i = 0; i < 4; i++)
            {
                bytes[at + i] = (byte)code[i];
            }

            // The stored length includes these 8 header bytes, and moving on by 8 leaves the
            // position where the entry's data belongs.
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), length);
            at += 8;
        }

        Tag("icns", total);
        foreach (var (type, size) in entries)
        {
            var data = pngs[size];
            Tag(type, 8 + data.Length);
            data.CopyTo(bytes, at);
            at += data.Length;
        }

        return bytes;
    }
}
