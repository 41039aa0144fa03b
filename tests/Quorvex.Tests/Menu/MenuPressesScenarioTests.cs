/*
 * Presses menu buttons in the booted game and checks the effects that cross page borders: the
 * sound of each press, which page content stays visible, what a reroll saves, and how Escape
 * behaves after a run. Sounds are read from the recorder of the test platform, which gathers
 * events over the game's whole life, so a test notes the count before a press and looks only at
 * what came after. The presses build on each other, since a page's button can be pressed only
 * while that page is open.
 */
using Quorvex.Engine.Audio;
using Quorvex.Engine.Input;
using Quorvex.Engine.UI;
using Quorvex.Menu;
using Quorvex.Tests.Game;

namespace Quorvex.Tests.Menu;

/// <summary>What the player hears and sees for each press in the menu, across panels and visits.</summary>
public sealed class MenuPressesScenarioTests
{
    private const string Inspector = MenuScreen.Content + "ItemInspectorPanel/";
    private const string Production = MenuScreen.Content + "ProductionPanel/";
    private const string Settings = MenuScreen.Content + "SettingsPanel/";
    private const string Close = MenuScreen.Frame + "CloseButton";

    /// <summary>
    /// Returns the clip names of the sound events in the order played, leaving out other audio
    /// events. The list covers everything recorded so far and is built anew on each call, so
    /// callers skip what was there before their press.
    /// </summary>
    private static List<string> Sounds(MenuScreen menu)
    {
        var sounds = new List<string>();
        foreach (var e in menu.Game.Platform.Recorder.Events)
        {
            if (e.Kind == AudioEventKind.Sound)
                sounds.Add(e.Clip!);
        }

        return sounds;
    }

    /// <summary>
    /// Runs one long visit as a table of presses and expected sounds. A step relies on the page the
    /// steps before it left open, so inserting or removing one usually means adding or removing its
    /// matching close.
    /// </summary>
    [Fact]
    public void Every_press_in_the_menu_is_heard_once_with_its_own_sound()
    {
        using var menu = new MenuScreen();
        var catalog = menu.Catalog;
        var titan = catalog.DrillComponentAssetProvider.FindAsset("titan_piston")!;
        var recipe = titan.Recipe;
        // The profile gets all that the steps need to reach their question: crystals for
        // producing, a component in slot 3, a recipe, and dust for the reroll. The questions are
        // cancelled, so these stocks last for the whole table.
        foreach (var crystal in new[] { recipe.A!, recipe.B!, recipe.C! })
            menu.Player.Crystals.Add(crystal, 30);
        menu.Player.AddInventoryItem(titan.CreateComponent(50));
        menu.Player.AddRecipe(titan);
        menu.Player.NonCrystals.Add(catalog.NonCrystalProvider.CrystalDust, titan.RerollCost);
        // Finds the picker tile of a crystal by its place in the catalog, which is also the order
        // of the tiles. The crystal must be in the catalog, because the loop has no other end.
        string Slot(Quorvex.Game.Interactables.CrystalAsset crystal)
        {
            var index = 0;
            while (!ReferenceEquals(catalog.CrystalProvider[index], crystal))
                index++;
            return MenuScreen.Picker + index;
        }

        (string Press, string Heard)[] steps =
        [
            ("PlayerButton", "Panel"), (MenuScreen.Content + "PlayerPanel/EngineSlot", "Panel"), (Close, "Button"),
            (MenuScreen.Frame + "HelpButton", "Button"), ("HelpCloseButton", "Button"), (Close, "Button"),
            ("CrystalsButton", "Panel"), (MenuScreen.Grid + "0", "Select"), (Close, "Button"),
            ("WikiButton", "Panel"), (MenuScreen.Grid + "1", "Button"), (Close, "Button"),
            ("InventoryButton", "Panel"), (MenuScreen.Grid + "3", "Panel"),
            (Inspector + "DestroyButton", "Popup"), (MenuScreen.Cancel, "Button"),
            (Inspector + "RerollButton", "Popup"), (MenuScreen.Cancel, "Button"),
            (Inspector + "EquipButton", "Equip"), (Close, "Button"), (Close, "Button"),
            ("ProductionButton", "Panel"), (Production + "IngredientLeft", "Button"), ("PickerCloseButton", "Button"),
            (Production + "IngredientLeft", "Button"), (Slot(recipe.A!), "Select"),
            (Production + "IngredientCenter", "Button"), (Slot(recipe.B!), "Select"),
            (Production + "IngredientRigth", "Button"), (Slot(recipe.C!), "Select"),
            (Production + "ProduceButton", "Popup"), (MenuScreen.Cancel, "Button"),
            (Production + "RecipesButton", "Panel"), (Close, "Button"),
            (Production + "RecipesButton", "Panel"), (MenuScreen.Grid + "0", "Panel"), (Close, "Button"),
            ("SettingsButton", "Panel"), (Settings + "LanguageButton", "Button"), (Settings + "LanguageButton", "Button"),
            (Settings + "TipsButton", "Button"), (Settings + "FullscreenButton", "Button"),
            (Settings + "ReducedMotionButton", "Button"), (Settings + "SteeringHintButton", "Button"), (Close, "Button"),
            ("StartButton", "Button"),
        ];

        for (var i = 0; i < steps.Length; i++)
        {
            var (press, heard) = steps[i];
            // Noted before the press, so that Skip leaves only the sounds this one press caused.
            var before = Sounds(menu).Count;
            menu.Click(press);
            // The new sounds must be exactly one with the expected name, so silence, a second
            // sound and a wrong one all fail. The message names the step and lists what was heard.
            Assert.True(Sounds(menu).Skip(before).SequenceEqual([heard]), $"step {i} ({press}): heard [{string.Join(", ", Sounds(menu).Skip(before))}], not {heard}");
        }

        Assert.True(menu.Game.Problems.Count == 0, string.Join("\n", menu.Game.Problems));
    }

    /// <summary>
    /// Opens and closes pages one after the other and checks after each opening that exactly one
    /// content panel is visible. The crystals, inventory and encyclopaedia pages share
    /// InventoryPanel, so a leftover of it would show under the page that follows.
    /// </summary>
    [Fact]
    public void A_page_that_was_closed_is_gone_when_the_next_one_opens()
    {
        using var menu = new MenuScreen();
        string[] contents = ["PlayerPanel", "InventoryPanel", "ItemInspectorPanel", "ProductionPanel", "CreditsPanel", "SettingsPanel"];
        // Compares the visibility of every listed content with whether it is the expected one, so
        // it fails both for a missing page and for a leftover.
        void AssertOnly(string shown, string after)
        {
            foreach (var content in contents)
                Assert.True(PauseRun.Shown(menu.Game, MenuScreen.Content + content) == (content == shown), $"{content} after {after}");
        }

        // Each page sharing the list panel is followed by one that does not.
        (string Button, string Content)[] pages =
        [
            ("PlayerButton", "PlayerPanel"), ("CrystalsButton", "InventoryPanel"), ("ProductionButton", "ProductionPanel"),
            ("InventoryButton", "InventoryPanel"), ("CreditsButton", "CreditsPanel"), ("WikiButton", "InventoryPanel"),
            ("SettingsButton", "SettingsPanel"), ("PlayerButton", "PlayerPanel"),
        ];
        // Used only in the failure message, to tell which page was open before.
        var previous = "the start";
        foreach (var (button, content) in pages)
        {
            menu.Click(button);
            AssertOnly(content, previous);
            menu.Click(Close);
            previous = button;
        }

        // The known recipes list also goes when it hands back to production.
        menu.Player.AddRecipe(menu.Catalog.DrillComponentAssetProvider.FindAsset("titan_piston")!);
        // The recipes list is opened from production and returns to it. Production must therefore
        // give way to the list and come back alone after one close.
        menu.Click("ProductionButton");
        menu.Click(Production + "RecipesButton");
        AssertOnly("InventoryPanel", "the recipes button");
        menu.Click(Close);
        AssertOnly("ProductionPanel", "closing the recipes");
    }

    /// <summary>
    /// Confirms a reroll and follows the new values through three places: the item in memory, a
    /// profile loaded afresh from the saved data, and the lines of the inspector.
    /// </summary>
    [Fact]
    public void A_reroll_draws_new_values_that_are_saved_and_shown()
    {
        using var menu = new MenuScreen();
        var titan = menu.Catalog.DrillComponentAssetProvider.FindAsset("titan_piston")!;
        // Both effects start at 100, so a change made by the reroll can be told from the old
        // values.
        menu.Player.AddInventoryItem(titan.CreateComponent(100));
        // Exactly the price is added, which is enough for the reroll to be offered.
        menu.Player.NonCrystals.Add(menu.Catalog.NonCrystalProvider.CrystalDust, titan.RerollCost);
        menu.Click("InventoryButton");
        menu.Click(MenuScreen.Grid + "3");
        menu.Click(Inspector + "RerollButton");
        menu.Click(MenuScreen.Confirm);

        // Copied to an array, so the later comparisons use the values as they were right after the
        // reroll.
        var drawn = menu.Player.GetInventoryItem(3).EffectEffectivnesses.ToArray();
        Assert.NotEqual([100, 100], drawn);
        // Loads a second player from the same data. Comparing with menu.Player would prove only
        // the change in memory and not that it was saved.
        var saved = Quorvex.Items.Player.LoadOrCreatePlayer(menu.Game.Engine.Data, menu.Catalog, new Quorvex.Persistent.SaveNotices(), menu.Game.Log);
        Assert.Equal(drawn, saved.GetInventoryItem(3).EffectEffectivnesses);
        // The item's own lines come first, in the order of its effects, so index i fits both.
        // Lines of the equipped piston may follow and are not read.
        var lines = menu.Panel.ItemInspectorPanel.Attributes.Elements;
        for (var i = 0; i < drawn.Length; i++)
            Assert.Contains(drawn[i] > 0 ? $"({drawn[i]}%)" : ":   0%", lines[i].Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Enters the menu a second time by way of a run. If anything from the first visit still
    /// listened to Escape, one press would act twice and close more than the question.
    /// </summary>
    [Fact]
    public void After_a_run_one_escape_cancels_the_open_question_and_nothing_more()
    {
        using var menu = new MenuScreen(PauseRun.NewGame());
        var game = menu.Game;
        PauseRun.Start(game);
        game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
        game.ClickButton(game.Controller.UIManager.GameView.PausePanel.MenuButton);
        // The pause menu's button only starts the change of state. The lines below need the new
        // menu, as menu.Player is read from the current state.
        game.WaitForState<MenuState>();

        var item = menu.Player.GetInventoryItem(0);
        // The price is taken from the item in slot 0, since that is the one rerolled below.
        menu.Player.NonCrystals.Add(menu.Catalog.NonCrystalProvider.CrystalDust, item.Asset.RerollCost);
        menu.Click("InventoryButton");
        menu.Click(MenuScreen.Grid + "0");
        menu.Click(Inspector + "RerollButton");
        Assert.True(menu.View.ConfirmationPanel.IsVisible);

        menu.Key(Key.Escape);
        Assert.False(menu.View.ConfirmationPanel.IsVisible);
        // The inspector must still be open: the first Escape may take away the question only.
        Assert.IsType<ItemInspectorPanelController>(menu.Active);
        menu.Key(Key.Escape);
        Assert.IsType<InventoryPanelController>(menu.Active);
        menu.Key(Key.Escape);
        Assert.Null(menu.Active);
        // Besides having no active controller, the panel itself must be out of sight.
        Assert.False(UiSystem.IsVisible(menu.Panel.GameObject));
    }
}
