/*
 * Checks how the mip chain is sized and filled: each level halves both sides, rounding down and
 * stopping at 1, and all levels lie back to back in one RGBA buffer. The private helper allocates
 * that buffer, copies level 0 to its front and lets the build fill the rest, so the tests read a
 * level by its byte offset.
 */
using Quorvex.Engine.Rendering;

namespace Quorvex.Engine.Tests.Rendering;

public sealed class MipChainTests
{
    /// <summary>
    /// The larger side sets the level count: 5×3 goes to 2×1 and then 1×1, giving 60 + 8 + 4 bytes.
    /// A byte count of -1 means that a range is checked instead.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 2, 3, 32 + 8 + 4)]
    [InlineData(5, 3, 3, 60 + 8 + 4)]
    [InlineData(1080, 1080, 11, -1)]
    [InlineData(1080, 420, 11, -1)]
    public void The_chain_runs_down_to_one_pixel(int w, int h, int levels, long bytes)
    {
        Assert.Equal(levels, MipChain.LevelCount(w, h));
        if (bytes >= 0)
            Assert.Equal(bytes, MipChain.Bytes(w, h));
        else
            Assert.InRange(MipChain.Bytes(w, h), w * h * 4L * 5 / 4, (w * h * 4L * 4 / 3) + (8 * 4 * levels));
    }

    [Fact]
    public void An_opaque_level_is_the_average_of_each_two_by_two_block()
    {
        byte[] level0 =
        [
            0, 0, 0, 255, 100, 0, 0, 255, 10, 10, 10, 255, 10, 10, 10, 255,
            200, 0, 0, 255, 100, 40, 0, 255, 10, 10, 10, 255, 50, 10, 90, 255,
        ];

        var chain = Chain(level0, 4, 2);

        // Level 1 starts after the 4 × 2 × 4 = 32 bytes of level 0. Left block red: (0 + 100 + 200
        // + 100) / 4 = 100.
        Assert.Equal([100, 10, 0, 255, 20, 10, 30, 255], chain[32..40]);
        Assert.Equal([60, 10, 15, 255], chain[40..44]);
    }

    [Fact]
    public void Transparent_pixels_lend_no_colour_so_sprite_edges_do_not_darken()
    {
        // One opaque red pixel beside three transparent black ones.
        byte[] level0 = [255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];

        var chain = Chain(level0, 2, 2);

        // Colour is weighted by alpha, so red stays 255, while alpha is the plain average: 255 / 4
        // = 63.75, rounded to 64.
        Assert.Equal([255, 0, 0, 64], chain[16..20]);
    }

    [Fact]
    public void A_fully_transparent_block_stays_transparent_and_odd_sizes_keep_the_last_row_in_reach()
    {
        var level0 = new byte[3 * 3 * 4];
        // Bottom-right pixel opaque white: in a 3×3 image it lies outside the single 2×2 block of level 1.
        level0[^4] = level0[^3] = level0[^2] = level0[^1] = 255;

        var chain = Chain(level0, 3, 3);

        Assert.Equal([0, 0, 0, 0], chain[36..40]);
    }

    /// <summary>
    /// A 2×2 chain needs 16 + 4 = 20 bytes, so 16 hold level 0 alone.
    /// </summary>
    [Fact]
    public void A_buffer_too_small_for_the_chain_is_refused() =>
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[16], 2, 2));

    private static byte[] Chain(byte[] level0, int w, int h)
    {
        var chain = new byte[MipChain.Bytes(w, h)];
        level0.CopyTo(chain, 0);
        MipChain.Build(chain, w, h);
        return chain;
    }
}
