using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>One square tile: a background that marks highlighted items, an icon, a short text and a button.</summary>
public sealed class AutoScrollViewElement : Component
{
    // Designer data; the internal setters let tests build the component in code.
    public Image? BackgroundImage { get; internal set; }
    public Image? ContentIconImage { get; internal set; }
    public Label? ContentTextLabel { get; internal set; }
    public Button? Button { get; internal set; }

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    public bool Interactable
    {
        set
        {
            if (Button is not null)
                Button.Interactable = value;
        }
    }

    /// <summary>Replaces whatever the tile did when touched.</summary>
    public Action OnClick
    {
        set
        {
            if (Button is null)
                return;
            Button.RemoveAllListeners();
            Button.AddListener(value);
        }
    }

    public Rgba Background
    {
        set
        {
            if (BackgroundImage is not null)
                BackgroundImage.Color = value;
        }
    }

    /// <summary>The icon is shown exactly when there is a sprite.</summary>
    public Sprite? ContentIcon
    {
        set
        {
            if (ContentIconImage is null)
                return;
            ContentIconImage.Sprite = value;
            ContentIconImage.GameObject.SetActive(value is not null);
        }
    }

    /// <summary>The label is shown exactly when the text is not empty.</summary>
    public string ContentText
    {
        set
        {
            if (ContentTextLabel is null)
                return;
            ContentTextLabel.Text = value;
            ContentTextLabel.GameObject.SetActive(!string.IsNullOrEmpty(value));
        }
    }
}
