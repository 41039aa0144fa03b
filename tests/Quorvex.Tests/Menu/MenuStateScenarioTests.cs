/*
 * Checks the menu state as a whole: the sound switches, the hidden button, opening and closing
 * panels, keyboard use, the notice about a damaged save file, and the menu's part of the report. A
 * test starts a MenuScreen, often with a prepared harness, presses buttons or keys, and reads the
 * state, the views and the controller's counters. Settings, build facts and save files have to be
 * in place before the harness boots, because the menu already reflects them when it first appears.
 * Report gathers the JSON that the two report tests compare.
 */
using System.Text;
using System.Text.Json;
using Quorvex.Audio;
using Quorvex.Engine;
using Quorvex.Engine.Input;
using Quorvex.Game;
using Quorvex.Items;
using Quorvex.Menu;
using Quorvex.Persistent;
using Quorvex.Tests.Localization;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Menu;

/// <summary>
/// Has no fields: a test builds its own MenuScreen with the settings, build facts or data folder it
/// needs.
/// </summary>
public sealed class MenuStateScenarioTests
{
    [Fact]
    public void With_music_off_at_start_the_cross_shows_and_pressing_music_clears_it_with_a_button_sound()
    {
        // The setting is written through the harness before the boot, so the cross must come from
        // the stored value and not from a press.
        using var menu = new MenuScreen(new GameHarness(settings: s => s.SetInt(AudioManager.PlayMusicKey, 0)));
        Assert.True(menu.View.MusicButtonXVisible);
        Assert.False(menu.View.SoundButtonXVisible);
        var before = menu.SoundCount("Button");

        menu.Click("MusicButton");

        Assert.True(menu.Game.Controller.AudioManager.PlayMusic);
        Assert.False(menu.View.MusicButtonXVisible);
        // Exactly one more, so a press heard twice fails as well.
        Assert.Equal(before + 1, menu.SoundCount("Button"));
    }

    /// <summary>
    /// The new setting counts for the sound of the press itself: the press that switches sounds off
    /// makes none, and the one that switches them on is already heard.
    /// </summary>
    [Fact]
    public void Switching_sounds_off_is_silent_and_switching_them_on_is_heard()
    {
        using var menu = new MenuScreen();
        var before = menu.SoundCount("Button");

        menu.Click("SoundButton");
        Assert.False(menu.Game.Controller.AudioManager.PlaySounds);
        Assert.True(menu.View.SoundButtonXVisible);
        Assert.Equal(before, menu.SoundCount("Button"));

        menu.Click("SoundButton");
        Assert.False(menu.View.SoundButtonXVisible);
        Assert.Equal(before + 1, menu.SoundCount("Button"));
    }

    /// <summary>
    /// The rows give presses, debug flag, designer flag and whether the profile is reloaded. Five
    /// presses are too few, six are enough, and a seventh brings no second reload. Without either
    /// flag six presses do nothing, while the designer flag alone is enough.
    /// </summary>
    [Theory]
    [InlineData(5, true, false, false)]
    [InlineData(6, true, false, true)]
    [InlineData(7, true, false, true)]
    [InlineData(6, false, false, false)]
    [InlineData(6, false, true, true)]
    public void Only_the_sixth_hidden_press_of_a_debug_build_loads_the_debug_profile(int presses, bool debug, bool designer, bool reloaded)
    {
        // The build facts come from the running program, not from how these tests were compiled.
        using var menu = new MenuScreen(new GameHarness(build: new BuildInfo(debug, designer)));
        // Noted after the boot, so that changes of state made on the way to the menu do not count.
        var changes = menu.Game.Controller.StateChanges;
        for (var i = 0; i < presses; i++)
        {
            menu.View.HiddenButton!.Press();
            // Stops once a press has started a change of state, so the row with 7 presses goes no
            // further than the press that reloads.
            if (menu.Game.Controller.IsChangingState)
                break;
        }

        menu.Game.WaitForState<MenuState>();
        // Exactly one change is expected for a reload, so loading the profile twice fails too.
        Assert.Equal(reloaded ? changes + 1 : changes, menu.Game.Controller.StateChanges);
        // Read only after the wait, because a reload brings a new state with a new player.
        var player = menu.Player;
        if (reloaded)
        {
            var amber = menu.Catalog.CrystalProvider[0];
            Assert.Equal(2000, player.Crystals[amber]);
            Assert.Equal(2032, player.NonCrystals[menu.Catalog.NonCrystalProvider.ReviveAlloy]);
            // The three starting components plus as many as there are kinds in the catalog.
            Assert.Equal(3 + menu.Catalog.DrillComponentAssetProvider.AssetsCount, player.CurrentInventorySize);
        }
        else
        {
            Assert.Equal(3, player.CurrentInventorySize);
            // Without a reload nothing may have been written: the profile file must not exist at
            // all.
            Assert.False(File.Exists(Path.Combine(menu.Game.DataDir, Player.LocalFilePath)));
        }
    }

    /// <summary>
    /// Calls the state directly and not through the button, so that the old state can still be
    /// pressed after a new menu has replaced it.
    /// </summary>
    [Fact]
    public void Presses_after_the_sixth_do_nothing_until_a_new_menu()
    {
        using var menu = new MenuScreen(new GameHarness(build: new BuildInfo(true, false)));
        var old = menu.State;
        for (var i = 0; i < 6; i++)
            old.OnHiddenClick();
        // No step is run in between, so the sixth press must start the change at once.
        Assert.True(menu.Game.Controller.IsChangingState);
        menu.Game.WaitForState<MenuState>();
        Assert.NotSame(old, menu.State);

        // The old visit's counter is past six: its presses never act again.
        old.OnHiddenClick();
        Assert.False(menu.Game.Controller.IsChangingState);
    }

    /// <summary>
    /// The rows give a button, the controller it must open, the title, and whether the page offers
    /// help. The last two pages have none, and their help button has to stay hidden.
    /// </summary>
    [Theory]
    [InlineData("PlayerButton", typeof(PlayerPanelController), "Drill", true)]
    [InlineData("CrystalsButton", typeof(CrystalsPanelController), "Crystals", true)]
    [InlineData("InventoryButton", typeof(InventoryPanelController), "Inventory", true)]
    [InlineData("ProductionButton", typeof(ProductionPanelController), "Production", true)]
    [InlineData("WikiButton", typeof(InteractablesPanelController), "Encyclopaedia", false)]
    [InlineData("CreditsButton", typeof(CreditsPanelController), "Credits", false)]
    public void Each_panel_button_opens_its_panel_and_closing_resets_the_help(string button, Type controller, string title, bool hasHelp)
    {
        using var menu = new MenuScreen();
        var panelSounds = menu.SoundCount("Panel");
        menu.Click(button);

        Assert.IsType(controller, menu.Active);
        Assert.Equal(title, menu.Panel.Title);
        Assert.Equal(hasHelp, menu.Panel.HelpButtonVisible);
        // Opening a panel plays its sound exactly once.
        Assert.Equal(panelSounds + 1, menu.SoundCount("Panel"));
        if (hasHelp)
        {
            menu.Click(MenuScreen.Frame + "HelpButton");
            Assert.True(menu.Panel.HelpPanelVisible);
            Assert.NotEqual("", menu.Panel.HelpPanelContent);
            // A text that is not empty could still be an untranslated key, which would begin with
            // "help.".
            Assert.DoesNotContain("help.", menu.Panel.HelpPanelContent, StringComparison.Ordinal);
        }

        // Where there is help, it is still open at this point. Closing the page must therefore
        // hide the help, its button and its text together.
        menu.Click(MenuScreen.Frame + "CloseButton");
        Assert.Null(menu.Active);
        Assert.False(menu.Panel.IsVisible);
        Assert.False(menu.Panel.HelpButtonVisible);
        Assert.False(menu.Panel.HelpPanelVisible);
        Assert.Equal("", menu.Panel.HelpPanelContent);
        Assert.True(menu.Game.Problems.Count == 0, string.Join("\n", menu.Game.Problems));
    }

    /// <summary>
    /// Presses the start button by its full path while the inventory covers it. The five steps give
    /// a wrongly accepted press time to show itself.
    /// </summary>
    [Fact]
    public void While_a_panel_is_open_the_menu_under_it_takes_no_presses()
    {
        using var menu = new MenuScreen();
        menu.Click("InventoryButton");
        menu.Game.Click(MenuScreen.Main + "StartButton");
        menu.Game.Step(5);
        Assert.Equal("MenuState", menu.Game.StateName);
        Assert.False(menu.Game.Controller.IsChangingState);
    }

    /// <summary>
    /// Opens three levels, inventory, inspector and help, and expects each Escape to take away only
    /// the topmost one.
    /// </summary>
    [Fact]
    public void Escape_cancels_the_question_then_closes_the_help_then_the_panel()
    {
        using var menu = new MenuScreen();
        menu.Click("InventoryButton");
        menu.Click(MenuScreen.Grid + "0");
        Assert.IsType<ItemInspectorPanelController>(menu.Active);
        menu.Click(MenuScreen.Frame + "HelpButton");

        menu.Key(Key.Escape);
        Assert.False(menu.Panel.HelpPanelVisible);
        Assert.IsType<ItemInspectorPanelController>(menu.Active);

        // The inspector's way back leads to the inventory, then out.
        menu.Key(Key.Escape);
        Assert.IsType<InventoryPanelController>(menu.Active);
        menu.Key(Key.Escape);
        Assert.Null(menu.Active);
    }

    /// <summary>
    /// Reaches a page and then a run with Tab, Enter and Escape alone, and checks that focus does
    /// not leave an open panel.
    /// </summary>
    [Fact]
    public void Keyboard_alone_reaches_a_panel_and_the_start_button()
    {
        using var menu = new MenuScreen();
        var ui = menu.Game.Engine.Ui;
        // The limit of 20 keeps the test from hanging if Tab never reaches the button. The
        // assertion after the loop then fails.
        for (var i = 0; i < 20 && ui.Focused != menu.View.CreditsButton; i++)
            menu.Key(Key.Tab);
        Assert.Same(menu.View.CreditsButton, ui.Focused);
        menu.Key(Key.Enter);
        Assert.IsType<CreditsPanelController>(menu.Active);

        // Focus stays inside the open panel.
        for (var i = 0; i < 6; i++)
        {
            menu.Key(Key.Tab);
            // Having no focus is accepted. Anything focused must lie inside the panel, and
            // otherwise its path is the failure message.
            Assert.True(ui.Focused is null || ui.Focused.GameObject.IsDescendantOf(menu.Panel.GameObject), ui.Focused?.GameObject.Path);
        }

        menu.Key(Key.Escape);
        for (var i = 0; i < 20 && ui.Focused != menu.View.StartButton; i++)
            menu.Key(Key.Tab);
        menu.Key(Key.Enter);
        // Reaching the run is itself the check that Enter pressed the start button.
        menu.Game.WaitForState<GameState>();
    }

    /// <summary>
    /// Boots on a profile file that cannot be read and expects three things: the file is kept under
    /// a new name, the player is told that name, and a new profile takes its place.
    /// </summary>
    [Fact]
    public void A_save_file_set_aside_is_told_with_a_notice_that_only_cancels()
    {
        // A folder with a random name, so that test runs do not meet each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "qx-menu-notice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, Player.LocalFilePath), Encoding.ASCII.GetBytes("not a profile at all"));
        try
        {
            using var menu = new MenuScreen(new GameHarness(dataDir: dir));
            var confirmation = menu.View.ConfirmationPanel;
            Assert.True(confirmation.IsVisible);
            Assert.False(confirmation.ConfirmButtonVisible);
            Assert.True(confirmation.CancelButtonVisible);
            // The kept file's name begins with the profile's name and the damage suffix. The star
            // allows for anything after that.
            var kept = Directory.GetFiles(dir, Player.LocalFilePath + ProfileFile.DamagedSuffix + "*");
            Assert.Single(kept);
            // The kept name, wrapped at its punctuation on lines of its own (the folder may be shortened).
            Assert.Contains(Path.GetFileName(kept[0]), confirmation.Content.Replace("\n", "", StringComparison.Ordinal), StringComparison.Ordinal);
            // Three components are what a new profile holds, so none of the unreadable file went
            // into it.
            Assert.Equal(3, menu.Player.CurrentInventorySize);

            // Once the notice is cancelled, the menu must take presses again.
            menu.Click(MenuScreen.Cancel);
            Assert.False(confirmation.IsVisible);
            menu.Click("PlayerButton");
            Assert.IsType<PlayerPanelController>(menu.Active);
        }
        finally
        {
            // Runs after the using declaration inside the try block has disposed the game, so the
            // folder is no longer in use by it.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Compares the raw JSON, so the names, order and spacing of the properties count as well as
    /// their values.
    /// </summary>
    [Fact]
    public void The_report_names_the_open_panel_and_an_open_question()
    {
        using var menu = new MenuScreen();
        Assert.Equal("""{"activePanel":null,"confirmationOpen":false}""", Report(menu));

        // Enough dust for the reroll question to open, which is the question the second report
        // must mention.
        menu.Player.NonCrystals.Add(menu.Catalog.NonCrystalProvider.CrystalDust, 500);
        menu.Click("InventoryButton");
        menu.Click(MenuScreen.Grid + "0");
        menu.Click(MenuScreen.Content + "ItemInspectorPanel/RerollButton");
        Assert.Equal("""{"activePanel":"ItemInspectorPanelController","confirmationOpen":true}""", Report(menu));
        // The section must be registered exactly once.
        Assert.Single(menu.Game.Controller.ReportSections, s => s is MenuReportSection);
    }

    /// <summary>
    /// During a run the section still writes its "menu" property, but with the value null. Leaving
    /// the property out would make Report throw.
    /// </summary>
    [Fact]
    public void The_report_has_no_menu_during_a_run()
    {
        using var menu = new MenuScreen(Game.PauseRun.NewGame());
        Game.PauseRun.Start(menu.Game);
        Assert.Equal("null", Report(menu));
    }

    /// <summary>
    /// Lets only the menu's section write, inside an object of its own because the section adds a
    /// property and not a whole document, and returns the raw text of that property.
    /// </summary>
    private static string Report(MenuScreen menu)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the stream is read, as it holds back output until it is
        // flushed.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            foreach (var section in menu.Game.Controller.ReportSections)
            {
                if (section is MenuReportSection)
                    section.Write(writer);
            }

            writer.WriteEndObject();
        }

        using var doc = JsonDocument.Parse(stream.ToArray());
        // GetRawText returns a string, so the result stays valid after the document is disposed.
        return doc.RootElement.GetProperty("menu").GetRawText();
    }
}
