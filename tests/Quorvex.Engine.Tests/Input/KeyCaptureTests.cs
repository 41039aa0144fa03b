/*
 * Drives a headless engine through raw key, pad and pointer state and checks what a key capture
 * hands to its callback. The constructor builds an engine over a temporary folder for each test,
 * and Dispose tears both down. Press turns one control on and off over two frames, after which the
 * tests read the shared list of taken keys and the count of Back presses.
 */
using Quorvex.Engine.Headless;
using Quorvex.Engine.Input;
using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Tests.Input;

/// <summary>The next key taken for a binding: which presses it takes, which cancel it, and that no action runs meanwhile.</summary>
public sealed class KeyCaptureTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "qx-capture-" + Guid.NewGuid().ToString("N"));
    private readonly Engine engine;
    private readonly List<Key?> taken = new();
    private int backs;

    /// <summary>
    /// The Back counter is hooked up before any frame runs, so a Back action that leaks out of a
    /// capture shows up in it.
    /// </summary>
    public KeyCaptureTests()
    {
        Directory.CreateDirectory(root);
        engine = new Engine(new HeadlessPlatform(), new EngineLog { WriteToConsole = false }, new DataFolder(root), new AssetFolder(root), new RandomSource(1), new BuildInfo(false, false));
        engine.BackPressed += () => backs++;
    }

    /// <summary>
    /// The cast holds because the constructor gives the engine a HeadlessPlatform.
    /// </summary>
    private RawInput Pending => ((HeadlessPlatform)engine.Platform).Pending;

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(root, true);
    }

    /// <summary>
    /// Runs one frame with the control on and one with it off, so the engine sees both edges and
    /// the next press starts from a released control.
    /// </summary>
    private void Press(Action<RawInput, bool> hold)
    {
        hold(Pending, true);
        engine.RunFrame();
        hold(Pending, false);
        engine.RunFrame();
    }

    [Fact]
    public void The_pads_buttons_and_shift_are_not_taken_for_keys_the_next_keyboard_key_is()
    {
        engine.CaptureNextKey(taken.Add);
        Pending.PadConnected = true;
        Press((r, on) => r[PadButton.A] = on);
        Press((r, on) => r[PadButton.DPadLeft] = on);
        Press((r, on) => r.ShiftHeld = on);
        Assert.Empty(taken);
        Assert.True(engine.IsCapturingKey);

        Press((r, on) => r[Key.F5] = on);
        Assert.Equal([Key.F5], taken);
        Assert.False(engine.IsCapturingKey);
        Assert.False(engine.Input.ActionsSuspended);
    }

    [Theory]
    [InlineData("Esc")]
    [InlineData("pad B")]
    [InlineData("pointer")]
    public void Esc_the_pads_b_or_a_press_of_the_pointer_cancel_and_do_nothing_else(string how)
    {
        // Back sits on Q here, so Escape has to cancel the capture without being a bound key, and
        // the press of Q at the end shows that actions run again.
        engine.Input.Bindings = KeyBindings.Of((InputAction.Back, [Key.Q]), (InputAction.Fullscreen, [Key.F11]));
        engine.CaptureNextKey(taken.Add);
        Pending.PadConnected = true;
        Press((r, on) =>
        {
            switch (how)
            {
                case "Esc": r[Key.Escape] = on; break;
                case "pad B": r[PadButton.B] = on; break;
                default: r.PointerDown = on; break;
            }
        });
        // A cancelled capture still calls its callback, once, with null.
        Assert.Equal([(Key?)null], taken);
        Assert.Equal(0, backs);

        // Afterwards the bound keys act again.
        Press((r, on) => r[Key.Q] = on);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void The_key_taken_does_not_do_its_action_and_a_second_capture_cancels_the_first()
    {
        engine.CaptureNextKey(taken.Add);
        var second = new List<Key?>();
        engine.CaptureNextKey(second.Add);
        Assert.Equal([(Key?)null], taken);

        Press((r, on) => r[Key.F11] = on);
        // F11 has ended the second capture, so this Escape is an ordinary Back press, the one
        // counted below.
        Press((r, on) => r[Key.Escape] = on);
        Assert.Equal([Key.F11], second);
        Assert.False(engine.IsFullscreen);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Bindings_refuse_a_key_in_two_places_and_say_who_holds_it()
    {
        var b = KeyBindings.Standard();
        Assert.False(b.TrySet(InputAction.Fullscreen, 1, Key.Tab, out var holder));
        Assert.Equal(InputAction.FocusNext, holder);
        Assert.True(b.TrySet(InputAction.SteerLeft, 0, Key.Left, out _));
        Assert.True(b.TrySet(InputAction.Fullscreen, 1, Key.F5, out _));
        Assert.Equal(Key.F5, b[InputAction.Fullscreen, 1]);
        // TrySet reports a clash by returning false, while Of throws when two actions list the
        // same key.
        Assert.Throws<ArgumentException>(() => KeyBindings.Of((InputAction.Back, [Key.Q]), (InputAction.Confirm, [Key.Q])));
    }
}
