using Quorvex.Engine.Audio;
using Quorvex.Engine.Input;
using Quorvex.Engine.Platform;
using Quorvex.Engine.Rendering;

namespace Quorvex.Engine.Headless;

/// <summary>No window: a fixed time step, input set by scripts and tests, a recording audio device.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly RawInput pending = new();

    public HeadlessPlatform(float step = 1f / 60f)
    {
        Step = step;
    }

    public float Step { get; set; }
    public bool IsHeadless => true;
    public bool CloseRequested { get; set; }
    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }
    public HeadlessRenderer HeadlessRenderer { get; } = new();
    public RecordingAudioDevice Recorder { get; } = new();
    public IRenderer Renderer => HeadlessRenderer;
    public IAudioDevice Audio => Recorder;

    /// <summary>The input the next frames read, in window pixels; its events go to the next frame only.</summary>
    public RawInput Pending => pending;

    public void Open(WindowOptions options, EngineLog log)
    {
        WindowWidth = options.Width;
        WindowHeight = options.Height;
    }

    public void Resize(int width, int height)
    {
        WindowWidth = width;
        WindowHeight = height;
    }

    /// <summary>
    /// FrameTime caps a frame at 0.1 s, so a Step of 0.25 advances unscaled time by 0.1.
    /// </summary>
    public float FrameSeconds() => Step;

    public void ReadInput(RawInput input)
    {
        input.CopyFrom(pending);
        // Events happen once; the held states stay until a test changes them.
        pending.Events.Clear();
        input.WindowActive = IsFocused && !IsMinimized;
    }

    public void ToggleFullscreen()
    {
    }

    public void Dispose()
    {
    }
}
