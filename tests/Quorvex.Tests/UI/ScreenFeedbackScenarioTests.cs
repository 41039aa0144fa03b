/*
 * Drives real runs through hits, heals, pickups and a beaten record, then reads the outcome from
 * the captured draw commands, the camera's centre, the HUD and the prompter. A change to the run
 * is seen only after a frame is stepped, so each check follows a Step. Waits of 60 frames let one
 * effect die away before the next is measured, and they stand for one second in the flash limit.
 */
using Quorvex.Core;
using Quorvex.Engine.Rendering;
using Quorvex.Game;
using Quorvex.Menu;
using Quorvex.Tests.Scenario;
using static Quorvex.Tests.Game.PauseRun;

namespace Quorvex.Tests.UI;

/// <summary>Hits and heals in a real run, seen in what the frame draws.</summary>
public sealed class ScreenFeedbackScenarioTests
{
    /// <summary>
    /// Tips are turned off so that none pauses the run, and capture is turned on before the run
    /// starts so that LastFrame can be searched. The caller owns the returned game and must dispose
    /// it.
    /// </summary>
    private static (GameHarness Game, GameState Run) StartRun(bool reducedMotion = false)
    {
        var game = new GameHarness(settings: s =>
        {
            s.SetInt(TipsController.ShowTipsKey, 0);
            s.SetInt(PlayerSettings.ReducedMotionKey, reducedMotion ? 1 : 0);
        });
        game.Platform.HeadlessRenderer.Capture = true;
        return (game, Start(game));
    }

    /// <summary>The strongest glow band drawn this frame, its colour, or null when none is.</summary>
    private static Quorvex.Engine.Rgba? Glow(GameHarness game)
    {
        Quorvex.Engine.Rgba? best = null;
        foreach (var c in game.Platform.HeadlessRenderer.LastFrame)
        {
            // The comparison is by alpha alone. A band drawn fully transparent still gives a
            // colour, so null means that no flash command was in the frame at all.
            if (c.Source is { } s && s.StartsWith("Flash", StringComparison.Ordinal) && (best is null || c.Tint.A > best.Value.A))
                best = c.Tint;
        }

        return best;
    }

    [Theory]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.05f, 1f)]
    public void A_hit_glows_red_at_the_edges_stronger_for_more_damage_and_shakes_the_world(float small, float big)
    {
        var (game, run) = StartRun();
        using var _ = game;
        var rest = game.Engine.Camera.Center;

        // Damage is a negative share of full health: 0.1 takes a tenth of it.
        run.ChangeHealth(-small * run.MaxHealth);
        game.Step();
        var weak = Glow(game);
        Assert.NotNull(weak);
        Assert.True(weak.Value.R > 0.8f && weak.Value.G < 0.4f, $"not red: {weak}");
        Assert.NotEqual(rest, game.Engine.Camera.Center);

        // Long after: nothing drawn, the camera back where it was.
        game.Step(60);
        Assert.Null(Glow(game));
        Assert.Equal(rest, game.Engine.Camera.Center);

        // Refilling first lets the bigger hit land on full health, and the wait clears the heal's
        // own glow, which would otherwise be mixed with the red one.
        run.ChangeHealth(run.MaxHealth);
        game.Step(60);
        run.ChangeHealth(-big * run.MaxHealth);
        game.Step();
        Assert.True(Glow(game)!.Value.A > weak.Value.A, "a bigger hit glows brighter");
    }

    [Fact]
    public void A_heal_glows_green_and_does_not_shake()
    {
        var (game, run) = StartRun();
        using var _ = game;
        // The heal needs something to restore: half is taken and 0.3 given back, which stays below
        // full. The resting centre is read only once this hit's shake is over.
        run.ChangeHealth(-0.5f * run.MaxHealth);
        game.Step(60);
        var rest = game.Engine.Camera.Center;

        run.ChangeHealth(0.3f * run.MaxHealth);
        game.Step();
        var glow = Glow(game);
        Assert.NotNull(glow);
        Assert.True(glow.Value.G > 0.8f && glow.Value.R < 0.5f, $"not green: {glow}");
        Assert.Equal(rest, game.Engine.Camera.Center);

        // At full health a heal gains nothing: no flash.
        game.Step(60);
        // This heal fills the bar and may flash, so its glow is waited out; only the second one,
        // at full health, is judged.
        run.ChangeHealth(run.MaxHealth);
        game.Step(60);
        run.ChangeHealth(run.MaxHealth);
        game.Step();
        Assert.Null(Glow(game));
    }

    [Fact]
    public void With_reduced_motion_hits_and_heals_leave_no_glow_in_the_draw_list_and_no_shake()
    {
        var (game, run) = StartRun(reducedMotion: true);
        using var _ = game;
        var rest = game.Engine.Camera.Center;

        // A change comes every tenth frame: hits of 0.2 at 0, 20, 40, 60 and 80, heals of 0.1 at
        // 10, 30, 50 and 70. Together they take 0.6 of full health, so they alone do not end the
        // run.
        for (var i = 0; i < 90; i++)
        {
            if (i % 10 == 0)
                run.ChangeHealth(i % 20 == 0 ? -0.2f * run.MaxHealth : 0.1f * run.MaxHealth);
            game.Step();
            Assert.Null(Glow(game));
            Assert.Equal(rest, game.Engine.Camera.Center);
        }

        // The counter also catches a flash that was started but never reached the draw list.
        Assert.Equal(0, game.Controller.UIManager.GameView.Feedback!.FlashesStarted);
        Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems));
    }

    [Fact]
    public void Hits_every_frame_start_no_more_than_three_flashes_a_second()
    {
        var (game, run) = StartRun();
        using var _ = game;
        var rises = new List<long>();
        var previous = 0f;
        for (var i = 0; i < 180; i++)
        {
            // Tiny hits, 0.18 of full health over the 180 frames, keep the run alive while asking
            // for a flash on each one.
            run.ChangeHealth(-0.001f * run.MaxHealth);
            game.Step();
            var a = Glow(game)?.A ?? 0f;
            // A glow that fades only loses alpha, so a rise from one frame to the next marks a new
            // flash; no glow counts as 0.
            if (a > previous)
                rises.Add(game.Engine.Time.FrameCount);
            previous = a;
        }

        // 180 frames are three seconds, at three flashes each.
        Assert.Equal(9, rises.Count);
        // Each flash is held against the one three before it. Starts at frames 0, 20, 40 and 60
        // pass, since 60 - 0 = 60; a fourth at 59 would fail.
        for (var i = 3; i < rises.Count; i++)
            Assert.True(rises[i] - rises[i - 3] >= 60, $"four flashes within a second: frames {string.Join(", ", rises)}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pickup_adds_to_the_HUD_count_which_rises_and_settles_unless_motion_is_reduced(bool reducedMotion)
    {
        var (game, run) = StartRun(reducedMotion);
        using var _ = game;
        var counter = game.Controller.UIManager.GameView.InfoPanel.LootCounter!;
        var rect = counter.GetComponent<Quorvex.Engine.UI.RectTransform>()!;
        var rest = rect.AnchoredPosition;
        Assert.Equal("0", counter.Count.PlainText);

        var crystal = game.Controller.DataManager.Catalog.CrystalProvider[0]!;
        // The crystal is handed to the run directly, so the test need not wait for the drill to
        // meet one.
        crystal.OnInteraction(run);
        crystal.OnInteraction(run);
        game.Step();

        // The expected count comes from the run's loot, because one pickup may be worth more than
        // one crystal.
        var expected = run.loot.crystals[crystal];
        Assert.True(expected >= 2, $"{expected} picked up");
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), counter.Count.PlainText);
        // With motion the counter stands above its resting place one frame after the pickup; with
        // reduced motion it must not.
        Assert.Equal(!reducedMotion, rect.AnchoredPosition.Y > rest.Y);
        game.Step(60);
        Assert.Equal(rest, rect.AnchoredPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_thing_met_pops_where_it_was_unless_motion_is_reduced(bool reducedMotion)
    {
        var (game, _) = StartRun(reducedMotion);
        using var __ = game;
        var report = game.Controller.GameManager.Report;
        var popFrames = 0;
        // Runs for at most 3600 frames, a minute at 60 a second, and stops as soon as two kinds
        // have been met.
        for (var i = 0; i < 3600 && report.InteractionKinds < 2; i++)
        {
            game.Step();
            if (game.Platform.HeadlessRenderer.LastFrame.Any(c => c.Texture?.Path.Contains("effects/Pop", StringComparison.Ordinal) == true))
                popFrames++;
        }

        Assert.True(report.InteractionKinds >= 2, "the drill met nothing in a minute");
        if (reducedMotion)
            Assert.Equal(0, popFrames);
        else
            Assert.True(popFrames > 0, "nothing popped");
    }

    [Fact]
    public void Passing_the_record_during_a_run_shows_the_banner_once()
    {
        var game = new GameHarness(settings: s => s.SetInt(TipsController.ShowTipsKey, 0));
        using var _ = game;
        game.WaitForState<MenuState>();
        // The record of 2 has to be in the saved data before the run starts, so the player is
        // loaded, changed and saved while the menu is still up.
        var player = Quorvex.Items.Player.LoadOrCreatePlayer(game.Engine.Data, game.Controller.DataManager.Catalog, new Quorvex.Persistent.SaveNotices(), game.Log);
        player.UpdateRecordIfBeaten(2f);
        player.Save(game.Engine.Data);
        var run = Start(game);
        var prompter = game.Controller.UIManager.GameView.PrompterPanel;

        // Stopping short of 2 gives a point where the banner is still due, from which the sounds
        // already played can be counted.
        game.StepUntil(() => run.Depth > 1.5f, 1200, "depth near the record");
        Assert.False(run.NewRecordShown);
        var sounds = SoundsNamed(game, "NewRecord");
        game.StepUntil(() => run.Depth > 2f, 600, "depth past the record");
        Assert.True(run.NewRecordShown);
        Assert.Equal(sounds + 1, SoundsNamed(game, "NewRecord"));
        var shown = new HashSet<string>();
        // Other prompts may stand ahead of the banner in the queue, so every text shown over 600
        // frames is gathered.
        for (var i = 0; i < 600; i++)
        {
            game.Step();
            if (prompter.GameObject.ActiveSelf)
                shown.Add(prompter.Content.Text);
        }

        Assert.Contains("New record!", shown);
    }
}
