/*
 * Plays a rewarded video inside the complete game, from the menu through AdsManager, the local
 * network and the real overlay to the waiting request. It complements the isolated tests by
 * checking the scene's texts, that presses are blocked, and that the manager appears in the game's
 * report. The harness steps the game, and the same path is run once to the end and once with a
 * skip.
 */
using Quorvex.Ads;
using Quorvex.Engine.UI;
using Quorvex.Menu;
using Quorvex.Tests.Localization;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Ads;

public sealed class RewardedVideoScenarioTests
{
    public const string SkipPath = "Video/Screen/Skip";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_video_covers_the_paused_game_counts_down_and_reports_watched_or_skipped(bool skip)
    {
        using var game = new GameHarness();
        game.WaitForState<MenuState>();
        var ads = game.Controller.AdsManager;
        var network = (LocalRewardedVideoNetwork)ads.Network!;
        Assert.True(network.TestMode);
        game.StepUntil(() => ads.CanShowRewardedVideo, 300, "video ready");

        // Stops game time before the show, so the countdown and the end of the video must both
        // work while the game is paused.
        game.Engine.Time.TimeScale = 0f;
        var request = new RecordingVideoRequest();
        Assert.True(ads.ShowRewardedVideo(request));
        Assert.Empty(request.Calls);
        game.Step();
        Assert.Equal(["start"], request.Calls);
        Assert.True(network.IsShowing);
        Assert.Equal("Rewarded video", game.Text("Video/Screen/Title"));
        Assert.Equal("5", game.Text("Video/Screen/Countdown"));
        Assert.Equal("Skip", game.Text(SkipPath + "/Label"));
        Assert.True(UiSystem.IsVisible(game.Element("Video/Screen/TestMode")));

        // The overlay takes the presses: the menu's start button underneath is not reached.
        game.Click("Canvas/MenuView/Main/StartButton");
        Assert.Equal("MenuState", game.StateName);
        Assert.False(game.Controller.IsChangingState);

        if (skip)
            game.Click(SkipPath);
        else
            game.StepUntil(() => !network.IsShowing, 400, "video end");
        // The video has ended by now, but its finish reaches the request in a following step.
        game.Step();

        // The request hears true for a watched video and false for a skipped one, hence the
        // negated flag.
        Assert.Equal(["start", "finish " + !skip], request.Calls);
        // Element throws for the skip button here, which shows that the overlay no longer offers
        // it.
        Assert.Throws<InvalidOperationException>(() => game.Element(SkipPath));
        Assert.Equal(skip ? 0 : 1, ads.VideosWatched);
        Assert.Equal(skip ? 1 : 0, ads.VideosSkipped);
        Assert.Single(game.Controller.ReportSections, s => s == ads);
        Assert.Equal(0, game.Log.Errors);
        Assert.Equal(0, game.Log.Warnings);
    }
}
