using Quorvex.Game.Interactables;
using Quorvex.Game.MiniGames;
using static Quorvex.Tests.Game.MiniGames.MiniGameRun;

namespace Quorvex.Tests.Game.Interactables;

/// <summary>
/// A quest hears of exactly the things the drill touched: other crystals met while a quest runs neither
/// count for it nor fail it, alone or several in one frame, and the quest's own crystal does.
/// </summary>
public sealed class QuestTouchScenarioTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    [InlineData(true, 3)]
    public void Other_crystals_touched_during_a_quest_leave_it_as_it_is_and_its_own_one_counts(bool avoid, int together)
    {
        using var game = NewGame();
        var run = Start(game);
        QuestMiniGame quest = avoid
            ? new AvoidQuestMiniGame { Name = "TestAvoid", AvoidTime = 60f, SuccessMiniGame = new TemporaryGameModeMiniGame { Name = "TestReward" } }
            : new CollectQuestMiniGame { Name = "TestCollect", MinRequiredNumber = 3, MaxRequiredNumber = 3 };
        run.miniGames.ActivateMiniGame(quest);
        var target = Assert.IsType<CrystalAsset>(quest.Target);
        var crystals = game.Controller.DataManager.CrystalProvider;
        var others = Enumerable.Range(0, crystals.AssetsCount).Select(i => crystals[i]).Where(c => c != target).ToArray();
        var pickables = game.Controller.GameManager.PickablesController;

        for (var round = 0; round < 2; round++)
        {
            for (var j = 0; j < together; j++)
                PutUnderDrill(game, others[((round * together) + j) % others.Length]);
            // Met, popped and gone, so that the next round has free instances.
            game.StepUntil(() => pickables.Pool.All(i => i.State == InteractableInstanceState.Inactive), 60, "the meetings");
            Assert.True(quest.IsActive, $"round {round}: the quest ended on other crystals");
            if (quest is CollectQuestMiniGame collect)
                Assert.Equal(0, collect.CurrentNumber);
            else
                Assert.False(((AvoidQuestMiniGame)quest).IsFailed, $"round {round}: failed on other crystals");
        }

        // The quest's own crystal, met beside another one in the same frame.
        PutUnderDrill(game, others[0]);
        PutUnderDrill(game, target);
        game.Step(2);
        if (quest is CollectQuestMiniGame c)
            Assert.Equal(1, c.CurrentNumber);
        else
            Assert.True(((AvoidQuestMiniGame)quest).IsFailed, "the avoided crystal was touched");
        Assert.True(game.Log.Errors + game.Log.Exceptions == 0, string.Join("\n", game.Problems));
    }
}
