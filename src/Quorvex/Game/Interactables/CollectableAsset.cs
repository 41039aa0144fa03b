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
    // Assets never change after loading: the key is made once, not on every collection.
    public string NameKey => field ??= NameKeyPrefix + Id;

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
        gameState.view.InfoPanel.LootCounter?.Add(amount);
        // Composed on the stack: a crystal is collected every second or so, and a string each time adds up.
        Span<char> line = stackalloc char[160];
        var name = TranslatedName.AsSpan();
        if (name.Length > 140)
            name = name[..140];
        name.CopyTo(line);
        " +".CopyTo(line[name.Length..]);
        amount.TryFormat(line[(name.Length + 2)..], out var digits, provider: CultureInfo.InvariantCulture);
        gameState.view.LogPanel.Log(line[..(name.Length + 2 + digits)], LogColor.Neutral);
        gameState.controller.AudioManager.PlaySound(AudioClipName.Crystal);
    }

    public abstract void Collect(GameLoot loot, int amount);
}
