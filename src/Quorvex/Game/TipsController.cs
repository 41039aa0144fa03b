using Quorvex.Audio;
using Quorvex.Game.Interactables;
using Quorvex.UI;

namespace Quorvex.Game;

/// <summary>
/// Shows each thing's tip the first time the drill meets it in a run, pausing at the end of that frame.
/// Tips come at least the data manager's tip interval of play apart, so that a player new to the game
/// reads each one before the next: a thing met sooner waits its turn, and its tip, still the one of its
/// first meeting, opens the first frame after the interval. Things that harm the drill go ahead of those
/// that do not, and of several met in one frame the last comes first. The switch that turns tips off is stored at once and read again by the next run.
/// </summary>
public sealed class TipsController : IPauseHandler, ITipPanelListener
{
    public const string ShowTipsKey = "QX_ShowTipsKey";

    private readonly GameState gameState;
    private readonly TipPanel tipPanel;
    private readonly HashSet<InteractableAsset> shownTips = new();
    private readonly List<(InteractableAsset Asset, float Met)> waiting = new();
    private readonly PauseReportSection report;
    private readonly float interval;
    private float lastShown = float.NegativeInfinity;
    private bool showTips;

    public TipsController(GameState gameState)
    {
        this.gameState = gameState;
        tipPanel = gameState.view.TipPanel;
        showTips = gameState.controller.Engine.Settings.GetInt(ShowTipsKey, 1) == 1;
        report = PauseReportSection.Register(gameState.controller);
        interval = gameState.controller.DataManager.TipInterval;
    }

    public bool ShowTips
    {
        get => showTips;
        set
        {
            showTips = value;
            gameState.controller.Engine.Settings.SetInt(ShowTipsKey, value ? 1 : 0);
            if (!value)
                waiting.Clear();
        }
    }

    /// <summary>A tip waits to be shown.</summary>
    public bool IsPauseScheduled => waiting.Count > 0;

    /// <summary>A tip waits and the interval since the last one has passed: the run pauses for it at the end of this frame.</summary>
    public bool IsPauseDue => waiting.Count > 0 && gameState.PlayTime - lastShown >= interval;

    /// <summary>The tip shown next.</summary>
    public InteractableAsset? NextTip => waiting.Count > 0 ? waiting[0].Asset : null;

    /// <summary>Tips shown in this run.</summary>
    public int ShownTipsCount => shownTips.Count;

    /// <summary>Seconds of play from one tip to the next.</summary>
    public float Interval => interval;

    public bool WasShown(InteractableAsset interactable) => shownTips.Contains(interactable);

    public bool IsWaiting(InteractableAsset interactable) => IndexOf(interactable) >= 0;

    /// <summary>
    /// Queues the tip behind those waiting: behind every thing that harms, ahead of every one that does not
    /// if this one harms, and ahead of the tips scheduled earlier in the same frame.
    /// </summary>
    public void TryScheduleTipOnNextPause(InteractableAsset interactable)
    {
        if (!showTips || shownTips.Contains(interactable) || IndexOf(interactable) >= 0)
            return;
        var now = gameState.PlayTime;
        var at = waiting.Count;
        var harms = interactable.Harms;
        while (at > 0 && (waiting[at - 1].Met == now || (harms && !waiting[at - 1].Asset.Harms)))
            at--;
        while (at < waiting.Count && waiting[at].Asset.Harms && !harms)
            at++;
        waiting.Insert(at, (interactable, now));
    }

    public void Pause()
    {
        if (waiting.Count > 0)
        {
            var tip = waiting[0].Asset;
            waiting.RemoveAt(0);
            shownTips.Add(tip);
            lastShown = gameState.PlayTime;
            report.OnTipShown();
            gameState.controller.GameManager.Report.OnTipShown(gameState, tip);
            tipPanel.AvatarSprite = tip.Sprite;
            tipPanel.ContentText = tip.Tip;
        }

        tipPanel.TipButtonV = showTips;
        tipPanel.SetVisible(true);
        tipPanel.listener = this;
    }

    private int IndexOf(InteractableAsset interactable)
    {
        for (var i = 0; i < waiting.Count; i++)
        {
            if (ReferenceEquals(waiting[i].Asset, interactable))
                return i;
        }

        return -1;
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
