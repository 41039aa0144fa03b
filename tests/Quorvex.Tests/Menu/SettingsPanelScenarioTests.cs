/*
 * Checks that the settings panel's rows change what is shown, what is stored and what later
 * screens use. For languages, the texts of a game started in the target language serve as the
 * expected result, so no list of translations is kept here; VisibleTexts gathers them by scene
 * path. For the switches, a second KeyValueStore is opened on the game's file, so the values
 * compared come from disk and not from the running game's memory. The tests click through
 * MenuScreen, and a panel must be closed before another menu button is used.
 */
using System.Text.Json;
using Quorvex.Core;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Storage;
using Quorvex.Engine.UI;
using Quorvex.Game;
using Quorvex.Localization;
using Quorvex.Menu;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Menu;

public sealed class SettingsPanelScenarioTests
{
    /// <summary>
    /// Scene path in front of each row's name: Rows + "MusicButton" is the music row inside the
    /// open settings panel.
    /// </summary>
    private const string Rows = MenuScreen.Content + "SettingsPanel/";

    /// <summary>
    /// Sets the language through the settings callback, so the game starts in it and does not
    /// switch later.
    /// </summary>
    private static MenuScreen Boot(TranslationLanguage language) =>
        new(new GameHarness(settings: s => s.SetInt(Translator.LanguageKey, (int)language)));

    /// <summary>Every label the player can see, by scene path.</summary>
    private static SortedDictionary<string, string> VisibleTexts(GameHarness game)
    {
        // Keyed by path, so two games can be compared label by label. Labels that share a path
        // would overwrite each other, leaving the last one found.
        var texts = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var root in game.Engine.World.Roots)
        {
            foreach (var label in root.GetComponentsInChildren<Label>())
            {
                // Hidden and empty labels are left out, so a text that is wrong but not on screen
                // goes unnoticed here.
                if (UiSystem.IsVisible(label.GameObject) && label.Text.Length > 0)
                    texts[label.GameObject.Path] = label.Text;
            }
        }

        return texts;
    }

    /// <summary>
    /// Starts a game of its own and disposes it on return. The result holds plain strings, so it
    /// outlives that game.
    /// </summary>
    private static SortedDictionary<string, string> SettingsOpenedIn(TranslationLanguage language)
    {
        using var menu = Boot(language);
        menu.Click("SettingsButton");
        Assert.IsType<SettingsPanelController>(menu.Active);
        return VisibleTexts(menu.Game);
    }

    [Theory]
    [InlineData(TranslationLanguage.En, TranslationLanguage.Pl)]
    [InlineData(TranslationLanguage.Pl, TranslationLanguage.En)]
    public void Switching_the_language_shows_every_visible_label_as_a_game_started_in_it_would(TranslationLanguage from, TranslationLanguage to)
    {
        // One reference comes from a game started in the target language and one from a game
        // started in the old one. The second is needed to show that the texts really differ;
        // otherwise a switch that did nothing could pass.
        var expected = SettingsOpenedIn(to);
        var before = SettingsOpenedIn(from);

        using var menu = Boot(from);
        menu.Click("SettingsButton");
        menu.Click(Rows + "LanguageButton");
        var after = VisibleTexts(menu.Game);

        Assert.Equal(expected, after);
        Assert.NotEqual(before, after);
        Assert.Equal((int)to, menu.Game.Engine.Settings.GetInt(Translator.LanguageKey, -1));
        Assert.True(menu.Game.Problems.Count == 0, string.Join("\n", menu.Game.Problems));

        // A panel opened afterwards speaks the new language too.
        menu.Click(MenuScreen.Frame + "CloseButton");
        menu.Click("CreditsButton");
        Assert.Equal(to == TranslationLanguage.Pl ? "Twórcy" : "Credits", menu.Panel.Title);
    }

    /// <summary>The texts of the utility panel opened by a menu button, closed again afterwards.</summary>
    private static SortedDictionary<string, string> PanelTexts(MenuScreen menu, string button)
    {
        menu.Click(button);
        var texts = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, text) in VisibleTexts(menu.Game))
        {
            // Keeps just the labels under the utility panel, since the menu behind it also has
            // visible texts that do not belong to the page.
            if (path.StartsWith("Canvas/MenuView/UtilityPanel/", StringComparison.Ordinal))
                texts[path] = text;
        }

        menu.Click(MenuScreen.Frame + "CloseButton");
        return texts;
    }

    [Fact]
    public void A_language_switched_after_a_run_reaches_the_pages_and_the_depth_already_shown_in_the_old_one()
    {
        string[] pages = ["ProductionButton", "CreditsButton"];
        Dictionary<string, SortedDictionary<string, string>> polish;
        // The Polish texts are collected first, from a game that never showed English, and that
        // game is disposed before the English one starts.
        using (var pl = new MenuScreen(new GameHarness(settings: s => s.SetInt(Translator.LanguageKey, (int)TranslationLanguage.Pl))))
            polish = pages.ToDictionary(p => p, p => PanelTexts(pl, p));

        // A run and both pages seen in English, so their texts are made and then hidden.
        using var menu = new MenuScreen(Quorvex.Tests.Game.PauseRun.NewGame());
        var game = menu.Game;
        var run = Quorvex.Tests.Game.PauseRun.Start(game);
        game.Step(5);
        Assert.Equal("Depth", run.view.InfoPanel.DistanceIndicator.Caption!.PlainText);
        game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
        game.ClickButton(game.Controller.UIManager.GameView.PausePanel.MenuButton);
        game.WaitForState<MenuState>();
        foreach (var page in pages)
            Assert.NotEqual(polish[page], PanelTexts(menu, page));

        menu.Click("SettingsButton");
        menu.Click(Rows + "LanguageButton");
        menu.Click(MenuScreen.Frame + "CloseButton");

        foreach (var page in pages)
            Assert.Equal(polish[page], PanelTexts(menu, page));
        // The second run takes place in the same game, whose depth caption was already made in
        // English. A new game would not show whether an existing caption is translated again.
        run = Quorvex.Tests.Game.PauseRun.Start(game);
        game.Step(5);
        Assert.Equal("Głębokość", run.view.InfoPanel.DistanceIndicator.Caption!.PlainText);
    }

    /// <summary>
    /// Music, sounds and tips start switched on, so their first press stores 0 and the second 1.
    /// Full screen and reduced motion start off, so they go 1 and then 0.
    /// </summary>
    [Theory]
    [InlineData("MusicButton", "QX_PlayMusicKey", "Music: off", "Music: on", 0, 1)]
    [InlineData("SoundButton", "QX_PlaySoundsKey", "Sounds: off", "Sounds: on", 0, 1)]
    [InlineData("TipsButton", TipsController.ShowTipsKey, "Tips: off", "Tips: on", 0, 1)]
    [InlineData("FullscreenButton", PlayerSettings.FullscreenKey, "Full screen: on", "Full screen: off", 1, 0)]
    [InlineData("ReducedMotionButton", PlayerSettings.ReducedMotionKey, "Reduced motion: on", "Reduced motion: off", 1, 0)]
    public void A_row_pressed_twice_shows_and_stores_each_state_in_turn(string row, string key, string first, string second, int firstStored, int secondStored)
    {
        using var menu = Boot(TranslationLanguage.En);
        var game = menu.Game;
        menu.Click("SettingsButton");
        var panel = menu.Panel.SettingsPanel;
        string[] Texts() => [panel.MusicText, panel.SoundText, panel.TipsText, panel.FullscreenText, panel.ReducedMotionText];
        // Opens the file anew on each call, so it sees what has reached the disk after that press.
        // The fallback of -1 differs from both stored states, so a missing key cannot pass for
        // "off".
        int Stored() => new KeyValueStore(Path.Combine(game.DataDir, KeyValueStore.DefaultFileName), game.Log).GetInt(key, -1);
        var before = Texts();

        menu.Click(Rows + row);
        Assert.Contains(first, Texts());
        Assert.Equal(firstStored, Stored());
        menu.Click(Rows + row);
        Assert.Contains(second, Texts());
        Assert.Equal(secondStored, Stored());
        // Two presses must bring back the texts of all five switches, so a row that also changes a
        // neighbour is caught.
        Assert.Equal(before, Texts());
    }

    [Fact]
    public void Each_row_stores_its_setting_and_shows_it_and_the_report_lists_them()
    {
        using var menu = Boot(TranslationLanguage.En);
        var game = menu.Game;
        var settings = game.Engine.Settings;
        // Marks the hint as already shown before the panel opens, so that its row offers to show
        // it again. Pressing the row puts the value back to 0, as checked on disk below.
        settings.SetInt(PlayerSettings.SteeringHintShownKey, 1);
        menu.Click("SettingsButton");
        var panel = menu.Panel.SettingsPanel;
        Assert.Equal("Music: on", panel.MusicText);

        menu.Click(Rows + "MusicButton");
        menu.Click(Rows + "SoundButton");
        menu.Click(Rows + "TipsButton");
        menu.Click(Rows + "FullscreenButton");
        menu.Click(Rows + "ReducedMotionButton");
        Assert.Equal("Show the steering hint again", panel.SteeringHintText);
        menu.Click(Rows + "SteeringHintButton");

        Assert.Equal(["Music: off", "Sounds: off", "Tips: off", "Full screen: on", "Reduced motion: on", "The steering hint shows in your next run"],
            [panel.MusicText, panel.SoundText, panel.TipsText, panel.FullscreenText, panel.ReducedMotionText, panel.SteeringHintText]);

        // The menu's own switches follow, and what is on disk is what a restart reads.
        Assert.True(menu.View.MusicButtonXVisible);
        Assert.True(menu.View.SoundButtonXVisible);
        var stored = new KeyValueStore(Path.Combine(game.DataDir, KeyValueStore.DefaultFileName), game.Log);
        Assert.Equal(0, stored.GetInt("QX_PlayMusicKey", -1));
        Assert.Equal(0, stored.GetInt("QX_PlaySoundsKey", -1));
        Assert.Equal(0, stored.GetInt(TipsController.ShowTipsKey, -1));
        Assert.Equal(1, stored.GetInt(PlayerSettings.FullscreenKey, -1));
        Assert.Equal(1, stored.GetInt(PlayerSettings.ReducedMotionKey, -1));
        Assert.Equal(0, stored.GetInt(PlayerSettings.SteeringHintShownKey, -1));

        using var buffer = new MemoryStream();
        // WriteReport adds properties to an object that is already open, so the braces are written
        // here. Disposing the writer flushes it, and the buffer must not be read before that.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            game.Game.WriteReport(w);
            w.WriteEndObject();
        }

        var report = JsonDocument.Parse(buffer.ToArray()).RootElement.GetProperty("settings");
        // Compares the raw text, so the order of the properties counts as well as their values.
        // The volumes and key bindings were not touched and stand at their defaults.
        Assert.Equal("""{"language":"en","music":false,"sounds":false,"tips":false,"fullscreen":true,"reducedMotion":true,"steeringHintShown":false,"musicVolume":100,"soundVolume":100,"keyBindings":{"steerLeft":["Left","A"],"steerRight":["Right","D"],"back":["Escape"],"confirm":["Enter","Space"],"focusNext":["Down","Tab"],"focusPrevious":["Up"],"fullscreen":["F11"]}}""", report.GetRawText());

        // Tips switched off here stay off in the next run's pause panel.
        menu.Click(MenuScreen.Frame + "CloseButton");
        var run = Quorvex.Tests.Game.PauseRun.Start(game);
        Assert.False(run.tipsController.ShowTips);
    }

    [Fact]
    public void The_help_of_the_settings_page_tells_the_controls_with_the_gamepad()
    {
        using var menu = Boot(TranslationLanguage.En);
        menu.Click("SettingsButton");
        menu.Click(MenuScreen.Frame + "HelpButton");
        Assert.Contains("gamepad", menu.Panel.HelpPanelContent);
        // The help is closed before the language row behind it is pressed, and opened again
        // afterwards so that its text is read in Polish.
        menu.Click("HelpCloseButton");
        menu.Click(Rows + "LanguageButton");
        menu.Click(MenuScreen.Frame + "HelpButton");
        Assert.Contains("pada", menu.Panel.HelpPanelContent);
    }
}
