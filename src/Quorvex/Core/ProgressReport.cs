using System.Globalization;
using System.Text.Json;
using Quorvex.Persistent;

namespace Quorvex.Core;

/// <summary>
/// The exit report's "progress": the goals earned with the time each was earned, every statistic, and
/// the daily best of today (or of the command line's daily date; null when none).
/// </summary>
public sealed class ProgressReport : IReportSection
{
    private readonly DataManager data;
    private readonly MainController controller;

    public ProgressReport(DataManager data, MainController controller)
    {
        this.data = data;
        this.controller = controller;
    }

    public void Write(Utf8JsonWriter writer)
    {
        var store = data.Progress;
        var goals = data.Goals;
        writer.WriteStartObject("progress");
        writer.WriteStartArray("goals");
        foreach (var goal in goals.Goals)
        {
            if (store.EarnedAt(goal.Id) is not { } at)
                continue;
            writer.WriteStartObject();
            writer.WriteString("id", goal.Id);
            writer.WriteString("earned", at.ToString("yyyy-MM-dd'T'HH:mm'Z'", CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteNumber("goalsOf", goals.Goals.Count);
        writer.WriteStartObject("statistics");
        foreach (var key in store.Store.KeysStartingWith(ProgressStore.StatPrefix))
            writer.WriteNumber(key[ProgressStore.StatPrefix.Length..], store.Get(key));
        writer.WriteEndObject();
        var today = ProgressStore.DailyKey(controller.DailyDate);
        if (store.Has(today))
            writer.WriteNumber("dailyBest", store.Get(today));
        else
            writer.WriteNull("dailyBest");
        writer.WriteEndObject();
    }
}
