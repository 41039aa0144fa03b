/*
 * Plays real runs through the test harness and checks what pauses them and how they continue: the
 * pause panel, the end panel after a death, and the tip panel. Each test builds its own game,
 * starts a run through the PauseRun helpers, then mixes input with stepped frames and reads the
 * result from run.PauseHandler, panel visibility, recorded sounds, settings or the report.
 * Scheduling a tip only queues it; its panel opens once a frame is played, so where a step stands
 * between calls is part of what is tested. Games begin with tips off unless a test asks for them.
 */
using Quorvex.Autoplay;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Menu;
using Quorvex.Tests.Ads;
using Quorvex.Tests.Localization;
using static Quorvex.Tests.Game.PauseRun;

namespace Quorvex.Tests.Game;

public sealed class PauseAndTipScenarioTests
{
    [Fact]
    public void A_run_dies_watches_a_video_returns_on_the_pause_panel_with_the_shield_up_and_continues()
    {
        using var game = NewGame();
        var run = StartAndDieWithVideoReady(game);
        var ads = game.Controller.AdsManager;
        // Kept from the moment of death, to show that neither the video nor the revive moves the
        // drill.
        var depth = run.Depth;

        game.Click(End + "/Box/AdRevive");
        game.StepUntil(() => Shown(game, "Video/Screen"), 10, "video shown");
        Assert.Equal("5", game.Text("Video/Screen/Countdown"));
        game.StepUntil(() => !ads.HasOutstandingRequest, 400, "video watched");

        // The ad revive leads to the pause panel instead of straight into play, so the player
        // resumes by a press.
        var pause = Assert.IsType<StandardPauseHandler>(run.PauseHandler);
        Assert.True(Shown(game, Pause));
        Assert.False(Shown(game, End));
        Assert.Equal(run.MaxHealth, run.CurrentHealth);
        Assert.Equal(1, run.UsedAdsRevives);
        Assert.True(run.IsShieldActive);
        Assert.False(game.Controller.AudioManager.MusicSource!.Mute);
        Assert.Equal(depth, run.Depth);

        game.Click(Pause + "/Box/Continue");
        Assert.Null(run.PauseHandler);
        // Thirty frames are enough for the depth to grow, yet few enough for the shield from the
        // revive to be still up.
        game.Step(30);
        Assert.True(run.Depth > depth);
        Assert.True(run.IsShieldActive);
        // Passes for no handler as well as for a new one; only the return of the handler just
        // dismissed fails.
        Assert.NotSame(pause, run.PauseHandler);
        Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems));
    }

    [Fact]
    public void The_pause_panel_shows_the_loot_in_slots_and_its_switches_marks_at_once_with_the_sound_after_the_switch()
    {
        using var game = NewGame();
        var run = Start(game);
        // Jade goes in before Amber, and the slots are expected in that same order.
        run.loot.crystals.Add(Asset<CrystalAsset>(game, "Jade"), 12);
        run.loot.crystals.Add(Asset<CrystalAsset>(game, "Amber"), 3);
        // Taken down to 0 by a revive, the alloy keeps its slot.
        run.loot.nonCrystals.Add(run.ReviveResource, 4);
        run.loot.nonCrystals.Sub(run.ReviveResource, 4);

        game.Click("Canvas/GameView/Pause");

        Assert.IsType<StandardPauseHandler>(run.PauseHandler);
        Assert.Equal(1, SoundsNamed(game, "Panel"));
        var slots = game.Controller.UIManager.GameView.PausePanel.LootPanel.Elements;
        // The third slot reads 0x because 4 - 4 leaves an entry with a count of zero, whereas the
        // fourth was never filled and has no text.
        Assert.Equal(["12x", "3x", "0x", ""], [slots[0].Text.Text, slots[1].Text.Text, slots[2].Text.Text, slots[3].Text.Text]);
        Assert.Same(Asset<CrystalAsset>(game, "Jade").Sprite, slots[0].Image.Sprite);
        Assert.Same(run.ReviveResource.Sprite, slots[2].Image.Sprite);
        Assert.False(slots[3].IsSet);
        Assert.False(Shown(game, Pause + "/Box/MusicButton/X"));

        // The recorder counts from the start of the game, so the checks below compare with this
        // baseline.
        var buttons = SoundsNamed(game, "Button");
        game.Click(Pause + "/Box/MusicButton");
        Assert.True(Shown(game, Pause + "/Box/MusicButton/X"));
        Assert.False(game.Controller.AudioManager.PlayMusic);
        Assert.Equal(buttons + 1, SoundsNamed(game, "Button"));

        // The click sound is decided after the switch has flipped: turning sound off is silent and
        // leaves the count at buttons + 1, turning it on again is heard and makes it buttons + 2.
        game.Click(Pause + "/Box/SoundButton");
        Assert.True(Shown(game, Pause + "/Box/SoundButton/X"));
        Assert.Equal(buttons + 1, SoundsNamed(game, "Button"));
        game.Click(Pause + "/Box/SoundButton");
        Assert.False(Shown(game, Pause + "/Box/SoundButton/X"));
        Assert.Equal(buttons + 2, SoundsNamed(game, "Button"));

        // This run began with tips off.
        Assert.True(Shown(game, Pause + "/Box/TipButton/X"));
        game.Click(Pause + "/Box/TipButton");
        Assert.False(Shown(game, Pause + "/Box/TipButton/X"));
        Assert.True(run.tipsController.ShowTips);
        // Each fallback is the opposite of the expected value (0 where 1 is expected, 1 where 0
        // is), so a setting that was not stored fails the check.
        Assert.Equal(1, game.Engine.Settings.GetInt(TipsController.ShowTipsKey, 0));
        Assert.Equal(0, game.Engine.Settings.GetInt(Quorvex.Audio.AudioManager.PlayMusicKey, 1));

        game.Click(Pause + "/Box/Continue");
        Assert.Null(run.PauseHandler);
        Assert.False(Shown(game, Pause));
    }

    [Fact]
    public void Esc_pauses_and_continues_and_a_lost_focus_pauses_once_with_the_pause_panel()
    {
        using var game = NewGame();
        var run = Start(game);
        var keys = game.Platform.Pending;

        // Held for one frame and released for the next, so that the later Escape counts as a fresh
        // press and not as the same key still down.
        keys[Quorvex.Engine.Input.Key.Escape] = true;
        game.Step();
        keys[Quorvex.Engine.Input.Key.Escape] = false;
        game.Step();
        Assert.IsType<StandardPauseHandler>(run.PauseHandler);
        keys[Quorvex.Engine.Input.Key.Escape] = true;
        game.Step();
        keys[Quorvex.Engine.Input.Key.Escape] = false;
        game.Step();
        Assert.Null(run.PauseHandler);

        game.Platform.IsFocused = false;
        game.Step();
        // The handler made by the lost focus is kept: regaining focus must not end the pause, and
        // minimizing must not replace it with a second one.
        var pause = Assert.IsType<StandardPauseHandler>(run.PauseHandler);
        game.Platform.IsFocused = true;
        game.Step();
        game.Platform.IsMinimized = true;
        game.Step();
        Assert.Same(pause, run.PauseHandler);
        Assert.True(Shown(game, Pause));
        Assert.Equal(0, game.Log.Errors);

        // On the end panel Esc does nothing: leaving a run takes a press.
        game.Platform.IsMinimized = false;
        game.Click(Pause + "/Box/Continue");
        Die(game, run);
        keys[Quorvex.Engine.Input.Key.Escape] = true;
        game.Step();
        keys[Quorvex.Engine.Input.Key.Escape] = false;
        game.Step();
        Assert.IsType<EndPauseHandler>(run.PauseHandler);
    }

    [Fact]
    public void A_tip_is_shown_once_per_run_at_the_end_of_its_frame_and_again_in_the_next_run()
    {
        // An emptied world, so that nothing met on the way comes between; tips on from here.
        using var game = NewGame();
        var run = Quorvex.Tests.Game.MiniGames.MiniGameRun.Start(game);
        Quorvex.Tests.Game.MiniGames.MiniGameRun.StopGenerating(game);
        run.tipsController.ShowTips = true;
        var amber = Asset<CrystalAsset>(game, "Amber");
        var rock = Asset<InteractableAsset>(game, "Rock");
        // Both are queued before a frame is played, and the null check below shows that queuing
        // alone does not pause.
        run.TryScheduleTip(amber);
        run.TryScheduleTip(rock);
        Assert.Null(run.PauseHandler);

        game.Step();

        // The thing that harms the drill goes first; the other waits its turn.
        Assert.Same(run.tipsController, run.PauseHandler);
        Assert.Equal(rock.Tip, game.Text(Tip + "/Box/Content"));
        Assert.Same(rock.Sprite, game.Controller.UIManager.GameView.TipPanel.Avatar.Sprite);
        Assert.True(Shown(game, Tip + "/Box/TipButton/V"));
        // Play time when the first tip opened, from which the wait for the second is measured.
        var shownAt = run.PlayTime;
        game.Click(Tip + "/Box/Continue");
        Assert.Null(run.PauseHandler);
        Assert.False(Shown(game, Tip));

        // The rock's tip was already shown in this run, so this request is dropped and amber stays
        // next in line.
        run.TryScheduleTip(rock);
        Assert.Same(amber, run.tipsController.NextTip);
        Assert.False(run.tipsController.IsWaiting(rock));
        game.StepUntil(() => run.PauseHandler is not null, 60 * 12, "the second tip");
        Assert.Same(run.tipsController, run.PauseHandler);
        Assert.Equal(amber.Tip, game.Text(Tip + "/Box/Content"));
        // The second tip may not come before the interval has passed since the first; the extra
        // 0.05 allows for the frames on which the time is checked.
        Assert.InRange(run.PlayTime - shownAt, run.tipsController.Interval, run.tipsController.Interval + 0.05f);
        game.Click(Tip + "/Box/Continue");
        run.TryScheduleTip(amber);
        Assert.False(run.tipsController.IsWaiting(amber));

        game.Click("Canvas/GameView/Pause");
        game.Click(Pause + "/Box/Menu");
        game.WaitForState<MenuState>();
        // The new run accepts amber again, so the record of shown tips belongs to one run, while
        // the switch turned on in the first run still holds.
        var next = Start(game);
        next.TryScheduleTip(amber);
        Assert.True(next.tipsController.IsPauseScheduled);
    }

    [Fact]
    public void Of_two_met_in_one_frame_the_later_tip_comes_first_a_harmful_thing_goes_ahead_and_tips_switched_off_drop_those_waiting()
    {
        using var game = NewGame();
        var run = Quorvex.Tests.Game.MiniGames.MiniGameRun.Start(game);
        Quorvex.Tests.Game.MiniGames.MiniGameRun.StopGenerating(game);
        run.tipsController.ShowTips = true;
        var amber = Asset<CrystalAsset>(game, "Amber");
        var jade = Asset<CrystalAsset>(game, "Jade");
        var ruby = Asset<CrystalAsset>(game, "Ruby");
        var rock = Asset<InteractableAsset>(game, "Rock");
        run.TryScheduleTip(amber);
        run.TryScheduleTip(jade);
        // Amber and jade are both queued before this step, so they count as met in one frame and
        // the later one, jade, is shown.
        game.Step();
        Assert.Equal(jade.Tip, game.Text(Tip + "/Box/Content"));
        game.Click(Tip + "/Box/Continue");

        // Met in later frames: ruby waits behind amber, the rock, which harms the drill, goes ahead of both.
        run.TryScheduleTip(ruby);
        // This step puts ruby and the rock in different frames. Without it the rule for things met
        // in one frame would apply to them.
        game.Step();
        run.TryScheduleTip(rock);
        game.StepUntil(() => run.PauseHandler is not null, 60 * 12, "the second tip");
        Assert.Equal(rock.Tip, game.Text(Tip + "/Box/Content"));
        // Amber from the first frame is still ahead of ruby, which was queued later.
        Assert.Same(amber, run.tipsController.NextTip);

        game.Click(Tip + "/Box/TipButton");
        game.Click(Tip + "/Box/Continue");
        Assert.False(run.tipsController.IsPauseScheduled);
        // As many steps as the wait for the second tip was allowed above, so a tip left in the
        // queue would have had time to open.
        game.Step(60 * 12);
        Assert.Null(run.PauseHandler);
    }

    [Fact]
    public void The_report_names_the_pause_of_the_run_in_progress_and_counts_the_tips_shown()
    {
        // With tips on, NewGame passes no setting at all, so this relies on the game's own
        // default.
        using var game = NewGame(tips: true);
        var run = Start(game);
        run.TryScheduleTip(Asset<CrystalAsset>(game, "Amber"));
        game.Step();

        using (var inRun = Report(game))
        {
            var section = inRun.RootElement.GetProperty("run");
            // The report gives the type name of the current pause handler, so renaming the class
            // changes the report.
            Assert.Equal(nameof(TipsController), section.GetProperty("paused").GetString());
            Assert.Equal(run.MaxHealth, section.GetProperty("health").GetSingle());
            // The count stands beside the run section and not inside it, which is why it is still
            // 1 in the menu after the run is gone.
            Assert.Equal(1, inRun.RootElement.GetProperty("tipsShown").GetInt32());
        }

        game.Click(Tip + "/Box/Continue");
        game.Click("Canvas/GameView/Pause");
        game.Click(Pause + "/Box/Menu");
        game.WaitForState<MenuState>();
        using var inMenu = Report(game);
        // Outside a run the property is still written, with a JSON null; GetProperty would throw
        // if it were missing.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, inMenu.RootElement.GetProperty("run").ValueKind);
        Assert.Equal(1, inMenu.RootElement.GetProperty("tipsShown").GetInt32());
    }

    /// <summary>
    /// Writes the pause section alone into memory and parses it back. The section writes only its
    /// properties, so the enclosing object is opened and closed here. The caller disposes the
    /// returned document.
    /// </summary>
    private static System.Text.Json.JsonDocument Report(Quorvex.Tests.Scenario.GameHarness game)
    {
        var section = Assert.Single(game.Controller.ReportSections, s => s is PauseReportSection);
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, since that flushes the JSON it
        // still holds.
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            section.Write(writer);
            writer.WriteEndObject();
        }

        return System.Text.Json.JsonDocument.Parse(buffer.ToArray());
    }

    [Fact]
    public void A_tip_scheduled_in_the_frame_the_drill_breaks_waits_for_a_later_frame()
    {
        using var game = NewGame(tips: true);
        var run = Start(game);
        run.TryScheduleTip(Asset<CrystalAsset>(game, "Amber"));

        // Die plays the frame in which both the death and the tip are due. The end panel wins, and
        // the tip stays queued instead of being lost.
        Die(game, run);
        Assert.True(run.tipsController.IsPauseScheduled);

        game.Click(End + "/Box/ResourceRevive");
        Assert.Same(run.tipsController, run.PauseHandler);
    }

    [Fact]
    public void Tips_switched_off_on_the_tip_panel_stay_off_after_a_restart()
    {
        // One folder shared by two games in turn stands for a restart; the random name keeps
        // parallel tests apart.
        var dir = Path.Combine(Path.GetTempPath(), "quorvex-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = NewGame(tips: true, dataDir: dir))
            {
                var run = Start(game);
                run.TryScheduleTip(Asset<CrystalAsset>(game, "Amber"));
                game.Step();
                game.Click(Tip + "/Box/TipButton");
                Assert.False(Shown(game, Tip + "/Box/TipButton/V"));
                // Switching tips off does not close the tip being read: panel and text stay until
                // Continue.
                Assert.True(Shown(game, Tip));
                Assert.Equal(Asset<CrystalAsset>(game, "Amber").Tip, game.Text(Tip + "/Box/Content"));
                game.Click(Tip + "/Box/Continue");
            }

            // Built without settings, so the switched-off value can only come from the folder.
            // NewGame with its default would write 0 itself and prove nothing.
            using (var game = new Quorvex.Tests.Scenario.GameHarness(dataDir: dir))
            {
                var run = Start(game);
                Assert.False(run.tipsController.ShowTips);
                run.TryScheduleTip(Asset<CrystalAsset>(game, "Amber"));
                Assert.False(run.tipsController.IsPauseScheduled);
                game.Click("Canvas/GameView/Pause");
                Assert.True(Shown(game, Pause + "/Box/TipButton/X"));
            }
        }
        finally
        {
            // Both games are disposed inside the try block, so the folder is deleted only after
            // they are done with it.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Autoplay_reads_tips_and_takes_a_video_revive_but_leaves_a_pause_it_did_not_cause()
    {
        using var game = NewGame(tips: true);
        // Without alloy the video is the only revive on offer, so autoplay has to take that way.
        SetProfileAlloy(game, 0);
        var run = Start(game);
        var ads = game.Controller.AdsManager;
        game.StepUntil(() => ads.CanShowRewardedVideo, 300, "video ready");
        var autoplay = AutoplayPlayer.Attach(game.Game);

        run.TryScheduleTip(Asset<CrystalAsset>(game, "Amber"));
        game.Step();
        Assert.Same(run.tipsController, run.PauseHandler);
        // The test presses nothing here; the pause can end only through autoplay.
        game.StepUntil(() => run.PauseHandler is null, 120, "tip read");

        Die(game, run);
        // Waits for both halves, since the video ends on the pause panel and autoplay must also
        // continue from there.
        game.StepUntil(() => ads.VideosWatched == 1 && run.PauseHandler is null, 900, "revived through a video and continued");
        Assert.Equal(1, run.UsedAdsRevives);
        Assert.Equal(0, ads.VideosSkipped);

        game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
        var pause = Assert.IsType<StandardPauseHandler>(run.PauseHandler);
        // Longer than the 120 steps allowed for reading a tip, so autoplay has had its chance to
        // dismiss this pause and left it alone.
        game.Step(200);
        Assert.Same(pause, run.PauseHandler);
        Assert.True(autoplay.IsAttached);
    }
}
