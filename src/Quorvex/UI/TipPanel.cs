using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>A tip about a thing met for the first time: its picture, the text, continue, and the tips switch with its tick mark (on) or cross (off).</summary>
public sealed class TipPanel : View
{
    public ITipPanelListener? listener;

    /// <summary>
    /// Must be assigned before ContentText is used: unlike the buttons, it is not checked for null.
    /// </summary>
    public Label Content { get; private set; } = null!;

    public Image Avatar { get; private set; } = null!;

    public GameObject? TipButtonVObject { get; private set; }

    /// <summary>The cross shown instead of the tick while tips are off, as the pause panel shows it.</summary>
    public GameObject? TipButtonXObject { get; private set; }

    public Button? ContinueButton { get; private set; }
    public Button? TipButton { get; private set; }

    public bool IsVisible => GameObject.ActiveSelf;

    public string ContentText
    {
        get => Content.Text;
        set => Content.Text = value;
    }

    public Sprite? AvatarSprite
    {
        get => Avatar.Sprite;
        set
        {
            Avatar.Sprite = value;
            // Without a picture the image is switched off, not left enabled with no sprite.
            Avatar.Enabled = value is not null;
        }
    }

    public bool TipButtonV
    {
        get => TipButtonVObject is { ActiveSelf: true };
        set
        {
            TipButtonVObject?.SetActive(value);
            TipButtonXObject?.SetActive(!value);
        }
    }

    protected override void Awake()
    {
        ContinueButton?.AddListener(OnContinueClick);
        TipButton?.AddListener(OnTipClick);
    }

    public void OnContinueClick() => listener?.OnContinueClick();

    public void OnTipClick() => listener?.OnTipClick();
}
