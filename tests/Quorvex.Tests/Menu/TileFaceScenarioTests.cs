using Quorvex.Menu;
using Quorvex.UI;

namespace Quorvex.Tests.Menu;

/// <summary>
/// Tiles take the face their icon needs, and the tiles that stay (the inspector's item, the drill's slots, the
/// production result) give the pale face back when the next icon does not need it; the label follows the face.
/// </summary>
public sealed class TileFaceScenarioTests
{
    [Fact]
    public void A_tile_takes_the_face_its_icon_needs_and_gives_it_back_to_the_next_panel()
    {
        using var menu = new MenuScreen();
        menu.Click("CrystalsButton");
        var first = Tiles(menu).First();
        var standard = first.BackgroundImage!.Sprite!.Name;
        var cream = first.ContentTextLabel!.Color;
        Close(menu);

        // Inventory: the equipped grey auger on the pale face, its tier in dark brown, still marked equipped.
        menu.Click("InventoryButton");
        var auger = Tiles(menu).Single(e => e.ContentIconImage!.Sprite!.Name == "components/BasicAuger_Icon");
        Assert.Equal("ui/GridTilePale", auger.BackgroundImage!.Sprite!.Name);
        Assert.Equal(auger.PaleFaceTextColor, auger.ContentTextLabel!.Color);
        Assert.NotEqual(cream, auger.ContentTextLabel.Color);
        Assert.Equal(menu.Panel.InventoryPanel.Inventory.HighlightElementColor, auger.BackgroundImage.Color);
        Close(menu);

        // Encyclopaedia, everything met (what was not is a dark shape on the pale face): crystals keep the brown
        // face, the rock takes the pale one, the avoid sign the deep one.
        var entries = menu.Game.Controller.DataManager.WikiInteractableAssetProvider;
        for (var i = 0; i < entries.AssetsCount; i++)
            menu.Game.Controller.DataManager.Progress.Set(Quorvex.Persistent.ProgressStore.MetPrefix + entries[i]!.Name, 1);
        menu.Click("WikiButton");
        var faces = Tiles(menu).ToDictionary(e => e.ContentIconImage!.Sprite!.Name, e => e.BackgroundImage!.Sprite!.Name);
        Assert.Equal("ui/GridTilePale", faces["things/Rock"]);
        Assert.Equal("ui/GridTileDeep", faces["things/AvoidSign"]);
        Assert.Equal(standard, faces["crystals/Diamond"]);
        Close(menu);

        // The inspector's one tile: the grey auger on the pale face, then a titan piston, whose dark metal
        // needs the pale face too.
        var titan = menu.Catalog.DrillComponentAssetProvider.FindAsset("titan_piston")!;
        var index = menu.Player.AddInventoryItem(titan.CreateComponent(3));
        var item = menu.Panel.ItemInspectorPanel.Item;
        foreach (var (slot, face, label) in new[] { (0, "ui/GridTilePale", auger.PaleFaceTextColor), (index, "ui/GridTilePale", auger.PaleFaceTextColor), (0, "ui/GridTilePale", auger.PaleFaceTextColor) })
        {
            menu.Click("InventoryButton");
            menu.Click(MenuScreen.Grid + slot);
            Assert.IsType<ItemInspectorPanelController>(menu.Active);
            Assert.Equal(face, item.BackgroundImage!.Sprite!.Name);
            Assert.Equal(label, item.ContentTextLabel!.Color);
            Close(menu);
        }

        // The production result takes the pale face for the titan piston and gives the brown one back when
        // the slots form no recipe any more.
        var recipe = titan.Recipe;
        foreach (var crystal in new[] { recipe.A!, recipe.B!, recipe.C! })
            menu.Player.Crystals.Add(crystal, 30);
        var other = Enumerable.Range(0, menu.Catalog.CrystalProvider.AssetsCount).Select(i => menu.Catalog.CrystalProvider[i])
            .First(c => c != recipe.A && c != recipe.B && c != recipe.C);
        menu.Player.Crystals.Add(other, 30);
        var result = menu.Panel.ProductionPanel.Result;
        menu.Click("ProductionButton");
        foreach (var (slot, crystal) in new[] { ("IngredientLeft", recipe.A!), ("IngredientCenter", recipe.B!), ("IngredientRigth", recipe.C!) })
            Pick(menu, slot, crystal);
        Assert.Equal("ui/GridTilePale", result.BackgroundImage!.Sprite!.Name);
        Pick(menu, "IngredientRigth", other);
        Assert.Equal(standard, result.BackgroundImage!.Sprite!.Name);
        Assert.Equal(cream, result.ContentTextLabel!.Color);
        Close(menu);
    }

    private static void Pick(MenuScreen menu, string slot, Quorvex.Game.Interactables.CrystalAsset crystal)
    {
        menu.Click(MenuScreen.Content + "ProductionPanel/" + slot);
        var index = 0;
        while (!ReferenceEquals(menu.Catalog.CrystalProvider[index], crystal))
            index++;
        menu.Click(MenuScreen.Picker + index);
    }

    // The tiles of the open panel's grids that show an icon.
    private static List<AutoScrollViewElement> Tiles(MenuScreen menu) =>
        menu.Panel.GameObject.GetComponentsInChildren<AutoScrollViewElement>()
            .Where(e => e.ContentIconImage is { Sprite: not null } icon && icon.GameObject.ActiveInHierarchy)
            .ToList();

    private static void Close(MenuScreen menu)
    {
        while (menu.Panel.IsVisible)
            menu.Click(MenuScreen.Frame + "CloseButton");
    }
}
