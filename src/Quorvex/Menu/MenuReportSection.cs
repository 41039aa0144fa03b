using System.Text.Json;
using Quorvex.Core;

namespace Quorvex.Menu;

/// <summary>The exit report's "menu" field: the open panel and whether a question is open, or null outside the menu.</summary>
public sealed class MenuReportSection : IReportSection
{
    private readonly MainController controller;

    private MenuReportSection(MainController controller)
    {
        this.controller = controller;
    }

    /// <summary>Adds the section the first time a menu is made; later menus find it there.</summary>
    public static void Register(MainController controller) =>
        controller.ReportSection(static c => new MenuReportSection(c));

    public void Write(Utf8JsonWriter writer)
    {
        if (controller.CurrentState is not MenuState menu)
        {
            writer.WriteNull("menu");
            return;
        }

        writer.WriteStartObject("menu");
        var panel = menu.ActiveUtilityPanelController;
        if (panel is null)
            writer.WriteNull("activePanel");
        else
            writer.WriteString("activePanel", panel.GetType().Name);
        writer.WriteBoolean("confirmationOpen", menu.View.ConfirmationPanel.IsVisible);
        writer.WriteEndObject();
    }
}
