using System.Text.Json;
using Quorvex.Ads;
using Quorvex.Desktop;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Items;
using Quorvex.Menu;
using Quorvex.Persistent;
using Quorvex.Tests.Scenario;
using static Quorvex.Tests.Game.PauseRun;

namespace Quorvex.Tests.Game;

/// <summary>
/// The exit report's runs, record, interactions and run-in-progress fields (what docs/BALANCE.md and the
/// balance tools read), checked against runs played for the purpose: deaths with and without a known cause,
/// both kinds of revive, things met, loot compared with what the save gained, and each way of leaving.
/// </summary>
public sealed class RunsReportScenarioTests
{
    private static JsonElement Report(GameHarness game)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            game.Game.WriteReport(writer);
            writer.WriteEndObject();
        }

        using var doc = JsonDocument.Parse(buffer.ToArray());
        return doc.RootElement.Clone();
    }

    private static string Compact(JsonElement e) => JsonSerializer.Serialize(e);

    private static Player Profile(GameHarness game) =>
        Player.LoadOrCreatePlayer(game.Engine.Data, game.Controller.DataManager.Catalog, new SaveNotices(), game.Log);

    /// <summary>Puts the asset under the drill and steps until the run has met it.</summary>
    private static void Meet(GameHarness game, InteractableAsset asset)
    {
        var manager = game.Controller.GameManager;
        var pool = manager.PickablesController;
        // Only what is put there is met: the screen is emptied of what the run spawned (the pool grows as
        // the run spawns, so the first meeting waits for the first thing to come on screen).
        game.StepUntil(() => pool.Pool.Count > 0, 600, "the first thing spawned");
        pool.Clear();
        manager.ObstaclesController.Clear();
        var instance = pool.Pool[0];
        instance.Activate(asset, manager.Drill.InteractionCenterB, 1f, 0f);
        game.StepUntil(() => !pool.HasPendingInteractions && instance.State != InteractableInstanceState.ActiveInteractable, 10, "meeting " + asset.Name);
    }

    /// <summary>The clock runs on behind the pause panel while nothing moves and nothing is met.</summary>
    private static void WaitPaused(GameHarness game, GameState run, int frames, Func<JsonElement, bool>? whilePaused = null)
    {
        game.Click("Canvas/GameView/Pause");
        Assert.IsType<StandardPauseHandler>(run.PauseHandler);
        if (whilePaused is not null)
            Assert.True(whilePaused(Report(game)));
        game.Step(frames);
        game.Click(Pause + "/Box/Continue");
        Assert.Null(run.PauseHandler);
    }

    private static double Dies(GameHarness game, GameState run)
    {
        Die(game, run);
        return game.Engine.Time.Time;
    }

    private static void AssertSeconds(double expected, JsonElement reported, string what) =>
        Assert.True(Math.Abs(expected - reported.GetDouble()) <= 0.1 + 1e-6, $"{what}: reported {reported.GetDouble()} s, the run's clock says {expected:0.###} s");

    [Fact]
    public void Each_run_tells_its_deaths_and_their_causes_its_revives_what_it_met_its_loot_its_length_and_how_it_ended()
    {
        using var game = NewGame();
        game.WaitForState<MenuState>();
        var clock = game.Engine.Time;
        var starts = new List<double>();
        var ends = new List<double>();
        game.Controller.GameManager.RunStarted += _ => starts.Add(clock.Time);
        game.Controller.GameManager.RunSaved += _ => ends.Add(clock.Time);
        SetProfileAlloy(game, 4);
        var ads = game.Controller.AdsManager;
        var network = (LocalRewardedVideoNetwork)ads.Network!;
        var amber = Asset<CrystalAsset>(game, "Amber");
        var dust = game.Controller.DataManager.NonCrystalProvider.CrystalDust;
        var before = Profile(game);

        // Run 1: things met, a death, a revive paid in alloy, a death, a video revive, a last death, and the
        // end panel's menu button.
        var run = Start(game);
        var fresh = Report(game);
        var entry = Assert.Single(fresh.GetProperty("runs").EnumerateArray());
        var inProgress = fresh.GetProperty("run");
        Assert.Equal(JsonValueKind.Null, entry.GetProperty("endedBy").ValueKind);
        Assert.Equal(JsonValueKind.Null, inProgress.GetProperty("paused").ValueKind);
        var fullHealth = inProgress.GetProperty("health").GetSingle();
        Assert.True(fullHealth > 0f);
        Assert.Equal(fullHealth, entry.GetProperty("maxHealth").GetSingle()); // a run starts at full health
        Assert.Equal("""{"resources":0,"ads":0}""", Compact(entry.GetProperty("revives")));
        Assert.Equal("{}", Compact(entry.GetProperty("met")));
        Assert.Equal("[]", Compact(entry.GetProperty("deaths")));
        Assert.Equal("{}", Compact(fresh.GetProperty("interactions")));
        WaitPaused(game, run, 150, r => r.GetProperty("run").GetProperty("paused").GetString() == nameof(StandardPauseHandler));

        run.Parameters.AddPermanentEffect(new DrillParameterEffect(run.Parameters.DodgeChanceAsset, -100f));
        Meet(game, amber);
        Meet(game, amber);
        Meet(game, dust);
        Meet(game, Asset<HealthChangerInteractableAsset>(game, "Rock"));
        Meet(game, Asset<HealthChangerInteractableAsset>(game, "MagmaPocket"));
        Meet(game, Asset<HealthChangerInteractableAsset>(game, "RepairKit")); // heals: not a cause of death
        Meet(game, Asset<MiniGameStarterInteractableAsset>(game, "FogCloud"));
        var met = Report(game);
        Assert.Equal(fullHealth - 16 - 38 + 20, met.GetProperty("run").GetProperty("health").GetSingle());
        var activeNow = Compact(met.GetProperty("run").GetProperty("activeMiniGames"));
        Assert.Contains("\"Fog\"", activeNow, StringComparison.Ordinal);
        Assert.Equal(activeNow, Compact(met.GetProperty("runs")[0].GetProperty("activeMiniGames")));
        Assert.Equal(run.Depth, met.GetProperty("run").GetProperty("depth").GetSingle());
        var openLoot = Compact(met.GetProperty("runs")[0].GetProperty("loot")); // a run in progress shows its loot so far
        Assert.Equal("""{"FogMiniGame":1}""", Compact(met.GetProperty("runs")[0].GetProperty("miniGamesBegun")));

        var deaths = new List<(string Cause, double At)> { ("MagmaPocket", Dies(game, run)) };
        Assert.Equal(nameof(EndPauseHandler), Report(game).GetProperty("run").GetProperty("paused").GetString());
        game.Click(End + "/Box/ResourceRevive");
        Assert.Equal(1, run.UsedResourceRevives);
        WaitPaused(game, run, 90);
        game.Click("Canvas/GameView/Pause"); // the video gets ready while nothing moves
        game.StepUntil(() => ads.CanShowRewardedVideo, 600, "video ready");
        game.Click(Pause + "/Box/Continue");
        deaths.Add(("MagmaPocket", Dies(game, run)));
        game.Click(End + "/Box/AdRevive");
        game.StepUntil(() => !network.IsShowing, 600, "video end");
        game.Step();
        Assert.Equal(1, run.UsedAdsRevives);
        game.Step(90); // after a video the run waits behind the pause panel
        game.Click(Pause + "/Box/Continue");
        deaths.Add(("MagmaPocket", Dies(game, run)));
        var depthReached = run.Depth;
        game.Click(End + "/Box/Menu");
        game.WaitForState<MenuState>();

        var afterFirst = Profile(game);
        var first = Report(game);
        Assert.Equal(JsonValueKind.Null, first.GetProperty("run").ValueKind);
        entry = Assert.Single(first.GetProperty("runs").EnumerateArray());
        Assert.Equal("health", entry.GetProperty("endedBy").GetString());
        Assert.Equal("""{"resources":1,"ads":1}""", Compact(entry.GetProperty("revives")));
        Assert.Equal(depthReached, entry.GetProperty("depth").GetSingle());
        Assert.Equal(afterFirst.Record, entry.GetProperty("depth").GetSingle()); // a first run sets the record
        Assert.Equal(afterFirst.Record, first.GetProperty("record").GetSingle());
        AssertSeconds(ends[0] - starts[0], entry.GetProperty("seconds"), "run 1");
        var told = entry.GetProperty("deaths").EnumerateArray().ToList();
        Assert.Equal(deaths.Select(d => d.Cause), told.Select(d => d.GetProperty("cause").GetString()));
        for (var i = 0; i < deaths.Count; i++)
            AssertSeconds(deaths[i].At - starts[0], told[i].GetProperty("seconds"), "death " + (i + 1));
        var metInRun = Counts(entry.GetProperty("met"));
        Assert.Equal(new Dictionary<string, int> { ["Amber"] = 2, ["CrystalDust"] = 1, ["Rock"] = 1, ["MagmaPocket"] = 1, ["RepairKit"] = 1, ["FogCloud"] = 1 }, metInRun);
        Assert.Equal(metInRun, Counts(first.GetProperty("interactions")));

        // The loot is what the save gained; the alloy of the revive was paid from the profile.
        var loot = Counts(entry.GetProperty("loot"));
        Assert.Equal(new Dictionary<string, int>
        {
            [amber.Id] = afterFirst.Crystals[amber] - before.Crystals[amber],
            [dust.Id] = afterFirst.NonCrystals[dust] - before.NonCrystals[dust],
        }, loot);
        Assert.True(loot[amber.Id] >= 2 && loot[dust.Id] >= 1, Compact(entry.GetProperty("loot")));
        Assert.Equal(openLoot, Compact(entry.GetProperty("loot"))); // nothing was met after the things put there

        // The mini-games begun in the run: the fog met, the armour of each revive; the process-wide count has
        // them too, and the progression every run begins with, which the run leaves out.
        var begun = Counts(entry.GetProperty("miniGamesBegun"));
        Assert.Equal(1, begun["FogMiniGame"]);
        Assert.True(begun.GetValueOrDefault("ArmorMiniGame") >= 1, Compact(entry.GetProperty("miniGamesBegun")));
        var process = first.GetProperty("miniGames").EnumerateObject().Where(p => p.Value.ValueKind == JsonValueKind.Number && p.Value.GetInt32() > 0).ToDictionary(p => p.Name, p => p.Value.GetInt32());
        Assert.Equal(1, process.Remove("ProgressionMiniGame", out var progressions) ? progressions : 0);
        Assert.Equal(process, begun);

        // Run 2: left from the pause panel with nothing met. Run 3: play again from the end panel.
        var second = Start(game);
        WaitPaused(game, second, 60);
        game.Click("Canvas/GameView/Pause");
        game.Click(Pause + "/Box/Menu");
        game.WaitForState<MenuState>();
        var third = Start(game);
        Die(game, third);
        game.Controller.UIManager.GameView.EndPanel.OnPlayAgainClick();
        game.WaitForState<GameState>();
        var fourth = (GameState)game.Controller.CurrentState!;
        game.StepUntil(() => fourth.Locomotion is not null, 120, "locomotion");
        game.Step(30);

        var last = Report(game);
        var runs = last.GetProperty("runs").EnumerateArray().ToList();
        Assert.Equal(4, runs.Count);
        Assert.Equal(["health", "menu", "playAgain", null], runs.Select(r => r.GetProperty("endedBy").ValueKind == JsonValueKind.Null ? null : r.GetProperty("endedBy").GetString()));
        Assert.Equal(Compact(entry), Compact(runs[0])); // a closed run's entry no longer changes
        Assert.Equal("{}", Compact(runs[1].GetProperty("met")));
        Assert.Equal("{}", Compact(runs[1].GetProperty("loot")));
        Assert.Equal("{}", Compact(runs[1].GetProperty("miniGamesBegun")));
        Assert.Equal("[]", Compact(runs[1].GetProperty("deaths")));
        Assert.Equal("[]", Compact(runs[1].GetProperty("activeMiniGames"))); // cancelled when the run ended
        Assert.Equal("unknown", Assert.Single(runs[2].GetProperty("deaths").EnumerateArray()).GetProperty("cause").GetString());
        Assert.Equal(3, ends.Count);
        for (var i = 1; i < 3; i++)
            AssertSeconds(ends[i] - starts[i], runs[i].GetProperty("seconds"), "run " + (i + 1));
        AssertSeconds(clock.Time - starts[3], runs[3].GetProperty("seconds"), "the run in progress");
        Assert.Equal(fourth.Depth, runs[3].GetProperty("depth").GetSingle());
        Assert.Equal(fourth.Depth, last.GetProperty("run").GetProperty("depth").GetSingle());
        Assert.Equal(Compact(last.GetProperty("run").GetProperty("activeMiniGames")), Compact(runs[3].GetProperty("activeMiniGames")));
        Assert.Equal(Profile(game).Record, last.GetProperty("record").GetSingle());
        Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems));
    }

    [Fact]
    public void An_autoplayed_session_report_agrees_with_its_save_file_its_clock_and_the_process_wide_counts()
    {
        var folder = Path.Combine(Path.GetTempPath(), "qx-runs-report-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var file = Path.Combine(folder, "r.json");
            string[] args = ["--headless", "--autoplay", "--seed", "3", "--frames", "30000", "--report", file, "--data-dir", Path.Combine(folder, "data"), "--assets", GameHarness.RepoAssets];

            // Whatever way the built-in player goes, a run breaks every 8000 frames, so the session always holds
            // finished runs to add up beside the one it quits in.
            var broken = 0;
            Assert.Equal(0, DesktopApp.Run(args, TextWriter.Null, TextWriter.Null, options => new Quorvex.Core.QuorvexApplication(options)
            {
                AfterStart = (game, _) => game.Engine.FramePresented += frame =>
                {
                    if (frame % 8000 == 7999 && game.Controller.CurrentState is GameState { IsGamePaused: false, Locomotion: not null } run)
                    {
                        run.ChangeHealth(-10 * run.MaxHealth);
                        broken++;
                    }
                },
            }));
            Assert.True(broken >= 2, $"{broken} runs broken");
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            AssertAgrees(doc.RootElement, broken);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The dust rewards of the goals the report says were earned, as the designer's list sets them.
    private static int GoalDust(JsonElement r)
    {
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameHarness.RepoAssets, "data", "goals", "Goals.json")));
        var rewards = list.RootElement.GetProperty("goals").EnumerateArray().ToDictionary(
            g => g.GetProperty("id").GetString()!,
            g => g.TryGetProperty("rewardDust", out var d) ? d.GetInt32() : 0);
        return r.GetProperty("progress").GetProperty("goals").EnumerateArray().Sum(g => rewards[g.GetProperty("id").GetString()!]);
    }

    private static Dictionary<string, int> Counts(JsonElement o) => o.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());

    private static Dictionary<string, int> Sum(IEnumerable<Dictionary<string, int>> parts)
    {
        var sum = new Dictionary<string, int>();
        foreach (var part in parts)
        {
            foreach (var (k, v) in part)
                sum[k] = sum.GetValueOrDefault(k) + v;
        }

        return sum;
    }

    private static void AssertAgrees(JsonElement r, int unknownDeaths)
    {
        var runs = r.GetProperty("runs").EnumerateArray().ToList();
        var finished = runs.Where(x => x.GetProperty("endedBy").ValueKind == JsonValueKind.String).ToList();
        Assert.True(finished.Count >= 2, $"{finished.Count} runs finished; the session should hold two");
        Assert.Equal(runs.Count - 1, finished.Count); // only the last one is still going
        Assert.Equal(JsonValueKind.Null, runs[^1].GetProperty("endedBy").ValueKind);

        // Every meeting is in exactly one run.
        Assert.Equal(Counts(r.GetProperty("interactions")), Sum(runs.Select(x => Counts(x.GetProperty("met")))));

        // A fresh profile holds exactly the loot of every run, the one the session quit in too (autoplay never
        // spends crystals or dust), with the dust the goals it earned gave, and its record is the deepest run.
        var profile = r.GetProperty("profile");
        var saved = Sum(runs.Select(x => Counts(x.GetProperty("loot"))));
        Assert.Equal(Counts(profile.GetProperty("crystals")), saved.Where(p => p.Key != "dust" && p.Key != "alloy").ToDictionary());
        Assert.Equal(Counts(profile.GetProperty("nonCrystals")).GetValueOrDefault("dust"), saved.GetValueOrDefault("dust") + GoalDust(r));
        var deepest = runs.Max(x => x.GetProperty("depth").GetDouble());
        Assert.Equal(deepest, r.GetProperty("record").GetDouble(), 3);
        Assert.Equal(deepest, profile.GetProperty("record").GetDouble(), 3);

        // Each death is told once, inside its run, in order; a run ends by a death unless left from the pause panel.
        var videoRevives = 0;
        foreach (var x in runs)
        {
            var revives = x.GetProperty("revives");
            videoRevives += revives.GetProperty("ads").GetInt32();
            var endedBy = x.GetProperty("endedBy").ValueKind == JsonValueKind.String ? x.GetProperty("endedBy").GetString() : null;
            var lastDeath = endedBy is "health" or "playAgain" ? 1 : 0;
            var deaths = x.GetProperty("deaths").EnumerateArray().ToList();
            Assert.Equal(revives.GetProperty("resources").GetInt32() + revives.GetProperty("ads").GetInt32() + lastDeath, deaths.Count);
            var seconds = x.GetProperty("seconds").GetDouble();
            var times = deaths.Select(d => d.GetProperty("seconds").GetDouble()).ToList();
            Assert.True(times.SequenceEqual(times.Order()) && times.All(t => t > 0 && t <= seconds), $"death times {string.Join(", ", times)} in a run of {seconds} s");
            var met = Counts(x.GetProperty("met"));
            Assert.All(deaths.Where(d => d.GetProperty("cause").GetString() != "unknown"), d => Assert.True(met.ContainsKey(d.GetProperty("cause").GetString()!), "cause " + d.GetProperty("cause") + " not met in its run"));
            if (endedBy is not null)
                Assert.Equal("[]", Compact(x.GetProperty("activeMiniGames")));
        }

        // A broken run's cause is the last thing that hurt it, or "unknown": no more of those than were broken.
        Assert.InRange(runs.Sum(x => x.GetProperty("deaths").EnumerateArray().Count(d => d.GetProperty("cause").GetString() == "unknown")), 0, unknownDeaths);
        Assert.Equal(r.GetProperty("ads").GetProperty("watched").GetInt32(), videoRevives);

        // The runs fill the session's clock, less the start-up and the changes between runs.
        var total = runs.Sum(x => x.GetProperty("seconds").GetDouble());
        var clock = r.GetProperty("gameSeconds").GetDouble();
        Assert.True(total <= clock && total >= clock - 10, $"runs of {total} s in a session of {clock} s");

        // The mini-games begun: each in one run, plus the progression that every run begins with.
        var begun = Sum(runs.Select(x => Counts(x.GetProperty("miniGamesBegun"))));
        begun["ProgressionMiniGame"] = begun.GetValueOrDefault("ProgressionMiniGame") + runs.Count;
        var process = r.GetProperty("miniGames").EnumerateObject().Where(p => p.Value.ValueKind == JsonValueKind.Number && p.Value.GetInt32() > 0).ToDictionary(p => p.Name, p => p.Value.GetInt32());
        Assert.Equal(process, begun);

        // The run in progress is the last entry.
        var current = r.GetProperty("run");
        Assert.Equal(runs[^1].GetProperty("depth").GetDouble(), current.GetProperty("depth").GetDouble());
        Assert.Equal(Compact(runs[^1].GetProperty("activeMiniGames")), Compact(current.GetProperty("activeMiniGames")));
        Assert.InRange(current.GetProperty("health").GetDouble(), 0.001, runs[^1].GetProperty("maxHealth").GetDouble());
    }
}
