namespace Quorvex.Game.Interactables;

/// <summary>Decides the horizontal position of new interactables from the depth at which they are generated.</summary>
public interface IWhereSpawnProcessor
{
    float CalculateCenterOfSafeArea(float depth);

    /// <summary>False when neither side of the safe area has room for an obstacle of this radius.</summary>
    bool GetRandomPositionInUnsafeArea(float depth, float obstacleNormalizedRadius, out float position);
}
