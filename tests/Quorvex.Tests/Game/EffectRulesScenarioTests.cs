/*
 * Checks the rules for temporary effects, healing and interaction distance by playing real runs in
 * a harness. Most tests start a run, read a baseline, let the drill meet an asset and compare the
 * run's parameters, health or view with that baseline. A meeting takes a free instance from the
 * pickables pool, activates it at the drill and steps frames until the run has dealt with it.
 * Baselines have to be read before the meeting, and dodging switched off before it where a dodge
 * would spoil the result.
 */
using Quorvex.Engine;
using Quorvex.Engine.UI;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Menu;
using Quorvex.Tests.Localization;
using Quorvex.Tests.Scenario;
using static Quorvex.Tests.Game.MiniGames.MiniGameRun;

namespace Quorvex.Tests.Game;

/// <summary>
/// Boosters, hindrances and healing met the way the player meets them: an instance under the drill in a
/// real run, frames stepped, the pause button pressed, a new run started.
/// </summary>
public sealed class EffectRulesScenarioTests
{
    private static T Thing<T>(GameHarness game, string name) where T : InteractableAsset => game.Game.Assets.Get<T>(name);

    /// <summary>Puts the asset under the drill and steps until the run has met it.</summary>
    private static void Meet(GameHarness game, InteractableAsset asset)
    {
        // A free instance is needed, as First throws when the pool has none. Both conditions must
        // hold before returning: the instance has left its active state and no interaction is
        // still queued, so callers can read the effects at once.
        var pickables = game.Controller.GameManager.PickablesController;
        var instance = pickables.Pool.First(i => i.State == InteractableInstanceState.Inactive);
        instance.Activate(asset, game.Controller.GameManager.Drill.InteractionCenterB, 1f, 0f);
        game.StepUntil(() => !pickables.HasPendingInteractions && instance.State != InteractableInstanceState.ActiveInteractable, 10, "the meeting");
    }

    /// <summary>The asset's own effects in force (the progression mini-game adds effects of its own).</summary>
    private static DrillParametersInfo.TemporaryEffect[] Of(GameState run, TemporaryEffectInteractableAsset asset) =>
        run.Parameters.TemporaryEffects.Where(t => asset.Effects.Contains(t.effect)).ToArray();

    /// <summary>
    /// Pushes the dodge chance far down for the run, so that luck cannot make a later meeting pass
    /// without effect.
    /// </summary>
    private static void NoDodging(GameState run) =>
        run.Parameters.AddPermanentEffect(new DrillParameterEffect(run.Parameters.DodgeChanceAsset, -100f));

    /// <summary>
    /// Turbo is the positive case and Sludge the negative one; the flag selects which duration
    /// parameter should apply.
    /// </summary>
    [Theory]
    [InlineData("Turbo", true)]
    [InlineData("Sludge", false)]
    public void A_booster_lasts_its_duration_times_its_own_kind_of_duration_parameter(string name, bool positive)
    {
        using var game = NewGame();
        var run = Start(game);
        NoDodging(run);
        var p = run.Parameters;

        // The two duration parameters made different, so that the wrong one shows.
        p.AddPermanentEffect(new DrillParameterEffect(p.NegativeEffectDurationAsset, -0.5f));
        var asset = Thing<TemporaryEffectInteractableAsset>(game, name);
        Assert.Equal(positive, asset.IsPositive);
        var speed = p.Speed;
        int Sounds() => game.Platform.Recorder.Events.Count(e => e.Kind == Quorvex.Engine.Audio.AudioEventKind.Sound);
        // The recorder already holds sounds from the start of the run, so only an increase counts.
        var sounds = Sounds();

        Meet(game, asset);

        // Told and heard.
        Assert.Equal(Quorvex.Localization.Translator.Translate(asset.LogKey), run.view.LogPanel.Elements[0].Message);
        Assert.True(Sounds() > sounds, "no sound for the booster");

        var effect = Assert.Single(Of(run, asset));
        // With a duration of 10 s and parameters of 1 and 0.5, a positive effect lasts 10 s and a
        // negative one 5 s.
        var expected = asset.Duration * (positive ? p.PositiveEffectDuration : p.NegativeEffectDuration);
        // Makes sure the other parameter would give a different time; otherwise the range check
        // below could not tell them apart.
        Assert.NotEqual(asset.Duration * (positive ? p.NegativeEffectDuration : p.PositiveEffectDuration), expected);
        // The meeting itself takes frames, so up to two of them may already be gone from the
        // timer.
        Assert.InRange(effect.timeLeft, expected - (2f / 60f), expected);
        Assert.NotEqual(speed, p.Speed);

        var frames = 0;
        while (Of(run, asset).Length > 0)
        {
            game.Step();
            frames++;
            // Stops a hang after 1200 frames, 20 s at 60 frames a second; an effect lasting longer
            // would fail here.
            Assert.True(frames < 1200, "the effect never expired");
        }

        // Frames already spent in the meeting shorten the count, and rounding may add one: 5 s
        // accepts 297 to 301.
        Assert.InRange(frames, (expected * 60f) - 3, (expected * 60f) + 1);
    }

    [Fact]
    public void Temporary_effects_do_not_age_while_the_run_is_paused()
    {
        using var game = NewGame();
        var run = Start(game);
        var turbo = Thing<TemporaryEffectInteractableAsset>(game, "Turbo");
        Meet(game, turbo);
        // Lets the timer run for half a second, so that the pause falls in the middle of the
        // effect.
        game.Step(30);
        var speed = run.Parameters.Speed;

        game.Click("Canvas/GameView/Pause");
        Assert.True(run.IsGamePaused);
        // Read after the pause has begun and compared exactly later, so even one frame of ageing
        // during the 900 steps would show.
        var left = Assert.Single(Of(run, turbo)).timeLeft;
        game.Step(900);
        Assert.Equal(left, Assert.Single(Of(run, turbo)).timeLeft);
        Assert.Equal(speed, run.Parameters.Speed);

        game.Click(PauseRun.Pause + "/Box/Continue");
        Assert.False(run.IsGamePaused);
        // The limit is the time that was left plus 5 frames. A timer that started afresh on
        // resuming would need about 30 more and miss it.
        game.StepUntil(() => Of(run, turbo).Length == 0, (int)(left * 60f) + 5, "the effect's end");
    }

    [Fact]
    public void A_new_run_starts_without_the_last_runs_boosters()
    {
        using var game = NewGame();
        var run = Start(game);
        NoDodging(run);
        var speed = run.Parameters.Speed;
        // A run has temporary effects of its own from the start, so the counts are compared with
        // this number and not with zero.
        var count = run.Parameters.TemporaryEffectsCount;
        Meet(game, Thing<TemporaryEffectInteractableAsset>(game, "Turbo"));
        Meet(game, Thing<TemporaryEffectInteractableAsset>(game, "Sludge"));
        Assert.Equal(count + 2, run.Parameters.TemporaryEffectsCount);

        // The newest line is at index 0, so after Sludge the line for Turbo has moved to 1.
        var turboLine = run.view.LogPanel.Elements[1];
        Assert.True(turboLine.IsShown);
        var turboMessage = turboLine.Message;
        game.Click("Canvas/GameView/Pause");
        game.Click(PauseRun.Pause + "/Box/Menu");
        game.WaitForState<MenuState>();
        var next = Start(game, emptyWorld: false);

        // Nor its log lines.
        Assert.DoesNotContain(next.view.LogPanel.Elements, l => l.IsShown && l.Message == turboMessage);
        // Without a new state object, the checks on the next run would only look at the old one
        // again.
        Assert.NotSame(run, next);

        // Only what the new run's own start adds (its progression).
        Assert.Equal(count, next.Parameters.TemporaryEffectsCount);
        Assert.Equal(speed, next.Parameters.Speed, 4);

        // Long past the old boosters' ends: nothing of theirs is undone in the new run.
        game.Step(900);
        Assert.Equal(speed, next.Parameters.Speed, 4);
    }

    [Fact]
    public void Healing_never_goes_above_the_maximum_and_the_bar_shows_the_health()
    {
        using var game = NewGame();
        var run = Start(game);
        var info = run.view.InfoPanel;
        // The bar's width runs linearly from the empty size to the full size: with 20 and 220, a
        // quarter of the health gives 70.
        float Bar() => info.HealthBar.SizeDelta.X;
        var full = info.MaxHealthBarSize;
        var empty = info.MinHealthBarSize;
        Assert.NotEqual(full, empty);
        Assert.Equal(run.MaxHealth, run.CurrentHealth);
        Assert.Equal(full, Bar(), 3);

        var kit = Thing<HealthChangerInteractableAsset>(game, "RepairKit");
        // Met at full health first, where healing must change neither the health nor the bar.
        Meet(game, kit);
        Assert.Equal(run.MaxHealth, run.CurrentHealth);
        Assert.Equal(full, Bar(), 3);

        run.ChangeHealth(-run.MaxHealth * 0.75f);
        Assert.Equal(empty + ((full - empty) * 0.25f), Bar(), 3);
        Meet(game, kit);
        // Either outcome is covered: with a maximum of 100, a kit of 30 gives 55 and a kit of 90
        // stops at 100.
        Assert.Equal(Math.Min(run.MaxHealth, (run.MaxHealth * 0.25f) + kit.Health), run.CurrentHealth, 3);
        // Three times the maximum goes over from any starting health, so the cap is tested
        // whatever the kit gives.
        run.ChangeHealth(run.MaxHealth * 3f);
        Assert.Equal(run.MaxHealth, run.CurrentHealth);
        Assert.Equal(full, Bar(), 3);
    }

    /// <summary>
    /// The same thing at the same point is out of reach at scale 1 and within reach at scale 3.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(3f, true)]
    public void A_bigger_thing_is_met_from_further_away(float scale, bool met)
    {
        using var game = NewGame();
        var run = Start(game);
        var locomotion = run.Locomotion!;
        var drill = game.Controller.GameManager.Drill;
        var amber = game.Controller.DataManager.CrystalProvider[0];
        var r = amber.CalculateRadius();
        // The margins below are fractions of this radius, so a tiny one would leave them almost
        // nothing.
        Assert.True(r > 0.05f, $"radius {r}");

        // A point beyond circle A, on the side away from circle B, that a thing of radius 1.5 r does not
        // reach and one of 2.5 r does (strictly closer than the sum of the radii).
        var a = drill.InteractionCenterA;
        var b = drill.InteractionCenterB;
        var away = a - b;
        var length = MathF.Sqrt((away.X * away.X) + (away.Y * away.Y));
        // Unit direction from B to A. When the two centres nearly coincide there is none to
        // normalise, and the X axis is used to avoid dividing by almost zero.
        var u = length > 1e-4f ? new Vec2(away.X / length, away.Y / length) : new Vec2(1f, 0f);
        // With a circle of 0.5 and r of 0.1 the point is 0.7 away: scale 1 reaches 0.6 and misses,
        // scale 3 reaches 0.8 and meets.
        var reach = drill.InteractionRadiusA + (2f * r);
        var at = new Vec2(a.X + (u.X * reach), a.Y + (u.Y * reach));
        // Circle B must be out of reach even at scale 3, so that circle A alone decides the
        // result.
        Assert.True(Vec2.Distance(at, b) > drill.InteractionRadiusB + (3f * r), "circle B reaches the test point");
        Assert.True(locomotion.IsInInteractionArea(at, 2.5f * r));
        Assert.False(locomotion.IsInInteractionArea(at, 1.5f * r));

        var instance = game.Controller.GameManager.PickablesController.Pool.First(i => i.State == InteractableInstanceState.Inactive);
        instance.Activate(amber, at, scale, 0f);
        game.Step(2);
        Assert.Equal(met, instance.State != InteractableInstanceState.ActiveInteractable);
        // The crystal must be collected exactly when the thing is met, not merely change state.
        Assert.Equal(met, run.loot.crystals[amber] > 0);
        if (met)
        {
            // A met thing plays its disappearing and is then gone from the screen, free for reuse.
            Assert.True(instance.GameObject.ActiveSelf);
            // The instance has up to 240 frames to return to the inactive state, the one in which
            // the pool search picks it again.
            game.StepUntil(() => instance.State == InteractableInstanceState.Inactive, 240, "the disappearing");
            Assert.False(instance.GameObject.ActiveSelf);
        }
    }
}
