/*
 * Builds the list of daily results afresh from the progress store each time the panel is shown,
 * through Lines, and hooks the dig button; OnHide unhooks it and empties the list, so the two must
 * stay paired. A press is handed to the menu state, which starts a run for the controller's
 * DailyDate, the same date the list counts back from.
 */
using System.Globalization;
using Quorvex.Localization;
using Quorvex.Persistent;
using Quorvex.UI;

namespace Quorvex.Menu;

/// <summary>The daily dig's page: the last seven days' bests, today's first, and the way into today's dig.</summary>
public sealed class DailyPanelController : UtilityPanelController
{
    public const int DaysShown = 7;

    private readonly DailyPanel panel;
    /// <summary>
    /// Held as one delegate so that OnHide removes the very object OnShow added.
    /// </summary>
    private readonly Action dig;

    public DailyPanelController(MenuState menuState)
        : base(menuState)
    {
        panel = utilityPanel.DailyPanel;
        dig = OnDigClick;
    }

    /// <summary>One line a day, today first: the date and its best depth, or that it was not dug.</summary>
    public static List<string> Lines(ProgressStore store, DateOnly today)
    {
        var lines = new List<string>(DaysShown);
        var unit = " " + Translator.Translate(DistanceIndicator.UnitKey);
        var kUnit = " " + Translator.Translate(DistanceIndicator.KUnitKey);
        for (var i = 0; i < DaysShown; i++)
        {
            // Calendar arithmetic crosses month ends: on the 2nd, i = 2 gives the last day of the
            // month before.
            var day = today.AddDays(-i);
            var key = ProgressStore.DailyKey(day);
            // Has is asked first, so a day with no stored entry shows the sui.DailyNone text
            // instead of a distance.
            var best = store.Has(key) ? DistanceIndicator.FormatDistance(store.Get(key), "", unit, kUnit) : Translator.Translate("sui.DailyNone");
            lines.Add(Translator.Translate("sui.DailyLine", day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), best));
        }

        return lines;
    }

    protected override void OnShow()
    {
        utilityPanel.Title = Translator.Translate("sui.DailyDig");
        panel.SetVisible(true);
        var days = panel.Days;
        days.ResetElements();
        foreach (var line in Lines(mainController.DataManager.Progress, mainController.DailyDate))
        {
            days.StartCreatingLine();
            days.AppendLine(line);
            days.FinishCreatingLine();
        }

        panel.DigButton?.AddListener(dig);
    }

    protected override void OnHide()
    {
        panel.DigButton?.RemoveListener(dig);
        panel.Days.ResetElements();
        panel.SetVisible(false);
    }

    private void OnDigClick() => menuState.StartDaily();
}
