using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>
/// The pause and end-of-run panel: a title, the loot so far, and continue, revive, play-again and menu
/// buttons, of which the handler shows the ones that apply.
/// </summary>
public sealed class InterimPausePanel : View
{
    public IInterimPausePanelListener? listener;

    public Label Title { get; private set; } = null!;

    public Label Loot { get; private set; } = null!;

    public Button ContinueButton { get; private set; } = null!;

    public Button ReviveButton { get; private set; } = null!;

    public Label ReviveAmount { get; private set; } = null!;

    public Button PlayAgainButton { get; private set; } = null!;

    public Button MenuButton { get; private set; } = null!;

    public bool IsShown => GameObject.ActiveSelf;

    protected override void Awake()
    {
        ContinueButton.AddListener(OnContinueClick);
        ReviveButton.AddListener(OnReviveClick);
        PlayAgainButton.AddListener(OnPlayAgainClick);
        MenuButton.AddListener(OnMenuClick);
    }

    /// <summary>Shows exactly the buttons asked for; the menu button is always there.</summary>
    public void ShowButtons(bool continueButton, bool revive, bool playAgain)
    {
        ContinueButton.GameObject.SetActive(continueButton);
        ReviveButton.GameObject.SetActive(revive);
        PlayAgainButton.GameObject.SetActive(playAgain);
    }

    public void OnContinueClick() => listener?.OnContinueClick();

    public void OnReviveClick() => listener?.OnReviveClick();

    public void OnPlayAgainClick() => listener?.OnPlayAgainClick();

    public void OnMenuClick() => listener?.OnMenuClick();
}
