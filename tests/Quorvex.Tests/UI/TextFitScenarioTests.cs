/*
 * Drives the game headlessly through GameHarness and compares label texts with the RectTransform
 * boxes that hold them. The long theory is one continuous walk from the menu through its panels
 * into a run, so each section has to leave the screen where the next click expects it. The
 * depth-and-count theory goes further and compares the rectangles of the text actually drawn,
 * while the last test looks at box layout alone. CheckVisible measures what a screen shows and
 * CheckText measures a text put briefly into a label; both end in Check, which appends to a shared
 * list of faults. The two theories assert on that list once at the end, whereas the layout test
 * stops at its first overlap.
 */
using Quorvex.Engine.Headless;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Game;
using Quorvex.Localization;
using Quorvex.Menu;
using Quorvex.Tests.Localization;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.UI;

/// <summary>
/// Visits every screen of the real game in both languages, puts every translated text into the label that
/// shows it, and checks with the shipped font's own advances that it fits its box: no line wider than the
/// box, no more lines than the box is tall.
/// </summary>
public sealed class TextFitScenarioTests
{
    /// <summary>
    /// The menu's panels open inside one shared frame, so the same CloseButton path serves
    /// whichever of them is showing.
    /// </summary>
    private const string Frame = "Canvas/MenuView/UtilityPanel/Frame/";

    [Theory]
    [InlineData(TranslationLanguage.En)]
    [InlineData(TranslationLanguage.Pl)]
    public void Every_text_of_every_screen_fits_its_box(TranslationLanguage language)
    {
        // As the desktop program runs it, with the quit button in the menu.
        using var game = new GameHarness(settings: s => s.SetInt(Translator.LanguageKey, (int)language), desktop: true);
        ((HeadlessPlatform)game.Platform).HeadlessRenderer.UseFontMetrics = true;
        // Every check adds to this list instead of asserting, so one text that is too long does
        // not hide the ones measured after it.
        var faults = new List<string>();
        // The raw table is needed besides Translator because the checks below pick whole families
        // of keys by prefix, which takes a list of keys to go through.
        var table = Table(language);
        game.WaitForState<MenuState>();
        game.Step(2);
        CheckVisible(game, "menu", faults);

        // Each utility panel, with its help box open when it has one.
        foreach (var button in new[] { "PlayerButton", "CrystalsButton", "InventoryButton", "ProductionButton", "WikiButton", "SettingsButton" })
        {
            game.Click(button);
            game.Step(2);
            CheckVisible(game, button, faults);
            var panel = game.Controller.UIManager.MenuView.UtilityPanel;

            // Every entry's name on an encyclopaedia tile, as it reads once the drill has met the thing.
            if (button == "WikiButton")
            {
                // The first tile lends its label to all the names, so the result holds for tiles
                // of the same size and font. CheckText gives the tile its own text back each time.
                var tile = panel.InventoryPanel.Inventory.Elements[0].ContentTextLabel!;
                foreach (var key in table.Keys.Where(k => k.StartsWith("thing.", StringComparison.Ordinal) || k.StartsWith("col.", StringComparison.Ordinal)))
                    CheckText(game, tile, table[key], key + " (encyclopaedia tile)", faults);
            }

            // Only panels that offer help get the second check. CheckVisible walks the whole
            // world, so with the help box open it measures the help text together with whatever is
            // still visible around it.
            if (panel.HelpButtonVisible)
            {
                game.Click(Frame + "HelpButton");
                game.Step(2);
                CheckVisible(game, button + " help", faults);
                game.ClickButton(game.Controller.UIManager.MenuView.UtilityPanel.HelpCloseButton);
            }

            game.Click(Frame + "CloseButton");
            game.Step(2);
        }

        // The goals with a goal told on touch, and the statistics reached from them.
        game.Click("GoalsButton");
        game.Step(2);
        CheckVisible(game, "goals", faults);
        game.Click(Frame + "Content/GoalsPanel/Grid/Content/Element0");
        game.Step(2);
        CheckVisible(game, "goal told", faults);
        game.ClickButton(game.Controller.UIManager.MenuView.UtilityPanel.HelpCloseButton);
        game.Click("StatisticsButton");
        game.Step(2);
        CheckVisible(game, "statistics", faults);
        // Statistics were reached from the goals, so one press of CloseButton is not enough to get
        // back to the menu. Looping until the panel is hidden avoids counting the levels, and the
        // next section can click a menu button again.
        while (game.Controller.UIManager.MenuView.UtilityPanel.IsVisible)
        {
            game.Click(Frame + "CloseButton");
            game.Step(2);
        }

        // The statistics as long as a lifetime of play makes them: 99,999 of each count, 99 hours, the deepest depth.
        var store = game.Controller.DataManager.Progress;
        // The ending of the key chooses the value: stat.totalDepth and stat.bestDepth get the
        // deepest depth, the two keys ending in Seconds get 359,999, which is 99 h 59 min 59 s,
        // and the rest get 99,999. stat.bestDepthLoot contains Depth but ends in Loot, so it is
        // filled as a count.
        foreach (var key in new[] { "stat.runs", "stat.playSeconds", "stat.totalDepth", "stat.bestDepth", "stat.bestDepthSeconds", "stat.bestDepthLoot", "stat.revives", "stat.produced", "stat.won.CollectQuestMiniGame", "stat.lost.AvoidQuestMiniGame", "stat.crystal.Aquamarine" })
            store.Set(key, key.EndsWith("Depth", StringComparison.Ordinal) ? Quorvex.Persistent.ProgressStore.MaxDepthMetres : key.EndsWith("Seconds", StringComparison.Ordinal) ? 359_999 : 99_999);
        game.Click("GoalsButton");
        game.Click("StatisticsButton");
        game.Step(2);
        CheckVisible(game, "statistics at their largest", faults);
        game.Click(Frame + "CloseButton");
        game.Click(Frame + "CloseButton");
        game.Step(2);

        // The daily dig's seven days, each as long as a day's line can be.
        game.Click("DailyButton");
        game.Step(2);
        CheckVisible(game, "daily", faults);
        // The first day's label stands for all seven. It is measured with both things that can
        // fill the second slot of the line: the words for a day without a dig, and a very long
        // depth.
        var day = game.Controller.UIManager.MenuView.UtilityPanel.DailyPanel.Days.Elements[0].TextLabel!;
        CheckText(game, day, Translator.Translate("sui.DailyLine", "2027-12-31", Translator.Translate("sui.DailyNone")), "daily not dug", faults);
        CheckText(game, day, Translator.Translate("sui.DailyLine", "2027-12-31", "16777.00 km"), "daily deepest", faults);
        game.Click(Frame + "CloseButton");
        game.Step(2);

        // Every goal as the touch tells it, and as the prompter announces it in a run.
        var book = game.Controller.DataManager.Goals;
        // Describe builds the text from the goal book, so the wording measured is the formatted
        // one and not the bare translation. The panel is closed by now, which does not matter
        // because CheckText needs the label's box, not its visibility.
        foreach (var goal in book.Goals)
            CheckText(game, game.Controller.UIManager.MenuView.UtilityPanel.HelpPanelContentLabel!, GoalsPanelController.Describe(book, goal), goal.Id + " (told)", faults);
        // The count after the title is written out here and does not follow the number of goals in
        // the book.
        CheckText(game, game.Controller.UIManager.MenuView.UtilityPanel.TitleLabel!, Translator.Translate("sui.Goals") + "  21/21", "goals title", faults);

        // The inventory's first component in the inspector.
        game.Click("InventoryButton");
        game.Click(Frame + "Content/InventoryPanel/Grid/Content/Element0");
        game.Step(2);
        CheckVisible(game, "inspector", faults);
        while (game.Controller.UIManager.MenuView.UtilityPanel.IsVisible)
        {
            game.Click(Frame + "CloseButton");
            game.Step(2);
        }

        // The walk is shared with the contrast tests and takes a callback for what to do at a
        // screen. Here the callback measures the visible labels into this test's list, so those
        // faults are reported with the others.
        TextContrastScenarioTests.WalkExplainingScreens(game, new Menu.MenuScreen(game), (name, g) => CheckVisible(g, name, faults));

        var menu = game.Controller.UIManager.MenuView;

        // The settings page at its widest levels, then the keys page with every key name in a key box and
        // every message with every action in its line.
        game.Click("SettingsButton");
        var settings = menu.UtilityPanel.SettingsPanel;
        foreach (var percent in new[] { "0", "100" })
            CheckText(game, settings.MusicVolumeLabel!, Translator.Translate("sui.VolumePercent", percent), "volume " + percent, faults);
        game.Click(Frame + "Content/SettingsPanel/ControlsButton");
        game.Step(2);
        CheckVisible(game, "keys", faults);
        var controls = menu.UtilityPanel.ControlsPanel;
        // One key box, the second slot of Confirm when slots count from 0, is borrowed for the
        // name of every value of the Key enum.
        var box = controls.KeyButton(Engine.Input.InputAction.Confirm, 1)!.GameObject.GetComponentInChildren<Label>()!;
        foreach (var key in Enum.GetValues<Engine.Input.Key>())
            CheckText(game, box, Quorvex.Core.KeyBindingSettings.KeyName(key), "key " + key, faults);
        // The key name stays Backspace in these messages while the action changes, so differences
        // in length within one message come from the action names alone.
        foreach (var action in Engine.Input.KeyBindings.Actions)
        {
            var name = Quorvex.Core.KeyBindingSettings.ActionName(action);
            CheckText(game, controls.MessageLabel!, Translator.Translate("sui.PressKeyFor_0", name), "waiting for " + action, faults);
            CheckText(game, controls.MessageLabel!, Translator.Translate("sui.KeyTaken_0_1", "Backspace", name), "refused for " + action, faults);
            CheckText(game, controls.MessageLabel!, Translator.Translate("sui.KeyBound_0_1", "Backspace", name), "bound to " + action, faults);
        }

        foreach (var key in new[] { "sui.KeyUnchanged", "sui.KeysReset", "sui.ControlsHint" })
            CheckText(game, controls.MessageLabel!, table[key], key, faults);
        while (menu.UtilityPanel.IsVisible)
        {
            game.Click(Frame + "CloseButton");
            game.Step(2);
        }

        foreach (var key in table.Keys.Where(k => k.StartsWith("help.", StringComparison.Ordinal)))
            CheckText(game, menu.UtilityPanel.HelpPanelContentLabel!, table[key], key, faults);
        // These messages are measured in the confirmation box. Keys beginning with stm.Save are
        // left out by prefix, the two others by exact name, so a new key under stm. is measured
        // here unless it begins with stm.Save.
        foreach (var key in table.Keys.Where(k => k.StartsWith("stm.", StringComparison.Ordinal) && !k.StartsWith("stm.Save", StringComparison.Ordinal) && k != "stm.ProgressNotSaved" && k != "stm.RunOver"))
            CheckText(game, menu.ConfirmationPanel.ContentLabel!, table[key], key, faults);
        // The tips are shown in two places of different size: here in the help box, and further
        // down in the tip panel of a run. A longer tip has to fit both.
        foreach (var key in table.Keys.Where(k => k.StartsWith("tip.", StringComparison.Ordinal)))
            CheckText(game, menu.UtilityPanel.HelpPanelContentLabel!, table[key], key + " (encyclopaedia)", faults);

        // Names stand in the panel's title (inspector, crystals on tap) and under the production result.
        foreach (var key in table.Keys.Where(k => k.StartsWith("cmp.", StringComparison.Ordinal) || k.StartsWith("col.", StringComparison.Ordinal)))
        {
            CheckText(game, menu.UtilityPanel.TitleLabel!, table[key], key + " (title)", faults);
            if (key.StartsWith("cmp.", StringComparison.Ordinal))
                CheckText(game, menu.UtilityPanel.ProductionPanel.Result.ContentTextLabel!, table[key], key + " (production)", faults);
        }

        // A run: the tip panel of the first thing met, then every other text in the box that shows it.
        game.ClickButton(menu.StartButton);
        game.WaitForState<GameState>();
        var run = (GameState)game.Controller.CurrentState!;
        // Waiting for the pause relies on tips being switched on, as this harness leaves them; it
        // is the first tip that pauses the run. The depth test below sets ShowTipsKey to 0 and so
        // could not wait this way.
        game.StepUntil(() => run.IsGamePaused, 3000, "the first tip");
        CheckVisible(game, "tip panel", faults);
        var view = game.Controller.UIManager.GameView;
        foreach (var key in table.Keys.Where(k => k.StartsWith("tip.", StringComparison.Ordinal)))
            CheckText(game, view.TipPanel.Content, table[key], key, faults);
        game.ClickButton(view.TipPanel.ContinueButton);
        foreach (var goal in game.Controller.DataManager.Goals.Goals)
            CheckText(game, view.PrompterPanel.Content, Translator.Translate("sui.GoalEarned", Translator.Translate(goal.NameKey)), goal.Id + " (prompter)", faults);

        var prompter = view.PrompterPanel.Content;
        // A pickup's text appears both in the prompter and as a log line, so it must fit the
        // narrower of the two. The first log element stands for the other rows.
        foreach (var key in table.Keys.Where(k => k.StartsWith("ita.", StringComparison.Ordinal)))
        {
            CheckText(game, prompter, table[key], key + " (prompter)", faults);
            CheckText(game, view.LogPanel.Elements[0].Text, table[key], key + " (log)", faults);
        }

        foreach (var key in new[] { "sui.CrystalCaveBegin", "sui.TreasureVeinBegin", "sui.CrystalCaveEnd", "sui.TreasureVeinEnd" })
        {
            var seconds = Translator.Translate("sui.Seconds");
            CheckText(game, prompter, Quorvex.Game.MiniGames.TemporaryGameModeMiniGame.FormatBeginPrompt(table[key], true, 160f, 1.6f, seconds), key, faults);
        }

        // The counts reach the different Polish plural forms: 1 has its own, 2 and 22 share one,
        // and 0, 5 and 12 share another. 12 and 22 both end in 2 yet differ, so neither replaces
        // the other. In English only 1 differs from the rest.
        foreach (var n in new[] { 0, 1, 2, 5, 12, 22 })
        {
            CheckText(game, view.Blockade.TipLabel, Translator.TranslatePlural("sui.Click_0_XToUnlock", n), "blockade tip " + n, faults);
            var timer = Translator.TranslatePlural("sui.Left", n) + " · 85 " + Translator.Translate("sui.Seconds");
            CheckText(game, view.TopQuestPanel.TimerLabel, timer, "quest timer " + n, faults);
        }

        CheckText(game, view.TopQuestPanel.RewardLabel, Quorvex.Game.MiniGames.CollectQuestMiniGame.FormatReward(Translator.Translate("sui.Reward"), 12.5f), "quest reward", faults);

        // The pause panel, then the end panel.
        game.ClickButton(view.PauseButton);
        game.Step(2);
        CheckVisible(game, "pause panel", faults);
        game.ClickButton(view.PausePanel.ContinueButton);
        game.Step(2);
        run.ChangeHealth(-10000f);
        game.Step(2);
        CheckVisible(game, "end panel", faults);

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Sets depth and count directly on a live run, 13 depths by 6 counts, and lets the game format
    /// and draw them, so the number formatting is under test as well as the layout. Each of the 78
    /// pairs is checked twice: the label against its box, then the drawn text against its
    /// neighbours and the canvas edge.
    /// </summary>
    [Theory]
    [InlineData(TranslationLanguage.En)]
    [InlineData(TranslationLanguage.Pl)]
    public void The_runs_depth_and_count_fit_beside_each_other_at_every_depth_and_count_a_run_can_reach(TranslationLanguage language)
    {
        using var game = new GameHarness(settings: s =>
        {
            s.SetInt(Translator.LanguageKey, (int)language);
            s.SetInt(TipsController.ShowTipsKey, 0);
        });
        var renderer = ((HeadlessPlatform)game.Platform).HeadlessRenderer;
        renderer.UseFontMetrics = true;
        // Capture keeps the draw commands of a frame in LastFrame, which the loops below read to
        // learn where each text was really drawn.
        renderer.Capture = true;
        var run = Tests.Game.PauseRun.Start(game);
        // What the run has already laid out is removed, so that the count and the depth on screen
        // are the ones set in the loops.
        game.Controller.GameManager.PickablesController.Clear();
        game.Controller.GameManager.ObstaclesController.Clear();
        var info = run.view.InfoPanel;
        var depth = info.DistanceIndicator.Indicator;
        var counter = info.LootCounter!;
        var faults = new List<string>();
        // A path that no longer exists makes the test fail with an exception, so renaming a HUD
        // object cannot quietly drop it from the comparison.
        Engine.UI.UiRect RectOf(string path) => game.Engine.World.Find(path)!.RequireComponent<RectTransform>().Rect;
        var canvas = new Engine.UI.UiRect(0f, 0f, renderer.LastCanvas.Width, renderer.LastCanvas.Height);

        // Tiny frames: the depth set stays what it is, and the count stays lifted by the pickup as the player sees it.
        game.Platform.Step = 1e-5f;
        // 999.4 and 999.6 lie on either side of rounding up to 1000, and 9999 and 10000 on either
        // side of a fifth digit, where the text changes length.
        foreach (var metres in new[] { 0f, 9f, 627f, 999.4f, 999.6f, 1000f, 1080f, 9999f, 10000f, 54321f, 88888f, 99900f, 99994f })
        {
            foreach (var total in new[] { 0, 9, 123, 1000, 88888, 99999 })
            {
                // Add raises the running total, so without the reset the pass for 1000 would show
                // what the earlier passes left plus 1000.
                counter.ResetCount();
                counter.Add(total);
                ((Locomotion)run.Locomotion!).Depth = metres;
                // One step carries the new values into the labels and draws the frame that is then
                // inspected.
                game.Step();
                var what = $"{metres} m, {total} picked up";
                Check(game, depth, what + ": depth", faults);
                Check(game, counter.Count, what + ": count", faults);

                // What is drawn: each text's own extent, clear of the other and of the HUD's images.
                var drawn = new List<(string Name, Engine.UI.UiRect Rect)>
                {
                    ("pause button", RectOf("Canvas/GameView/Pause")),
                    ("health bar", RectOf("Canvas/GameView/Info/HealthFrame")),
                    ("count icon", RectOf("Canvas/GameView/Info/Loot/Icon")),
                };
                Check(game, info.DistanceIndicator.Caption!, what + ": depth caption", faults);
                foreach (var label in new[] { info.DistanceIndicator.Caption!, depth, counter.Count })
                {
                    // Draw commands are matched to a label by the name of its object. A label may
                    // yield several of them, and each gets a rectangle of its own.
                    foreach (var c in renderer.LastFrame.Where(c => c.Kind == Engine.Rendering.DrawKind.Text && c.Source == label.GameObject.Name))
                    {
                        // The width is that of the drawn string at its drawn size and the height
                        // is the font size, which is usually tighter than the label's box. Two
                        // boxes may therefore touch or overlap without a fault as long as the
                        // texts in them stay apart.
                        var size = game.Engine.Renderer.MeasureText(c.Font!, c.TextSpan, c.FontSize);
                        var rect = new Engine.UI.UiRect(c.X, c.Y, size.X, c.FontSize);
                        if (rect.X < canvas.X || rect.Y < canvas.Y || rect.Right > canvas.Right || rect.Bottom > canvas.Bottom)
                            faults.Add($"{what}: \"{c.TextSpan}\" at {rect} leaves the canvas");
                        drawn.Add(("\"" + c.TextSpan.ToString() + "\"", rect));
                    }
                }

                // Starting j after i compares each pair once and never a rectangle with itself.
                for (var i = 0; i < drawn.Count; i++)
                {
                    for (var j = i + 1; j < drawn.Count; j++)
                    {
                        var cut = drawn[i].Rect.Intersect(drawn[j].Rect);
                        // Both sides must be positive: rectangles that merely share an edge give a
                        // cut of zero width or height and pass.
                        if (cut.Width > 0f && cut.Height > 0f)
                            faults.Add($"{what}: {drawn[i].Name} {drawn[i].Rect} runs into {drawn[j].Name} {drawn[j].Rect}");
                    }
                }
            }
        }

        // One misplaced label can fail in many of the 78 combinations, so the message gives the
        // full number but lists only the first 40.
        Assert.True(faults.Count == 0, $"{faults.Count} faults\n" + string.Join("\n", faults.Take(40)));
    }

    /// <summary>
    /// Compares the boxes as laid out, whatever text they hold, so font metrics are not switched on
    /// and no run is started; the game view's rectangles are read while the menu is showing.
    /// </summary>
    [Fact]
    public void The_run_screens_text_boxes_do_not_overlap()
    {
        using var game = new GameHarness();
        game.WaitForState<MenuState>();
        var view = game.Controller.UIManager.GameView;
        (string Name, Engine.UI.UiRect Rect) Box(GameObject go) => (go.Path, go.RequireComponent<RectTransform>().Rect);
        // For the blockade the label's parent is taken, so its whole panel is compared and not
        // just the text inside. The 11 boxes make 55 pairs.
        var boxes = new[]
        {
            Box(game.Engine.World.Find("Canvas/GameView/Info/DepthCaption")!),
            Box(game.Engine.World.Find("Canvas/GameView/Info/Depth")!),
            Box(game.Engine.World.Find("Canvas/GameView/Info/HealthFrame")!),
            Box(game.Engine.World.Find("Canvas/GameView/Info/Loot")!),
            Box(game.Engine.World.Find("Canvas/GameView/Pause")!),
            Box(view.PrompterPanel.GameObject),
            Box(view.LogPanel.GameObject),
            Box(view.TopQuestPanel.GameObject),
            Box(view.BotQuestPanel.GameObject),
            Box(view.Blockade.TipLabel.GameObject.Parent!),
            Box(view.SteeringHint!),
        };
        for (var i = 0; i < boxes.Length; i++)
        {
            for (var j = i + 1; j < boxes.Length; j++)
            {
                var (a, ra) = boxes[i];
                var (b, rb) = boxes[j];
                // The comparisons are strict, so neighbours may touch: a box ending at 100 and one
                // starting at 100 do not overlap, while a start at 99 does if their heights also
                // meet.
                var overlap = ra.X < rb.Right && rb.X < ra.Right && ra.Y < rb.Bottom && rb.Y < ra.Bottom;
                Assert.False(overlap, $"{a} {ra} overlaps {b} {rb}");
            }
        }
    }

    /// <summary>
    /// Reads the translation file straight from the repository's assets into key and text for one
    /// language. The first line is a heading and is skipped; fields are split at semicolons, with
    /// the key first, English second and Polish third. Of two rows with the same key the later
    /// wins, and a row too short for the chosen column throws.
    /// </summary>
    private static Dictionary<string, string> Table(TranslationLanguage language)
    {
        var column = language == TranslationLanguage.Pl ? 2 : 1;
        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(Path.Combine(GameHarness.RepoAssets, "translations.txt")).Skip(1))
        {
            // The length is tested first because an empty line has no first character to look at.
            // Lines starting with a slash are not entries.
            if (line.Length == 0 || line[0] == '/')
                continue;
            var f = line.Split(';');
            // A text with several forms separated by bars keeps only its last one: "a|b|c" gives
            // "c", and a text without a bar stays whole. Texts that depend on a count are
            // therefore measured through TranslatePlural instead of this table.
            rows[f[0]] = f[column].Split('|')[^1];
        }

        return rows;
    }

    /// <summary>
    /// Measures a text in a label without having to bring about the situation that shows it. The
    /// label may be hidden. No frame is stepped between the swap and the return of the old text, so
    /// the game does not run while the borrowed text is in place and later screen checks see the
    /// label's own text.
    /// </summary>
    private static void CheckText(GameHarness game, Label label, string text, string what, List<string> faults)
    {
        var before = label.Text;
        label.Text = text;
        Check(game, label, what, faults);
        label.Text = before;
    }

    /// <summary>
    /// Goes through every root of the world, not just the screen named, so panels lying over one
    /// another are all measured. The screen name only labels the faults, together with the path of
    /// the object.
    /// </summary>
    private static void CheckVisible(GameHarness game, string screen, List<string> faults)
    {
        foreach (var root in game.Engine.World.Roots)
        {
            foreach (var label in root.GetComponentsInChildren<Label>())
            {
                if (!UiSystem.IsVisible(label.GameObject) || label.PlainText.Length == 0)
                    continue;

                // The credits are another piece of work; the damaged-save notice too.
                if (label.GameObject.Path.Contains("CreditsPanel", StringComparison.Ordinal))
                    continue;
                Check(game, label, screen + ": " + label.GameObject.Path, faults);
            }
        }
    }

    /// <summary>
    /// The one place where fitting is decided. Width and height are judged separately, so a text
    /// can be reported twice. With a font size of 20 the height has 4 units of slack: in a box 40
    /// high, a text needing 43 passes and one needing 45 is reported.
    /// </summary>
    private static void Check(GameHarness game, Label label, string what, List<string> faults)
    {
        var rect = label.GameObject.RequireComponent<RectTransform>().Rect;
        // A box without width gives nothing to wrap or compare against, so it is passed over
        // without a fault.
        if (rect.Width <= 0f)
            return;
        // The height is asked for at the box's own width, and the line count and line texts are
        // read only afterwards. Keep this order, so that a text just swapped in is laid out before
        // its lines are measured.
        var height = label.PreferredHeight(rect.Width);
        var font = label.Font ?? game.Engine.Ui.DefaultFont!;
        var widest = 0f;
        for (var i = 0; i < label.LineCount; i++)
            widest = MathF.Max(widest, game.Engine.Renderer.MeasureText(font, label.LineText(i), label.FontSize).X);
        // The widest line decides, with one unit of slack: in a box 200 wide a line of 200.8
        // passes and one of 201.5 is reported.
        if (widest > rect.Width + 1f)
            faults.Add($"{what}: \"{label.PlainText}\" is {widest:0} wide in a box of {rect.Width:0}");

        // Glyphs reach below the font size a little; a box may be as tall as the text's lines.
        if (height > rect.Height + (label.FontSize * 0.2f))
            faults.Add($"{what}: \"{label.PlainText}\" needs {height:0} of height in a box of {rect.Height:0} ({label.LineCount} lines)");
    }
}
