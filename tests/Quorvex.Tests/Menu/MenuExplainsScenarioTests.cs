/*
 * Scenario tests that drive the real menu through `MenuScreen` by clicks, keys and pad buttons,
 * then read labels, visibility and button states from the views. Most set up the live player
 * first, open a panel and compare what it shows with values taken from the catalog or the player.
 * The last test uses `PauseRun` instead, because the end panel belongs to a run and not to the
 * menu. Panels are opened after the player is changed, or closed and opened again, so that they
 * show the new state.
 */
using Quorvex.Engine.Input;
using Quorvex.Engine.UI;
using Quorvex.Game;
using Quorvex.Items;
using Quorvex.Localization;
using Quorvex.Menu;
using Quorvex.Tests.Game;
using Quorvex.UI;

namespace Quorvex.Tests.Menu;

/// <summary>The menus say what a player needs to know: why a recipe or a reroll is out of reach, what is equipped, what a revive draws on.</summary>
public sealed class MenuExplainsScenarioTests
{
    private const string Inspector = MenuScreen.Content + "ItemInspectorPanel/";
    private const string Recipes = MenuScreen.Content + "ProductionPanel/RecipesButton";

    /// <summary>
    /// Reaches the recipe grid with no recipe known. The note sits on the inventory panel, which
    /// the recipe, inventory and other grids share, so the test also has to show that it goes away
    /// again.
    /// </summary>
    [Fact]
    public void An_empty_known_recipes_panel_says_how_a_recipe_is_learnt()
    {
        using var menu = new MenuScreen();
        menu.Click("ProductionButton");
        menu.Click(Recipes);
        Assert.IsType<RecipesPanelController>(menu.Active);
        var note = menu.Panel.InventoryPanel.EmptyNoteLabel!;
        Assert.True(UiSystem.IsVisible(note.GameObject));
        Assert.Equal(Translator.Translate(RecipesPanelController.EmptyKey), note.Text);
        Assert.Contains("Produce", note.Text, StringComparison.Ordinal);

        // The other grids never show it.
        menu.Click(MenuScreen.Frame + "CloseButton");
        // Two closes are needed: the first leaves the recipes for production, the second leaves
        // production for the main menu, where InventoryButton can be clicked.
        menu.Click(MenuScreen.Frame + "CloseButton");
        menu.Click("InventoryButton");
        Assert.False(UiSystem.IsVisible(note.GameObject));
    }

    /// <summary>
    /// A known recipe asks 26 of each crystal, one more than production takes: the picker takes a crystal held
    /// 25 times, the recipe's tile does not, and the tile shows each count with the short ones in red.
    /// </summary>
    [Theory]
    [InlineData(25, 25, 25, false)]
    [InlineData(26, 26, 25, false)]
    [InlineData(25, 40, 26, false)]
    [InlineData(26, 26, 26, true)]
    [InlineData(30, 26, 2000, true)]
    public void A_known_recipe_shows_its_crystals_and_counts_and_opens_only_with_26_of_each(int a, int b, int c, bool opens)
    {
        using var menu = new MenuScreen();
        var kind = menu.Catalog.DrillComponentAssetProvider.FindAsset("titan_piston")!;
        var recipe = kind.Recipe;
        var crystals = new[] { recipe.A!, recipe.B!, recipe.C! };
        var held = new[] { a, b, c };
        for (var i = 0; i < 3; i++)
            menu.Player.Crystals.Add(crystals[i], held[i]);
        // Only one recipe is made known, so its tile is element 0 of the grid below.
        menu.Player.AddRecipe(kind);

        menu.Click("ProductionButton");
        menu.Click(Recipes);
        var tile = menu.Panel.InventoryPanel.Inventory.Elements[0];
        Assert.False(UiSystem.IsVisible(menu.Panel.InventoryPanel.EmptyNoteLabel!.GameObject));
        Assert.True(UiSystem.IsVisible(tile.Ingredients!));
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(crystals[i].Sprite, tile.IngredientIcons[i].Sprite);
            Assert.True(UiSystem.IsVisible(tile.IngredientIcons[i].GameObject));
            var count = tile.IngredientCounts[i];
            Assert.True(UiSystem.IsVisible(count.GameObject));
            Assert.Equal(held[i].ToString(System.Globalization.CultureInfo.InvariantCulture), count.PlainText);
            // The red tag starts at 25 and below, since a recipe tile needs 26. With 26, 26, 25
            // held only the third count is red, yet that one is enough to keep the tile closed.
            Assert.Equal(held[i] <= 25, count.Text.StartsWith(ProductionPanelController.NotEnoughColorTag, StringComparison.Ordinal));
        }

        Assert.Equal(opens, tile.Button!.Interactable);
        // The tile is clicked even when it is disabled, to prove that the click leads nowhere and
        // the recipes panel stays active.
        menu.Click(MenuScreen.Grid + "0");
        if (!opens)
        {
            Assert.IsType<RecipesPanelController>(menu.Active);

            // Production itself takes a crystal held 25 times.
            menu.Click(MenuScreen.Frame + "CloseButton");
            menu.Click(MenuScreen.Content + "ProductionPanel/IngredientLeft");
            var picker = menu.Panel.ProductionPanel.IngredientPicker;
            for (var i = 0; i < 3; i++)
            {
                var index = IndexOf(menu, crystals[i]);
                // No slot has been filled yet, so the count alone decides here and not the rule
                // against picking a crystal twice. The rows that get this far hold at least 25 of
                // each, so all three tiles must be open.
                Assert.Equal(held[i] >= 25, picker.Elements[index].Button!.Interactable);
            }

            return;
        }

        var production = Assert.IsType<ProductionPanelController>(menu.Active);
        Assert.Same(kind, production.PossibleResult);
        // Opening the recipe has filled all three slots, so production can start without a visit
        // to the picker.
        Assert.True(menu.Panel.ProductionPanel.ProduceButton!.Interactable);
    }

    /// <summary>
    /// The inspector's lines come in a fixed order: the component's own effects, one heading, then
    /// the equipped component's values. The test rebuilds the expected second block from the two
    /// assets and compares it line by line.
    /// </summary>
    [Fact]
    public void Inspecting_a_spare_component_lists_the_equipped_ones_values_beneath_its_own()
    {
        using var menu = new MenuScreen();
        var titan = menu.Catalog.DrillComponentAssetProvider.FindAsset("titan_piston")!;
        menu.Player.AddInventoryItem(titan.CreateComponent(60));
        // Fetched before anything is clicked; the titan piston is only added to the inventory, so
        // the piston in use stays the one compared with.
        var equipped = menu.Player.CurrentPiston;
        menu.Click("InventoryButton");
        menu.Click(MenuScreen.Grid + "3");

        var lines = menu.Panel.ItemInspectorPanel.Attributes.Elements.Select(l => l.Text).ToList();
        // Own lines fill indexes 0 to own - 1, so the heading stands at index own and the
        // comparison starts at own + 1.
        var own = titan.EffectFactoriesCount;
        Assert.Equal(Translator.Translate(ItemInspectorPanelController.EquippedNowKey), lines[own]);
        var compare = lines.Skip(own + 1).ToList();

        // Every parameter either one of them changes has a line under the heading, with the equipped one's value.
        var targets = new List<DrillParameterAsset>();
        // Effects are created with effectiveness 0 merely to read their target. Own targets come
        // first and the equipped component's extra ones after them, because the lines are matched
        // by position.
        for (var i = 0; i < own; i++)
            targets.Add(titan.GetFactory(i).CreateEffect(0).Target);
        for (var j = 0; j < equipped.Asset.EffectFactoriesCount; j++)
        {
            var target = equipped.Asset.GetFactory(j).CreateEffect(0).Target;
            if (!targets.Contains(target))
                targets.Add(target);
        }

        Assert.Equal(targets.Count, compare.Count);
        for (var k = 0; k < targets.Count; k++)
        {
            Assert.StartsWith(ItemInspectorPanelController.CompareIndent + targets[k].TranslatedName + ItemInspectorPanelController.EffectNameSeparator, compare[k], StringComparison.Ordinal);
            // The index is -1 when the equipped component does not touch this parameter. That
            // counts as effectiveness 0, and such a line must carry no bracketed percentage, just
            // like an effect that rolled 0.
            var j = Enumerable.Range(0, equipped.Asset.EffectFactoriesCount).FirstOrDefault(f => ReferenceEquals(equipped.Asset.GetFactory(f).CreateEffect(0).Target, targets[k]), -1);
            var e = j < 0 ? 0 : equipped.EffectEffectivnesses[j];
            if (e > 0)
                Assert.Contains($"({e}%)", compare[k], StringComparison.Ordinal);
            else
                Assert.DoesNotContain("(", compare[k], StringComparison.Ordinal);
        }

        // The equipped one itself has nothing to be compared with.
        menu.Click(MenuScreen.Frame + "CloseButton");
        menu.Click(MenuScreen.Grid + menu.Player.CurrentPistonIndex);
        // The count equals the component's own effects, so neither the heading nor any comparison
        // line was added.
        Assert.Equal(equipped.Asset.EffectFactoriesCount, menu.Panel.ItemInspectorPanel.Attributes.Elements.Count);
    }

    /// <summary>
    /// Holds one dust less than the price, so the reroll is refused by the smallest margin. The
    /// same explanation must then appear by click, by keyboard and by gamepad, and give way to the
    /// real question once the missing dust is added.
    /// </summary>
    [Fact]
    public void A_greyed_reroll_shows_the_dust_held_and_says_why_when_pressed_or_reached_by_keyboard()
    {
        using var menu = new MenuScreen();
        var dust = menu.Catalog.NonCrystalProvider.CrystalDust;
        var cost = menu.Player.GetInventoryItem(0).Asset.RerollCost;
        menu.Player.NonCrystals.Add(dust, cost - 1);
        menu.Click("InventoryButton");
        menu.Click(MenuScreen.Grid + "0");
        var view = menu.Panel.ItemInspectorPanel;
        Assert.False(view.RerollButton!.Interactable);
        Assert.Equal("-" + cost, view.RerollDastAmountIndicator!.Text);
        Assert.Equal("you have " + (cost - 1), view.RerollDustHeldLabel!.Text);

        menu.Click(Inspector + "RerollButton");
        var why = $"Needs {cost} crystal dust, you have {cost - 1}.";
        Assert.True(menu.View.ConfirmationPanel.IsVisible);
        Assert.Equal(why, menu.View.ConfirmationPanel.ContentLabel!.Text);
        // The panel serves as a plain notice here, so it offers nothing to confirm, and closing it
        // must leave the dust untouched.
        Assert.False(UiSystem.IsVisible(menu.View.ConfirmationPanel.ConfirmButton!.GameObject));
        Assert.Equal(1, menu.SoundCount("Popup"));
        menu.Click(MenuScreen.Cancel);
        Assert.Equal(cost - 1, menu.Player.NonCrystals[dust]);

        // The keyboard reaches the greyed reroll and Enter says the same.
        var ui = menu.Game.Engine.Ui;
        // The limit of 20 presses keeps the test from hanging if the button cannot be reached; the
        // assertion after the loop then fails.
        for (var i = 0; i < 20 && ui.Focused != view.RerollShortButton; i++)
            menu.Key(Key.Tab);
        Assert.Same(view.RerollShortButton, ui.Focused);
        menu.Key(Key.Enter);
        Assert.Equal(why, menu.View.ConfirmationPanel.ContentLabel!.Text);
        menu.Click(MenuScreen.Cancel);

        // And the gamepad: the D-pad to it, A to ask.
        menu.Game.Platform.Pending.PadConnected = true;
        // Focus is cleared so that a focus left over from the keyboard part cannot satisfy the
        // loop before the D-pad has moved anything.
        ui.Focused = null;
        for (var i = 0; i < 20 && ui.Focused != view.RerollShortButton; i++)
            Pad(menu, PadButton.DPadDown);
        Assert.Same(view.RerollShortButton, ui.Focused);
        Pad(menu, PadButton.A);
        Assert.True(menu.View.ConfirmationPanel.IsVisible);
        Assert.Equal(why, menu.View.ConfirmationPanel.ContentLabel!.Text);
        Pad(menu, PadButton.B);
        Assert.False(menu.View.ConfirmationPanel.IsVisible);

        // With enough dust the reroll itself is pressed, and nothing lies over it.
        menu.Player.NonCrystals.Add(dust, 1);
        // The dust went straight to the player, so the inspector is closed and opened again to
        // show the new amount.
        menu.Click(MenuScreen.Frame + "CloseButton");
        menu.Click(MenuScreen.Grid + "0");
        Assert.False(UiSystem.IsVisible(view.RerollShortButton!.GameObject));
        Assert.Equal("you have " + cost, view.RerollDustHeldLabel.Text);
        menu.Click(Inspector + "RerollButton");
        // This is the question asked before a real reroll, no longer the explanation of what is
        // missing.
        Assert.Equal(Translator.Translate("stm.Reroll"), menu.View.ConfirmationPanel.ContentLabel!.Text);
    }

    [Fact]
    public void Equipped_components_carry_a_mark_and_the_drill_button_shows_a_drill()
    {
        using var menu = new MenuScreen();
        var titan = menu.Catalog.DrillComponentAssetProvider.FindAsset("titan_piston")!;
        menu.Player.AddInventoryItem(titan.CreateComponent(60));
        menu.Player.AddInventoryItem(titan.CreateComponent(90));
        // Index 4 is the second titan piston. Index 3 holds one of the same kind that stays spare,
        // so the mark has to follow the inventory position and not the kind.
        menu.Player.SetInventoryItemCurrent(4);

        Assert.Equal("ui/icons/Drill", menu.Game.Element(MenuScreen.Main + "PlayerButton/Icon").RequireComponent<Image>().Sprite!.Name);
        menu.Click("InventoryButton");
        var tiles = menu.Panel.InventoryPanel.Inventory.Elements;
        for (var i = 0; i < menu.Player.CurrentInventorySize; i++)
            Assert.Equal(menu.Player.IsInventoryItemEquipped(i), UiSystem.IsVisible(tiles[i].Mark!));
        // The first tile past the inventory must have no mark either.
        Assert.False(UiSystem.IsVisible(tiles[menu.Player.CurrentInventorySize].Mark!));
    }

    [Fact]
    public void The_end_panel_shows_the_alloy_held_beside_the_revives_cost()
    {
        using var game = PauseRun.NewGame();
        var run = PauseRun.Start(game);
        var alloy = game.Controller.DataManager.NonCrystalProvider.ReviveAlloy;
        var saved = run.LoadPlayer().NonCrystals[alloy];
        // Added to the run's loot after the saved amount was read, so the label has to show both
        // together: saved + 3.
        run.loot.nonCrystals.Add(alloy, 3);
        PauseRun.Die(game, run);
        game.Step();
        var panel = game.Controller.UIManager.GameView.EndPanel;
        Assert.True(panel.IsResourceReviveButtonShown);
        Assert.Equal("-" + run.ResourceReviveCost, panel.ReviveResourceAmount.Text);
        Assert.True(UiSystem.IsVisible(panel.ReviveResourceHeld!.GameObject));
        Assert.Equal("you have " + (saved + 3), panel.ReviveResourceHeld.Text);
    }

    /// <summary>
    /// Holds a button for one step and releases it for the next. Without the second step, repeated
    /// calls would look like one long press instead of separate ones.
    /// </summary>
    private static void Pad(MenuScreen menu, PadButton button)
    {
        menu.Game.Platform.Pending[button] = true;
        menu.Game.Step();
        menu.Game.Platform.Pending[button] = false;
        menu.Game.Step();
    }

    /// <summary>
    /// Finds the crystal's tile index, as the picker lists crystals in the provider's order. The
    /// crystal must come from the catalog, because the search stops only on a match.
    /// </summary>
    private static int IndexOf(MenuScreen menu, Quorvex.Game.Interactables.CrystalAsset crystal)
    {
        var index = 0;
        while (!ReferenceEquals(menu.Catalog.CrystalProvider[index], crystal))
            index++;
        return index;
    }
}
