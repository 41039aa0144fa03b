/*
 * Checks the labels, images, fades, sounds and banner texts that collect and avoid quests produce
 * while a real run is stepped. The first two tests activate a quest asset directly and compare its
 * panel with the quest's own time after each frame. The last one goes through the starter under
 * the drill and watches the banner and the log together. World generation is stopped first in each
 * test, because a stray crystal could change a count or fail an avoid quest over so many frames.
 */
using Quorvex.Game.MiniGames;
using static Quorvex.Tests.Game.MiniGames.MiniGameRun;

namespace Quorvex.Tests.Game.MiniGames;

/// <summary>What the shipped quests put on their panels, frame by frame, in a real run.</summary>
public sealed class QuestPanelScenarioTests
{
    [Fact]
    public void A_collect_quest_shows_its_title_crystal_and_count_and_counts_its_seconds_down_on_the_top_panel()
    {
        using var game = NewGame();
        var run = Start(game);
        StopGenerating(game);
        var quest = Asset<CollectQuestMiniGame>(game, "CollectQuest");
        var panel = run.view.TopQuestPanel;
        // Sounds are counted from the start of the game, so the number before activation is the
        // base for the checks below.
        var quests = PauseRun.SoundsNamed(game, "Quest");

        run.miniGames.ActivateMiniGame(quest);
        Assert.True(panel.IsShown);
        Assert.False(run.view.BotQuestPanel.IsShown);
        Assert.Equal("Collect:", panel.ShortTitleLabel.PlainText);
        Assert.Same(quest.Target!.Sprite, panel.TargetImage.Sprite);
        // The duration comes from the tuning of the crystal that was picked, so it can be read
        // only after activation.
        var duration = quest.TuningFor(quest.Target)!.Duration;
        Assert.Equal(quest.RequiredNumber + " left · " + duration + " s", panel.TimerLabel.PlainText);
        Assert.Equal("Reward x1.0", panel.RewardLabel.PlainText);
        Assert.Equal(quests + 1, PauseRun.SoundsNamed(game, "Quest"));
        Assert.Equal("New quest!", run.view.PrompterPanel.Content.PlainText);
        // The banner already carries this text, and the log must not repeat it.
        Assert.False(Logged(run, "New quest!"));

        // The panel fades in; the seconds shown are the time left rounded up, from the first frame on, past
        // two whole seconds.
        Assert.Equal(0f, panel.CurrentAlpha);
        // At 60 frames a second 130 frames are about 2.17 s, enough to see the number drop at two
        // whole seconds.
        for (var frame = 1; frame <= 130; frame++)
        {
            game.Step();
            if (frame == 1)
                Assert.InRange(panel.CurrentAlpha, 0.01f, 0.1f);
            // Rounding up keeps the full duration on show until a whole second has gone, and a
            // partly used second still counts as one.
            var seconds = (int)MathF.Ceiling(quest.TimeLeft);
            Assert.True(quest.RequiredNumber + " left · " + seconds + " s" == panel.TimerLabel.PlainText, $"frame {frame}: \"{panel.TimerLabel.PlainText}\" with {quest.TimeLeft} s left");
        }

        // With about 2.17 s gone, a duration of 20 would leave 17.83 s, shown as 18, which is the
        // duration less 2.
        Assert.Equal(quest.RequiredNumber + " left · " + (duration - 2) + " s", panel.TimerLabel.PlainText);

        // A further collect starter: a tenth more reward, told by the quest sound.
        run.miniGames.ActivateMiniGame(new CollectQuestMiniGame { Name = "OtherCollect" });
        Assert.Equal("Reward x1.1", panel.RewardLabel.PlainText);
        Assert.Equal(quests + 2, PauseRun.SoundsNamed(game, "Quest"));

        // The crystal lowers the count at the next frame's move and leaves the seconds as they
        // were, since that one frame crosses no whole second.
        PutUnderDrill(game, quest.Target);
        game.Step();
        Assert.Equal(quest.RequiredNumber - 1 + " left · " + (duration - 2) + " s", panel.TimerLabel.PlainText);
        Assert.Equal(0, game.Log.Errors + game.Log.Exceptions);
    }

    [Fact]
    public void An_avoid_quest_shows_its_title_crystal_and_minutes_and_seconds_on_the_bottom_panel_and_a_won_one_says_so()
    {
        using var game = NewGame();
        var run = Start(game);
        StopGenerating(game);
        var quest = Asset<AvoidQuestMiniGame>(game, "AvoidQuest");
        var panel = run.view.BotQuestPanel;
        var quests = PauseRun.SoundsNamed(game, "Quest");

        run.miniGames.ActivateMiniGame(quest);
        Assert.True(panel.IsShown);
        Assert.False(run.view.TopQuestPanel.IsShown);
        Assert.Equal("Avoid:", panel.ShortTitleLabel.PlainText);
        Assert.Same(quest.Target!.Sprite, panel.TargetImage.Sprite);
        Assert.Equal("00:20", panel.TimerLabel.PlainText);
        Assert.Equal("Reward x1", panel.RewardLabel.PlainText);
        Assert.Equal(quests + 1, PauseRun.SoundsNamed(game, "Quest"));
        Assert.Equal("New quest!", run.view.PrompterPanel.Content.PlainText);
        Assert.False(Logged(run, "New quest!"));

        // A further avoid starter doesn't replace the running quest: it raises the reward by a
        // whole step, from x1 to x2, where a collect quest gains a tenth.
        run.miniGames.ActivateMiniGame(new AvoidQuestMiniGame { Name = "OtherAvoid" });
        Assert.Equal("Reward x2", panel.RewardLabel.PlainText);
        Assert.Equal(quests + 2, PauseRun.SoundsNamed(game, "Quest"));

        // Whole seconds left, rounded down, every frame until the end.
        var frames = 0;
        while (quest.IsActive)
        {
            game.Step();
            frames++;
            Assert.True(frames < 1300, "the avoid quest did not end");
            // The frame that ends the quest is left out of the comparison; the label's final text
            // is checked after the loop.
            if (!quest.IsActive)
                break;
            // The avoid timer rounds down, so 20 s reads 00:19 after a single frame. The clamp
            // keeps a time just below zero at 00.
            var s = (int)MathF.Max(quest.PendingTime, 0f);
            Assert.True($"00:{s:00}" == panel.TimerLabel.PlainText, $"frame {frames}: \"{panel.TimerLabel.PlainText}\" with {quest.PendingTime} s left");
        }

        // 20 s at 60 frames a second is 1200 frames, with two more allowed for rounding in the
        // summed frame times.
        Assert.InRange(frames, 1200, 1202);
        Assert.Equal("00:00", panel.TimerLabel.PlainText);
        // It fades out rather than vanishing.
        game.Step();
        Assert.True(panel.IsShown);
        Assert.InRange(panel.CurrentAlpha, 0.5f, 0.99f);
        Assert.Equal("Quest completed!", run.view.PrompterPanel.Content.PlainText);
        Assert.False(Logged(run, "Quest completed!"));
        Assert.False(Logged(run, "Quest failed"));
        // Winning starts the follow-up mini game, which is the quest's reward.
        Assert.True(quest.SuccessMiniGame!.IsActive);
        // By 90 frames, 1.5 s, the fade must be over and the panel hidden.
        game.Step(90);
        Assert.False(panel.IsShown);
        Assert.Equal(0, game.Log.Errors + game.Log.Exceptions);
    }

    /// <summary>
    /// Both starter assets are tried, one for each case, so the rule holds for each of these ways
    /// into a quest.
    /// </summary>
    [Theory]
    [InlineData("QuestScroll")]
    [InlineData("AvoidSign")]
    public void A_quest_met_underground_says_new_quest_once_on_the_banner_and_not_again_in_the_log_under_it(string starter)
    {
        using var game = NewGame();
        var run = Start(game);
        StopGenerating(game);
        PutUnderDrill(game, game.Game.Assets.Get<Quorvex.Game.Interactables.InteractableAsset>(starter));

        var onBanner = 0;
        for (var frame = 0; frame < 180; frame++)
        {
            game.Step();
            // The banner is sampled each frame, and its text counts only while the prompter is
            // shown, as a hidden label can keep old text.
            if (PauseRun.Shown(game, "Canvas/GameView/Prompter") && game.Text("Canvas/GameView/Prompter/Content") == "New quest!")
                onBanner++;
            Assert.False(Logged(run, "New quest!"), $"frame {frame}: the log says it under the banner");
        }

        // More than 60 of the 180 frames means the banner stayed for over a second, and the empty
        // queue below rules out a second copy waiting behind it.
        Assert.True(onBanner > 60, $"on the banner for {onBanner} frames");
        Assert.Equal(0, run.view.PrompterPanel.QueuedCount);
    }

    /// <summary>Nothing more comes on screen, so that a long quest meets only what the test puts under the drill.</summary>
    private static void StopGenerating(Tests.Scenario.GameHarness game)
    {
        var manager = game.Controller.GameManager;
        // Each controller gets its own current processor back, so only the flag passed with it
        // makes the difference.
        foreach (var c in new Quorvex.Game.Interactables.InteractablesController[] { manager.PickablesController, manager.ObstaclesController })
            c.SetWhereSpawnProcessor(c.WhereProcessor!, false);
    }
}
