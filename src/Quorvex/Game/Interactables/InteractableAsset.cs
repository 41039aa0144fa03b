using Quorvex.Audio;
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Engine.Rendering;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Game.Interactables;

/// <summary>Anything the drill can touch during a run.</summary>
public abstract class InteractableAsset : DataAsset
{
    public const string TipKeyPrefix = "tip.";
    public const string InteractionKeyPrefix = "ita.";
    public const string BlockKey = "ita.Block";
    public const string DodgeKey = "ita.Dodge";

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

    /// <summary>Touching it costs the drill health, so its tip goes before others waiting.</summary>
    public virtual bool Harms => false;

    /// <summary>The game mode touching it may apply (a portal's): its ground is loaded while the thing is out.</summary>
    public virtual GameMode? ComingGameMode => null;

    /// <summary>The translation key of the tip: the asset's own name, not a collectable id.</summary>
    public string TipKey => field ??= TipKeyPrefix + Name;

    public string Tip => Translator.Translate(TipKey);

    public float CalculateRadius() => ((Sprite?.WorldSize.X ?? 0f) * 0.5f) + RadiusOffset;

    public float DrawScale(RandomSource random) => random.Range(MinScale, MaxScale);

    public float DrawRotation(RandomSource random) => random.Range(MinRotation, MaxRotation);

    /// <summary>The shield is tested before the dodge roll; a blocked or dodged touch has no effect and offers no tip.</summary>
    public void Interact(GameState gameState)
    {
        if (Dodgeable && gameState.IsShieldActive)
        {
            gameState.view.LogPanel.Log(Translator.Translate(BlockKey), LogColor.Positive);
            gameState.controller.AudioManager.PlaySound(AudioClipName.Block);
            return;
        }

        if (Dodgeable && gameState.Dodge())
        {
            gameState.view.LogPanel.Log(Translator.Translate(DodgeKey), LogColor.Positive);
            gameState.controller.AudioManager.PlaySound(AudioClipName.Dodge);
            return;
        }

        OnInteraction(gameState);
        if (HasTip)
            gameState.TryScheduleTip(this);
    }

    public abstract void OnInteraction(GameState gameState);

    public override void OnValidate(EngineLog log)
    {
        base.OnValidate(log);
        if (MinScale < 0.5f || MaxScale < 0.5f)
            log.Warning($"{Name}: minScale and maxScale should be at least 0.5.");
        DesignerLimits.Ordered(log, MinScale, MaxScale, "minScale", "maxScale");
    }
}
