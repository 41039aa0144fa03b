using Quorvex.Engine;
using Quorvex.Engine.Data;

namespace Quorvex.Game.MiniGames;

/// <summary>
/// Runs from the start of every run: a drill parameter effect that begins at full strength and shrinks in
/// equal steps, one a tick, to nothing.
/// </summary>
[CreateAsset(MenuPathPrefix + nameof(ProgressionMiniGame), nameof(ProgressionMiniGame), Folder)]
public sealed class ProgressionMiniGame : MiniGame
{
    public const string SecondActivationMessage = "The progression mini-game runs once a run, from the end of its loading.";

    private int currentTickIndex;
    private float timer;

    /// <summary>MiniGame begins with full effect fraction. Then in each tick tends to zero.</summary>
    public DrillParameterEffect Effect { get; init; } = null!;

    /// <summary>Seconds.</summary>
    public float TickDuration { get; init; } = 30f;

    public float NumberOfTicks { get; init; } = 10f;

    public override MiniGameGroup Group => MiniGameGroup.Progression;

    public override bool IsFinished => NumberOfTicks <= currentTickIndex;

    public int CurrentTickIndex => currentTickIndex;

    public float Timer => timer;

    /// <summary>The fraction of the effect during tick <paramref name="tickIndex"/>.</summary>
    public static float TickFraction(float fraction, int tickIndex, float numberOfTicks) => (1f - (tickIndex / numberOfTicks)) * fraction;

    protected override void OnBegin() => StartTick(0);

    public override void Update()
    {
        timer += Run.controller.Engine.Time.DeltaTime;
        if (timer >= TickDuration)
            StartTick(currentTickIndex + 1);
    }

    public override void OnAttemptToOverrideMiniGameWithTheSameGroup(MiniGame miniGame) =>
        throw new NotImplementedException(SecondActivationMessage);

    protected override void OnEnd(bool isCanceled)
    {
    }

    public override void OnValidate(EngineLog log)
    {
        base.OnValidate(log);
        if (Effect?.Target is null)
            log.Error($"{Name}: effect has no target parameter.");
        if (TickDuration <= 0f)
            log.Warning($"{Name}: tickDuration should be above 0 s.");
    }

    private void StartTick(int tickIndex)
    {
        currentTickIndex = tickIndex;
        if (NumberOfTicks <= tickIndex)
            return;
        timer = 0f;
        // A new effect each tick: the designer's effect stays as it was loaded.
        var effect = new DrillParameterEffect(Effect.Target, TickFraction(Effect.Fraction, tickIndex, NumberOfTicks));
        Run.Parameters.AddTemporaryEffect(effect, TickDuration);
    }
}
