using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Tests.Scene;

/// <summary>A world without an engine; each <see cref="Frame"/> runs updates then routines, as the engine does.</summary>
public sealed class SceneRig : IDisposable
{
    public SceneRig()
    {
        World = new World(Log);
    }

    public EngineLog Log { get; } = new() { WriteToConsole = false };
    public World World { get; }

    /// <summary>Frames run so far; routines started before the first frame belong to frame 0.</summary>
    public int FrameIndex { get; private set; }

    public void Frame()
    {
        FrameIndex++;
        World.UpdateAll();
        World.Routines.Advance();
    }

    public void Dispose() => Log.Dispose();
}
