using Quorvex.Engine.Scene;

namespace Quorvex.Ads;

/// <summary>Rewarded-video revives; the ad network arrives with the revive screens.</summary>
public sealed class AdsManager : Component
{
}
