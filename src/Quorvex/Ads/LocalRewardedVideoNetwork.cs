using Quorvex.Engine;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Ads;

/// <summary>
/// A rewarded-video network that lives in the game: its placements become ready a moment after
/// initialisation, and showing one covers the screen with a countdown "video" that can be skipped (drawn
/// by its <see cref="LocalRewardedVideoView"/>; this type keeps only the network's state and callbacks).
/// Runs on unscaled time, so a paused run does not stop it. Every callback is queued and delivered from
/// a later frame's update, never from inside the call that caused it.
/// </summary>
public sealed class LocalRewardedVideoNetwork : Component, IRewardedVideoNetwork
{
    public const int GameIdLength = 7;
    public const float MinVideoDuration = 0.5f;

    private readonly Queue<Pending> pending = new(8);
    private readonly HandlerList<IRewardedVideoListener> listeners = new();
    private bool initialized;
    private bool ready;
    private bool showing;
    private bool testMode;
    private float readyCountdown;
    private float elapsed;
    private string showingPlacement = "";

    /// <summary>Unscaled seconds from initialisation, and from the end of a video, until a placement is ready.</summary>
    public float ReadyDelay
    {
        get;
        private set => field = MathF.Max(value, 0f);
    }

    /// <summary>Unscaled seconds a video runs before it counts as watched.</summary>
    public float VideoDuration
    {
        get;
        // The 0.5 floor also keeps the division by VideoDuration in RefreshView away from zero.
        private set => field = MathF.Max(value, MinVideoDuration);
    } = MinVideoDuration;

    public IReadOnlyList<string> PlacementIds { get; private set; } = [];

    /// <summary>The full-screen "video" this network shows; the view on the network's own object unless set.</summary>
    public LocalRewardedVideoView View { get; set; } = null!;

    public bool IsInitialized => initialized;
    public bool IsShowing => showing;
    public bool TestMode => testMode;

    /// <summary>Seconds left of the running video (0 when none runs).</summary>
    public float RemainingSeconds => showing ? MathF.Max(VideoDuration - elapsed, 0f) : 0f;

    /// <summary>Callbacks waiting for a later frame.</summary>
    public int PendingCallbacks => pending.Count;

    protected override void Awake()
    {
        View ??= GameObject.RequireComponent<LocalRewardedVideoView>();
        View.SkipPressed = Skip;
        if (!showing)
            View.Hide();
    }

    protected override void Update()
    {
        Deliver();
        var dt = Engine.Time.UnscaledDeltaTime;
        if (showing)
        {
            elapsed += dt;
            if (elapsed >= VideoDuration)
                End(RewardedVideoShowResult.Watched);
            else
                View.Refresh(RemainingSeconds, elapsed / VideoDuration, dt);
        }
        else if (initialized && !ready)
        {
            readyCountdown -= dt;
            if (readyCountdown <= 0f)
                BecomeReady();
        }
    }

    protected override void OnDisable()
    {
        // A video cut off by its overlay going away still ends, so no one waits for it forever.
        if (showing)
            End(RewardedVideoShowResult.Failed);
    }

    // A listener is told each callback once, however often it registers.
    public void AddListener(IRewardedVideoListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!listeners.Contains(listener))
            listeners.Add(listener);
    }

    public void RemoveListener(IRewardedVideoListener listener) => listeners.Remove(listener);

    public void Initialize(string gameId, bool testMode)
    {
        if (initialized)
        {
            Error(RewardedVideoError.AlreadyInitialized, "The rewarded-video network is already initialised.");
            return;
        }

        if (!IsValidGameId(gameId))
        {
            var message = $"The rewarded-video game id \"{gameId}\" is not {GameIdLength} decimal digits; no video will be ready.";
            Engine.Log.Error(message);
            Error(RewardedVideoError.InvalidGameId, message);
            return;
        }

        initialized = true;
        this.testMode = testMode;
        ready = false;
        readyCountdown = ReadyDelay;
    }

    public bool IsReady(string placementId) => initialized && ready && !showing && IsPlacement(placementId);

    public void Show(string placementId)
    {
        if (showing)
        {
            Error(RewardedVideoError.ShowInProgress, "A video is already showing.");
            return;
        }

        if (!initialized)
        {
            Fail(placementId, RewardedVideoError.NotInitialized, "The rewarded-video network is not initialised.");
            return;
        }

        if (!IsPlacement(placementId))
        {
            Fail(placementId, RewardedVideoError.UnknownPlacement, $"No placement \"{placementId}\".");
            return;
        }

        if (!ready)
        {
            Fail(placementId, RewardedVideoError.NotReady, $"Placement \"{placementId}\" is not ready.");
            return;
        }

        showing = true;
        ready = false;
        showingPlacement = placementId;
        elapsed = 0f;
        View.Show(testMode);
        View.Refresh(RemainingSeconds, 0f, 0f);
        Enqueue(new Pending(CallbackKind.Start, placementId, default, default, ""));
    }

    /// <summary>Ends the running video early (the overlay's skip button).</summary>
    public void Skip()
    {
        if (showing)
            End(RewardedVideoShowResult.Skipped);
    }

    public static bool IsValidGameId(string? gameId)
    {
        if (gameId is null || gameId.Length != GameIdLength)
            return false;
        foreach (var c in gameId)
        {
            // Compares with ASCII digits, so digits of other scripts are refused: "1234567"
            // passes, "12345a7" does not.
            if (c is < '0' or > '9')
                return false;
        }

        return true;
    }

    private bool IsPlacement(string placementId)
    {
        for (var i = 0; i < PlacementIds.Count; i++)
        {
            if (PlacementIds[i] == placementId)
                return true;
        }

        return false;
    }

    /// <summary>
    /// One flag serves all placements, yet each id gets its own callback.
    /// </summary>
    private void BecomeReady()
    {
        ready = true;
        for (var i = 0; i < PlacementIds.Count; i++)
            Enqueue(new Pending(CallbackKind.Ready, PlacementIds[i], default, default, ""));
    }

    private void End(RewardedVideoShowResult result)
    {
        showing = false;
        readyCountdown = ReadyDelay;
        View.Hide();
        Enqueue(new Pending(CallbackKind.Finish, showingPlacement, result, default, ""));
    }

    private void Error(RewardedVideoError error, string message) =>
        Enqueue(new Pending(CallbackKind.Error, "", default, error, message));

    /// <summary>
    /// The error goes first so that listeners know the reason before the failed result reaches
    /// them.
    /// </summary>
    private void Fail(string placementId, RewardedVideoError error, string message)
    {
        Error(error, message);
        Enqueue(new Pending(CallbackKind.Finish, placementId, RewardedVideoShowResult.Failed, default, ""));
    }

    private void Enqueue(Pending callback) => pending.Enqueue(callback with { Frame = Engine.Time.FrameCount });

    private void Deliver()
    {
        var frame = Engine.Time.FrameCount;
        while (pending.Count > 0 && pending.Peek().Frame < frame)
        {
            var p = pending.Dequeue();
            listeners.Call(p, static (l, c) => Call(l, c), Engine.Log, static _ => "Rewarded-video listener");
        }
    }

    private static void Call(IRewardedVideoListener listener, in Pending p)
    {
        switch (p.Kind)
        {
            case CallbackKind.Ready:
                listener.OnPlacementReady(p.PlacementId);
                break;
            case CallbackKind.Error:
                listener.OnNetworkError(p.Error, p.Message);
                break;
            case CallbackKind.Start:
                listener.OnVideoStart(p.PlacementId);
                break;
            case CallbackKind.Finish:
                listener.OnVideoFinish(p.PlacementId, p.Result);
                break;
        }
    }

    private enum CallbackKind
    {
        Ready,
        Error,
        Start,
        Finish,
    }

    /// <summary>
    /// Result and Error have meaning only for Finish and Error callbacks. Elsewhere they hold the
    /// enum's zero value, which for Result is Watched, so Call must read just the fields its kind
    /// uses.
    /// </summary>
    private readonly record struct Pending(CallbackKind Kind, string PlacementId, RewardedVideoShowResult Result, RewardedVideoError Error, string Message)
    {
        public long Frame { get; init; }
    }
}
