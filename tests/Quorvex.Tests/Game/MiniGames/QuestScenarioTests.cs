/*
 * Plays collect and avoid quests through their rules: counting, stacking rewards, failing, being
 * forgiven and paying out. The quests are built in the tests with fixed numbers, while the run,
 * drill, panels and loot are real. A test activates a quest, puts crystals or starters under the
 * drill and steps, since touches are handled only in the next frame's move. Activating another
 * quest of the same kind while one runs raises the running quest's reward instead of starting a
 * second.
 */
using Quorvex.Game;
using Quorvex.Game.MiniGames;
using Quorvex.Localization;
using Quorvex.Tests.Localization;
using static Quorvex.Tests.Game.MiniGames.MiniGameRun;

namespace Quorvex.Tests.Game.MiniGames;

public sealed class QuestScenarioTests
{
    [Fact]
    public void A_collect_quest_counts_its_crystal_once_a_frame_and_pays_revive_alloy()
    {
        using var game = NewGame();
        var run = Start(game);
        // Equal bounds fix the required number at 2. With no tuning by crystal there is no time
        // limit, so the label below holds the count alone.
        var quest = new CollectQuestMiniGame { Name = "TestCollect", MinRequiredNumber = 2, MaxRequiredNumber = 2, RewardUnitDustEquivalent = 1 };
        run.miniGames.ActivateMiniGame(quest);
        run.miniGames.ActivateMiniGame(new CollectQuestMiniGame { Name = "OtherCollect" });
        run.miniGames.ActivateMiniGame(new CollectQuestMiniGame { Name = "ThirdCollect" });
        var target = quest.Target!;
        Assert.Equal(Translator.TranslatePlural(CollectQuestMiniGame.LeftKey, 2), run.view.TopQuestPanel.TimerLabel.PlainText);
        // Each of the two further starters adds a tenth: 1.0 becomes 1.1, then 1.2.
        Assert.EndsWith("x1.2", run.view.TopQuestPanel.RewardLabel.PlainText);

        // Two target crystals touched in the same frame count as one, so the number goes to 1 and
        // not to 2.
        PutUnderDrill(game, target);
        PutUnderDrill(game, target);
        game.Step();
        Assert.Equal(1, quest.CurrentNumber);
        Assert.Equal(Translator.TranslatePlural(CollectQuestMiniGame.LeftKey, 1), run.view.TopQuestPanel.TimerLabel.PlainText);

        PutUnderDrill(game, target);
        game.Step(2);
        Assert.False(quest.IsActive);
        var alloy = game.Controller.DataManager.NonCrystalProvider.ReviveAlloy;
        // The arguments repeat the quest's state: required number 2, unit equivalent 1 and
        // multiplier 1.2, with the run's current quest reward. The loot and the log line must both
        // show this amount.
        var reward = CollectQuestMiniGame.CalculateReward(target.DustEquivalent, 2, 1, 1.2f, run.Parameters.QuestReward);
        Assert.Equal(reward, run.loot.nonCrystals[alloy]);
        Assert.Equal(alloy.TranslatedName + " +" + reward, run.view.LogPanel.Elements[0].Message);
        StepUntilPrompted(game, Translator.Translate(CollectQuestMiniGame.CompletedKey));
        Assert.False(Logged(run, Translator.Translate(CollectQuestMiniGame.CompletedKey)));
        game.Step(30);
        Assert.False(run.view.TopQuestPanel.IsShown);
    }

    [Fact]
    public void Touching_the_avoided_crystal_fails_the_quest_once_and_rewards_nothing()
    {
        using var game = NewGame();
        var run = Start(game);
        var success = new TemporaryGameModeMiniGame { Name = "TestReward" };
        var quest = new AvoidQuestMiniGame { Name = "TestAvoid", AvoidTime = 15f, SuccessMiniGame = success };
        run.miniGames.ActivateMiniGame(quest);
        Assert.Equal("00:15", run.view.BotQuestPanel.TimerLabel.PlainText);
        // One frame leaves about 14.98 s, which is rounded down to 14.
        game.Step();
        Assert.Equal("00:14", run.view.BotQuestPanel.TimerLabel.PlainText);

        PutUnderDrill(game, quest.Target!);
        game.Step();
        Assert.True(quest.IsFailed);
        // The touch only marks the quest as failed; it becomes inactive within the following
        // frames.
        game.Step(3);
        Assert.False(quest.IsActive);
        Assert.False(success.IsActive);
        var aborted = Translator.Translate(AvoidQuestMiniGame.AbortedKey);
        StepUntilPrompted(game, aborted);
        // Nothing waits behind the banner, so the failure is told once.
        Assert.Equal(0, run.view.PrompterPanel.QueuedCount);
        Assert.False(Logged(run, aborted));
    }

    [Fact]
    public void A_starter_touched_with_the_avoided_crystal_forgives_the_failure_and_raises_the_multiplier()
    {
        using var game = NewGame();
        var run = Start(game);
        var quest = new AvoidQuestMiniGame { Name = "TestAvoid", AvoidTime = 15f, SuccessMiniGame = new TemporaryGameModeMiniGame { Name = "TestReward" } };
        run.miniGames.ActivateMiniGame(quest);
        game.Step(60);
        var left = quest.PendingTime;

        // The crystal and the starter are touched in the same frame. On its own the crystal would
        // fail the quest, but the starter clears that failure and also raises the multiplier from
        // 1 to 2.
        PutUnderDrill(game, quest.Target!);
        PutUnderDrill(game, Starter(new AvoidQuestMiniGame { Name = "OtherAvoid" }));
        game.Step();
        Assert.False(quest.IsFailed);
        Assert.True(quest.IsActive);
        Assert.Equal(2, quest.RewardMultiplier);
        Assert.EndsWith("x2", run.view.BotQuestPanel.RewardLabel.PlainText);
        // The forgiven quest keeps its clock: only the one frame of 1/60 s has gone, with no
        // restart and no penalty.
        Assert.Equal(left - (1f / 60f), quest.PendingTime, 3);
    }

    [Fact]
    public void A_won_avoid_quest_starts_its_game_mode_for_the_multiplied_time()
    {
        using var game = NewGame();
        var run = Start(game);
        // Raises the run's quest reward by half, so that the mode's time depends on both this and
        // the quest's multiplier.
        run.Parameters.AddPermanentEffect(new DrillParameterEffect(run.Parameters.QuestRewardAsset, 0.5f));
        var vein = Asset<TemporaryGameModeMiniGame>(game, "TreasureVeinRush");
        var quest = new AvoidQuestMiniGame { Name = "TestAvoid", AvoidTime = 2f, MaxRewardMultiplier = 6, SuccessMiniGame = vein };
        run.miniGames.ActivateMiniGame(quest);
        // Six further starters would take the multiplier from 1 to 7, so this also shows the cap
        // of 6.
        for (var i = 0; i < 6; i++)
            run.miniGames.ActivateMiniGame(new AvoidQuestMiniGame { Name = "OtherAvoid" + i });
        Assert.Equal(6, quest.RewardMultiplier);

        game.StepUntil(() => !quest.IsActive, 200, "the quest ended");
        Assert.True(vein.IsActive);
        // The duration multiplier is used up by the start; left in place, it would lengthen the
        // next start of the same asset.
        Assert.Equal(1f, vein.NextDurationMultiplier);
        // Multiplier 6 times a quest reward of 1.5 is 9, which turns the mode's 10 s into 90. The
        // range allows for a few frames already played.
        Assert.InRange(vein.PendingTime, 89.9f, 90f);
        var begin = TemporaryGameModeMiniGame.FormatBeginPrompt(Translator.Translate(vein.BeginPromptTranslationKey), true, 90f, 9f, Translator.Translate(TemporaryGameModeMiniGame.SecondsKey));
        Assert.EndsWith("90 " + Translator.Translate(TemporaryGameModeMiniGame.SecondsKey) + " (x9.0)", begin);
        game.StepUntil(() => game.Text("Canvas/GameView/Prompter/Content") == begin, 1200, "the reward's prompt");
        Assert.Equal(0, game.Log.Errors + game.Log.Exceptions);
    }
}
