using Quorvex.Engine.Input;

namespace Quorvex.Engine.Tests.Input;

public sealed class CanvasMappingTests
{
    [Theory]
    // window w, h, touch x, y → canvas x, y
    [InlineData(540, 960, 270, 480, 540, 960)]   // same aspect, half size
    [InlineData(540, 960, 0, 0, 0, 0)]
    [InlineData(1920, 1080, 960, 540, 540, 960)] // landscape: bars left and right
    [InlineData(1920, 1080, 656.25f, 0, 0, 0)]   // the canvas's left edge
    [InlineData(1080, 3840, 540, 960, 540, 0)]   // tall: bars above and below
    public void Touch_maps_to_canvas_pixels_through_the_letterbox(float ww, float wh, float tx, float ty, float cx, float cy)
    {
        var map = CanvasMapping.For(ww, wh, 1080, 1920);

        var canvas = map.WindowToCanvas(new Vec2(tx, ty));

        Assert.Equal(cx, canvas.X, 3);
        Assert.Equal(cy, canvas.Y, 3);
        Assert.Equal(tx, map.CanvasToWindow(canvas).X, 3);
    }

    [Fact]
    public void A_touch_on_the_bars_is_outside_the_canvas()
    {
        var map = CanvasMapping.For(1920, 1080, 1080, 1920);

        Assert.False(map.ContainsWindowPoint(new Vec2(100, 540)));
        Assert.True(map.ContainsWindowPoint(new Vec2(960, 540)));
    }

    [Fact]
    public void The_engine_reads_the_pointer_in_canvas_pixels()
    {
        using var rig = new Tests.UI.UiRig();
        rig.Down(300, 1500);

        Assert.Equal(new Vec2(300, 1500), rig.Engine.Input.PointerCanvasPosition);
    }
}
