/*
 * Looks up the run's scene components among its children at start-up and passes run events on to
 * the exit report and to subscribers. Prepare must come first, because the component properties
 * stay null until then. After it, NotifyRunStarted sets the current run, NotifyInteraction counts
 * into it, and NotifyRunSaved lets go of it.
 */
using Quorvex.Engine.Scene;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Scenery;

namespace Quorvex.Core;

/// <summary>Parent of the run's scene objects; finds and prepares them at start-up.</summary>
public sealed class GameManager : Component, IMainManager
{
    public Background Background { get; private set; } = null!;
    public DrillTrail DrillTrail { get; private set; } = null!;
    public Drill Drill { get; private set; } = null!;
    public DrillParametersInfo DrillParametersInfo { get; private set; } = null!;
    public PickablesController PickablesController { get; private set; } = null!;
    public ObstaclesController ObstaclesController { get; private set; } = null!;

    /// <summary>The run's totals for the exit report; one per process.</summary>
    public RunsReportSection Report { get; } = new();

    /// <summary>The run now being played, from the end of its loading to the end of its unloading.</summary>
    public GameState? CurrentRun { get; private set; }

    public event Action<GameState>? RunStarted;

    public event Action<GameState>? RunSaved;

    public void Prepare(MainController controller)
    {
        // All six are looked up before the first is prepared, so a missing child throws before any
        // Prepare has run; MainController.Awake keeps that exception as StartupError.
        Background = Require<Background>();
        DrillTrail = Require<DrillTrail>();
        Drill = Require<Drill>();
        DrillParametersInfo = Require<DrillParametersInfo>();
        PickablesController = Require<PickablesController>();
        ObstaclesController = Require<ObstaclesController>();

        Background.Prepare(controller);
        DrillTrail.Prepare();
        DrillParametersInfo.Prepare(controller);
        PickablesController.Prepare(controller);
        ObstaclesController.Prepare(controller);

        Report.Attach(controller);
        controller.ReportSections.Add(Report);
    }

    internal void NotifyRunStarted(GameState run)
    {
        // Set before the event, so handlers can already read this run from CurrentRun.
        CurrentRun = run;
        Report.OnRunStarted(run);
        RunStarted?.Invoke(run);
    }

    internal void NotifyRunSaved(GameState run)
    {
        Report.OnRunSaved(run);
        // Only the saved run is cleared: if run B is current when run A is saved, B stays. This
        // comes before RunSaved, so handlers must take the run from their argument.
        if (CurrentRun == run)
            CurrentRun = null;
        RunSaved?.Invoke(run);
    }

    internal void NotifyInteraction(InteractableAsset asset)
    {
        Report.OnInteraction(asset);
        // Without a current run the interaction still reaches the report, but no tally.
        CurrentRun?.Tally.Meet(asset.Name);
    }

    private T Require<T>() where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive: true)
        ?? throw new InvalidOperationException($"The game manager has no {typeof(T).Name} among its children.");
}
