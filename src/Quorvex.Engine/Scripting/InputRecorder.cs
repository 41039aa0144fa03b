using System.Globalization;
using System.Text;
using Quorvex.Engine.Input;

namespace Quorvex.Engine.Scripting;

/// <summary>
/// Writes the input of a session as a script (--record): what every frame's input was once scripts and the
/// built-in player had their say, as changes with their frame numbers, so that <c>--script FILE --seed N</c>
/// plays the session back. The game steps a fixed time a frame while recording, and the script says so,
/// so that a replay runs the same frames in a window or headless.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    /// <summary>The step of a recorded session: the game's usual 60 frames a second.</summary>
    public const float RecordedStep = 1f / 60f;

    /// <summary>About a second of play between flushes: a crash loses little, and the disk is not hit every frame.</summary>
    private const int FlushEveryFrames = 60;

    private static readonly string[] KeyNames = NamesOf(ScriptRunner.KeyNames);
    private static readonly string[] PadNames = NamesOf(ScriptRunner.PadNames);

    private readonly TextWriter writer;
    private readonly char[] line = new char[160];
    private readonly bool[] keys = new bool[RawInput.KeyCount];
    private readonly bool[] pad = new bool[RawInput.PadButtonCount];
    private Engine? engine;
    private int length;
    private bool pointerDown;
    private Vec2 pointer;
    private bool padConnected;
    private float stick;
    private bool windowActive = true;
    private long lastFrame = -1;
    private long flushedAt;
    private bool closed;

    public InputRecorder(TextWriter writer)
    {
        this.writer = writer;
    }

    /// <summary>Opens (or replaces) the file; the recording streams into it as the session runs.</summary>
    public static InputRecorder Create(string path)
    {
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        return new InputRecorder(new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\n" });
    }

    /// <summary>The header names the seed; the game then steps a fixed time per frame.</summary>
    public void Attach(Engine target, string? version = null)
    {
        if (engine is not null)
            throw new InvalidOperationException("The recorder is already attached.");
        engine = target;
        target.FixedStep = RecordedStep;
        var seed = target.Random.Seed.ToString(CultureInfo.InvariantCulture);
        writer.WriteLine("# Quorvex replay" + (version is null ? "" : " (version " + version + ")"));
        writer.WriteLine("# seed " + seed);
        writer.WriteLine("# play it back with: --script FILE --seed " + seed);
        writer.WriteLine("# it starts from the save and settings the session started from (see docs/SCRIPTING.md)");
        writer.WriteLine("0 step " + RecordedStep.ToString("R", CultureInfo.InvariantCulture));
        var previous = target.InputObserver;
        target.InputObserver = (raw, frame) =>
        {
            previous?.Invoke(raw, frame);
            Observe(raw, frame);
        };
    }

    private void Observe(RawInput raw, long frame)
    {
        if (closed)
            return;
        lastFrame = frame;
        var e = engine!;
        var mapping = CanvasMapping.For(e.Platform.WindowWidth, e.Platform.WindowHeight, e.Canvas.Width, e.Canvas.Height);
        var at = mapping.WindowToCanvas(raw.PointerPosition);

        // Where the pointer hovers does nothing; where it goes down, drags and comes up does.
        if (raw.PointerDown && (!pointerDown || at != pointer))
        {
            Begin(frame, "press");
            Number(at.X);
            Number(at.Y);
            End();
            pointer = at;
        }
        else if (!raw.PointerDown && pointerDown)
        {
            if (at != pointer)
            {
                Begin(frame, "move");
                Number(at.X);
                Number(at.Y);
                End();
                pointer = at;
            }

            Begin(frame, "release");
            End();
        }

        pointerDown = raw.PointerDown;
        if (raw.Wheel != 0f)
        {
            Begin(frame, "wheel");
            Number(raw.Wheel);
            End();
        }

        for (var k = 0; k < keys.Length; k++)
        {
            if (raw.Keys[k] == keys[k])
                continue;
            keys[k] = raw.Keys[k];
            Begin(frame, "key");
            Word(KeyNames[k]);
            Word(keys[k] ? "down" : "up");
            End();
        }

        if (raw.PadConnected != padConnected)
        {
            padConnected = raw.PadConnected;
            Begin(frame, "pad");
            Word(padConnected ? "connected" : "disconnected");
            End();
            if (!padConnected)
            {
                // The replay lets go of everything with the pad.
                Array.Clear(pad);
                stick = 0f;
            }
        }

        if (padConnected)
        {
            for (var b = 0; b < pad.Length; b++)
            {
                if (raw.PadButtons[b] == pad[b])
                    continue;
                pad[b] = raw.PadButtons[b];
                Begin(frame, "pad");
                Word(PadNames[b]);
                Word(pad[b] ? "down" : "up");
                End();
            }

            if (raw.PadStickX != stick)
            {
                stick = raw.PadStickX;
                Begin(frame, "stick");
                Number(stick);
                End();
            }
        }

        if (raw.WindowActive != windowActive)
        {
            windowActive = raw.WindowActive;
            Begin(frame, "focus");
            Word(windowActive ? "back" : "lost");
            End();
        }

        if (frame - flushedAt >= FlushEveryFrames)
        {
            writer.Flush();
            flushedAt = frame;
        }
    }

    private void Begin(long frame, string verb)
    {
        length = 0;
        frame.TryFormat(line.AsSpan(length), out var n, default, CultureInfo.InvariantCulture);
        length += n;
        Word(verb);
    }

    private void Word(string word)
    {
        line[length++] = ' ';
        word.AsSpan().CopyTo(line.AsSpan(length));
        length += word.Length;
    }

    /// <summary>Round-trip form: the replay reads back the very same float.</summary>
    private void Number(float value)
    {
        line[length++] = ' ';
        value.TryFormat(line.AsSpan(length), out var n, "R", CultureInfo.InvariantCulture);
        length += n;
    }

    private void End()
    {
        line[length++] = '\n';
        writer.Write(line.AsSpan(0, length));
    }

    /// <summary>Ends the recording after the last frame that ran: the replay quits where the session did.</summary>
    public void Finish()
    {
        if (closed)
            return;
        closed = true;
        if (lastFrame >= 0)
        {
            Begin(lastFrame, "quit");
            End();
        }

        writer.Flush();
        writer.Dispose();
    }

    public void Dispose() => Finish();

    private static string[] NamesOf<T>(Dictionary<string, T> names)
        where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        var result = new string[values.Length];
        foreach (var (name, value) in names)
        {
            var i = Array.IndexOf(values, value);
            result[i] ??= name;
        }

        for (var i = 0; i < result.Length; i++)
        {
            if (result[i] is null)
                throw new InvalidOperationException($"{values[i]} has no script name.");
        }

        return result;
    }
}
