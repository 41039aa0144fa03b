/*
 * Checks where and what a run spawns by sampling many outcomes and comparing them with wide
 * bounds. The path check samples a processor directly, with no game around it, while the others
 * step a headless game frame by frame. CrystalsMet plays one run at a given rare-crystal chance,
 * and its caller compares the tallies of two such runs. The quest tests fill the pickables' pool
 * by hand, activate a quest and read its target, then end it by putting that crystal under the
 * drill. That last step must finish before a round repeats, as the same run serves all rounds.
 */
using Quorvex.Engine;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Game.Interactables.SmartWhereSpawn;
using Quorvex.Game.MiniGames;
using Quorvex.Tests.Localization;
using Quorvex.Tests.Scenario;
using static Quorvex.Tests.Game.MiniGames.MiniGameRun;

namespace Quorvex.Tests.Game.Interactables;

/// <summary>What the drill meets and where, seen in real runs: the path's reach, the crystal mix, the quest target.</summary>
public sealed class SpawnRulesScenarioTests
{
    [Theory]
    [InlineData(WhereSpawn.Standard)]
    [InlineData(WhereSpawn.Easy)]
    [InlineData(WhereSpawn.Hard)]
    public void The_path_wanders_over_most_of_the_width_but_never_to_its_edges(WhereSpawn mode)
    {
        // Half the width: x runs from -3 to 3, so the bounds below ask for a leftmost point
        // between -2.4 and -1.8 and a rightmost one between 1.8 and 2.4. The 0.05 step takes about
        // 100,000 samples, fine enough to come close to the curve's real extremes.
        const float s = 3f;
        var where = (WavyWhereSpawnProcessor)new GameMode { WhereSpawnMode = mode }.CreateWhereSpawnProcessor(s, 0.9f, new RandomSource(5));
        float low = float.MaxValue, high = float.MinValue;
        for (var depth = 0f; depth < 5000f; depth += 0.05f)
        {
            var x = where.CalculateCenterOfSafeArea(depth);
            low = MathF.Min(low, x);
            high = MathF.Max(high, x);
        }

        Assert.InRange(low, -0.8f * s, -0.6f * s);
        Assert.InRange(high, 0.6f * s, 0.8f * s);
    }

    /// <summary>Counts the crystal kinds the run puts on screen over a long stretch, with the rare-crystal chance given.</summary>
    private static Dictionary<CrystalAsset, int> CrystalsMet(float rareChanceFraction, out int total)
    {
        using var game = NewGame();
        var run = Start(game, emptyWorld: false);
        var manager = game.Controller.GameManager;
        // Rocks already placed are cleared before the long stretch, and only the pickables' pool
        // is tallied below. The effects that follow speed the drill up, make crystals frequent and
        // push boosters down, so that enough crystals come by in 6000 frames to compare shares.
        manager.ObstaclesController.Clear();
        var p = run.Parameters;
        p.AddPermanentEffect(new DrillParameterEffect(p.RareCrystalChanceAsset, rareChanceFraction));
        p.AddPermanentEffect(new DrillParameterEffect(p.SpeedAsset, 5f));
        p.AddPermanentEffect(new DrillParameterEffect(p.BoosterChanceAsset, -100f));
        p.AddPermanentEffect(new DrillParameterEffect(p.CrystalFrequencyAsset, 5f));

        var pool = manager.PickablesController.Pool;
        // Remembers which pooled instances were active in the last frame looked at. HashSet.Add
        // returns true only when the instance was not yet in the set, so a crystal on screen for
        // 200 frames counts once. Taking an instance out when it is no longer active lets its next
        // use count as a new crystal.
        var wasActive = new HashSet<InteractableInstance>();
        var met = new Dictionary<CrystalAsset, int>();
        total = 0;
        for (var frame = 0; frame < 6000; frame++)
        {
            game.Step();
            // A paused run would stop spawning and waste the remaining frames, so any pause is
            // lifted at once.
            if (run.IsGamePaused)
                run.UnpauseGame();
            foreach (var instance in pool)
            {
                if (instance.State != InteractableInstanceState.ActiveInteractable)
                {
                    wasActive.Remove(instance);
                }
                else if (wasActive.Add(instance) && instance.Asset is CrystalAsset c)
                {
                    met[c] = met.GetValueOrDefault(c) + 1;
                    total++;
                }
            }
        }

        return met;
    }

    [Fact]
    public void Without_the_rare_chance_crystals_follow_their_weights_and_with_it_all_kinds_come_alike()
    {
        var weighted = CrystalsMet(-100f, out var n);
        Assert.True(n > 300, $"{n} crystals");
        // The tally holds only kinds met at least once, so the rarest is the least frequent kind
        // that did appear, not one with a count of zero.
        var common = weighted.MaxBy(kv => kv.Value);
        var rarest = weighted.MinBy(kv => kv.Value);
        Assert.True(common.Value > 6 * rarest.Value, $"weighted draw: {common.Key.Name} {common.Value}, {rarest.Key.Name} {rarest.Value} of {n}");

        // The chance raised to its maximum: most draws ignore the weights.
        var even = CrystalsMet(100f, out var m);
        // Each run loads its own assets: kinds are matched by name.
        var share = even.Where(kv => kv.Key.Name == common.Key.Name).Sum(kv => kv.Value) / (double)m;
        // The commonest kind must lose at least a fifth of its share: if it made up 40% of the
        // weighted run, it has to stay under 32% here. Had the second run met no crystal, 0 / 0.0
        // would give NaN, the comparison would be false and the test would fail.
        Assert.True(share < 0.8 * common.Value / n, $"{common.Key.Name}: {share:P1} with the rare chance, {common.Value / (double)n:P1} without");
    }

    [Fact]
    public void A_quest_asks_for_a_crystal_kind_that_is_not_on_screen()
    {
        using var game = NewGame();
        var run = Start(game);
        var crystals = game.Controller.DataManager.CrystalProvider;
        var pickables = game.Controller.GameManager.PickablesController;
        // All instances but one go on screen; the free one is needed by PutUnderDrill. The range
        // check also leaves at least one kind off screen, without which no valid target would
        // exist.
        var k = pickables.Pool.Count - 1;
        Assert.InRange(k, 2, crystals.AssetsCount - 1);

        var seen = new HashSet<CrystalAsset>();
        for (var round = 0; round < 2 * crystals.AssetsCount; round++)
        {
            pickables.Clear();
            var onScreen = new HashSet<CrystalAsset>();
            for (var j = 0; j < k; j++)
            {
                // The window of shown kinds moves on by one each round and wraps round the
                // catalogue: with six kinds and k = 3, round 5 shows kinds 5, 0 and 1. Over twice
                // the catalogue's length each window comes up twice.
                var c = crystals[(round + j) % crystals.AssetsCount];
                onScreen.Add(c);
                pickables.Pool[j].Activate(c, new Vec2(-2.5f, -3f - j), 1f, 0f);
            }

            // Equal minimum and maximum fix the number asked for at one, so a single crystal ends
            // the quest.
            var quest = new CollectQuestMiniGame { Name = "Quest" + round, MinRequiredNumber = 1, MaxRequiredNumber = 1 };
            run.miniGames.ActivateMiniGame(quest);
            Assert.True(quest.IsActive);
            Assert.NotNull(quest.Target);
            Assert.DoesNotContain(quest.Target, onScreen);
            seen.Add(quest.Target);

            // Done by collecting one, so that the next quest can begin.
            PutUnderDrill(game, quest.Target);
            game.StepUntil(() => !quest.IsActive, 10, "the quest's end");
        }

        // Guards against a rule that avoids the screen but keeps falling back on the same one or
        // two kinds.
        Assert.True(seen.Count > 2, "targets drawn among the kinds off screen, not always the same");
    }

    [Fact]
    public void With_the_same_kinds_on_screen_every_quest_draws_each_kind_off_screen_about_equally_often()
    {
        using var game = NewGame();
        var run = Start(game);
        var crystals = game.Controller.DataManager.CrystalProvider;
        var pickables = game.Controller.GameManager.PickablesController;
        // One pooled instance stays free for the collected crystal that ends each quest.
        var onScreenCount = Math.Min(3, pickables.Pool.Count - 1);
        Assert.True(onScreenCount >= 2, $"{pickables.Pool.Count} pool instances");
        // The first kinds of the catalogue stay on screen in every round, so the candidates are
        // the same each time and their counts can be compared.
        var offScreen = Enumerable.Range(onScreenCount, crystals.AssetsCount - onScreenCount).Select(i => crystals[i]).ToArray();
        Assert.True(offScreen.Length >= 3, $"{offScreen.Length} kinds off screen");

        const int rounds = 120;
        // Each candidate starts at zero, so a kind that is never drawn still has an entry and
        // fails the lower bound at the end.
        var drawn = offScreen.ToDictionary(c => c, _ => 0);
        for (var round = 0; round < rounds; round++)
        {
            pickables.Clear();
            for (var j = 0; j < onScreenCount; j++)
                pickables.Pool[j].Activate(crystals[j], new Vec2(-2.5f, -3f - j), 1f, 0f);

            var quest = new CollectQuestMiniGame { Name = "Quest" + round, MinRequiredNumber = 1, MaxRequiredNumber = 1 };
            run.miniGames.ActivateMiniGame(quest);
            var target = Assert.IsType<CrystalAsset>(quest.Target);
            Assert.True(drawn.ContainsKey(target), $"{target.Name} is on screen");
            drawn[target]++;
            PutUnderDrill(game, target);
            game.StepUntil(() => !quest.IsActive, 10, "the quest's end");
        }

        // A uniform draw gives each kind rounds / kinds (20 of 120 for six kinds); a draw leaning on the
        // catalogue's order gives the first kinds most of them and the last none.
        var expected = rounds / (double)offScreen.Length;
        var counts = string.Join(", ", drawn.Select(kv => $"{kv.Key.Name} {kv.Value}"));
        // With six candidates the expected count is 20, and each must land between 10 and 40:
        // loose enough for chance, tight enough to catch a draw that favours some kinds.
        Assert.True(drawn.Values.All(n => n >= expected / 2 && n <= expected * 2), counts);
    }
}
