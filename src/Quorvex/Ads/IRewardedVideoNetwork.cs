namespace Quorvex.Ads;

/// <summary>
/// The rewarded-video ad network as the game sees it: listeners, initialisation with the game id and test
/// mode, readiness of a placement and showing it. Results come back only through the listeners.
/// </summary>
public interface IRewardedVideoNetwork
{
    bool IsInitialized { get; }

    /// <summary>A video covers the game right now.</summary>
    bool IsShowing { get; }

    void AddListener(IRewardedVideoListener listener);

    void RemoveListener(IRewardedVideoListener listener);

    void Initialize(string gameId, bool testMode);

    bool IsReady(string placementId);

    /// <summary>Starts the placement's video; a video that cannot be shown is reported as failed.</summary>
    void Show(string placementId);
}
