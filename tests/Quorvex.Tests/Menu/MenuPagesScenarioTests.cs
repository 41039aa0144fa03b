/*
 * Boots the game to its menu, fills the profile directly through menu.Player, then clicks through
 * the pages and compares the texts, icons and tile colours of the view objects with expected
 * values. The profile is filled before the page that shows it is opened. Lines turns an attribute
 * list into plain strings, so a whole page can be compared in order. Expected colours are read
 * from the views themselves, so the tests pin which end of the scale or which tile colour is used
 * and not the shade.
 */
using Quorvex.Engine.Input;
using Quorvex.Game;
using Quorvex.Items;
using Quorvex.Localization;
using Quorvex.Menu;
using Quorvex.Tests.Game;

namespace Quorvex.Tests.Menu;

/// <summary>What the menu's pages show, line by line and tile by tile, for profiles set up to show it.</summary>
public sealed class MenuPagesScenarioTests
{
    private const string Inspector = MenuScreen.Content + "ItemInspectorPanel/";
    private const string Production = MenuScreen.Content + "ProductionPanel/";
    private const string Close = MenuScreen.Frame + "CloseButton";

    /// <summary>
    /// Keeps the colour tags, since the tests compare them too, and returns an array that stays as
    /// it was when the page later closes or changes.
    /// </summary>
    private static string[] Lines(Quorvex.UI.TextLineScrollView list) => list.Elements.Select(e => e.Text).ToArray();

    /// <summary>
    /// A new profile holds three components in slots 0 to 2, so the two pistons added here land in
    /// slots 3 and 4. That order is what the grid indices below rely on.
    /// </summary>
    [Fact]
    public void The_inspector_tells_equipped_from_equip_and_shows_each_effect_in_its_unit_or_as_0_percent()
    {
        using var menu = new MenuScreen();
        var titan = menu.Catalog.DrillComponentAssetProvider.FindAsset("titan_piston")!;
        // A roll of 0 gives an item whose effects are all absent, and the roll of 50 on the next
        // line gives one whose effects are at half strength.
        menu.Player.AddInventoryItem(titan.CreateComponent(0));
        menu.Player.AddInventoryItem(titan.CreateComponent(50));
        var view = menu.Panel.ItemInspectorPanel;
        var lines = view.Attributes;
        menu.Click("InventoryButton");

        // The equipped basic auger of a new profile: its beneficial effect is absent, so no colour.
        menu.Click(MenuScreen.Grid + "0");
        Assert.Equal("Equipped", view.EquipButtonContentLabel!.Text);
        Assert.False(view.EquipButton!.Interactable);
        // The whole list is compared, so this also proves that an equipped item gets no "Equipped
        // now:" block beneath it.
        Assert.Equal(["Crystal frequency:   0%"], Lines(lines));
        menu.Click(Close);

        // Unequipped: "Equip"; an absent harmful effect is good news, in the positive colour.
        menu.Click(MenuScreen.Grid + "3");
        Assert.Equal("Equip", view.EquipButtonContentLabel!.Text);
        Assert.True(view.EquipButton!.Interactable);
        // Beneath its own lines, the equipped piston's on the same parameters.
        string[] equipped = ["Equipped now:", "   Max health:   0%", $"   Speed:   <color=#{lines.ColorHex(1f)}>0%</color>"];
        // The equipped piston has the same two parameters at 0%, so its indented lines repeat the
        // values of the item above. The block is kept in a variable because slot 4 is compared
        // with the same equipped piston.
        Assert.Equal(["Max health:   0%", $"Speed:   <color=#{lines.ColorHex(1f)}>0%</color>", .. equipped], Lines(lines));
        menu.Click(Close);

        // Half-good rolls, each in its parameter's own unit, halfway towards its end of the scale.
        menu.Click(MenuScreen.Grid + "4");
        // On the colour scale 0.5 is the middle, so a 50% roll gives 0.5 + 0.25 = 0.75 for the
        // gain in health and 0.5 - 0.25 = 0.25 for the loss of speed. The text in brackets is the
        // roll, not the change in the parameter.
        Assert.Equal(
            [$"Max health:   <color=#{lines.ColorHex(0.75f)}>+75 (50%)</color>", $"Speed:   <color=#{lines.ColorHex(0.25f)}>-0.5 m/s (50%)</color>", .. equipped],
            Lines(lines));
        // The logged problems are passed as the failure message, so a failing run shows what went
        // wrong and not just a count.
        Assert.True(menu.Game.Problems.Count == 0, string.Join("\n", menu.Game.Problems));
    }

    /// <summary>
    /// Checks one set of values in two places: the sums on the drill page, and the parameters of a
    /// run started afterwards. A difference between how the page and the run add up effects shows
    /// up here.
    /// </summary>
    [Fact]
    public void The_drill_page_sums_all_three_equipped_components_and_the_run_starts_with_those_values()
    {
        using var menu = new MenuScreen(PauseRun.NewGame());
        var kinds = menu.Catalog.DrillComponentAssetProvider;
        var lucky = kinds.FindAsset("lucky_auger")!;
        var titan = kinds.FindAsset("titan_piston")!;
        menu.Player.AddInventoryItem(lucky.CreateComponent(100));
        menu.Player.AddInventoryItem(titan.CreateComponent(50));
        menu.Player.AddInventoryItem(kinds.DefaultEngine.CreateComponent(50));
        // Slots 3, 4 and 5 are the auger, piston and engine added above. They are of three
        // different types, so equipping one does not push out another.
        for (var i = 3; i <= 5; i++)
            menu.Player.SetInventoryItemCurrent(i);
        // The items were added and equipped on the player object and not through the pages, so the
        // profile is saved explicitly here.
        menu.Player.Save(menu.Game.Engine.Data);

        menu.Click("PlayerButton");
        var page = menu.Panel.PlayerPanel;
        // The icons are checked first, to show that all three equips took effect before any sum is
        // trusted.
        Assert.Same(lucky.Icon, page.AugerSlot.ContentIconImage!.Sprite);
        Assert.Same(kinds.DefaultEngine.Icon, page.EngineSlot.ContentIconImage!.Sprite);
        Assert.Same(titan.Icon, page.PistonSlot.ContentIconImage!.Sprite);
        var positive = page.Attributes.ColorHex(1f);
        var negative = page.Attributes.ColorHex(0f);
        // Copied now because the page is closed before the run starts, while the comparison at the
        // end still needs these texts. The index in the array is the parameter's index.
        var shown = Lines(page.Attributes);
        // The total comes first and the change in brackets: 100 + 75 = 175, where 75 is the
        // titan's half roll also seen in the inspector.
        Assert.Equal($"Max health:   <color=#{positive}>175 (+75)</color>", shown[0]);

        // The basic engine's +50% roll and the titan's −50% one cancel exactly: no change, in the negative colour.
        Assert.Equal($"Speed:   <color=#{negative}>4.0 m/s (0.0 m/s)</color>", shown[2]);
        Assert.Equal($"Rare crystal chance:   <color=#{positive}>25% (+15%)</color>", shown[6]);
        Assert.Equal($"Booster chance:   <color=#{positive}>18% (+6%)</color>", shown[7]);
        // No equipped component touches this parameter, so it has neither colour nor brackets. A
        // sum that cancels to zero, as for speed above, still has both.
        Assert.Equal("Dodge chance:   5%", shown[1]);

        // The run starts from the same values (the parameters its own start does not change for a while).
        menu.Click(Close);
        var run = PauseRun.Start(menu.Game);
        var parameters = run.Parameters;
        // Walks the parameters by the same index the page uses for its lines, so shown[k] and
        // GetParameter(k) must speak of the same parameter.
        for (var k = 0; k < DrillParametersInfo.ParameterTypesCount; k++)
        {
            var p = parameters.GetParameter(k);
            // A temporary effect of the run itself moves the effective value away from what the
            // page showed, so such a parameter cannot be compared.
            if (parameters.TemporaryEffects.Any(t => ReferenceEquals(t.effect.Target, p.Asset)))
                continue;
            // Cuts off the name and the separator, so "Max health:   5" would leave "5". The
            // lengths come from the asset and the controller, and so follow a change in either.
            var value = shown[k][(p.Asset.TranslatedName.Length + PlayerPanelController.ParameterNameSeparator.Length)..];
            // The opening tag is 15 characters long: 8 for "<color=#", 6 hex digits and the
            // closing ">". Cutting it leaves for example "175 (+75)</color>".
            if (value.StartsWith("<color=#", StringComparison.Ordinal))
                value = value[15..];
            // Only the start is compared, because a changed parameter is followed by its change
            // and the closing tag: "175 (+75)</color>" has to begin with "175".
            Assert.StartsWith(p.Asset.FormatValue(p.EffectiveValue), value, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Builds a piston of its own with two opposite effects on one harmful parameter, so the zero
    /// sum does not depend on the numbers of any component in the catalog.
    /// </summary>
    [Fact]
    public void A_harmful_parameter_whose_effects_cancel_shows_no_change_in_the_negative_colour()
    {
        using var menu = new MenuScreen();
        var info = menu.Game.Controller.GameManager.DrillParametersInfo;
        // Takes the first parameter that is not positive and keeps its index for finding the line
        // on the page. First throws if there is none, so the test cannot pass without a harmful
        // parameter.
        var k = Enumerable.Range(0, DrillParametersInfo.ParameterTypesCount).First(i => !info.ParameterType(i).IsPositive);
        var harmful = info.ParameterType(k);
        // Minimum and maximum are equal in both factories, which fixes the fractions at +0.1 and
        // -0.1. They add up to exactly zero.
        var piston = new DrillComponentAsset
        {
            Id = "test_piston",
            ComponentType = DrillComponentType.Piston,
            EffectFactories =
            [
                new DrillComponentEffectFactory { Target = harmful, MinFraction = 0.1f, MaxFraction = 0.1f },
                new DrillComponentEffectFactory { Target = harmful, MinFraction = -0.1f, MaxFraction = -0.1f },
            ],
        };
        menu.Player.AddInventoryItem(piston.CreateComponent(50));
        // Slot 3 is the piston just added, after the three starting components.
        menu.Player.SetInventoryItemCurrent(3);

        menu.Click("PlayerButton");
        var page = menu.Panel.PlayerPanel.Attributes;
        // With the effects cancelled the total equals the default value, so that is the text
        // expected before the brackets.
        var text = harmful.FormatValue(harmful.DefaultValue);
        Assert.Equal($"{harmful.TranslatedName}:   <color=#{page.ColorHex(0f)}>{text} ({harmful.FormatValue(0f, asChange: true)})</color>", page.Elements[k].Text);
    }

    /// <summary>
    /// Builds the expected list from the catalog and the profile, then checks the grid against it
    /// tile by tile: picture, count, colour, and the title and sound of a tap.
    /// </summary>
    [Fact]
    public void The_crystals_page_lists_what_is_held_non_crystals_first_and_a_tap_names_each()
    {
        using var menu = new MenuScreen();
        var catalog = menu.Catalog;
        var crystals = catalog.CrystalProvider;
        var dust = catalog.NonCrystalProvider.CrystalDust;
        // The second and the last crystal are used so that their order in the grid can be seen.
        // They must be different crystals, or the expected list would hold one twice.
        var last = crystals[crystals.AssetsCount - 1];
        menu.Player.NonCrystals.Add(dust, 5);
        menu.Player.Crystals.Add(crystals[1], 3);
        menu.Player.Crystals.Add(last, 7);
        // Expected tiles in page order: non-crystals in catalog order, then crystals in catalog
        // order.
        var held = new List<(Quorvex.Game.Interactables.CollectableAsset Asset, int Count)>();
        for (var i = 0; i < catalog.NonCrystalProvider.AssetsCount; i++)
        {
            // The held non-crystals are looked up and not assumed, because a new profile already
            // has one kind besides the dust. That makes two non-crystals and two crystals, the 4
            // asserted below.
            var asset = catalog.NonCrystalProvider[i];
            if (menu.Player.NonCrystals[asset] > 0)
                held.Add((asset, menu.Player.NonCrystals[asset]));
        }

        held.Add((crystals[1], 3));
        held.Add((last, 7));

        menu.Click("CrystalsButton");
        var grid = menu.Panel.InventoryPanel.Inventory;
        Assert.Equal(held.Count, grid.FilledCount);
        Assert.Equal(4, held.Count);
        // Counted before the first tap, so the checks below see only the sounds of these taps.
        var selects = menu.SoundCount("Select");
        for (var i = 0; i < held.Count; i++)
        {
            var tile = grid.Elements[i];
            Assert.Same(held[i].Asset.Sprite, tile.ContentIconImage!.Sprite);
            Assert.Equal("x" + held[i].Count, tile.ContentTextLabel!.Text);
            Assert.Equal(grid.StandardElementColor, tile.BackgroundImage!.Color);
            menu.Click(MenuScreen.Grid + i);
            Assert.Equal(held[i].Asset.TranslatedName, menu.Panel.Title);
            // After tap i exactly i + 1 more sounds must have been played, so both a silent tap
            // and a doubled sound fail.
            Assert.Equal(selects + i + 1, menu.SoundCount("Select"));
        }

        // An empty tile takes no press: the title stays, nothing is heard or logged.
        Assert.False(grid.Elements[held.Count].Button!.Interactable);
        menu.Click(MenuScreen.Grid + held.Count);
        // The last crystal was tapped last, so its name must still be the title.
        Assert.Equal(last.TranslatedName, menu.Panel.Title);
        Assert.Equal(selects + held.Count, menu.SoundCount("Select"));
        Assert.True(menu.Game.Problems.Count == 0, string.Join("\n", menu.Game.Problems));
    }

    /// <summary>
    /// The same check runs for two pages that share the inventory grid. The recipes page is reached
    /// through production, which is why that page is opened first and the button's path gets the
    /// production prefix.
    /// </summary>
    [Theory]
    [InlineData("WikiButton")]
    [InlineData("RecipesButton")]
    public void Encyclopaedia_and_recipe_tiles_stand_in_the_plain_colour(string page)
    {
        using var menu = new MenuScreen();
        var kinds = menu.Catalog.DrillComponentAssetProvider;
        menu.Player.AddRecipe(kinds.FindAsset("titan_piston")!);
        menu.Player.AddRecipe(kinds.FindAsset("lucky_auger")!);
        if (page == "RecipesButton")
            menu.Click("ProductionButton");
        menu.Click(page == "RecipesButton" ? Production + page : page);
        var grid = menu.Panel.InventoryPanel.Inventory;
        // Without this an empty grid would pass, as Assert.All accepts an empty sequence.
        Assert.True(grid.FilledCount >= 2);
        Assert.All(grid.Elements.Take(grid.FilledCount), t => Assert.Equal(grid.StandardElementColor, t.BackgroundImage!.Color));
        // If both colours were equal, the check above could not tell a plain tile from a
        // highlighted one.
        Assert.NotEqual(grid.HighlightElementColor, grid.StandardElementColor);
    }

    /// <summary>
    /// Sets up what the three questions need: an item to reroll or destroy, dust for the reroll,
    /// and a known recipe with its crystals. Every question is cancelled, so nothing is spent and
    /// the next one finds the same profile.
    /// </summary>
    [Fact]
    public void Each_question_reads_its_own_text_and_the_inner_pages_their_own_help()
    {
        using var menu = new MenuScreen();
        var titan = menu.Catalog.DrillComponentAssetProvider.FindAsset("titan_piston")!;
        menu.Player.AddInventoryItem(titan.CreateComponent(50));
        menu.Player.AddRecipe(titan);
        menu.Player.NonCrystals.Add(menu.Catalog.NonCrystalProvider.CrystalDust, titan.RerollCost);
        foreach (var crystal in new[] { titan.Recipe.A!, titan.Recipe.B!, titan.Recipe.C! })
            menu.Player.Crystals.Add(crystal, 30);
        var question = menu.View.ConfirmationPanel;
        // Presses, compares the question with the translation of its key, then cancels so that the
        // open question does not block the next press.
        void Asks(string press, string key)
        {
            menu.Click(press);
            Assert.True(question.IsVisible, press);
            Assert.True(question.Content == Translator.Translate(key), $"{press} asks \"{question.Content}\"");
            menu.Click(MenuScreen.Cancel);
        }

        void Helps(string key)
        {
            menu.Click(MenuScreen.Frame + "HelpButton");
            Assert.True(menu.Panel.HelpPanelContent == Translator.Translate(key), $"{key}: \"{menu.Panel.HelpPanelContent}\"");
            // Both sides of the comparison above go through the translator, so it would not notice
            // a text that is still a raw key. This line does.
            Assert.DoesNotContain("help.", menu.Panel.HelpPanelContent, StringComparison.Ordinal);
            menu.Click("HelpCloseButton");
        }

        menu.Click("InventoryButton");
        menu.Click(MenuScreen.Grid + "3");
        Helps("help.ItemInspector");
        Asks(Inspector + "RerollButton", "stm.Reroll");
        Asks(Inspector + "DestroyButton", "stm.Destroy");
        // The first close leads from the inspector back to the inventory, the second one out to
        // the menu.
        menu.Click(Close);
        menu.Click(Close);

        menu.Click("ProductionButton");
        menu.Click(Production + "RecipesButton");
        Helps("help.KnownRecipes");
        // Tapping a known recipe leads back to the production page, so the produce button can be
        // pressed next.
        menu.Click(MenuScreen.Grid + "0");
        Asks(Production + "ProduceButton", "stm.Produce");
    }

    /// <summary>
    /// Goes through one production page: no result without a recipe, the marking of tiles, the two
    /// steps of Escape, and a reopened page without its old picker.
    /// </summary>
    [Fact]
    public void Production_shows_no_result_without_a_recipe_and_its_picker_closes_with_the_page_and_first_on_escape()
    {
        using var menu = new MenuScreen();
        var crystals = menu.Catalog.CrystalProvider;
        // The amounts lie on both sides of what an ingredient slot takes: 24 is too few and 30 is
        // enough.
        menu.Player.Crystals.Add(crystals[0], 24);
        menu.Player.Crystals.Add(crystals[1], 30);
        menu.Click("ProductionButton");
        var page = menu.Panel.ProductionPanel;
        Assert.Equal("", page.Result.ContentTextLabel!.Text);
        Assert.False(page.Result.ContentIconImage!.GameObject.ActiveSelf);

        // Tiles that cannot be taken stand out; a takeable one does not.
        menu.Click(Production + "IngredientLeft");
        var tiles = page.IngredientPicker.Elements;
        // In the picker the highlight marks what cannot be taken. Picker tiles stand in catalog
        // order, so tile 0 is the crystal held 24 times.
        Assert.Equal(page.IngredientPicker.HighlightElementColor, tiles[0].BackgroundImage!.Color);
        Assert.Equal(page.IngredientPicker.StandardElementColor, tiles[1].BackgroundImage!.Color);
        Assert.NotEqual(page.IngredientPicker.HighlightElementColor, page.IngredientPicker.StandardElementColor);
        menu.Click(MenuScreen.Picker + "1");
        // One ingredient alone makes no recipe, so the result must stay empty after the pick.
        Assert.Equal("", page.Result.ContentTextLabel!.Text);

        // Escape closes the open picker first, then the page.
        menu.Click(Production + "IngredientCenter");
        Assert.True(page.IngredientPickerVisible);
        menu.Key(Key.Escape);
        Assert.False(page.IngredientPickerVisible);
        // The page must still be active here, as the first Escape may close only the picker.
        Assert.IsType<ProductionPanelController>(menu.Active);
        menu.Key(Key.Escape);
        Assert.Null(menu.Active);

        // Closed with its picker open, the page comes back without it.
        menu.Click("ProductionButton");
        menu.Click(Production + "IngredientCenter");
        Assert.True(page.IngredientPickerVisible);
        // Unlike Escape, the close button ends the whole page at once even with the picker open.
        menu.Click(Close);
        Assert.Null(menu.Active);
        menu.Click("ProductionButton");
        Assert.False(page.IngredientPickerVisible);
        // The picker is emptied as well as hidden, so no old tiles wait behind the closed page.
        Assert.Equal(0, page.IngredientPicker.FilledCount);
    }
}
