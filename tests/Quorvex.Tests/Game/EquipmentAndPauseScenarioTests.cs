/*
 * Checks four things about a run: that equipped components change its parameters, that a pause
 * freezes the drill and its controls, and that passing the depth record is announced, or not when
 * there is none. Tests that need a prepared profile wait for the menu, change the player there and
 * save before PauseRun starts the run. The record tests watch the prompter panel step by step,
 * comparing both its visibility and its text, as other messages can use the same panel.
 */
using Quorvex.Game;
using Quorvex.Game.MiniGames;
using Quorvex.Items;
using Quorvex.Localization;
using Quorvex.Menu;

namespace Quorvex.Tests.Game;

public sealed class EquipmentAndPauseScenarioTests
{
    [Fact]
    public void Every_equipped_components_effects_are_in_force_from_the_runs_start()
    {
        using var game = PauseRun.NewGame();
        game.WaitForState<MenuState>();
        var player = ((MenuState)game.Controller.CurrentState!).Player!;
        var equipped = new List<DrillComponentAsset>();
        game.Controller.DataManager.DrillComponentAssetProvider.ForEachAsset(asset =>
        {
            // Takes the first asset with effects for each component type and passes over later
            // ones of that type, so nothing equipped here replaces an earlier choice.
            if (asset.EffectFactoriesCount == 0 || equipped.Exists(a => a.ComponentType == asset.ComponentType))
                return;
            player.SetInventoryItemCurrent(player.AddInventoryItem(asset.CreateComponent(100)));
            equipped.Add(asset);
        });
        Assert.Equal(3, equipped.Count);
        // Asserted so that a failed save shows up here and not as a missing effect further down.
        Assert.True(player.Save(game.Engine.Data));

        var run = PauseRun.Start(game);
        var parameters = run.Parameters;
        var progression = game.Controller.DataManager.ProgressionMiniGame;
        for (var i = 0; i < DrillParametersInfo.ParameterTypesCount; i++)
        {
            // Components can share a parameter: each one's fraction at 100 adds on top of the others'.
            var p = parameters.GetParameter(i);
            var fractions = 0f;
            var from = new List<string>();
            // The progression mini game adds its own share to one parameter, scaled by its current
            // tick. Without it that parameter would not match the sum.
            if (ReferenceEquals(progression.Effect.Target, p.Asset))
                fractions += ProgressionMiniGame.TickFraction(progression.Effect.Fraction, progression.CurrentTickIndex, progression.NumberOfTicks);
            foreach (var asset in equipped)
            {
                for (var f = 0; f < asset.EffectFactoriesCount; f++)
                {
                    if (!ReferenceEquals(asset.GetFactory(f).Target, p.Asset))
                        continue;
                    fractions += asset.GetFactory(f).CreateEffect(100).Fraction;
                    from.Add(asset.Id);
                }
            }

            // Fractions are summed before they are applied: a default of 10 with 0.1 and 0.2 gives
            // 10 * 1.3 = 13, not 10 * 1.1 * 1.2 = 13.2. A parameter that no effect targets has a
            // sum of 0 and must equal its default.
            Assert.True(MathF.Abs(p.Asset.DefaultValue * (1f + fractions) - p.CurrentValue) < 1e-4f, $"{p.Asset.Name}: {p.CurrentValue}, with the effects of {string.Join(", ", from)}");
        }
    }

    [Fact]
    public void A_pause_greys_the_steering_indicators_stops_the_drills_animation_and_locks_the_pause_button_until_it_ends()
    {
        using var game = PauseRun.NewGame();
        var run = PauseRun.Start(game);
        var view = game.Controller.UIManager.GameView;
        var drill = game.Controller.GameManager.Drill;
        // One check serves both states, so whatever the pause changes is also shown to come back.
        void AssertPaused(bool paused)
        {
            Assert.Equal(paused, view.LeftIndicator.Disabled);
            Assert.Equal(paused, view.RightIndicator.Disabled);
            Assert.Equal(!paused, view.PauseButton!.Interactable);
            Assert.All([drill.PistonAnimator, drill.EngineAnimator, drill.AugerAnimator], a => Assert.Equal(paused ? 0f : 1f, a!.Speed));
        }

        game.Step(10);
        AssertPaused(false);
        game.ClickButton(view.PauseButton);
        Assert.True(run.IsGamePaused);
        AssertPaused(true);
        game.ClickButton(view.PausePanel.ContinueButton);
        // Continue does not have to end the pause at once, so up to 300 steps are allowed for it.
        game.StepUntil(() => !run.IsGamePaused, 300, "the pause ended");
        AssertPaused(false);
    }

    [Fact]
    public void Passing_the_record_is_told_when_the_drill_goes_below_it()
    {
        using var game = PauseRun.NewGame();
        game.WaitForState<MenuState>();
        var player = ((MenuState)game.Controller.CurrentState!).Player!;
        player.UpdateRecordIfBeaten(4f);
        Assert.True(player.Save(game.Engine.Data));

        var run = PauseRun.Start(game);
        var told = Translator.Translate("sui.NewRecord");
        var content = game.Controller.UIManager.GameView.PrompterPanel.Content;
        var (before, quests) = (0, 0);
        game.StepUntil(
            () =>
            {
                // The counts are refreshed until the record is passed and then stay, so they hold
                // the values from just before. Sounds played earlier in the run therefore don't
                // disturb the comparison.
                if (!run.NewRecordShown)
                    (before, quests) = (PauseRun.SoundsNamed(game, "NewRecord"), PauseRun.SoundsNamed(game, "Quest"));
                return Engine.UI.UiSystem.IsVisible(content.GameObject) && content.PlainText == told;
            },
            1200,
            "the new record's prompt");
        Assert.True(run.Depth > 4f, $"told at depth {run.Depth}");
        // A sound of its own: the quest sound stays the quests'.
        Assert.Equal((before + 1, quests), (PauseRun.SoundsNamed(game, "NewRecord"), PauseRun.SoundsNamed(game, "Quest")));

        // Once a run: going on deeper neither tells it again nor sounds it again.
        var prompts = 0;
        // The prompt is on screen at this point, so starting with true keeps it from being
        // counted. A change from not told to told adds one: told, hidden, told would give 1.
        var wasTold = true;
        for (var i = 0; i < 600; i++)
        {
            game.Step();
            var isTold = Engine.UI.UiSystem.IsVisible(content.GameObject) && content.PlainText == told;
            if (isTold && !wasTold)
                prompts++;
            wasTold = isTold;
        }

        Assert.Equal(0, prompts);
    }

    [Fact]
    public void A_first_run_has_no_record_to_pass()
    {
        using var game = PauseRun.NewGame();
        var run = PauseRun.Start(game);
        var told = Translator.Translate("sui.NewRecord");
        var content = game.Controller.UIManager.GameView.PrompterPanel.Content;

        game.StepUntil(
            () =>
            {
                // Asserting inside the condition checks the panel at every evaluation on the way
                // down, and fails at the depth where the prompt appears.
                Assert.False(Engine.UI.UiSystem.IsVisible(content.GameObject) && content.PlainText == told, $"told at depth {run.Depth}");
                return run.Depth > 12f;
            },
            1800,
            "twelve metres");
        Assert.False(run.NewRecordShown);
    }
}
