using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>Something the UI draws inside its rect transform's rectangle.</summary>
public abstract class Graphic : Component, Animation.IAnimatableColor
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Whether presses stop here (and bubble to the nearest button above) instead of passing through.</summary>
    public bool RaycastTarget { get; set; } = true;
}
