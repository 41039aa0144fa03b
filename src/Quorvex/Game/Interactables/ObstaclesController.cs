namespace Quorvex.Game.Interactables;

/// <summary>
/// Places the game mode's obstacles beside the safe path. For the first seconds of a run none is placed on
/// the column the drill would keep to if the player did not steer, so that a new player meets no hit
/// before learning to steer.
/// </summary>
public sealed class ObstaclesController : InteractablesController
{
    private IWhatSpawnProcessor? obstacleProcessor;
    private Drill? drill;
    private float runTime;

    /// <summary>Seconds from a run's start during which the drill's straight-down column stays clear.</summary>
    public float FairStartDuration { get; private set; }

    /// <summary>World units kept free beside the drill's widest interaction circle during the fair start.</summary>
    public float FairStartMargin { get; private set; }

    public bool IsFairStart => drill is not null && runTime < FairStartDuration;

    public void Init()
    {
        drill = null;
        runTime = 0f;
    }

    /// <summary>Starts a run: the fair start counts from here and keeps clear of this drill's column.</summary>
    public void Init(Drill runDrill)
    {
        drill = runDrill;
        runTime = 0f;
    }

    public void SetObstacleSpawnProcessor(IWhatSpawnProcessor obstacle, bool schedule)
    {
        obstacleProcessor = obstacle;
        ScheduleOrCancel(schedule);
    }

    protected override void OnClear() => obstacleProcessor = null;

    protected override InteractableAsset? DrawNext() => obstacleProcessor?.Draw();

    protected override void OnMoved(ILocomotion locomotion)
    {
        if (drill is not null)
            runTime += Engine.Time.DeltaTime;
    }

    protected override bool AcceptsPosition(float x, float radius)
    {
        if (!IsFairStart)
            return true;
        var reach = MathF.Max(drill!.InteractionRadiusA, drill.InteractionRadiusB) + FairStartMargin + radius;
        return MathF.Abs(x - drill.Transform.Position.X) >= reach;
    }
}
