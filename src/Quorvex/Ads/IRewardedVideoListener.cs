namespace Quorvex.Ads;

/// <summary>Callbacks of the ad network, always delivered on the main thread in a frame after their cause.</summary>
public interface IRewardedVideoListener
{
    void OnPlacementReady(string placementId);

    void OnNetworkError(RewardedVideoError error, string message);

    void OnVideoStart(string placementId);

    void OnVideoFinish(string placementId, RewardedVideoShowResult result);
}
