using System.Text.Json;
using Quorvex.Core;
using Quorvex.Engine.Scene;

namespace Quorvex.Ads;

/// <summary>
/// The game's only contact with the rewarded-video network: answers whether a video can be shown and shows
/// one for one request at a time, passing its start and end back to that request.
/// </summary>
public sealed class AdsManager : Component, IRewardedVideoListener, IReportSection
{
    public const string RewardedVideoPlacementId = "rewardedVideo";

    private IRewardedVideoRequest? currentRewardedVideoRequest;
    private bool listening;

    /// <summary>The ad network's identifier of this game (seven decimal digits).</summary>
    public string GameId { get; private set; } = "";

    public bool TestMode { get; private set; } = true;

    /// <summary>The scene object that carries the network.</summary>
    public GameObject? NetworkObject { get; private set; }

    /// <summary>The network in use; tests may set one before the manager wakes.</summary>
    public IRewardedVideoNetwork? Network { get; set; }

    public bool CanShowRewardedVideo =>
        currentRewardedVideoRequest is null && Network is { } network && network.IsReady(RewardedVideoPlacementId);

    public bool HasOutstandingRequest => currentRewardedVideoRequest is not null;

    public int VideosShown { get; private set; }
    public int VideosWatched { get; private set; }
    public int VideosSkipped { get; private set; }

    protected override void Awake()
    {
        Network ??= NetworkObject?.GetComponent<IRewardedVideoNetwork>();
        if (Network is null)
        {
            Engine.Log.Error($"AdsManager on {GameObject.Path} has no rewarded-video network; no video will be offered.");
        }
        else
        {
            Network.AddListener(this);
            listening = true;
            Network.Initialize(GameId, TestMode);
        }
    }

    protected override void OnDestroy()
    {
        if (listening)
            Network?.RemoveListener(this);
        listening = false;
    }

    public bool ShowRewardedVideo(IRewardedVideoRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!CanShowRewardedVideo)
            return false;
        currentRewardedVideoRequest = request;
        VideosShown++;
        Network!.Show(RewardedVideoPlacementId);
        return true;
    }

    public void OnPlacementReady(string placementId)
    {
    }

    public void OnNetworkError(RewardedVideoError error, string message)
    {
    }

    public void OnVideoStart(string placementId)
    {
        if (placementId == RewardedVideoPlacementId)
            currentRewardedVideoRequest?.OnRewardedVideoStart();
    }

    public void OnVideoFinish(string placementId, RewardedVideoShowResult result)
    {
        if (placementId != RewardedVideoPlacementId)
            return;
        var request = currentRewardedVideoRequest;

        // Freed before the call: the request may ask for the next video from inside it, or throw.
        currentRewardedVideoRequest = null;
        if (request is null)
            return;
        if (result == RewardedVideoShowResult.Watched)
            VideosWatched++;
        else if (result == RewardedVideoShowResult.Skipped)
            VideosSkipped++;
        request.OnRewardedVideoFinish(result == RewardedVideoShowResult.Watched);
    }

    public void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject("ads");
        writer.WriteNumber("shown", VideosShown);
        writer.WriteNumber("watched", VideosWatched);
        writer.WriteNumber("skipped", VideosSkipped);
        writer.WriteBoolean("ready", CanShowRewardedVideo);
        writer.WriteEndObject();
    }
}
