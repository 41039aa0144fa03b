using Quorvex.Engine.Input;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Storage;

namespace Quorvex.Game;

/// <summary>
/// The short "hold a side to steer" hint. It shows at a run's start whenever the stored key says it was not
/// seen (the settings panel can reset it), and goes, for good, the first time the player steers.
/// </summary>
public sealed class SteeringHint
{
    public const string ShownKey = PlayerSettings.SteeringHintShownKey;

    private readonly KeyValueStore settings;
    private readonly GameObject? view;

    public SteeringHint(KeyValueStore settings, GameObject? view)
    {
        this.settings = settings;
        this.view = view;
    }

    public bool IsShown { get; private set; }

    public void Begin()
    {
        IsShown = settings.GetInt(ShownKey, 0) != 1;
        view?.SetActive(IsShown);
    }

    /// <summary>
    /// Called every unpaused frame. It reads the player's input, not the drill's turn: a player who holds a
    /// side by any input while the drill cannot turn (a rock slide holds it) has steered all the same. Only
    /// a finger or mouse then is not counted, since its presses go to what holds the drill.
    /// </summary>
    public void Update(InputState input, bool drillFree)
    {
        if (!IsShown || (!drillFree && input.PointerHeld) || Locomotion.SideHeld(input) == Locomotion.RotationDirection.None)
            return;
        settings.SetInt(ShownKey, 1);
        Hide();
    }

    public void Hide()
    {
        IsShown = false;
        view?.SetActive(false);
    }
}
