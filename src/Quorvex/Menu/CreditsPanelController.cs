/*
 * Sets the utility panel's title and shows its credits page while this controller is the active
 * one, then hides that page when another panel takes over.
 */
using Quorvex.Localization;

namespace Quorvex.Menu;

/// <summary>The credits page; what it says is scene content.</summary>
public sealed class CreditsPanelController : UtilityPanelController
{
    public CreditsPanelController(MenuState menuState)
        : base(menuState)
    {
    }

    protected override void OnShow()
    {
        utilityPanel.Title = Translator.Translate("sui.Credits");
        utilityPanel.CreditsPanel.SetVisible(true);
    }

    protected override void OnHide() => utilityPanel.CreditsPanel.SetVisible(false);
}
