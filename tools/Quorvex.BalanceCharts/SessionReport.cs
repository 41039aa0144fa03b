/*
 * Reads one session's report from JSON into plain records that ProfileTimeline can lay on its
 * clock. Parse walks the document once, section by section, and copies out what it needs before
 * the document is disposed. Sections that are missing or of the wrong kind give empty collections,
 * while a missing number inside an entry that is present throws.
 */
using System.Text.Json;

namespace Quorvex.BalanceCharts;

/// <summary>
/// What the charts need of one session's --report JSON. <see cref="Goals"/> is null when the report has no
/// "progress" section (a game built before goals were reported).
/// </summary>
internal sealed record SessionReport(
    double GameSeconds,
    IReadOnlyList<RunRecord> Runs,
    IReadOnlyDictionary<string, int> Crystals,
    IReadOnlyDictionary<string, MiniGameOutcome> Outcomes,
    IReadOnlyList<string>? Goals)
{
    /// <summary>
    /// The report must have gameSeconds, and each run its depth and seconds; GetProperty throws
    /// without them, so a broken report stops the reading instead of counting as zero.
    /// </summary>
    public static SessionReport Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var runs = new List<RunRecord>();
        if (root.TryGetProperty("runs", out var runsElement) && runsElement.ValueKind == JsonValueKind.Array)
        {
            foreach (var run in runsElement.EnumerateArray())
            {
                double? firstLife = null;
                // Takes the first entry of the list as it stands, without comparing times; a run
                // with no deaths keeps null.
                if (run.TryGetProperty("deaths", out var deaths) && deaths.ValueKind == JsonValueKind.Array && deaths.GetArrayLength() > 0)
                    firstLife = deaths[0].GetProperty("seconds").GetDouble();
                // A missing endedBy and a JSON null both become null, which makes
                // RunRecord.Finished false.
                var endedBy = run.TryGetProperty("endedBy", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
                runs.Add(new RunRecord(run.GetProperty("depth").GetDouble(), run.GetProperty("seconds").GetDouble(), endedBy, firstLife));
            }
        }

        var crystals = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (root.TryGetProperty("profile", out var profile) && profile.ValueKind == JsonValueKind.Object
            && profile.TryGetProperty("crystals", out var held) && held.ValueKind == JsonValueKind.Object)
        {
            // A name that occurs twice keeps its last value.
            foreach (var kind in held.EnumerateObject())
                crystals[kind.Name] = kind.Value.GetInt32();
        }

        var outcomes = new SortedDictionary<string, MiniGameOutcome>(StringComparer.Ordinal);
        if (root.TryGetProperty("miniGames", out var miniGames) && miniGames.ValueKind == JsonValueKind.Object
            && miniGames.TryGetProperty("outcomes", out var o) && o.ValueKind == JsonValueKind.Object)
        {
            foreach (var kind in o.EnumerateObject())
                outcomes[kind.Name] = new MiniGameOutcome(kind.Value.GetProperty("begun").GetInt32(), kind.Value.GetProperty("completed").GetInt32());
        }

        // Null and empty differ: no progress section leaves null, while a section without a goals
        // array gives an empty list. ProfileTimeline.GoalsEarned takes both as no goals.
        List<string>? goals = null;
        if (root.TryGetProperty("progress", out var progress) && progress.ValueKind == JsonValueKind.Object)
        {
            goals = [];
            if (progress.TryGetProperty("goals", out var earned) && earned.ValueKind == JsonValueKind.Array)
            {
                foreach (var goal in earned.EnumerateArray())
                {
                    // An entry with no id, or with a null one, is left out.
                    if (goal.TryGetProperty("id", out var id) && id.GetString() is { } name)
                        goals.Add(name);
                }
            }
        }

        return new SessionReport(root.GetProperty("gameSeconds").GetDouble(), runs, crystals, outcomes, goals);
    }
}
