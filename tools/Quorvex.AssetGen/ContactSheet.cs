/*
 * Lays out the images recorded in an Output on a single PNG, as a grid of labelled thumbnails
 * under folder headings. Write first splits the list into folder groups, then adds up their
 * heights to size the surface, then walks the groups again to draw them. Both passes must use the
 * same row arithmetic. The pictures come from memory, not from disk, so it has to run after they
 * are generated and while they are undisposed.
 */
using SkiaSharp;

namespace Quorvex.AssetGen;

/// <summary>Every generated image on one page, grouped by folder, with its name under it.</summary>
public static class ContactSheet
{
    private const int Columns = 12;
    private const int Cell = 170;
    private const int Thumb = 150;
    private const int Label = 22;
    private const int Header = 40;
    private const int Margin = 20;

    public static void Write(Output o)
    {
        var groups = new List<(string Name, List<ImageEntry> Items)>();
        foreach (var e in o.Images)
        {
            var rel = e.Path["sprites/".Length..];
            var group = rel[..rel.LastIndexOf('/')];
            // Only the last group is compared, so a folder whose images are not consecutive in
            // o.Images gets a second heading.
            if (groups.Count == 0 || groups[^1].Name != group)
            {
                groups.Add((group, []));
            }

            groups[^1].Items.Add(e);
        }

        var height = Margin + 60;
        foreach (var (_, items) in groups)
        {
            // Adding Columns - 1 rounds the row count up: 13 items give 24 / 12 = 2 rows, so the
            // group takes 40 + 2 * 192 = 424 pixels.
            height += Header + (((items.Count + Columns - 1) / Columns) * (Cell + Label));
        }

        height += Margin;
        var width = (Margin * 2) + (Columns * Cell);
        using var surface = Output.Surface(width, height);
        var c = surface.Canvas;
        using (var bg = Gfx.Linear(new SKPoint(0, 0), new SKPoint(0, height), Col.Hex(0x2A1C14), Col.Hex(0x140C08)))
        {
            c.DrawRect(0, 0, width, height, bg);
        }

        Gfx.Text(c, "Quorvex: generated art", Margin, Margin + 36, 34, Col.Hex(0xFFD890), SKTextAlign.Left);
        float y = Margin + 60;
        using var tile = Gfx.Fill(Col.Hex(0x3A2A20));
        using var tileAlt = Gfx.Fill(Col.Hex(0x4A382C));
        foreach (var (name, items) in groups)
        {
            Gfx.Text(c, name, Margin, y + 28, 24, Col.Hex(0xFFB040), SKTextAlign.Left);
            y += Header;
            for (var i = 0; i < items.Count; i++)
            {
                var x = Margin + ((i % Columns) * Cell);
                var cy = y + ((i / Columns) * (Cell + Label));
                var box = new SKRect(x + 4, cy + 4, x + Cell - 4, cy + Cell - 4);
                // Checker behind thumbnails shows transparency.
                c.Save();
                c.ClipRect(box);
                c.DrawRect(box, tile);
                // The squares run past the 162-pixel box (the last starts at 160), and the clip
                // trims them.
                for (var ty = 0; ty < Cell; ty += 16)
                {
                    for (var tx = 0; tx < Cell; tx += 16)
                    {
                        if (((tx + ty) / 16 % 2) == 0)
                        {
                            c.DrawRect(box.Left + tx, box.Top + ty, 16, 16, tileAlt);
                        }
                    }
                }

                var e = items[i];
                // Capped at 1 so small images are not enlarged; 300x150 gets 0.5 and is drawn at
                // 150x75.
                var s = MathF.Min(1f, Thumb / (float)MathF.Max(e.Width, e.Height));
                var w = e.Width * s;
                var h = e.Height * s;
                var dst = new SKRect(box.MidX - (w / 2), box.MidY - (h / 2), box.MidX + (w / 2), box.MidY + (h / 2));
                c.DrawImage(e.Image, dst, new SKSamplingOptions(SKCubicResampler.Mitchell));
                c.Restore();
                // Dropping four characters assumes an extension like ".png":
                // "sprites/crystals/Amber.png" becomes "Amber".
                var label = e.Path[(e.Path.LastIndexOf('/') + 1)..^4];
                var size = label.Length > 18 ? 12f : 14f;
                Gfx.Text(c, label, x + (Cell / 2f), cy + Cell + 12, size, Col.Hex(0xF0E0C8));
            }

            y += ((items.Count + Columns - 1) / Columns) * (Cell + Label);
        }

        using var image = surface.Snapshot();
        o.SavePng("docs/art/contact-sheet.png", image);
    }
}
