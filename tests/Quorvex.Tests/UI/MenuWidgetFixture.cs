/*
 * Builds an engine on a headless platform with a single root canvas, so that list widgets can be
 * tested without the game's own screens. The constructor makes the engine and the canvas; Grid and
 * Lines then hang a switched-off template and a list object under that canvas, wire them together
 * and hand back the list component. Neither method adds items or steps a frame, which is left to
 * the test. The fixture owns the engine, so a widget it returned must not be used after Dispose.
 */
using Quorvex.Engine;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Storage;
using Quorvex.Engine.UI;
using Quorvex.UI;
using EngineHost = Quorvex.Engine.Engine;

namespace Quorvex.Tests.UI;

/// <summary>A bare headless canvas with the menu's list widgets built in code at a chosen size.</summary>
public sealed class MenuWidgetFixture : IDisposable
{
    public MenuWidgetFixture()
    {
        // The new GUID gives each fixture a folder name of its own, so tests running side by side
        // do not meet in the same data. The data folder and the asset folder both point at it.
        var dir = Path.Combine(Path.GetTempPath(), "qx-menu-widgets-" + Guid.NewGuid().ToString("N"));
        Platform = new HeadlessPlatform();
        Engine = new EngineHost(Platform, new EngineLog { WriteToConsole = false }, new DataFolder(dir), new AssetFolder(dir), new RandomSource(1), new BuildInfo(false, false));
        Canvas = Engine.World.Create("Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public HeadlessPlatform Platform { get; }
    public EngineHost Engine { get; }
    public GameObject Canvas { get; }

    /// <summary>A grid whose viewport is the given size, at the canvas's top-left corner.</summary>
    public AutoScrollView Grid(Vec2 viewport, int rows, int columns, float elementSize, Vec2 padding)
    {
        var template = Engine.World.Create("Template", Canvas);
        // Switched off so that the pattern itself does not show up as a stray tile on the canvas.
        template.SetActive(false);
        template.AddComponent<RectTransform>();
        var button = template.AddComponent<Button>();
        var background = template.AddComponent<Image>();
        var element = template.AddComponent<AutoScrollViewElement>();
        var icon = Engine.World.Create("Icon", template);
        icon.AddComponent<RectTransform>().Fill();
        var image = icon.AddComponent<Image>();
        var text = Engine.World.Create("Text", template);
        text.AddComponent<RectTransform>().Fill();
        var label = text.AddComponent<Label>();
        element.BackgroundImage = background;
        element.ContentIconImage = image;
        element.ContentTextLabel = label;
        element.Button = button;

        var go = Engine.World.Create("Grid", Canvas);
        // The three (0, 1) points pin the object to the top-left corner with no offset, so a
        // viewport of 300 by 200 covers the canvas's leftmost 300 and topmost 200 units.
        go.AddComponent<RectTransform>().Set(new Vec2(0f, 1f), new Vec2(0f, 1f), new Vec2(0f, 1f), Vec2.Zero, viewport);
        go.AddComponent<Image>();
        go.AddComponent<RectMask>();
        var scroll = go.AddComponent<HorizontalScrollView>();
        var content = Engine.World.Create("Content", go).AddComponent<RectTransform>();
        scroll.Content = content;
        var grid = go.AddComponent<AutoScrollView>();
        grid.ElementTemplate = element;
        grid.Rows = rows;
        grid.Columns = columns;
        grid.ElementSize = elementSize;
        grid.Padding = padding;
        grid.HighlightElementColor = new Rgba(1f, 0.8f, 0.3f);
        return grid;
    }

    /// <summary>A line list whose viewport is the given size, with lines of the given height.</summary>
    public TextLineScrollView Lines(Vec2 viewport, float lineHeight, float spacing, Rgba negative, Rgba positive)
    {
        var template = Engine.World.Create("LineTemplate", Canvas);
        template.SetActive(false);
        // Only the height comes from the caller; the template's width is 300 whatever the
        // viewport's width.
        template.AddComponent<RectTransform>().SizeDelta = new Vec2(300f, lineHeight);
        var label = template.AddComponent<Label>();
        var line = template.AddComponent<TextLineScrollViewElement>();
        line.TextLabel = label;

        var go = Engine.World.Create("Lines", Canvas);
        go.AddComponent<RectTransform>().Set(new Vec2(0f, 1f), new Vec2(0f, 1f), new Vec2(0f, 1f), Vec2.Zero, viewport);
        var scroll = go.AddComponent<VerticalScrollView>();
        scroll.Content = Engine.World.Create("Content", go).AddComponent<RectTransform>();
        var list = go.AddComponent<TextLineScrollView>();
        list.ElementTemplate = line;
        list.Spacing = spacing;
        list.MaxNegativeColor = negative;
        list.MaxPositiveColor = positive;
        return list;
    }

    public void Dispose() => Engine.Dispose();
}
