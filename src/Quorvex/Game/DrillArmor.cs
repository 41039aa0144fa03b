using Quorvex.Engine.Animation;
using Quorvex.Engine.Scene;
using Quorvex.Game.MiniGames;

namespace Quorvex.Game;

/// <summary>The shield around the drill; while its object is active the run counts the shield as up.</summary>
public sealed class DrillArmor : Component
{
    public const string FinishingBool = "Finishing";

    public Animator? ArmorAnimator { get; private set; }

    /// <summary>The mini-game that times the armour; set once the armour mini-game exists.</summary>
    public MiniGame? ArmorMiniGame { get; private set; }

    /// <summary>The armour's animation controller (a file under assets/animations).</summary>
    public string AnimationController { get; private set; } = "";

    public bool IsFinished => !GameObject.ActiveSelf;

    protected override void Awake()
    {
        if (ArmorAnimator is not null && ArmorAnimator.Controller is null && AnimationController.Length > 0)
            ArmorAnimator.Controller = Engine.Resources.Animations.Controller(AnimationController);
    }

    public void SetVisible(bool value, bool immediately)
    {
        if (value)
        {
            GameObject.SetActive(false);
            GameObject.SetActive(true);
            ArmorAnimator?.SetBool(FinishingBool, false);
            return;
        }

        if (immediately)
        {
            GameObject.SetActive(false);
            return;
        }

        if (IsFinished)
            return;
        if (ArmorAnimator is null)
            GameObject.SetActive(false);
        else
            ArmorAnimator.SetBool(FinishingBool, true);
    }

    /// <summary>Called by the end of the finishing animation.</summary>
    public void OnAnimatorFinished() => GameObject.SetActive(false);

    public void StartArmorMiniGame(GameState gameState)
    {
        if (ArmorMiniGame is not null)
            gameState.miniGames.ActivateMiniGame(ArmorMiniGame);
    }
}
