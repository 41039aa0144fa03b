using System.Globalization;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.UI;
using Quorvex.Game;
using Quorvex.Localization;
using Quorvex.Tests.Localization;
using Quorvex.Tests.Menu;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.UI;

/// <summary>
/// Visits the screens of the real game in both languages and, for every text drawn, measures the contrast
/// between the text's colour and what lies beneath its glyphs in that frame (the sprites' own pixels, tinted
/// and blended as the window blends them). Every text must reach 4.5:1, large or not: the game's big texts
/// are read at a glance during a run, so they get no easier rule.
/// </summary>
public sealed class TextContrastScenarioTests
{
    private const double Least = 4.5;
    private const double Covered = 0.5;
    private const string Frame = "Canvas/MenuView/UtilityPanel/Frame/";

    [Theory]
    [InlineData(TranslationLanguage.En)]
    [InlineData(TranslationLanguage.Pl)]
    public void Every_text_of_every_screen_stands_out_from_its_background(TranslationLanguage language)
    {
        using var game = new GameHarness(settings: s => s.SetInt(Translator.LanguageKey, (int)language));
        var renderer = ((HeadlessPlatform)game.Platform).HeadlessRenderer;
        renderer.UseFontMetrics = true;
        renderer.Capture = true;
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        game.WaitForState("MenuState");
        Settle(game);
        Check(game, "menu", faults);

        foreach (var button in new[] { "PlayerButton", "CrystalsButton", "InventoryButton", "ProductionButton", "WikiButton", "SettingsButton", "CreditsButton" })
        {
            game.Click(button);
            Settle(game);
            Check(game, button, faults);
            var panel = game.Controller.UIManager.MenuView.UtilityPanel;
            if (panel.HelpButtonVisible)
            {
                game.Click(Frame + "HelpButton");
                Settle(game);
                Check(game, button + " help", faults);
                game.ClickButton(panel.HelpCloseButton);
            }

            CloseAll(game);
        }

        game.Click("PlayerButton");
        game.Click(Frame + "Content/PlayerPanel/EngineSlot");
        Settle(game);
        Check(game, "inspector", faults);
        CloseAll(game);

        // A recipe's crystals picked one by one, then the question before producing.
        var screen = new MenuScreen(game);
        var recipe = screen.Catalog.DrillComponentAssetProvider.FindAsset("titan_piston")!.Recipe;
        game.Click("ProductionButton");
        foreach (var (slot, crystal) in new[] { ("IngredientLeft", recipe.C!), ("IngredientCenter", recipe.A!), ("IngredientRigth", recipe.B!) })
        {
            screen.Player.Crystals.Add(crystal, 30);
            game.Click(MenuScreen.Content + "ProductionPanel/" + slot);
            Settle(game);
            Check(game, "ingredient picker", faults);
            var index = 0;
            while (!ReferenceEquals(screen.Catalog.CrystalProvider[index], crystal))
                index++;
            game.Click(MenuScreen.Picker + index);
        }

        game.Click(MenuScreen.Content + "ProductionPanel/ProduceButton");
        Settle(game);
        Check(game, "confirmation", faults);
        game.Click(MenuScreen.Cancel);
        CloseAll(game);

        var menu = game.Controller.UIManager.MenuView;

        // DIG held down shows the pressed look; letting go starts the run.
        var dig = menu.StartButton!.GameObject.RequireComponent<RectTransform>().Rect.Center;
        game.Platform.Pending.PointerPosition = game.Engine.Input.Mapping.CanvasToWindow(dig);
        game.Platform.Pending.PointerDown = true;
        game.Step(3);
        Assert.True(menu.StartButton.IsPressed, "DIG is not held");
        Check(game, "DIG pressed", faults);
        game.Platform.Pending.PointerDown = false;
        game.Step();
        game.WaitForState("GameState");
        var run = (GameState)game.Controller.CurrentState!;
        game.StepUntil(() => run.IsGamePaused, 3000, "the first tip");
        Settle(game);
        Check(game, "tip panel", faults);
        var view = game.Controller.UIManager.GameView;
        game.ClickButton(view.TipPanel.ContinueButton);
        game.Step(30);
        Check(game, "run", faults);

        game.ClickButton(view.PauseButton);
        Settle(game);
        Check(game, "pause panel", faults);
        game.ClickButton(view.PausePanel.ContinueButton);
        game.Step(2);
        run.ChangeHealth(-10000f);
        Settle(game);
        Check(game, "end panel", faults);

        Assert.True(faults.Count == 0, $"{faults.Count} texts below {Least}:1\n" + string.Join("\n", faults));
    }

    [Theory]
    [InlineData(TranslationLanguage.En)]
    [InlineData(TranslationLanguage.Pl)]
    public void Every_text_of_the_runs_mini_games_stands_out_from_its_background(TranslationLanguage language)
    {
        using var game = new GameHarness(settings: s =>
        {
            s.SetInt(Translator.LanguageKey, (int)language);
            s.SetInt(TipsController.ShowTipsKey, 0);
        });
        var renderer = ((HeadlessPlatform)game.Platform).HeadlessRenderer;
        renderer.UseFontMetrics = true;
        renderer.Capture = true;
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        var run = Game.MiniGames.MiniGameRun.Start(game);

        // The shipped mini-games, each as the player meets it: quests on both panels, the prompter's banners,
        // the fog, the rock slide with its tip and the shield's log line.
        foreach (var set in new[] { new[] { "CollectQuest", "AvoidQuest" }, ["CrystalCavePortal"], ["Fog"], ["Armor"], ["Blockade"] })
        {
            foreach (var name in set)
                run.miniGames.ActivateMiniGame(game.Game.Assets.Get<Quorvex.Game.MiniGames.MiniGame>(name));
            for (var i = 0; i < 4; i++)
            {
                game.Step(30);
                Check(game, string.Join("+", set) + " after " + ((i + 1) * 30) + " frames", faults, steadyOnly: true);
            }
        }

        Assert.True(faults.Count == 0, $"{faults.Count} texts below {Least}:1\n" + string.Join("\n", faults));
    }

    [Theory]
    [InlineData(TranslationLanguage.En)]
    [InlineData(TranslationLanguage.Pl)]
    public void The_damaged_save_notice_stands_out_from_its_background(TranslationLanguage language)
    {
        var dir = Path.Combine(Path.GetTempPath(), "quorvex-contrast-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "QX2Player.qxsave"), [1, 2, 3, 4, 5, 6, 7, 8]);
        try
        {
            using var game = new GameHarness(dataDir: dir, settings: s => s.SetInt(Translator.LanguageKey, (int)language));
            var renderer = ((HeadlessPlatform)game.Platform).HeadlessRenderer;
            renderer.UseFontMetrics = true;
            renderer.Capture = true;
            var faults = new SortedSet<string>(StringComparer.Ordinal);
            game.WaitForState("MenuState");
            Settle(game);
            Assert.Equal(1, game.Controller.DataManager.Notices.DamagedSaves);
            Check(game, "damaged-save notice", faults);
            Assert.True(faults.Count == 0, $"{faults.Count} texts below {Least}:1\n" + string.Join("\n", faults));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // Long enough for panels to finish fading and sliding in.
    private static void Settle(GameHarness game) => game.Step(45);

    private static void CloseAll(GameHarness game)
    {
        while (game.Controller.UIManager.MenuView.UtilityPanel.IsVisible)
        {
            game.Click(Frame + "CloseButton");
            game.Step(2);
        }
    }

    /// <param name="steadyOnly">Leaves out texts caught mid-fade (log lines, banners coming and going).</param>
    private static void Check(GameHarness game, string screen, SortedSet<string> faults, bool steadyOnly = false)
    {
        var frame = ((HeadlessPlatform)game.Platform).HeadlessRenderer.LastFrame;
        var backdrop = new FrameBackdrop(frame, game.Engine.DrawList.ClearColor);
        for (var i = 0; i < backdrop.Commands.Count; i++)
        {
            var c = backdrop.Commands[i];
            if (c.Kind != DrawKind.Text || c.TextSpan.Trim().Length == 0 || c.Tint.A <= (steadyOnly ? 0.98f : 0.01f))
                continue;
            var width = game.Engine.Renderer.MeasureText(c.Font!, c.TextSpan, c.FontSize).X;

            // A text that a panel or its dimming layer covers is not there to be read.
            if (backdrop.CoverAfter(c.X + (width / 2f), c.Y + (c.FontSize / 2f), i) >= Covered)
                continue;
            var (bg, fg) = Measure(backdrop, i, c, width);
            var ratio = FrameBackdrop.Ratio(FrameBackdrop.Luminance(fg.R, fg.G, fg.B), bg.L);
            if (ratio < Least)
            {
                faults.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{screen}: {c.Source} \"{c.TextSpan}\" {FrameBackdrop.Hex(fg.R, fg.G, fg.B)} on {FrameBackdrop.Hex(bg.R, bg.G, bg.B)}: {ratio:0.00}:1"));
            }
        }
    }

    // The glyphs' box (the middle of the line's height, where strokes are), sampled on a grid; the backdrop's
    // luminance is the mean of the samples; the text's colour is its tint over that backdrop at its alpha.
    private static ((double R, double G, double B, double L) Bg, (double R, double G, double B) Fg) Measure(
        FrameBackdrop backdrop, int index, DrawCommand c, float width)
    {
        const int Columns = 16, Rows = 5;
        double r = 0, g = 0, b = 0, l = 0;
        for (var row = 0; row < Rows; row++)
        {
            var y = c.Y + (c.FontSize * (0.2f + (0.6f * (row + 0.5f) / Rows)));
            for (var col = 0; col < Columns; col++)
            {
                var x = c.X + (width * (col + 0.5f) / Columns);
                var (pr, pg, pb) = backdrop.At(x, y, index);
                r += pr;
                g += pg;
                b += pb;
                l += FrameBackdrop.Luminance(pr, pg, pb);
            }
        }

        const int n = Columns * Rows;
        (r, g, b, l) = (r / n, g / n, b / n, l / n);
        var a = (double)Math.Clamp(c.Tint.A, 0f, 1f);
        var fg = ((c.Tint.R * a) + (r * (1 - a)), (c.Tint.G * a) + (g * (1 - a)), (c.Tint.B * a) + (b * (1 - a)));
        return ((r, g, b, l), fg);
    }
}
