namespace Quorvex.Engine.Input;

/// <summary>
/// The input the game reads. Touch is the first finger: the held left mouse button, a touch screen, or
/// the desktop keys ←/→ and A/D, the gamepad's D-pad or its left stick past the dead zone, which hold a
/// finger on that half of the screen. UI reads the pointer. The pad's D-pad also counts as the arrow
/// keys, A as Enter and B as Esc, so menus and the back action need no pad code of their own.
/// Every press the platform reports is seen as a press on one frame and its release on a later one, however
/// short it was: the raw events are queued and replayed one a frame, in order (<see cref="TakeEvents"/>).
/// </summary>
public sealed class InputState
{
    /// <summary>How far the stick must lean before it steers; worn sticks rest a little off centre.</summary>
    public const float PadDeadZone = 0.25f;

    private readonly bool[] previousKeys = new bool[RawInput.KeyCount];
    private readonly bool[] keys = new bool[RawInput.KeyCount];
    private readonly bool[] previousPad = new bool[RawInput.PadButtonCount];
    private readonly bool[] pad = new bool[RawInput.PadButtonCount];
    private bool previousPointer;
    private bool updated;

    // The replay of reported presses: slot 0 is the pointer, then the keys, then the pad's buttons.
    private const int Controls = 1 + RawInput.KeyCount + RawInput.PadButtonCount;

    /// <summary>Minutes of frantic tapping at a frame rate that barely moves; beyond it events are dropped.</summary>
    public const int MaxQueuedEvents = 256;

    private readonly Queue<InputEvent> queued = new(32);
    private readonly int[] pending = new int[Controls];
    private readonly bool[] replayed = new bool[Controls];
    private Vec2 replayedPointer;
    private bool eventsTaken;

    public RawInput Raw { get; } = new();

    /// <summary>Before the first frame the window is taken to be the canvas itself.</summary>
    public CanvasMapping Mapping { get; private set; } = CanvasMapping.For(CanvasSize.Default.Width, CanvasSize.Default.Height, CanvasSize.Default.Width, CanvasSize.Default.Height);

    public int ScreenWidth { get; private set; } = CanvasSize.Default.Width;
    public int ScreenHeight { get; private set; } = CanvasSize.Default.Height;

    /// <summary>The pointer in window pixels (y down).</summary>
    public Vec2 PointerPosition { get; private set; }
    public Vec2 PointerCanvasPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float Wheel { get; private set; }

    /// <summary>Number of fingers on the screen as the game sees them (0 or 1).</summary>
    public int TouchCount { get; private set; }

    /// <summary>The first finger in window pixels (y down).</summary>
    public Vec2 TouchPosition { get; private set; }

    public bool IsKeyHeld(Key key) => keys[(int)key];

    public bool IsKeyPressed(Key key) => keys[(int)key] && !previousKeys[(int)key];

    public bool IsKeyReleased(Key key) => !keys[(int)key] && previousKeys[(int)key];

    public bool ShiftHeld => Raw.ShiftHeld;

    public bool PadConnected { get; private set; }

    /// <summary>The stick leans past the dead zone: −1 left, 1 right, 0 inside it or without a pad.</summary>
    public int PadStickDirection { get; private set; }

    public bool IsPadHeld(PadButton button) => pad[(int)button];

    public bool IsPadPressed(PadButton button) => pad[(int)button] && !previousPad[(int)button];

    /// <summary>The engine's canvas changed: the mapping letterboxes the new one from now on.</summary>
    internal void UseCanvas(CanvasSize canvas)
    {
        if (!updated)
        {
            ScreenWidth = canvas.Width;
            ScreenHeight = canvas.Height;
        }

        Mapping = CanvasMapping.For(ScreenWidth, ScreenHeight, canvas.Width, canvas.Height);
    }

    /// <summary>Reported presses and releases still waiting for their frame.</summary>
    public int QueuedEvents => queued.Count;

    /// <summary>
    /// Turns the raw events into this frame's held states: they join the queue, the oldest one is applied, and
    /// every control with an event applied now or still waiting shows its replayed state instead of the raw
    /// one. So a press and release inside one frame become a press now and a release on the next frame, and
    /// two clicks in one frame become four frames. Once nothing waits, the raw held states rule again. Runs
    /// once a frame, before <see cref="Update"/> (which calls it if nothing did).
    /// </summary>
    public void TakeEvents()
    {
        if (eventsTaken)
            return;
        eventsTaken = true;
        foreach (var e in Raw.Events)
        {
            var slot = Slot(e);
            if (slot < 0 || queued.Count >= MaxQueuedEvents)
                continue;
            queued.Enqueue(e);
            pending[slot]++;
        }

        Raw.Events.Clear();
        var applied = -1;
        if (queued.TryDequeue(out var next))
        {
            applied = Slot(next);
            pending[applied]--;
            replayed[applied] = next.Down;
            if (next.Kind == InputEventKind.Finger)
                replayedPointer = next.Position;
        }

        // What is not replayed follows the raw state, which is where a replay of it next begins.
        for (var slot = 0; slot < Controls; slot++)
        {
            if (slot == applied || pending[slot] > 0)
                Write(slot);
            else
                Sync(slot);
        }
    }

    private static int Slot(InputEvent e) => e.Kind switch
    {
        InputEventKind.Finger => 0,
        InputEventKind.Key when e.Code is >= 0 and < RawInput.KeyCount => 1 + e.Code,
        InputEventKind.Pad when e.Code is >= 0 and < RawInput.PadButtonCount => 1 + RawInput.KeyCount + e.Code,
        _ => -1,
    };

    private void Sync(int slot)
    {
        if (slot == 0)
        {
            replayed[0] = Raw.PointerDown;
            replayedPointer = Raw.PointerPosition;
        }
        else if (slot <= RawInput.KeyCount)
        {
            replayed[slot] = Raw.Keys[slot - 1];
        }
        else
        {
            replayed[slot] = Raw.PadButtons[slot - 1 - RawInput.KeyCount];
        }
    }

    private void Write(int slot)
    {
        if (slot == 0)
        {
            Raw.PointerDown = replayed[0];
            Raw.PointerPosition = replayedPointer;
        }
        else if (slot <= RawInput.KeyCount)
        {
            Raw.Keys[slot - 1] = replayed[slot];
        }
        else
        {
            Raw.PadButtons[slot - 1 - RawInput.KeyCount] = replayed[slot];
        }
    }

    /// <summary>Takes this frame's raw input; the window size gives the letterbox mapping.</summary>
    public void Update(int windowWidth, int windowHeight, float canvasWidth, float canvasHeight)
    {
        TakeEvents();
        eventsTaken = false;
        updated = true;
        ScreenWidth = windowWidth;
        ScreenHeight = windowHeight;
        Mapping = CanvasMapping.For(windowWidth, windowHeight, canvasWidth, canvasHeight);
        Array.Copy(keys, previousKeys, keys.Length);
        Array.Copy(Raw.Keys, keys, keys.Length);
        ReadPad();
        PointerPosition = Raw.PointerPosition;
        PointerCanvasPosition = Mapping.WindowToCanvas(PointerPosition);
        PointerPressed = Raw.PointerDown && !previousPointer;
        PointerReleased = !Raw.PointerDown && previousPointer;
        PointerHeld = Raw.PointerDown;
        previousPointer = Raw.PointerDown;
        Wheel = Raw.Wheel;

        var left = keys[(int)Key.Left] || keys[(int)Key.A] || PadStickDirection < 0;
        var right = keys[(int)Key.Right] || keys[(int)Key.D] || PadStickDirection > 0;
        if (PointerHeld)
        {
            TouchCount = 1;
            TouchPosition = PointerPosition;
        }
        else if (left != right)
        {
            TouchCount = 1;
            TouchPosition = new Vec2(windowWidth * (left ? 0.25f : 0.75f), windowHeight * 0.5f);
        }
        else
        {
            TouchCount = 0;
        }
    }

    private void ReadPad()
    {
        Array.Copy(pad, previousPad, pad.Length);
        PadConnected = Raw.PadConnected;
        if (!PadConnected)
        {
            // A pad pulled out lets go of everything it held.
            Array.Clear(pad);
            PadStickDirection = 0;
            return;
        }

        Array.Copy(Raw.PadButtons, pad, pad.Length);
        var x = Raw.PadStickX;
        PadStickDirection = x < -PadDeadZone ? -1 : x > PadDeadZone ? 1 : 0;
        keys[(int)Key.Left] |= pad[(int)PadButton.DPadLeft];
        keys[(int)Key.Right] |= pad[(int)PadButton.DPadRight];
        keys[(int)Key.Up] |= pad[(int)PadButton.DPadUp];
        keys[(int)Key.Down] |= pad[(int)PadButton.DPadDown];
        keys[(int)Key.Enter] |= pad[(int)PadButton.A];
        keys[(int)Key.Escape] |= pad[(int)PadButton.B];
    }
}
