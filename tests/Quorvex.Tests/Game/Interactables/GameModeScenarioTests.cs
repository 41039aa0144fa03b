/*
 * Checks what applying a GameMode does to a running game: where things spawn, which things come
 * up, and how the background and drill trail look. Most tests start a run, call ApplySpawners or
 * ApplyBackground on the controller directly, then read the state left on the pickables and
 * obstacles controllers, the background or the trail. The test of the lists instead goes through a
 * temporary mini game and samples both pools over thousands of frames. Each test creates and
 * disposes its own game, so no state passes between them.
 */
using Quorvex.Game.Interactables;
using Quorvex.Game.Interactables.SmartWhereSpawn;
using Quorvex.Tests.Localization;
using static Quorvex.Tests.Game.PauseRun;

namespace Quorvex.Tests.Game.Interactables;

public sealed class GameModeScenarioTests
{
    /// <summary>
    /// The NaN row stands for a mode that has no wave at all: WhereSpawn.None must be refused with
    /// an exception. The other rows carry the wave's expected scale and noice, compared exactly
    /// because they are plain settings and not results of a calculation.
    /// </summary>
    [Theory]
    [InlineData(WhereSpawn.Standard, 0.2f, 4f)]
    [InlineData(WhereSpawn.Easy, 0.1f, 8f)]
    [InlineData(WhereSpawn.Hard, 0.3f, 3f)]
    [InlineData(WhereSpawn.None, float.NaN, float.NaN)]
    public void Each_where_spawn_mode_builds_its_own_wave_over_the_view_and_the_drill_s_safe_band(WhereSpawn where, float scale, float noice)
    {
        using var game = NewGame();
        Start(game);
        var controller = game.Controller;
        var pickables = controller.GameManager.PickablesController;
        var before = pickables.WhereProcessor;
        // The three lists are borrowed from the default mode, so WhereSpawnMode is the only
        // setting that varies between the rows.
        var mode = new GameMode { Name = "Test", WhereSpawnMode = where, BoosterSettings = controller.DataManager.DefaultGameMode.BoosterSettings, CrystalSettings = controller.DataManager.DefaultGameMode.CrystalSettings, ObstacleSettings = controller.DataManager.DefaultGameMode.ObstacleSettings };
        // IsNaN is needed here, as NaN compares unequal even to itself and a plain == would send
        // the None row on to the wave checks.
        if (float.IsNaN(scale))
        {
            var e = Assert.Throws<InvalidOperationException>(() => mode.ApplySpawners(controller));
            Assert.Equal("No handling for the spawn mode.", e.Message);
            // A refused mode must leave the earlier processor in place, so the throw has to come
            // before the pickables controller is given anything new.
            Assert.Same(before, pickables.WhereProcessor);
            return;
        }

        mode.ApplySpawners(controller);
        var wave = Assert.IsType<WavyWhereSpawnProcessor>(pickables.WhereProcessor);
        Assert.Equal((scale, noice), (wave.scale, wave.noice));
        Assert.Equal(controller.CameraWorldBounds.max.X, wave.spawnAreaRadius);
        Assert.Equal(controller.GameManager.Drill.SafeAreaRadius, wave.safeAreaRadius);
    }

    /// <summary>
    /// Guards against a mode's lists being swapped or mixed. It collects the names that come up in
    /// each pool and compares them with the mode's own three lists, in both directions.
    /// </summary>
    [Theory]
    [InlineData("DeepRock")]
    [InlineData("CrystalCave")]
    [InlineData("MagmaRift")]
    [InlineData("TreasureVein")]
    [InlineData("Shale")]
    [InlineData("Basalt")]
    [InlineData("Obsidian")]
    public void Each_list_of_a_mode_feeds_its_own_kind_of_thing(string name)
    {
        using var game = MiniGames.MiniGameRun.NewGame();
        var run = MiniGames.MiniGameRun.Start(game);
        var mode = game.Game.Assets.Get<GameMode>(name);
        var manager = game.Controller.GameManager;
        var p = run.Parameters;
        // More speed and more crystals bring more things past within the 4000 frames, which the
        // coverage check at the end depends on.
        p.AddPermanentEffect(new Quorvex.Game.DrillParameterEffect(p.SpeedAsset, 5f));
        p.AddPermanentEffect(new Quorvex.Game.DrillParameterEffect(p.CrystalFrequencyAsset, 5f));

        // Held as a temporary mode, so that the strata the fast drill passes do not take its place.
        run.miniGames.ActivateMiniGame(new Quorvex.Game.MiniGames.TemporaryGameModeMiniGame { Name = "Test", TargetGameMode = mode, StandardModeDuration = 1e6f });

        // Each thing is taken away as soon as it comes up, so nothing is met and no portal changes the lists.
        var met = new Dictionary<string, HashSet<string>> { ["crystals"] = [], ["boosters"] = [], ["obstacles"] = [] };
        for (var frame = 0; frame < 4000; frame++)
        {
            game.Step();
            foreach (var (pool, isObstacle) in new[] { (manager.PickablesController.Pool, false), (manager.ObstaclesController.Pool, true) })
            {
                foreach (var instance in pool)
                {
                    if (instance.State != InteractableInstanceState.ActiveInteractable)
                        continue;
                    // The obstacle pool is decided first. Within the pickables pool, whatever is
                    // not a CrystalAsset counts as a booster. Names go into sets, so a thing that
                    // comes up many times counts once.
                    met[isObstacle ? "obstacles" : instance.Asset is CrystalAsset ? "crystals" : "boosters"].Add(instance.Asset!.Name);
                    instance.Deactivate();
                }
            }
        }

        foreach (var (kind, settings) in new[] { ("crystals", mode.CrystalSettings), ("boosters", mode.BoosterSettings), ("obstacles", mode.ObstacleSettings) })
        {
            var listed = settings.Interactables.Select(x => x.Item.Name).ToHashSet();
            // The first check is strict: one name from outside the list fails. The second asks for
            // at least half of the list, as some items may not come up in the time given. With 5
            // listed, 2 met fail (4 < 5) and 3 pass (6 >= 5).
            Assert.True(met[kind].IsSubsetOf(listed), $"{name} {kind}: {string.Join(", ", met[kind].Except(listed))} not in its list");
            Assert.True(met[kind].Count * 2 >= listed.Count, $"{name} {kind}: only {string.Join(", ", met[kind])} of {string.Join(", ", listed)}");
        }

        Assert.Equal(0, game.Log.Errors + game.Log.Exceptions);
    }

    [Fact]
    public void A_mode_applied_again_gives_a_new_shared_path_restarts_both_schedules_and_keeps_what_is_on_screen()
    {
        using var game = NewGame();
        Start(game);
        var manager = game.Controller.GameManager;
        var pickables = manager.PickablesController;
        var obstacles = manager.ObstaclesController;
        var mode = game.Controller.DataManager.DefaultGameMode;
        game.StepUntil(() => pickables.Pool.Any(i => i.State == InteractableInstanceState.ActiveInteractable), 1200, "a pickable on screen");
        // ToList takes the snapshot now. Left as a lazy query, it would be evaluated again after
        // the mode is applied and could no longer show that the earlier things survived.
        var onScreen = pickables.Pool.Where(i => i.State != InteractableInstanceState.Inactive).ToList();

        var paths = new List<WavyWhereSpawnProcessor>();
        for (var i = 0; i < 2; i++)
        {
            mode.ApplySpawners(game.Controller);
            var where = Assert.IsType<WavyWhereSpawnProcessor>(pickables.WhereProcessor);
            // Pickables and obstacles must hold the very same processor object, so that both are
            // placed around one path.
            Assert.Same(where, obstacles.WhereProcessor);
            foreach (var controller in new InteractablesController[] { pickables, obstacles })
            {
                // A restarted schedule has its next thing already chosen, no height counted yet,
                // and the first target distance again. This is checked after each of the two
                // applications.
                Assert.NotNull(controller.NextToGenerate);
                Assert.Equal(0f, controller.CurrentHeightDeltaSinceLast);
                Assert.Equal(InteractablesController.FirstScheduleHeightDelta, controller.TargetHeightDeltaSinceLast);
            }

            paths.Add(where);
        }

        // Applying the mode again makes a new path with another seed, while the shape settings
        // stay those of the mode.
        Assert.NotSame(paths[0], paths[1]);
        Assert.NotEqual(paths[0].seed, paths[1].seed);
        Assert.Equal(paths[0].scale, paths[1].scale);
        Assert.Equal(paths[0].noice, paths[1].noice);
        // The height is read just before the step. Things scroll upwards past the drill, so a
        // larger Y after one frame shows that the old thing is still being moved, not merely left
        // active.
        var y = onScreen[0].Transform.Position.Y;
        game.Step();
        Assert.NotEqual(InteractableInstanceState.Inactive, onScreen[0].State);
        Assert.True(onScreen[0].Transform.Position.Y > y);
    }

    [Fact]
    public void The_mode_s_background_applied_again_over_itself_does_not_fade_and_keeps_its_trail_colour()
    {
        using var game = NewGame();
        Start(game);
        var manager = game.Controller.GameManager;
        var mode = game.Controller.DataManager.DefaultGameMode;
        // Starts at full opacity and keeps the smallest alpha seen. If no change of sprite begins,
        // the loop below does not run and the value stays 1, which is the expected result.
        var lowest = 1f;

        for (var i = 0; i < 2; i++)
        {
            mode.ApplyBackground(game.Controller, false);
            // The frame limit keeps a change that does not end from hanging the test; the
            // IsChangingSprite check after the loops then fails instead.
            for (var frame = 0; frame < 600 && manager.Background.IsChangingSprite; frame++)
            {
                game.Step();
                lowest = MathF.Min(lowest, manager.Background.PartOne.Color.A);
            }
        }

        Assert.False(manager.Background.IsChangingSprite);
        Assert.Equal(1f, lowest);

        Assert.Same(mode.Background, manager.Background.PartOne.Sprite);
        Assert.Same(mode.Background, manager.Background.PartTwo.Sprite);
        Assert.Equal(1f, manager.Background.PartOne.Color.A);
        Assert.All(manager.DrillTrail.Segments, s => Assert.Equal(mode.TrailColor, s.Color));
    }

    [Theory]
    [InlineData("MagmaRift")]
    [InlineData("CrystalCave")]
    [InlineData("TreasureVein")]
    public void Another_mode_s_background_fades_in_with_its_trail_colour_and_the_default_one_comes_back(string name)
    {
        using var game = NewGame();
        Start(game);
        var manager = game.Controller.GameManager;
        var standard = game.Controller.DataManager.DefaultGameMode;
        var other = game.Game.Assets.Get<GameMode>(name);
        // With equal colours the trail checks below would pass even if the trail were left
        // untouched.
        Assert.NotEqual(standard.TrailColor, other.TrailColor);

        // The order matters: the other mode goes first, so that applying the default one is a real
        // change back.
        foreach (var mode in new[] { other, standard })
        {
            mode.ApplyBackground(game.Controller, false);
            game.StepUntil(() => !manager.Background.IsChangingSprite, 600, "the background's fade");
            Assert.Same(mode.Background, manager.Background.PartOne.Sprite);
            // Assert.All passes on an empty collection, so the trail must have segments before
            // their colour is checked.
            Assert.NotEmpty(manager.DrillTrail.Segments);
            Assert.All(manager.DrillTrail.Segments, s => Assert.Equal(mode.TrailColor, s.Color));
        }
    }
}
