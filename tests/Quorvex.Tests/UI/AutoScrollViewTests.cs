/*
 * Covers the paged tile grid in two ways. The static functions CalculateElementSpacing and
 * GlideStep are checked with plain numbers, and a grid built by MenuWidgetFixture shows the same
 * rules on real elements and in engine frames. Items go in through AddElement after ResetElements,
 * and pages are filled up with spare tiles. Scroll positions are normalized, so three pages rest
 * at 0, 0.5 and 1.
 */
using Quorvex.Engine;
using Quorvex.Engine.UI;
using Quorvex.UI;

namespace Quorvex.Tests.UI;

public sealed class AutoScrollViewTests
{
    private static readonly Vec2 Viewport = new(600f, 800f);

    [Fact]
    public void Tiles_touch_the_margins_and_share_the_rest_evenly()
    {
        // Across: 600 less two margins of 20 and three tiles of 160 leaves 80, shared by two gaps
        // of 40. Down: 800 - 40 - 480 = 280, or 140 a gap.
        Assert.Equal(new Vec2(40f, 140f), AutoScrollView.CalculateElementSpacing(Viewport, new Vec2(20f, 20f), 160f, 3, 3));

        using var ui = new MenuWidgetFixture();
        var grid = ui.Grid(Viewport, 3, 3, 160f, new Vec2(20f, 20f));
        grid.ResetElements();
        // One item is enough to lay out a whole page of nine tiles, which the position checks
        // below rely on.
        grid.AddElement(null, "a", false, true);
        var positions = grid.Elements.Select(e => e.RectTransform.AnchoredPosition).ToArray();
        // Tiles run row by row, each 160 + 40 = 200 right of the last; rows are 160 + 140 = 300
        // apart, and y is negative going down.
        Assert.Equal([20f, 220f, 420f], positions.Take(3).Select(p => p.X));
        Assert.Equal([-20f, -320f, -620f], positions.Where((_, i) => i % 3 == 0).Select(p => p.Y));
        Assert.All(grid.Elements, e => Assert.Equal(new Vec2(160f, 160f), e.RectTransform.SizeDelta));
    }

    [Fact]
    public void Ten_items_make_two_pages_whose_spare_tiles_are_inert_and_a_reset_starts_over()
    {
        using var ui = new MenuWidgetFixture();
        var grid = ui.Grid(Viewport, 3, 3, 160f, new Vec2(20f, 20f));
        var clicks = new List<int>();
        grid.OnElementClick.AddListener(clicks.Add);
        grid.ResetElements();
        for (var i = 0; i < 10; i++)
            grid.AddElement(null, "item" + i, i == 2, true);

        Assert.Equal(2, grid.PageCount);
        Assert.Equal(18, grid.Elements.Count);
        // The content is one viewport width per page, 2 × 600. Tile 9 opens the second page, hence
        // x = 600 + 20.
        Assert.Equal(1200f, grid.GetComponent<HorizontalScrollView>()!.Content!.SizeDelta.X);
        Assert.Equal(620f, grid.Elements[9].RectTransform.AnchoredPosition.X);
        // Tiles 10 to 17 only fill up the second page. Pressing them must return false and, as the
        // click list later shows, report no index.
        Assert.All(grid.Elements.Skip(10), e => Assert.False(e.Button!.Press()));
        Assert.True(grid.Elements[4].Button!.Press());
        Assert.Equal([4], clicks);
        Assert.Equal(new Rgba(1f, 0.8f, 0.3f), grid.Elements[2].BackgroundImage!.Color);
        Assert.Equal(Rgba.White, grid.Elements[3].BackgroundImage!.Color);

        grid.ResetElements();
        Assert.Empty(grid.Elements);
        // With no tiles left the content still keeps the width of one page.
        Assert.Equal(600f, grid.GetComponent<HorizontalScrollView>()!.Content!.SizeDelta.X);
        grid.AddElement(null, "again", false, true);
        Assert.Equal(1, grid.PageCount);
        Assert.Equal(9, grid.Elements.Count);
    }

    [Fact]
    public void A_tile_shows_its_icon_only_with_a_sprite_and_its_label_only_with_text()
    {
        using var ui = new MenuWidgetFixture();
        var grid = ui.Grid(Viewport, 3, 3, 160f, Vec2.Zero);
        grid.ResetElements();
        var sprite = new Quorvex.Engine.Rendering.Sprite("Icon", new Quorvex.Engine.Rendering.Texture("icon.png", 1, 8, 8), 0f, 0f, 8f, 8f, new Vec2(0.5f, 0.5f), 180f);
        // An empty string counts as no text, so the label object is switched off, just as the icon
        // is for a null sprite.
        grid.AddElement(sprite, "", false, true);
        grid.AddElement(null, "x3", false, false);
        var first = grid.Elements[0];
        var second = grid.Elements[1];
        Assert.True(first.ContentIconImage!.GameObject.ActiveSelf);
        Assert.False(first.ContentTextLabel!.GameObject.ActiveSelf);
        Assert.False(second.ContentIconImage!.GameObject.ActiveSelf);
        Assert.True(second.ContentTextLabel!.GameObject.ActiveSelf);
        Assert.Equal("x3", second.ContentTextLabel.Text);
    }

    /// <summary>
    /// A start at 0.25, exactly between the first two pages, settles on the lower one. 600 frames
    /// of 1/60 s give the glide ten seconds to finish.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.5004f, 0.5f)]
    [InlineData(0.5f, 0.5f)]
    public void With_three_pages_the_view_settles_on_the_nearest_page(float released, float settled)
    {
        var p = released;
        for (var frame = 0; frame < 600; frame++)
            p = AutoScrollView.GlideStep(p, 3, 8f, 1f / 60f);
        Assert.Equal(settled, p, 3);
    }

    [Fact]
    public void Close_to_a_page_it_snaps_at_once_and_otherwise_it_glides_a_step()
    {
        // Compared exactly: at 0.0004 from the page a proportional step would cover only a
        // hundredth of the gap, so landing on 0.5 proves the snap.
        Assert.Equal(0.5f, AutoScrollView.GlideStep(0.5004f, 3, 1f, 0.01f));
        // A step covers distance × speed × time: from 0.3 towards 0.5 that is 0.2 × 1 × 0.1,
        // giving 0.32.
        var step = AutoScrollView.GlideStep(0.3f, 3, 1f, 0.1f);
        Assert.Equal(0.3f + (0.2f * 0.1f), step, 5);
        // A single page offers nowhere to glide to, so the position comes back unchanged.
        Assert.Equal(0.3f, AutoScrollView.GlideStep(0.3f, 1, 1f, 0.1f));
    }

    [Fact]
    public void A_single_page_never_moves_and_a_released_swipe_glides_in_the_running_game_loop()
    {
        using var ui = new MenuWidgetFixture();
        var grid = ui.Grid(Viewport, 3, 3, 160f, Vec2.Zero);
        var scroll = grid.GetComponent<HorizontalScrollView>()!;
        grid.ResetElements();
        grid.AddElement(null, "a", false, true);
        ui.Engine.RunFrame();
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);

        // Brings the total to 27 items, three full pages, so that 0.3 has the middle page at 0.5
        // as its nearest.
        for (var i = 1; i < 27; i++)
            grid.AddElement(null, "a", false, true);
        scroll.HorizontalNormalizedPosition = 0.3f;
        for (var i = 0; i < 400; i++)
            ui.Engine.RunFrame();
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 3);
    }
}
