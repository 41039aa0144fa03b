using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>Clips the drawing and the presses of the children to this object's rectangle.</summary>
public sealed class RectMask : Component
{
    protected internal override bool SwitchChangesLayout => true;

}
