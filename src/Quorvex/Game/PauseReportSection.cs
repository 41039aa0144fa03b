using System.Text.Json;
using Quorvex.Core;

namespace Quorvex.Game;

/// <summary>
/// The exit report's "run" field (the run in progress: its pause handler, health, depth and active
/// mini-games; null outside a run) and "tipsShown" (tips shown in this process).
/// </summary>
public sealed class PauseReportSection : IReportSection
{
    private readonly MainController controller;

    private PauseReportSection(MainController controller)
    {
        this.controller = controller;
    }

    public int TipsShown { get; private set; }

    /// <summary>Adds the section the first time a run is made; later runs find it there.</summary>
    public static PauseReportSection Register(MainController controller) =>
        controller.ReportSection(static c => new PauseReportSection(c));

    public void OnTipShown() => TipsShown++;

    public void Write(Utf8JsonWriter writer)
    {
        if (controller.CurrentState is GameState run)
        {
            writer.WriteStartObject("run");
            if (run.PauseHandler is { } handler)
                writer.WriteString("paused", handler.GetType().Name);
            else
                writer.WriteNull("paused");
            writer.WriteNumber("health", run.CurrentHealth);
            writer.WriteNumber("depth", run.Depth);
            writer.WriteStartArray("activeMiniGames");
            for (var i = 0; i < run.miniGames.Count; i++)
                writer.WriteStringValue(run.miniGames[i].Name);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        else
        {
            writer.WriteNull("run");
        }

        writer.WriteNumber("tipsShown", TipsShown);
    }
}
