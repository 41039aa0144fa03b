using Quorvex.Engine.Scene;

namespace Quorvex.Bench;

/// <summary>Moves its sprite a little every frame, so that the bench pays for updates and transforms.</summary>
internal sealed class Drifter : Component
{
    public float Phase { get; set; }

    protected override void Update()
    {
        Phase += Engine.Time.DeltaTime;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Engine.Vec2(p.X + (MathF.Sin(Phase) * 0.01f), p.Y);
        Transform.LocalRotation += 30f * Engine.Time.DeltaTime;
    }
}
