using Quorvex.Engine.Audio;
using Quorvex.Engine.Input;
using Quorvex.Engine.Platform;
using Quorvex.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvex.Engine.Raylib;

/// <summary>The real window: drawing, input and sound through raylib.</summary>
public sealed class RaylibPlatform : IPlatform
{
    public const string NoDisplayMessage = "No display found. Run with --headless, or under a virtual display: xvfb-run -a ...";

    /// <summary>The start of the message when the display has no usable OpenGL; the reason follows it.</summary>
    public const string NoOpenGlMessage = "No OpenGL 3.3 on this display";

    /// <summary>The start of the message when raylib's own window start failed.</summary>
    public const string WindowFailedMessage = "The window could not be opened";

    /// <summary>Smallest window a player can shrink it to; a quarter of the canvas keeps text readable.</summary>
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    private static readonly (KeyboardKey Raylib, Key Engine)[] KeyMap =
    [
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.LeftShift, Key.Shift),
        (KeyboardKey.RightShift, Key.Shift),
    ];

    private static readonly (GamepadButton Raylib, PadButton Engine)[] PadMap =
    [
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DPadRight),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp),
        (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
    ];

    /// <summary>raylib numbers pads from 0; more than four at once is not a single-player setup.</summary>
    private const int MaxPads = 4;

    private readonly RaylibRenderer renderer = new();
    private readonly System.Diagnostics.Stopwatch clock = new();
    private double frameStart;
    private double targetSeconds;
    private IAudioDevice audio = new RecordingAudioDevice();
    private bool open;
    private X11Window? x11;

    // Each mapped key as the previous frame reported it, and each engine key as its events left it.
    private readonly bool[] keyWasDown = new bool[KeyMap.Length];
    private readonly bool[] keyReported = new bool[RawInput.KeyCount];
    private readonly bool[] keyNow = new bool[KeyMap.Length];
    private readonly int[] pressedKeys = new int[MaxKeyPresses];
    private bool pointerWasDown;

    /// <summary>raylib queues at most 16 presses a frame.</summary>
    private const int MaxKeyPresses = 32;

    public bool IsHeadless => false;
    public bool CloseRequested => open && WindowShouldClose();
    public int WindowWidth => open ? GetScreenWidth() : 0;
    public int WindowHeight => open ? GetScreenHeight() : 0;
    public bool IsFocused => !open || IsWindowFocused();

    /// <summary>Minimised or hidden, as raylib knows it or, on X11, as the window system says.</summary>
    public bool IsMinimized => open && (IsWindowMinimized() || IsWindowHidden() || (x11?.IsHidden() ?? false));
    public IRenderer Renderer => renderer;
    public IAudioDevice Audio => audio;

    /// <summary>Whether a window can open here; false on Linux without a reachable X display.</summary>
    public static bool IsDisplayAvailable() => !OperatingSystem.IsLinux() || X11.CanOpenDisplay();

    public void Open(WindowOptions options, EngineLog log)
    {
        if (open)
            throw new InvalidOperationException("The window is already open.");

        // Without a display or GLX, InitWindow kills the process instead of failing. The connection stays
        // open until the window is up: a server that resets when its last client leaves (Xvfb does) would
        // otherwise be resetting just as the window connects.
        var display = IntPtr.Zero;
        if (OperatingSystem.IsLinux())
        {
            var probe = System.Diagnostics.Stopwatch.StartNew();
            display = X11.OpenDisplay();
            if (display == IntPtr.Zero)
                throw new PlatformUnavailableException(NoDisplayMessage);
            if (X11.GlProblem(display) is { } problem)
            {
                X11.CloseDisplay(display);
                throw new PlatformUnavailableException(
                    $"{NoOpenGlMessage} ({problem}). The window needs OpenGL 3.3: run with --headless, or on a display with OpenGL (xvfb-run -a gives one).");
            }

            log.Message(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Display and OpenGL 3.3 checked in {probe.Elapsed.TotalMilliseconds:F0} ms."));
        }

        try
        {
            RaylibLog.Attach(log);
            RaylibLog.BeginPlatformCapture();
            // No MSAA: every draw is an axis-aligned or rotated textured quad, already smoothed by its filtering.
            SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
            InitWindow(options.Width, options.Height, options.Title);
            var platformError = RaylibLog.EndPlatformCapture();
            if (!IsWindowReady())
            {
                var why = platformError is null ? "" : $" ({platformError})";
                throw new PlatformUnavailableException($"{WindowFailedMessage}{why}. The window needs OpenGL 3.3: run with --headless.");
            }
        }
        finally
        {
            X11.CloseDisplay(display);
        }

        open = true;
        x11 = X11Window.Attach(log);
        if (Win32Window.Attach())
            ButtonQueue.Hooked = true;
        SetIcons(options.IconFiles, log);

        // Esc is the game's back/pause action, not a way to close the window.
        SetExitKey(KeyboardKey.Null);
        // Paced here rather than inside EndDrawing, so that the frame cost the engine measures excludes the wait.
        SetTargetFPS(0);
        targetSeconds = options.TargetFps > 0 ? 1.0 / options.TargetFps : 0;
        clock.Start();
        SetWindowMinSize(MinWidth, MinHeight);
        renderer.Initialize(log);
        // raylib's own warning about a missing sound card would repeat ours.
        RaylibLog.Quiet = true;
        try
        {
            audio = new RaylibAudioDevice(log);
        }
        finally
        {
            RaylibLog.Quiet = false;
        }

        // Decoding a large image takes longer than a music buffer lasts: feed the streams between uploads.
        renderer.BetweenUploads = () => audio.Update(0f);

        if (options.Fullscreen)
            ToggleFullscreen();
    }

    /// <summary>Gives the window its icon in every size found; a missing file costs one warning, never the start.</summary>
    private static unsafe void SetIcons(IReadOnlyList<string>? files, EngineLog log)
    {
        if (files is null || files.Count == 0)
            return;
        var images = new List<Image>(files.Count);
        foreach (var file in files)
        {
            if (!File.Exists(file))
            {
                log.Warning("Window icon not found: " + file);
                continue;
            }

            // Our decoder, checking the file as it goes; the window system takes 32-bit RGBA, which it gives.
            try
            {
                var layout = PngFile.Inspect(File.ReadAllBytes(file), file);
                var data = (byte*)MemAlloc(checked((uint)layout.RgbaBytes));
                try
                {
                    layout.Decode(new Span<byte>(data, checked((int)layout.RgbaBytes)));
                }
                catch
                {
                    MemFree(data);
                    throw;
                }

                images.Add(new Image { Data = data, Width = layout.Width, Height = layout.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning("Window icon could not be read: " + e.Message);
            }
        }

        if (images.Count == 0)
            return;
        var array = images.ToArray();
        fixed (Image* first = array)
            SetWindowIcons(first, array.Length);
        foreach (var image in array)
            UnloadImage(image);
    }

    /// <summary>Waits out the rest of the target frame time, then returns the time since the previous frame began.</summary>
    public float FrameSeconds()
    {
        var now = clock.Elapsed.TotalSeconds;
        var wait = targetSeconds - (now - frameStart);
        if (wait > 0 && frameStart > 0)
        {
            WaitTime(wait);
            now = clock.Elapsed.TotalSeconds;
        }

        var dt = frameStart > 0 ? now - frameStart : targetSeconds;
        frameStart = now;
        return (float)dt;
    }

    public void ReadInput(RawInput input)
    {
        // The held left button is the finger; a real touch screen is too.
        var touches = GetTouchPointCount();
        input.PointerDown = IsMouseButtonDown(MouseButton.Left) || touches > 0;
        var p = touches > 0 ? GetTouchPosition(0) : GetMousePosition();
        input.PointerPosition = new Vec2(p.X, p.Y);
        input.Wheel = GetMouseWheelMove();
        input.Events.Clear();
        if (ButtonQueue.Hooked)
        {
            ButtonQueue.Take(input);
        }
        else if (input.PointerDown != pointerWasDown)
        {
            // Polled only: a change is all there is to report.
            input.Add(InputEvent.OfPointer(input.PointerDown, input.PointerPosition));
        }

        pointerWasDown = input.PointerDown;
        ReadKeys(input);
        input.WindowActive = IsFocused && !IsMinimized;
        ReadPad(input);
    }

    /// <summary>
    /// raylib's key state is polled, but it queues every press (GetKeyPressed): a key in the queue that is up
    /// now was pressed and released within the frame, one pressed twice was released between. The presses
    /// keep their order; a release is placed before the key's next press, or at the end.
    /// </summary>
    private void ReadKeys(RawInput input)
    {
        var presses = 0;
        for (var key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            if (presses < pressedKeys.Length)
                pressedKeys[presses++] = key;
        }

        Array.Clear(input.Keys);
        for (var i = 0; i < KeyMap.Length; i++)
        {
            keyNow[i] = IsKeyDown(KeyMap[i].Raylib);
            input[KeyMap[i].Engine] |= keyNow[i];
        }

        // Keys let go of without a press this frame come first.
        for (var i = 0; i < KeyMap.Length; i++)
        {
            if (keyWasDown[i] && !keyNow[i] && Array.IndexOf(pressedKeys, (int)KeyMap[i].Raylib, 0, presses) < 0)
                KeyChange(input, i, false);
        }

        for (var n = 0; n < presses; n++)
        {
            for (var i = 0; i < KeyMap.Length; i++)
            {
                if ((int)KeyMap[i].Raylib != pressedKeys[n])
                    continue;
                if (keyWasDown[i])
                    KeyChange(input, i, false);
                KeyChange(input, i, true);
            }
        }

        for (var i = 0; i < KeyMap.Length; i++)
        {
            if (keyWasDown[i] != keyNow[i])
                KeyChange(input, i, keyNow[i]);
        }
    }

    /// <summary>One mapped key changed; the engine's key changes when the first of its keys goes down or the last comes up.</summary>
    private void KeyChange(RawInput input, int index, bool down)
    {
        keyWasDown[index] = down;
        var key = KeyMap[index].Engine;
        var held = false;
        for (var i = 0; i < KeyMap.Length; i++)
            held |= KeyMap[i].Engine == key && keyWasDown[i];
        if (held == keyReported[(int)key])
            return;
        keyReported[(int)key] = held;
        input.Add(InputEvent.OfKey(key, held));
    }

    /// <summary>The first pad present is read every frame, so one plugged in mid-run is used at once.</summary>
    private static void ReadPad(RawInput input)
    {
        Array.Clear(input.PadButtons);
        input.PadStickX = 0f;
        var pad = -1;
        for (var i = 0; i < MaxPads && pad < 0; i++)
        {
            if (IsGamepadAvailable(i))
                pad = i;
        }

        input.PadConnected = pad >= 0;
        if (pad < 0)
            return;
        var x = GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        input.PadStickX = float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f;
        foreach (var (rl, button) in PadMap)
        {
            if (IsGamepadButtonDown(pad, rl))
                input[button] = true;
        }
    }

    /// <summary>Borderless full screen at the desktop's resolution: the portrait canvas is letterboxed, no mode switch.</summary>
    public void ToggleFullscreen()
    {
        if (open)
            ToggleBorderlessWindowed();
    }

    /// <summary>Milliseconds from the start of <see cref="Dispose"/> until the window was gone (0 before).</summary>
    public double WindowCloseMs { get; private set; }

    /// <summary>
    /// The window goes first: closing the audio device can take a second (PulseAudio), and the player should
    /// not watch a frozen window meanwhile.
    /// </summary>
    public void Dispose()
    {
        if (!open)
            return;
        open = false;
        x11?.Dispose();
        x11 = null;
        X11Window.Unhook();
        Win32Window.Detach();
        ButtonQueue.Clear();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        renderer.Dispose();
        CloseWindow();
        WindowCloseMs = watch.Elapsed.TotalMilliseconds;
        audio.Dispose();
        RaylibLog.Detach();
    }
}
