using Quorvex.Engine;

namespace Quorvex.Game;

/// <summary>The drill's movement in a run: this frame's steps, the depth so far and the contact test.</summary>
public interface ILocomotion
{
    /// <summary>Horizontal step of the last update, positive to the right.</summary>
    float DrillDeltaPositionX { get; }

    /// <summary>Downward step of the last update, positive downward.</summary>
    float DrillDeltaPositionY { get; }

    float Depth { get; }

    bool IsInInteractionArea(Vec2 center, float radius);

    void Update(float deltaTime, bool listenInput);
}
