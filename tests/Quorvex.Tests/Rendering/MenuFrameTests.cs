/*
 * Steps the menu with frame capture on and inspects the last frame's draw commands for the
 * scrolling ground.
 */
using Quorvex.Engine.Headless;
using Quorvex.Engine.Raylib;
using Quorvex.Engine.Rendering;
using Quorvex.Menu;
using Quorvex.Scenery;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Rendering;

public sealed class MenuFrameTests
{
    [Fact]
    public void The_menu_draws_its_ground_once_not_two_parts_on_top_of_each_other()
    {
        using var game = new GameHarness();
        game.WaitForState<MenuState>();
        var renderer = (HeadlessRenderer)game.Platform.Renderer;
        renderer.Capture = true;
        game.Step(2);

        var parts = renderer.LastFrame.Where(c => c.Kind == DrawKind.Texture && c.Source == Background.PartName).ToList();
        // Two parts are submitted, but just one may touch the canvas; two on it would mean
        // overlapping ground.
        Assert.Equal(2, parts.Count);
        Assert.Single(parts, c => !RaylibRenderer.IsOffCanvas(in c, renderer.LastCanvas.Width, renderer.LastCanvas.Height));
    }
}
