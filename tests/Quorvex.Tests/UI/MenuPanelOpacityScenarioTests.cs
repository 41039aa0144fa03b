using System.Globalization;
using Quorvex.Engine;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Rendering;
using Quorvex.Tests.Menu;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.UI;

/// <summary>
/// A menu panel hides the menu beneath it: the texts and the logo that a panel's body covers (which the
/// contrast walk leaves out as not there to be read) must not show through it. Measured as the contrast walk measures,
/// from the captured frame and the sprites' pixels: the colour the window ends with where a glyph lies against
/// the colour it ends with there had the glyph not been drawn.
/// </summary>
public sealed class MenuPanelOpacityScenarioTests
{
    // Below this nothing can be made out; a readable text needs 4.5:1, an icon 3:1.
    private const double MostShowingThrough = 1.05;

    [Fact]
    public void Nothing_of_the_menu_shows_through_an_open_panel()
    {
        using var game = new GameHarness();
        var renderer = ((HeadlessPlatform)game.Platform).HeadlessRenderer;
        renderer.UseFontMetrics = true;
        renderer.Capture = true;
        var menu = new MenuScreen(game);
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        var measured = 0;
        foreach (var button in new[] { "PlayerButton", "CrystalsButton", "InventoryButton", "ProductionButton", "WikiButton", "SettingsButton", "CreditsButton" })
        {
            game.Click(button);
            Settle(game);
            measured += Check(game, button, faults);
            if (menu.Panel.HelpButtonVisible)
            {
                game.Click(MenuScreen.Frame + "HelpButton");
                Settle(game);
                measured += Check(game, button + " help", faults);
                game.ClickButton(menu.Panel.HelpCloseButton);
            }

            while (menu.Panel.IsVisible)
            {
                game.Click(MenuScreen.Frame + "CloseButton");
                game.Step(2);
            }
        }

        // The question before a reroll, over the inspector.
        menu.Player.NonCrystals.Add(menu.Catalog.NonCrystalProvider.CrystalDust, 1000);
        game.Click("InventoryButton");
        game.Click(MenuScreen.Grid + "0");
        game.Click(MenuScreen.Content + "ItemInspectorPanel/RerollButton");
        Settle(game);
        measured += Check(game, "reroll question", faults);

        Assert.True(measured > 20, $"only {measured} covered texts and images were measured");
        Assert.True(faults.Count == 0, $"{faults.Count} covered texts or images show through above {MostShowingThrough}:1\n" + string.Join("\n", faults));
    }

    private static void Settle(GameHarness game) => game.Step(45);

    // A panel's body (its framed sprite, not a dimming layer) is drawn over the point after the command.
    private static bool UnderPanelBody(FrameBackdrop backdrop, int index, float x, float y)
    {
        for (var k = index + 1; k < backdrop.Commands.Count; k++)
        {
            var c = backdrop.Commands[k];
            if (c.Kind == DrawKind.Texture && c.Texture is { } t && Path.GetFileNameWithoutExtension(t.Path).StartsWith("Panel", StringComparison.Ordinal)
                && backdrop.Drawn(k, x, y, out var texel) && texel.A > 0.5f)
            {
                return true;
            }
        }

        return false;
    }

    // Every text, and the logo, lying under a panel's body: how much of it still shows.
    private static int Check(GameHarness game, string screen, SortedSet<string> faults)
    {
        var frame = ((HeadlessPlatform)game.Platform).HeadlessRenderer.LastFrame;
        var backdrop = new FrameBackdrop(frame, game.Engine.DrawList.ClearColor);
        var count = backdrop.Commands.Count;
        var measured = 0;
        for (var i = 0; i < count; i++)
        {
            var c = backdrop.Commands[i];
            var text = c.Kind == DrawKind.Text && c.TextSpan.Trim().Length > 0 && c.Tint.A > 0.01f;
            var logo = c.Kind == DrawKind.Texture && c.Source == "Logo";
            if (!text && !logo)
                continue;
            var width = text ? game.Engine.Renderer.MeasureText(c.Font!, c.TextSpan, c.FontSize).X : c.W;
            var x0 = text ? c.X : c.X - c.OriginX;
            var y0 = text ? c.Y : c.Y - c.OriginY;
            var height = text ? c.FontSize : c.H;
            if (!UnderPanelBody(backdrop, i, x0 + (width / 2f), y0 + (height / 2f)))
                continue;

            // Per sample: the glyph (or the logo's texel) over what lay beneath it, carried through everything
            // drawn later, against the final colour without it.
            const int Columns = 16, Rows = 6;
            var ratios = new List<double>();
            for (var row = 0; row < Rows; row++)
            {
                for (var col = 0; col < Columns; col++)
                {
                    var x = x0 + (width * (col + 0.5f) / Columns);
                    var y = y0 + (height * (text ? 0.2f + (0.6f * (row + 0.5f) / Rows) : (row + 0.5f) / Rows));
                    Rgba src;
                    if (text)
                        src = c.Tint;
                    else if (!backdrop.Drawn(i, x, y, out src) || src.A < 0.5f)
                        continue;
                    var beneath = backdrop.At(x, y, i);
                    var end = backdrop.At(x, y, count);
                    var through = 1 - backdrop.CoverAfter(x, y, i);
                    var a = (double)Math.Clamp(src.A, 0f, 1f);
                    double Shown(double s, double b, double e) => Math.Clamp(e + (through * a * (s - b)), 0, 1);
                    var shown = FrameBackdrop.Luminance(Shown(src.R, beneath.R, end.R), Shown(src.G, beneath.G, end.G), Shown(src.B, beneath.B, end.B));
                    ratios.Add(FrameBackdrop.Ratio(shown, FrameBackdrop.Luminance(end.R, end.G, end.B)));
                }
            }

            if (ratios.Count == 0)
                continue;
            measured++;
            ratios.Sort();

            // A text shows through where its strokes do, so its brightest third counts, as for icons.
            var ratio = ratios[(int)(ratios.Count * 2.0 / 3.0)];
            if (ratio > MostShowingThrough)
            {
                faults.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{screen}: {c.Source} \"{(text ? c.TextSpan.ToString() : "image")}\" shows through at {ratio:0.000}:1"));
            }
        }

        return measured;
    }
}
