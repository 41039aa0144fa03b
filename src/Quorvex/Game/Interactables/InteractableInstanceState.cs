namespace Quorvex.Game.Interactables;

public enum InteractableInstanceState
{
    /// <summary>Visible and touchable.</summary>
    ActiveInteractable = 0,

    /// <summary>Visible, already touched, playing its interaction animation.</summary>
    ActiveNotInteractable = 1,

    /// <summary>Hidden and free for reuse.</summary>
    Inactive = 2,
}
