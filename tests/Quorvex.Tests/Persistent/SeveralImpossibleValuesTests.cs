/*
 * Writes a profile with several negative counts and two out-of-range effectiveness values to a
 * temporary data folder, then boots the real game on it through PauseRun. The loaded player is
 * checked value by value, a run is started and left so that the game saves, and a second harness
 * opens the same folder to see that what was saved loads without a problem. The folder is deleted
 * even when an assertion fails.
 */
using Quorvex.Engine.Storage;
using Quorvex.Items;
using Quorvex.Menu;
using Quorvex.Persistent;
using Quorvex.Tests.Game;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Persistent;

/// <summary>A save with several impossible values of one kind: each of them is mended, not only the first or the last.</summary>
public sealed class SeveralImpossibleValuesTests
{
    [Fact]
    public void Every_negative_count_and_every_bad_effectiveness_is_mended_and_a_run_starts_on_it()
    {
        // Index 3 equips lucky_auger, the item with the bad effectiveness values, so the run
        // really uses a mended item.
        var data = new PlayerData
        {
            record = 10f,
            crystalIds = ["amber", "jade", "ruby"],
            crystalCounts = [-5, 4, -3],
            nonCrystalIds = ["dust", "alloy"],
            nonCrystalCounts = [-1, -7],
            knownRecipes = [],
            currentAugerIndex = 3,
            currentEngineIndex = 1,
            currentPistonIndex = 2,
            inventoryItemIds = ["basic_auger", "basic_engine", "basic_piston", "lucky_auger"],
            inventoryItemEffectivnesses = [[0], [0], [0], [-40, 900]],
        };
        var dir = Path.Combine(Path.GetTempPath(), "qx-several-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, Player.LocalFilePath), PlayerDataWriter.Write(data));
        try
        {
            using (var game = PauseRun.NewGame(dataDir: dir))
            {
                game.WaitForState<MenuState>();
                var player = ((MenuState)game.Controller.CurrentState!).Player!;
                var crystals = game.Controller.DataManager.CrystalProvider;
                var others = game.Controller.DataManager.NonCrystalProvider;
                // Only the bad entries change: -5 and -3 become 0, while the 4 between them stays
                // 4.
                Assert.Equal(0, player.Crystals[crystals.FindAsset("amber")!]);
                Assert.Equal(4, player.Crystals[crystals.FindAsset("jade")!]);
                Assert.Equal(0, player.Crystals[crystals.FindAsset("ruby")!]);
                Assert.Equal(0, player.NonCrystals[others.CrystalDust]);
                Assert.Equal(0, player.NonCrystals[others.ReviveAlloy]);
                // Each value goes to its nearest bound in place: -40 to the minimum, 900 to the
                // maximum.
                Assert.Equal([DrillComponentAsset.MinEffectiveness, DrillComponentAsset.MaxEffectiveness], player.GetInventoryItem(3).EffectEffectivnesses);

                // A run starts on the mended profile, and leaving it saves without an error.
                PauseRun.Start(game);
                game.Step(30);
                game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
                game.ClickButton(game.Controller.UIManager.GameView.PausePanel.MenuButton);
                game.WaitForState<MenuState>();
                Assert.Equal(0, game.Log.Exceptions + game.Log.Errors);
            }

            // The first game is disposed by now, so this one reads only what reached the disk.
            using var again = new GameHarness(dataDir: dir);
            again.WaitForState<MenuState>();
            Assert.Empty(again.Problems);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
