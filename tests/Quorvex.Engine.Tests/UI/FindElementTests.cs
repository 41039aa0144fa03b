/*
 * Checks how the UI system looks up an element by path or by bare name, and what it says when it
 * cannot. Each test builds its own UiRig, fills it with elements, and disposes it at the end.
 */
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Tests.UI;

public sealed class FindElementTests
{
    [Fact]
    public void A_path_or_a_unique_visible_name_finds_the_element()
    {
        using var rig = new UiRig();
        var menu = rig.Element("Menu", 0, 0, 100, 100);
        var start = rig.Button("Start", 0, 0, 10, 10, menu).GameObject;
        var hiddenTwin = rig.Button("Start", 0, 0, 10, 10).GameObject;
        // An inactive element does not compete for a name, so "Start" stays unique. Without this
        // line the lookup by name would be ambiguous.
        hiddenTwin.SetActive(false);

        Assert.Same(start, rig.Engine.Ui.FindElement("Canvas/Menu/Start"));
        Assert.Same(start, rig.Engine.Ui.FindElement("Start"));
    }

    [Theory]
    [InlineData("Missing", "No UI element named \"Missing\"")]
    [InlineData("Canvas/Nope", "No UI element at \"Canvas/Nope\"")]
    [InlineData("Twin", "\"Twin\" is ambiguous")]
    [InlineData("Faded", "\"Faded\" is hidden")]
    [InlineData("Off", "\"Off\" is hidden")]
    [InlineData("Canvas/Panel/Faded", "\"Canvas/Panel/Faded\" is hidden")]
    public void Missing_ambiguous_or_hidden_elements_throw_naming_them(string query, string message)
    {
        using var rig = new UiRig();
        rig.Element("Twin", 0, 0, 10, 10);
        rig.Element("Twin", 0, 0, 10, 10);
        var panel = rig.Element("Panel", 0, 0, 10, 10);
        // Zero alpha on the panel's group hides its child "Faded" too, although nothing on the
        // child itself says so.
        panel.AddComponent<CanvasGroup>().Alpha = 0;
        rig.Element("Faded", 0, 0, 10, 10, panel);
        // This one is hidden by being inactive, the other way to get the same message.
        rig.Element("Off", 0, 0, 10, 10).SetActive(false);

        var e = Assert.Throws<InvalidOperationException>(() => rig.Engine.Ui.FindElement(query));

        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Objects_outside_every_canvas_are_not_ui_elements()
    {
        using var rig = new UiRig();
        var drill = rig.Engine.World.Create("Drill");
        drill.AddComponent<Quorvex.Engine.Rendering.SpriteRenderer>();
        rig.Engine.World.Create("Start");
        var start = rig.Button("Start", 0, 0, 10, 10).GameObject;

        Assert.Same(start, rig.Engine.Ui.FindElement("Start")); // the world's "Start" does not make it ambiguous
        Assert.False(UiSystem.IsVisible(drill));
        // Drill is active and has a sprite, but with no canvas above it the answer is the same as
        // for a name that does not exist.
        var e = Assert.Throws<InvalidOperationException>(() => rig.Engine.Ui.FindElement("Drill"));
        Assert.Contains("No UI element named \"Drill\"", e.Message);
    }
}
