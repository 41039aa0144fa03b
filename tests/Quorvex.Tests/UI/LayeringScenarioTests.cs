using Quorvex.Engine.Headless;
using Quorvex.Engine.Input;
using Quorvex.Engine.UI;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.UI;

public sealed class LayeringScenarioTests
{
    [Fact]
    public void The_closed_curtains_saw_teeth_interlock_with_no_gap_at_the_seam()
    {
        using var game = new GameHarness();
        game.WaitForState("MenuState");
        var curtain = game.Controller.UIManager.LoadingPanel;
        curtain.LoadImmediately();
        var top = curtain.MovingPartTop.Rect;
        var bottom = curtain.MovingPartBot.Rect;

        // Each sprite's teeth take 35 of its 980 rows; the halves must overlap by a whole tooth.
        var tooth = top.Height * 35f / 980f;
        var overlap = MathF.Min(top.Bottom, bottom.Bottom) - MathF.Max(top.Y, bottom.Y);
        Assert.True(overlap >= tooth - 0.5f, $"overlap {overlap:0.0}, tooth {tooth:0.0}: {top} {bottom}");
        Assert.True(MathF.Min(top.Y, bottom.Y) <= 0f && MathF.Max(top.Bottom, bottom.Bottom) >= 1920f, $"the closed curtain covers the whole canvas: {top} {bottom}");
    }

    [Fact]
    public void A_help_box_dims_the_whole_panel_and_the_focus_ring_stays_on_the_topmost_layer()
    {
        using var game = new GameHarness();
        game.WaitForState("MenuState");
        var renderer = ((HeadlessPlatform)game.Platform).HeadlessRenderer;
        renderer.Capture = true;

        // A key focus on a menu button, then a panel opened over it: no ring is drawn over the panel.
        game.Platform.Pending[Key.Tab] = true;
        game.Step();
        game.Platform.Pending[Key.Tab] = false;
        game.Step();
        Assert.NotNull(game.Engine.Ui.Focused);
        Assert.Contains(renderer.LastFrame, c => c.Source == "Focus");
        game.Click("ProductionButton");
        game.Step(2);
        Assert.DoesNotContain(renderer.LastFrame, c => c.Source == "Focus");

        // Tab now moves only between the panel's own buttons.
        game.Platform.Pending[Key.Tab] = true;
        game.Step();
        game.Platform.Pending[Key.Tab] = false;
        game.Step();
        var focused = game.Engine.Ui.Focused;
        Assert.NotNull(focused);
        Assert.StartsWith("Canvas/MenuView/UtilityPanel", focused.GameObject.Path, StringComparison.Ordinal);

        game.Click("Canvas/MenuView/UtilityPanel/Frame/HelpButton");
        game.Step(2);
        // The dimmer and its strip over the title (which lets the panel's own buttons be pressed) cover the panel.
        var help = game.Controller.UIManager.MenuView.UtilityPanel.HelpPanel!;
        var dim = help.RequireComponent<RectTransform>().Rect;
        var strip = game.Engine.World.Find(help.Path + "/TitleDim")!.RequireComponent<RectTransform>().Rect;
        var frame = game.Engine.World.Find("Canvas/MenuView/UtilityPanel/Frame")!.RequireComponent<RectTransform>().Rect;
        Assert.True(strip.Bottom >= dim.Y - 0.5f, $"a gap between {strip} and {dim}");
        Assert.True(MathF.Min(dim.Y, strip.Y) <= frame.Y && dim.Bottom >= frame.Bottom, $"help dim {dim} and {strip} leave part of the panel {frame} undimmed");
    }
}
