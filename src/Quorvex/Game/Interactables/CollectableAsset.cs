using System.Globalization;
using Quorvex.Audio;
using Quorvex.Items;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Game.Interactables;

/// <summary>An interactable that the drill picks up and the profile counts, found by its stable id.</summary>
public abstract class CollectableAsset : InteractableAsset, IIdAsset
{
    public const string NameKeyPrefix = "col.";

    public string Id { get; init; } = "n/s";

    /// <summary>The translation key of the display name.</summary>
    public string NameKey => NameKeyPrefix + Id;

    public string TranslatedName => Translator.Translate(NameKey);

    /// <summary>The whole part of the drop, plus one more with the chance of its fraction.</summary>
    public static int DrawAmount(float drop, Engine.RandomSource random)
    {
        var amount = (int)drop;
        var fraction = drop - amount;
        if (fraction > 0f && random.Value < fraction)
            amount++;
        return amount;
    }

    public override void OnInteraction(GameState gameState)
    {
        var amount = DrawAmount(gameState.Parameters.Drop, gameState.Random);
        Collect(gameState.loot, amount);
        gameState.view.LogPanel.Log(TranslatedName + " +" + amount.ToString(CultureInfo.InvariantCulture), LogColor.Neutral);
        gameState.controller.AudioManager.PlaySound(AudioClipName.Crystal);
    }

    public abstract void Collect(GameLoot loot, int amount);
}
