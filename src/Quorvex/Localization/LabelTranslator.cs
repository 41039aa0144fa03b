using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Localization;

/// <summary>Puts the translated text of its key on the label of its own object when first shown, and again when the language changes.</summary>
public class LabelTranslator : Component, ITranslationKeySource
{
    public const string NotSetKey = "n/s";

    private bool translated;

    public string Key { get; protected set; } = NotSetKey;

    protected override void OnEnable()
    {
        if (translated)
            return;
        translated = true;
        var label = GetComponent<Label>();
        if (label is null)
        {
            Engine.Log.Error($"LabelTranslator on {GameObject.Path} cannot find a text label to set the translation on.");
            return;
        }

        label.Text = Translate(Key);
    }

    /// <summary>After a change of language: a label already translated gets its key's new text.</summary>
    public void Retranslate()
    {
        if (translated && GetComponent<Label>() is { } label)
            label.Text = Translate(Key);
    }

    public virtual string Translate(string key) => Translator.Translate(key);

    public IEnumerable<string> TranslationKeys => [Key];
}
