/*
 * Checks fog, blockade and armour in a real run: how long each lasts, and what a second starter of
 * the same kind does to the one already running. The mini-games are built in the tests with round
 * numbers, and the second starter carries clearly different ones, so an assertion shows whose
 * values were used. Durations are first scaled through the run's drill parameters, which must be
 * changed before activation for the scaled time to be seen. Time then passes only through the
 * harness's frame steps.
 */
using Quorvex.Game;
using Quorvex.Game.MiniGames;
using Quorvex.Localization;
using Quorvex.Tests.Localization;
using static Quorvex.Tests.Game.MiniGames.MiniGameRun;

namespace Quorvex.Tests.Game.MiniGames;

public sealed class HindranceScenarioTests
{
    [Fact]
    public void Fog_lasts_its_duration_times_the_negative_effect_parameter_and_a_second_fog_only_extends_it()
    {
        using var game = NewGame();
        var run = Start(game);
        // Lowering the parameter by 0.5 halves the duration: 10 s becomes the 5 s asserted below.
        run.Parameters.AddPermanentEffect(new DrillParameterEffect(run.Parameters.NegativeEffectDurationAsset, -0.5f));
        var fog = new FogMiniGame { Name = "TestFog", Duration = 10f, DurationExtension = 5f };
        var other = new FogMiniGame { Name = "OtherFog", Duration = 30f, DurationExtension = 2f };

        run.miniGames.ActivateMiniGame(fog);
        Assert.Equal(5f, fog.PendingTime, 4);
        Assert.Equal(Translator.Translate(FogMiniGame.LogKey), run.view.LogPanel.Elements[0].Message);
        run.miniGames.ActivateMiniGame(other);
        // The running fog adds its own extension of 5 unscaled: 5 + 5 = 10. Scaling it would give
        // 7.5, and the other fog's extension would give 7.
        Assert.Equal(10f, fog.PendingTime, 4);
        Assert.False(other.IsActive);

        var view = run.view.Fog;
        game.Step(61);
        Assert.Equal(1f, view.CurrentAlpha);
        // The 61 frames already stepped for the fade count towards the fog's ten seconds.
        var frames = 61;
        while (fog.IsActive)
        {
            game.Step();
            frames++;
            Assert.True(frames < 700, "the fog did not end");
        }

        // Ten seconds of frames, plus the pass that sees it finished.
        Assert.InRange(frames, 600, 602);
        Assert.True(view.IsShown);
        game.Step(61);
        Assert.False(view.IsShown);
        Assert.Equal(0f, view.CurrentAlpha);
        Assert.Equal(0, game.Log.Errors + game.Log.Exceptions);
    }

    [Fact]
    public void An_extended_blockade_needs_all_its_taps_ignores_taps_while_paused_and_releases_steering()
    {
        using var game = NewGame();
        var run = Start(game);
        var blockade = new BlockadeMiniGame { Name = "TestBlockade", RequiredClicks = 10, RequiredClicksExtension = 5 };
        run.miniGames.ActivateMiniGame(blockade);
        // The running blockade grows by its own extension, 10 + 5 = 15; the newcomer's 99 clicks
        // play no part.
        run.miniGames.ActivateMiniGame(new BlockadeMiniGame { Name = "OtherBlockade", RequiredClicks = 99 });
        Assert.False(run.drillControlLock.IsFree);
        Assert.Equal(15, blockade.PendingClicks);
        // Read from the label: the tip box shows once the sliding wall has arrived.
        Assert.Contains("15", run.view.Blockade.TipLabel.PlainText);

        // The wall has to finish sliding in before the clicks below can be aimed at its resting
        // place.
        game.Step(30);
        var view = run.view.Blockade;
        Assert.Equal(view.VisiblePosition, view.CurrentPosition);
        for (var i = 0; i < 14; i++)
            game.Click("Canvas/GameView/MiniGames/Blockade/Holder/Wall");
        Assert.Equal(1, blockade.PendingClicks);
        Assert.Contains("1", game.Text("Canvas/GameView/MiniGames/Blockade/Holder/TipBox/Tip"));

        run.OnPauseClick();
        // The view's handler is called directly, so the tap reaches the blockade's logic even
        // though the game is paused, and the unchanged count shows it was ignored there.
        view.OnBlockadeClick();
        Assert.Equal(1, blockade.PendingClicks);
        run.UnpauseGame();

        game.Click("Canvas/GameView/MiniGames/Blockade/Holder/Wall");
        Assert.False(blockade.IsActive);
        Assert.True(run.drillControlLock.IsFree);
        Assert.Null(view.listener);
        game.Step(30);
        Assert.False(view.IsShown);
        Assert.Equal(0, game.Log.Errors + game.Log.Exceptions);
    }

    [Fact]
    public void Armour_shields_for_its_scaled_duration_and_a_starter_during_its_finishing_brings_it_back()
    {
        using var game = NewGame();
        var run = Start(game);
        // Raising the parameter by 0.5 turns the 10 s into 15 s.
        run.Parameters.AddPermanentEffect(new DrillParameterEffect(run.Parameters.PositiveEffectDurationAsset, 0.5f));
        var armor = new ArmorMiniGame { Name = "TestArmor", Duration = 10f };
        var drillArmor = game.Controller.GameManager.Drill.Armor;

        run.miniGames.ActivateMiniGame(armor);
        Assert.Equal(15f, armor.PendingTime, 4);
        Assert.True(run.IsShieldActive);
        // Running out of time does not end the armour: it stays active, shield up, through a
        // finishing phase.
        game.StepUntil(() => armor.PendingTime <= 0f, 1000, "the armour's time ran out");
        Assert.True(run.IsShieldActive);
        Assert.True(armor.IsActive);

        // Still finishing: the shield is up and another starter restores it for a full scaled duration.
        game.Step(5);
        Assert.True(run.IsShieldActive);
        run.miniGames.ActivateMiniGame(new ArmorMiniGame { Name = "ShieldOrbArmor", Duration = 99f });
        // The restored time is the running armour's own 10 × 1.5, not the newcomer's 99 s, and the
        // finishing animation flag is taken back.
        Assert.Equal(15f, armor.PendingTime, 1);
        Assert.False(drillArmor.ArmorAnimator!.GetBool(DrillArmor.FinishingBool));

        game.StepUntil(() => !armor.IsActive, 1200, "the armour ended");
        Assert.False(run.IsShieldActive);
        Assert.Equal(0, game.Log.Errors + game.Log.Exceptions);
    }
}
