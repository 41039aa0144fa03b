using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>The daily dig: the best depth of each of the last seven days and the button that starts today's.</summary>
public sealed class DailyPanel : View
{
    public TextLineScrollView Days { get; private set; } = null!;
    public Button? DigButton { get; private set; }
}
