/*
 * Checks what a collect quest counts and where its numbers come from, by activating one in a live
 * run. Things are put at the drill instead of waiting for it to meet them, and a frame is stepped
 * after each so that the touch is handled before the count and the label are read. The target is
 * read only after activation.
 */
using Quorvex.Game.Interactables;
using Quorvex.Game.MiniGames;
using Quorvex.Tests.Scenario;
using static Quorvex.Tests.Game.MiniGames.MiniGameRun;

namespace Quorvex.Tests.Game.MiniGames;

public sealed class CollectQuestCountScenarioTests
{
    [Fact]
    public void Only_the_quest_s_own_crystal_counts_not_another_crystal_nor_a_rock()
    {
        using var game = NewGame();
        var run = Start(game, emptyWorld: false);
        var manager = game.Controller.GameManager;
        // Real spawning fills the pools, since the helpers that place things reuse pool instances.
        game.StepUntil(() => manager.PickablesController.Pool.Count >= 3 && manager.ObstaclesController.Pool.Count >= 1, 3600, "pool instances of both kinds");
        // Clearing both leaves only the placed things to be met.
        manager.PickablesController.Clear();
        manager.ObstaclesController.Clear();
        // Equal bounds fix the required number at 3, so the label must run 3, 2, 1.
        var quest = new CollectQuestMiniGame { Name = "TestCollect", MinRequiredNumber = 3, MaxRequiredNumber = 3 };
        run.miniGames.ActivateMiniGame(quest);
        var target = quest.Target!;
        var crystals = game.Controller.DataManager.CrystalProvider;
        var other = Enumerable.Range(0, crystals.AssetsCount).Select(i => crystals[i]).First(c => !ReferenceEquals(c, target));

        PutUnderDrill(game, other);
        game.Step();
        Assert.Equal(0, quest.CurrentNumber);
        PutObstacleUnderDrill(game, game.Game.Assets.Get<InteractableAsset>("Rock"));
        game.Step();
        Assert.Equal(0, quest.CurrentNumber);
        Assert.Equal("3 left", run.view.TopQuestPanel.TimerLabel.PlainText);

        PutUnderDrill(game, target);
        game.Step();
        Assert.Equal(1, quest.CurrentNumber);
        Assert.Equal("2 left", run.view.TopQuestPanel.TimerLabel.PlainText);

        // The quest's crystal counts wherever it is met: a mode may list crystals among its obstacles.
        var obstacles = manager.ObstaclesController.Pool;
        // The rock may hold the pool's only instance, and placing the target needs an inactive
        // one.
        game.StepUntil(() => obstacles.Any(i => i.State == InteractableInstanceState.Inactive), 600, "the rock's instance free again");
        PutObstacleUnderDrill(game, target);
        game.Step();
        Assert.Equal(2, quest.CurrentNumber);
        Assert.Equal("1 left", run.view.TopQuestPanel.TimerLabel.PlainText);
    }

    [Fact]
    public void Each_crystal_kind_takes_the_numbers_of_its_own_entry()
    {
        using var game = NewGame();
        var run = Start(game);
        var crystals = game.Controller.DataManager.CrystalProvider;
        var byCrystal = new List<CollectQuestTuning>();
        // Every crystal gets its own numbers: index 0 needs 2 in 10 seconds, index 3 needs 5 in
        // 13.
        for (var i = 0; i < crystals.AssetsCount; i++)
            byCrystal.Add(new CollectQuestTuning { Crystal = crystals[i], MinRequiredNumber = i + 2, MaxRequiredNumber = i + 2, Duration = 10f + i });
        // The quest's own 40 matches no entry unless there are 39 crystals or more, so falling
        // back to it would show.
        var quest = new CollectQuestMiniGame { Name = "TestTunedCollect", MinRequiredNumber = 40, MaxRequiredNumber = 40, ByCrystal = byCrystal };

        run.miniGames.ActivateMiniGame(quest);
        var index = Enumerable.Range(0, crystals.AssetsCount).Single(i => ReferenceEquals(crystals[i], quest.Target));
        Assert.Equal(index + 2, quest.RequiredNumber);
        // No frame has been stepped since activation, so the full duration is still left.
        Assert.Equal(10f + index, quest.TimeLeft);
        Assert.Equal($"{index + 2} left · {10 + index} s", run.view.TopQuestPanel.TimerLabel.PlainText);
    }

    /// <summary>As <see cref="MiniGameRun.PutUnderDrill"/>, with an instance of the obstacles' pool.</summary>
    private static void PutObstacleUnderDrill(GameHarness game, InteractableAsset asset)
    {
        var drill = game.Controller.GameManager.Drill;
        // Throws if no instance is free, so callers must make sure of one first.
        var instance = game.Controller.GameManager.ObstaclesController.Pool.First(i => i.State == InteractableInstanceState.Inactive);
        instance.Activate(asset, drill.InteractionCenterB, 1f, 0f);
    }
}
