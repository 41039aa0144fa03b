/*
 * Scenario tests for the life of drill components and the grids that show them: producing,
 * equipping, rerolling and destroying, then the crystal, encyclopaedia and player panels. Each
 * test puts items or crystals straight into the live player, then acts through clicks on
 * `MenuScreen` paths. Results are checked in the views, in the live player and, where saving
 * matters, in a second player that `Reload` reads from the stored data. `Pick` fills one
 * production slot and needs the production panel to be open.
 */
using Quorvex.Engine;
using Quorvex.Game;
using Quorvex.Items;
using Quorvex.Menu;
using Quorvex.Tests.Localization;
using Quorvex.UI;

namespace Quorvex.Tests.Menu;

public sealed class MenuItemsScenarioTests
{
    private const string Inspector = MenuScreen.Content + "ItemInspectorPanel/";
    private const string Production = MenuScreen.Content + "ProductionPanel/";

    /// <summary>
    /// Follows one component through the whole game: crystals are spent on it, it is saved,
    /// inspected and equipped, and its effects reach the drill of the next run. Rolled values are
    /// read back from the save rather than written as numbers, so the expectations do not depend on
    /// a particular roll.
    /// </summary>
    [Fact]
    public void A_component_produced_from_collected_crystals_is_inspected_equipped_and_drives_the_next_run()
    {
        using var menu = new MenuScreen(new Scenario.GameHarness(seed: 7));
        var kind = menu.Catalog.DrillComponentAssetProvider.FindAsset("titan_piston")!;
        var recipe = kind.Recipe;
        // 30 of each, of which production takes 25, so 5 must be left below.
        foreach (var crystal in new[] { recipe.A!, recipe.B!, recipe.C! })
            menu.Player.Crystals.Add(crystal, 30);

        menu.Click("ProductionButton");
        // The slots are filled in the order C, A, B, so the result has to be found whatever slot
        // each crystal lies in.
        Pick(menu, "IngredientLeft", recipe.C!);
        Pick(menu, "IngredientCenter", recipe.A!);
        // Two of the three slots are filled, which must not be enough to produce.
        Assert.False(menu.Panel.ProductionPanel.ProduceButton!.Interactable);
        Pick(menu, "IngredientRigth", recipe.B!);
        Assert.Equal(kind.TranslatedName, menu.Panel.ProductionPanel.Result.ContentTextLabel!.Text);
        // Makes the label check above meaningful: if the raw name and the translated name were
        // equal, it could not tell which of them is shown.
        Assert.NotEqual(kind.Name, kind.TranslatedName);
        Assert.True(menu.Panel.ProductionPanel.ProduceButton!.Interactable);

        menu.Click(Production + "ProduceButton");
        Assert.True(menu.View.ConfirmationPanel.IsVisible);
        menu.Click(MenuScreen.Confirm);

        var inspector = Assert.IsType<ItemInspectorPanelController>(menu.Active);
        // A new player starts with three components at indexes 0 to 2, so the produced one is
        // appended at index 3.
        Assert.Equal(3, inspector.ItemIndex);
        Assert.Equal(kind.TranslatedName, menu.Panel.Title);
        Assert.All(new[] { recipe.A!, recipe.B!, recipe.C! }, c => Assert.Equal(5, menu.Player.Crystals[c]));
        Assert.True(menu.Player.IsRecipeKnown(kind));
        // Loaded before anything else is clicked, so production itself must have saved the new
        // component.
        var saved = Reload(menu);
        Assert.Equal(4, saved.CurrentInventorySize);
        Assert.Same(kind, saved.GetInventoryItem(3).Asset);

        menu.Click(Inspector + "EquipButton");
        Assert.Equal(3, menu.Player.CurrentPistonIndex);
        Assert.Equal("Equipped", menu.Panel.ItemInspectorPanel.EquipButtonContentLabel!.Text);
        Assert.False(menu.Panel.ItemInspectorPanel.EquipButton!.Interactable);
        Assert.Equal(3, Reload(menu).CurrentPistonIndex);

        // The inspector opened by production goes back to an empty production panel.
        menu.Click(MenuScreen.Frame + "CloseButton");
        var production = Assert.IsType<ProductionPanelController>(menu.Active);
        // The crystals of the last production must not stay in the slots, or the panel would still
        // offer a result.
        Assert.Null(production.PossibleResult);
        menu.Click(MenuScreen.Frame + "CloseButton");

        // Summed from the reloaded player, so the run is compared with what was saved.
        var sums = PlayerPanelController.SumAllComponentEffects(Reload(menu));
        Assert.NotEmpty(sums);
        menu.Click("StartButton");
        menu.Game.WaitForState<GameState>();
        var parameters = menu.Game.Controller.GameManager.DrillParametersInfo;
        for (var k = 0; k < Quorvex.Game.DrillParametersInfo.ParameterTypesCount; k++)
        {
            var p = parameters.GetParameter(k);
            // A parameter that no equipped component changes is missing from the sums and counts
            // as 0, which leaves its default.
            var fraction = sums.TryGetValue(p.Asset, out var s) ? s : 0f;

            // The run starts with temporary effects of its own (the slower start of the progression).
            foreach (var t in parameters.TemporaryEffects)
            {
                if (ReferenceEquals(t.effect.Target, p.Asset))
                    fraction += t.effect.Fraction;
            }

            // Fractions are added before they are applied, not multiplied one after another. With
            // 0.1 from components and -0.3 from a temporary effect, the value is (1 + 0.1 - 0.3) =
            // 0.8 times the default, then held within the parameter's limits.
            var expected = p.Asset.ClampValue((1f + fraction) * p.Asset.DefaultValue);
            Assert.Equal(expected, p.EffectiveValue, 3);
        }

        // Checked last so that it covers the menu, the loading and the start of the run; the
        // logged problems become the failure message.
        Assert.True(menu.Game.Log.Exceptions == 0, string.Join("\n", menu.Game.Problems));
    }

    [Fact]
    public void Reroll_needs_the_full_cost_in_dust_and_takes_it()
    {
        using var menu = new MenuScreen();
        var dust = menu.Catalog.NonCrystalProvider.CrystalDust;
        var item = menu.Player.GetInventoryItem(0);
        var cost = item.Asset.RerollCost;
        // One short of the price, the highest amount that must still be refused.
        menu.Player.NonCrystals.Add(dust, cost - 1);
        menu.Click("InventoryButton");
        menu.Click(MenuScreen.Grid + "0");
        var view = menu.Panel.ItemInspectorPanel;
        Assert.False(view.RerollButton!.Interactable);
        Assert.Equal("-" + cost, view.RerollDastAmountIndicator!.Text);

        menu.Player.NonCrystals.Add(dust, 1);
        // The view was filled when the inspector opened, so it is reopened to take in the dust
        // added since.
        menu.Click(MenuScreen.Frame + "CloseButton");
        menu.Click(MenuScreen.Grid + "0");
        Assert.True(view.RerollButton!.Interactable);
        menu.Click(Inspector + "RerollButton");
        Assert.Equal(1, menu.SoundCount("Popup"));
        menu.Click(MenuScreen.Confirm);

        // Exactly the price was held, so nothing may remain, neither in the live player nor in the
        // save.
        Assert.Equal(0, menu.Player.NonCrystals[dust]);
        Assert.Equal(0, Reload(menu).NonCrystals[dust]);
        // The item was fetched before the reroll. Comparing that object with the saved one
        // requires the current rolls to be in both, so they must have been changed in place and
        // then stored.
        Assert.Equal(item.EffectEffectivnesses, Reload(menu).GetInventoryItem(0).EffectEffectivnesses);
        Assert.IsType<ItemInspectorPanelController>(menu.Active);
        // The inspector stays open and has to update itself: with no dust left, the button is
        // disabled again without reopening.
        Assert.False(view.RerollButton!.Interactable);
    }

    [Fact]
    public void Destroying_a_spare_component_pays_its_loot_and_the_last_of_a_type_stays()
    {
        using var menu = new MenuScreen();
        var kind = menu.Catalog.DrillComponentAssetProvider.FindAsset("titan_piston")!;
        // Takes index 3 and is a second piston, which makes it the one component here that can be
        // destroyed.
        menu.Player.AddInventoryItem(kind.CreateComponent(50));
        var dust = menu.Catalog.NonCrystalProvider.CrystalDust;
        menu.Click("InventoryButton");

        // The equipped default piston cannot go; neither could it if it were alone.
        menu.Click(MenuScreen.Grid + "2");
        Assert.False(menu.Panel.ItemInspectorPanel.DestroyButton!.Interactable);
        menu.Click(MenuScreen.Frame + "CloseButton");
        menu.Click(MenuScreen.Grid + "0");
        Assert.False(menu.Panel.ItemInspectorPanel.DestroyButton!.Interactable);
        menu.Click(MenuScreen.Frame + "CloseButton");

        menu.Click(MenuScreen.Grid + "3");
        Assert.True(menu.Panel.ItemInspectorPanel.DestroyButton!.Interactable);
        Assert.Equal("+" + kind.DestructionLoot, menu.Panel.ItemInspectorPanel.DestroyDastAmountIndicator!.Text);
        menu.Click(Inspector + "DestroyButton");
        menu.Click(MenuScreen.Cancel);
        // Cancelling must leave all four components, including the spare.
        Assert.Equal(4, menu.Player.CurrentInventorySize);

        menu.Click(Inspector + "DestroyButton");
        menu.Click(MenuScreen.Confirm);
        Assert.IsType<InventoryPanelController>(menu.Active);
        Assert.Equal(3, menu.Player.CurrentInventorySize);
        // A new player holds no dust, so the total equals the loot of this one destruction.
        Assert.Equal(kind.DestructionLoot, menu.Player.NonCrystals[dust]);
        Assert.Equal(kind.DestructionLoot, Reload(menu).NonCrystals[dust]);
        var tiles = menu.Panel.InventoryPanel.Inventory.Elements;
        // With the spare gone, the first three tiles are the starting components in use, and each
        // must have the highlight colour after the grid is filled again.
        Assert.All(tiles.Take(3), t => Assert.Equal(menu.Panel.InventoryPanel.Inventory.HighlightElementColor, t.BackgroundImage!.Color));
    }

    [Fact]
    public void Destroying_a_component_of_crystals_worth_10_15_and_25_offers_16_dust()
    {
        using var menu = new MenuScreen();
        // Built here instead of taken from the catalog so that the crystal values are known. It
        // has no effects, since only the two amounts are of interest.
        var kind = new DrillComponentAsset
        {
            ComponentType = DrillComponentType.Piston,
            Recipe = new DrillComponentRecipe(
                new Quorvex.Game.Interactables.CrystalAsset { DustEquivalent = 10 },
                new Quorvex.Game.Interactables.CrystalAsset { DustEquivalent = 15 },
                new Quorvex.Game.Interactables.CrystalAsset { DustEquivalent = 25 }),
        };
        menu.Player.AddInventoryItem(kind.CreateComponent(0));
        menu.Click("InventoryButton");
        menu.Click(MenuScreen.Grid + "3");
        // The crystals are worth 10 + 15 + 25 = 50 together. The reroll costs all 50, while
        // destroying pays 16, which is a third of 50 (16.67) with the fraction dropped; rounding
        // to the nearest would give 17.
        Assert.Equal("+16", menu.Panel.ItemInspectorPanel.DestroyDastAmountIndicator!.Text);
        Assert.Equal("-50", menu.Panel.ItemInspectorPanel.RerollDastAmountIndicator!.Text);
    }

    [Fact]
    public void The_picker_marks_counts_below_25_red_and_offers_no_crystal_twice()
    {
        using var menu = new MenuScreen();
        var crystals = menu.Catalog.CrystalProvider;
        // The three amounts each stand for a case: 24 is one short, 25 is just enough, and 40 is
        // plenty but will already lie in the left slot.
        menu.Player.Crystals.Add(crystals[0], 24);
        menu.Player.Crystals.Add(crystals[1], 25);
        menu.Player.Crystals.Add(crystals[2], 40);
        menu.Click("ProductionButton");
        Pick(menu, "IngredientLeft", crystals[2]);
        menu.Click(Production + "IngredientCenter");

        var tiles = menu.Panel.ProductionPanel.IngredientPicker.Elements;
        Assert.Equal("<color=#FF7A6A>24/25", tiles[0].ContentTextLabel!.Text);
        Assert.False(tiles[0].Button!.Interactable);
        Assert.Equal("25/25", tiles[1].ContentTextLabel!.Text);
        Assert.True(tiles[1].Button!.Interactable);
        Assert.Equal("40/25", tiles[2].ContentTextLabel!.Text);
        // Closed although 40 are held, because this crystal is already chosen for another slot.
        // Its count is not red, as the amount is not the reason.
        Assert.False(tiles[2].Button!.Interactable);
        // Crystals the player holds none of are listed too, so the whole provider has a tile each.
        Assert.Equal(crystals.AssetsCount, menu.Panel.ProductionPanel.IngredientPicker.FilledCount);

        menu.Click(Production + "Picker/PickerCloseButton");
        Assert.False(menu.Panel.ProductionPanel.IngredientPickerVisible);
    }

    /// <summary>
    /// A known recipe asks for one more than production takes, so 25 of a single crystal keeps the
    /// tile closed even with 26 of the others.
    /// </summary>
    [Theory]
    [InlineData(26, 26, 25, false)]
    [InlineData(26, 26, 26, true)]
    public void A_known_recipe_opens_production_only_with_more_than_25_of_each(int a, int b, int c, bool open)
    {
        using var menu = new MenuScreen();
        var kind = menu.Catalog.DrillComponentAssetProvider.FindAsset("turbo_engine")!;
        menu.Player.AddRecipe(kind);
        menu.Player.Crystals.Add(kind.Recipe.A!, a);
        menu.Player.Crystals.Add(kind.Recipe.B!, b);
        menu.Player.Crystals.Add(kind.Recipe.C!, c);
        menu.Click("ProductionButton");
        menu.Click(Production + "RecipesButton");
        Assert.IsType<RecipesPanelController>(menu.Active);
        Assert.Equal(open, menu.Panel.InventoryPanel.Inventory.Elements[0].Button!.Interactable);

        menu.Click(MenuScreen.Grid + "0");
        if (open)
        {
            var production = Assert.IsType<ProductionPanelController>(menu.Active);
            Assert.Same(kind, production.PossibleResult);
            Assert.True(menu.Panel.ProductionPanel.ProduceButton!.Interactable);
            // An icon in the slot shows that opening the recipe placed its crystals, not just its
            // result.
            Assert.True(menu.Panel.ProductionPanel.IngredientLeft.ContentIconImage!.GameObject.ActiveSelf);
        }
        else
        {
            Assert.IsType<RecipesPanelController>(menu.Active);
            // After a refused click the recipes panel must still close normally, back to
            // production.
            menu.Click(MenuScreen.Frame + "CloseButton");
            Assert.IsType<ProductionPanelController>(menu.Active);
        }
    }

    /// <summary>
    /// Tests both sides of the inventory limit. From 26 components production succeeds and fills
    /// the last place; from 27 it must refuse before it takes anything.
    /// </summary>
    [Theory]
    [InlineData(26, true)]
    [InlineData(27, false)]
    public void Production_adds_the_27th_component_and_refuses_a_28th(int inventorySize, bool produces)
    {
        using var menu = new MenuScreen();
        var basic = menu.Catalog.DrillComponentAssetProvider.DefaultAuger;
        // Fills up with copies of a basic component until the wanted size is reached; the starting
        // components count towards it.
        while (menu.Player.CurrentInventorySize < inventorySize)
            menu.Player.AddInventoryItem(basic.CreateComponent(0));
        var kind = menu.Catalog.DrillComponentAssetProvider.FindAsset("lucky_auger")!;
        // Exactly the 25 that production takes, so a successful run uses up each stack and any
        // loss on refusal would show.
        foreach (var crystal in new[] { kind.Recipe.A!, kind.Recipe.B!, kind.Recipe.C! })
            menu.Player.Crystals.Add(crystal, 25);

        menu.Click("ProductionButton");
        Pick(menu, "IngredientLeft", kind.Recipe.A!);
        Pick(menu, "IngredientCenter", kind.Recipe.B!);
        Pick(menu, "IngredientRigth", kind.Recipe.C!);
        menu.Click(Production + "ProduceButton");

        var confirmation = menu.View.ConfirmationPanel;
        // The same panel appears in both cases, and the confirm button tells them apart: a
        // question when there is room, a mere notice when there is none.
        Assert.Equal(produces, confirmation.ConfirmButtonVisible);
        if (produces)
        {
            menu.Click(MenuScreen.Confirm);
            // Indexes start at 0, so the 27th component is at 26.
            Assert.Equal(26, Assert.IsType<ItemInspectorPanelController>(menu.Active).ItemIndex);
            Assert.Equal(27, menu.Player.CurrentInventorySize);
        }
        else
        {
            Assert.Equal("Your inventory is full. Destroy a component to make room.", confirmation.Content);
            menu.Click(MenuScreen.Cancel);
            Assert.Equal(27, menu.Player.CurrentInventorySize);
            // The refusal must cost nothing, so the crystals are still complete.
            Assert.Equal(25, menu.Player.Crystals[kind.Recipe.A!]);
            Assert.IsType<ProductionPanelController>(menu.Active);
        }
    }

    [Fact]
    public void A_new_profile_shows_only_its_revive_alloy_and_27_components_fill_three_pages()
    {
        using var menu = new MenuScreen();
        menu.Click("CrystalsButton");
        var grid = menu.Panel.InventoryPanel.Inventory;
        // Only things actually held get a tile here, unlike in the ingredient picker, so a new
        // profile shows a single stack.
        Assert.Equal(1, grid.FilledCount);
        Assert.Equal("x32", grid.Elements[0].ContentTextLabel!.Text);

        // Icons alone do not say what a thing is: a tap names it in the title.
        menu.Click(MenuScreen.Grid + "0");
        Assert.Equal(menu.Catalog.NonCrystalProvider.ReviveAlloy.TranslatedName, menu.Panel.Title);

        var basic = menu.Catalog.DrillComponentAssetProvider.DefaultEngine;
        while (menu.Player.CurrentInventorySize < Player.MaxInventorySize)
            menu.Player.AddInventoryItem(basic.CreateComponent(0));
        menu.Click(MenuScreen.Frame + "CloseButton");
        menu.Click("InventoryButton");
        Assert.Equal(27, grid.FilledCount);
        // 27 components on three pages means nine to a page.
        Assert.Equal(3, grid.PageCount);
        Assert.All(grid.Elements.Take(27), t => Assert.True(t.Button!.Interactable));
        Assert.All(grid.Elements.Skip(27), t => Assert.False(t.Button!.Interactable));

        // The arrow keys turn the pages for keyboard players.
        var scroll = grid.GetComponent<Quorvex.Engine.UI.HorizontalScrollView>()!;
        menu.Key(Quorvex.Engine.Input.Key.Right);
        // The position runs from 0 on the first page to 1 on the last. With three pages, one step
        // to the right is 1 / 2 = 0.5.
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void An_encyclopaedia_entry_shows_its_tip_and_the_help_button_stays_hidden()
    {
        using var menu = new MenuScreen();
        menu.Click("WikiButton");
        var entries = menu.Game.Controller.DataManager.WikiInteractableAssetProvider;
        Assert.Equal(entries.AssetsCount, menu.Panel.InventoryPanel.Inventory.FilledCount);
        // Tiles follow the provider's order, so tile 1 must show the tip of entry 1. Using the
        // second entry also catches a panel that always shows the first.
        menu.Click(MenuScreen.Grid + "1");
        Assert.True(menu.Panel.HelpPanelVisible);
        Assert.Equal(entries[1]!.Tip, menu.Panel.HelpPanelContent);
        Assert.False(menu.Panel.HelpButtonVisible);
    }

    [Fact]
    public void The_player_panel_lists_every_parameter_and_its_slots_open_the_inspector()
    {
        using var menu = new MenuScreen();
        menu.Click("PlayerButton");
        var lines = menu.Panel.PlayerPanel.Attributes.Elements;
        Assert.Equal(Quorvex.Game.DrillParametersInfo.ParameterTypesCount, lines.Count);
        var first = menu.Game.Controller.GameManager.DrillParametersInfo.ParameterType(0);
        // The starting components leave the first parameter alone, so its line is the formatted
        // default without a change in brackets.
        Assert.Equal(first.TranslatedName + ":   " + first.FormatValue(first.DefaultValue), lines[0].Text);
        Assert.Contains(lines, l => l.Text.EndsWith("5%", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Text.Contains(" m/s", StringComparison.Ordinal));

        menu.Click(MenuScreen.Content + "PlayerPanel/EngineSlot");
        var inspector = Assert.IsType<ItemInspectorPanelController>(menu.Active);
        Assert.Equal(menu.Player.CurrentEngineIndex, inspector.ItemIndex);
        menu.Click(MenuScreen.Frame + "CloseButton");
        Assert.IsType<PlayerPanelController>(menu.Active);
        // Coming back fills the list again; an unchanged count shows that the old lines were
        // replaced and not added to.
        Assert.Equal(Quorvex.Game.DrillParametersInfo.ParameterTypesCount, menu.Panel.PlayerPanel.Attributes.Elements.Count);
    }

    /// <summary>
    /// Clicks the slot to open the picker, then the tile whose index matches the crystal's place in
    /// the provider. The crystal must be in the catalog, compared by reference, and its tile must
    /// be enabled for the choice to take effect.
    /// </summary>
    private static void Pick(MenuScreen menu, string slot, Quorvex.Game.Interactables.CrystalAsset crystal)
    {
        menu.Click(Production + slot);
        var crystals = menu.Catalog.CrystalProvider;
        var index = 0;
        while (!ReferenceEquals(crystals[index], crystal))
            index++;
        menu.Click(MenuScreen.Picker + index);
    }

    /// <summary>
    /// Builds a separate player from the engine's stored data. It shares no state with menu.Player,
    /// so a change that was made in memory but not saved shows up as a difference.
    /// </summary>
    private static Player Reload(MenuScreen menu) =>
        Player.LoadOrCreatePlayer(menu.Game.Engine.Data, menu.Catalog, new Quorvex.Persistent.SaveNotices(), menu.Game.Log);
}
