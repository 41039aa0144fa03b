/*
 * Writes a save file that decodes but holds one odd value, then plays the real game on it: load, a
 * short run, pause, back to the menu. Each case starts from the valid profile in Base and changes
 * one thing, chosen by its name. The first game must log the expected warnings, raise no error and
 * end with values in range. A second game on the same folder then shows whether what was saved
 * loads without a new warning.
 */
using Quorvex.Engine.Storage;
using Quorvex.Game;
using Quorvex.Items;
using Quorvex.Menu;
using Quorvex.Persistent;
using Quorvex.Tests.Game;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Persistent;

/// <summary>
/// Save files that decode but hold values no play can make: each is mended at load with one warning, a run
/// is played on it and left, and what is saved then loads cleanly.
/// </summary>
public sealed class ImpossibleValuesTests
{
    /// <summary>
    /// Each name picks an arm of the switch in the test, except the last, which is handled by the
    /// default arm; a new name therefore needs an arm of its own. Some names are compared again
    /// further down, where the expected result differs.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "record NaN", "record infinite", "record negative", "record at the float limit", "record past any run", "negative count", "count at the top", "effectiveness too high",
        "effectiveness negative", "equipped index past the end", "equipped item of another kind", "inventory over the limit",
    };

    /// <summary>
    /// Builds a new object on each call, so a case can change its arrays without touching another
    /// case. The equipped indices point into the four items: 3 is the lucky auger, 1 the engine, 2
    /// the piston.
    /// </summary>
    private static PlayerData Base() => new()
    {
        record = 10f,
        crystalIds = ["amber", "ruby"],
        crystalCounts = [5, 3],
        nonCrystalIds = ["alloy"],
        nonCrystalCounts = [32],
        knownRecipes = [],
        currentAugerIndex = 3,
        currentEngineIndex = 1,
        currentPistonIndex = 2,
        inventoryItemIds = ["basic_auger", "basic_engine", "basic_piston", "lucky_auger"],
        inventoryItemEffectivnesses = [[0], [0], [0], [50, 60]],
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_impossible_value_is_mended_once_played_on_and_saved_without_an_error(string name)
    {
        var data = Base();
        switch (name)
        {
            case "record NaN": data.record = float.NaN; break;
            case "record infinite": data.record = float.PositiveInfinity; break;
            case "record negative": data.record = -12f; break;
            case "record at the float limit": data.record = 3.4e38f; break;
            case "record past any run": data.record = 1e8f; break;
            case "negative count": data.crystalCounts[0] = -5; break;
            case "count at the top": data.crystalCounts[0] = int.MaxValue; break;
            case "effectiveness too high": data.inventoryItemEffectivnesses[3] = [int.MaxValue, 60]; break;
            case "effectiveness negative": data.inventoryItemEffectivnesses[3] = [-40, 60]; break;
            // With four items the last index is 3, so 4 is just past the end; the next case uses
            // 3, which exists but holds an auger.
            case "equipped index past the end": data.currentEngineIndex = 4; break;
            case "equipped item of another kind": data.currentEngineIndex = 3; break;
            default:
                // Adds 26 to the 4 items of Base, making 30. Ids and effect lists are paired by
                // position, so both arrays must grow by the same number.
                data.inventoryItemIds = [.. data.inventoryItemIds, .. Enumerable.Repeat("lucky_auger", 26)];
                data.inventoryItemEffectivnesses = [.. data.inventoryItemEffectivnesses, .. Enumerable.Range(0, 26).Select(_ => (int[])[10, 20])];
                break;
        }

        var dir = Path.Combine(Path.GetTempPath(), "qx-impossible-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, Player.LocalFilePath), PlayerDataWriter.Write(data));
        try
        {
            // This game is disposed at the end of the block, before the second one opens the same
            // folder.
            using (var game = PauseRun.NewGame(dataDir: dir))
            {
                var run = PauseRun.Start(game);
                var amber = game.Controller.DataManager.CrystalProvider.FindAsset("amber")!;
                // Seven amber join the run's loot and reach the profile when the run is left, so a
                // stored 5 should end as 12.
                run.loot.crystals.Add(amber, 7);
                game.Step(30);
                game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
                game.ClickButton(game.Controller.UIManager.GameView.PausePanel.MenuButton);
                game.WaitForState<MenuState>();

                var menu = (MenuState)game.Controller.CurrentState!;
                var player = menu.Player!;
                var problems = string.Join("\n", game.Problems);
                Assert.DoesNotContain("error", problems, StringComparison.OrdinalIgnoreCase);
                Assert.Equal(0, game.Log.Exceptions);
                Assert.Equal(0, game.Controller.DataManager.Notices.DamagedSaves);

                // One warning for the one value, though the menu, the run and its end each loaded the file.
                Assert.All(game.Problems, p => Assert.StartsWith("Warning: ", p, StringComparison.Ordinal));
                // A count of int.MaxValue is a legal value and gives no warning; the other cases
                // give one each.
                Assert.Equal(name == "count at the top" ? 0 : 1, game.Problems.Count);

                // The stored 10 m, or the run's few metres after a record that was mended to 0.
                Assert.True(player.Record is >= 0f and < 1000f, $"record {player.Record}");
                // The negative count is mended to 0 before the loot is added, giving 7. The count
                // at the top stays at int.MaxValue, as adding 7 does not overflow it.
                var expectedAmber = name switch
                {
                    "negative count" => 7,
                    "count at the top" => int.MaxValue,
                    _ => 12,
                };
                Assert.Equal(expectedAmber, player.Crystals[amber]);
                var lucky = player.GetInventoryItem(3).EffectEffectivnesses;
                Assert.InRange(lucky[0], DrillComponentAsset.MinEffectiveness, DrillComponentAsset.MaxEffectiveness);
                // All 30 items are kept: an inventory over the limit is warned about but not cut.
                Assert.Equal(name == "inventory over the limit" ? 30 : 4, player.CurrentInventorySize);
                // Holds in all cases: Base equips the basic engine, and a wrong engine index falls
                // back to the default one.
                Assert.Same(game.Controller.DataManager.DrillComponentAssetProvider.DefaultEngine, player.CurrentEngine.Asset);
            }

            // What the run saved is mended for good: it loads without a warning.
            using var again = new GameHarness(dataDir: dir);
            again.WaitForState<MenuState>();
            // Since the surplus items are kept, that one case warns again at the next load.
            Assert.Equal(name == "inventory over the limit" ? 1 : 0, again.Problems.Count);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
