using Quorvex.Engine;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>
/// What an encyclopaedia tile adds to a grid tile: a warning badge on things that damage the drill, and the
/// look of a thing not met yet — its icon as a dark shape on the pale face, "?" for its name.
/// </summary>
public sealed class EncyclopaediaTile : Component
{
    /// <summary>The name shown for a thing not met yet.</summary>
    public const string UnknownName = "?";

    // Designer data; the internal setters let tests build the component in code.
    public Image? Badge { get; internal set; }

    /// <summary>Multiplies the icon's colours down to a near-black brown silhouette.</summary>
    public Rgba SilhouetteColor { get; internal set; } = new(0x20 / 255f, 0x0F / 255f, 0x06 / 255f, 1f);

    public bool IsSilhouette { get; private set; }

    public bool ShowsBadge => Badge is not null && Badge.GameObject.ActiveSelf;

    /// <summary>Called after the grid has filled the tile with the entry's icon and text.</summary>
    public void Show(bool met, bool hazard)
    {
        Badge?.GameObject.SetActive(hazard);
        IsSilhouette = !met;
        var element = GetComponent<AutoScrollViewElement>();
        if (element is null || met)
            return;
        if (element.ContentIconImage is { } icon)
            icon.Color = SilhouetteColor;

        // A dark shape needs the light face to be made out, whatever face its colours would take.
        if (element.BackgroundImage is { } face && element.PaleFace is not null)
            face.Sprite = element.PaleFace;
        if (element.ContentTextLabel is { } label)
            label.Color = element.PaleFaceTextColor;
    }
}
