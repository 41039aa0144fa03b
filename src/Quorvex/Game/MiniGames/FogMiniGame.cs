/*
 * Fogs the run's screen until a countdown runs out. MiniGamesController begins it, updates it and
 * ends it once IsFinished holds; another FogMiniGame activated meanwhile never begins, it only
 * adds time to the running one.
 */
using Quorvex.Audio;
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Game.MiniGames;

/// <summary>Fog over the screen for a while; another fog starter lengthens it.</summary>
[CreateAsset(MenuPathPrefix + nameof(FogMiniGame), nameof(FogMiniGame), Folder)]
public sealed class FogMiniGame : MiniGame
{
    public const string LogKey = "ita.Fog";

    private float pendingTime;

    /// <summary>Seconds, scaled by the drill's negative effect duration.</summary>
    public float Duration { get; init; } = 10f;

    /// <summary>Seconds added by each further starter, unscaled.</summary>
    public float DurationExtension { get; init; } = 5f;

    public override MiniGameGroup Group => MiniGameGroup.Fog;

    /// <summary>
    /// Checked before each Update, so the fog ends one controller pass after time runs out, and an
    /// extension arriving in between can still prolong it.
    /// </summary>
    public override bool IsFinished => pendingTime <= 0f;

    public float PendingTime => pendingTime;

    protected override void OnBegin()
    {
        var run = Run;
        run.view.LogPanel.Log(Translator.Translate(LogKey), LogColor.Negative);
        run.view.Fog.SetVisible(true, false);
        // Assigned, not added, so time left from a cancelled run is dropped; a factor of 0.5 turns
        // 10 s into 5 s.
        pendingTime = run.Parameters.NegativeEffectDuration * Duration;
        run.controller.AudioManager.PlaySound(AudioClipName.Fog);
    }

    public override void Update() => pendingTime -= Run.controller.Engine.Time.DeltaTime;

    /// <summary>
    /// The running asset's own extension counts, not the newcomer's: 3 s left plus 5 makes 8.
    /// </summary>
    public override void OnAttemptToOverrideMiniGameWithTheSameGroup(MiniGame miniGame) => pendingTime += DurationExtension;

    /// <summary>
    /// Cancelled or not, the fog is hidden.
    /// </summary>
    protected override void OnEnd(bool isCanceled) => Run.view.Fog.SetVisible(false, false);

    public override void OnValidate(EngineLog log)
    {
        base.OnValidate(log);
        if (Duration < 1f || DurationExtension < 1f)
            log.Warning($"{Name}: duration and durationExtension should be at least 1 s.");
    }
}
