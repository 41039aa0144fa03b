using Quorvex.Engine.Input;
using Quorvex.Engine.Tests.UI;

namespace Quorvex.Engine.Tests.Input;

/// <summary>
/// A press and its release that both fall between two frames (a quick click, a touchpad's tap, a tapped key)
/// still reach the game as a press on one frame and a release on the next.
/// </summary>
public sealed class ShortPressTests
{
    public enum Control
    {
        Mouse,
        Key,
        Pad,
    }

    public static TheoryData<Control> Controls => [Control.Mouse, Control.Key, Control.Pad];

    private static readonly Vec2 At = new(120f, 340f);

    private static InputEvent Event(Control control, bool down) => control switch
    {
        Control.Mouse => InputEvent.OfPointer(down, At),
        Control.Key => InputEvent.OfKey(Key.Enter, down),
        _ => InputEvent.OfPad(PadButton.A, down),
    };

    private static (bool Pressed, bool Held, bool Released) Seen(InputState input, Control control) => control switch
    {
        Control.Mouse => (input.PointerPressed, input.PointerHeld, input.PointerReleased),
        Control.Key => (input.IsKeyPressed(Key.Enter), input.IsKeyHeld(Key.Enter), input.IsKeyReleased(Key.Enter)),
        _ => (input.IsPadPressed(PadButton.A), input.IsPadHeld(PadButton.A), !input.IsPadHeld(PadButton.A) && input.IsKeyReleased(Key.Enter)),
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void A_press_and_release_in_one_frame_are_a_press_then_a_release_on_the_next_frame(Control control)
    {
        var input = new InputState();
        input.Raw.PadConnected = true;
        input.Update(540, 960, 1080, 1920);

        // The held state already shows the release; only the events tell of the press.
        input.Raw.Add(Event(control, true));
        input.Raw.Add(Event(control, false));
        input.Update(540, 960, 1080, 1920);
        Assert.Equal((true, true, false), Seen(input, control));
        if (control == Control.Mouse)
            Assert.Equal(At, input.PointerPosition);

        input.Update(540, 960, 1080, 1920);
        Assert.Equal((false, false, true), Seen(input, control));
        input.Update(540, 960, 1080, 1920);
        Assert.Equal((false, false, false), Seen(input, control));
        Assert.Equal(0, input.QueuedEvents);
    }

    public static TheoryData<Control, int> Clicks => new()
    {
        { Control.Mouse, 1 },
        { Control.Mouse, 2 },
        { Control.Key, 1 },
        { Control.Key, 2 },
        { Control.Pad, 1 },
        { Control.Pad, 2 },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void Each_click_inside_one_frame_presses_the_button_once(Control control, int clicks)
    {
        using var rig = new UiRig();
        var button = rig.Button("Button", 100, 200, 300, 80);
        var pressed = 0;
        button.AddListener(() => pressed++);
        rig.Platform.Pending.PadConnected = true;
        rig.Engine.RunFrame();
        if (control != Control.Mouse)
        {
            rig.Key(Key.Tab);
            Assert.Same(button, rig.Engine.Ui.Focused);
        }

        var map = CanvasMapping.For(rig.Platform.WindowWidth, rig.Platform.WindowHeight, rig.Engine.Canvas.Width, rig.Engine.Canvas.Height);
        var centre = map.CanvasToWindow(new Vec2(250f, 240f));
        for (var i = 0; i < clicks; i++)
        {
            foreach (var down in new[] { true, false })
            {
                var e = Event(control, down);
                rig.Platform.Pending.Add(e.Kind == InputEventKind.Finger ? InputEvent.OfPointer(down, centre) : e);
            }
        }

        // The finger rests elsewhere meanwhile: the clicks happened where they happened.
        rig.Platform.Pending.PointerPosition = map.CanvasToWindow(new Vec2(900f, 1700f));
        // A finger presses a button as it lifts, a key as it goes down: one click every second frame.
        var lead = control == Control.Mouse ? 1 : 2;
        for (var frame = 0; frame < 2 * clicks; frame++)
        {
            rig.Engine.RunFrame();
            Assert.Equal((frame + lead) / 2, pressed);
        }

        for (var frame = 0; frame < 4; frame++)
            rig.Engine.RunFrame();
        Assert.Equal(clicks, pressed);
    }

    [Fact]
    public void Events_of_different_controls_keep_their_order_one_a_frame()
    {
        var input = new InputState();
        input.Update(540, 960, 1080, 1920);
        input.Raw[Key.Left] = true;
        input.Raw.Add(InputEvent.OfKey(Key.Left, true));
        input.Raw.Add(InputEvent.OfKey(Key.Tab, true));
        input.Raw.Add(InputEvent.OfKey(Key.Tab, false));
        input.Update(540, 960, 1080, 1920);
        Assert.True(input.IsKeyPressed(Key.Left));
        Assert.False(input.IsKeyHeld(Key.Tab));
        input.Update(540, 960, 1080, 1920);
        Assert.True(input.IsKeyPressed(Key.Tab));
        Assert.True(input.IsKeyHeld(Key.Left));
        input.Update(540, 960, 1080, 1920);
        Assert.True(input.IsKeyReleased(Key.Tab));

        // The held key stays held once the queue is empty: the raw state rules again.
        input.Update(540, 960, 1080, 1920);
        Assert.True(input.IsKeyHeld(Key.Left));
        Assert.Equal(0, input.QueuedEvents);
    }
}
