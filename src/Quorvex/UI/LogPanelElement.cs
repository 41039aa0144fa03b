/*
 * Holds one message with its own countdown, which Update advances by the frame time. Set and Mimic
 * both end in a zero-length Step, so colour and visibility match the remaining time at once.
 */
using Quorvex.Engine;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>One line of the log: opaque until its last seconds, then fading, then hidden.</summary>
public sealed class LogPanelElement : Component
{
    private float remainingTime;
    private float fadeOutDuration;

    public Label Text { get; private set; } = null!;

    public float RemainingTime => remainingTime;

    public bool IsShown => GameObject.ActiveSelf;

    public string Message => Text.Text;

    public void Set(string message, Rgba color, float messageDuration, float fadeOut) =>
        Set(message.AsSpan(), color, messageDuration, fadeOut);

    /// <summary>
    /// The fade is part of messageDuration, not added to it: 1 with a fade of 0.5 means half a
    /// second opaque, then half a second fading.
    /// </summary>
    public void Set(ReadOnlySpan<char> message, Rgba color, float messageDuration, float fadeOut)
    {
        Text.SetText(message);
        Text.Color = color;
        remainingTime = messageDuration;
        fadeOutDuration = fadeOut;
        GameObject.SetActive(true);
        // Must follow SetActive, because Step hides the line again if no time is left.
        Step(0f);
    }

    public void Cancel() => GameObject.SetActive(false);

    public void Mimic(LogPanelElement other)
    {
        if (!other.IsShown)
        {
            Cancel();
            return;
        }

        // The copied colour may already be faded; Step recalculates its alpha.
        Set(other.Text.TextSpan, other.Text.Color, other.remainingTime, other.fadeOutDuration);
    }

    protected override void Update() => Step(Engine.Time.DeltaTime);

    private void Step(float t)
    {
        if (remainingTime <= 0f)
        {
            Cancel();
        }
        else
        {
            // With 0.25 left of a 0.5 fade, alpha is 0.5. A zero fade never divides, as
            // remainingTime is positive here.
            var alpha = remainingTime < fadeOutDuration ? remainingTime / fadeOutDuration : 1f;
            Text.Color = Text.Color.WithAlpha(alpha);
        }

        remainingTime -= t;
    }
}
