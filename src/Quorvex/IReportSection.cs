using System.Text.Json;

namespace Quorvex;

/// <summary>Adds fields of one subsystem to the JSON report written at exit (--report).</summary>
public interface IReportSection
{
    /// <summary>Writes properties into the report's top-level object (names must stay stable).</summary>
    void Write(Utf8JsonWriter writer);
}
