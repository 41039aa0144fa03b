using Quorvex.Engine.Scene;

namespace Quorvex.UI;

/// <summary>Base of every screen and panel: passive, shows what it is given, forwards presses to one listener.</summary>
public abstract class View : Component
{
    public virtual void SetVisible(bool value) => GameObject.SetActive(value);
}
