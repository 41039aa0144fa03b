/*
 * Overrides the base class's translation step, so both the first showing of a label and a language
 * change go through it.
 */
using System.Globalization;

namespace Quorvex.Localization;

/// <summary>A label translator with parameters, upper-casing and a suffix.</summary>
public sealed class ExtendedLabelTranslator : LabelTranslator
{
    public bool ToUpper { get; private set; }
    public string? AppendWith { get; private set; }
    public IReadOnlyList<string> Parameters { get; private set; } = [];

    public override string Translate(string key)
    {
        var text = Translator.Translate(key, Parameters);
        if (ToUpper)
            text = text.ToUpper(CultureInfo.CurrentCulture);
        // Added after upper-casing, so the suffix keeps its own case: "depth" with suffix " m"
        // becomes "DEPTH m".
        return string.IsNullOrEmpty(AppendWith) ? text : text + AppendWith;
    }
}
