using System.Collections;
using Quorvex.Ads;
using Quorvex.Audio;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Routines;
using Quorvex.Engine.Scene;
using Quorvex.Localization;
using Quorvex.Menu;

namespace Quorvex.Core;

/// <summary>
/// The root of the running game: prepares the translator, the camera bounds and the managers, then keeps
/// exactly one application state current and forwards the frame to it. State changes run behind the curtain.
/// </summary>
public sealed class MainController : Component
{
    public const string ChangeRefusedMessage = "The changing state process must be finished before starting another.";

    private CameraWorldBounds cameraWorldBounds;
    private LoadedState? currentState;
    private RoutineHandle? changingState;

    public UIManager UIManager { get; private set; } = null!;
    public DataManager DataManager { get; private set; } = null!;
    public GameManager GameManager { get; private set; } = null!;
    public AudioManager AudioManager { get; private set; } = null!;
    public AdsManager AdsManager { get; private set; } = null!;
    public Translator Translator { get; private set; } = null!;

    public Camera MainCamera => Engine.Camera;
    public CameraWorldBounds CameraWorldBounds => cameraWorldBounds;

    public LoadedState? CurrentState => currentState;
    public bool IsChangingState => changingState is { IsRunning: true };

    /// <summary>Number of state changes finished in this process (for the report).</summary>
    public int StateChanges { get; private set; }

    /// <summary>Raised with the new state when a change has finished.</summary>
    public event Action<LoadedState?>? StateChanged;

    /// <summary>What stopped the start-up, if anything (the executable reports it and exits).</summary>
    public Exception? StartupError { get; private set; }

    /// <summary>What each subsystem adds to the exit report (--report); subsystems register at start-up.</summary>
    public List<IReportSection> ReportSections { get; } = new();

    /// <summary>Makes the first state; tests may replace it to start elsewhere.</summary>
    public Func<MainController, LoadedState> FirstState { get; set; } = static c => new MenuState(c);

    protected override void Awake()
    {
        try
        {
            Translator.Prepare();
            cameraWorldBounds = new CameraWorldBounds(MainCamera);
            DataManager.Prepare(this);
            UIManager.Prepare(this);
            GameManager.Prepare(this);
            AudioManager.Prepare(this);
            ChangeState(FirstState(this));
        }
        catch (Exception e)
        {
            StartupError = e;
            throw;
        }
    }

    protected override void Update()
    {
        currentState?.Update();
    }

    public void ChangeState(LoadedState? targetState)
    {
        if (changingState is { IsRunning: true })
            throw new InvalidOperationException(ChangeRefusedMessage);
        changingState = StartRoutine(ChangingState(targetState));
        if (!changingState.IsRunning)
            changingState = null;
    }

    private IEnumerator ChangingState(LoadedState? target)
    {
        var old = currentState;
        currentState = null;
        if (old is not null)
            yield return old.Unloading();
        if (target is not null)
            yield return target.Loading();
        currentState = target;
        changingState = null;
        StateChanges++;
        StateChanged?.Invoke(target);
    }
}
