namespace Quorvex.Ads;

/// <summary>Whoever asked the ad manager for a rewarded video; told when it starts and how it ended.</summary>
public interface IRewardedVideoRequest
{
    void OnRewardedVideoStart();

    /// <summary>Called once per shown video; true only for a video watched to its end.</summary>
    void OnRewardedVideoFinish(bool success);
}
