using Quorvex.Engine.Input;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// The left button's presses and releases as the window system delivered them, noted by a hook inside its
/// event handling (<see cref="X11Window"/>, <see cref="Win32Window"/>) and handed to the frame's input.
/// </summary>
internal static class ButtonQueue
{
    /// <summary>Room for a frame of frantic clicking; more is dropped rather than grown inside a hook.</summary>
    private const int Capacity = 64;

    private static readonly Lock Gate = new();
    private static readonly (bool Down, float X, float Y)[] Events = new (bool, float, float)[Capacity];
    private static int count;

    /// <summary>A hook is in place: the presses come from it, not from comparing polled states.</summary>
    public static bool Hooked { get; set; }

    /// <summary>Called from a hook; must not throw or allocate.</summary>
    public static void Record(bool down, float x, float y)
    {
        lock (Gate)
        {
            if (count < Capacity)
                Events[count++] = (down, x, y);
        }
    }

    /// <summary>Moves what was noted since the last call into the frame's events.</summary>
    public static void Take(RawInput input)
    {
        lock (Gate)
        {
            for (var i = 0; i < count; i++)
                input.Add(InputEvent.OfPointer(Events[i].Down, new Vec2(Events[i].X, Events[i].Y)));
            count = 0;
        }
    }

    public static void Clear()
    {
        lock (Gate)
            count = 0;
        Hooked = false;
    }
}
