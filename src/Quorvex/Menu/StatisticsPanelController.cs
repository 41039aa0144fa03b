/*
 * Fills the statistics page of the shared utility panel with text rows built from the progress
 * store and the crystal catalogue. The base class's Show calls OnShow, which takes the finished
 * strings from the static Lines method and appends them to the panel one by one; Hide calls OnHide
 * to empty it again. Numbers are read once per showing, so later changes appear only when the page
 * is shown again.
 */
using System.Globalization;
using Quorvex.Audio;
using Quorvex.Game.Goals;
using Quorvex.Localization;
using Quorvex.Persistent;
using Quorvex.UI;

namespace Quorvex.Menu;

/// <summary>The player's numbers from the progress file; closing it goes back to the goals.</summary>
public sealed class StatisticsPanelController : UtilityPanelController
{
    private readonly StatisticsPanel panel;

    public StatisticsPanelController(MenuState menuState)
        : base(menuState)
    {
        panel = utilityPanel.StatisticsPanel;
    }

    public override void OnCloseClick()
    {
        // The base version passes null here, which would leave no successor panel; this one hands
        // over to a new goals controller, since a controller serves one showing.
        menuState.ChangeUtilityPanel(new GoalsPanelController(menuState));
        PlaySound(AudioClipName.Button);
    }

    /// <summary>The page's lines, in the order shown.</summary>
    public static List<string> Lines(GoalBook book, Items.CrystalProvider crystals)
    {
        // Get prefers staged values over the file's, so progress not yet saved is counted too.
        var s = book.Store;
        // Without a best depth above 0, the fourth entry says so and the fifth is an empty string,
        // so eleven entries precede the crystals either way.
        var lines = new List<string>
        {
            Translator.Translate("sts.Runs", Count(s.Get(GoalBook.Runs))),
            Translator.Translate("sts.PlayTime", Duration(s.Get(GoalBook.PlaySeconds))),
            Translator.Translate("sts.TotalDepth", Depth(s.Get(GoalBook.TotalDepth))),
            s.Get(GoalBook.BestDepth) > 0
                ? Translator.Translate("sts.BestRun", Depth(s.Get(GoalBook.BestDepth)))
                : Translator.Translate("sts.NoBestRun"),
            s.Get(GoalBook.BestDepth) > 0 ? Translator.Translate("sts.BestRunLoot", Duration(s.Get(GoalBook.BestDepthSeconds)), Count(s.Get(GoalBook.BestDepthLoot))) : "",
            Translator.Translate("sts.QuestsWon", Count(QuestCount(s, GoalBook.WonPrefix))),
            Translator.Translate("sts.QuestsLost", Count(QuestCount(s, GoalBook.LostPrefix))),
            Translator.Translate("sts.Revives", Count(s.Get(GoalBook.Revives))),
            Translator.Translate("sts.Produced", Count(s.Get(GoalBook.Produced))),
            Translator.Translate("sts.Goals", Count(book.EarnedCount()), Count(book.Goals.Count)),
            Translator.Translate("sts.Crystals"),
        };
        for (var i = 0; i < crystals.AssetsCount; i++)
        {
            var crystal = crystals[i];
            // The key uses the asset's Name and only the label is translated, so counts don't
            // depend on the language.
            lines.Add("  " + crystal.TranslatedName + ": " + Count(s.Get(GoalBook.CrystalPrefix + crystal.Name)));
        }

        return lines;
    }

    protected override void OnShow()
    {
        utilityPanel.Title = Translator.Translate("sui.Statistics");
        panel.SetVisible(true);
        var lines = panel.Lines;
        lines.ResetElements();
        foreach (var line in Lines(mainController.DataManager.Goals, mainController.DataManager.CrystalProvider))
        {
            // Drops the empty loot entry that Lines leaves when there is no best run.
            if (line.Length == 0)
                continue;
            lines.StartCreatingLine();
            lines.AppendLine(line);
            lines.FinishCreatingLine();
        }
    }

    protected override void OnHide()
    {
        panel.Lines.ResetElements();
        panel.SetVisible(false);
    }

    // Quests are the mini-games on the top or bottom panel: collect and avoid.
    private static int QuestCount(ProgressStore s, string prefix) =>
        s.Get(prefix + nameof(Game.MiniGames.CollectQuestMiniGame)) + s.Get(prefix + nameof(Game.MiniGames.AvoidQuestMiniGame));

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Depth(int metres) =>
        DistanceIndicator.FormatDistance(metres, "", " " + Translator.Translate(DistanceIndicator.UnitKey), " " + Translator.Translate(DistanceIndicator.KUnitKey));

    /// <summary>
    /// Negative seconds count as 0. Hours come from TotalHours, so they run past a day: 59 gives
    /// 0:59, 3600 gives 1:00:00 and 90061 gives 25:01:01.
    /// </summary>
    private static string Duration(int seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(seconds, 0));
        return t.TotalHours >= 1
            ? ((int)t.TotalHours).ToString(CultureInfo.InvariantCulture) + ":" + t.ToString("mm\\:ss", CultureInfo.InvariantCulture)
            : t.ToString("m\\:ss", CultureInfo.InvariantCulture);
    }
}
