namespace Quorvex.Engine.Input;

/// <summary>
/// What the backend read this frame, in window pixels. Scripts and tests may overwrite it. The held states
/// are how things stand now; <see cref="Events"/> are the presses and releases that led there.
/// </summary>
public sealed class RawInput
{
    public const int KeyCount = 13;
    public const int PadButtonCount = 9;

    public bool PointerDown { get; set; }
    public Vec2 PointerPosition { get; set; }
    public float Wheel { get; set; }
    public bool[] Keys { get; } = new bool[KeyCount];

    public bool ShiftHeld
    {
        get => Keys[(int)Key.Shift];
        set => Keys[(int)Key.Shift] = value;
    }

    /// <summary>A gamepad is plugged in; the first one the backend finds is read.</summary>
    public bool PadConnected { get; set; }

    /// <summary>The left stick's horizontal axis, −1 (left) … 1 (right).</summary>
    public float PadStickX { get; set; }

    public bool[] PadButtons { get; } = new bool[PadButtonCount];

    /// <summary>The window has the focus and is not minimised.</summary>
    public bool WindowActive { get; set; } = true;

    /// <summary>
    /// Every press and release since the previous frame, in the order they happened; a press and its release
    /// can both be here while the held state shows neither. The input layer replays them one a frame.
    /// </summary>
    public List<InputEvent> Events { get; } = new(16);

    public void Add(InputEvent e) => Events.Add(e);

    public bool this[Key key]
    {
        get => Keys[(int)key];
        set => Keys[(int)key] = value;
    }

    public bool this[PadButton button]
    {
        get => PadButtons[(int)button];
        set => PadButtons[(int)button] = value;
    }

    public void CopyFrom(RawInput other)
    {
        PointerDown = other.PointerDown;
        PointerPosition = other.PointerPosition;
        Wheel = other.Wheel;
        Array.Copy(other.Keys, Keys, KeyCount);
        PadConnected = other.PadConnected;
        PadStickX = other.PadStickX;
        Array.Copy(other.PadButtons, PadButtons, PadButtonCount);
        WindowActive = other.WindowActive;
        Events.Clear();
        foreach (var e in other.Events)
            Events.Add(e);
    }
}
