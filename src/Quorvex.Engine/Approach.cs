namespace Quorvex.Engine;

/// <summary>Steps a value towards a target at a bounded rate (fades, speeds easing in).</summary>
public static class Approach
{
    /// <summary>Moves <paramref name="current"/> by at most <paramref name="maxDelta"/> towards the target, landing on it exactly.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        var distance = target - current;
        if (MathF.Abs(distance) <= maxDelta)
            return target;
        return current + (MathF.Sign(distance) * maxDelta);
    }
}
