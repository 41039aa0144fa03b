using Quorvex.Game;
using static Quorvex.Tests.Game.PauseRun;

namespace Quorvex.Tests.Game;

/// <summary>What each frame of a run moves and shows, and what a new run starts with.</summary>
public sealed class RunFrameScenarioTests
{
    [Fact]
    public void The_background_scrolls_with_the_drill_while_running_and_stands_still_while_paused()
    {
        using var game = NewGame();
        var run = Start(game);
        var background = game.Controller.GameManager.Background;
        game.Step(5);

        var depth = run.Depth;
        var position = background.PartOne.Transform.Position.Y;
        game.Step(30);
        var moved = background.PartOne.Transform.Position.Y - position;
        Assert.True(run.Depth > depth, "the drill did not go down");
        // The scenery goes up as fast as the drill goes down (it wraps after a part's height, more than 30 frames take).
        Assert.True(MathF.Abs(moved - (run.Depth - depth)) < 1e-3f, $"moved {moved} for {run.Depth - depth} of depth");

        game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
        position = background.PartOne.Transform.Position.Y;
        game.Step(30);
        Assert.Equal(position, background.PartOne.Transform.Position.Y);
    }

    [Fact]
    public void A_death_is_in_the_runs_report()
    {
        using var game = NewGame();
        var run = Start(game);
        game.Step(30);
        Die(game, run);

        var deaths = LeavingRunScenarioTests.RunEntry(game).GetProperty("deaths");
        Assert.Equal(1, deaths.GetArrayLength());
        Assert.True(deaths[0].GetProperty("seconds").GetDouble() > 0.4, deaths[0].ToString());
    }

    [Fact]
    public void Play_again_from_inside_a_crystal_cave_opens_on_the_usual_scenery_at_once()
    {
        using var game = NewGame();
        var run = Start(game);
        var manager = game.Controller.GameManager;
        var background = manager.Background;
        var usual = game.Controller.DataManager.DefaultGameMode;
        var cave = game.Game.Assets.Get<Quorvex.Game.Interactables.GameMode>("CrystalCave");
        Assert.NotSame(usual.Background, cave.Background);
        run.miniGames.ActivateMiniGame(game.Game.Assets.Get<Quorvex.Game.MiniGames.TemporaryGameModeMiniGame>("CrystalCavePortal"));
        game.StepUntil(() => !background.IsChangingSprite && background.PartOne.Sprite == cave.Background, 600, "the cave's scenery");

        var view = game.Controller.UIManager.GameView;
        Die(game, run);
        // Straight from the end panel's handler: no other way on is looked for here.
        view.EndPanel.OnPlayAgainClick();
        game.StepUntil(() => !view.GameObject.ActiveSelf, 600, "the old run's screen gone");
        game.StepUntil(() => view.GameObject.ActiveSelf, 600, "the new run's screen");

        Assert.Same(usual.Background, background.PartOne.Sprite);
        Assert.False(background.IsChangingSprite, "the scenery is still changing");
        Assert.All(manager.DrillTrail.Segments, s => Assert.Equal(usual.TrailColor, s.Color));
    }

    [Fact]
    public void Play_again_after_a_death_opens_on_a_full_health_bar_a_depth_of_0_and_no_loot_counted()
    {
        using var game = NewGame();
        var run = Start(game);
        game.StepUntil(() => run.Depth > 3f, 600, "three metres");
        var view = game.Controller.UIManager.GameView;
        var counter = view.InfoPanel.LootCounter!;
        var zero = counter.Count.PlainText;
        counter.Add(7);
        Assert.NotEqual(zero, counter.Count.PlainText);
        var depthLabel = view.InfoPanel.DistanceIndicator.Indicator;
        var emptyText = depthLabel.PlainText;
        // No alloy and the only video taken: the end panel offers play again.
        SetProfileAlloy(game, 0);
        var ads = game.Controller.AdsManager;
        game.StepUntil(() => ads.CanShowRewardedVideo, 300, "video ready");
        Assert.True(ads.ShowRewardedVideo(new Quorvex.Tests.Ads.RecordingVideoRequest()));
        Die(game, run);
        var full = view.InfoPanel.MaxHealthBarSize;
        Assert.True(view.InfoPanel.HealthBar.SizeDelta.X < full);

        // The video's own screen covers the panel, so the press goes to the button's handler.
        Assert.True(Shown(game, End + "/Box/PlayAgain"));
        view.EndPanel.OnPlayAgainClick();
        // From the first frame the run's screen shows again, while the curtain opens.
        game.StepUntil(() => !view.GameObject.ActiveSelf, 600, "the old run's screen gone");
        game.StepUntil(() => view.GameObject.ActiveSelf, 600, "the new run's screen");
        Assert.Null(game.Controller.CurrentState);
        Assert.Equal(full, view.InfoPanel.HealthBar.SizeDelta.X);
        Assert.Matches(@"\b0 m$", depthLabel.PlainText);
        Assert.Equal(0, counter.Total);
        Assert.Equal(zero, counter.Count.PlainText);
    }
}
