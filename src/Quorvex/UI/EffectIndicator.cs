using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>An icon of an effect in force; no part of the game drives it yet.</summary>
public sealed class EffectIndicator : Component
{
    public Image Icon { get; private set; } = null!;

    public void SetIcon(Sprite? sprite) => Icon.Sprite = sprite;

    public void SetVisible(bool value) => GameObject.SetActive(value);
}
