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
    private LoadedState? leavingState;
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

    /// <summary>The report's section of this kind, made and added the first time it is asked for.</summary>
    public T ReportSection<T>(Func<MainController, T> create)
        where T : IReportSection
    {
        foreach (var section in ReportSections)
        {
            if (section is T found)
                return found;
        }

        var created = create(this);
        ReportSections.Add(created);
        return created;
    }

    /// <summary>This game's mini-game counts; see <see cref="Game.MiniGames.MiniGameReport.For"/>.</summary>
    internal Game.MiniGames.MiniGameReport? MiniGameReport { get; set; }

    /// <summary>Test seam: runs before each step of a state's loading and unloading (and after the last), with the step's name.</summary>
    internal Action<LoadedState, string>? BeforeChangeStep { get; set; }

    /// <summary>State changes in this process that failed at a step and went back to the menu.</summary>
    public int FailedStateChanges { get; private set; }

    /// <summary>The date whose daily dig is played; today's (UTC) when null.</summary>
    public DateOnly? DailyDateOverride { get; set; }

    /// <summary>The first menu starts the daily dig at once (the command line's daily option).</summary>
    public bool StartDailyAtFirstMenu { get; set; }

    /// <summary>The calendar date of the daily dig: one for every player in the world at once, so UTC.</summary>
    public DateOnly DailyDate => DailyDateOverride ?? DateOnly.FromDateTime(DateTime.UtcNow);

    /// <summary>Makes the first state; tests may replace it to start elsewhere.</summary>
    public Func<MainController, LoadedState> FirstState { get; set; } = static c => new MenuState(c);

    protected override void Awake()
    {
        try
        {
            Translator.Prepare();
            if (AdsManager is not null && !ReportSections.Contains(AdsManager))
                ReportSections.Add(AdsManager);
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

    /// <summary>
    /// Behind the closed curtain, before it opens: the gone screens' images are released and the entered
    /// screen's are on the GPU. They were fetched when the change began, so the curtain's closing gave the
    /// decoders its time; what is still on its way is finished here, in this frame, so that a change takes the
    /// same frames in the window as headless (replays depend on it).
    /// </summary>
    internal void LoadScreenTextures(LoadedState state)
    {
        var resources = Engine.Resources;
        resources.EnterScreen(state.ScreenName);
        resources.FinishPendingTextures();
        resources.ForgetStartBytes();
    }

    /// <summary>
    /// The process is ending and no frame follows: the current state, or the one the curtain is taking away,
    /// keeps at once what leaving it would have kept. A state being entered has earned nothing yet.
    /// </summary>
    public void OnQuit()
    {
        currentState?.OnQuit();
        leavingState?.OnQuit();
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
        if (target is not null)
            Engine.Resources.PrefetchScreen(target.ScreenName);
        var old = currentState;
        currentState = null;
        Exception? failure = null;
        void Failed(Exception e) => failure = e;
        if (old is not null)
        {
            leavingState = old;
            yield return Guarded(old.Unloading(), Failed);
            leavingState = null;
            if (failure is not null)
                Recover(old, failure, "unloading");
        }

        if (failure is null && target is not null)
        {
            yield return Guarded(target.Loading(), Failed);
            if (failure is not null)
                Recover(target, failure, "loading");
        }

        if (failure is not null)
        {
            // Whatever failed, the player gets a working menu back, with the curtain open.
            FailedStateChanges++;
            Exception? menuFailure = null;
            var menu = new MenuState(this);
            yield return Guarded(menu.Loading(), e => menuFailure = e);
            if (menuFailure is not null)
            {
                Engine.Log.Exception(menuFailure, "The menu could not be loaded after a failed state change");
                changingState = null;
                Engine.Fail(new InvalidOperationException("The menu cannot be loaded: " + menuFailure.Message, menuFailure));
                yield break;
            }

            target = menu;
        }

        currentState = target;
        changingState = null;
        StateChanges++;
        StateChanged?.Invoke(target);
    }

    private void Recover(LoadedState state, Exception failure, string what)
    {
        Engine.Log.Exception(failure, $"The {what} of {state.GetType().Name} failed; going back to the menu");
        try
        {
            state.OnChangeFailed();
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, $"Tidying up after the failed {what} of {state.GetType().Name}");
        }
    }

    /// <summary>
    /// Runs a routine as the engine would (a nested routine starts at once, null waits one frame) but hands
    /// an exception of any step to the caller instead of ending the whole state change with it.
    /// </summary>
    private static IEnumerator Guarded(IEnumerator routine, Action<Exception> failed)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                failed(e);
                yield break;
            }

            if (!moved)
            {
                stack.Pop();
                continue;
            }

            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }

            yield return null;
        }
    }
}
