/*
 * Drives a collect quest whose per-crystal tuning overrides its own numbers, in a real run stepped
 * frame by frame. The quest takes its required number and duration from the tuning of the crystal
 * it targets, is left to expire, and a second quest is then started and won on the same panel. The
 * begin and completion counts are read before the first activation, so the later checks compare
 * differences, not totals.
 */
using Quorvex.Game.MiniGames;
using Quorvex.Localization;
using Quorvex.Tests.Localization;
using static Quorvex.Tests.Game.MiniGames.MiniGameRun;

namespace Quorvex.Tests.Game.MiniGames;

public sealed class CollectQuestTuningScenarioTests
{
    [Fact]
    public void A_quest_takes_its_crystals_numbers_and_runs_out_of_time_without_reward_freeing_the_panel()
    {
        using var game = NewGame();
        var run = Start(game);
        var crystals = game.Controller.DataManager.CrystalProvider;
        var byCrystal = new List<CollectQuestTuning>();
        // The target is picked on activation, so each crystal gets the same tuning and the outcome
        // doesn't depend on the pick. A required number of 3 rather than 40 then proves the tuning
        // won.
        for (var i = 0; i < crystals.AssetsCount; i++)
            byCrystal.Add(new CollectQuestTuning { Crystal = crystals[i], MinRequiredNumber = 3, MaxRequiredNumber = 3, Duration = 1.5f });
        var quest = new CollectQuestMiniGame { Name = "TestTimedCollect", MinRequiredNumber = 40, MaxRequiredNumber = 40, ByCrystal = byCrystal };
        var report = MiniGameReport.For(game.Controller);
        var begun = report.Begins(typeof(CollectQuestMiniGame));
        var completed = report.Completions(typeof(CollectQuestMiniGame));

        run.miniGames.ActivateMiniGame(quest);
        Assert.Equal(3, quest.RequiredNumber);
        // The 1.5 s duration shows as 2 because the label rounds the time left up.
        Assert.Equal(Translator.TranslatePlural(CollectQuestMiniGame.LeftKey, 3) + " · 2 " + Translator.Translate("sui.Seconds"), run.view.TopQuestPanel.TimerLabel.PlainText);
        PutUnderDrill(game, quest.Target!);
        game.Step();
        Assert.Equal(1, quest.CurrentNumber);

        game.StepUntil(() => !quest.IsActive, 200, "the quest ran out of time");
        var alloy = game.Controller.DataManager.NonCrystalProvider.ReviveAlloy;
        Assert.Equal(0, run.loot.nonCrystals[alloy]);
        StepUntilPrompted(game, Translator.Translate(CollectQuestMiniGame.ExpiredKey));
        Assert.Equal(begun + 1, report.Begins(typeof(CollectQuestMiniGame)));
        // Running out of time counts as begun but not as completed.
        Assert.Equal(completed, report.Completions(typeof(CollectQuestMiniGame)));

        // The top panel is free: the next quest begins at once.
        var next = new CollectQuestMiniGame { Name = "NextCollect", MinRequiredNumber = 1, MaxRequiredNumber = 1 };
        run.miniGames.ActivateMiniGame(next);
        Assert.True(next.IsActive);
        PutUnderDrill(game, next.Target!);
        game.Step(2);
        Assert.False(next.IsActive);
        Assert.Equal(completed + 1, report.Completions(typeof(CollectQuestMiniGame)));
    }
}
