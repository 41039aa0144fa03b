/*
 * Puts chosen things under the drill in a real run and compares what the player sees and hears
 * with the state of the run. StartEmpty begins a run in which touches are not dodged, Meet
 * activates a pooled instance at the drill and steps until the touch is dealt with, and NewestLine
 * then reads the line it produced. Sound counts, health and the report are cumulative, so the
 * tests read them before a meeting and compare afterwards. The last test places its rock itself,
 * because it is about the order of hiding and touching within one frame.
 */
using System.Text.Json;
using Quorvex.Engine;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Localization;
using Quorvex.Menu;
using Quorvex.Tests.Menu;
using Quorvex.Tests.Scenario;
using static Quorvex.Tests.Game.PauseRun;

namespace Quorvex.Tests.Game.Interactables;

/// <summary>
/// What the player is told when the drill meets a thing in a real run: the log line and its colour, the
/// sound, the count on the HUD, and what the exit report counts.
/// </summary>
public sealed class MeetingScenarioTests
{
    /// <summary>
    /// The expected colour by meaning; ColorOf turns it into the colour the run's own log panel is
    /// set to.
    /// </summary>
    private enum Tone
    {
        Neutral,
        Positive,
        Negative,
    }

    private static GameState StartEmpty(GameHarness game)
    {
        // Written in full because a bare Start would be the one of PauseRun, brought in by the
        // static using.
        var run = Quorvex.Tests.Game.MiniGames.MiniGameRun.Start(game);
        // No dodge, so that every touch has its effect.
        run.Parameters.AddPermanentEffect(new DrillParameterEffect(run.Parameters.DodgeChanceAsset, -100f));
        return run;
    }

    /// <summary>Puts the asset under the drill and steps until the run has met it.</summary>
    private static void Meet(GameHarness game, InteractableAsset asset)
    {
        // The pickables pool serves for harmful things too, such as the Rock: an instance takes on
        // whatever asset it is activated with.
        var pickables = game.Controller.GameManager.PickablesController;
        var instance = pickables.Pool.First(i => i.State == InteractableInstanceState.Inactive);
        instance.Activate(asset, game.Controller.GameManager.Drill.InteractionCenterB, 1f, 0f);
        // Both conditions are needed: the instance has been touched and no interaction is still
        // waiting to take effect. The instance may still be playing its pop, so it need not be
        // Inactive when this returns.
        game.StepUntil(() => !pickables.HasPendingInteractions && instance.State != InteractableInstanceState.ActiveInteractable, 10, "the meeting");
    }

    /// <summary>
    /// The newest line is element 0, so this must be called before another thing is met. Alpha is
    /// set to 1 to leave a line's fade out of the colour comparison.
    /// </summary>
    private static (string Text, Rgba Color) NewestLine(GameState run)
    {
        var line = run.view.LogPanel.Elements[0];
        Assert.True(line.IsShown, "no line shown");
        return (line.Message, line.Text.Color.WithAlpha(1f));
    }

    private static Rgba ColorOf(GameState run, Tone tone) => tone switch
    {
        Tone.Positive => run.view.LogPanel.PositiveColor,
        Tone.Negative => run.view.LogPanel.NegativeColor,
        _ => run.view.LogPanel.NeutralColor,
    };

    /// <summary>
    /// Runs the game's own report writer into memory, inside an object opened here because
    /// WriteReport adds only properties. The result is a snapshot: later meetings need a new call.
    /// </summary>
    private static JsonElement Report(GameHarness game)
    {
        using var buffer = new MemoryStream();
        // The writer buffers its output, so it has to be disposed before the bytes are taken;
        // otherwise the JSON could be cut short.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            game.Game.WriteReport(w);
            w.WriteEndObject();
        }

        // Clone detaches the element from the JsonDocument, so it can be used after this method
        // returns.
        return JsonDocument.Parse(buffer.ToArray()).RootElement.Clone();
    }

    /// <summary>
    /// The section "interactions" reads the session's counts; any other value reads those of the
    /// first run. A name that is missing counts as 0, so a thing not yet met needs no special case.
    /// </summary>
    private static int Met(JsonElement report, string section, string name)
    {
        var counts = section == "interactions" ? report.GetProperty("interactions") : report.GetProperty("runs")[0].GetProperty("met");
        return counts.TryGetProperty(name, out var n) ? n.GetInt32() : 0;
    }

    [Theory]
    [InlineData("Amber", "Crystal")]
    [InlineData("CrystalDust", "Crystal")]
    [InlineData("Rock", "Damage")]
    [InlineData("RepairKit", "Heal")]
    public void A_thing_met_is_told_in_the_log_in_its_colour_heard_once_and_counted_by_the_report(string name, string sound)
    {
        using var game = NewGame();
        var run = StartEmpty(game);
        // Makes room for healing: from a start of H the run goes to H - 30, and the RepairKit's
        // +20 then ends at H - 10, so the full change can be checked.
        run.ChangeHealth(-30f);
        var asset = game.Game.Assets.Get<InteractableAsset>(name);
        var counter = game.Controller.UIManager.GameView.InfoPanel.LootCounter!;
        // The sound may have been played before, so the count is taken now and only the difference
        // is tested.
        var sounds = SoundsNamed(game, sound);
        var health = run.CurrentHealth;
        var before = Report(game);
        Assert.Equal(0, Met(before, "interactions", name));

        Meet(game, asset);

        var (text, color) = NewestLine(run);
        Tone tone;
        switch (asset)
        {
            case CollectableAsset collectable:
                // The name, then the amount picked up: the loot and the HUD's count grow by that amount.
                var amount = collectable is CrystalAsset c ? run.loot.crystals[c] : run.loot.nonCrystals[(NonCrystalAsset)collectable];
                Assert.True(amount >= 1, $"{amount} picked up");
                Assert.Equal(amount, counter.Total);
                Assert.Equal($"{collectable.TranslatedName} +{amount}", text);
                Assert.Equal(health, run.CurrentHealth);
                tone = Tone.Neutral;
                break;
            case HealthChangerInteractableAsset changer:
                // A negative number brings its own minus sign, so only a gain gets a plus: -16
                // gives "-16" and 20 gives "+20". The cast drops decimals from the text, while the
                // health check below uses the full value.
                var sign = changer.Health > 0f ? "+" : "";
                Assert.Equal($"{Translator.Translate(HealthChangerInteractableAsset.HealthKey)} {sign}{(int)changer.Health}", text);
                Assert.Equal(health + changer.Health, run.CurrentHealth, 3);
                Assert.Equal(0, counter.Total);
                tone = changer.Health < 0f ? Tone.Negative : Tone.Positive;
                break;
            // A new row with another kind of asset stops here until its expected line and colour
            // are added.
            default:
                throw new InvalidOperationException(name);
        }

        Assert.Equal(ColorOf(run, tone), color);
        Assert.Equal(sounds + 1, SoundsNamed(game, sound));

        // The exit report counts it once, in the run and over the whole session.
        var report = Report(game);
        Assert.Equal(1, Met(report, "met", name));
        Assert.Equal(1, Met(report, "interactions", name));
    }

    /// <summary>
    /// A shielded touch must be blocked at the first try, whereas a dodge may need several.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_blocked_or_dodged_touch_is_told_in_the_positive_colour_and_does_no_harm(bool shield)
    {
        using var game = NewGame();
        var run = Quorvex.Tests.Game.MiniGames.MiniGameRun.Start(game);
        var p = run.Parameters;
        // The dodge chance is raised in the shield row as well, so that row also shows that a
        // block comes before a dodge.
        p.AddPermanentEffect(new DrillParameterEffect(p.DodgeChanceAsset, 100f));
        if (shield)
            game.Controller.GameManager.Drill.Armor.StartArmorMiniGame(run);
        Assert.Equal(shield, run.IsShieldActive);
        var rock = game.Game.Assets.Get<HealthChangerInteractableAsset>("Rock");
        // A rock that could not be dodged would make the loop below run out for the wrong reason.
        Assert.True(rock.Dodgeable);
        var key = shield ? InteractableAsset.BlockKey : InteractableAsset.DodgeKey;
        var sound = shield ? "Block" : "Dodge";

        // A dodge is a roll: the rock is met until one is dodged (the dodge chance is at its cap).
        for (var tries = 0; tries < 40; tries++)
        {
            // Read again on each try, because a rock that was not dodged has lowered the health.
            var health = run.CurrentHealth;
            var heard = SoundsNamed(game, sound);
            Meet(game, rock);
            // No new sound means the touch went through as a normal hit. That is bad luck in the
            // dodge row but a failure behind a shield.
            if (SoundsNamed(game, sound) == heard)
            {
                Assert.False(shield, "a shielded touch was not blocked");
                continue;
            }

            var (text, color) = NewestLine(run);
            Assert.Equal(Translator.Translate(key), text);
            Assert.Equal(run.view.LogPanel.PositiveColor, color);
            Assert.Equal(health, run.CurrentHealth);
            return;
        }

        Assert.Fail("never dodged in 40 touches");
    }

    /// <summary>
    /// Meets the same three things in two runs, with the language changed from the menu in between,
    /// and compares the lines in order.
    /// </summary>
    [Fact]
    public void After_a_language_switch_the_lines_of_things_met_are_in_the_new_language()
    {
        using var menu = new MenuScreen(NewGame());
        var game = menu.Game;
        string[] names = ["Rock", "RepairKit", "Amber"];
        var english = new List<string>();
        var run = StartEmpty(game);
        foreach (var name in names)
        {
            Meet(game, game.Game.Assets.Get<InteractableAsset>(name));
            english.Add(NewestLine(run).Text);
        }

        Assert.Equal("Health -16", english[0]);
        Assert.Equal("Health +20", english[1]);
        game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
        game.ClickButton(game.Controller.UIManager.GameView.PausePanel.MenuButton);
        game.WaitForState<MenuState>();
        menu.Click("SettingsButton");
        menu.Click(MenuScreen.Content + "SettingsPanel/LanguageButton");
        menu.Click(MenuScreen.Frame + "CloseButton");
        Assert.Equal(TranslationLanguage.Pl, game.Controller.Translator.CurrentTranslationLanguage);

        // A new run is needed after the menu, and with it the dodge effect again. NewestLine must
        // be given this run, as it reads the log of the run it gets.
        run = StartEmpty(game);
        var polish = new List<string>();
        foreach (var name in names)
        {
            Meet(game, game.Game.Assets.Get<InteractableAsset>(name));
            polish.Add(NewestLine(run).Text);
        }

        Assert.Equal("Zdrowie -16", polish[0]);
        Assert.Equal("Zdrowie +20", polish[1]);
        // Only the translated name and the plus sign are fixed here; the amount picked up is left
        // open.
        Assert.StartsWith(game.Game.Assets.Get<CrystalAsset>("Amber").TranslatedName + " +", polish[2], StringComparison.Ordinal);
        Assert.NotEqual(english[2], polish[2]);
    }

    /// <summary>
    /// Both rocks overlap the drill, so only the distance to the top edge decides. One that crosses
    /// the edge in this frame must be hidden before touches are tested.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.001f, false)]
    public void A_thing_that_scrolls_past_the_top_in_the_frame_it_would_touch_the_drill_is_hidden_first(float belowTop, bool met)
    {
        using var game = Quorvex.Tests.Game.MiniGames.MiniGameRun.NewGame();
        var run = Quorvex.Tests.Game.MiniGames.MiniGameRun.Start(game);
        // The drill has to move more than 0.01 in a frame: that carries a rock 0.001 below the
        // edge over it in the next step, while one 0.5 below has much further to go.
        game.StepUntil(() => run.Locomotion!.DrillDeltaPositionY > 0.01f, 600, "the drill under way");
        var obstacles = game.Controller.GameManager.ObstaclesController;
        var drill = game.Controller.GameManager.Drill;
        var rock = game.Game.Assets.Get<HealthChangerInteractableAsset>("Rock");

        // A rock so big that it reaches the drill from the top edge, just below it or a little further down.
        var center = drill.InteractionCenterA;
        // Makes the radius the distance from the drill's centre to the top edge plus 1. With a
        // distance of 4 the radius is 5, and a rock 0.5 below the edge lies 3.5 away, well within
        // reach.
        var scale = (obstacles.YBoundary - center.Y + 1f) / rock.CalculateRadius();
        var instance = obstacles.Pool.First(i => i.State == InteractableInstanceState.Inactive);
        instance.Activate(rock, new Vec2(center.X, obstacles.YBoundary - belowTop), scale, 0f);
        var health = run.CurrentHealth;
        game.Step();

        Assert.Equal(met, run.CurrentHealth < health);
        // A met rock stays active but can no longer be touched; a hidden one goes straight back to
        // the pool with the health unchanged.
        Assert.Equal(met ? InteractableInstanceState.ActiveNotInteractable : InteractableInstanceState.Inactive, instance.State);
    }
}
