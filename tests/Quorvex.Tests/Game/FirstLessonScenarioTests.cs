/*
 * Plays a first run with tips on and checks when they open, what they explain and that a harmful
 * thing is explained before it hurts. Play steps one game, notes each tip's thing and play time
 * and the moment of the first damage, and returns them for one theory to judge. The other theory
 * stops at the very first tip and looks at where the rock stands.
 */
using Quorvex.Autoplay;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Tests.Scenario;
using static Quorvex.Tests.Game.PauseRun;

namespace Quorvex.Tests.Game;

/// <summary>
/// A fresh profile's first run, with tips on as a new player has them: what the player reads on the tip
/// panel, when, and when the drill is first hurt.
/// </summary>
public sealed class FirstLessonScenarioTests
{
    private sealed record Tip(InteractableAsset Thing, float PlayTime);

    /// <summary>
    /// FirstHit is positive infinity when the drill was not hurt, so that any tip's time compares
    /// as earlier.
    /// </summary>
    private sealed record FirstRun(List<Tip> Tips, float FirstHit, float Interval);

    /// <summary>Plays the first run for the given seconds of play, reading every tip as it opens, then continuing it.</summary>
    private static FirstRun Play(int seed, int? reactionInterval, float seconds)
    {
        using var game = new GameHarness(seed);
        // Turns a tip's text back into the thing it describes. Two things with the same text would
        // make ToDictionary throw, and so would an unknown text at the lookup below.
        var byTip = game.Game.Assets.OfType<InteractableAsset>().Where(a => a.HasTip).ToDictionary(a => a.Tip);
        var run = Start(game);
        // With an interval the autoplayer plays and has to close the tips itself; without one
        // nobody steers and the loop below presses Continue.
        if (reactionInterval is { } every)
            AutoplayPlayer.Attach(game.Game, every);
        var tips = new List<Tip>();
        var firstHit = float.PositiveInfinity;
        var wasTip = false;
        // The frame limit also counts paused steps, so a tip that stays open ends the loop and
        // fails the check after it.
        for (var frame = 0; frame < 60 * 60 * 10 && run.PlayTime < seconds && run.CurrentHealth > 0f; frame++)
        {
            var health = run.CurrentHealth;
            game.Step();
            if (run.CurrentHealth < health && firstHit == float.PositiveInfinity)
                firstHit = run.PlayTime;
            // A tip can stay open for many steps; it is recorded at the step where it opens.
            var isTip = run.PauseHandler is TipsController;
            if (isTip && !wasTip)
                tips.Add(new Tip(byTip[game.Text(PauseRun.Tip + "/Box/Content")], run.PlayTime));
            if (isTip && reactionInterval is null)
                game.Click(PauseRun.Tip + "/Box/Continue");
            wasTip = isTip;
        }

        Assert.True(run.PlayTime >= seconds || run.CurrentHealth <= 0f, "the run stood still");
        return new FirstRun(tips, firstHit, run.tipsController.Interval);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(5, null)]
    [InlineData(6, null)]
    public void A_thing_that_harms_is_explained_before_the_drill_is_first_hurt_and_tips_come_an_interval_of_play_apart(int seed, int? reactionInterval)
    {
        var run = Play(seed, reactionInterval, 120f);

        var described = string.Join(", ", run.Tips.Select(t => $"{t.Thing.Name} {t.PlayTime:0.0}"));
        var firstHarm = run.Tips.FirstOrDefault(t => t.Thing.Harms);
        Assert.True(firstHarm is not null && firstHarm.PlayTime < run.FirstHit, $"first hit at {run.FirstHit:0.0} s; tips: {described}");
        Assert.True(run.Interval >= 9.5f, $"interval {run.Interval}");
        // The small tolerance absorbs float error: with an interval of 10, tips at 8 and 18 pass,
        // and tips at 8 and 17.9 fail.
        for (var i = 1; i < run.Tips.Count; i++)
            Assert.True(run.Tips[i].PlayTime - run.Tips[i - 1].PlayTime >= run.Interval - 0.001f, described);
        Assert.Equal(run.Tips.Count, run.Tips.Select(t => t.Thing).Distinct().Count());
        Assert.True(run.Tips.Count >= 4, described);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_runs_first_tip_is_the_rocks_read_while_the_rock_is_wholly_in_view_below_the_drill_and_off_its_column(int seed)
    {
        using var game = new GameHarness(seed);
        var rock = game.Game.Assets.Get<InteractableAsset>("Rock");
        var run = Start(game);
        var drill = game.Controller.GameManager.Drill;
        var obstacles = game.Controller.GameManager.ObstaclesController;
        game.StepUntil(() => run.IsGamePaused, 60 * 5, "the first tip");

        Assert.Same(run.tipsController, run.PauseHandler);
        Assert.Equal(rock.Tip, game.Text(PauseRun.Tip + "/Box/Content"));
        var shown = Assert.Single(obstacles.Pool, o => o.State != InteractableInstanceState.Inactive);
        Assert.Same(rock, shown.Asset);
        var bounds = game.Controller.CameraWorldBounds;
        // The rock's lower edge must be above the bottom of the view, taken as the top mirrored at
        // 0. With a top of 10 and a radius of 1, its centre lies between -9 and -3.
        Assert.InRange(shown.Transform.Position.Y, -bounds.max.Y + shown.Radius, -3f);
        Assert.InRange(shown.Transform.Position.X, bounds.min.X + shown.Radius, bounds.max.X - shown.Radius);
        var reach = MathF.Max(drill.InteractionRadiusA, drill.InteractionRadiusB) + shown.Radius;
        Assert.True(MathF.Abs(shown.Transform.Position.X - drill.Transform.Position.X) > reach, $"rock at x {shown.Transform.Position.X}, drill at {drill.Transform.Position.X}");
        Assert.Equal(run.MaxHealth, run.CurrentHealth);
    }
}
