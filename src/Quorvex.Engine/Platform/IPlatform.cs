using Quorvex.Engine.Audio;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;

namespace Quorvex.Engine.Platform;

/// <summary>Window, input, drawing and sound underneath the engine; the real window or the headless one.</summary>
public interface IPlatform : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>Opens the window (or pretends to); throws <see cref="PlatformUnavailableException"/> when it cannot.</summary>
    void Open(WindowOptions options, EngineLog log);

    bool CloseRequested { get; }
    int WindowWidth { get; }
    int WindowHeight { get; }
    bool IsFocused { get; }
    bool IsMinimized { get; }

    /// <summary>Seconds since the previous frame (the headless backend returns its fixed step).</summary>
    float FrameSeconds();

    void ReadInput(RawInput input);

    void ToggleFullscreen();

    IRenderer Renderer { get; }
    IAudioDevice Audio { get; }
}
