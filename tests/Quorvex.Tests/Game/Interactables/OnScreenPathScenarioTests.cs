using Quorvex.Autoplay;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Game.Interactables.SmartWhereSpawn;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Game.Interactables;

/// <summary>
/// Plays the real game under the built-in player and watches every instance as it appears on screen. Its
/// row depth (the drill's depth minus its screen height, constant while it scrolls) is what ties a crystal
/// and an obstacle beside it to the same row of the path.
/// </summary>
public sealed class OnScreenPathScenarioTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Crystals_trace_the_path_and_no_obstacle_intrudes_their_band_on_screen(int seed)
    {
        using var game = new GameHarness(seed, settings: s => s.SetInt(TipsController.ShowTipsKey, 0));
        AutoplayPlayer.Attach(game.Game);
        var manager = game.Controller.GameManager;
        var seen = new Dictionary<InteractableInstance, float>();
        int crystals = 0, obstacles = 0;
        var worst = 0f;
        var worstAt = "";
        var worstEdge = float.MaxValue;
        var worstEdgeAt = "";
        int[] bentCount = [0, 0];
        float[] closestOnBend = [float.MaxValue, float.MaxValue];

        // Three minutes of game time.
        for (var frame = 0; frame < 3 * 60 * 60; frame++)
        {
            var before = manager.ObstaclesController.WhereProcessor;
            game.Step();
            if (game.Controller.CurrentState is not GameState { Locomotion: { } locomotion })
            {
                seen.Clear();
                continue;
            }

            var where = manager.ObstaclesController.WhereProcessor;
            var stable = ReferenceEquals(before, where);
            foreach (var controller in new InteractablesController[] { manager.PickablesController, manager.ObstaclesController })
            {
                foreach (var instance in controller.Pool)
                {
                    if (instance.State == InteractableInstanceState.Inactive)
                    {
                        seen.Remove(instance);
                        continue;
                    }

                    var p = instance.Transform.Position;
                    var isNew = !seen.TryGetValue(instance, out var lastY) || p.Y < lastY - 1e-3f;
                    seen[instance] = p.Y;
                    if (!isNew || !stable || where is not SmartWhereSpawnProcessor smart)
                        continue;
                    var row = locomotion.Depth - p.Y;
                    if (controller.SafeArea)
                    {
                        if (instance.Asset is not CrystalAsset)
                            continue;
                        crystals++;
                        Assert.Equal(smart.CalculateCenterOfSafeArea(row), p.X, 3);
                        continue;
                    }

                    obstacles++;
                    var r = instance.Radius;
                    var (clearance, lean, left) = EdgeClearance(smart, p.X, row, r);
                    if (lean > 0.05f)
                    {
                        var side = left ? 0 : 1;
                        bentCount[side]++;
                        closestOnBend[side] = MathF.Min(closestOnBend[side], clearance);
                    }

                    if (clearance < worstEdge)
                    {
                        worstEdge = clearance;
                        worstEdgeAt = $"obstacle {instance.Asset?.Name} at x {p.X:0.000}, row {row:0.00}, r {r:0.00}";
                    }

                    for (var k = -8; k <= 8; k++)
                    {
                        var dy = r * k / 8f;
                        var halfChord = MathF.Sqrt(MathF.Max((r * r) - (dy * dy), 0f));
                        var gap = MathF.Abs(p.X - smart.CalculateCenterOfSafeArea(row + dy)) - halfChord - smart.safeAreaRadius;
                        if (k % 8 == 0)
                            Assert.True(gap > -1e-3f, $"obstacle at x {p.X}, row {row}, r {r} overlaps the band by {-gap} at its row {k / 8}");
                        if (-gap > worst)
                        {
                            worst = -gap;
                            worstAt = $"obstacle {instance.Asset?.Name} at x {p.X:0.000}, row {row:0.00}, r {r:0.00}, k {k}";
                        }
                    }
                }
            }
        }

        Assert.True(crystals > 20 && obstacles > 40, $"crystals {crystals}, obstacles {obstacles}");
        // The bend correction works on the top, middle and bottom rows; between them a few hundredths remain.
        Assert.True(worst < 0.05f, $"worst intrusion {worst:0.000}: {worstAt}");

        // Where the band bends, the obstacle keeps its radius from the band's edge drawn straight from its
        // middle row to its top and its bottom row: its whole circle, not only those three rows, stays out.
        Assert.True(worstEdge > -1e-3f, $"an obstacle reaches {-worstEdge:0.000} over the band's bent edge: {worstEdgeAt}");

        // And no further out than that: on a bend leaning towards them, obstacles on either side still come
        // up to the edge (a correction that overshot would leave a wider path on that side of every bend).
        for (var side = 0; side < 2; side++)
        {
            Assert.True(bentCount[side] > 5, $"{bentCount[side]} obstacles on bends, side {side}");
            Assert.True(closestOnBend[side] < 0.25f, $"on bends, side {side}, obstacles keep at least {closestOnBend[side]:0.000} beyond their radius from the edge");
        }
    }

    /// <summary>
    /// The circle's distance beyond its radius from the band's edge on its own side, the edge taken as the
    /// two straight pieces between the band's edge at the circle's top, middle and bottom rows; and how far
    /// that edge leans out towards the circle at its top or bottom row.
    /// </summary>
    private static (float Clearance, float Lean, bool Left) EdgeClearance(SmartWhereSpawnProcessor smart, float x, float row, float r)
    {
        var left = x < smart.CalculateCenterOfSafeArea(row);
        float Edge(float atRow) => smart.CalculateCenterOfSafeArea(atRow) + (left ? -smart.safeAreaRadius : smart.safeAreaRadius);
        var top = (X: Edge(row - r), Y: -r);
        var mid = (X: Edge(row), Y: 0f);
        var bottom = (X: Edge(row + r), Y: r);
        var outside = left ? mid.X - x : x - mid.X;
        var distance = MathF.Min(SegmentDistance(x, top, mid), SegmentDistance(x, mid, bottom));
        var lean = left ? mid.X - MathF.Min(top.X, bottom.X) : MathF.Max(top.X, bottom.X) - mid.X;
        return (outside < 0f ? -distance - r : distance - r, lean, left);
    }

    /// <summary>The distance from (x, 0) to the segment from a to b.</summary>
    private static float SegmentDistance(float x, (float X, float Y) a, (float X, float Y) b)
    {
        float dx = b.X - a.X, dy = b.Y - a.Y;
        var t = Math.Clamp((((x - a.X) * dx) + ((0f - a.Y) * dy)) / ((dx * dx) + (dy * dy)), 0f, 1f);
        float px = a.X + (t * dx) - x, py = a.Y + (t * dy);
        return MathF.Sqrt((px * px) + (py * py));
    }
}
