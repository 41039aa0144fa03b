namespace Quorvex.Engine.Input;

/// <summary>
/// Which keys do each <see cref="InputAction"/>: up to <see cref="Slots"/> keys an action, no key in two
/// places. The input layer reads actions through the bindings it is given.
/// </summary>
public sealed class KeyBindings
{
    public const int Slots = 2;

    private static readonly int ActionCount = Enum.GetValues<InputAction>().Length;

    // -1 is an empty slot; flat so that reading it in a frame allocates nothing.
    private readonly int[] keys = new int[ActionCount * Slots];

    public KeyBindings()
    {
        Array.Fill(keys, -1);
    }

    public static IReadOnlyList<InputAction> Actions { get; } = Enum.GetValues<InputAction>();

    /// <summary>
    /// The engine's own keys until a game hands it its bindings: ←/→ or A/D steer, Esc backs, Enter or Space
    /// presses, ↓ or Tab and ↑ move the focus, F11.
    /// </summary>
    public static KeyBindings Standard() => Of(
        (InputAction.SteerLeft, [Key.Left, Key.A]),
        (InputAction.SteerRight, [Key.Right, Key.D]),
        (InputAction.Back, [Key.Escape]),
        (InputAction.Confirm, [Key.Enter, Key.Space]),
        (InputAction.FocusNext, [Key.Down, Key.Tab]),
        (InputAction.FocusPrevious, [Key.Up]),
        (InputAction.Fullscreen, [Key.F11]));

    /// <summary>The key in a slot, or null for an empty one.</summary>
    public Key? this[InputAction action, int slot]
    {
        get
        {
            var k = keys[Index(action, slot)];
            return k < 0 ? null : (Key)k;
        }
    }

    /// <summary>The action and slot that hold the key, if any.</summary>
    public bool TryFind(Key key, out InputAction action, out int slot)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i] == (int)key)
            {
                action = (InputAction)(i / Slots);
                slot = i % Slots;
                return true;
            }
        }

        action = default;
        slot = 0;
        return false;
    }

    /// <summary>
    /// Puts the key into the slot (null empties it). A key that another action or slot holds is refused:
    /// the result is false and <paramref name="holder"/> says who holds it.
    /// </summary>
    public bool TrySet(InputAction action, int slot, Key? key, out InputAction holder)
    {
        var index = Index(action, slot);
        holder = action;
        if (key is { } k && TryFind(k, out var a, out var s) && (a != action || s != slot))
        {
            holder = a;
            return false;
        }

        keys[index] = key is { } set ? (int)set : -1;
        return true;
    }

    public bool IsHeld(InputAction action, InputState input)
    {
        var first = (int)action * Slots;
        for (var i = first; i < first + Slots; i++)
        {
            if (keys[i] >= 0 && input.IsKeyHeld((Key)keys[i]))
                return true;
        }

        return false;
    }

    public bool IsPressed(InputAction action, InputState input)
    {
        var first = (int)action * Slots;
        for (var i = first; i < first + Slots; i++)
        {
            if (keys[i] >= 0 && input.IsKeyPressed((Key)keys[i]))
                return true;
        }

        return false;
    }

    public void CopyFrom(KeyBindings other) => Array.Copy(other.keys, keys, keys.Length);

    public bool SameAs(KeyBindings other) => keys.AsSpan().SequenceEqual(other.keys);

    /// <summary>Bindings from a table of action and keys; a key named twice is a fault of the table.</summary>
    public static KeyBindings Of(params (InputAction Action, Key[] Keys)[] table)
    {
        var b = new KeyBindings();
        foreach (var (action, list) in table)
        {
            if (list.Length > Slots)
                throw new ArgumentException($"{action} has more than {Slots} keys.", nameof(table));
            for (var i = 0; i < list.Length; i++)
            {
                if (!b.TrySet(action, i, list[i], out var holder))
                    throw new ArgumentException($"{list[i]} is bound to both {holder} and {action}.", nameof(table));
            }
        }

        return b;
    }

    private static int Index(InputAction action, int slot)
    {
        if ((uint)action >= (uint)ActionCount)
            throw new ArgumentOutOfRangeException(nameof(action));
        if ((uint)slot >= Slots)
            throw new ArgumentOutOfRangeException(nameof(slot));
        return ((int)action * Slots) + slot;
    }
}
