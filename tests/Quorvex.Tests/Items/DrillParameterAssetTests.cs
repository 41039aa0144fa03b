using Quorvex.Engine;
using Quorvex.Game;

namespace Quorvex.Tests.Items;

public class DrillParameterAssetTests
{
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
        var speed = new DrillParameterAsset { NameTranslationKey = "Speed", DefaultValue = 4, MinValue = 1.5f, MaxValue = 9 };
        Assert.Equal(clamped, speed.ClampValue(value));
        Assert.Equal("param.Speed", speed.NameKey);
    }
}
