using Quorvex.Engine;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Storage;
using Quorvex.Game;
using EngineHost = Quorvex.Engine.Engine;

namespace Quorvex.Tests.Scenery;

/// <summary>A bare headless world for one scenery component, whose designer values a test sets through their internal setters.</summary>
public sealed class SceneryBed : IDisposable
{
    public SceneryBed()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qx-scenery-" + Guid.NewGuid().ToString("N"));
        Engine = new EngineHost(new HeadlessPlatform(), Log, new DataFolder(dir), new AssetFolder(dir), new RandomSource(3), new BuildInfo(false, false));
    }

    public EngineLog Log { get; } = new() { WriteToConsole = false };

    public EngineHost Engine { get; }

    public float FrameSeconds => Engine.Platform.FrameSeconds();

    /// <summary>A sprite of the given world height at 100 pixels a unit.</summary>
    public static Sprite FakeSprite(string name, float height) =>
        new(name, new Texture(name, 0, 100, (int)(height * 100f)), 0, 0, 100, height * 100f, new Vec2(0.5f, 0.5f), 100f);

    public void Dispose()
    {
        Engine.Dispose();
        Log.Dispose();
    }
}

/// <summary>The drill's movement in one frame, as the run's locomotion reports it.</summary>
public sealed class FixedStep(float x, float y) : ILocomotion
{
    public float DrillDeltaPositionX => x;

    public float DrillDeltaPositionY => y;

    public float Depth => 0f;

    public bool IsInInteractionArea(Vec2 center, float radius) => false;

    public void Update(float deltaTime, bool listenInput)
    {
    }
}
