/*
 * Checks the part height at its edges: a view of exactly two sprites gets three, and a sprite
 * already taller than the view is still doubled, 10.8 to 21.6.
 */
using Quorvex.Scenery;

namespace Quorvex.Tests.Scenery;

public sealed class BackgroundTests
{
    [Theory]
    [InlineData(10f, 19.5f, 20f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(10.8f, 10f, 21.6f)]
    public void A_part_is_a_whole_number_of_sprites_taller_than_the_view(float sprite, float view, float part) =>
        Assert.Equal(part, Background.PartHeight(sprite, view), 4);
}
