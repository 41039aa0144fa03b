using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>One slot of a loot panel: the thing's picture and how many were collected.</summary>
public sealed class LootPanelElement : Component
{
    public Image Image { get; private set; } = null!;

    public Label Text { get; private set; } = null!;

    public bool IsSet => Image.Enabled;

    public void SetElement(Sprite? sprite, string text)
    {
        Image.Sprite = sprite;
        Image.Enabled = true;
        Text.Text = text;
    }

    public void ResetElement()
    {
        Image.Enabled = false;
        Image.Sprite = null;
        Text.Text = "";
    }
}
