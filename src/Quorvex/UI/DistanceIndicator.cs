using System.Globalization;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Localization;

namespace Quorvex.UI;

/// <summary>Shows a depth with its unit, switching to kilo units from 1000; the text is rebuilt only when the shown number changes.</summary>
public sealed class DistanceIndicator : Component
{
    public const string DistanceFormat = "0";
    public const string DistanceKFormat = "0.00";
    public const string UnitKey = "sui.DistanceUnit";
    public const string KUnitKey = "sui.DistanceKUnit";

    private string distanceUnit = "";
    private string distanceKUnit = "";
    private string distanceLabel = "";
    private bool prepared;
    private long shownValue = long.MinValue;

    public Label Indicator { get; private set; } = null!;

    public string LabelTranslationKey { get; private set; } = "n/s";

    public string AppendLabelWith { get; private set; } = ": ";

    public bool NewLineAfterLabel { get; private set; }

    protected override void OnEnable() => PrepareTexts();

    public void SetDistance(float distance)
    {
        PrepareTexts();
        // The shown text changes only when the rounded number does, so compare that first.
        var kilo = distance >= 1000f;
        var key = kilo ? (long)MathF.Round(distance / 10f, MidpointRounding.AwayFromZero) : -1 - (long)MathF.Round(distance, MidpointRounding.AwayFromZero);
        if (key == shownValue)
            return;
        shownValue = key;
        Indicator.Text = FormatDistance(distance, distanceLabel, distanceUnit, distanceKUnit);
    }

    public static string FormatDistance(float distance, string label, string unit, string kUnit) =>
        distance < 1000f
            ? label + distance.ToString(DistanceFormat, CultureInfo.CurrentCulture) + unit
            : label + (distance / 1000f).ToString(DistanceKFormat, CultureInfo.CurrentCulture) + kUnit;

    private void PrepareTexts()
    {
        if (prepared)
            return;
        prepared = true;
        distanceUnit = " " + Translator.Translate(UnitKey);
        distanceKUnit = " " + Translator.Translate(KUnitKey);
        distanceLabel = Translator.Translate(LabelTranslationKey) + AppendLabelWith + (NewLineAfterLabel ? "\n" : "");
    }
}
