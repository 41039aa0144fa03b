using System.Globalization;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Tests.UI;

/// <summary>
/// A nine-slice frame whose four borders all differ (the quest panel's are 200 left, 56 right), cut from
/// the middle of an atlas: each corner and edge piece must come from its own part of the sprite and land
/// at its own place on screen.
/// </summary>
public sealed class SlicedImageTests
{
    // 40 × 30 pixels at (8, 4) of the atlas; borders left 4, bottom 6, right 10, top 2.
    private static Sprite Frame() => new("frame", new Texture("atlas.png", 0, 64, 64), 8, 4, 40, 30, new Vec2(0.5f, 0.5f), 100)
    {
        Border = (4, 6, 10, 2),
    };

    private static List<DrawCommand> Draw(float w, float h, ImageType type, Sprite sprite, bool preserveAspect = false)
    {
        using var rig = new UiRig();
        var image = rig.Element("Frame", 20, 30, w, h).AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = type;
        image.PreserveAspect = preserveAspect;
        image.Color = new Rgba(0.2f, 0.4f, 0.6f, 0.8f);
        rig.Platform.HeadlessRenderer.Capture = true;
        rig.Engine.RunFrame();
        return rig.Platform.HeadlessRenderer.LastFrame.ToList();
    }

    private static string Piece(float sx, float sy, float sw, float sh, float x, float y, float w, float h) =>
        string.Create(CultureInfo.InvariantCulture, $"src {sx:0.###},{sy:0.###} {sw:0.###}x{sh:0.###} at {x:0.###},{y:0.###} {w:0.###}x{h:0.###}");

    private static string Piece(DrawCommand c) => Piece(c.SrcX, c.SrcY, c.SrcW, c.SrcH, c.X, c.Y, c.W, c.H);

    private static float[] Edges(string text) => text.Split(' ').Select(t => float.Parse(t, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The pieces of a grid: the cell between column edges c, c+1 and row edges r, r+1, where it has an area.</summary>
    private static List<string> Pieces(string srcColumns, string srcRows, string columns, string rows)
    {
        var (sx, sy, dx, dy) = (Edges(srcColumns), Edges(srcRows), Edges(columns), Edges(rows));
        var pieces = new List<string>();
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
            {
                if (dx[c + 1] > dx[c] && dy[r + 1] > dy[r])
                    pieces.Add(Piece(sx[c], sy[r], sx[c + 1] - sx[c], sy[r + 1] - sy[r], dx[c], dy[r], dx[c + 1] - dx[c], dy[r + 1] - dy[r]));
            }
        }

        return pieces;
    }

    // The sprite's own edges: columns 8 | 12 | 38 | 48 (left 4, right 10), rows 4 | 6 | 28 | 34 (top 2, bottom 6).
    // The rect's corner is at (20, 30); its right and bottom follow from the size.
    [Theory]
    [InlineData("roomy: every border keeps its pixels", 100f, 60f, "20 24 110 120", "30 32 84 90")]
    [InlineData("too narrow (7 < 4 + 10): all borders halve, the middle column goes", 7f, 60f, "20 22 22 27", "30 31 87 90")]
    [InlineData("too low (4 < 2 + 6): all borders halve, the middle row goes", 100f, 4f, "20 22 115 120", "30 31 31 34")]
    [InlineData("narrower than either border (3.5 < 4): the left and right pieces keep their 4 : 10", 3.5f, 60f, "20 21 21 23.5", "30 30.5 88.5 90")]
    public void Each_piece_of_an_uneven_frame_comes_from_its_part_of_the_sprite_and_lands_in_its_place(string why, float w, float h, string columns, string rows)
    {
        var drawn = Draw(w, h, ImageType.Sliced, Frame());

        var expected = Pieces("8 12 38 48", "4 6 28 34", columns, rows);
        Assert.True(expected.Order().SequenceEqual(drawn.Select(Piece).Order()),
            $"{why}\nexpected:\n  {string.Join("\n  ", expected)}\ndrawn:\n  {string.Join("\n  ", drawn.Select(Piece))}");
        Assert.All(drawn, c => Assert.Equal(new Rgba(0.2f, 0.4f, 0.6f, 0.8f), c.Tint));
        Assert.Equal(w * h, drawn.Sum(c => c.W * c.H), 3); // the pieces cover the rect once, no gap and no overlap
    }

    // A frame whose bottom lip (or top header) is as thick as the other three borders together is still cut.
    [Theory]
    [InlineData(6f, 2f, "4 6 28 34", "30 32 84 90")]
    [InlineData(2f, 6f, "4 10 32 34", "30 36 88 90")]
    public void A_frame_with_one_border_as_thick_as_the_other_three_is_still_cut(float bottom, float top, string srcRows, string rows)
    {
        var sprite = new Sprite("lip", new Texture("atlas.png", 0, 64, 64), 8, 4, 40, 30, new Vec2(0.5f, 0.5f), 100)
        {
            Border = (2, bottom, 2, top),
        };

        var drawn = Draw(100, 60, ImageType.Sliced, sprite).Select(Piece).Order();

        Assert.Equal(Pieces("8 10 46 48", srcRows, "20 22 118 120", rows).Order(), drawn);
    }

    [Fact]
    public void A_frame_with_only_a_right_border_draws_the_middle_and_the_right_edge()
    {
        var sprite = new Sprite("edge", new Texture("atlas.png", 0, 64, 64), 8, 4, 40, 30, new Vec2(0.5f, 0.5f), 100)
        {
            Border = (0, 0, 10, 0),
        };

        var drawn = Draw(100, 60, ImageType.Sliced, sprite).Select(Piece).Order();

        Assert.Equal(Pieces("8 8 38 48", "4 4 34 34", "20 20 110 120", "30 30 90 90").Order(), drawn);
    }

    [Fact]
    public void Only_a_sliced_image_is_cut_and_it_fills_its_rect_even_when_told_to_keep_the_aspect()
    {
        // A simple image of a bordered sprite stretches the whole sprite once.
        Assert.Equal([Piece(8, 4, 40, 30, 20, 30, 100, 60)], Draw(100, 60, ImageType.Simple, Frame()).Select(Piece));

        // Keeping the aspect would fit 80 × 60 in the middle; a frame is meant to fill its rect.
        var sliced = Draw(100, 60, ImageType.Sliced, Frame(), preserveAspect: true);
        Assert.Equal(Pieces("8 12 38 48", "4 6 28 34", "20 24 110 120", "30 32 84 90").Order(), sliced.Select(Piece).Order());
    }
}

/// <summary>A tiled image: the whole sprite, copied across and down, each copy its share of the rectangle.</summary>
public sealed class TiledImageTests
{
    private static readonly Sprite Slice = new("slice", new Texture("atlas.png", 0, 64, 64), 8, 4, 40, 30, new Vec2(0.5f, 0.5f), 100);

    private static List<DrawCommand> Draw(float w, float h, Vec2 tiles)
    {
        using var rig = new UiRig();
        var image = rig.Element("Door", 20, 30, w, h).AddComponent<Image>();
        image.Sprite = Slice;
        image.Type = ImageType.Tiled;
        image.Tiles = tiles;
        rig.Platform.HeadlessRenderer.Capture = true;
        rig.Engine.RunFrame();
        return rig.Platform.HeadlessRenderer.LastFrame.ToList();
    }

    [Theory]
    [InlineData(3f, 1f, 3, 1)]
    [InlineData(2f, 3f, 2, 3)]
    [InlineData(0f, 1.4f, 1, 1)] // Counts below one draw the sprite once; fractions round.
    public void Copies_share_the_rectangle_edge_to_edge_each_showing_the_whole_sprite(float across, float down, int columns, int rows)
    {
        var quads = Draw(90f, 60f, new Vec2(across, down));
        Assert.Equal(columns * rows, quads.Count);
        Assert.All(quads, q => Assert.Equal((8f, 4f, 40f, 30f), (q.SrcX, q.SrcY, q.SrcW, q.SrcH)));
        var xs = quads.Select(q => q.X).Concat(quads.Select(q => q.X + q.W)).Distinct().Order().ToArray();
        var ys = quads.Select(q => q.Y).Concat(quads.Select(q => q.Y + q.H)).Distinct().Order().ToArray();
        Assert.Equal(Enumerable.Range(0, columns + 1).Select(i => 20f + (90f * i / columns)), xs, (a, b) => MathF.Abs(a - b) < 1e-3f);
        Assert.Equal(Enumerable.Range(0, rows + 1).Select(i => 30f + (60f * i / rows)), ys, (a, b) => MathF.Abs(a - b) < 1e-3f);
    }
}
