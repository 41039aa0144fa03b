/*
 * Checks how a Background scrolls its two stacked parts and how it fades from one picture to
 * another. Each test prepares a Background in a SceneryBed world and gives it a sprite. It then
 * either calls Move with a FixedStep, which needs no frame, or runs engine frames, which carry the
 * fade. Settle and Record run those frames until IsChangingSprite turns false, so a test that
 * wants a clean start settles the first picture before asking for the next.
 */
using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Scenery;

namespace Quorvex.Tests.Scenery;

public sealed class BackgroundScrollTests : IDisposable
{
    private readonly SceneryBed bed = new();
    private readonly Sprite a = SceneryBed.FakeSprite("a", 10f);
    private readonly Sprite b = SceneryBed.FakeSprite("b", 10f);
    /// <summary>
    /// Its height differs from the others so that a change to it shows in the part size: four
    /// sprites of 6 make 24, where two of 10 make 20.
    /// </summary>
    private readonly Sprite c = SceneryBed.FakeSprite("c", 6f);

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// With a part height of 20, 18 + 3 = 21 wraps to 1, 0 + 20 lands exactly on the height and
    /// wraps to 0, and 5 + 2 = 7 does not wrap.
    /// </summary>
    [Theory]
    [InlineData(18f, 3f, 1f)]
    [InlineData(0f, 20f, 0f)]
    [InlineData(5f, 2f, 7f)]
    public void The_parts_wrap_at_the_part_height_with_the_second_hanging_below_the_first(float from, float step, float expected)
    {
        var background = Background(speed: 1f);
        background.SetSprite(a, true);
        Assert.Equal(20f, background.PartSize.Y);
        // The start position is itself reached by a move; at zero this is skipped, so the step
        // under test is the first one.
        if (from > 0f)
            background.Move(new FixedStep(0f, from));

        background.Move(new FixedStep(0f, step));

        Assert.Equal(expected, background.Position, 4);
        Assert.Equal(expected, background.PartOne.Transform.Position.Y, 4);
        Assert.Equal(expected - 20f, background.PartTwo.Transform.Position.Y, 4);
    }

    [Fact]
    public void Before_the_first_move_the_second_part_already_hangs_below_the_first()
    {
        var background = Background(speed: 1f);

        background.SetSprite(a, true);

        Assert.Equal(0f, background.PartOne.Transform.Position.Y, 4);
        Assert.Equal(-20f, background.PartTwo.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_change_fades_the_old_picture_out_and_the_new_one_in_at_the_changing_speed()
    {
        var background = Background(speed: 2f);
        background.SetSprite(a, true);
        Settle(background);

        background.SetSprite(b, false);
        var frames = Record(background);

        // At speed 2 each way takes half a second; b appears only once a is fully faded.
        var half = (int)MathF.Round(0.5f / bed.FrameSeconds);
        // FindIndex gives -1 if b never shows, and the range check then fails before the index is
        // used.
        var switchFrame = frames.FindIndex(f => f.Sprite == b);
        Assert.InRange(switchFrame, half - 2, half + 2);
        Assert.Equal(0f, frames[switchFrame - 1].Alpha);
        Assert.All(frames.Take(switchFrame), f => Assert.Same(a, f.Sprite));
        Assert.InRange(frames.Count - switchFrame, half - 2, half + 2);
        Assert.Equal(1f, frames[^1].Alpha);
        Assert.All(frames, f => Assert.True(f.SameColour));
    }

    [Fact]
    public void A_change_during_a_fade_goes_on_from_the_alpha_reached_and_the_first_new_picture_is_never_shown()
    {
        var background = Background(speed: 2f);
        background.SetSprite(a, true);
        Settle(background);
        background.SetSprite(b, false);
        // Stops in the middle of the fade-out, while a is still the picture shown and b is
        // waiting.
        while (background.PartOne.Color.A > 0.5f)
            bed.Engine.RunFrame();
        var reached = background.PartOne.Color.A;

        background.SetSprite(c, false);
        var frames = Record(background);

        Assert.DoesNotContain(frames, f => f.Sprite == b);
        var switchFrame = frames.FindIndex(f => f.Sprite == c);
        // The rest of the fade-out takes reached / (2 * frame time) frames. From 0.5 at 1/60 s
        // that is 15, plus one to spare; starting again from full alpha would take about 30 and
        // fail.
        Assert.InRange(switchFrame, 1, (int)MathF.Ceiling(reached / (2f * bed.FrameSeconds)) + 1);
        Assert.Equal(24f, background.PartSize.Y, 4);
        Assert.Equal(1f, frames[^1].Alpha);
    }

    [Fact]
    public void The_first_picture_set_at_once_shows_on_both_parts_without_a_fade()
    {
        var background = Background(speed: 2f);

        background.SetSprite(a, true);

        Assert.Same(a, background.PartOne.Sprite);
        Assert.Same(a, background.PartTwo.Sprite);
        Assert.Equal(new Vec2(5f, 20f), background.PartOne.Size);
        Assert.Equal(1f, background.PartOne.Color.A);
        bed.Engine.RunFrame();
        Assert.False(background.IsChangingSprite);
        Assert.Equal(1f, background.PartOne.Color.A);
    }

    /// <summary>
    /// The speed and the view size are set before any sprite is given. The view of 19.5 is just
    /// under two sprites of 10, which makes the part height 20.
    /// </summary>
    private Background Background(float speed)
    {
        var go = bed.Engine.World.Create("Background");
        var background = go.AddComponent<Background>();
        background.SpriteChangingSpeed = speed;
        background.Prepare(new Vec2(5f, 19.5f));
        return background;
    }

    private void Settle(Background background)
    {
        // The frame limit makes a fade that never ends fail at the assertion instead of hanging
        // the test.
        for (var i = 0; i < 200 && background.IsChangingSprite; i++)
            bed.Engine.RunFrame();
        Assert.False(background.IsChangingSprite);
    }

    /// <summary>What the player sees each frame until the change is over.</summary>
    private List<(Sprite? Sprite, float Alpha, bool SameColour)> Record(Background background)
    {
        var frames = new List<(Sprite?, float, bool)>();
        for (var i = 0; i < 300 && background.IsChangingSprite; i++)
        {
            bed.Engine.RunFrame();
            // Read after the frame has run, so the last entry is the frame that finished the
            // change. SameColour also requires both parts to show the same sprite.
            frames.Add((background.PartOne.Sprite, background.PartOne.Color.A, background.PartOne.Color == background.PartTwo.Color && background.PartOne.Sprite == background.PartTwo.Sprite));
        }

        Assert.False(background.IsChangingSprite);
        return frames;
    }
}
