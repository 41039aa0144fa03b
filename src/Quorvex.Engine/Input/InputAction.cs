namespace Quorvex.Engine.Input;

/// <summary>What a key does. Which keys do it is the game's <see cref="KeyBindings"/>; the pad's buttons are fixed.</summary>
public enum InputAction
{
    /// <summary>Holds a finger on the left half of the screen.</summary>
    SteerLeft,

    /// <summary>Holds a finger on the right half of the screen.</summary>
    SteerRight,

    /// <summary>The screen's back or pause action.</summary>
    Back,

    /// <summary>Presses the focused button.</summary>
    Confirm,

    /// <summary>Moves the keyboard's focus to the next button; with Shift held, to the one before.</summary>
    FocusNext,

    /// <summary>Moves the keyboard's focus to the button before.</summary>
    FocusPrevious,

    /// <summary>Full screen on or off.</summary>
    Fullscreen,
}
