using System.Text.Json;
using Quorvex.Ads;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Items;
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
        game.WaitForState("MenuState");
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

        var deaths = new List<(string Cause, double At)> { ("MagmaPocket", Dies(game, run)) };
        Assert.Equal(nameof(EndPauseHandler), Report(game).GetProperty("run").GetProperty("paused").GetString());
        game.Click(End + "/Box/ResourceRevive");
        Assert.Equal(1, run.UsedResourceRevives);
        game.StepUntil(() => ads.CanShowRewardedVideo, 600, "video ready");
        WaitPaused(game, run, 90);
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
        game.WaitForState("MenuState");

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
        var metInRun = entry.GetProperty("met").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        Assert.Equal(new Dictionary<string, int> { ["Amber"] = 2, ["CrystalDust"] = 1, ["Rock"] = 1, ["MagmaPocket"] = 1, ["RepairKit"] = 1, ["FogCloud"] = 1 }, metInRun);
        Assert.Equal(metInRun, first.GetProperty("interactions").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32()));

        // The loot is what the save gained; the alloy of the revive was paid from the profile.
        var loot = entry.GetProperty("loot").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        Assert.Equal(new Dictionary<string, int>
        {
            [amber.Id] = afterFirst.Crystals[amber] - before.Crystals[amber],
            [dust.Id] = afterFirst.NonCrystals[dust] - before.NonCrystals[dust],
        }, loot);
        Assert.True(loot[amber.Id] >= 2 && loot[dust.Id] >= 1, Compact(entry.GetProperty("loot")));
        // The mini-games begun in the run: the fog met, the armour of each revive; the process-wide count has
        // them too, and the progression every run begins with, which the run leaves out.
        var begun = entry.GetProperty("miniGamesBegun").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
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
        game.WaitForState("MenuState");
        var third = Start(game);
        Die(game, third);
        game.Controller.UIManager.GameView.EndPanel.OnPlayAgainClick();
        game.WaitForState("GameState");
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
}
