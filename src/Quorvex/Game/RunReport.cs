/*
 * Collects facts about runs in memory and writes them as JSON fields when the report is asked for.
 * Starting a run adds an entry that holds the live run, saving it closes that entry and freezes
 * its loot, and interactions are counted apart from runs, by asset name. Write goes through the
 * entries in start order, adds the profile's record if a controller was attached, and ends with
 * the interaction counts. The JSON writer must already be inside an open object, since each part
 * is written as a named property.
 */
using System.Text.Json;
using Quorvex.Core;
using Quorvex.Game.Interactables;

namespace Quorvex.Game;

/// <summary>The exit report's fields about runs: one entry per run started, the profile's record, interactions by asset.</summary>
public sealed class RunReport : IReportSection
{
    private readonly List<Entry> runs = new();
    private readonly Dictionary<string, int> interactions = new();
    /// <summary>
    /// Names in the order they were first met, so Write lists interactions that way without leaning
    /// on dictionary order.
    /// </summary>
    private readonly List<string> interactionOrder = new();
    private MainController? controller;

    public int RunsStarted => runs.Count;

    public int InteractionKinds => interactions.Count;

    public int InteractionCount(string assetName) => interactions.GetValueOrDefault(assetName);

    public void Attach(MainController mainController) => controller = mainController;

    public void OnRunStarted(GameState run) => runs.Add(new Entry(run));

    public void OnRunSaved(GameState run)
    {
        // Goes from the newest entry back, so if a run was added twice the later entry is closed;
        // a run with no entry changes nothing.
        for (var i = runs.Count - 1; i >= 0; i--)
        {
            if (runs[i].Run == run)
            {
                runs[i].Close();
                return;
            }
        }
    }

    public void OnInteraction(InteractableAsset asset)
    {
        if (interactions.TryGetValue(asset.Name, out var n))
        {
            interactions[asset.Name] = n + 1;
            return;
        }

        // A name joins the order list together with its first count, so Write emits no duplicate
        // property: three meetings give one name with 3.
        interactions[asset.Name] = 1;
        interactionOrder.Add(asset.Name);
    }

    public void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartArray("runs");
        foreach (var entry in runs)
            entry.Write(writer);
        writer.WriteEndArray();

        if (controller is not null)
        {
            var player = Items.Player.LoadOrCreatePlayer(controller.Engine.Data, controller.DataManager.Catalog, new Persistent.SaveNotices(), controller.Engine.Log);
            writer.WriteNumber("record", player.Record);
        }

        writer.WriteStartObject("interactions");
        foreach (var name in interactionOrder)
            writer.WriteNumber(name, interactions[name]);
        writer.WriteEndObject();
    }

    private sealed class Entry
    {
        private readonly List<KeyValuePair<string, int>> loot = new();
        private bool closed;

        public Entry(GameState run)
        {
            Run = run;
        }

        public GameState Run { get; }

        public void Close()
        {
            // From here Write uses the loot copied now and reports endedBy; depth, health and
            // revives are still read from the run at write time.
            closed = true;
            FillLoot();
        }

        private void FillLoot()
        {
            // Clearing first keeps repeated fills of an open entry from doubling the list.
            loot.Clear();
            foreach (var (crystal, count) in Run.loot.crystals)
                loot.Add(new KeyValuePair<string, int>(crystal.Id, count));
            foreach (var (nonCrystal, count) in Run.loot.nonCrystals)
                loot.Add(new KeyValuePair<string, int>(nonCrystal.Id, count));
        }

        public void Write(Utf8JsonWriter writer)
        {
            writer.WriteStartObject();
            writer.WriteNumber("depth", Run.Depth);
            writer.WriteNumber("maxHealth", Run.MaxHealth);
            if (closed)
                writer.WriteString("endedBy", EndedByName(Run.EndedBy));
            else
                writer.WriteNull("endedBy");
            writer.WriteStartObject("revives");
            writer.WriteNumber("resources", Run.UsedResourceRevives);
            writer.WriteNumber("ads", Run.UsedAdsRevives);
            writer.WriteEndObject();
            writer.WriteStartObject("loot");
            if (!closed)
                FillLoot();
            foreach (var (id, count) in loot)
                writer.WriteNumber(id, count);
            writer.WriteEndObject();
            writer.WriteStartArray("activeMiniGames");
            for (var i = 0; i < Run.miniGames.Count; i++)
                writer.WriteStringValue(Run.miniGames[i].Name);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        private static string? EndedByName(GameState.EndReason reason) => reason switch
        {
            GameState.EndReason.Health => "health",
            GameState.EndReason.Menu => "menu",
            GameState.EndReason.PlayAgain => "playAgain",
            _ => null,
        };
    }
}
