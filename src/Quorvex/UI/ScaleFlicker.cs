/*
 * Adds to a phase each frame and maps its sine onto the range from MinScale to MaxScale, giving
 * both axes of the object the same scale.
 */
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Engine.Scene;

namespace Quorvex.UI;

/// <summary>Makes its object pulse between two scales; one pulse takes 2π / speed seconds.</summary>
public sealed class ScaleFlicker : Component, IDesignerValidation
{
    private float timer;

    public float MinScale { get; private set; } = 1f;

    public float MaxScale { get; private set; } = 1f;

    public float Speed { get; private set; } = 1f;

    public const float MinSpeed = 0.001f;

    public void OnValidate(EngineLog log)
    {
        DesignerLimits.AtLeast(log, MinScale, 0f, "minScale");
        DesignerLimits.AtLeast(log, MaxScale, 0f, "maxScale");
        DesignerLimits.Ordered(log, MinScale, MaxScale, "minScale", "maxScale");
        DesignerLimits.AtLeast(log, Speed, MinSpeed, "speed");
    }

    protected override void Update()
    {
        timer += Speed * Engine.Time.DeltaTime;
        var s = MathF.Sin(timer);
        // Shifts the sine from -1..1 to 0..1 before spreading it: with scales 1 and 1.2, sine -1
        // gives 1, 0 gives 1.1 and 1 gives 1.2.
        var scale = MinScale + ((s + 1f) * 0.5f * (MaxScale - MinScale));
        Transform.LocalScale = new Vec2(scale, scale);
    }
}
