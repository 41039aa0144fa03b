using Quorvex.Engine.Scene;

namespace Quorvex.Tests.Desktop;

/// <summary>Turns the test scene's sprite so that consecutive frames differ.</summary>
internal sealed class TestSceneSpinner : Component
{
    public float DegreesPerSecond { get; set; } = 45f;

    protected internal override void Update() => Transform.LocalRotation += DegreesPerSecond * Engine.Time.DeltaTime;
}
