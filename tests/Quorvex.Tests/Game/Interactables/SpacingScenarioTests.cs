using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Game.Interactables;

/// <summary>
/// How far apart things come in a real run: each one appears at least the designed gap beyond the edge of
/// the one before it (so two never overlap), and pickables no further than the gap's top.
/// </summary>
public sealed class SpacingScenarioTests
{
    private sealed class Column(InteractablesController controller)
    {
        private InteractableInstance? last;
        private InteractableAsset? lastAsset;

        public InteractablesController Controller { get; } = controller;

        public int Pairs { get; private set; }

        public List<string> Faults { get; } = new();

        /// <summary>The distance from each new thing to the one placed before it, both radii taken off.</summary>
        public List<float> Gaps { get; } = new();

        public void Forget() => last = null;

        /// <summary>Looks for the thing placed in this frame: it stands on the row where things appear.</summary>
        public void Look(float stepDepth, float upperGap)
        {
            foreach (var instance in Controller.Pool)
            {
                var y = instance.Transform.Position.Y;
                if (instance.State != InteractableInstanceState.ActiveInteractable || MathF.Abs(y + Controller.YBoundary) > 1e-4f)
                    continue;
                if (last is { State: not InteractableInstanceState.Inactive } previous && ReferenceEquals(previous.Asset, lastAsset))
                {
                    var gap = previous.Transform.Position.Y - y - previous.Radius - instance.Radius;
                    Pairs++;
                    Gaps.Add(gap);
                    var what = $"{lastAsset!.Name} (r {previous.Radius:0.000}) then {instance.Asset!.Name} (r {instance.Radius:0.000}): gap {gap:0.000}";
                    if (gap < Controller.MinHeightDelta - 1e-3f)
                        Faults.Add(what + $" below {Controller.MinHeightDelta}");
                    if (gap > upperGap + stepDepth + 1e-3f)
                        Faults.Add(what + $" above {upperGap}");
                }

                last = instance;
                lastAsset = instance.Asset;
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_thing_comes_at_least_the_designed_gap_beyond_the_edge_of_the_one_before(int seed)
    {
        using var game = new GameHarness(seed, settings: s => s.SetInt(TipsController.ShowTipsKey, 0));
        var run = PauseRun.Start(game);
        var manager = game.Controller.GameManager;
        // The pickables' gaps widen with a crystal frequency below 1; the fresh profile's is not.
        Assert.True(run.Parameters.CrystalFrequency >= 1f, $"crystal frequency {run.Parameters.CrystalFrequency}");
        var pickables = new Column(manager.PickablesController);
        var obstacles = new Column(manager.ObstaclesController);
        var where = manager.PickablesController.WhereProcessor;
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            var depth = run.Depth;
            game.Step();
            if (run.IsGamePaused)
            {
                run.UnpauseGame();
                continue;
            }

            // Kept alive, so that the whole stretch is one life.
            run.ChangeHealth(run.MaxHealth);
            if (!ReferenceEquals(where, manager.PickablesController.WhereProcessor))
            {
                // A mode change restarts both schedules: the next thing is measured from the restart.
                where = manager.PickablesController.WhereProcessor;
                pickables.Forget();
                obstacles.Forget();
            }

            var step = run.Depth - depth;
            pickables.Look(step, pickables.Controller.MaxHeightDelta);
            // Obstacles' gaps are wider early in a run and put off where there is no room: no top.
            obstacles.Look(step, float.PositiveInfinity);
        }

        foreach (var column in new[] { pickables, obstacles })
        {
            var name = column.Controller.GameObject.Name;
            Assert.True(column.Pairs > 25, $"{name}: only {column.Pairs} pairs");
            Assert.True(column.Faults.Count == 0, name + ": " + string.Join("; ", column.Faults.Take(5)));
        }

        // The drawn gap spreads over the designed range, not one end of it.
        var p = pickables.Controller;
        Assert.True(pickables.Gaps.Min() < p.MinHeightDelta + (0.25f * (p.MaxHeightDelta - p.MinHeightDelta)), $"nearest {pickables.Gaps.Min()}");
        Assert.True(pickables.Gaps.Max() > p.MaxHeightDelta - (0.25f * (p.MaxHeightDelta - p.MinHeightDelta)), $"furthest {pickables.Gaps.Max()}");
    }
}
