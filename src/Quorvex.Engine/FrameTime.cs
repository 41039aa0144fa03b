namespace Quorvex.Engine;

/// <summary>Scaled and unscaled frame time. Nothing in the game reads the wall clock.</summary>
public sealed class FrameTime
{
    /// <summary>Longest step a frame may take; a stall (window drag, breakpoint) must not teleport the drill.</summary>
    public const float MaxDelta = 0.1f;

    public float TimeScale { get; set; } = 1f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    public void Advance(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f))
            unscaledDelta = 0f;
        UnscaledDeltaTime = MathF.Min(unscaledDelta, MaxDelta);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }
}
