namespace Quorvex.Game.Interactables;

/// <summary>A straight safe path at x = 0 with no room for obstacles.</summary>
public sealed class StraightSafeWhereSpawnProcessor : IWhereSpawnProcessor
{
    public float CalculateCenterOfSafeArea(float depth) => 0f;

    public bool GetRandomPositionInUnsafeArea(float depth, float obstacleNormalizedRadius, out float position)
    {
        position = float.NaN;
        return false;
    }
}
