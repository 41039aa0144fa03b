namespace Quorvex.Engine.Input;

/// <summary>What the backend read this frame, in window pixels. Scripts and tests may overwrite it.</summary>
public sealed class RawInput
{
    public const int KeyCount = 12;

    public bool PointerDown { get; set; }
    public Vec2 PointerPosition { get; set; }
    public float Wheel { get; set; }
    public bool[] Keys { get; } = new bool[KeyCount];
    public bool ShiftHeld { get; set; }

    public bool this[Key key]
    {
        get => Keys[(int)key];
        set => Keys[(int)key] = value;
    }

    public void CopyFrom(RawInput other)
    {
        PointerDown = other.PointerDown;
        PointerPosition = other.PointerPosition;
        Wheel = other.Wheel;
        ShiftHeld = other.ShiftHeld;
        Array.Copy(other.Keys, Keys, KeyCount);
    }
}
