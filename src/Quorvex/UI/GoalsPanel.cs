using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>The goals as a paged grid of tiles (art, progress, a medal on the earned ones) and a way to the statistics.</summary>
public sealed class GoalsPanel : View
{
    /// <summary>The child of a tile that marks an earned goal with a shape, not only a colour.</summary>
    public const string EarnedMarkName = "Earned";

    public IGoalsPanelListener? listener;

    public AutoScrollView Grid { get; private set; } = null!;
    public Button? StatisticsButton { get; private set; }

    protected override void Awake()
    {
        Grid.OnElementClick.AddListener(OnGoalClick);
        StatisticsButton?.AddListener(OnStatisticsClick);
    }

    public void OnGoalClick(int index) => listener?.OnItemClick(index);

    public void OnStatisticsClick() => listener?.OnStatisticsClick();

    /// <summary>Shows or hides the earned mark of the tile at this position.</summary>
    public void SetEarned(int index, bool earned)
    {
        if (index < 0 || index >= Grid.Elements.Count)
            return;
        Mark(Grid.Elements[index].GameObject)?.SetActive(earned);
    }

    public bool IsMarkedEarned(int index) =>
        index >= 0 && index < Grid.Elements.Count && Mark(Grid.Elements[index].GameObject) is { ActiveSelf: true };

    private static GameObject? Mark(GameObject tile)
    {
        foreach (var child in tile.Children)
        {
            if (child.Name == EarnedMarkName)
                return child;
        }

        return null;
    }
}
