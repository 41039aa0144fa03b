namespace Quorvex.Ads;

/// <summary>What went wrong inside the ad network.</summary>
public enum RewardedVideoError
{
    InvalidGameId,
    AlreadyInitialized,
    NotInitialized,
    UnknownPlacement,
    NotReady,
    ShowInProgress,
}
