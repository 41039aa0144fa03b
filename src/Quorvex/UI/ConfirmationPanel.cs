using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>A modal question with confirm and cancel; with the confirm button hidden it is a plain notice.</summary>
public sealed class ConfirmationPanel : View
{
    public IConfirmationPanelListener? listener;

    public Label? ContentLabel { get; private set; }
    public Button? ConfirmButton { get; private set; }
    public Button? CancelButton { get; private set; }

    public string Content
    {
        get => ContentLabel?.Text ?? "";
        set
        {
            if (ContentLabel is not null)
                ContentLabel.Text = value;
        }
    }

    public bool ConfirmButtonVisible
    {
        get => ConfirmButton is { GameObject.ActiveSelf: true };
        set => ConfirmButton?.GameObject.SetActive(value);
    }

    public bool CancelButtonVisible
    {
        get => CancelButton is { GameObject.ActiveSelf: true };
        set => CancelButton?.GameObject.SetActive(value);
    }

    public bool IsVisible => GameObject.ActiveSelf;

    protected override void Awake()
    {
        ConfirmButton?.AddListener(OnConfirmClick);
        CancelButton?.AddListener(OnCancelClick);
    }

    public void OnConfirmClick() => listener?.OnConfirmClick();

    public void OnCancelClick() => listener?.OnCancelClick();
}
