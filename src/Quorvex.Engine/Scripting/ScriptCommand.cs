using Quorvex.Engine.Input;

namespace Quorvex.Engine.Scripting;

public enum ScriptAction
{
    Press,
    Release,
    Tap,
    Click,
    Key,
    Screenshot,
    Quit,
    Move,
    Wheel,
    Pad,
    PadConnection,
    Stick,
    Focus,
    Step,
}

/// <summary>One line of a script: what to do on which frame (frames count from 0).</summary>
public sealed record ScriptCommand(int Line, long Frame, ScriptAction Action)
{
    /// <summary>Canvas coordinates of press and tap.</summary>
    public Vec2 Position { get; init; }

    /// <summary>Element path or name of click; file of screenshot.</summary>
    public string Argument { get; init; } = "";

    public Key Key { get; init; }

    /// <summary>Key or pad button down; pad connected; window focused.</summary>
    public bool KeyDown { get; init; }

    public PadButton Button { get; init; }

    /// <summary>Wheel notches, stick position or step seconds.</summary>
    public float Value { get; init; }
}
