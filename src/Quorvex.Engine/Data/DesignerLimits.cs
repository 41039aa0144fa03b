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

    public static void Within(EngineLog log, float value, float minimum, float maximum, string field)
    {
        if (!(value >= minimum && value <= maximum))
            log.Error(string.Create(CultureInfo.InvariantCulture, $"{field} is {value}; it must lie in [{minimum}, {maximum}]."));
    }
}
