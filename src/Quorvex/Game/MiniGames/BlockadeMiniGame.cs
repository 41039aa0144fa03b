/*
 * Begins by showing the blockade, registering as its listener and taking one drill control lock.
 * Progress comes from clicks rather than from Update: each counts pendingClicks down, and
 * IsFinished turns true at zero. OnEnd hides the blockade and gives the lock back.
 */
using System.Globalization;
using Quorvex.Audio;
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Game.MiniGames;

/// <summary>A rock slide over the screen that locks steering until it has been tapped enough times.</summary>
[CreateAsset(MenuPathPrefix + nameof(BlockadeMiniGame), nameof(BlockadeMiniGame), Folder)]
public sealed class BlockadeMiniGame : MiniGame, IBlockadeListener
{
    public const string LogKey = "ita.Blockade";
    public const string TipKey = "sui.Click_0_XToUnlock";

    private int pendingClicks;
    /// <summary>
    /// True while this game owns one lock, so that each AddLock is matched by one SubLock.
    /// </summary>
    private bool holdsLock;

    public int RequiredClicks { get; init; } = 10;

    /// <summary>Taps added by each further starter.</summary>
    public int RequiredClicksExtension { get; init; } = 5;

    public override MiniGameGroup Group => MiniGameGroup.Blockade;

    public override bool IsFinished => pendingClicks <= 0;

    public int PendingClicks => pendingClicks;

    protected override void OnBegin()
    {
        var run = Run;
        pendingClicks = RequiredClicks;
        run.view.LogPanel.Log(Translator.Translate(LogKey), LogColor.Negative);
        var blockade = run.view.Blockade;
        blockade.SetVisible(true, false);
        UpdateTip();
        // Taps arrive through this slot, and without it the count could not go down.
        blockade.listener = this;
        run.drillControlLock.AddLock();
        holdsLock = true;
        run.controller.AudioManager.PlaySound(AudioClipName.Rock);
    }

    public void OnBlockadeClick()
    {
        // A tap that reaches a blockade no longer running (the last one of a frame, say) changes nothing.
        if (GameState is not { } run || run.IsGamePaused)
            return;
        // May drop below zero when several taps land before the game is ended; IsFinished and
        // UpdateTip both allow for that.
        pendingClicks--;
        UpdateTip();
        run.view.Blockade.Shake();
        run.controller.AudioManager.PlaySound(AudioClipName.Rock);
    }

    public override void Update()
    {
    }

    public override void OnAttemptToOverrideMiniGameWithTheSameGroup(MiniGame miniGame)
    {
        // Extends the count instead of restarting it: 3 taps left plus 5 makes 8.
        pendingClicks += RequiredClicksExtension;
        UpdateTip();
    }

    protected override void OnEnd(bool isCanceled)
    {
        var run = Run;
        var blockade = run.view.Blockade;
        blockade.SetVisible(false, false);
        // Clears the slot only if it still points here, so a listener registered since then is
        // kept.
        if (ReferenceEquals(blockade.listener, this))
            blockade.listener = null;
        // The flag is dropped before the release, so a second OnEnd cannot take away a lock held
        // by someone else.
        if (holdsLock)
        {
            holdsLock = false;
            run.drillControlLock.SubLock();
        }
    }

    public override void OnValidate(EngineLog log)
    {
        base.OnValidate(log);
        if (RequiredClicks < 1 || RequiredClicksExtension < 1)
            log.Warning($"{Name}: requiredClicks and requiredClicksExtension should be at least 1.");
    }

    /// <summary>
    /// Clamped so that the tip never shows a negative number of taps.
    /// </summary>
    private void UpdateTip() =>
        Run.view.Blockade.Tip = Translator.TranslatePlural(TipKey, Math.Max(pendingClicks, 0));
}
