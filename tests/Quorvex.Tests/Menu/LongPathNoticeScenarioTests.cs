using Quorvex.Items;
using Quorvex.Persistent;

namespace Quorvex.Tests.Menu;

/// <summary>A save notice for a data folder thousands of characters deep comes at once and still fits.</summary>
public sealed class LongPathNoticeScenarioTests
{
    [Theory]
    [InlineData(300)]
    [InlineData(1200)]
    [InlineData(4000)]
    public void A_very_long_folder_is_shortened_in_its_middle_with_a_few_measures_per_character(int length)
    {
        using var menu = new MenuScreen();
        var folder = "/tmp/" + string.Join('/', Enumerable.Repeat(new string('d', 99), length / 100));
        var renderer = menu.Game.Platform.HeadlessRenderer;
        var before = renderer.TextMeasures;

        var text = menu.State.SaveNoticeText(new SaveNotice(folder + "/" + Player.LocalFilePath, null, "damaged", DateTime.UtcNow));

        // Each candidate was shortened in full before: about 1400 measures a character at 1200, minutes at 4000.
        var measures = renderer.TextMeasures - before;
        Assert.True(measures < 5 * length, $"{measures} measures for a folder of {folder.Length} characters");
        var lines = text.Split('\n');
        Assert.StartsWith("/tmp/ddd", lines[1], StringComparison.Ordinal);
        Assert.StartsWith("…", lines[2], StringComparison.Ordinal);
        Assert.EndsWith("ddd/", lines[2], StringComparison.Ordinal);
        Assert.Equal(Player.LocalFilePath, lines[3]);
        Assert.Equal(" and will be replaced by the next save.", lines[4]);
    }
}
