using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Animation;

/// <summary>Animation state machine on an object: parameters, triggers, speed, clips and events.</summary>
public sealed class Animator : Component
{
    public float Speed { get; set; } = 1f;

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        _ = deltaTime;
        _ = unscaledDeltaTime;
    }

    protected internal override void OnEnable() => World.Animators.Add(this);

    protected internal override void OnDisable() => World.Animators.Remove(this);
}
