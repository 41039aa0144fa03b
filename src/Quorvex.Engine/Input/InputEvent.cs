namespace Quorvex.Engine.Input;

/// <summary>What a reported press or release is of.</summary>
public enum InputEventKind
{
    /// <summary>The finger: the left mouse button or a touch.</summary>
    Finger,
    Key,
    Pad,
}

/// <summary>
/// One press or release as the platform reported it. <see cref="Code"/> is the <see cref="Key"/> or
/// <see cref="PadButton"/>; <see cref="Position"/> is where the pointer was, in window pixels.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int Code, bool Down, Vec2 Position)
{
    public static InputEvent OfPointer(bool down, Vec2 position) => new(InputEventKind.Finger, 0, down, position);

    public static InputEvent OfKey(Key key, bool down) => new(InputEventKind.Key, (int)key, down, default);

    public static InputEvent OfPad(PadButton button, bool down) => new(InputEventKind.Pad, (int)button, down, default);
}
