namespace Quorvex.Game.Interactables;

/// <summary>Places crystals and boosters along the safe path; the drill's parameters shape what comes and how often.</summary>
public sealed class PickablesController : InteractablesController
{
    private DrillParametersInfo parametersInfo = null!;
    private IWhatSpawnProcessor? crystalProcessor;
    private IWhatSpawnProcessor? boosterProcessor;

    public void Init(DrillParametersInfo parameters) => parametersInfo = parameters;

    public IWhatSpawnProcessor? CrystalProcessor => crystalProcessor;

    public IWhatSpawnProcessor? BoosterProcessor => boosterProcessor;

    public void SetCrystalSpawnProcessor(IWhatSpawnProcessor crystals, bool schedule)
    {
        crystalProcessor = crystals;
        ScheduleOrCancel(schedule);
    }

    public void SetBoosterSpawnProcessor(IWhatSpawnProcessor booster, bool schedule)
    {
        boosterProcessor = booster;
        ScheduleOrCancel(schedule);
    }

    protected override void OnClear()
    {
        crystalProcessor = null;
        boosterProcessor = null;
    }

    protected override InteractableAsset? DrawNext()
    {
        if (Random.Value <= parametersInfo.BoosterChance)
            return boosterProcessor?.Draw();
        var rare = Random.Value;
        if (crystalProcessor is null)
            return null;
        return rare <= parametersInfo.RareCrystalChance ? crystalProcessor.EqualizedDraw() : crystalProcessor.Draw();
    }

    /// <summary>
    /// A higher crystal frequency shortens the gaps. Above a frequency of 2 the upper bound would fall below
    /// the lower one, so it is held at the lower bound there.
    /// </summary>
    protected override float DrawHeightDelta(float minHeightDelta, float maxHeightDelta)
    {
        var c = parametersInfo.CrystalFrequency;
        var upper = minHeightDelta + ((maxHeightDelta - minHeightDelta) * MathF.Max(2f - c, 0f));
        return Random.Range(minHeightDelta, upper);
    }
}
