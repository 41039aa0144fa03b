namespace Quorvex.Engine.Input;

/// <summary>The gamepad buttons the engine reads, named after their place on a common pad.</summary>
public enum PadButton
{
    DPadLeft,
    DPadRight,
    DPadUp,
    DPadDown,

    /// <summary>The lower face button: presses the focused button.</summary>
    A,

    /// <summary>The right face button: the back action.</summary>
    B,
    Start,
    LeftShoulder,
    RightShoulder,
}
