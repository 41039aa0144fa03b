using Quorvex.Items;
using Quorvex.Localization;

namespace Quorvex.Game.Interactables;

/// <summary>An interactable that the drill picks up and the profile counts, found by its stable id.</summary>
public abstract class CollectableAsset : InteractableAsset, IIdAsset
{
    public const string NameKeyPrefix = "col.";

    public string Id { get; init; } = "n/s";

    /// <summary>The translation key of the display name.</summary>
    public string NameKey => NameKeyPrefix + Id;

    public string TranslatedName => Translator.Translate(NameKey);
}
