using Quorvex.Engine.Data;
using Quorvex.Engine.Rendering;

namespace Quorvex.Game.Interactables;

/// <summary>Anything the drill can touch during a run.</summary>
public abstract class InteractableAsset : DataAsset
{
    public Sprite? Sprite { get; init; }

    /// <summary>When true, the shield blocks the interaction and a dodge roll may avoid it.</summary>
    public bool Dodgeable { get; init; }

    /// <summary>World units added to half the sprite's width to give the contact radius.</summary>
    public float RadiusOffset { get; init; }

    public float MinScale { get; init; } = 1f;

    public float MaxScale { get; init; } = 1f;

    /// <summary>Degrees about the view axis.</summary>
    public float MinRotation { get; init; }

    public float MaxRotation { get; init; }

    public bool HasTip { get; init; }
}
