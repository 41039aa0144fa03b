/*
 * Keeps a fixed set of line elements and moves messages through them, with index 0 holding the
 * newest. Logging copies lines one place down and then fills the first; the elements count down
 * and hide themselves, so no timing is done here.
 */
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Engine.Scene;

namespace Quorvex.UI;

/// <summary>Short coloured messages, newest first; each line keeps its own remaining time as it moves down.</summary>
public sealed class LogPanel : Component, IDesignerValidation
{
    public float MessageFullDuration { get; private set; } = 1f;

    public float MessageFadeOutDuration { get; private set; } = 0.5f;

    public IReadOnlyList<LogPanelElement> Elements { get; private set; } = Array.Empty<LogPanelElement>();

    public Rgba NeutralColor { get; private set; } = Rgba.White;

    public Rgba PositiveColor { get; private set; } = Rgba.White;

    public Rgba NegativeColor { get; private set; } = Rgba.White;

    /// <summary>
    /// A null string becomes an empty span, so it still takes up a line.
    /// </summary>
    public void Log(string message, LogColor logColor) => Log(message.AsSpan(), logColor);

    /// <summary>Logs a line composed in a caller's buffer, so that frequent lines make no strings.</summary>
    public void Log(ReadOnlySpan<char> message, LogColor logColor)
    {
        // Runs from the end so that a line is copied before it is overwritten. With three
        // elements, 1 goes to 2, then 0 to 1, and the old content of 2 is lost.
        for (var i = Elements.Count - 1; i >= 1; i--)
            Elements[i].Mimic(Elements[i - 1]);
        var color = logColor switch
        {
            LogColor.Negative => NegativeColor,
            LogColor.Positive => PositiveColor,
            _ => NeutralColor,
        };
        // With no elements the message is dropped silently.
        if (Elements.Count > 0)
            Elements[0].Set(message, color, MessageFullDuration, MessageFadeOutDuration);
    }

    public const float MinMessageFullDuration = 0.5f;
    public const float MinMessageFadeOutDuration = 0.1f;

    /// <summary>
    /// Checks the durations against their minimums; they are passed by value, so the properties
    /// stay unchanged.
    /// </summary>
    public void OnValidate(EngineLog log)
    {
        DesignerLimits.AtLeast(log, MessageFullDuration, MinMessageFullDuration, "messageFullDuration");
        DesignerLimits.AtLeast(log, MessageFadeOutDuration, MinMessageFadeOutDuration, "messageFadeOutDuration");
    }

    public void Clear()
    {
        for (var i = 0; i < Elements.Count; i++)
            Elements[i].Cancel();
    }
}
