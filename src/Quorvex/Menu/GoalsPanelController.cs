/*
 * Fills a grid with one tile per goal of the goal book and answers clicks on it. A tile's position
 * is its goal's index in book.Goals, and OnItemClick relies on that to find the goal to describe.
 * Texts come from the static methods, which read the book's current progress and targets. The grid
 * is filled only in OnShow, so progress made later appears at the next showing.
 */
using System.Globalization;
using Quorvex.Audio;
using Quorvex.Engine.Rendering;
using Quorvex.Game.Goals;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Menu;

/// <summary>The goals in the designer's order: each tile its art and progress, a medal on the earned; a touch tells its name and condition.</summary>
public sealed class GoalsPanelController : UtilityPanelController, IGoalsPanelListener
{
    private readonly GoalsPanel panel;

    public GoalsPanelController(MenuState menuState)
        : base(menuState)
    {
        panel = utilityPanel.GoalsPanel;
    }

    /// <summary>A goal's name, its condition and its progress, as the help box shows them.</summary>
    public static string Describe(GoalBook book, GoalDefinition goal) =>
        Translator.Translate(goal.NameKey) + "\n" + Condition(book, goal) + "\n" + ProgressText(book, goal);

    /// <summary>
    /// The sentence is chosen by kind: mini-game wins take their key from the goal's Subject, a
    /// component tier names the translated tier and leaves the target number out, and other kinds
    /// use the kind's own name as key, so renaming an enum member needs a matching translation key.
    /// </summary>
    public static string Condition(GoalBook book, GoalDefinition goal)
    {
        var target = book.TargetOf(goal).ToString(CultureInfo.InvariantCulture);
        return goal.Kind switch
        {
            GoalKind.MiniGameWins => Translator.Translate("gcd." + goal.Subject, target),
            GoalKind.ComponentTier => Translator.Translate("gcd.ComponentTier", Translator.Translate("tier." + goal.Subject)),
            _ => Translator.Translate("gcd." + goal.Kind.ToString(), target),
        };
    }

    public static string ProgressText(GoalBook book, GoalDefinition goal) =>
        book.Progress(goal, null).ToString(CultureInfo.InvariantCulture) + " / " + book.TargetOf(goal).ToString(CultureInfo.InvariantCulture);

    public void OnItemClick(int index)
    {
        var book = mainController.DataManager.Goals;
        // An index outside the list shows no help, but the click still sounds.
        if (index >= 0 && index < book.Goals.Count)
            ShowHelpPanel(Describe(book, book.Goals[index]));
        PlaySound(AudioClipName.Button);
    }

    public void OnStatisticsClick()
    {
        menuState.ChangeUtilityPanel(new StatisticsPanelController(menuState));
        PlaySound(AudioClipName.Panel);
    }

    protected override void OnShow()
    {
        var book = mainController.DataManager.Goals;
        utilityPanel.Title = Translator.Translate("sui.Goals") + "  " + book.EarnedCount().ToString(CultureInfo.InvariantCulture) + "/" + book.Goals.Count.ToString(CultureInfo.InvariantCulture);
        panel.SetVisible(true);
        LoadContent(book);
        // Attached after the tiles are built, and detached first in OnHide, so clicks reach this
        // controller only while the grid is filled.
        panel.listener = this;
    }

    protected override void OnHide()
    {
        panel.listener = null;
        panel.Grid.ResetElements();
        panel.SetVisible(false);
    }

    private void LoadContent(GoalBook book)
    {
        var grid = panel.Grid;
        grid.ResetElements();
        var sprites = mainController.Engine.Resources;
        for (var i = 0; i < book.Goals.Count; i++)
        {
            var goal = book.Goals[i];
            var earned = book.Store.IsEarned(goal.Id);
            var progress = book.Progress(goal, null).ToString(CultureInfo.InvariantCulture) + "/" + book.TargetOf(goal).ToString(CultureInfo.InvariantCulture);
            // A goal without a sprite name still gets a tile, with no picture; skipping it would
            // shift later tiles away from their goals.
            grid.AddElement(goal.Sprite.Length == 0 ? null : sprites.Sprite(goal.Sprite), progress, earned, true);
            panel.SetEarned(i, earned);
        }
    }
}
