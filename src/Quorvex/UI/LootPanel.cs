using System.Globalization;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.UI;

/// <summary>A fixed row of slots for the kinds of loot collected, filled from index 0 after a reset.</summary>
public sealed class LootPanel : Component
{
    public IReadOnlyList<LootPanelElement> Elements { get; private set; } = [];

    public int MaxElementsCount => Elements.Count;

    public void ResetElements()
    {
        for (var i = 0; i < Elements.Count; i++)
            Elements[i].ResetElement();
    }

    public void SetElement(int index, Sprite? sprite, int count) =>
        Elements[index].SetElement(sprite, FormatCount(count));

    public static string FormatCount(int count) => string.Format(CultureInfo.InvariantCulture, "{0}x", count);
}
