using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Localization;

namespace Quorvex.Game;

/// <summary>One of the drill's twelve parameters: its default, its clamp range and whether more is better.</summary>
[CreateAsset("Quorvex/DrillParameterAsset", "NewDrillParameter", "parameters")]
public class DrillParameterAsset : DataAsset
{
    public const string NameKeyPrefix = "param.";

    public string NameTranslationKey { get; init; } = "n/s";

    public bool IsPositive { get; init; } = true;

    public float DefaultValue { get; init; } = 1f;

    public float MinValue { get; init; } = 1f;

    public float MaxValue { get; init; } = 1f;

    /// <summary>How the menus write a value of this parameter.</summary>
    public DrillParameterDisplay Display { get; init; } = DrillParameterDisplay.Number;

    /// <summary>The translation key of the display name.</summary>
    public string NameKey => field ??= NameKeyPrefix + NameTranslationKey;

    public string TranslatedName => Translator.Translate(NameKey);

    /// <summary>A value (or, as a change, one with its sign) as the player reads it: 5%, 4.0 m/s, 40°.</summary>
    public string FormatValue(float value, bool asChange = false)
    {
        var (format, scale, unit) = Style;
        var text = (value * scale).ToString(format, System.Globalization.CultureInfo.CurrentCulture) + unit;
        return asChange && value > 0f ? "+" + text : text;
    }

    /// <summary>
    /// The change from one value to another as the player reads it: the difference of the two numbers as
    /// they are shown, so that a shown value, its default and its change always add up.
    /// </summary>
    public string FormatChange(float from, float to)
    {
        var (format, scale, unit) = Style;
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        var shownTo = decimal.Parse((to * scale).ToString(format, invariant), invariant);
        var shownFrom = decimal.Parse((from * scale).ToString(format, invariant), invariant);
        var change = shownTo - shownFrom;
        var text = change.ToString(format, System.Globalization.CultureInfo.CurrentCulture) + unit;
        return change > 0m ? "+" + text : text;
    }

    // The number format, the factor from the stored value to the shown number, and the unit after it.
    private (string Format, float Scale, string Unit) Style => Display switch
    {
        DrillParameterDisplay.Whole => ("0", 1f, ""),
        DrillParameterDisplay.Percent => ("0.#", 100f, "%"),
        DrillParameterDisplay.Speed => ("0.0#", 1f, " m/s"),
        DrillParameterDisplay.Degrees => ("0", 1f, "°"),
        DrillParameterDisplay.DegreesPerSecond => ("0", 1f, "°/s"),
        _ => ("F2", 1f, ""),
    };

    public float ClampValue(float value)
    {
        if (value < MinValue)
            return MinValue;
        if (value > MaxValue)
            return MaxValue;
        return value;
    }

    public override void OnValidate(EngineLog log)
    {
        // Effects are fractions of the default, so a default of 0 makes every effect a no-op.
        if (DefaultValue == 0f)
            log.Error("Default value cannot be equal 0!");
        if (MinValue == MaxValue)
            log.Warning("Min value should not be equal max value.");
    }
}

/// <summary>How a drill parameter's values are written for the player.</summary>
public enum DrillParameterDisplay
{
    /// <summary>Two decimals.</summary>
    Number = 0,
    Whole = 1,
    /// <summary>A chance or a multiplier: 0.05 is 5%.</summary>
    Percent = 2,
    Speed = 3,
    Degrees = 4,
    DegreesPerSecond = 5,
}
