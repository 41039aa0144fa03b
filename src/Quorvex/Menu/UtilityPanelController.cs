using Quorvex.Audio;
using Quorvex.Core;
using Quorvex.Items;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Menu;

/// <summary>
/// Drives one showing of a menu panel inside the shared utility panel frame. Made for one showing and
/// dropped when the menu state replaces it.
/// </summary>
public abstract class UtilityPanelController : IUtilityPanelListener
{
    protected readonly Player player;
    protected readonly MenuState menuState;
    protected readonly MainController mainController;
    protected readonly UtilityPanel utilityPanel;

    protected UtilityPanelController(MenuState menuState)
    {
        player = menuState.Player ?? throw new InvalidOperationException("The menu has no profile before it has loaded.");
        this.menuState = menuState;
        mainController = menuState.controller;
        utilityPanel = mainController.UIManager.MenuView.UtilityPanel;
    }

    /// <summary>The help text's key; no help button when null.</summary>
    public virtual string? HelpContentTranslationKey => null;

    public void Show()
    {
        utilityPanel.SetVisible(true);
        utilityPanel.listener = this;
        utilityPanel.HelpButtonVisible = HelpContentTranslationKey is not null;
        OnShow();
        mainController.UIManager.MenuView.RefreshModality();
    }

    public void Hide()
    {
        utilityPanel.listener = null;
        OnHide();
        utilityPanel.HelpButtonVisible = false;
        utilityPanel.HelpPanelVisible = false;
        utilityPanel.HelpPanelContent = "";
        utilityPanel.SetVisible(false);
        mainController.UIManager.MenuView.RefreshModality();
    }

    public virtual void OnHelpOpenClick()
    {
        ShowHelpPanel(Translator.Translate(HelpContentTranslationKey ?? ""));
        PlaySound(AudioClipName.Button);
    }

    public virtual void OnHelpCloseClick()
    {
        utilityPanel.HelpPanelVisible = false;
        PlaySound(AudioClipName.Button);
    }

    public virtual void OnCloseClick()
    {
        menuState.ChangeUtilityPanel(null);
        PlaySound(AudioClipName.Button);
    }

    /// <summary>Esc: closes the help box if it is open, else does what the close button does.</summary>
    public virtual void OnBackPressed()
    {
        if (utilityPanel.HelpPanelVisible)
            OnHelpCloseClick();
        else
            OnCloseClick();
    }

    public void PlaySound(AudioClipName clip) => mainController.AudioManager.PlaySound(clip);

    public void ShowHelpPanel(string content)
    {
        utilityPanel.HelpPanelContent = content;
        utilityPanel.HelpPanelVisible = true;
    }

    protected abstract void OnShow();

    protected abstract void OnHide();

    /// <summary>Saves the profile at once, as every change of the menu does.</summary>
    protected void SavePlayer() => player.Save(mainController.Engine.Data);
}
