namespace Quorvex.Game.Interactables;

/// <summary>Places the game mode's obstacles beside the safe path.</summary>
public sealed class ObstaclesController : InteractablesController
{
    private IWhatSpawnProcessor? obstacleProcessor;

    public void Init()
    {
    }

    public void SetObstacleSpawnProcessor(IWhatSpawnProcessor obstacle, bool schedule)
    {
        obstacleProcessor = obstacle;
        ScheduleOrCancel(schedule);
    }

    protected override void OnClear() => obstacleProcessor = null;

    protected override InteractableAsset? DrawNext() => obstacleProcessor?.Draw();
}
