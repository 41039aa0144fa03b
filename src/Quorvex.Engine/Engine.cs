using System.Diagnostics;
using Quorvex.Engine.Audio;
using Quorvex.Engine.Input;
using Quorvex.Engine.Platform;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Storage;
using Quorvex.Engine.UI;

namespace Quorvex.Engine;

/// <summary>
/// The engine: owns the backend, the scene and the services, and runs one frame in a fixed order —
/// input, UI presses, updates, routines, animators, world drawing, UI drawing.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly Stopwatch frameWatch = new();
    private bool wasActive = true;
    private bool wasPadConnected;
    private CanvasSize canvas = CanvasSize.Default;

    public Engine(IPlatform platform, EngineLog log, DataFolder data, AssetFolder assets, RandomSource random, BuildInfo build, KeyValueStore? settings = null)
    {
        Platform = platform;
        Log = log;
        Data = data;
        Random = random;
        Build = build;
        data.Health.Log ??= log;
        Settings = settings ?? new KeyValueStore(data.Combine(KeyValueStore.DefaultFileName), log, data.Health);
        Resources = new Resources(assets, platform.Renderer, platform.Audio);
        World = new World(this);
        Ui = new UiSystem(this);
    }

    public IPlatform Platform { get; }
    public EngineLog Log { get; }
    public DataFolder Data { get; }
    public RandomSource Random { get; }
    public BuildInfo Build { get; }
    public KeyValueStore Settings { get; }
    public Resources Resources { get; }
    public AssetFolder Assets => Resources.Assets;
    public FrameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public World World { get; }
    public UiSystem Ui { get; }
    public Camera Camera { get; } = new();
    public DrawList DrawList { get; } = new();
    public FrameStats Stats { get; } = new();
    public IRenderer Renderer => Platform.Renderer;
    public IAudioDevice Audio => Platform.Audio;

    /// <summary>
    /// The UI canvas every layout, hit test, script and frame is in; the game sets it from its scene data
    /// before the scene is built. The camera's aspect follows it.
    /// </summary>
    public CanvasSize Canvas
    {
        get => canvas;
        set
        {
            if (value.Width <= 0 || value.Height <= 0)
                throw new ArgumentException("The canvas needs a width and a height.", nameof(value));
            canvas = value;
            Camera.Aspect = value.Aspect;
            Input.UseCanvas(value);
        }
    }

    /// <summary>Set to end the main loop after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Runs after the backend's input is read and before anything uses it: scripts and tests inject here.</summary>
    public Action<RawInput, long>? InputOverride { get; set; }

    /// <summary>Sees the frame's input once every override has run (a replay recorder); must not change it.</summary>
    public Action<RawInput, long>? InputObserver { get; set; }

    /// <summary>When set, every frame advances the game by this many seconds, whatever the clock says (replays).</summary>
    public float? FixedStep { get; set; }

    /// <summary>Esc: the screen's back or pause action.</summary>
    public event Action? BackPressed;

    /// <summary>The window lost focus or was minimised, or the gamepad in use was unplugged.</summary>
    public event Action? FocusLost;

    /// <summary>The gamepad's Start button: the run's pause action.</summary>
    public event Action? PausePressed;

    /// <summary>After the frame was presented (screenshots, reports).</summary>
    public event Action<long>? FramePresented;

    public void Quit() => QuitRequested = true;

    /// <summary>The host is a desktop program, which the player may end from the game (a phone's system closes apps itself).</summary>
    public bool IsDesktop { get; set; }

    /// <summary>
    /// The settings key under which the full-screen choice is remembered for the next start (1 = full screen),
    /// the game's to name; null remembers nothing.
    /// </summary>
    public string? FullscreenSettingKey { get; set; }

    /// <summary>Whether the window is in full screen, as far as the engine has asked for it.</summary>
    public bool IsFullscreen { get; private set; }

    /// <summary>The window started in full screen (the command line's choice, not stored).</summary>
    public void StartedFullscreen() => IsFullscreen = true;

    /// <summary>Switches full screen on or off and stores the choice for the next start.</summary>
    public void SetFullscreen(bool on)
    {
        if (FullscreenSettingKey is { } key)
            Settings.SetInt(key, on ? 1 : 0);
        if (on == IsFullscreen)
            return;
        IsFullscreen = on;
        Platform.ToggleFullscreen();
    }

    /// <summary>What the game could not go on from (see <see cref="Fail"/>), or null.</summary>
    public Exception? FatalError { get; private set; }

    /// <summary>The game cannot go on: the main loop ends after this frame and the executable reports the error.</summary>
    public void Fail(Exception error)
    {
        FatalError ??= error;
        Quit();
    }

    public void RunFrame()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var dt = Platform.FrameSeconds();
        if (FixedStep is { } step)
            dt = step;
        frameWatch.Restart();
        Time.Advance(dt);

        Platform.ReadInput(Input.Raw);
        InputOverride?.Invoke(Input.Raw, Time.FrameCount - 1);
        // A recording sees the presses as the game does, one a frame, so its replay has them all.
        Input.TakeEvents();
        InputObserver?.Invoke(Input.Raw, Time.FrameCount - 1);
        Input.Update(Platform.WindowWidth, Platform.WindowHeight, canvas.Width, canvas.Height);
        CaptureKey();
        if (Input.IsActionPressed(InputAction.Fullscreen))
            SetFullscreen(!IsFullscreen);
        CheckFocus();
        if (Input.IsActionPressed(InputAction.Back))
            Guard(BackPressed, "Back action");
        if (Input.IsPadPressed(PadButton.Start) && !Input.ActionsSuspended)
            Guard(PausePressed, "Pause action");

        Ui.Dispatch();
        World.UpdateAll();
        World.Routines.Advance();
        World.AdvanceAnimators(Time.DeltaTime, Time.UnscaledDeltaTime);
        Audio.Update(Time.UnscaledDeltaTime);

        DrawList.Clear();
        DrawList.ClearColor = Camera.Background;
        DrawList.Canvas = canvas;
        WorldRenderer.Draw(World, Camera, DrawList, canvas.Width, canvas.Height);
        Ui.Draw(DrawList);
        Renderer.Present(DrawList);
        frameWatch.Stop();
        Stats.Record(frameWatch.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
        FramePresented?.Invoke(Time.FrameCount - 1);
    }

    private Action<Key?>? keyCapture;

    /// <summary>
    /// The next key pressed goes to <paramref name="done"/> instead of doing its action; Esc (always, whatever
    /// is bound to it), a press of the pointer or <see cref="CancelKeyCapture"/> gives null. A capture already
    /// waiting is cancelled first.
    /// </summary>
    public void CaptureNextKey(Action<Key?> done)
    {
        CancelKeyCapture();
        keyCapture = done;
        Input.ActionsSuspended = true;
    }

    public bool IsCapturingKey => keyCapture is not null;

    public void CancelKeyCapture() => EndCapture(null);

    private void CaptureKey()
    {
        if (keyCapture is null)
        {
            // A capture ended last frame: its key may still be held, but a press of it is over.
            Input.ActionsSuspended = false;
            return;
        }

        if (Input.IsKeyPressed(Key.Escape) || Input.IsPadPressed(PadButton.B) || Input.PointerPressed)
            EndCapture(null);
        else if (Input.FirstKeyPressed() is { } key)
            EndCapture(key);
    }

    private void EndCapture(Key? key)
    {
        if (keyCapture is not { } done)
            return;
        keyCapture = null;
        try
        {
            done(key);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Key capture");
        }
    }

    private void CheckFocus()
    {
        // Read from the input, not the window, so that a replay reproduces the pauses they caused.
        var active = Input.Raw.WindowActive;
        var pad = Input.Raw.PadConnected;
        if ((wasActive && !active) || (wasPadConnected && !pad))
            Guard(FocusLost, "Focus lost");
        if (wasActive != active)
            Log.Message(active ? $"The window is active again (frame {Time.FrameCount - 1})." : $"The window is inactive: minimised, hidden or without the focus (frame {Time.FrameCount - 1}).");
        wasActive = active;
        wasPadConnected = pad;
    }

    private void Guard(Action? handler, string what)
    {
        if (handler is null)
            return;
        try
        {
            handler();
        }
        catch (Exception e)
        {
            Log.Exception(e, what);
        }
    }

    public void Dispose()
    {
        Platform.Dispose();
    }
}
