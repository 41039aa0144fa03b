/*
 * Checks the pure calculations and text formatting behind the mini-games, with no game or run
 * started. Each test passes plain numbers to a static method and compares the result, with rows
 * chosen where rounding, truncation or clamping changes the answer.
 */
using Quorvex.Game.MiniGames;

namespace Quorvex.Tests.Game.MiniGames;

public sealed class MiniGameTextsTests
{
    /// <summary>
    /// Dust times count over unit is rounded before the multipliers apply: 10 × 15 / 100 = 1.5
    /// becomes 2, then 2 × 1.2 = 2.4 is cut to 2 and 2 × 2.5 gives 5. Multiplying first would give
    /// 1.8 and 3.75, so 1 and 3.
    /// </summary>
    [Theory]
    [InlineData(10, 15, 100, 1f, 1f, 2)] // 1.5 units round to 2
    [InlineData(5, 10, 100, 1f, 1f, 1)] // 0.5 units round to 0, and a quest pays at least 1
    [InlineData(25, 10, 100, 1f, 1f, 2)] // 2.5 units round to the even 2
    [InlineData(35, 10, 100, 1f, 1f, 4)] // 3.5 units round to the even 4
    [InlineData(10, 15, 100, 1.2f, 1f, 2)] // 2.4 truncated
    [InlineData(10, 15, 100, 1f, 2.5f, 5)]
    public void Collect_quest_reward(int dust, int required, int unit, float multiplier, float questReward, int expected) =>
        Assert.Equal(expected, CollectQuestMiniGame.CalculateReward(dust, required, unit, multiplier, questReward));

    [Fact]
    public void Two_further_collect_starters_show_the_multiplier_as_one_point_two()
    {
        var m = 1f + CollectQuestMiniGame.RewardGain + CollectQuestMiniGame.RewardGain;
        Assert.Equal("Reward x1.2", CollectQuestMiniGame.FormatReward("Reward", m));
        Assert.Equal("Reward x1.0", CollectQuestMiniGame.FormatReward("Reward", 1f));
    }

    /// <summary>
    /// Seconds are cut, not rounded, a negative time shows as zero, and minutes may grow past two
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(15f, "00:15")]
    [InlineData(14.99f, "00:14")]
    [InlineData(0.9f, "00:00")]
    [InlineData(-0.2f, "00:00")]
    [InlineData(75.9f, "01:15")]
    [InlineData(6000f, "100:00")]
    public void Avoid_quest_timer(float seconds, string expected)
    {
        Span<char> text = stackalloc char[24];
        // FormatTimer writes into the caller's buffer and returns the length used, so only that
        // part is compared.
        Assert.Equal(expected, new string(text[..AvoidQuestMiniGame.FormatTimer(seconds, text)]));
    }

    /// <summary>
    /// Seconds round half to even, so 2.5 gives 2 and 3.5 gives 4. A multiplier of 1 adds no
    /// suffix, and without the duration the multiplier is dropped too.
    /// </summary>
    [Theory]
    [InlineData(true, 90f, 9f, "Vein!\n90 s (x9.0)")]
    [InlineData(true, 12f, 1f, "Vein!\n12 s")]
    [InlineData(true, 2.5f, 1f, "Vein!\n2 s")]
    [InlineData(true, 3.5f, 1.5f, "Vein!\n4 s (x1.5)")]
    [InlineData(false, 90f, 9f, "Vein!")]
    public void Temporary_game_mode_begin_prompt(bool showDuration, float duration, float multiplier, string expected) =>
        Assert.Equal(expected, TemporaryGameModeMiniGame.FormatBeginPrompt("Vein!", showDuration, duration, multiplier, "s"));

    [Fact]
    public void Two_and_a_half_ticks_run_at_full_three_fifths_and_one_fifth_strength()
    {
        // Each tick gets the ticks still left over the total: 2.5 / 2.5, then 1.5 / 2.5 = 0.6 and
        // 0.5 / 2.5 = 0.2, each times -0.5.
        Assert.Equal(-0.5f, ProgressionMiniGame.TickFraction(-0.5f, 0, 2.5f), 5);
        Assert.Equal(-0.3f, ProgressionMiniGame.TickFraction(-0.5f, 1, 2.5f), 5);
        Assert.Equal(-0.1f, ProgressionMiniGame.TickFraction(-0.5f, 2, 2.5f), 5);
    }
}
