using Quorvex.Ads;

namespace Quorvex.Tests.Ads;

public sealed class LocalRewardedVideoNetworkTests
{
    /// <summary>
    /// The delay must run on real frame time, as the game may be paused around a video. Four frames
    /// give 0.4 s, short of the 0.5 s delay, and three more give 0.7 s. Neither check sits on the
    /// exact boundary, where float rounding could decide the result. Callbacks follow the order of
    /// the placement list.
    /// </summary>
    [Fact]
    public void Placements_become_ready_after_the_delay_even_with_the_game_time_stopped()
    {
        using var f = new LocalNetworkFixture();
        f.Engine.Time.TimeScale = 0f;
        f.Network.Initialize("1234567", testMode: false);
        Assert.True(f.Network.IsInitialized);
        Assert.False(f.Network.IsReady("rewardedVideo"));

        f.Frames(4);
        Assert.False(f.Network.IsReady("rewardedVideo"));
        Assert.Empty(f.Listener.Calls);

        f.Frames(3);
        Assert.True(f.Network.IsReady("rewardedVideo"));
        Assert.True(f.Network.IsReady("bonus"));
        Assert.False(f.Network.IsReady("other"));
        Assert.Equal(["ready rewardedVideo", "ready bonus"], f.Listener.Names);
    }

    [Theory]
    [InlineData(false, "finish rewardedVideo Watched")]
    [InlineData(true, "finish rewardedVideo Skipped")]
    public void A_shown_video_covers_the_screen_counts_down_and_ends_watched_or_skipped(bool skip, string finish)
    {
        using var f = new LocalNetworkFixture();
        f.MakeReady();
        f.Engine.Time.TimeScale = 0f;

        f.Network.Show("rewardedVideo");
        // The frame number is kept so that the start callback can be pinned to exactly the next
        // frame, never to the Show call itself.
        var shownIn = f.Engine.Time.FrameCount;
        Assert.Empty(f.Listener.Calls);
        Assert.True(f.Network.IsShowing);
        Assert.True(f.Screen.ActiveInHierarchy);
        Assert.Equal("1", f.Countdown);
        Assert.False(f.Network.IsReady("rewardedVideo"));

        f.Frames(1);
        Assert.Equal([("start rewardedVideo", shownIn + 1)], f.Listener.Calls);

        if (skip)
        {
            f.View.SkipButton.Press();
            Assert.False(f.Network.IsShowing);
        }
        else
        {
            // Together with the frame above, six frames have run: 0.6 s of a 1 s video, leaving
            // 0.4 s and a progress bar at 0.6.
            f.Frames(5);
            Assert.True(f.Network.IsShowing);
            Assert.Equal(0.4f, f.Network.RemainingSeconds, 0.01f);
            Assert.Equal(0.6f, f.View.Progress.FillAmount, 0.01f);
            // Stops in the very frame the video ends, before the finish callback is delivered, and
            // gives up after ten frames so that a stuck video fails the test instead of hanging
            // it.
            for (var i = 0; i < 10 && f.Network.IsShowing; i++)
                f.Frames(1);
            Assert.False(f.Network.IsShowing);
        }

        Assert.False(f.Screen.ActiveSelf);
        // The overlay is already gone but only the start has been heard; the finish needs one more
        // frame.
        Assert.Single(f.Listener.Calls);
        f.Frames(1);
        Assert.Equal(["start rewardedVideo", finish], f.Listener.Names);
    }

    /// <summary>
    /// Show and Skip happen with no frame between them, yet start and finish are both delivered, in
    /// that order. Only "bonus" was shown, but both placements announce themselves again, so the
    /// delay after a video applies to the whole list.
    /// </summary>
    [Fact]
    public void After_a_video_the_placement_is_ready_again_only_after_the_delay()
    {
        using var f = new LocalNetworkFixture();
        f.MakeReady();
        f.Network.Show("bonus");
        f.Network.Skip();
        f.Frames(4);
        Assert.False(f.Network.IsReady("bonus"));
        f.Frames(3);
        Assert.True(f.Network.IsReady("bonus"));
        Assert.Equal(["start bonus", "finish bonus Skipped", "ready rewardedVideo", "ready bonus"], f.Listener.Names);
    }

    /// <summary>
    /// The cases cover an id one digit short, one digit long, and one of the right length
    /// containing a letter. Ten frames make 1 s, twice the ready delay, so a placement that was
    /// going to become ready would have done so.
    /// </summary>
    [Theory]
    [InlineData("123456")]
    [InlineData("12345678")]
    [InlineData("12a4567")]
    [InlineData("")]
    public void A_game_id_that_is_not_seven_digits_is_an_error_and_nothing_becomes_ready(string gameId)
    {
        using var f = new LocalNetworkFixture();
        f.Network.Initialize(gameId, testMode: true);
        f.Frames(10);
        Assert.False(f.Network.IsInitialized);
        Assert.False(f.Network.IsReady("rewardedVideo"));
        Assert.Equal(["error InvalidGameId"], f.Listener.Names);
        Assert.Equal(1, f.Log.Errors);
    }

    /// <summary>
    /// A refused show still ends with a finish, after the error that explains it, so a caller
    /// waiting for the end is not left hanging. Neither callback comes from inside Show, which
    /// spares callers re-entrant calls.
    /// </summary>
    [Theory]
    [InlineData(false, "rewardedVideo", "error NotInitialized")]
    [InlineData(true, "other", "error UnknownPlacement")]
    public void A_video_that_cannot_be_shown_is_reported_failed_in_a_later_frame(bool initialise, string placement, string error)
    {
        using var f = new LocalNetworkFixture();
        if (initialise)
            f.MakeReady();
        f.Network.Show(placement);
        Assert.False(f.Network.IsShowing);
        Assert.Empty(f.Listener.Calls);
        f.Frames(1);
        Assert.Equal([error, "finish " + placement + " Failed"], f.Listener.Names);
    }

    [Fact]
    public void Showing_before_the_placement_is_ready_fails_and_a_second_show_does_not_end_the_first()
    {
        using var f = new LocalNetworkFixture();
        f.Network.Initialize("1234567", testMode: true);
        f.Network.Show("rewardedVideo");
        f.Frames(1);
        Assert.Equal(["error NotReady", "finish rewardedVideo Failed"], f.Listener.Names);

        // With the frame already run, this makes seven since Initialize, enough for readiness. The
        // ready callbacks are cleared so that the list below holds just the two shows.
        f.Frames(6);
        f.Listener.Calls.Clear();
        f.Network.Show("rewardedVideo");
        // Unlike the other refusals, this one reports an error without a finish: a Failed end here
        // could be taken for the end of the video that is still playing.
        f.Network.Show("bonus");
        f.Frames(1);
        Assert.True(f.Network.IsShowing);
        Assert.Equal(["start rewardedVideo", "error ShowInProgress"], f.Listener.Names);
    }

    [Fact]
    public void Test_mode_shows_its_tag_on_the_video()
    {
        using var f = new LocalNetworkFixture();
        f.MakeReady();
        f.Network.Show("rewardedVideo");
        Assert.True(f.View.TestModeTag!.ActiveInHierarchy);
    }

    /// <summary>
    /// Deactivating the object stops the video at once. The finish is heard after the object is
    /// active again and a frame has run, so the callback must survive the inactive spell.
    /// </summary>
    [Fact]
    public void A_video_cut_off_by_its_overlay_going_away_still_ends_as_failed()
    {
        using var f = new LocalNetworkFixture();
        f.MakeReady();
        f.Network.Show("rewardedVideo");
        f.Frames(1);
        f.Network.GameObject.SetActive(false);
        Assert.False(f.Network.IsShowing);
        f.Network.GameObject.SetActive(true);
        f.Frames(1);
        Assert.Equal(["start rewardedVideo", "finish rewardedVideo Failed"], f.Listener.Names);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_hear_the_callback()
    {
        using var f = new LocalNetworkFixture();
        // Removing and adding again puts the throwing listener ahead of the recording one. In the
        // other order the recorder would hear the callback even if an exception cut the loop
        // short.
        f.Network.RemoveListener(f.Listener);
        f.Network.AddListener(new ThrowingListener());
        f.Network.AddListener(f.Listener);
        f.MakeReady();
        f.Network.Show("rewardedVideo");
        f.Frames(1);
        Assert.Equal(["start rewardedVideo"], f.Listener.Names);
        Assert.True(f.Log.Exceptions > 0);
    }

    private sealed class ThrowingListener : IRewardedVideoListener
    {
        public void OnPlacementReady(string placementId) => throw new InvalidOperationException("ready");

        public void OnNetworkError(RewardedVideoError error, string message) => throw new InvalidOperationException("error");

        public void OnVideoStart(string placementId) => throw new InvalidOperationException("start");

        public void OnVideoFinish(string placementId, RewardedVideoShowResult result) => throw new InvalidOperationException("finish");
    }
}
