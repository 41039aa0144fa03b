/*
 * Plays real games without a window and checks what the menu draws, sounds like and lets through
 * as it is entered, left for a run, returned to or covered by a question. Picture checks read the
 * engine's draw list, which holds the last frame, so a frame must be stepped between a change and
 * its check. Drawn counts commands by the start of their source name, while AssertDrillShows
 * compares exact pictures found by DrawnPart. Tests that need a saved profile write it to a
 * temporary directory before the game is built, and delete the directory once the game is
 * disposed.
 */
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.UI;
using Quorvex.Game;
using Quorvex.Game.MiniGames;
using Quorvex.Items;
using Quorvex.Localization;
using Quorvex.Menu;
using Quorvex.Persistent;
using Quorvex.Scenery;
using Quorvex.Tests.Game;
using Quorvex.Tests.Game.MiniGames;
using Quorvex.Tests.Persistent;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Menu;

/// <summary>
/// Entering and leaving the menu, as drawn: the drill, its trail and the background behind the menu, and
/// nothing of the menu left over a run.
/// </summary>
public sealed class MenuVisitScenarioTests
{
    /// <summary>
    /// Counts by an ordinal prefix, so a source that merely begins with the given name counts as
    /// well. Commands without a source are passed over.
    /// </summary>
    private static int Drawn(GameHarness game, string source)
    {
        var n = 0;
        foreach (ref readonly var c in game.Engine.DrawList.Commands)
        {
            if (c.Source is { } s && s.StartsWith(source, StringComparison.Ordinal))
                n++;
        }

        return n;
    }

    // The picture drawn for the drill part of this kind in the last frame (one visual per kind).
    private static DrawCommand? DrawnPart(GameHarness game, DrillComponentType type)
    {
        DrawCommand? found = null;
        foreach (ref readonly var c in game.Engine.DrawList.Commands)
        {
            // The name is the enum member followed by "Visual" and must match exactly, unlike the
            // prefix match in Drawn.
            if (c.Source == type + "Visual")
            {
                // A second match in the same frame fails here, so a part drawn twice is caught
                // instead of the later one hiding the earlier.
                Assert.Null(found);
                found = c;
            }
        }

        return found;
    }

    /// <summary>
    /// Finds each part by its asset's ComponentType, so the three arguments are told apart by their
    /// kind and not by their position. The text in "when" leads the failure message, because one
    /// test calls this twice.
    /// </summary>
    private static void AssertDrillShows(GameHarness game, DrillComponentAsset auger, DrillComponentAsset engine, DrillComponentAsset piston, string when)
    {
        foreach (var asset in new[] { auger, engine, piston })
        {
            var drawn = DrawnPart(game, asset.ComponentType);
            // A picture is identified by its texture instance together with the corner of its
            // source rectangle, as the texture alone would not tell apart two frames cut from one
            // sheet. Any of the asset's visual frames will do, so the check does not depend on the
            // animation's position. A part not drawn at all fails too.
            Assert.True(drawn is { } d && asset.VisualFrames.Any(f => ReferenceEquals(f.Texture, d.Texture) && f.X == d.SrcX && f.Y == d.SrcY), $"{when}: the {asset.ComponentType} drawn is {drawn?.Texture?.Path}, not {asset.Id}");
        }
    }

    /// <summary>
    /// Below a kilometre the record loses its fraction, so 262.4 shows as 262 m; 1234 shows as 1.23
    /// km, with two decimals. The Polish row repeats the first number, so just the word before it
    /// differs.
    /// </summary>
    [Theory]
    [InlineData(262.4f, TranslationLanguage.En, "Record: 262 m")]
    [InlineData(1234f, TranslationLanguage.En, "Record: 1.23 km")]
    [InlineData(262.4f, TranslationLanguage.Pl, "Rekord: 262 m")]
    public void The_menu_shows_the_saved_record(float record, TranslationLanguage language, string shown)
    {
        var dir = Path.Combine(Path.GetTempPath(), "qx-record-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The profile has to be on disk before the harness is built on this directory, since
            // the menu shows the record as soon as it is reached.
            File.WriteAllBytes(Path.Combine(dir, Player.LocalFilePath), PlayerDataWriter.Write(StarterProfile.Data(record, amber: 1)));
            using var game = new GameHarness(dataDir: dir, settings: s => s.SetInt(Translator.LanguageKey, (int)language));
            game.WaitForState<MenuState>();
            Assert.Equal(shown, game.Controller.UIManager.MenuView.RecordIndicator!.Indicator.PlainText);
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before this runs and no
            // longer works in the directory being deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_saved_drill_stands_behind_the_menu_and_an_equip_changes_it_at_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qx-menu-drill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string[] saved = ["lucky_auger", "turbo_engine", "titan_piston"];
            // The first game has a block of its own so that it is disposed before the second one
            // opens the same directory. The drill can then reach the second game through the saved
            // file alone.
            using (var first = new MenuScreen(new GameHarness(dataDir: dir)))
            {
                foreach (var id in saved)
                {
                    // A new item goes to the end of the inventory, which is why the next line
                    // equips the index CurrentInventorySize - 1.
                    first.Player.AddInventoryItem(first.Catalog.DrillComponentAssetProvider.FindAsset(id)!.CreateComponent(0));
                    first.Player.SetInventoryItemCurrent(first.Player.CurrentInventorySize - 1);
                }

                first.Player.Save(first.Game.Engine.Data);
            }

            using var menu = new MenuScreen(new GameHarness(dataDir: dir));
            var kinds = menu.Catalog.DrillComponentAssetProvider;
            var (lucky, turbo, titan) = (kinds.FindAsset(saved[0])!, kinds.FindAsset(saved[1])!, kinds.FindAsset(saved[2])!);
            // Steps a frame so that the draw list holds the menu with the loaded drill before it
            // is read.
            menu.Game.Step();
            AssertDrillShows(menu.Game, lucky, turbo, titan, "on entering");

            // The inventory's third tile is the basic piston; equipped, it is on the drill the same frame.
            menu.Click("InventoryButton");
            menu.Click(MenuScreen.Grid + "2");
            menu.Click(MenuScreen.Content + "ItemInspectorPanel/EquipButton");
            // Just the piston may change: the auger and the engine are expected to stay the saved
            // ones.
            AssertDrillShows(menu.Game, lucky, turbo, kinds.DefaultPiston, "after the equip");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_run_shows_nothing_of_the_menu_and_the_menu_comes_back_over_the_trail_and_its_own_background()
    {
        using var menu = new MenuScreen(PauseRun.NewGame());
        var game = menu.Game;
        var manager = game.Controller.GameManager;
        var defaultMode = game.Controller.DataManager.DefaultGameMode;
        // These two counts show that the names do occur in the draw list. Without them the zero
        // expected for the logo during the run would prove nothing.
        Assert.True(Drawn(game, DrillTrail.SegmentName) > 0, "the trail behind the menu");
        Assert.True(Drawn(game, "Logo") > 0);

        var run = PauseRun.Start(game);
        // Replaces the draw list with a frame of the run; the checks below would otherwise read an
        // older picture.
        game.Step();
        Assert.False(UiSystem.IsVisible(menu.View.GameObject), "the menu is still shown in the run");
        Assert.Equal(0, Drawn(game, "Logo"));
        // Focus moves on with each Tab, so several presses are tried and each stop is checked. No
        // focus at all is accepted, as is focus on something outside the menu's view.
        for (var i = 0; i < 8; i++)
        {
            menu.Key(Key.Tab);
            var focused = game.Engine.Ui.Focused;
            Assert.True(focused is null || !focused.GameObject.IsDescendantOf(menu.View.GameObject), "Tab in a run reached " + focused?.GameObject.Path);
        }

        // Left while another mode's background and trail colour are on: the menu puts its own back at once.
        var cave = MiniGameRun.Asset<TemporaryGameModeMiniGame>(game, "CrystalCavePortal");
        run.miniGames.ActivateMiniGame(cave);
        // Waits until the cave's background has fully replaced the old one, at most 600 frames, so
        // that the run is left with the other mode's look completely on.
        game.StepUntil(() => !manager.Background.IsChangingSprite, 600, "the cave's background");
        // The two modes must differ in background and trail colour, or the checks after the return
        // would pass even if nothing had been put back.
        Assert.NotSame(defaultMode.Background, cave.TargetGameMode!.Background);
        Assert.NotEqual(defaultMode.TrailColor, cave.TargetGameMode.TrailColor);
        game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
        game.ClickButton(game.Controller.UIManager.GameView.PausePanel.MenuButton);
        game.WaitForState<MenuState>();

        Assert.True(UiSystem.IsVisible(menu.View.StartButton!.GameObject));
        // Checked straight after the state is reached, with no extra frames, so that a fade still
        // under way would be seen and not waited out.
        Assert.False(manager.Background.IsChangingSprite, "the menu's background fades in instead of standing at once");
        Assert.True(ReferenceEquals(defaultMode.Background, manager.Background.PartOne.Sprite), "the menu shows " + manager.Background.PartOne.Sprite?.Name);
        Assert.Equal(1f, manager.Background.PartOne.Color.A);
        Assert.True(Drawn(game, DrillTrail.SegmentName) > 0, "the trail behind the menu after a run");
        // Goes through the segments one by one, so a single one still in the cave's colour fails.
        // The drawn count above matters here, because a check over an empty list would pass.
        Assert.All(manager.DrillTrail.Segments, s => Assert.Equal(defaultMode.TrailColor, s.Color));
        Assert.True(game.Log.Exceptions == 0, string.Join("\n", game.Problems));
    }

    [Fact]
    public void Leaving_for_a_run_fades_the_menu_music_out_while_the_curtain_closes()
    {
        using var menu = new MenuScreen(PauseRun.NewGame());
        var game = menu.Game;
        var audio = game.Controller.AudioManager;
        var source = audio.MusicSource!;
        // Waits for the menu's clip to reach its set volume. Measured during the fade-in, "full"
        // would be too low to compare with.
        game.StepUntil(() => ReferenceEquals(source.Clip, audio.MenuMusic.Clip) && source.Volume >= audio.MenuMusic.Volume, 600, "the menu's music");
        var full = source.Volume;
        // Stays null if the awaited step never comes, which NotNull below reports separately from
        // music that is still too loud.
        float? shut = null;
        // The hook is called before each step of a state change. The volume is taken just before
        // the menu's OnUnloadingEnd, as by the time the run is reached the moment of the closed
        // curtain has passed.
        game.Controller.BeforeChangeStep = (state, step) =>
        {
            if (state is MenuState && step == "OnUnloadingEnd")
                shut = source.Volume;
        };

        game.ClickButton(menu.View.StartButton);
        game.WaitForState<GameState>();
        Assert.NotNull(shut);
        // The volume must have dropped by more than 0.5: from a full volume of 1, for example, it
        // has to stand below 0.5.
        Assert.True(shut < full - 0.5f, $"the music stood at {shut} of {full} when the curtain had closed");
    }

    [Fact]
    public void Under_a_notice_or_a_question_nothing_takes_a_tap_or_the_keyboard_from_its_first_frame()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qx-menu-modal-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A save that cannot be read as a profile is what brings up the notice, so it must be in
        // place before the game starts.
        File.WriteAllText(Path.Combine(dir, Player.LocalFilePath), "not a profile");
        try
        {
            // The notice opens as the menu's entering ends: the first frame after is already covered.
            using var menu = new MenuScreen(new GameHarness(dataDir: dir));
            var game = menu.Game;
            var question = menu.View.ConfirmationPanel;
            Assert.True(question.IsVisible);
            // Presses Tab six times and accepts either no focus or focus inside the confirmation
            // panel. The notice and the question use the same panel, so one check serves both.
            void AssertCovered(string what)
            {
                for (var i = 0; i < 6; i++)
                {
                    menu.Key(Key.Tab);
                    var focused = game.Engine.Ui.Focused;
                    Assert.True(focused is null || focused.GameObject.IsDescendantOf(question.GameObject), $"{what}: Tab reached {focused?.GameObject.Path}");
                }
            }

            game.Click(MenuScreen.Main + "StartButton");
            // Asks whether a state change has begun, which shows at once, where waiting for the
            // run would mean waiting for something that should not come.
            Assert.False(game.Controller.IsChangingState, "a run started under the notice");
            AssertCovered("the notice");
            menu.Click(MenuScreen.Cancel);

            var item = menu.Player.GetInventoryItem(0);
            // Gives the player the item's exact reroll cost, so that the reroll below can be paid
            // for.
            menu.Player.NonCrystals.Add(menu.Catalog.NonCrystalProvider.CrystalDust, item.Asset.RerollCost);
            menu.Click("InventoryButton");
            menu.Click(MenuScreen.Grid + "0");
            menu.Click(MenuScreen.Content + "ItemInspectorPanel/RerollButton");
            menu.Click(MenuScreen.Frame + "CloseButton");
            Assert.True(question.IsVisible);
            // The close button has raised the question without closing the inspector, which is
            // still the active panel underneath.
            Assert.IsType<ItemInspectorPanelController>(menu.Active);
            AssertCovered("the question");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
