using Quorvex.Engine;
using Quorvex.Engine.Data;

namespace Quorvex.Game.Interactables;

/// <summary>
/// Places the game mode's obstacles beside the safe path. For the first seconds of a run none is placed on
/// the column the drill would keep to if the player did not steer, so that a new player meets no hit
/// before learning to steer, and the gaps between obstacles start wider and narrow to their designed
/// range, so that the first minute is fair to a player who steers only now and then.
/// </summary>
public sealed class ObstaclesController : InteractablesController, IDesignerValidation
{
    private IWhatSpawnProcessor? obstacleProcessor;
    private Drill? drill;
    private float runTime;
    private bool opening;
    private bool placingOpening;

    /// <summary>Positions drawn for the opening obstacle, of which the one farthest from the drill and the path is taken.</summary>
    public const int OpeningCandidates = 16;

    /// <summary>Seconds from a run's start during which the drill's straight-down column stays clear.</summary>
    public float FairStartDuration { get; private set; }

    /// <summary>World units kept free beside the drill's widest interaction circle during the fair start.</summary>
    public float FairStartMargin { get; private set; }

    /// <summary>The gaps' factor at a run's start; it eases linearly to 1 over <see cref="EarlyGapDuration"/>.</summary>
    public float EarlyGapScale { get; private set; } = 1f;

    /// <summary>Seconds from a run's start over which the gaps narrow from the early factor to their designed range.</summary>
    public float EarlyGapDuration { get; private set; }

    /// <summary>
    /// The first obstacle of every run, whatever the game mode draws: the lesson a new player should meet
    /// first (met as it comes into view, its tip read, while the fair start keeps it off the drill's column).
    /// </summary>
    public InteractableAsset? OpeningObstacle { get; private set; }

    public bool IsFairStart => drill is not null && runTime < FairStartDuration;

    /// <summary>What the gap drawn now is multiplied by: the early factor, eased off with the run's time.</summary>
    public float GapFactor
    {
        get
        {
            if (drill is null || runTime >= EarlyGapDuration)
                return 1f;
            return EarlyGapScale + ((1f - EarlyGapScale) * (runTime / EarlyGapDuration));
        }
    }

    public void Init()
    {
        drill = null;
        runTime = 0f;
        opening = false;
    }

    /// <summary>Starts a run: the fair start counts from here and keeps clear of this drill's column.</summary>
    public void Init(Drill runDrill)
    {
        drill = runDrill;
        runTime = 0f;
        opening = OpeningObstacle is not null;
    }

    public IWhatSpawnProcessor? ObstacleProcessor => obstacleProcessor;

    public void SetObstacleSpawnProcessor(IWhatSpawnProcessor obstacle, bool schedule)
    {
        obstacleProcessor = obstacle;
        ScheduleOrCancel(schedule);
    }

    protected override void OnClear() => obstacleProcessor = null;

    protected override InteractableAsset? DrawNext()
    {
        placingOpening = false;
        if (opening && obstacleProcessor is not null)
        {
            opening = false;
            placingOpening = true;
            return OpeningObstacle;
        }

        return obstacleProcessor?.Draw();
    }

    protected override void OnMoved(ILocomotion locomotion)
    {
        if (drill is not null)
            runTime += Engine.Time.DeltaTime;
    }

    protected override float DrawHeightDelta(float minHeightDelta, float maxHeightDelta) =>
        base.DrawHeightDelta(minHeightDelta, maxHeightDelta) * GapFactor;

    /// <summary>An early factor below 1 would crowd the start instead of easing it.</summary>
    public void OnValidate(EngineLog log)
    {
        DesignerLimits.AtLeast(log, EarlyGapScale, 1f, "earlyGapScale");
        DesignerLimits.AtLeast(log, EarlyGapDuration, 0f, "earlyGapDuration");
    }

    /// <summary>
    /// The opening obstacle goes where a player is least likely to steer into it while reading its tip: of
    /// several positions drawn, the one farthest from both the drill and the path's centre on its row, and
    /// wholly on screen, so that the player sees what the tip is about.
    /// </summary>
    protected override bool ChooseUnsafePosition(IWhereSpawnProcessor where, float depth, float radius, out float x)
    {
        if (!placingOpening)
            return base.ChooseUnsafePosition(where, depth, radius, out x);
        var path = where.CalculateCenterOfSafeArea(depth);
        var drillX = drill?.Transform.Position.X ?? 0f;
        x = float.NaN;
        var best = float.NegativeInfinity;
        for (var i = 0; i < OpeningCandidates; i++)
        {
            if (!where.GetRandomPositionInUnsafeArea(depth, radius, out var candidate))
                break;
            var distance = MathF.Min(MathF.Abs(candidate - drillX), MathF.Abs(candidate - path));
            if (AcceptsPosition(candidate, radius) && MathF.Abs(candidate) + radius <= ViewHalfWidth && distance > best)
            {
                best = distance;
                x = candidate;
            }
        }

        return !float.IsNaN(x);
    }

    protected override bool AcceptsPosition(float x, float radius)
    {
        if (!IsFairStart)
            return true;
        var reach = MathF.Max(drill!.InteractionRadiusA, drill.InteractionRadiusB) + FairStartMargin + radius;
        return MathF.Abs(x - drill.Transform.Position.X) >= reach;
    }
}
