/*
 * Opens the credits page from the menu in English and in Polish and reads the labels found below
 * it. One test checks the wording: the team, the licence word and the names of the libraries and
 * fonts. The other measures each label against its own box. The language goes in through the
 * settings when the game harness is made, so the page is built in that language from the start.
 */
using Quorvex.Engine.UI;
using Quorvex.Localization;
using Quorvex.Menu;

namespace Quorvex.Tests.Menu;

/// <summary>The credits page as a player opens it, in each language: who made the game and under which licences.</summary>
public sealed class CreditsPanelScenarioTests
{
    private const string Page = MenuScreen.Content + "CreditsPanel";

    [Theory]
    [InlineData(TranslationLanguage.En, "the Quorvex team", "licence")]
    [InlineData(TranslationLanguage.Pl, "zespół Quorvex", "licencja")]
    public void The_credits_name_the_team_the_shipped_libraries_and_their_licences(TranslationLanguage language, string team, string licenceWord)
    {
        using var menu = new MenuScreen(new Scenario.GameHarness(settings: s => s.SetInt(Translator.LanguageKey, (int)language)));
        menu.Click("CreditsButton");
        Assert.IsType<CreditsPanelController>(menu.Active);

        var labels = menu.Game.Element(Page).GetComponentsInChildren<Label>();
        Assert.NotEmpty(labels);
        // Joined into one text, so a name may stand in any label and the layout can change without
        // breaking the test.
        var all = string.Join("\n", labels.Select(l => l.PlainText));
        foreach (var label in labels)
        {
            Assert.False(string.IsNullOrWhiteSpace(label.PlainText), label.GameObject.Name + " is empty");
            // A visible "credits." would be a translation key shown in place of its text.
            Assert.DoesNotContain("credits.", label.PlainText, StringComparison.Ordinal);
        }

        Assert.Contains(team, all, StringComparison.Ordinal);
        Assert.Contains(licenceWord, all, StringComparison.Ordinal);
        // These names are the same in both languages, so one list serves both runs.
        foreach (var named in new[] { "MIT", "raylib", "Raylib-cs", "zlib", "System.Formats.Nrbf", "DejaVu", "Bitstream Vera", "LICENSE", "THIRD-PARTY-NOTICES.txt" })
            Assert.Contains(named, all, StringComparison.Ordinal);

        // A licence is named, not pasted: the font's own legal text is in its file, not on the page.
        Assert.DoesNotContain("Permission is hereby granted", all, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(TranslationLanguage.En)]
    [InlineData(TranslationLanguage.Pl)]
    public void Every_credits_line_fits_its_box(TranslationLanguage language)
    {
        using var menu = new MenuScreen(new Scenario.GameHarness(settings: s => s.SetInt(Translator.LanguageKey, (int)language)));
        menu.Click("CreditsButton");

        foreach (var label in menu.Game.Element(Page).GetComponentsInChildren<Label>())
        {
            var rect = label.GameObject.GetComponent<RectTransform>()!.Rect;
            // The height is measured at the box's own width, so text that wraps onto more lines in
            // one language counts with its full height.
            var height = label.PreferredHeight(rect.Width);
            // A label that measures as zero would pass the fit check below without proving
            // anything.
            Assert.True(height > 0, label.GameObject.Name + " measures as empty");
            Assert.True(height <= rect.Height, $"{label.GameObject.Name}: text {height:F0} high in a box {rect.Height:F0} high");
        }
    }
}
