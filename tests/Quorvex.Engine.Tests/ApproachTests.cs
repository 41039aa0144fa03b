namespace Quorvex.Engine.Tests;

public sealed class ApproachTests
{
    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f)] // up by the step
    [InlineData(1f, 0f, 0.25f, 0.75f)] // down by the step
    [InlineData(0.9f, 1f, 0.25f, 1f)] // a step past the target lands on it, so a fade ends exactly
    [InlineData(0.5f, 0.5f, 0.25f, 0.5f)] // at the target it stays
    [InlineData(0.3f, 1f, 0f, 0.3f)] // a paused frame does not move
    public void MoveTowards_steps_at_most_the_delta_and_lands_on_the_target(float current, float target, float delta, float expected) =>
        Assert.Equal(expected, Approach.MoveTowards(current, target, delta));
}
