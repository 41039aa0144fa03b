namespace Quorvex.Engine.Input;

/// <summary>Keys the engine reads; everything else is ignored.</summary>
public enum Key
{
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    Escape,
    Enter,
    Tab,
    Space,
    F11,
    Backspace,
    Shift,
}
