/*
 * Checks the rect that a RectTransform works out from its anchors, pivot, position and size.
 * Anchors and positions count y upwards, but the resulting UiRect is measured from the top left
 * with y downwards, so signs turn between input and expected value. The tests set values and read
 * Rect straight after, with no frame run in between.
 */
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Tests.UI;

public sealed class RectLayoutTests
{
    /// <summary>
    /// In the second row the anchor and pivot are the top left corner, so position (20, -30) gives
    /// x 20, y 30. In the fourth the anchors span the parent and size is added to that span: 1000 -
    /// 40 = 960 wide and 2000 - 60 = 1940 high, centred. In the fifth the bottom edge is 100 up, at
    /// 1900, so a height of 200 starts at 1700.
    /// </summary>
    public static TheoryData<float[], float[]> Cases => new()
    {
        // anchorMin xy, anchorMax xy, pivot xy, position xy, size xy → rect x, y, w, h (parent 0,0,1000,2000)
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50], [450, 975, 100, 50] },
        { [0, 1, 0, 1, 0, 1, 20, -30, 100, 50], [20, 30, 100, 50] },
        { [1, 0, 1, 0, 1, 0, -10, 10, 100, 50], [890, 1940, 100, 50] },
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -60], [20, 30, 960, 1940] },
        { [0, 0, 1, 0, 0.5f, 0, 0, 100, 0, 200], [0, 1700, 1000, 200] },
        { [0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 0, 0, 100, 50], [500, 950, 100, 50] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_size_place_the_rect_in_the_parent(float[] layout, float[] expected)
    {
        using var rig = new UiRig();
        // At the origin, so the child's rect has the same numbers on the screen as in its parent.
        var parent = rig.Element("Parent", 0, 0, 1000, 2000);
        var rt = rig.Element("Child", 0, 0, 0, 0, parent).GetComponent<RectTransform>()!;
        rt.Set(new Vec2(layout[0], layout[1]), new Vec2(layout[2], layout[3]), new Vec2(layout[4], layout[5]),
            new Vec2(layout[6], layout[7]), new Vec2(layout[8], layout[9]));

        Assert.Equal(new UiRect(expected[0], expected[1], expected[2], expected[3]), rt.Rect);
    }

    [Fact]
    public void Nested_rects_follow_their_parents_and_the_canvas_covers_the_screen()
    {
        using var rig = new UiRig();
        var canvasRect = rig.Canvas.GetComponent<RectTransform>()!;
        canvasRect.SizeDelta = new Vec2(10, 10); // a canvas ignores its own layout
        var panel = rig.Element("Panel", 100, 200, 400, 400);
        var inner = rig.Element("Inner", 10, 20, 50, 60, panel);
        var stretched = rig.Engine.World.Create("Fill", inner).AddComponent<RectTransform>();
        stretched.Fill();

        Assert.Equal(new UiRect(0, 0, 1080, 1920), canvasRect.Rect);
        Assert.Equal(new UiRect(110, 220, 50, 60), inner.GetComponent<RectTransform>()!.Rect);
        Assert.Equal(new UiRect(110, 220, 50, 60), stretched.Rect);

        // Moves only the panel. Inner keeps its offset of (10, 20), so it follows to 300 + 10 =
        // 310 and 200 + 20 = 220.
        panel.GetComponent<RectTransform>()!.AnchoredPosition = new Vec2(300, -200);
        Assert.Equal(new UiRect(310, 220, 50, 60), inner.GetComponent<RectTransform>()!.Rect);
    }

    [Fact]
    public void Scale_grows_the_rect_about_its_pivot()
    {
        using var rig = new UiRig();
        var centred = rig.Element("Pulse", 100, 100, 200, 100);
        var rt = centred.GetComponent<RectTransform>()!;
        rt.Pivot = new Vec2(0.5f, 0.5f);
        // The position places the pivot, so it is set again once the pivot has moved from the
        // corner to the centre.
        rt.AnchoredPosition = new Vec2(200, -150); // centre at (200, 150)
        centred.Transform.LocalScale = new Vec2(2f, 0.5f);

        // Width 200 * 2 = 400 from x 200 - 200 = 0, and height 100 * 0.5 = 50 from y 150 - 25 =
        // 125.
        Assert.Equal(new UiRect(0, 125, 400, 50), rt.Rect);
    }
}
