/*
 * Sets raw gamepad state on an InputState, calls Update and checks what the rest of the engine
 * would see: a touch, a key or a pad button. Raw values have no effect until Update turns them
 * into the state of that frame, so each test sets them first. Pressed and released are found by
 * comparing one Update with the one before, which is why the key test calls it three times.
 */
using Quorvex.Engine.Input;

namespace Quorvex.Engine.Tests.Input;

/// <summary>The gamepad as the input layer turns it into a finger, keys and buttons.</summary>
public sealed class PadInputTests
{
    /// <summary>
    /// A finger lands in the middle of its half: in a window 400 wide, left is 100 and right is
    /// 300. The dead zone's edge still counts as rest, and the rows at 0.24 and -0.26 hold the
    /// limit between those two sizes. Opposite directions cancel out and give no touch.
    /// </summary>
    public static TheoryData<string, bool, float, PadButton?, int, float> Fingers => new()
    {
        // what, connected, stick, button held, touches, touch x (of a 400 px wide window)
        { "no pad", false, 0f, null, 0, 0f },
        { "stick at rest", true, 0f, null, 0, 0f },
        { "stick inside the dead zone", true, 0.24f, null, 0, 0f },
        { "stick exactly on the dead zone", true, -InputState.PadDeadZone, null, 0, 0f },
        { "stick just past it, left", true, -0.26f, null, 1, 100f },
        { "stick right", true, 0.8f, null, 1, 300f },
        { "D-pad left", true, 0f, PadButton.DPadLeft, 1, 100f },
        { "D-pad right", true, 0f, PadButton.DPadRight, 1, 300f },
        { "both ways at once", true, -1f, PadButton.DPadRight, 0, 0f },
        { "A is no finger", true, 0f, PadButton.A, 0, 0f },
        { "shoulder is no finger", true, 0f, PadButton.LeftShoulder, 0, 0f },
        { "a disconnected pad's leftovers are ignored", false, 1f, PadButton.DPadLeft, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(Fingers))]
    public void The_stick_past_the_dead_zone_and_the_D_pad_hold_a_finger_on_that_half(string what, bool connected, float stick, PadButton? button, int touches, float x)
    {
        var input = new InputState();
        input.Raw.PadConnected = connected;
        input.Raw.PadStickX = stick;
        // A null button leaves the whole pad released, so the stick alone decides.
        if (button is { } b)
            input.Raw[b] = true;
        input.Update(400, 800, 1080, 1920);

        Assert.True(touches == input.TouchCount, what);
        // The position is compared only when a touch exists. It is in window pixels, not in pixels
        // of the 1080 wide canvas.
        if (touches > 0)
            Assert.Equal(x, input.TouchPosition.X);
    }

    public static TheoryData<PadButton, Key> KeysOfButtons => new()
    {
        { PadButton.DPadUp, Key.Up },
        { PadButton.DPadDown, Key.Down },
        { PadButton.DPadLeft, Key.Left },
        { PadButton.DPadRight, Key.Right },
        { PadButton.A, Key.Enter },
        { PadButton.B, Key.Escape },
    };

    [Theory]
    [MemberData(nameof(KeysOfButtons))]
    public void Pad_buttons_count_as_the_keys_menus_already_answer_once_per_press(PadButton button, Key key)
    {
        var input = new InputState();
        input.Raw.PadConnected = true;
        input.Raw[button] = true;
        input.Update(400, 800, 1080, 1920);
        Assert.True(input.IsKeyPressed(key));
        Assert.True(input.IsPadPressed(button));
        // Nothing changes in the raw state, so the second Update must report the key as held but
        // no longer pressed; otherwise a menu would act again on every frame.
        input.Update(400, 800, 1080, 1920);
        Assert.True(input.IsKeyHeld(key));
        Assert.False(input.IsKeyPressed(key));
        input.Raw[button] = false;
        input.Update(400, 800, 1080, 1920);
        Assert.True(input.IsKeyReleased(key));
    }

    [Fact]
    public void Start_and_the_shoulders_are_buttons_of_their_own_not_keys()
    {
        var input = new InputState();
        input.Raw.PadConnected = true;
        input.Raw[PadButton.Start] = true;
        input.Raw[PadButton.LeftShoulder] = true;
        input.Update(400, 800, 1080, 1920);
        Assert.True(input.IsPadPressed(PadButton.Start));
        Assert.True(input.IsPadPressed(PadButton.LeftShoulder));
        // Goes through all values of Key, so a key added later is checked without changing the
        // test.
        Assert.All(Enum.GetValues<Key>(), k => Assert.False(input.IsKeyHeld(k), k.ToString()));
    }
}
