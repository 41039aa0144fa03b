/*
 * Gathers what happens in each run and writes it as properties of the JSON exit report. Starting a
 * run appends an entry; the later events that carry a run look its entry up, while an interaction
 * carries none and goes to the newest entry. Saving a run closes its entry, which freezes its
 * loot, end time and mini-game counts, whereas an entry still open takes these afresh when the
 * report is written. Interaction totals are kept apart from the entries and span all runs.
 */
using System.Text.Json;
using Quorvex.Core;
using Quorvex.Game.Interactables;

namespace Quorvex.Game;

/// <summary>The exit report's fields about runs: one entry per run started, the profile's record, interactions by asset.</summary>
public sealed class RunsReportSection : IReportSection
{
    private readonly List<Entry> runs = new();
    private readonly Dictionary<string, int> interactions = new();
    private readonly List<string> interactionOrder = new();
    /// <summary>
    /// Null until Attach. Entries made before then get no mini-game report, and Write leaves out
    /// the record while it is null.
    /// </summary>
    private MainController? controller;

    public int RunsStarted => runs.Count;

    public int InteractionKinds => interactions.Count;

    public int InteractionCount(string assetName) => interactions.GetValueOrDefault(assetName);

    public void Attach(MainController mainController) => controller = mainController;

    public void OnRunStarted(GameState run) => runs.Add(new Entry(run, controller is null ? null : MiniGames.MiniGameReport.For(controller)));

    /// <summary>Health ran out: the death is put down to the last thing that did damage in this run.</summary>
    public void OnDeath(GameState run) => Find(run)?.Died();

    /// <summary>The drill lost health.</summary>
    public void OnHit(GameState run) => Find(run)?.Hit();

    /// <summary>A tip paused the run.</summary>
    public void OnTipShown(GameState run, InteractableAsset asset) => Find(run)?.TipShown(asset);

    /// <summary>
    /// Searches from the newest entry back, since events usually concern the latest run. An unknown
    /// run gives null, and the callers' ?. then drops the event.
    /// </summary>
    private Entry? Find(GameState run)
    {
        for (var i = runs.Count - 1; i >= 0; i--)
        {
            if (runs[i].Run == run)
                return runs[i];
        }

        return null;
    }

    public void OnRunSaved(GameState run)
    {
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
        // Before the first run there is no entry to credit, but the totals below still count the
        // interaction.
        if (runs.Count > 0)
            runs[^1].Interacted(asset);

        if (interactions.TryGetValue(asset.Name, out var n))
        {
            interactions[asset.Name] = n + 1;
            return;
        }

        // The dictionary and the order list gain a name together, because Write looks up every
        // listed name in the dictionary. Meeting A, B, A leaves the order A, B with counts 2 and
        // 1.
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
            var player = Items.Player.LoadOrCreatePlayer(controller.Engine.Data, controller.DataManager.Catalog, controller.DataManager.Notices, controller.Engine.Log);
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
        private readonly Dictionary<string, int> met = new(StringComparer.Ordinal);
        private readonly List<string> deaths = new();
        /// <summary>
        /// Runs parallel to deaths: the same index holds the cause and the time of one death.
        /// </summary>
        private readonly List<double> deathTimes = new();
        private readonly List<double> hitTimes = new();
        private readonly List<(string Name, double Seconds, double Played)> tips = new();
        private readonly MiniGames.MiniGameReport? miniGames;
        private readonly int[] miniGamesAtStart;
        private readonly int[] miniGamesAtEnd;
        private readonly double startTime;
        /// <summary>
        /// Negative until Close, which tells Write to measure up to the present moment instead.
        /// </summary>
        private double endTime = -1;
        /// <summary>
        /// Kept across deaths, so a second death with no new damaging interaction names the same
        /// asset again.
        /// </summary>
        private string? lastDamage;
        private bool closed;

        public Entry(GameState run, MiniGames.MiniGameReport? miniGames)
        {
            Run = run;
            this.miniGames = miniGames;
            // Without a report both arrays have length 0, which keeps every loop over them from
            // touching the null miniGames.
            miniGamesAtStart = new int[miniGames?.Kinds.Count ?? 0];
            miniGamesAtEnd = new int[miniGamesAtStart.Length];
            // The report's counts are not this run's alone, so the start values are kept and
            // subtracted in Write: 3 at the start and 5 at the end give 2.
            CountBegins(miniGamesAtStart);
            startTime = run.controller.Engine.Time.Time;
        }

        public GameState Run { get; }

        public void Close()
        {
            closed = true;
            endTime = Run.controller.Engine.Time.Time;
            CountBegins(miniGamesAtEnd);
            FillLoot();
        }

        private void CountBegins(int[] into)
        {
            // Slot i belongs to Kinds[i]. The arrays keep the length they had at the run's start,
            // so a kind added later would not be counted.
            for (var i = 0; i < into.Length && i < miniGames!.Kinds.Count; i++)
                into[i] = miniGames.Begins(miniGames.Kinds[i]);
        }

        public void Interacted(InteractableAsset asset)
        {
            met[asset.Name] = met.GetValueOrDefault(asset.Name) + 1;
            // Only a negative health change marks a cause of death; healing or zero leaves the
            // earlier one in place.
            if (asset is Interactables.HealthChangerInteractableAsset { Health: < 0f })
                lastDamage = asset.Name;
        }

        public void Died()
        {
            deaths.Add(lastDamage ?? "unknown");
            deathTimes.Add(Seconds());
        }

        public void Hit() => hitTimes.Add(Seconds());

        /// <summary>
        /// Keeps two clocks: engine time since the run began, and the run's own play time.
        /// </summary>
        public void TipShown(InteractableAsset asset) => tips.Add((asset.Name, Seconds(), Math.Round(Run.PlayTime, 1)));

        /// <summary>
        /// Engine time since the entry was made, to a tenth of a second: a start at 12.0 and a time
        /// of 15.26 give 3.3.
        /// </summary>
        private double Seconds() => Math.Round(Run.controller.Engine.Time.Time - startTime, 1);

        private void FillLoot()
        {
            // Filled anew each time, since an open entry is refreshed on every Write and again by
            // Close; without clearing, ids would repeat.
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
            // The reason is read from the run now, not stored by Close, so one set after closing
            // still shows; the pause menu, for one, sets it after changing state.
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
            var end = endTime >= 0 ? endTime : Run.controller.Engine.Time.Time;
            writer.WriteNumber("seconds", Math.Round(end - startTime, 1));
            writer.WriteStartArray("deaths");
            for (var i = 0; i < deaths.Count; i++)
            {
                writer.WriteStartObject();
                writer.WriteString("cause", deaths[i]);
                writer.WriteNumber("seconds", deathTimes[i]);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteStartArray("hits");
            foreach (var t in hitTimes)
                writer.WriteNumberValue(t);
            writer.WriteEndArray();
            writer.WriteStartArray("tips");
            foreach (var (name, seconds, played) in tips)
            {
                writer.WriteStartObject();
                writer.WriteString("name", name);
                writer.WriteNumber("seconds", seconds);
                writer.WriteNumber("played", played);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteStartObject("met");
            foreach (var (name, count) in met)
                writer.WriteNumber(name, count);
            writer.WriteEndObject();
            writer.WriteStartObject("miniGamesBegun");
            // An open run borrows the end array for its counts so far; Close overwrites them
            // later.
            if (!closed)
                CountBegins(miniGamesAtEnd);
            for (var i = 0; i < miniGamesAtStart.Length && i < miniGames!.Kinds.Count; i++)
            {
                var kind = miniGames.Kinds[i];
                var n = miniGamesAtEnd[i] - miniGamesAtStart[i];
                // Kinds not begun during the run are left out rather than written as 0.
                if (n > 0)
                    writer.WriteNumber(kind.Name, n);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        /// <summary>
        /// Any other reason gives null, which the writer puts out as a JSON null, the same as for
        /// an open run.
        /// </summary>
        private static string? EndedByName(GameState.EndReason reason) => reason switch
        {
            GameState.EndReason.Health => "health",
            GameState.EndReason.Menu => "menu",
            GameState.EndReason.PlayAgain => "playAgain",
            _ => null,
        };
    }
}
