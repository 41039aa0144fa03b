/*
 * Drives an AdsManager against a hand-worked video network, so a test decides when a video is
 * ready, starts or ends. The constructor builds an engine holding one live manager, and xUnit
 * creates a new instance for each test case, so no counts or requests carry over. Tests ask for a
 * video through ShowRewardedVideo, raise the network's callbacks with Start and Finish, then
 * compare the network's call list, the request's call list and the manager's counters. Callbacks
 * run synchronously here, so results can be checked without stepping frames.
 */
using System.Text.Json;
using Quorvex.Ads;
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Storage;
using EngineHost = Quorvex.Engine.Engine;

namespace Quorvex.Tests.Ads;

public sealed class AdsManagerTests : IDisposable
{
    private const string Placement = AdsManager.RewardedVideoPlacementId;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-adsmanager-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog log = new() { WriteToConsole = false };
    private readonly EngineHost engine;
    private readonly FakeVideoNetwork network = new();
    private readonly AdsManager ads;

    /// <summary>
    /// The object stays inactive until the settings are read and the fake network is assigned,
    /// because activation is when the manager registers its listener and initialises the network.
    /// Setting Network after activation would be too late for both calls. The call list is then
    /// cleared, so that tests can compare it with only what they caused themselves.
    /// </summary>
    public AdsManagerTests()
    {
        engine = new EngineHost(new HeadlessPlatform(), log, new DataFolder(dir), new AssetFolder(dir), new RandomSource(1), new BuildInfo(false, false));
        var go = engine.World.Create("AdsManager");
        go.SetActive(false);
        ads = go.AddComponent<AdsManager>();
        using var json = JsonDocument.Parse("""{ "gameId": "7654321", "testMode": false }""");
        DataReader.Populate(ads, json.RootElement, new DataContext(new TypeRegistry(), null), "test");
        ads.Network = network;
        go.SetActive(true);
        network.Calls.Clear();
    }

    public void Dispose()
    {
        engine.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Builds a second engine and manager, because the constructor has already cleared the start-up
    /// calls of the shared one. No settings are populated here, so the True in the expected call is
    /// the manager's own default for test mode, not the false that the constructor reads from JSON.
    /// Listening has to come first, or a callback raised during initialisation would be missed.
    /// </summary>
    [Fact]
    public void At_creation_the_manager_listens_and_then_initialises_with_the_game_id_and_test_mode()
    {
        using var e = new EngineHost(new HeadlessPlatform(), log, new DataFolder(dir), new AssetFolder(dir), new RandomSource(1), new BuildInfo(false, false));
        var fresh = new FakeVideoNetwork();
        var go = e.World.Create("AdsManager");
        go.SetActive(false);
        var manager = go.AddComponent<AdsManager>();
        manager.Network = fresh;
        go.SetActive(true);
        Assert.Equal(["listen", "init  True"], fresh.Calls);
        Assert.Same(manager, fresh.Listeners.Single());

        // Destroying the object must also unregister the manager, or the network would go on
        // calling a dead component. The listener list is checked after one more frame.
        e.World.Destroy(go);
        e.RunFrame();
        Assert.Empty(fresh.Listeners);
    }

    [Fact]
    public void With_no_video_ready_nothing_is_asked_of_the_network()
    {
        network.Ready = false;
        var request = new RecordingVideoRequest();
        Assert.False(ads.CanShowRewardedVideo);
        Assert.False(ads.ShowRewardedVideo(request));
        Assert.Empty(network.Calls);
        Assert.False(ads.HasOutstandingRequest);
    }

    /// <summary>
    /// A refused second request must leave no trace: it gets no callback, does not replace the
    /// first and does not raise the shown count.
    /// </summary>
    [Fact]
    public void One_request_at_a_time_and_its_start_is_passed_on()
    {
        var first = new RecordingVideoRequest();
        var second = new RecordingVideoRequest();
        Assert.True(ads.ShowRewardedVideo(first));
        Assert.Equal(["show rewardedVideo"], network.Calls);

        // Even a network that offers another video while the first plays is not asked twice.
        network.ReadyWhileShowing = true;
        // The network itself says yes at this point, so the refusals that follow can only come
        // from the manager's own record of the outstanding request.
        Assert.True(network.IsReady(Placement));
        Assert.False(ads.CanShowRewardedVideo);
        Assert.False(ads.ShowRewardedVideo(second));
        // A start for a foreign placement is raised first. The single "start" expected below shows
        // that it was filtered out and that only the matching one was forwarded.
        network.Start("other");
        network.Start(Placement);
        Assert.Equal(["start"], first.Calls);
        Assert.Empty(second.Calls);
        Assert.Equal(1, ads.VideosShown);
    }

    /// <summary>
    /// The last two columns are the expected watched and skipped counts. A failed video raises
    /// neither, so shown can exceed watched plus skipped even when nothing is playing.
    /// </summary>
    [Theory]
    [InlineData(RewardedVideoShowResult.Watched, true, 1, 0)]
    [InlineData(RewardedVideoShowResult.Skipped, false, 0, 1)]
    [InlineData(RewardedVideoShowResult.Failed, false, 0, 0)]
    public void Only_a_watched_video_is_a_success_and_every_end_frees_the_manager(RewardedVideoShowResult result, bool success, int watched, int skipped)
    {
        var request = new RecordingVideoRequest();
        ads.ShowRewardedVideo(request);
        network.Finish(Placement, result);
        Assert.Equal(["finish " + success], request.Calls);
        Assert.False(ads.HasOutstandingRequest);
        Assert.True(ads.CanShowRewardedVideo);
        // Accepting another request proves the manager is really free, beyond what its properties
        // say. The new video is still running when the counters are read, so they reflect just the
        // one that ended.
        Assert.True(ads.ShowRewardedVideo(new RecordingVideoRequest()));
        Assert.Equal(watched, ads.VideosWatched);
        Assert.Equal(skipped, ads.VideosSkipped);
    }

    [Fact]
    public void The_end_of_another_placement_changes_nothing()
    {
        var request = new RecordingVideoRequest();
        ads.ShowRewardedVideo(request);
        network.Finish("interstitial", RewardedVideoShowResult.Watched);
        Assert.Empty(request.Calls);
        Assert.True(ads.HasOutstandingRequest);
        Assert.Equal(0, ads.VideosWatched);
    }

    /// <summary>
    /// Late or stray callbacks may arrive when nobody is waiting. They must neither raise the
    /// watched count nor leave the manager believing that a video is in progress.
    /// </summary>
    [Fact]
    public void An_end_without_a_request_only_leaves_the_manager_idle()
    {
        network.Finish(Placement, RewardedVideoShowResult.Watched);
        network.Start(Placement);
        Assert.False(ads.HasOutstandingRequest);
        Assert.True(ads.CanShowRewardedVideo);
        Assert.Equal(0, ads.VideosWatched);
    }

    /// <summary>
    /// The manager has to drop the finished request before it calls that request's finish. If it
    /// cleared it afterwards, the nested show would be refused, or the new request would be wiped
    /// out on return. The final start reaching next shows that the new request survived. The fake
    /// network helps by ending its own showing state before it raises the callbacks.
    /// </summary>
    [Fact]
    public void A_request_may_ask_for_the_next_video_from_inside_its_finish()
    {
        var next = new RecordingVideoRequest();
        var first = new RecordingVideoRequest { OnFinish = _ => Assert.True(ads.ShowRewardedVideo(next)) };
        ads.ShowRewardedVideo(first);
        network.Finish(Placement, RewardedVideoShowResult.Skipped);
        Assert.True(ads.HasOutstandingRequest);
        network.Start(Placement);
        Assert.Equal(["start"], next.Calls);
    }

    /// <summary>
    /// The exception passes through the manager and the fake network to the caller, as neither
    /// swallows it. The request must be released even so, or every later video would be refused.
    /// </summary>
    [Fact]
    public void A_request_that_throws_in_its_finish_does_not_lock_the_manager()
    {
        ads.ShowRewardedVideo(new RecordingVideoRequest { OnFinish = _ => throw new InvalidOperationException("boom") });
        Assert.Throws<InvalidOperationException>(() => network.Finish(Placement, RewardedVideoShowResult.Watched));
        Assert.False(ads.HasOutstandingRequest);
        Assert.True(ads.CanShowRewardedVideo);
    }

    /// <summary>
    /// No start is ever raised here, yet three videos count as shown, so the count follows accepted
    /// requests and not start callbacks. The third video is left running, which is why ready is
    /// false.
    /// </summary>
    [Fact]
    public void The_report_counts_shown_watched_and_skipped_videos_and_says_whether_one_is_ready()
    {
        ads.ShowRewardedVideo(new RecordingVideoRequest());
        network.Finish(Placement, RewardedVideoShowResult.Watched);
        ads.ShowRewardedVideo(new RecordingVideoRequest());
        network.Finish(Placement, RewardedVideoShowResult.Skipped);
        ads.ShowRewardedVideo(new RecordingVideoRequest());

        using var stream = new MemoryStream();
        // Write adds a named "ads" property, so the caller must have an object open around it. The
        // inner using block flushes the writer before the stream's bytes are read.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            ads.Write(writer);
            writer.WriteEndObject();
        }

        using var doc = JsonDocument.Parse(stream.ToArray());
        var section = doc.RootElement.GetProperty("ads");
        Assert.Equal(3, section.GetProperty("shown").GetInt32());
        Assert.Equal(1, section.GetProperty("watched").GetInt32());
        Assert.Equal(1, section.GetProperty("skipped").GetInt32());
        Assert.False(section.GetProperty("ready").GetBoolean());
    }
}
