namespace Quorvex.Menu;

/// <summary>What a caller fills in after opening a confirmation: the question and what each button does.</summary>
public interface IConfirmationRequest
{
    void SetContent(string content);

    void HideConfirmAction();

    void HideCancelAction();

    void AddConfirmAction(Action action);

    void AddCancelAction(Action action);
}
