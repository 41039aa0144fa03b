using Quorvex.Engine.Headless;
using Quorvex.Engine.Input;
using Quorvex.Engine.Scripting;
using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Tests.Scripting;

/// <summary>What one session's input recorded plays back as, frame by frame, through the script reader.</summary>
public sealed class InputRecorderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quorvex-rec-" + Guid.NewGuid().ToString("N"));

    public InputRecorderTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private Engine NewEngine(int width, int height)
    {
        var platform = new HeadlessPlatform();
        platform.Resize(width, height);
        return new Engine(platform, new EngineLog { WriteToConsole = false }, new DataFolder(dir), new AssetFolder(dir), new RandomSource(42), new BuildInfo(false, false));
    }

    /// <summary>The input as the game sees it after the frame's input is read.</summary>
    private static string Seen(Engine e)
    {
        var i = e.Input;
        var keys = string.Concat(Enum.GetValues<Key>().Select(k => i.IsKeyHeld(k) ? k + "," : ""));
        var pads = string.Concat(Enum.GetValues<PadButton>().Select(b => i.IsPadHeld(b) ? b + "," : ""));
        var p = i.PointerCanvasPosition;
        return $"{i.PointerHeld}@{(i.PointerHeld || i.PointerReleased ? $"{p.X:R},{p.Y:R}" : "-")} w{i.Wheel} [{keys}] pad{i.PadConnected}:{i.PadStickDirection}:{e.Input.Raw.PadStickX:R} [{pads}] active{e.Input.Raw.WindowActive} dt{e.Time.DeltaTime:R}";
    }

    [Fact]
    public void A_recorded_session_replays_every_frame_of_pointer_keys_wheel_pad_and_focus()
    {
        // The session: a mouse that drags and lets go somewhere else, keys with Shift, a wheel notch,
        // a pad plugged in, leaned, pressed and pulled out, the window losing its focus, and presses shorter than a frame.
        void Act(RawInput r, long f)
        {
            r.PointerDown = f is >= 3 and < 9;
            r.PointerPosition = new Vec2(100.25f + (f * 7.3f), 400f - f);
            r.Wheel = f == 5 ? -1f : 0f;
            r[Key.Tab] = f is 6 or 7;
            r.ShiftHeld = f == 7;
            r.PadConnected = f is >= 8 and < 20;
            r.PadStickX = f is >= 10 and < 14 ? 0.1f * (f - 9) : 0f;
            r[PadButton.A] = f is 11 or 12;
            r[PadButton.RightShoulder] = f >= 15;
            r.WindowActive = f is not (17 or 18);

            // A click and a tapped key that both came and went between two frames, as the window reports them.
            if (f == 20)
            {
                r.Add(InputEvent.OfPointer(true, new Vec2(300.5f, 500f)));
                r.Add(InputEvent.OfPointer(false, new Vec2(300.5f, 500f)));
                r.Add(InputEvent.OfKey(Key.Escape, true));
                r.Add(InputEvent.OfKey(Key.Escape, false));
            }
        }

        var file = Path.Combine(dir, "rec.txt");
        var original = new List<string>();
        using (var e = NewEngine(540, 960))
        {
            e.InputOverride = Act;
            var recorder = InputRecorder.Create(file);
            recorder.Attach(e);
            for (var f = 0; f < 28; f++)
            {
                e.RunFrame();
                original.Add(Seen(e));
            }

            recorder.Finish();
        }

        // Played back in a window of another size: canvas points, not pixels, are recorded.
        var replayed = new List<string>();
        using (var e = NewEngine(1080, 1920))
        {
            var script = ScriptRunner.Load(file);
            script.Attach(e);
            while (!e.QuitRequested)
            {
                e.RunFrame();
                replayed.Add(Seen(e));
            }

            Assert.Null(script.Failure);
        }

        Assert.Equal(original, replayed);
        var text = File.ReadAllText(file);
        Assert.Contains("# play it back with: --script FILE --seed 42", text);
        Assert.EndsWith("27 quit\n", text);
        foreach (var line in new[] { "20 press 601 1000\n", "21 release\n", "22 key Escape down\n", "23 key Escape up\n" })
            Assert.Contains(line, text);
    }

    [Fact]
    public void Recording_steps_a_fixed_time_a_frame_whatever_the_clock_says()
    {
        using var e = NewEngine(540, 960);
        ((HeadlessPlatform)e.Platform).Step = 0.05f;
        using var recorder = new InputRecorder(new StringWriter());
        recorder.Attach(e);
        e.RunFrame();
        Assert.Equal(InputRecorder.RecordedStep, e.Time.DeltaTime);
    }
}
