/*
 * Turns a text script into a frame-ordered command list and plays it into the engine's raw input.
 * Parsing checks the whole script first, so a bad line throws before anything runs. After Attach,
 * Apply runs the due commands each frame and writes the held pointer, key, pad and focus state
 * over the raw input, while AfterFrame takes the screenshots once that frame is presented. Both
 * walk the same list with their own cursor, and a click inserts its release into that list
 * mid-run, so the cursors must be kept in step. The first failure is kept, stops further commands
 * and quits the engine.
 */
using System.Globalization;
using Quorvex.Engine.Input;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Scripting;

/// <summary>
/// Timed input from a script file (docs/SCRIPTING.md). Once attached, the script owns the pointer and the
/// keys, so a run replays the same whatever the real mouse does. A command that fails at run time stops
/// the run: <see cref="Failure"/> says why and the engine is asked to quit.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// Read in both directions: ParseLine looks up a key by name ignoring case, and InputRecorder
    /// inverts the table to write names. Each Key value needs an entry here, or the recorder throws
    /// while building its own table.
    /// </summary>
    internal static readonly Dictionary<string, Key> KeyNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Left"] = Key.Left,
        ["Right"] = Key.Right,
        ["Up"] = Key.Up,
        ["Down"] = Key.Down,
        ["A"] = Key.A,
        ["D"] = Key.D,
        ["Escape"] = Key.Escape,
        ["Enter"] = Key.Enter,
        ["Tab"] = Key.Tab,
        ["Space"] = Key.Space,
        ["F11"] = Key.F11,
        ["Backspace"] = Key.Backspace,
        ["Shift"] = Key.Shift,
    };

    /// <summary>
    /// InputRecorder inverts this table too, so each PadButton value needs a name. The shoulder
    /// buttons go by LB and RB in scripts, not by their enum names.
    /// </summary>
    internal static readonly Dictionary<string, PadButton> PadNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["DPadLeft"] = PadButton.DPadLeft,
        ["DPadRight"] = PadButton.DPadRight,
        ["DPadUp"] = PadButton.DPadUp,
        ["DPadDown"] = PadButton.DPadDown,
        ["A"] = PadButton.A,
        ["B"] = PadButton.B,
        ["Start"] = PadButton.Start,
        ["LB"] = PadButton.LeftShoulder,
        ["RB"] = PadButton.RightShoulder,
    };

    /// <summary>A step the game can run at: from a thousand frames a second to the longest frame it allows.</summary>
    public const float MinStep = 0.001f;

    /// <summary>Far beyond any hand-written script; a bigger file is refused unread.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Over a year of frames; also keeps the release after a tap or click from overflowing.</summary>
    public const long MaxFrame = int.MaxValue;

    /// <summary>
    /// Sorted by frame, which both cursors rely on to stop at the first command that is not yet
    /// due. InsertRelease adds to it during the run.
    /// </summary>
    private readonly List<ScriptCommand> commands;
    /// <summary>
    /// Held state, indexed by the Key value. It lasts from frame to frame, so a key stays down
    /// until the script says up.
    /// </summary>
    private readonly bool[] keys = new bool[RawInput.KeyCount];
    private readonly bool[] pad = new bool[RawInput.PadButtonCount];
    private bool padConnected;
    private float stick;
    /// <summary>
    /// Unlike the held fields around it, this lasts one frame: wheel commands add to it and Apply
    /// zeroes it once handed over.
    /// </summary>
    private float wheel;
    /// <summary>
    /// Starts focused, as InputRecorder assumes too: a recording notes only changes from that
    /// state.
    /// </summary>
    private bool windowActive = true;
    private Engine? engine;
    /// <summary>
    /// Index of the first command Apply has not run yet.
    /// </summary>
    private int next;
    /// <summary>
    /// AfterFrame's own index into the same list; it steps over commands that are not screenshots.
    /// </summary>
    private int nextShot;
    private bool pointerDown;

    // Until the script places it, the pointer rests at the centre of whatever canvas the game set.
    private Vec2? pointer;

    /// <summary>
    /// Takes the list as it is, so the caller must pass it already sorted by frame.
    /// </summary>
    private ScriptRunner(string file, List<ScriptCommand> commands)
    {
        File = file;
        this.commands = commands;
    }

    public string File { get; }

    /// <summary>Commands in the order they run: by frame, then as written; a tap's release is on the next frame.</summary>
    public IReadOnlyList<ScriptCommand> Commands => commands;

    /// <summary>Why the script stopped the run, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>The script has nothing left to do.</summary>
    public bool Finished => next >= commands.Count && nextShot >= commands.Count;

    /// <summary>Reads a script file; throws <see cref="ScriptException"/> naming the file and line.</summary>
    public static ScriptRunner Load(string path)
    {
        if (!System.IO.File.Exists(path))
            throw new FileNotFoundException($"Script file not found: {MessageValue.FilePath(path)}", path);
        var length = new FileInfo(path).Length;
        if (length > MaxFileBytes)
            throw new ScriptException(path, 1, $"the file is {length} bytes; a script is at most {MaxFileBytes}");
        return Parse(System.IO.File.ReadAllText(path), path);
    }

    /// <summary>
    /// Stops at the first bad line by throwing. The file name serves only for messages, and lines
    /// are counted from 1. Empty text gives a script that is finished from the start.
    /// </summary>
    public static ScriptRunner Parse(string text, string file)
    {
        var list = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // A # starts a comment wherever it stands, so click paths and screenshot names cannot
            // contain one.
            var hash = line.IndexOf('#');
            if (hash >= 0)
                line = line[..hash];
            // A null separator splits on any white space, which also drops the \r that a Windows
            // line ending leaves after the split on \n.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
                continue;
            var command = ParseLine(parts, file, i + 1);
            list.Add(command);
            // The release goes in right behind its tap, so the sort puts it ahead of later lines
            // for the next frame. With "5 tap 10 20" followed by "6 press 30 40", frame 6 releases
            // first and then presses, and the new press holds.
            if (command.Action == ScriptAction.Tap)
                list.Add(new ScriptCommand(command.Line, command.Frame + 1, ScriptAction.Release));
        }

        // A stable sort keeps the written order within one frame.
        var ordered = list.Select((c, index) => (c, index)).OrderBy(p => p.c.Frame).ThenBy(p => p.index).Select(p => p.c).ToList();
        return new ScriptRunner(file, ordered);
    }

    /// <summary>
    /// Names and ranges are checked here once; Run applies the values without looking at them
    /// again.
    /// </summary>
    private static ScriptCommand ParseLine(string[] parts, string file, int line)
    {
        // NumberStyles.None takes digits only, so a sign, a decimal point or a number too big for
        // a long is refused here.
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            throw new ScriptException(file, line, $"expected a frame number, found {MessageValue.Quote(parts[0])}");
        if (frame > MaxFrame)
            throw new ScriptException(file, line, $"frame {parts[0]} is beyond any run (at most {MaxFrame})");
        if (parts.Length < 2)
            throw new ScriptException(file, line, "missing command after the frame number");
        var verb = parts[1].ToLowerInvariant();
        switch (verb)
        {
            case "press":
            case "tap":
                // Press and tap parse alike and Run treats them alike; the only difference is the
                // release that Parse adds for a tap.
                Expect(parts, 4, file, line, verb + " X Y");
                return new ScriptCommand(line, frame, verb == "press" ? ScriptAction.Press : ScriptAction.Tap)
                {
                    Position = new Vec2(Coordinate(parts[2], file, line), Coordinate(parts[3], file, line)),
                };
            case "release":
                Expect(parts, 2, file, line, "release");
                return new ScriptCommand(line, frame, ScriptAction.Release);
            case "click":
                if (parts.Length < 3)
                    throw new ScriptException(file, line, "usage: N click PATH");
                // Names with spaces are put together again from the split words, so a run of
                // spaces shrinks to one: "10 click Menu/New   Game" looks for "Menu/New Game".
                return new ScriptCommand(line, frame, ScriptAction.Click) { Argument = string.Join(' ', parts, 2, parts.Length - 2) };
            case "key":
                Expect(parts, 4, file, line, "key NAME down|up");
                if (!KeyNames.TryGetValue(parts[2], out var key))
                    throw new ScriptException(file, line, $"unknown key {MessageValue.Quote(parts[2])} (one of {string.Join(", ", KeyNames.Keys)})");
                var state = parts[3].ToLowerInvariant();
                if (state is not ("down" or "up"))
                    throw new ScriptException(file, line, $"expected down or up, found {MessageValue.Quote(parts[3])}");
                return new ScriptCommand(line, frame, ScriptAction.Key) { Key = key, KeyDown = state == "down" };
            case "screenshot":
                if (parts.Length < 3)
                    throw new ScriptException(file, line, "usage: N screenshot FILE");
                return new ScriptCommand(line, frame, ScriptAction.Screenshot) { Argument = string.Join(' ', parts, 2, parts.Length - 2) };
            case "quit":
                Expect(parts, 2, file, line, "quit");
                return new ScriptCommand(line, frame, ScriptAction.Quit);
            case "move":
                Expect(parts, 4, file, line, "move X Y");
                return new ScriptCommand(line, frame, ScriptAction.Move)
                {
                    Position = new Vec2(Coordinate(parts[2], file, line), Coordinate(parts[3], file, line)),
                };
            case "wheel":
                Expect(parts, 3, file, line, "wheel NOTCHES");
                return new ScriptCommand(line, frame, ScriptAction.Wheel) { Value = Number(parts[2], file, line, -1000f, 1000f, "a number of wheel notches") };
            case "stick":
                Expect(parts, 3, file, line, "stick X");
                return new ScriptCommand(line, frame, ScriptAction.Stick) { Value = Number(parts[2], file, line, -1f, 1f, "a stick position from -1 to 1") };
            case "step":
                Expect(parts, 3, file, line, "step SECONDS");
                return new ScriptCommand(line, frame, ScriptAction.Step) { Value = Number(parts[2], file, line, MinStep, FrameTime.MaxDelta, $"a frame step in seconds from {MinStep} to {FrameTime.MaxDelta}") };
            case "focus":
                Expect(parts, 3, file, line, "focus lost|back");
                var focus = parts[2].ToLowerInvariant();
                if (focus is not ("lost" or "back"))
                    throw new ScriptException(file, line, $"expected lost or back, found {MessageValue.Quote(parts[2])}");
                return new ScriptCommand(line, frame, ScriptAction.Focus) { KeyDown = focus == "back" };
            case "pad":
                // The word count picks the form: three words mean the connection, four a button.
                // With any other count the Expect below reports the usage.
                if (parts.Length == 3)
                {
                    var connection = parts[2].ToLowerInvariant();
                    if (connection is not ("connected" or "disconnected"))
                        throw new ScriptException(file, line, $"expected connected, disconnected or a button, found {MessageValue.Quote(parts[2])}");
                    return new ScriptCommand(line, frame, ScriptAction.PadConnection) { KeyDown = connection == "connected" };
                }

                Expect(parts, 4, file, line, "pad BUTTON down|up, or pad connected|disconnected");
                if (!PadNames.TryGetValue(parts[2], out var button))
                    throw new ScriptException(file, line, $"unknown pad button {MessageValue.Quote(parts[2])} (one of {string.Join(", ", PadNames.Keys)})");
                var pressed = parts[3].ToLowerInvariant();
                if (pressed is not ("down" or "up"))
                    throw new ScriptException(file, line, $"expected down or up, found {MessageValue.Quote(parts[3])}");
                return new ScriptCommand(line, frame, ScriptAction.Pad) { Button = button, KeyDown = pressed == "down" };
            default:
                throw new ScriptException(file, line, $"unknown command {MessageValue.Quote(parts[1])} (press, release, tap, click, move, key, wheel, pad, stick, focus, step, screenshot, quit)");
        }
    }

    /// <summary>
    /// The count includes the frame number and the verb, so "5 press 10 20" has 4 parts.
    /// </summary>
    private static void Expect(string[] parts, int count, string file, int line, string usage)
    {
        if (parts.Length != count)
            throw new ScriptException(file, line, "usage: N " + usage);
    }

    private static float Coordinate(string text, string file, int line)
    {
        // float.TryParse can accept NaN and infinity, hence the finite test. There is no range
        // check: a position off the canvas is allowed.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new ScriptException(file, line, $"expected a canvas coordinate, found {MessageValue.Quote(text)}");
        return v;
    }

    private static float Number(string text, string file, int line, float min, float max, string what)
    {
        // The range test is negated as a whole so that NaN fails it; written as v < min || v > max
        // it would let NaN through. Both bounds are allowed values.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v >= min && v <= max))
            throw new ScriptException(file, line, $"expected {what}, found {MessageValue.Quote(text)}");
        return v;
    }

    /// <summary>Hooks the engine's input and its presented frames (for screenshots).</summary>
    public void Attach(Engine target)
    {
        // The cursors and held state belong to a single run, so a second attach is refused.
        if (engine is not null)
            throw new InvalidOperationException("The script is already attached.");
        engine = target;

        // A step set on frame 0 governs frame 0 itself, which has begun before any command runs.
        for (var i = 0; i < commands.Count && commands[i].Frame == 0; i++)
        {
            // Apply runs these commands again on frame 0 and sets the same values. If frame 0 has
            // several steps, the last one written wins both times.
            if (commands[i].Action == ScriptAction.Step)
                target.FixedStep = commands[i].Value;
        }

        var previous = target.InputOverride;
        target.InputOverride = (raw, frame) =>
        {
            // An override set earlier goes first, and Apply then writes over the fields it owns.
            previous?.Invoke(raw, frame);
            Apply(raw, frame);
        };
        target.FramePresented += AfterFrame;
    }

    private void Apply(RawInput raw, long frame)
    {
        var e = engine!;
        // Comparing with <= also runs commands whose frame has gone by. After a failure no more
        // commands run, but the state below is still written.
        while (Failure is null && next < commands.Count && commands[next].Frame <= frame)
        {
            // The cursor moves on before the command runs, because InsertRelease searches from the
            // command after the click.
            var c = commands[next++];
            try
            {
                Run(e, c);
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
            {
                // Only these two exception types count as a script failure; others pass on to the
                // engine.
                Fail(c, ex.Message);
            }
        }

        // The mapping of this frame is computed after the override, so it is derived here from the window.
        var mapping = CanvasMapping.For(e.Platform.WindowWidth, e.Platform.WindowHeight, e.Canvas.Width, e.Canvas.Height);
        raw.PointerDown = pointerDown;
        // Scripts speak in canvas coordinates while raw input holds window ones, so the position
        // is converted anew each frame and follows a resized window.
        raw.PointerPosition = mapping.CanvasToWindow(pointer ?? e.Canvas.Center);
        raw.Wheel = wheel;
        // Two "3 wheel 1" lines give 2 on frame 3, and frame 4 reads 0 again.
        wheel = 0f;
        Array.Copy(keys, raw.Keys, keys.Length);
        // Buttons and stick set while the pad is disconnected are remembered but reported as
        // released and centred; they show once it connects.
        raw.PadConnected = padConnected;
        raw.PadStickX = padConnected ? stick : 0f;
        Array.Copy(pad, raw.PadButtons, pad.Length);
        if (!padConnected)
            Array.Clear(raw.PadButtons);
        raw.WindowActive = windowActive;
        // Events already gathered in the raw input are dropped, or they would reach the game
        // beside the scripted state.
        raw.Events.Clear();
    }

    private void Run(Engine e, ScriptCommand c)
    {
        switch (c.Action)
        {
            case ScriptAction.Press:
            case ScriptAction.Tap:
                pointer = c.Position;
                pointerDown = true;
                break;
            case ScriptAction.Release:
                pointerDown = false;
                break;
            case ScriptAction.Click:
                // The element is looked up when the click runs, not when the script is parsed, so
                // it may be created during the run. If the lookup throws, the pointer and button
                // stay as they were.
                pointer = CenterOf(e, c.Argument);
                pointerDown = true;
                InsertRelease(c);
                break;
            case ScriptAction.Key:
                keys[(int)c.Key] = c.KeyDown;
                break;
            case ScriptAction.Move:
                pointer = c.Position;
                break;
            case ScriptAction.Wheel:
                wheel += c.Value;
                break;
            case ScriptAction.Pad:
                pad[(int)c.Button] = c.KeyDown;
                break;
            case ScriptAction.PadConnection:
                padConnected = c.KeyDown;
                if (!padConnected)
                {
                    // Disconnecting lets go of everything, so a later reconnect does not bring
                    // back old presses. InputRecorder clears its copy in the same way.
                    Array.Clear(pad);
                    stick = 0f;
                }

                break;
            case ScriptAction.Stick:
                stick = c.Value;
                break;
            case ScriptAction.Focus:
                windowActive = c.KeyDown;
                break;
            case ScriptAction.Step:
                e.FixedStep = c.Value;
                break;
            case ScriptAction.Quit:
                e.Quit();
                break;
            case ScriptAction.Screenshot:
                // Taken once the frame is presented.
                break;
        }
    }

    /// <summary>A click is a tap: the press holds for this frame and is released on the next.</summary>
    private void InsertRelease(ScriptCommand click)
    {
        // Goes after the remaining commands of the click's frame and before those of the next.
        // With click 5, key 5 and press 6 in the list, the release lands between the key and the
        // press, so the press on frame 6 still holds.
        var release = new ScriptCommand(click.Line, click.Frame + 1, ScriptAction.Release);
        var at = next;
        while (at < commands.Count && commands[at].Frame <= click.Frame)
            at++;
        commands.Insert(at, release);
        // An insertion below the screenshot cursor shifts the later commands up by one. With
        // nextShot 3 and at 2, staying at 3 would visit the command that was at 2 again and could
        // repeat its screenshot.
        if (nextShot > at)
            nextShot++;
    }

    private static Vec2 CenterOf(Engine e, string path)
    {
        var element = e.Ui.FindElement(path);
        var rect = element.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"UI element {MessageValue.Quote(path)} has no rect transform.");
        // The centre as it is laid out now, used as a canvas position. The exception for a missing
        // rect transform is caught in Apply and becomes the script's failure.
        return rect.Rect.Center;
    }

    private void AfterFrame(long frame)
    {
        var e = engine!;
        while (nextShot < commands.Count && commands[nextShot].Frame <= frame)
        {
            var c = commands[nextShot++];
            // After a failure the cursor still moves on, but no more screenshots are taken.
            if (c.Action != ScriptAction.Screenshot || Failure is not null)
                continue;
            try
            {
                // A relative name is resolved against the process's current directory, not the
                // script's folder.
                e.Renderer.SaveScreenshot(Path.GetFullPath(c.Argument));
                e.Log.Message($"Script screenshot at frame {frame}: {Path.GetFullPath(c.Argument)}");
            }
            catch (Exception ex) when (ex is NotSupportedException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                // ArgumentException: a path the file system refuses (a NUL in it, say).
                Fail(c, ex.Message);
            }
        }
    }

    private void Fail(ScriptCommand c, string problem)
    {
        // Both callers check that Failure is null before doing work that can fail, so the first
        // problem is the one kept. The text reads like "run.txt:12: frame 40: ...", with the line
        // the command was written on.
        Failure = $"{File}:{c.Line}: frame {c.Frame}: {problem}";
        engine?.Log.Error("Script stopped: " + Failure);
        engine?.Quit();
    }
}
