using System.Globalization;

namespace Quorvex.Engine.Data;

/// <summary>The designer-time range checks of scene components: each logs one error naming the field.</summary>
public static class DesignerLimits
{
    public static void AtLeast(EngineLog log, float value, float minimum, string field)
    {
        if (!(value >= minimum))
            log.Error(string.Create(CultureInfo.InvariantCulture, $"{field} is {value}; it must be at least {minimum}."));
    }

    /// <summary>The two ends of a range a random value is drawn from, set the wrong way round.</summary>
    public static void Ordered(EngineLog log, float low, float high, string lowField, string highField)
    {
        if (low > high)
            log.Error(string.Create(CultureInfo.InvariantCulture, $"{lowField} is {low} and {highField} is {high}; {lowField} cannot be greater than {highField}."));
    }

    public static void Within(EngineLog log, float value, float minimum, float maximum, string field)
    {
        if (!(value >= minimum && value <= maximum))
            log.Error(string.Create(CultureInfo.InvariantCulture, $"{field} is {value}; it must lie in [{minimum}, {maximum}]."));
    }
}
