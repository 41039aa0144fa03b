using System.Globalization;
using Quorvex.Engine;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Game;
using Quorvex.Localization;
using Quorvex.Menu;
using Quorvex.Tests.Localization;
using Quorvex.Tests.Menu;
using Quorvex.Tests.Scenario;
using Quorvex.UI;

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

    // Non-text graphics (an icon on a button face) need 3:1 to be made out.
    private const double LeastIcon = 3.0;

    // The share of an icon's opaque area that must reach that ratio.
    private const double IconShare = 1.0 / 3.0;

    /// <summary>
    /// Icons measured below 3:1 on their faces and not yet mended: their art or their tiles must change. A new
    /// icon below the ratio fails, and so does an entry here that no longer falls short, so the list stays true.
    /// Empty: the grey metal and rock icons sit on the pale tile face, the avoid sign on the deep one.
    /// </summary>
    private static readonly HashSet<string> IconsToMend = new(StringComparer.Ordinal);

    private const double Covered = 0.5;
    private const string Frame = "Canvas/MenuView/UtilityPanel/Frame/";

    [Theory]
    [InlineData(TranslationLanguage.En)]
    [InlineData(TranslationLanguage.Pl)]
    public void Every_text_of_every_screen_stands_out_from_its_background(TranslationLanguage language)
    {
        // As the desktop program runs it, with the quit button in the menu.
        using var game = new GameHarness(settings: s => s.SetInt(Translator.LanguageKey, (int)language), desktop: true);
        var renderer = ((HeadlessPlatform)game.Platform).HeadlessRenderer;
        renderer.UseFontMetrics = true;
        renderer.Capture = true;
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        var shortIcons = new HashSet<string>(StringComparer.Ordinal);
        game.WaitForState<MenuState>();
        Settle(game);
        Check(game, "menu", faults, shortIcons: shortIcons);

        foreach (var button in new[] { "PlayerButton", "CrystalsButton", "InventoryButton", "ProductionButton", "WikiButton", "SettingsButton", "CreditsButton" })
        {
            game.Click(button);
            Settle(game);
            Check(game, button, faults, shortIcons: shortIcons);
            var panel = game.Controller.UIManager.MenuView.UtilityPanel;

            // Every further page of a grid, turned with the arrow key as a keyboard player does.
            var pages = panel.GameObject.GetComponentsInChildren<AutoScrollView>().Where(g => UiSystem.IsVisible(g.GameObject)).Select(g => g.PageCount).DefaultIfEmpty(1).Max();
            for (var page = 1; page < pages; page++)
            {
                game.Platform.Pending[Engine.Input.Key.Right] = true;
                game.Step();
                game.Platform.Pending[Engine.Input.Key.Right] = false;
                Settle(game);
                Check(game, button + " page " + (page + 1), faults, shortIcons: shortIcons);
            }

            if (panel.HelpButtonVisible)
            {
                game.Click(Frame + "HelpButton");
                Settle(game);
                Check(game, button + " help", faults, shortIcons: shortIcons);
                game.ClickButton(panel.HelpCloseButton);
            }

            CloseAll(game);
        }

        // The keys page: as it opens, waiting for a key, and saying which action holds a key already.
        game.Click("SettingsButton");
        game.Click(Frame + "Content/SettingsPanel/ControlsButton");
        Settle(game);
        Check(game, "keys", faults, shortIcons: shortIcons);
        game.Click(Frame + "Content/ControlsPanel/SteerLeft/Key0");
        Settle(game);
        Check(game, "keys waiting", faults, shortIcons: shortIcons);
        game.Platform.Pending[Engine.Input.Key.D] = true;
        game.Step();
        game.Platform.Pending[Engine.Input.Key.D] = false;
        Settle(game);
        Check(game, "keys refused", faults, shortIcons: shortIcons);
        CloseAll(game);

        // The goals, every page of them, a goal told on touch, and the statistics reached from them.
        game.Click("GoalsButton");
        Settle(game);
        Check(game, "goals", faults, shortIcons: shortIcons);
        var goalPages = game.Controller.UIManager.MenuView.UtilityPanel.GoalsPanel.Grid.PageCount;
        for (var page = 1; page < goalPages; page++)
        {
            game.Platform.Pending[Engine.Input.Key.Right] = true;
            game.Step();
            game.Platform.Pending[Engine.Input.Key.Right] = false;
            Settle(game);
            Check(game, "goals page " + (page + 1), faults, shortIcons: shortIcons);
        }

        // On the last page, where the arrow key left the grid.
        game.Click(Frame + "Content/GoalsPanel/Grid/Content/Element" + ((goalPages - 1) * 9));
        Settle(game);
        Check(game, "goal told", faults, shortIcons: shortIcons);
        game.ClickButton(game.Controller.UIManager.MenuView.UtilityPanel.HelpCloseButton);
        game.Click("StatisticsButton");
        Settle(game);
        Check(game, "statistics", faults, shortIcons: shortIcons);
        CloseAll(game);
        game.Click("DailyButton");
        Settle(game);
        Check(game, "daily dig", faults, shortIcons: shortIcons);
        CloseAll(game);

        game.Click("PlayerButton");
        game.Click(Frame + "Content/PlayerPanel/EngineSlot");
        Settle(game);
        Check(game, "inspector", faults, shortIcons: shortIcons);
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
            Check(game, "ingredient picker", faults, shortIcons: shortIcons);
            var index = 0;
            while (!ReferenceEquals(screen.Catalog.CrystalProvider[index], crystal))
                index++;
            game.Click(MenuScreen.Picker + index);
        }

        game.Click(MenuScreen.Content + "ProductionPanel/ProduceButton");
        Settle(game);
        Check(game, "confirmation", faults, shortIcons: shortIcons);
        game.Click(MenuScreen.Cancel);
        CloseAll(game);

        WalkExplainingScreens(game, screen, (name, g) => Check(g, name, faults, shortIcons: shortIcons));

        var menu = game.Controller.UIManager.MenuView;

        // DIG held down shows the pressed look; letting go starts the run.
        var dig = menu.StartButton!.GameObject.RequireComponent<RectTransform>().Rect.Center;
        game.Platform.Pending.PointerPosition = game.Engine.Input.Mapping.CanvasToWindow(dig);
        game.Platform.Pending.PointerDown = true;
        game.Step(3);
        Assert.True(menu.StartButton.IsPressed, "DIG is not held");
        Check(game, "DIG pressed", faults, shortIcons: shortIcons);
        game.Platform.Pending.PointerDown = false;
        game.Step();
        game.WaitForState<GameState>();
        var run = (GameState)game.Controller.CurrentState!;
        game.StepUntil(() => run.IsGamePaused, 3000, "the first tip");
        Settle(game);
        Check(game, "tip panel", faults, shortIcons: shortIcons);
        var view = game.Controller.UIManager.GameView;
        game.ClickButton(view.TipPanel.ContinueButton);
        game.Step(30);
        Check(game, "run", faults, shortIcons: shortIcons);

        game.ClickButton(view.PauseButton);
        Settle(game);
        Check(game, "pause panel", faults, shortIcons: shortIcons);
        game.ClickButton(view.PausePanel.ContinueButton);
        game.Step(2);
        run.ChangeHealth(-10000f);
        Settle(game);
        Check(game, "end panel", faults, shortIcons: shortIcons);

        Assert.True(faults.Count == 0, $"{faults.Count} texts below {Least}:1 or icons below {LeastIcon}:1\n" + string.Join("\n", faults));
        Assert.Empty(IconsToMend.Except(shortIcons));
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
            game.WaitForState<MenuState>();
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

    /// <summary>
    /// Beneath a run's modal box a text is hidden, not merely dimmed: its glyphs as finally seen through the box
    /// (and its dimming layer) differ from its backdrop as seen through them by less than this.
    /// </summary>
    private const double Unreadable = 1.02;

    [Theory]
    [InlineData(TranslationLanguage.En)]
    [InlineData(TranslationLanguage.Pl)]
    public void No_log_line_can_be_read_beneath_the_tip_the_pause_or_the_end_panel(TranslationLanguage language)
    {
        using var game = new GameHarness(settings: s => s.SetInt(Translator.LanguageKey, (int)language));
        var renderer = ((HeadlessPlatform)game.Platform).HeadlessRenderer;
        renderer.UseFontMetrics = true;
        renderer.Capture = true;
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        game.WaitForState<MenuState>();
        game.ClickButton(game.Controller.UIManager.MenuView.StartButton);
        game.WaitForState<GameState>();
        var run = (GameState)game.Controller.CurrentState!;
        var view = game.Controller.UIManager.GameView;
        void BusyLog()
        {
            var jade = game.Game.Assets.Get<Quorvex.Game.Interactables.CrystalAsset>("Jade");
            view.LogPanel.Log(jade.TranslatedName + " +2", LogColor.Positive);
            view.LogPanel.Log(Translator.Translate("ita.LuckyCharm"), LogColor.Positive);
            view.LogPanel.Log(Translator.Translate("ita.ShortCircuit"), LogColor.Negative);
            view.LogPanel.Log(Translator.Translate("ita.Turbo"), LogColor.Neutral);
            game.Step(2);
        }

        game.StepUntil(() => run.IsGamePaused, 3000, "the first tip");
        BusyLog();
        CheckHidden(game, "tip panel", view.TipPanel.GameObject, seen);
        game.ClickButton(view.TipPanel.ContinueButton);

        game.Step(2);
        game.ClickButton(view.PauseButton);
        BusyLog();
        CheckHidden(game, "pause panel", view.PausePanel.GameObject, seen);
        game.ClickButton(view.PausePanel.ContinueButton);

        game.Step(2);
        run.ChangeHealth(-10000f);
        game.Step();
        BusyLog();
        CheckHidden(game, "end panel", view.EndPanel.GameObject, seen);

        Assert.True(seen.Count == 0, $"{seen.Count} texts can be read beneath a panel\n" + string.Join("\n", seen));
    }

    [Fact]
    public void The_focus_ring_on_every_button_of_the_menu_and_the_run_panels_is_three_pixels_wide_and_stands_out_three_to_one()
    {
        using var game = new GameHarness();
        var renderer = ((HeadlessPlatform)game.Platform).HeadlessRenderer;
        renderer.Capture = true;
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        game.WaitForState<MenuState>();
        var run = (GameState?)null;
        var view = game.Controller.UIManager.GameView;

        void WalkRings(string screen)
        {
            game.Step(30);
            var first = (Button?)null;
            for (var stop = 0; stop < 12; stop++)
            {
                game.Platform.Pending[Engine.Input.Key.Tab] = true;
                game.Step();
                game.Platform.Pending[Engine.Input.Key.Tab] = false;
                game.Step();
                var focused = game.Engine.Ui.Focused!;
                if (focused == first)
                    break;
                first ??= focused;
                CheckRing(game, screen + " " + focused.GameObject.Name, faults);
            }
        }

        // The menu's own buttons and a panel's, for comparison with the run's panels.
        WalkRings("menu");
        game.Click("SettingsButton");
        WalkRings("settings");
        CloseAll(game);
        game.Step(30);
        game.ClickButton(game.Controller.UIManager.MenuView.StartButton);
        game.WaitForState<GameState>();
        run = (GameState)game.Controller.CurrentState!;
        game.StepUntil(() => run.IsGamePaused, 3000, "the first tip");
        WalkRings("tip panel");
        game.ClickButton(view.TipPanel.ContinueButton);
        game.Step(2);
        game.ClickButton(view.PauseButton);
        WalkRings("pause panel");
        game.ClickButton(view.PausePanel.ContinueButton);
        game.Step(2);
        run.ChangeHealth(-10000f);
        WalkRings("end panel");

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The ring as drawn against the pixels just beyond its outer edge and just within its inner edge.
    private static void CheckRing(GameHarness game, string where, SortedSet<string> faults)
    {
        const double LeastRing = 3.0;
        const float LeastPixels = 3f;
        var frame = ((HeadlessPlatform)game.Platform).HeadlessRenderer.LastFrame;
        var backdrop = new FrameBackdrop(frame, game.Engine.DrawList.ClearColor);
        var bands = backdrop.Commands.Select((c, i) => (c, i)).Where(x => x.c.Source == "Focus").ToList();
        if (bands.Count == 0)
        {
            faults.Add(where + ": no ring");
            return;
        }

        var first = bands[0].i;
        var left = bands.Min(b => b.c.X);
        var top = bands.Min(b => b.c.Y);
        var right = bands.Max(b => b.c.X + b.c.W);
        var bottom = bands.Max(b => b.c.Y + b.c.H);
        var width = bands.Min(b => MathF.Min(b.c.W, b.c.H));
        var pixels = width * game.Engine.Input.Mapping.Scale;
        if (pixels < LeastPixels)
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: the ring is {pixels:0.0} px wide"));

        // Along the middle of the top and bottom bands, a point a unit beyond the ring and a unit within it.
        var worst = double.MaxValue;
        for (var k = 1; k < 16; k++)
        {
            var x = left + ((right - left) * k / 16f);
            foreach (var (y, outside, inside) in new[] { (top + (width / 2f), top - 1.5f, top + width + 1.5f), (bottom - (width / 2f), bottom + 1.5f, bottom - width - 1.5f) })
            {
                var ring = backdrop.At(x, y, frame.Count);
                var ringL = FrameBackdrop.Luminance(ring.R, ring.G, ring.B);
                foreach (var beside in new[] { outside, inside })
                {
                    var (r, g, b) = backdrop.At(x, beside, first);
                    worst = Math.Min(worst, FrameBackdrop.Ratio(ringL, FrameBackdrop.Luminance(r, g, b)));
                }
            }
        }

        if (worst < LeastRing)
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: the ring stands {worst:0.00}:1 from what is beside it"));
    }

    // Every text drawn before the panel's box and lying inside it, as the player finally sees it.
    private static void CheckHidden(GameHarness game, string screen, GameObject panel, SortedSet<string> seen)
    {
        var frame = ((HeadlessPlatform)game.Platform).HeadlessRenderer.LastFrame;
        var backdrop = new FrameBackdrop(frame, game.Engine.DrawList.ClearColor);
        var box = panel.Find("Box")!;
        var rect = box.RequireComponent<RectTransform>().Rect;
        var boxIndex = FindDraw(backdrop, box.Name, rect);
        Assert.True(boxIndex >= 0, screen + ": the box is not drawn");
        var under = 0;
        for (var i = 0; i < boxIndex; i++)
        {
            var c = backdrop.Commands[i];
            if (c.Kind != DrawKind.Text || c.TextSpan.Trim().Length == 0 || c.Tint.A <= 0.01f)
                continue;
            var width = game.Engine.Renderer.MeasureText(c.Font!, c.TextSpan, c.FontSize).X;
            if (!rect.Contains(new Vec2(c.X + (width / 2f), c.Y + (c.FontSize / 2f))))
                continue;
            under++;
            const int Columns = 16, Rows = 5;
            double fgL = 0, bgL = 0;
            var a = (double)Math.Clamp(c.Tint.A, 0f, 1f);
            for (var row = 0; row < Rows; row++)
            {
                var y = c.Y + (c.FontSize * (0.2f + (0.6f * (row + 0.5f) / Rows)));
                for (var col = 0; col < Columns; col++)
                {
                    var x = c.X + (width * (col + 0.5f) / Columns);
                    var bg = backdrop.At(x, y, i);
                    var fg = ((c.Tint.R * a) + (bg.R * (1 - a)), (c.Tint.G * a) + (bg.G * (1 - a)), (c.Tint.B * a) + (bg.B * (1 - a)));
                    var seenBg = backdrop.SeenThrough(x, y, i, bg);
                    var seenFg = backdrop.SeenThrough(x, y, i, fg);
                    bgL += FrameBackdrop.Luminance(seenBg.R, seenBg.G, seenBg.B);
                    fgL += FrameBackdrop.Luminance(seenFg.R, seenFg.G, seenFg.B);
                }
            }

            var ratio = FrameBackdrop.Ratio(fgL / (Columns * Rows), bgL / (Columns * Rows));
            if (ratio >= Unreadable)
                seen.Add(string.Create(CultureInfo.InvariantCulture, $"{screen}: {c.Source} \"{c.TextSpan}\" still stands {ratio:0.000}:1 from its backdrop"));
        }

        Assert.True(under >= 4, $"{screen}: only {under} texts lie beneath the box; the log is not busy");
    }

    /// <summary>
    /// The screens that tell the player why: known recipes empty and then with a recipe held short and in
    /// full, a spare component read against the equipped one, and the greyed reroll's answer.
    /// </summary>
    internal static void WalkExplainingScreens(GameHarness game, MenuScreen screen, Action<string, GameHarness> check)
    {
        game.Click("ProductionButton");
        game.Click(MenuScreen.Content + "ProductionPanel/RecipesButton");
        Settle(game);
        check("known recipes, none", game);
        CloseAll(game);

        var titan = screen.Catalog.DrillComponentAssetProvider.FindAsset("titan_piston")!;
        var drop = screen.Catalog.DrillComponentAssetProvider.FindAsset("diamond_auger")!;
        foreach (var kind in new[] { titan, drop })
        {
            screen.Player.AddRecipe(kind);
            foreach (var crystal in new[] { kind.Recipe.A!, kind.Recipe.B!, kind.Recipe.C! })
                screen.Player.Crystals.Add(crystal, 25 - Math.Min(screen.Player.Crystals[crystal], 25));
        }

        screen.Player.Crystals.Add(titan.Recipe.A!, 1975);
        game.Click("ProductionButton");
        game.Click(MenuScreen.Content + "ProductionPanel/RecipesButton");
        Settle(game);
        check("known recipes", game);
        CloseAll(game);

        var index = screen.Player.AddInventoryItem(titan.CreateComponent(70));
        var dust = screen.Catalog.NonCrystalProvider.CrystalDust;
        screen.Player.NonCrystals.Sub(dust, screen.Player.NonCrystals[dust]);
        game.Click("InventoryButton");
        game.Click(MenuScreen.Grid + index);
        Settle(game);
        check("inspector comparing", game);
        game.Click(MenuScreen.Content + "ItemInspectorPanel/RerollButton");
        Settle(game);
        check("greyed reroll pressed", game);
        game.Click(MenuScreen.Cancel);
        CloseAll(game);

        // One of every kind on one page, the equipped ones marked.
        var kinds = screen.Catalog.DrillComponentAssetProvider;
        for (var k = 0; k < kinds.AssetsCount; k++)
        {
            if (!Enumerable.Range(0, screen.Player.CurrentInventorySize).Any(i => ReferenceEquals(screen.Player.GetInventoryItem(i).Asset, kinds[k])))
                screen.Player.AddInventoryItem(kinds[k].CreateComponent(50));
        }
        game.Click("InventoryButton");
        Settle(game);
        check("inventory, every kind", game);
        CloseAll(game);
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
    private static void Check(GameHarness game, string screen, SortedSet<string> faults, bool steadyOnly = false, HashSet<string>? shortIcons = null)
    {
        var frame = ((HeadlessPlatform)game.Platform).HeadlessRenderer.LastFrame;
        var backdrop = new FrameBackdrop(frame, game.Engine.DrawList.ClearColor);
        CheckIcons(game, backdrop, screen, faults, shortIcons);
        for (var i = 0; i < backdrop.Commands.Count; i++)
        {
            var c = backdrop.Commands[i];
            if (c.Kind != DrawKind.Text || c.TextSpan.Trim().Length == 0 || c.Tint.A <= (steadyOnly ? 0.98f : 0.01f))
                continue;
            var width = game.Engine.Renderer.MeasureText(c.Font!, c.TextSpan, c.FontSize).X;

            // A text that a panel or its dimming layer covers, or its grid's mask cuts off (a tile of another
            // page), is not there to be read.
            if (backdrop.CoverAfter(c.X + (width / 2f), c.Y + (c.FontSize / 2f), i) >= Covered || backdrop.ClippedAt(c.X + (width / 2f), c.Y + (c.FontSize / 2f), i))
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

    /// <summary>
    /// Every icon drawn on a visible button (an image below the button's own object) against the face beneath
    /// it: the mean luminance of the icon's opaque pixels as drawn, against the mean of what lies under them.
    /// </summary>
    private static void CheckIcons(GameHarness game, FrameBackdrop backdrop, string screen, SortedSet<string> faults, HashSet<string>? shortIcons)
    {
        var icons = new List<(Image Image, string Button)>();
        foreach (var root in game.Engine.World.Roots)
        {
            foreach (var button in root.GetComponentsInChildren<Button>())
            {
                if (!UiSystem.IsVisible(button.GameObject))
                    continue;
                foreach (var image in button.GameObject.GetComponentsInChildren<Image>())
                {
                    if (image.GameObject != button.GameObject && image.Sprite is not null && image.Color.A > 0.98f && UiSystem.IsVisible(image.GameObject))
                        icons.Add((image, button.GameObject.Name));
                }
            }
        }

        var canvas = ((HeadlessPlatform)game.Platform).HeadlessRenderer.LastCanvas;
        foreach (var (image, button) in icons)
        {
            var rect = image.GameObject.RequireComponent<RectTransform>().Rect;
            // A tile of another page lies beside the canvas, out of the player's sight.
            if (rect.Center.X < 0 || rect.Center.Y < 0 || rect.Center.X > canvas.Width || rect.Center.Y > canvas.Height)
                continue;
            var index = FindDraw(backdrop, image.GameObject.Name, rect);
            if (index < 0 || backdrop.CoverAfter(rect.Center.X, rect.Center.Y, index) >= Covered || backdrop.ClippedAt(rect.Center.X, rect.Center.Y, index))
                continue;
            // Per opaque sample, the icon as drawn against the face beneath it; the icon reads when at least
            // a third of its area (its body, or its outline) stands out by the ratio.
            const int Grid = 24;
            var ratios = new List<double>();
            for (var row = 0; row < Grid; row++)
            {
                for (var col = 0; col < Grid; col++)
                {
                    var x = rect.X + (rect.Width * (col + 0.5f) / Grid);
                    var y = rect.Y + (rect.Height * (row + 0.5f) / Grid);
                    if (!backdrop.Drawn(index, x, y, out var texel) || texel.A < 0.5f)
                        continue;
                    var (r, g, b) = backdrop.At(x, y, index);
                    var a = (double)texel.A;
                    var fg = FrameBackdrop.Luminance((texel.R * a) + (r * (1 - a)), (texel.G * a) + (g * (1 - a)), (texel.B * a) + (b * (1 - a)));
                    ratios.Add(FrameBackdrop.Ratio(fg, FrameBackdrop.Luminance(r, g, b)));
                }
            }

            if (ratios.Count == 0)
                continue;
            ratios.Sort();
            var ratio = ratios[(int)(ratios.Count * (1 - IconShare))];
            if (ratio >= LeastIcon)
                continue;
            if (IconsToMend.Contains(image.Sprite!.Name))
                shortIcons?.Add(image.Sprite.Name);
            else
                faults.Add(string.Create(CultureInfo.InvariantCulture, $"{screen}: icon {image.GameObject.Name} ({image.Sprite.Name}) on {button}: {ratio:0.00}:1 over a third of it (needs {LeastIcon}:1)"));
        }
    }

    // The texture command of the named object whose quad is centred on the object's rectangle.
    private static int FindDraw(FrameBackdrop backdrop, string name, UiRect rect)
    {
        var commands = backdrop.Commands;
        for (var i = commands.Count - 1; i >= 0; i--)
        {
            var c = commands[i];
            if (c.Kind != DrawKind.Texture || c.Source != name)
                continue;
            var cx = c.X - c.OriginX + (c.W / 2f);
            var cy = c.Y - c.OriginY + (c.H / 2f);
            if (MathF.Abs(cx - rect.Center.X) < 3f && MathF.Abs(cy - rect.Center.Y) < 3f)
                return i;
        }

        return -1;
    }
}
