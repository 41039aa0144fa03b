using Quorvex.Engine.Raylib;
using Quorvex.Engine.Rendering;

namespace Quorvex.Tests.Rendering;

/// <summary>The window renderer's pure decisions, which need no window.</summary>
public sealed class WindowRendererTests
{
    [Theory]
    [InlineData(540f, 960f, 100f, 100f, 0f, false)] // in the middle
    [InlineData(-101f, 960f, 100f, 100f, 0f, true)] // wholly left of the canvas
    [InlineData(-40f, 960f, 100f, 100f, 0f, false)] // a tenth in on the left
    [InlineData(1200f, 960f, 100f, 100f, 0f, true)] // right
    [InlineData(540f, -200f, 100f, 100f, 0f, true)] // above
    [InlineData(540f, 2100f, 100f, 100f, 0f, true)] // below
    [InlineData(1130f, 960f, 100f, 100f, 45f, false)] // its turned corner can reach in
    [InlineData(1151f, 960f, 100f, 100f, 45f, true)] // not even turned
    public void A_quad_is_skipped_only_when_it_cannot_touch_the_canvas(float x, float y, float w, float h, float rotation, bool off)
    {
        var c = new DrawCommand { Kind = DrawKind.Texture, X = x, Y = y, W = w, H = h, OriginX = w / 2f, OriginY = h / 2f, Rotation = rotation };

        Assert.Equal(off, RaylibRenderer.IsOffCanvas(in c, 1080f, 1920f));
    }

    [Fact]
    public void A_quad_hanging_from_a_far_origin_is_kept_while_it_reaches_the_canvas()
    {
        // A tall background part whose origin lies above the canvas but whose body covers it.
        var c = new DrawCommand { Kind = DrawKind.Texture, X = 540f, Y = -300f, W = 1080f, H = 2160f, OriginX = 540f, OriginY = 0f };

        Assert.False(RaylibRenderer.IsOffCanvas(in c, 1080f, 1920f));
    }

    [Theory]
    [InlineData("/game/assets/sprites/backgrounds/DeepRock.png", "backgrounds")]
    [InlineData("/game/assets/sprites/ui/Logo.png", "ui")]
    [InlineData("C:\\game\\assets\\sprites\\effects\\Fog.png", "effects")]
    [InlineData("/game/assets/sprites/Loose.png", "other")]
    [InlineData("/elsewhere/picture.png", "other")]
    public void Texture_memory_is_counted_by_the_image_folder_under_sprites(string path, string kind) =>
        Assert.Equal(kind, RaylibRenderer.KindOf(path));
}
