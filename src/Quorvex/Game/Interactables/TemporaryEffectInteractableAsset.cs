/*
 * On interaction, logs a translated line, adds the listed effects to the run's parameters for one
 * common length, then plays a clip. The asset holds only settings; the running effects belong to
 * the parameters object.
 */
using Quorvex.Audio;
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Game.Interactables;

/// <summary>A booster or a hindrance: changes drill parameters for a while.</summary>
[CreateAsset("Quorvex/InteractableAssets/TemporaryEffect", "TemporaryEffectInteractableAsset", "interactables")]
public sealed class TemporaryEffectInteractableAsset : InteractableAsset
{
    public bool IsPositive { get; init; } = true;

    public IReadOnlyList<DrillParameterEffect> Effects { get; init; } = Array.Empty<DrillParameterEffect>();

    public float Duration { get; init; } = 5f;

    public string InteractionLogTranslationKey { get; init; } = "n/s";

    public LogColor LogColor { get; init; } = LogColor.Neutral;

    public AudioClipName InteractionClip { get; init; } = AudioClipName.GenericInteraction;

    /// <summary>
    /// Joined on the first read and kept for later ones.
    /// </summary>
    public string LogKey => field ??= InteractionKeyPrefix + InteractionLogTranslationKey;

    public override void OnInteraction(GameState gameState)
    {
        gameState.view.LogPanel.Log(Translator.Translate(LogKey), LogColor);
        var parameters = gameState.Parameters;
        // A duration of 5 with a multiplier of 1.2 gives 6 s. It is worked out before the loop, so
        // an effect that alters the multiplier does not change the length of those added after it.
        var length = Duration * (IsPositive ? parameters.PositiveEffectDuration : parameters.NegativeEffectDuration);
        for (var i = 0; i < Effects.Count; i++)
            parameters.AddTemporaryEffect(Effects[i], length);
        gameState.controller.AudioManager.PlaySound(InteractionClip);
    }

    public override void OnValidate(EngineLog log)
    {
        base.OnValidate(log);
        if (Duration < 3f)
            log.Warning($"{Name}: duration should be at least 3 s.");
    }
}
