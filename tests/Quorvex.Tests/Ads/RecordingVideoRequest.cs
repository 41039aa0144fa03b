/*
 * Notes the callbacks of one request in order and lets a test run code of its own from inside the
 * finish.
 */
using Quorvex.Ads;

namespace Quorvex.Tests.Ads;

public sealed class RecordingVideoRequest : IRewardedVideoRequest
{
    public List<string> Calls { get; } = new();

    public Action<bool>? OnFinish { get; set; }

    public void OnRewardedVideoStart() => Calls.Add("start");

    public void OnRewardedVideoFinish(bool success)
    {
        Calls.Add("finish " + success);
        // Runs after the entry is made, so a hook that throws does not lose it.
        OnFinish?.Invoke(success);
    }
}
