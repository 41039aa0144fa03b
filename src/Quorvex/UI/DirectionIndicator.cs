/*
 * Tints a set of images with one of three colours, chosen from two independent flags. Each setter
 * stores its flag and repaints through ApplyColor only when the value really changes; enabling the
 * component repaints as well, so the images match the flags from the start.
 */
using Quorvex.Engine;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>An arrow lit while the drill turns that way; disabled wins over highlighted.</summary>
public sealed class DirectionIndicator : Component
{
    private bool highlighted;
    private bool disabled;

    public Rgba NormalColor { get; private set; } = Rgba.White;

    public Rgba HighlightedColor { get; private set; } = Rgba.White;

    public Rgba DisabledColor { get; private set; } = Rgba.White;

    public IReadOnlyList<Image> TargetElements { get; private set; } = Array.Empty<Image>();

    public bool Highlighted
    {
        get => highlighted;
        set
        {
            if (highlighted == value)
                return;
            highlighted = value;
            ApplyColor();
        }
    }

    public bool Disabled
    {
        get => disabled;
        set
        {
            if (disabled == value)
                return;
            disabled = value;
            ApplyColor();
        }
    }

    /// <summary>
    /// With both flags set this gives DisabledColor; clearing Disabled then brings HighlightedColor
    /// back, because the highlighted flag is kept meanwhile.
    /// </summary>
    public Rgba CurrentColor => disabled ? DisabledColor : highlighted ? HighlightedColor : NormalColor;

    protected override void OnEnable() => ApplyColor();

    private void ApplyColor()
    {
        var c = CurrentColor;
        for (var i = 0; i < TargetElements.Count; i++)
            TargetElements[i].Color = c;
    }
}
