namespace Quorvex.Ads;

/// <summary>How a shown video ended, as the ad network reports it.</summary>
public enum RewardedVideoShowResult
{
    /// <summary>Watched to its end: the player earned the reward.</summary>
    Watched,

    Skipped,

    /// <summary>Could not be shown or was cut off.</summary>
    Failed,
}
