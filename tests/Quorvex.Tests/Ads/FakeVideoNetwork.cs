using Quorvex.Ads;

namespace Quorvex.Tests.Ads;

/// <summary>A network the test drives by hand: readiness is a flag, callbacks are raised directly.</summary>
public sealed class FakeVideoNetwork : IRewardedVideoNetwork
{
    public List<string> Calls { get; } = new();
    public List<IRewardedVideoListener> Listeners { get; } = new();
    public bool Ready { get; set; } = true;
    public bool IsInitialized { get; private set; }
    public bool IsShowing { get; private set; }

    /// <summary>A network that offers the next video while one still plays (some do, for preloading).</summary>
    public bool ReadyWhileShowing { get; set; }

    public void AddListener(IRewardedVideoListener listener)
    {
        Calls.Add("listen");
        Listeners.Add(listener);
    }

    public void RemoveListener(IRewardedVideoListener listener)
    {
        Calls.Add("unlisten");
        Listeners.Remove(listener);
    }

    public void Initialize(string gameId, bool testMode)
    {
        Calls.Add($"init {gameId} {testMode}");
        IsInitialized = true;
    }

    public bool IsReady(string placementId) => Ready && (ReadyWhileShowing || !IsShowing);

    public void Show(string placementId)
    {
        Calls.Add("show " + placementId);
        IsShowing = true;
    }

    public void Finish(string placementId, RewardedVideoShowResult result)
    {
        // Cleared before the callbacks so that a listener can show the next video from inside its
        // finish.
        IsShowing = false;
        // Loops over a copy, because a listener may add or remove listeners during the callback,
        // which would break a loop over the list itself.
        foreach (var l in Listeners.ToArray())
            l.OnVideoFinish(placementId, result);
    }

    public void Start(string placementId)
    {
        foreach (var l in Listeners.ToArray())
            l.OnVideoStart(placementId);
    }
}
