using Quorvex.Audio;
using Quorvex.Game.Interactables;
using Quorvex.UI;

namespace Quorvex.Game;

/// <summary>
/// Shows each thing's tip the first time the drill meets it in a run, pausing at the end of that frame.
/// The switch that turns tips off is stored at once and read again by the next run.
/// </summary>
public sealed class TipsController : IPauseHandler, ITipPanelListener
{
    public const string ShowTipsKey = "QX_ShowTipsKey";

    private readonly GameState gameState;
    private readonly TipPanel tipPanel;
    private readonly HashSet<InteractableAsset> shownTips = new();
    private readonly PauseReportSection report;
    private InteractableAsset? nextTip;
    private bool showTips;

    public TipsController(GameState gameState)
    {
        this.gameState = gameState;
        tipPanel = gameState.view.TipPanel;
        showTips = gameState.controller.Engine.Settings.GetInt(ShowTipsKey, 1) == 1;
        report = PauseReportSection.Register(gameState.controller);
    }

    public bool ShowTips
    {
        get => showTips;
        set
        {
            showTips = value;
            gameState.controller.Engine.Settings.SetInt(ShowTipsKey, value ? 1 : 0);
        }
    }

    public bool IsPauseScheduled => nextTip is not null;

    public InteractableAsset? NextTip => nextTip;

    /// <summary>Tips shown in this run.</summary>
    public int ShownTipsCount => shownTips.Count;

    public bool WasShown(InteractableAsset interactable) => shownTips.Contains(interactable);

    /// <summary>A later call in the same frame replaces the tip scheduled before it.</summary>
    public void TryScheduleTipOnNextPause(InteractableAsset interactable)
    {
        if (showTips && !shownTips.Contains(interactable))
            nextTip = interactable;
    }

    public void Pause()
    {
        var tip = nextTip;
        if (tip is not null)
        {
            shownTips.Add(tip);
            report.OnTipShown();
            tipPanel.AvatarSprite = tip.Sprite;
            tipPanel.ContentText = tip.Tip;
        }

        tipPanel.TipButtonV = showTips;
        tipPanel.SetVisible(true);
        tipPanel.listener = this;
        nextTip = null;
    }

    public void Unpause()
    {
        tipPanel.listener = null;
        tipPanel.SetVisible(false);
        tipPanel.AvatarSprite = null;
        tipPanel.ContentText = "";
    }

    public void OnContinueClick()
    {
        gameState.UnpauseGame();
        gameState.controller.AudioManager.PlaySound(AudioClipName.Button);
    }

    public void OnTipClick()
    {
        ShowTips = !showTips;
        tipPanel.TipButtonV = showTips;
        gameState.controller.AudioManager.PlaySound(AudioClipName.Button);
    }
}
