using System.Globalization;
using Quorvex.Audio;
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Game.Interactables;
using Quorvex.Localization;

namespace Quorvex.Game.MiniGames;

/// <summary>
/// Switches the run to another game mode for a while and, at its end, back to the stratum of the depth reached; a newcomer
/// of its group takes its place without switching back in between.
/// </summary>
[CreateAsset(MenuPathPrefix + nameof(TemporaryGameModeMiniGame), nameof(TemporaryGameModeMiniGame), Folder)]
public sealed class TemporaryGameModeMiniGame : MiniGame
{
    public const string SecondsKey = "sui.Seconds";

    private float pendingTime;

    /// <summary>Seconds, times <see cref="NextDurationMultiplier"/>.</summary>
    public float StandardModeDuration { get; init; } = 10f;

    /// <summary>Empty keeps the current mode for the duration.</summary>
    public GameMode? TargetGameMode { get; init; }

    public string BeginPromptTranslationKey { get; init; } = "";

    public string EndPromptTranslationKey { get; init; } = "";

    public bool ShowDurationOnBeginPrompt { get; init; } = true;

    /// <summary>Set by whoever activates this (the avoid quest's reward); used and reset by the next begin.</summary>
    public float NextDurationMultiplier { get; set; } = 1f;

    public override MiniGameGroup Group => MiniGameGroup.GameModeChange;

    public override GameMode? GameModeOnBegin => TargetGameMode;

    // Its end goes back to the default mode.
    protected override GameMode? GameModeLater(GameState state) => state.controller.DataManager.DefaultGameMode;

    public override bool OverrideByMiniGameWithTheSameGroup => true;

    public override bool IsFinished => pendingTime <= 0f;

    public float PendingTime => pendingTime;

    /// <summary>
    /// The begin prompt: the translated text, then, if asked for, a line with the whole seconds (halves to
    /// the even neighbour) and, for a multiplier other than 1, " (x" and the multiplier to one decimal ")".
    /// </summary>
    public static string FormatBeginPrompt(string text, bool showDuration, float duration, float multiplier, string secondsWord)
    {
        if (!showDuration)
            return text;
        var seconds = MathF.Round(duration, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);
        var prompt = text + "\n" + seconds + " " + secondsWord;
        if (multiplier != 1f)
            prompt += " (x" + multiplier.ToString("0.0", CultureInfo.InvariantCulture) + ")";
        return prompt;
    }

    protected override void OnBegin()
    {
        var controller = Run.controller;
        if (TargetGameMode is { } mode)
        {
            mode.ApplySpawners(controller);
            mode.ApplyBackground(controller, false);
        }

        var m = NextDurationMultiplier;
        pendingTime = StandardModeDuration * m;
        PromptBegin(pendingTime, m);
        NextDurationMultiplier = 1f;
        controller.AudioManager.PlaySound(AudioClipName.Portal);
    }

    public override void Update() => pendingTime -= Run.controller.Engine.Time.DeltaTime;

    /// <summary>
    /// The newcomer takes this one's place. Its end is told unless the newcomer goes on in the same mode:
    /// "back to …" would be untrue while the player stays where they are.
    /// </summary>
    public override void OnAttemptToOverrideMiniGameWithTheSameGroup(MiniGame miniGame)
    {
        if (miniGame is TemporaryGameModeMiniGame next && ReferenceEquals(next.TargetGameMode, TargetGameMode))
            return;
        PromptEnd();
    }

    protected override void OnEnd(bool isCanceled)
    {
        if (isCanceled)
            return;
        PromptEnd();
        Run.Strata.ReturnFromTemporaryMode();
    }

    public override void OnValidate(EngineLog log)
    {
        base.OnValidate(log);
        if (StandardModeDuration < 0f)
            log.Warning($"{Name}: standardModeDuration should be at least 0 s.");
    }

    private void PromptBegin(float duration, float multiplier)
    {
        if (string.IsNullOrWhiteSpace(BeginPromptTranslationKey))
            return;
        var text = FormatBeginPrompt(Translator.Translate(BeginPromptTranslationKey), ShowDurationOnBeginPrompt, duration, multiplier, Translator.Translate(SecondsKey));
        Run.view.PrompterPanel.QueuePrompt(text);
    }

    private void PromptEnd()
    {
        if (!string.IsNullOrWhiteSpace(EndPromptTranslationKey))
            Run.view.PrompterPanel.QueuePrompt(Translator.Translate(EndPromptTranslationKey));
    }
}
