using Quorvex.Audio;
using Quorvex.Core;
using Quorvex.UI;

namespace Quorvex.Menu;

/// <summary>Drives the menu's modal confirmation for one question; it lives until the panel closes.</summary>
public sealed class ConfirmationPanelController : IConfirmationPanelListener, IConfirmationRequest
{
    private readonly MainController mainController;
    private readonly ConfirmationPanel confirmationPanel;
    private readonly List<Action> onConfirm = [];
    private readonly List<Action> onCancel = [];

    private ConfirmationPanelController(MainController mainController, ConfirmationPanel confirmationPanel)
    {
        this.mainController = mainController;
        this.confirmationPanel = confirmationPanel;
    }

    /// <summary>Opens the panel with both buttons; a confirmation already open is taken over and its actions dropped.</summary>
    public static IConfirmationRequest CreateDecision(MainController mainController)
    {
        var panel = mainController.UIManager.MenuView.ConfirmationPanel;
        var controller = new ConfirmationPanelController(mainController, panel);
        panel.SetVisible(true);
        panel.listener = controller;
        panel.ConfirmButtonVisible = true;
        panel.CancelButtonVisible = true;
        mainController.UIManager.MenuView.RefreshModality();
        return controller;
    }

    public void OnConfirmClick() => Close(onConfirm);

    public void OnCancelClick() => Close(onCancel);

    public void SetContent(string content) => confirmationPanel.Content = content;

    public void HideConfirmAction() => confirmationPanel.ConfirmButtonVisible = false;

    public void HideCancelAction() => confirmationPanel.CancelButtonVisible = false;

    public void AddConfirmAction(Action action) => onConfirm.Add(action);

    public void AddCancelAction(Action action) => onCancel.Add(action);

    private void Close(List<Action> actions)
    {
        foreach (var action in actions)
            action();
        mainController.AudioManager.PlaySound(AudioClipName.Button);

        // An action may have opened the next question, which then owns the panel.
        if (confirmationPanel.listener != this)
            return;
        confirmationPanel.listener = null;
        confirmationPanel.SetVisible(false);
        mainController.UIManager.MenuView.RefreshModality();
    }
}
