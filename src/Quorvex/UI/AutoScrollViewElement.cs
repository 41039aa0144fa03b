using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>One square tile: a background that marks highlighted items, an icon, a short text and a button.</summary>
public sealed class AutoScrollViewElement : Component
{
    // Designer data; the internal setters let tests build the component in code.
    public Image? BackgroundImage { get; internal set; }
    public Image? ContentIconImage { get; internal set; }
    public Label? ContentTextLabel { get; internal set; }
    public Button? Button { get; internal set; }

    /// <summary>The face for icons that the standard face would swallow (grey metal, rock), by sprite name.</summary>
    public Sprite? PaleFace { get; internal set; }
    public IReadOnlyList<string> PaleFaceIcons { get; internal set; } = [];

    // The label on the pale face: the dark brown of the orange buttons' labels.
    public Rgba PaleFaceTextColor { get; internal set; } = new(0x3A / 255f, 0x16 / 255f, 0x06 / 255f, 1f);

    /// <summary>A darker face for icons of light and mid tones together, which the standard gloss greys out.</summary>
    public Sprite? DeepFace { get; internal set; }
    public IReadOnlyList<string> DeepFaceIcons { get; internal set; } = [];

    /// <summary>A corner mark that tells an equipped component by its shape, whatever the tile's colour.</summary>
    public GameObject? Mark { get; internal set; }

    /// <summary>
    /// A recipe's crystals with the count held of each, under a smaller icon: the images and the labels below
    /// this object, in order, on a dark backing of their own so that they read on any face. Looked up from the tile itself, since every tile is a copy of the template.
    /// </summary>
    public GameObject? Ingredients { get; internal set; }

    // The row's own image is its backing, not a crystal.
    public IReadOnlyList<Image> IngredientIcons =>
        Ingredients?.GetComponentsInChildren<Image>(includeInactive: true).FindAll(i => i.GameObject != Ingredients) ?? [];

    public IReadOnlyList<Label> IngredientCounts => Ingredients?.GetComponentsInChildren<Label>(includeInactive: true) ?? [];

    /// <summary>Where the icon stands while the ingredients are shown (an empty box in the template).</summary>
    public RectTransform? CompactIconArea { get; internal set; }

    private Sprite? standardFace;
    private Rgba? standardTextColor;

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    public bool Interactable
    {
        set
        {
            if (Button is not null)
                Button.Interactable = value;
        }
    }

    /// <summary>Replaces whatever the tile did when touched.</summary>
    public Action OnClick
    {
        set
        {
            if (Button is null)
                return;
            Button.RemoveAllListeners();
            Button.AddListener(value);
        }
    }

    public Rgba Background
    {
        set
        {
            if (BackgroundImage is not null)
                BackgroundImage.Color = value;
        }
    }

    /// <summary>The icon is shown exactly when there is a sprite.</summary>
    public Sprite? ContentIcon
    {
        set
        {
            if (ContentIconImage is null)
                return;
            ContentIconImage.Sprite = value;
            ContentIconImage.GameObject.SetActive(value is not null);
            ChooseFace(value);
        }
    }

    private void ChooseFace(Sprite? icon)
    {
        if (BackgroundImage is null || (PaleFace is null && DeepFace is null))
            return;
        if (!ReferenceEquals(BackgroundImage.Sprite, PaleFace) && !ReferenceEquals(BackgroundImage.Sprite, DeepFace))
            standardFace = BackgroundImage.Sprite;
        var pale = PaleFace is not null && Listed(PaleFaceIcons, icon);
        BackgroundImage.Sprite = pale ? PaleFace
            : DeepFace is not null && Listed(DeepFaceIcons, icon) ? DeepFace
            : standardFace;
        if (ContentTextLabel is null)
            return;
        standardTextColor ??= ContentTextLabel.Color;
        ContentTextLabel.Color = pale ? PaleFaceTextColor : standardTextColor.Value;
    }

    private static bool Listed(IReadOnlyList<string> names, Sprite? icon) =>
        icon is not null && names.Contains(icon.Name, StringComparer.Ordinal);

    public bool Marked
    {
        set => Mark?.SetActive(value);
    }

    /// <summary>
    /// Shows the crystals under the icon, each with its text (a count, possibly with a colour tag); fewer
    /// crystals than places leave the rest empty. Null hides the row and gives the icon its whole box back.
    /// </summary>
    public void ShowIngredients(IReadOnlyList<(Sprite? Icon, string Count)>? ingredients)
    {
        if (Ingredients is null)
            return;
        Ingredients.SetActive(ingredients is not null);
        var icons = IngredientIcons;
        var counts = IngredientCounts;
        for (var i = 0; i < icons.Count; i++)
        {
            var shown = ingredients is not null && i < ingredients.Count;
            icons[i].Sprite = shown ? ingredients![i].Icon : null;
            icons[i].GameObject.SetActive(shown);
            if (i < counts.Count)
                counts[i].Text = shown ? ingredients![i].Count : "";
        }

        if (ingredients is null || CompactIconArea is null || ContentIconImage is null)
            return;
        var icon = ContentIconImage.GameObject.RequireComponent<RectTransform>();
        icon.Set(CompactIconArea.AnchorMin, CompactIconArea.AnchorMax, CompactIconArea.Pivot, CompactIconArea.AnchoredPosition, CompactIconArea.SizeDelta);
    }

    /// <summary>The label is shown exactly when the text is not empty.</summary>
    public string ContentText
    {
        set
        {
            if (ContentTextLabel is null)
                return;
            ContentTextLabel.Text = value;
            ContentTextLabel.GameObject.SetActive(!string.IsNullOrEmpty(value));
        }
    }
}
