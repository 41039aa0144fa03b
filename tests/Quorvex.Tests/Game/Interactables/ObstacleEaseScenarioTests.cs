using Quorvex.Engine.Input;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Game.Interactables;

/// <summary>
/// The obstacles' easy start, over whole runs: the gaps ease from the early factor down to the designed ones
/// without a jump, and every run (not only the first) begins with the drill's column kept clear, wherever
/// the player has steered it, by the margin beside the drill's reach.
/// </summary>
public sealed class ObstacleEaseScenarioTests
{
    /// <summary>Steps one frame of play, kept alive; false while the run is paused.</summary>
    private static bool Play(GameHarness game, GameState run)
    {
        game.Step();
        if (run.IsGamePaused)
        {
            run.UnpauseGame();
            return false;
        }

        run.ChangeHealth(run.MaxHealth);
        return true;
    }

    [Fact]
    public void The_gaps_ease_from_the_early_factor_to_the_designed_ones_and_every_run_starts_fair_again()
    {
        using var game = new GameHarness(3, settings: s => s.SetInt(TipsController.ShowTipsKey, 0));
        var run = PauseRun.Start(game);
        var obstacles = game.Controller.GameManager.ObstaclesController;
        var drill = game.Controller.GameManager.Drill;
        var scale = obstacles.EarlyGapScale;
        var duration = obstacles.EarlyGapDuration;
        Assert.True(scale > 1f && duration > obstacles.FairStartDuration, $"early factor {scale} over {duration} s, fair start {obstacles.FairStartDuration} s");

        // First run: over its early stretch the factor only falls, by small steps, from the early one to 1.
        Assert.True(obstacles.IsFairStart);
        Assert.Equal(scale, obstacles.GapFactor, 4);
        var previous = obstacles.GapFactor;
        var time = 0f;
        var fastest = (scale - 1f) / duration / 60f;
        while (time < duration + 2f)
        {
            if (!Play(game, run))
                continue;
            time += 1f / 60f;
            var factor = obstacles.GapFactor;
            Assert.InRange(factor, 1f, scale);
            Assert.True(factor <= previous + 1e-5f, $"at {time:0.00} s the factor rose from {previous} to {factor}");
            Assert.True(previous - factor <= (2f * fastest) + 1e-5f, $"at {time:0.00} s the factor fell from {previous} to {factor} at once");
            if (time < duration * 0.95f)
                Assert.True(factor > 1f, $"eased off already at {time:0.00} s");
            previous = factor;
            if (MathF.Abs(time - obstacles.FairStartDuration) > 0.1f)
                Assert.Equal(time < obstacles.FairStartDuration, obstacles.IsFairStart);
        }

        Assert.Equal(1f, obstacles.GapFactor);
        Assert.False(obstacles.IsFairStart);

        // A second run, after the first ended: the easy start is there again, counted from this run's start.
        run.ChangeHealth(-10 * run.MaxHealth);
        game.Step();
        game.Click("Canvas/GameView/EndPanel/Box/Menu");
        run = PauseRun.Start(game);
        Assert.True(obstacles.IsFairStart, "the second run starts without its fair start");
        Assert.Equal(scale, obstacles.GapFactor, 4);

        // Steered to one side, the drill's own column is kept clear, with the margin beside its reach: the
        // path's place for each obstacle is proposed a little inside that reach, then a little outside it.
        var reach = MathF.Max(drill.InteractionRadiusA, drill.InteractionRadiusB) + obstacles.FairStartMargin;
        var where = new ProposingWhere(() => drill.Transform.Position.X, reach);
        obstacles.SetWhereSpawnProcessor(where, true);
        game.Platform.Pending[Key.Right] = true;
        var seen = new HashSet<InteractableInstance>();
        var placed = new List<float>();
        while (obstacles.IsFairStart)
        {
            if (!Play(game, run))
                continue;
            foreach (var o in obstacles.Pool)
            {
                if (o.State == InteractableInstanceState.Inactive)
                    seen.Remove(o);
                else if (seen.Add(o))
                    placed.Add(o.Transform.Position.X);
            }
        }

        game.Platform.Pending[Key.Right] = false;
        Assert.True(drill.Transform.Position.X > 1f, $"the drill at x {drill.Transform.Position.X}");
        var tooNear = placed.Where(where.Inside.Contains).ToList();
        Assert.True(tooNear.Count == 0, $"{tooNear.Count} of {placed.Count} obstacles placed inside the reach with margin, at x {string.Join(", ", tooNear)}");
        // Proposals alternate, inside first: every one inside was refused and the next, outside, taken.
        Assert.NotEmpty(where.Inside);
        Assert.InRange(where.Outside.Count, where.Inside.Count - 1, where.Inside.Count);
        Assert.Equal(where.Outside.Count, placed.Count);
        Assert.All(placed, x => Assert.Contains(x, where.Outside));
    }

    /// <summary>Proposes each obstacle left of the drill, by turns just inside and just outside the given reach.</summary>
    private sealed class ProposingWhere(Func<float> drillX, float reach) : IWhereSpawnProcessor
    {
        private const float Slack = 0.02f;

        public List<float> Inside { get; } = new();

        public List<float> Outside { get; } = new();

        public float CalculateCenterOfSafeArea(float depth) => drillX();

        public bool GetRandomPositionInUnsafeArea(float depth, float obstacleNormalizedRadius, out float position)
        {
            var inside = Inside.Count == Outside.Count;
            position = drillX() - (reach + obstacleNormalizedRadius + (inside ? -Slack : Slack));
            (inside ? Inside : Outside).Add(position);
            return true;
        }
    }
}
