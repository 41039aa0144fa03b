/*
 * Checks how a drill parameter validates its settings, clamps a value to its range and writes it
 * as text for each display kind. Each test builds a DrillParameterAsset with just the properties
 * it needs. Validation writes to a log whose lines are compared, while clamping and formatting are
 * judged by the returned value.
 */
using Quorvex.Engine;
using Quorvex.Game;

namespace Quorvex.Tests.Items;

public class DrillParameterAssetTests
{
    /// <summary>
    /// A default of 0 is an error, equal bounds only a warning. In both rows the default also lies
    /// outside the bounds, yet exactly one line is expected.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 9f, "Default value cannot be equal 0!", LogLevel.Error)]
    [InlineData(4f, 2f, 2f, "Min value should not be equal max value.", LogLevel.Warning)]
    public void Validation_reports_a_parameter_that_effects_cannot_move(float value, float min, float max, string message, LogLevel level)
    {
        var (log, lines) = ItemFixture.Log();
        new DrillParameterAsset { DefaultValue = value, MinValue = min, MaxValue = max }.OnValidate(log);
        Assert.Equal([(level, message)], lines);
    }

    [Theory]
    [InlineData(1f, 1.5f)]
    [InlineData(10f, 9f)]
    [InlineData(4.25f, 4.25f)]
    public void ClampValue_keeps_values_in_range(float value, float clamped)
    {
        // The range is 1.5 to 9, so 1 rises to 1.5, 10 drops to 9 and 4.25 passes unchanged. The
        // name key is the translation key with "param." in front.
        var speed = new DrillParameterAsset { NameTranslationKey = "Speed", DefaultValue = 4, MinValue = 1.5f, MaxValue = 9 };
        Assert.Equal(clamped, speed.ClampValue(value));
        Assert.Equal("param.Speed", speed.NameKey);
    }

    // What the menus write for a value, and for a change with its sign; 0 as a change has no sign.
    [Theory]
    [InlineData(DrillParameterDisplay.Whole, 100f, false, "100")]
    [InlineData(DrillParameterDisplay.Whole, 5f, true, "+5")]
    [InlineData(DrillParameterDisplay.Whole, 104.6f, false, "105")]
    [InlineData(DrillParameterDisplay.Percent, 0.05f, false, "5%")]
    [InlineData(DrillParameterDisplay.Percent, -0.025f, true, "-2.5%")]
    [InlineData(DrillParameterDisplay.Percent, 0f, true, "0%")]
    [InlineData(DrillParameterDisplay.Percent, 1f / 3f, false, "33.3%")]
    [InlineData(DrillParameterDisplay.Speed, 4f, false, "4.0 m/s")]
    [InlineData(DrillParameterDisplay.Speed, 0.25f, true, "+0.25 m/s")]
    [InlineData(DrillParameterDisplay.Degrees, 40f, false, "40°")]
    [InlineData(DrillParameterDisplay.Degrees, -5f, true, "-5°")]
    [InlineData(DrillParameterDisplay.Degrees, 45.2f, false, "45°")]
    [InlineData(DrillParameterDisplay.DegreesPerSecond, 120f, false, "120°/s")]
    [InlineData(DrillParameterDisplay.DegreesPerSecond, 12f, true, "+12°/s")]
    [InlineData(DrillParameterDisplay.DegreesPerSecond, 135.6f, false, "136°/s")]
    [InlineData(DrillParameterDisplay.Number, 1.5f, false, "1.50")]
    public void A_value_is_written_as_its_display_says(DrillParameterDisplay display, float value, bool asChange, string text)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // The expected texts use a decimal point, which a culture such as Polish would write as a
        // comma. The old culture is restored in the finally block, even after a failed assert, so
        // other tests do not inherit this one.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            // Percent multiplies by 100 and keeps at most one decimal: -0.025 gives "-2.5%" and a
            // third gives "33.3%". Whole and both degree kinds round to whole numbers, and speed
            // shows one decimal, or two when needed, as in "4.0" and "+0.25".
            Assert.Equal(text, new DrillParameterAsset { Display = display }.FormatValue(value, asChange));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }
}
