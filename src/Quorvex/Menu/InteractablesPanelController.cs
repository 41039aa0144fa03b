using Quorvex.Audio;
using Quorvex.Game.Interactables;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Menu;

/// <summary>
/// The encyclopaedia: everything met underground, in the designer's order, each with its name; what the drill
/// has not met yet is a dark shape named "?". Things that damage the drill carry a warning badge. A touch shows
/// the entry's tip, met or not: it is advice the player can use before the first meeting.
/// </summary>
public sealed class InteractablesPanelController : UtilityPanelController, IInventoryPanelListener
{
    /// <summary>Family of the translated names of the things that are not collectables.</summary>
    public const string NameKeyPrefix = "thing.";

    private readonly InventoryPanel panel;

    public InteractablesPanelController(MenuState menuState)
        : base(menuState)
    {
        panel = utilityPanel.InventoryPanel;
    }

    public void OnItemClick(int index)
    {
        var entry = mainController.DataManager.WikiInteractableAssetProvider[index];
        // The cell of a missing entry has no tip to show.
        if (entry is not null)
            ShowHelpPanel(entry.Tip);
        PlaySound(AudioClipName.Button);
    }

    /// <summary>The entry's name in the current language.</summary>
    public static string TranslatedName(InteractableAsset entry) =>
        entry is CollectableAsset collectable ? collectable.TranslatedName : Translator.Translate(NameKeyPrefix + entry.Name);

    /// <summary>Things whose touch costs the drill health.</summary>
    public static bool IsObstacle(InteractableAsset entry) => entry is HealthChangerInteractableAsset { Health: < 0f };

    protected override void OnShow()
    {
        utilityPanel.Title = Translator.Translate("sui.Wiki");
        panel.SetVisible(true);
        LoadContent();
        panel.listener = this;
    }

    protected override void OnHide()
    {
        panel.listener = null;
        panel.Inventory.ResetElements();
        panel.SetVisible(false);
    }

    private void LoadContent()
    {
        var grid = panel.Inventory;
        grid.ResetElements(panel.EncyclopaediaTemplate);
        var entries = mainController.DataManager.WikiInteractableAssetProvider;
        var progress = mainController.DataManager.Progress;
        for (var i = 0; i < entries.AssetsCount; i++)
        {
            // A missing entry keeps its place, so positions still match the list.
            var entry = entries[i];
            if (entry is null)
            {
                grid.AddElement(null, " ", false, false);
                continue;
            }

            var known = progress.IsMet(entry.Name);
            grid.AddElement(entry.Sprite, known ? TranslatedName(entry) : EncyclopaediaTile.UnknownName, false, true);
            grid.Elements[i].GetComponent<EncyclopaediaTile>()?.Show(known, IsObstacle(entry));
        }
    }
}
