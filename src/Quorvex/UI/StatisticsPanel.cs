namespace Quorvex.UI;

/// <summary>The player's numbers, one line each.</summary>
public sealed class StatisticsPanel : View
{
    public TextLineScrollView Lines { get; private set; } = null!;
}
