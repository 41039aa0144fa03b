/*
 * Turns each callback into a short text such as "finish bonus Skipped" and pairs it with the frame
 * in which it came, so that tests can check order and delay. The message of an error is not kept,
 * only its kind.
 */
using Quorvex.Ads;

namespace Quorvex.Tests.Ads;

/// <summary>Writes down every network callback with the frame it arrived in.</summary>
public sealed class RecordingVideoListener : IRewardedVideoListener
{
    private readonly Func<long> frame;

    public RecordingVideoListener(Func<long> frame)
    {
        this.frame = frame;
    }

    public List<(string Call, long Frame)> Calls { get; } = new();

    /// <summary>
    /// Evaluated anew on each read, so it follows Calls, including after a test has cleared that
    /// list.
    /// </summary>
    public IEnumerable<string> Names => Calls.Select(c => c.Call);

    public void OnPlacementReady(string placementId) => Calls.Add(("ready " + placementId, frame()));

    public void OnNetworkError(RewardedVideoError error, string message) => Calls.Add(("error " + error, frame()));

    public void OnVideoStart(string placementId) => Calls.Add(("start " + placementId, frame()));

    public void OnVideoFinish(string placementId, RewardedVideoShowResult result) => Calls.Add(("finish " + placementId + " " + result, frame()));
}
