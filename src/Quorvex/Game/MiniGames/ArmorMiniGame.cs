/*
 * Shows the drill's armour on begin, counts its time down in Update and asks the armour to hide
 * when the time is up. The game then lingers, at zero or less, until the armour reports that it is
 * finished. OnEnd hides the armour in either case and lets go of it.
 */
using Quorvex.Audio;
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Game.MiniGames;

/// <summary>
/// The drill's shield for a while; it ends only once the armour's finishing animation has hidden it, and
/// a starter touched meanwhile brings the armour back.
/// </summary>
[CreateAsset(MenuPathPrefix + nameof(ArmorMiniGame), nameof(ArmorMiniGame), Folder)]
public sealed class ArmorMiniGame : MiniGame
{
    public const string LogKey = "ita.Shield";

    private float pendingTime;
    private DrillArmor? armor;

    /// <summary>Seconds, scaled by the drill's positive effect duration.</summary>
    public float Duration { get; init; } = 10f;

    public override MiniGameGroup Group => MiniGameGroup.Armor;

    public override bool IsFinished => pendingTime <= 0f && (armor is null || armor.IsFinished);

    public float PendingTime => pendingTime;

    protected override void OnBegin()
    {
        var run = Run;
        run.view.LogPanel.Log(Translator.Translate(LogKey), LogColor.Positive);
        armor = run.controller.GameManager.Drill.Armor;
        armor.SetVisible(true, false);
        pendingTime = run.Parameters.PositiveEffectDuration * Duration;
        run.controller.AudioManager.PlaySound(AudioClipName.Block);
    }

    public override void Update()
    {
        // While the hiding runs, Update is still called; returning here keeps the hide request to
        // a single one.
        if (pendingTime <= 0f)
            return;
        pendingTime -= Run.controller.Engine.Time.DeltaTime;
        if (pendingTime <= 0f)
            armor!.SetVisible(false, false);
    }

    public override void OnAttemptToOverrideMiniGameWithTheSameGroup(MiniGame miniGame)
    {
        var run = Run;
        // Time has run out and hiding has already been requested, so the armour must be shown
        // again before time is added.
        if (pendingTime <= 0f)
            armor!.SetVisible(true, false);
        // Adds to what is left: 4 s plus a duration of 10 at a multiplier of 1.5 gives 19 s.
        pendingTime += run.Parameters.PositiveEffectDuration * Duration;
        run.controller.AudioManager.PlaySound(AudioClipName.Block);
    }

    protected override void OnEnd(bool isCanceled)
    {
        armor?.SetVisible(false, true);
        armor = null;
    }

    public override void OnValidate(EngineLog log)
    {
        base.OnValidate(log);
        if (Duration < 1f)
            log.Warning($"{Name}: duration should be at least 1 s.");
    }
}
