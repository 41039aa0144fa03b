/*
 * Plays a run up to the drill's death and checks what the end panel then offers and what its
 * buttons do. A test makes its own game, starts a run and lets the drill die with the helpers
 * imported from PauseRun, then presses buttons by their path or calls the panel and its handler
 * directly. Results are read from the run's counters, its PauseHandler, the visible buttons and
 * the number of sounds played. The profile's alloy and the readiness of a video decide the offer,
 * so both must be settled before the death.
 */
using Quorvex.Ads;
using Quorvex.Game;
using Quorvex.Menu;
using Quorvex.Tests.Ads;
using Quorvex.Tests.Localization;
using static Quorvex.Tests.Game.PauseRun;

namespace Quorvex.Tests.Game;

public sealed class EndPanelScenarioTests
{
    /// <summary>
    /// The first revive costs 4, so 4 is just enough and 3 is one short, which brings up the video
    /// if one is ready. With 32 alloy and a ready video both revives are possible and the resource
    /// one wins. With neither, a new run is offered.
    /// </summary>
    [Theory]
    [InlineData(32, true, "ResourceRevive")]
    [InlineData(4, false, "ResourceRevive")]
    [InlineData(3, true, "AdRevive")]
    [InlineData(0, false, "PlayAgain")]
    public void The_end_panel_offers_exactly_one_way_on_beside_the_menu(int alloy, bool videoReady, string offered)
    {
        using var game = NewGame();
        SetProfileAlloy(game, alloy);
        var run = Start(game);
        var ads = game.Controller.AdsManager;
        game.StepUntil(() => ads.CanShowRewardedVideo, 300, "video ready");
        var blocker = new RecordingVideoRequest();
        // A video already running keeps the ads manager from offering another, and that makes the
        // cases without one. It can be started because readiness was awaited first.
        if (!videoReady)
            Assert.True(ads.ShowRewardedVideo(blocker));

        Die(game, run);

        foreach (var button in new[] { "ResourceRevive", "AdRevive", "PlayAgain" })
            Assert.Equal(button == offered, Shown(game, End + "/Box/" + button));
        Assert.True(Shown(game, End + "/Box/Menu"));
        if (offered == "ResourceRevive")
            Assert.Equal("-4", game.Text(End + "/Box/ResourceRevive/Amount"));
        Assert.Equal(1, SoundsNamed(game, "GameEnd"));
    }

    [Fact]
    public void A_resource_revive_goes_on_at_once_and_its_cost_doubles_for_the_next()
    {
        using var game = NewGame();
        // No alloy is set here, so the profile made by NewGame has to cover the price of 4 by
        // itself.
        var run = Start(game);
        Die(game, run);

        game.Click(End + "/Box/ResourceRevive");

        Assert.Null(run.PauseHandler);
        Assert.False(Shown(game, End));
        Assert.Equal(run.MaxHealth, run.CurrentHealth);
        Assert.Equal(1, run.UsedResourceRevives);
        Assert.Equal(8, run.ResourceReviveCost);
        Assert.Equal(0, run.loot.nonCrystals[run.ReviveResource]);
        // A cleared pause handler does not prove that the drill moves again, so the depth must
        // grow as well.
        var depth = run.Depth;
        game.Step(10);
        Assert.True(run.Depth > depth);

        Die(game, run);
        Assert.Equal("-8", game.Text(End + "/Box/ResourceRevive/Amount"));
        Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems));
    }

    [Fact]
    public void A_resource_revive_that_became_unaffordable_falls_back_to_play_again()
    {
        using var game = NewGame();
        var run = Start(game);
        Die(game, run);
        // The panel made its offer while the alloy was enough. With 1 left against a price of 4,
        // the press has to check again and swap the button instead of reviving.
        SetProfileAlloy(game, 1);
        var buttons = SoundsNamed(game, "Button");

        game.Click(End + "/Box/ResourceRevive");

        Assert.IsType<EndPauseHandler>(run.PauseHandler);
        Assert.False(Shown(game, End + "/Box/ResourceRevive"));
        Assert.True(Shown(game, End + "/Box/PlayAgain"));
        Assert.Equal(0, run.UsedResourceRevives);
        Assert.Equal(buttons + 1, SoundsNamed(game, "Button"));
    }

    [Fact]
    public void A_skipped_video_leaves_play_again_only_with_the_counters_unchanged_and_sound_back()
    {
        using var game = NewGame();
        var run = StartAndDieWithVideoReady(game);
        var ads = game.Controller.AdsManager;

        var buttons = SoundsNamed(game, "Button");
        game.Click(End + "/Box/AdRevive");
        Assert.Equal(buttons + 1, SoundsNamed(game, "Button"));
        game.Step();
        // Kept so that the check after the skip can tell the same handler, back from its wait,
        // from a newly opened end pause.
        var end = Assert.IsType<EndPauseHandler>(run.PauseHandler);
        Assert.True(end.IsWaitingForVideo);
        Assert.True(game.Controller.AudioManager.MusicSource!.Mute);
        Assert.False(game.Controller.UIManager.GameView.EndPanel.Interactable);

        game.Click(RewardedVideoScenarioTests.SkipPath);
        game.Step();

        Assert.Same(end, run.PauseHandler);
        Assert.False(end.IsWaitingForVideo);
        Assert.False(game.Controller.AudioManager.MusicSource!.Mute);
        Assert.True(game.Controller.UIManager.GameView.EndPanel.Interactable);
        Assert.True(Shown(game, End + "/Box/PlayAgain"));
        Assert.False(Shown(game, End + "/Box/AdRevive"));
        Assert.Equal(0, run.UsedAdsRevives);
        Assert.Equal(0f, run.CurrentHealth);
        Assert.Equal(1, ads.VideosSkipped);
    }

    [Fact]
    public void A_video_gone_by_the_time_its_button_is_pressed_leaves_play_again_only()
    {
        using var game = NewGame();
        var run = StartAndDieWithVideoReady(game);
        var ads = game.Controller.AdsManager;
        Assert.True(Shown(game, End + "/Box/AdRevive"));
        var buttons = SoundsNamed(game, "Button");

        // The network dropped away after the panel offered its video.
        ads.Network = null;
        // The button is still on screen from the earlier offer, so the press itself must find out
        // that there is nothing to show and fall back.
        game.Click(End + "/Box/AdRevive");

        Assert.Equal(buttons + 1, SoundsNamed(game, "Button"));
        Assert.IsType<EndPauseHandler>(run.PauseHandler);
        Assert.False(Shown(game, End + "/Box/AdRevive"));
        Assert.True(Shown(game, End + "/Box/PlayAgain"));
        Assert.Equal(0, ads.VideosShown);
        Assert.Equal(0, run.UsedAdsRevives);
    }

    [Fact]
    public void The_menu_button_sounds_once_and_ends_the_run_by_health()
    {
        using var game = NewGame();
        var run = Start(game);
        Die(game, run);
        var buttons = SoundsNamed(game, "Button");

        game.Click(End + "/Box/Menu");

        Assert.Equal(buttons + 1, SoundsNamed(game, "Button"));
        game.WaitForState<MenuState>();
        Assert.Equal(GameState.EndReason.Health, run.EndedBy);
    }

    [Fact]
    public void A_video_that_ends_after_its_end_panel_was_dropped_revives_nothing()
    {
        using var game = NewGame();
        var run = Start(game);
        Die(game, run);
        var end = (EndPauseHandler)run.PauseHandler!;
        // Unpausing drops the handler while the test still holds it, as a late video callback
        // would. No step is run from here on, so nothing opens a new end panel before the
        // callbacks arrive.
        run.UnpauseGame();
        run.ChangeHealth(-10 * run.MaxHealth);
        end.OnRewardedVideoStart();

        end.OnRewardedVideoFinish(true);

        Assert.Equal(0, run.UsedAdsRevives);
        Assert.Null(run.PauseHandler);
        Assert.False(game.Controller.AudioManager.MusicSource!.Mute);
    }

    [Fact]
    public void Play_again_starts_a_new_run_and_a_second_press_during_the_change_is_refused_without_sound()
    {
        using var game = NewGame();
        SetProfileAlloy(game, 0);
        var run = Start(game);
        var ads = game.Controller.AdsManager;
        game.StepUntil(() => ads.CanShowRewardedVideo, 300, "video ready");
        // With no alloy and the one video taken, play again is what remains.
        Assert.True(ads.ShowRewardedVideo(new RecordingVideoRequest()));
        Die(game, run);
        Assert.True(Shown(game, End + "/Box/PlayAgain"));
        var panel = game.Controller.UIManager.GameView.EndPanel;
        var buttons = SoundsNamed(game, "Button");

        panel.OnPlayAgainClick();
        // No step separates the two calls, so the second meets the state change begun by the first
        // and must throw before it sounds the button.
        var refused = Assert.Throws<InvalidOperationException>(panel.OnPlayAgainClick);

        Assert.Equal(Quorvex.Core.MainController.ChangeRefusedMessage, refused.Message);
        Assert.Equal(buttons + 1, SoundsNamed(game, "Button"));
        Assert.True(Shown(game, End));
        game.WaitForState<GameState>();
        // The old run is a GameState too, so reaching that type proves little; the instance must
        // differ.
        Assert.NotSame(run, game.Controller.CurrentState);
        Assert.Equal(GameState.EndReason.PlayAgain, run.EndedBy);
        Assert.False(Shown(game, End));
    }
}
