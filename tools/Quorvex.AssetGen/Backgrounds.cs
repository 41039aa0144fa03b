/*
 * Paints the ground textures as square tiles that repeat without a seam. Generate gives Tile a
 * seed, three colours and a mode; Tile fills a pixel buffer from two noise fields, draws it,
 * scatters pebbles and glowing inclusions over it and darkens the whole. The noise is sampled over
 * one unit square, and Wrapped repeats a shape that crosses an edge on the opposite side.
 * Randomness is derived from the seed, which lets Check compare a fresh run byte for byte with the
 * committed files.
 */
using SkiaSharp;

namespace Quorvex.AssetGen;

/// <summary>One seamless tile per game mode; everything is drawn with wrap-around so both directions tile.</summary>
public static class Backgrounds
{
    /// <summary>
    /// Side of a tile in pixels, and also the distance at which Wrapped repeats a shape.
    /// </summary>
    public const int Size = 1080;

    /// <summary>Every ground, for the seamless check.</summary>
    public static readonly string[] Names = ["DeepRock", "CrystalCave", "TreasureVein", "MagmaRift", "Shale", "Basalt", "Obsidian"];

    /// <summary>
    /// A ground added here needs its name in Names as well, or Check does not test its seams.
    /// </summary>
    public static void Generate(Output o)
    {
        o.Image("backgrounds/DeepRock.png", Size, Size, c => Tile(c, 1, Col.Hex(0x4A3020), Col.Hex(0x7A5236), Col.Hex(0x2C1A10), Mode.Soil));
        o.Image("backgrounds/CrystalCave.png", Size, Size, c => Tile(c, 2, Col.Hex(0x2E1A4A), Col.Hex(0x5A3A80), Col.Hex(0x160A26), Mode.Cave));
        o.Image("backgrounds/TreasureVein.png", Size, Size, c => Tile(c, 3, Col.Hex(0x4A3418), Col.Hex(0x7A5A26), Col.Hex(0x24180A), Mode.Gold));
        o.Image("backgrounds/MagmaRift.png", Size, Size, c => Tile(c, 4, Col.Hex(0x4A1812), Col.Hex(0x702A1C), Col.Hex(0x200806), Mode.Magma));

        // The strata below the deep rock: colder, darker and glassier the deeper they lie.
        o.Image("backgrounds/Shale.png", Size, Size, c => Tile(c, 5, Col.Hex(0x363A40), Col.Hex(0x5E646C), Col.Hex(0x1C1E22), Mode.Shale));
        o.Image("backgrounds/Basalt.png", Size, Size, c => Tile(c, 6, Col.Hex(0x2A2E30), Col.Hex(0x4A5250), Col.Hex(0x121414), Mode.Basalt));
        o.Image("backgrounds/Obsidian.png", Size, Size, c => Tile(c, 7, Col.Hex(0x18191E), Col.Hex(0x34363F), Col.Hex(0x060608), Mode.Obsidian));
    }

    private enum Mode
    {
        Soil,
        Cave,
        Gold,
        Magma,
        Shale,
        Basalt,
        Obsidian,
    }

    private static void Tile(SKCanvas c, ulong seed, SKColor baseCol, SKColor lightCol, SKColor darkCol, Mode mode)
    {
        var octaves = TileNoise.Octaves(4, 6, seed * 1000);
        // The offset of 500 gives the veins a noise field of their own, so they do not follow the
        // light and dark patches.
        var ridge = TileNoise.Octaves(3, 4, (seed * 1000) + 500);
        var px = new uint[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // u stops at 1079/1080, so the next tile's 0 follows as the next sample and no
                // column is doubled.
                var u = x / (float)Size;
                var v = y / (float)Size;
                var n = TileNoise.Fbm(octaves, u, v);
                // Stretches the middle of the noise range: 0.3 or less is the dark colour, 0.5 the
                // base and 0.7 or more the light one. Noise of 0.4 gives t = 0.25, halfway from
                // dark to base.
                var t = Math.Clamp((n - 0.3f) * 2.5f, 0f, 1f);
                var col = t < 0.5f ? Col.Mix(darkCol, baseCol, t * 2) : Col.Mix(baseCol, lightCol, (t - 0.5f) * 2);
                float r = col.Red / 255f, g = col.Green / 255f, b = col.Blue / 255f;
                // Ridged noise gives veins: gold, magma cracks, or faint strata.
                var rv = 1 - (MathF.Abs(TileNoise.Fbm(ridge, u, v) - 0.5f) * 2);
                // rv is 1 where the noise crosses 0.5 and falls off on both sides; the power
                // narrows that to a thin line. Noise of 0.45 gives rv = 0.9, which leaves 0.15 at
                // power 18 but only 0.04 at 30.
                var vein = MathF.Pow(rv, mode is Mode.Soil or Mode.Shale ? 30 : 18);
                switch (mode)
                {
                    case Mode.Gold:
                        r += vein * 0.75f;
                        g += vein * 0.55f;
                        b += vein * 0.1f;
                        break;
                    case Mode.Magma:
                        r += vein * 0.9f;
                        g += vein * 0.35f;
                        b += vein * 0.05f;
                        break;
                    case Mode.Cave:
                        r += vein * 0.25f;
                        g += vein * 0.12f;
                        b += vein * 0.4f;
                        break;
                    case Mode.Shale:
                        // Pale partings between the slabs.
                        r += vein * 0.16f;
                        g += vein * 0.17f;
                        b += vein * 0.19f;
                        break;
                    case Mode.Basalt:
                        // Olive-green olivine veins.
                        r += vein * 0.16f;
                        g += vein * 0.26f;
                        b += vein * 0.08f;
                        break;
                    case Mode.Obsidian:
                        // Glassy sheen.
                        r += vein * 0.26f;
                        g += vein * 0.32f;
                        b += vein * 0.42f;
                        break;
                    // Only Soil comes here: its veins darken the ground instead of lighting it.
                    default:
                        r -= vein * 0.08f;
                        g -= vein * 0.07f;
                        b -= vein * 0.05f;
                        break;
                }

                // Fine grain, tiled by using the lattice hash of the pixel itself.
                var grain = (Hash((uint)x, (uint)y, (uint)seed) - 0.5f) * 0.05f;
                // The grain lies within ±0.025, about six of 255 levels, and is equal in the three
                // channels so that it does not tint.
                px[(y * Size) + x] = Output.Pack(r + grain, g + grain, b + grain);
            }
        }

        using (var bmp = Output.BitmapFrom(Size, Size, px))
        {
            c.DrawBitmap(bmp, 0, 0);
        }

        // The order of the draws below fixes the picture: one more or one fewer shifts the stones
        // that follow.
        var rng = new Rng(seed * 31);
        // Pebbles and inclusions, each drawn at all nine wrapped offsets.
        var count = mode is Mode.Soil or Mode.Shale ? 70 : 45;
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(0, Size);
            var y = rng.Range(0, Size);
            var r = rng.Range(6, 26);
            var shade = rng.Range(-0.25f, 0.25f);
            var rot = rng.Range(0, 6.28f);
            // Drawn once and passed on, so the copies of a pebble that crosses an edge get the
            // same outline.
            var itemSeed = rng.NextULong();
            var crystal = mode is not (Mode.Soil or Mode.Shale) && rng.Next() < 0.45f;
            Wrapped(c, x, y, r * 2.5f, (cc, wx, wy) =>
            {
                if (crystal)
                {
                    Inclusion(cc, wx, wy, r * 1.3f, rot, mode);
                }
                else
                {
                    Pebble(cc, wx, wy, r, shade, baseCol, itemSeed);
                }
            });
        }

        // Soft vignette would break tiling, so darken evenly instead: the tile is a backdrop.
        using var dim = Gfx.Fill(Col.A(SKColors.Black, 0.18f));
        // Comes last so that stones and ground darken alike, to 82% of their value.
        c.DrawRect(0, 0, Size, Size, dim);
    }

    /// <summary>
    /// Draws a shape at its own place and at the shifted ones that touch the tile. With x = 10 and
    /// reach 50, the copy at 1090 reaches back to 1040 and is drawn, so the right edge shows what
    /// the left edge cut off; the copy at -1070 ends at -1020 and is skipped.
    /// </summary>
    private static void Wrapped(SKCanvas c, float x, float y, float reach, Action<SKCanvas, float, float> draw)
    {
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var wx = x + (dx * Size);
                var wy = y + (dy * Size);
                if (wx + reach < 0 || wx - reach > Size || wy + reach < 0 || wy - reach > Size)
                {
                    continue;
                }

                draw(c, wx, wy);
            }
        }
    }

    private static void Pebble(SKCanvas c, float x, float y, float r, float shade, SKColor baseCol, ulong seed)
    {
        var rng = new Rng(seed);
        using var path = Gfx.Blob(x, y, r, r * 0.75f, 7, 0.2f, rng);
        // The shadow goes down first, moved right and down to agree with the gradient below, which
        // is lit from the top left.
        using (var sh = Gfx.Blurred(Col.A(SKColors.Black, 0.35f), 3))
        {
            c.Save();
            c.Translate(2, 3);
            c.DrawPath(path, sh);
            c.Restore();
        }

        var stone = Col.Mix(baseCol, Col.Hex(0x8A7460), 0.3f);
        var col = shade > 0 ? Col.Light(stone, shade * 0.6f) : Col.Dark(stone, -shade);
        using (var f = Gfx.Linear(new SKPoint(x - r, y - r), new SKPoint(x + r, y + r), Col.Light(col, 0.25f), Col.Dark(col, 0.3f)))
        {
            c.DrawPath(path, f);
        }

        using var o = Gfx.Stroke(Col.A(Gfx.Outline, 0.45f), 1.5f);
        c.DrawPath(path, o);
    }

    private static void Inclusion(SKCanvas c, float x, float y, float r, float rot, Mode mode)
    {
        // The last arm serves Magma, as Tile makes no inclusions for Soil or Shale.
        var col = mode switch
        {
            Mode.Cave => Col.Hex(0xC070FF),
            Mode.Gold => Col.Hex(0xFFD040),
            Mode.Basalt => Col.Hex(0x9CC060),
            Mode.Obsidian => Col.Hex(0xC8E4FF),
            _ => Col.Hex(0xFF6A20),
        };
        Gfx.GlowCircle(c, x, y, r * 2.4f, Col.A(col, 0.4f));
        c.Save();
        // rot is in radians, up to 6.28, and 57.3 turns it into degrees. Turning about (x, y)
        // keeps the shape in place.
        c.RotateDegrees(rot * 57.3f, x, y);
        if (mode == Mode.Magma)
        {
            using var ember = Gfx.Radial(new SKPoint(x, y), r * 0.7f, Col.Hex(0xFFE08A), Col.A(col, 0));
            c.DrawCircle(x, y, r * 0.7f, ember);
        }
        else
        {
            Gfx.Gem(c, [new(x, y - r), new(x + (r * 0.45f), y), new(x, y + r), new(x - (r * 0.45f), y)], 0.4f, new SKPoint(-1, -2), col, 1.5f, 0);
        }

        c.Restore();
    }

    /// <summary>
    /// Mixes the pixel position and the seed into a number from 0 to 1, both included, and keeps no
    /// state, so a pixel gets the same grain on each run. It relies on uint products wrapping on
    /// overflow. A float holds the 24 bits kept here exactly.
    /// </summary>
    private static float Hash(uint x, uint y, uint s)
    {
        var h = (x * 374761393u) + (y * 668265263u) + (s * 2246822519u);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
