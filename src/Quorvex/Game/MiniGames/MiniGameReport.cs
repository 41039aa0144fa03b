using System.Text.Json;
using Quorvex.Core;

namespace Quorvex.Game.MiniGames;

/// <summary>
/// The exit report's "miniGames": how often each kind was begun in this process, and under "outcomes" how
/// many of those ended completed (a run's end cancelling one is not a completion).
/// </summary>
public sealed class MiniGameReport : IReportSection
{
    private readonly Dictionary<Type, int> begins = new();
    private readonly Dictionary<Type, int> completions = new();
    private readonly List<Type> kinds = new();

    /// <summary>Every kind the game defines is listed, so one never begun shows as 0.</summary>
    public MiniGameReport()
    {
        foreach (var type in typeof(MiniGame).Assembly.GetTypes())
        {
            if (!type.IsAbstract && typeof(MiniGame).IsAssignableFrom(type))
                kinds.Add(type);
        }

        kinds.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
    }

    /// <summary>The controller's report, registered with its report sections the first time it is asked for.</summary>
    public static MiniGameReport For(MainController controller)
    {
        if (controller.MiniGameReport is { } report)
            return report;
        report = new MiniGameReport();
        controller.MiniGameReport = report;
        controller.ReportSections.Add(report);
        return report;
    }

    public int Begins(Type kind) => begins.GetValueOrDefault(kind);

    public int Completions(Type kind) => completions.GetValueOrDefault(kind);

    /// <summary>A mini-game ending on its own (not cancelled); counted when it is a win.</summary>
    public void OnEnd(MiniGame miniGame, bool completed)
    {
        if (!completed)
            return;
        var kind = miniGame.GetType();
        completions[kind] = completions.GetValueOrDefault(kind) + 1;
    }

    /// <summary>Every kind, in name order.</summary>
    public IReadOnlyList<Type> Kinds => kinds;

    public void OnBegin(MiniGame miniGame)
    {
        var kind = miniGame.GetType();
        if (begins.TryGetValue(kind, out var n))
        {
            begins[kind] = n + 1;
            return;
        }

        begins[kind] = 1;
        if (!kinds.Contains(kind))
            kinds.Add(kind);
    }

    public void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject("miniGames");
        foreach (var kind in kinds)
            writer.WriteNumber(kind.Name, Begins(kind));
        writer.WriteStartObject("outcomes");
        foreach (var kind in kinds)
        {
            writer.WriteStartObject(kind.Name);
            writer.WriteNumber("begun", Begins(kind));
            writer.WriteNumber("completed", Completions(kind));
            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }
}
