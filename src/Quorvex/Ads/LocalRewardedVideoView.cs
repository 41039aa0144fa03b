using System.Globalization;
using Quorvex.Engine;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Ads;

/// <summary>
/// The local network's full-screen "video": a dark screen with rising bands, a countdown, a progress bar, a
/// skip button and a test-mode tag. It holds no state of the network; the network shows, refreshes and hides it.
/// </summary>
public sealed class LocalRewardedVideoView : Component
{
    private float backdropTime;
    private int shownSeconds = -1;

    /// <summary>Canvas units per second the backdrop's bands rise.</summary>
    public float BackdropSpeed { get; private set; }

    /// <summary>The full-screen overlay, hidden while no video runs.</summary>
    public GameObject Screen { get; private set; } = null!;

    public Label Countdown { get; private set; } = null!;
    public Image Progress { get; private set; } = null!;
    public Button SkipButton { get; private set; } = null!;

    /// <summary>Shown over the video in test mode.</summary>
    public GameObject? TestModeTag { get; private set; }

    public IReadOnlyList<RectTransform> Bands { get; private set; } = [];

    /// <summary>What the skip button does; the network sets it.</summary>
    public Action? SkipPressed { get; set; }

    protected override void Awake() => SkipButton.AddListener(() => SkipPressed?.Invoke());

    public void Show(bool testMode)
    {
        shownSeconds = -1;
        Screen.SetActive(true);
        TestModeTag?.SetActive(testMode);
    }

    public void Hide()
    {
        if (Screen.ActiveSelf)
            Screen.SetActive(false);
    }

    /// <summary>The countdown in whole seconds, the bar at the fraction watched, the bands moved on by the frame's time.</summary>
    public void Refresh(float remainingSeconds, float watched, float deltaTime)
    {
        backdropTime += deltaTime;
        var seconds = (int)MathF.Ceiling(remainingSeconds);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            Countdown.Text = seconds.ToString(CultureInfo.InvariantCulture);
        }

        Progress.FillAmount = watched;
        MoveBands();
    }

    private void MoveBands()
    {
        var count = Bands.Count;
        if (count == 0)
            return;
        var height = Screen.GetComponent<RectTransform>()?.Rect.Height ?? 0f;
        for (var i = 0; i < count; i++)
        {
            var band = Bands[i];
            var bandHeight = band.SizeDelta.Y;
            var span = height + bandHeight;
            if (span <= 0f)
                continue;
            var y = ((span * i / count) + (backdropTime * BackdropSpeed)) % span;
            band.AnchoredPosition = new Vec2(band.AnchoredPosition.X, y - bandHeight);
        }
    }
}
