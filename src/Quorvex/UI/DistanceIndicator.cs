using System.Globalization;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Localization;

namespace Quorvex.UI;

/// <summary>Shows a depth with its unit, switching to kilo units from 1000; the text is rebuilt only when the shown number changes.</summary>
public sealed class DistanceIndicator : Component, ILanguageListener
{
    public const string DistanceFormat = "0";
    public const string DistanceKFormat = "0.00";
    public const string UnitKey = "sui.DistanceUnit";
    public const string KUnitKey = "sui.DistanceKUnit";

    private readonly char[] buffer = new char[128];
    private string distanceUnit = "";
    private string distanceKUnit = "";
    private string distanceLabel = "";
    private bool prepared;
    /// <summary>
    /// Holds the key of the number on screen; long.MinValue stands for none, so the next
    /// SetDistance writes.
    /// </summary>
    private long shownValue = long.MinValue;
    private float shownDistance;
    private bool shown;

    public Label Indicator { get; private set; } = null!;

    /// <summary>
    /// A label of its own for the translated caption, set in smaller type above the number: then the indicator's
    /// text is the number and unit alone, which keeps a long caption from crowding the HUD's row.
    /// </summary>
    public Label? Caption { get; private set; }

    public string LabelTranslationKey { get; private set; } = "n/s";

    public string AppendLabelWith { get; private set; } = ": ";

    public bool NewLineAfterLabel { get; private set; }

    protected override void OnEnable() => PrepareTexts();

    public void SetDistance(float distance)
    {
        PrepareTexts();
        // The shown text changes only when the rounded number does, so compare that first.
        var kilo = distance >= 1000f;
        // Whole units get negative keys and hundredths of a kilo unit positive ones, so for depths
        // from 0 up the two scales cannot meet: 0 gives -1, 42.4 gives -43, and 1234 gives 123,
        // shown as 1.23.
        var key = kilo ? (long)MathF.Round(distance / 10f, MidpointRounding.AwayFromZero) : -1 - (long)MathF.Round(distance, MidpointRounding.AwayFromZero);
        if (key == shownValue)
            return;
        shownValue = key;
        shownDistance = distance;
        shown = true;
        var written = FormatDistance(distance, distanceLabel, distanceUnit, distanceKUnit, buffer);
        Indicator.SetText(buffer.AsSpan(0, written));
    }

    /// <summary>Writes the text into a buffer and returns its length; the depth changes every few frames.</summary>
    public static int FormatDistance(float distance, string label, string unit, string kUnit, char[] into)
    {
        var culture = CultureInfo.CurrentCulture;
        var span = into.AsSpan();
        label.AsSpan().CopyTo(span);
        var n = label.Length;
        var kilo = distance >= 1000f;
        var value = kilo ? distance / 1000f : distance;
        // TryFormat returns false when the number does not fit behind the label; the text is then
        // built as a string and cut to the buffer's length.
        if (!value.TryFormat(span[n..], out var digits, kilo ? DistanceKFormat : DistanceFormat, culture))
            return CopyString(FormatDistance(distance, label, unit, kUnit), into);
        n += digits;
        var suffix = kilo ? kUnit : unit;
        if (n + suffix.Length > span.Length)
            return CopyString(FormatDistance(distance, label, unit, kUnit), into);
        suffix.AsSpan().CopyTo(span[n..]);
        return n + suffix.Length;
    }

    private static int CopyString(string text, char[] into)
    {
        var n = Math.Min(text.Length, into.Length);
        text.AsSpan(0, n).CopyTo(into);
        return n;
    }

    public static string FormatDistance(float distance, string label, string unit, string kUnit) =>
        distance < 1000f
            ? label + distance.ToString(DistanceFormat, CultureInfo.CurrentCulture) + unit
            : label + (distance / 1000f).ToString(DistanceKFormat, CultureInfo.CurrentCulture) + kUnit;

    /// <summary>The label and units are made again in the new language, and a shown depth is written with them.</summary>
    public void OnLanguageChanged()
    {
        prepared = false;
        // Without this reset SetDistance would find the same key and return, leaving the old
        // language on screen.
        shownValue = long.MinValue;
        if (shown)
            SetDistance(shownDistance);
    }

    private void PrepareTexts()
    {
        if (prepared)
            return;
        prepared = true;
        distanceUnit = " " + Translator.Translate(UnitKey);
        distanceKUnit = " " + Translator.Translate(KUnitKey);
        var label = Translator.Translate(LabelTranslationKey);
        if (Caption is not null)
        {
            Caption.Text = label;
            distanceLabel = "";
            return;
        }

        distanceLabel = label + AppendLabelWith + (NewLineAfterLabel ? "\n" : "");
    }
}
