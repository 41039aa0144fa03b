/*
 * Follows one temporary game mode from start to end and checks that its background fades and that
 * the default mode's crystals return. The test steps the game around each change and reads both
 * the sprite and its alpha: the sprite alone would not tell a running fade from a background at
 * rest. After the vein has ended, it searches the pickables pool for a crystal that the vein's
 * settings do not list.
 */
using Quorvex.Game.Interactables;
using Quorvex.Game.MiniGames;
using static Quorvex.Tests.Game.MiniGames.MiniGameRun;

namespace Quorvex.Tests.Game.MiniGames;

public sealed class TemporaryGameModeScenarioTests
{
    [Fact]
    public void The_treasure_vein_fades_its_background_in_and_out_and_the_common_crystals_come_back_after_it()
    {
        using var game = NewGame();
        var run = Start(game, emptyWorld: false);
        var vein = Asset<TemporaryGameModeMiniGame>(game, "TreasureVeinRush");
        var background = game.Controller.GameManager.Background;
        var deepRock = game.Controller.DataManager.DefaultGameMode.Background;
        // Starting a run changes the background too, so that change must finish before the vein's
        // can be watched.
        game.StepUntil(() => !background.IsChangingSprite, 600, "the run's background settled");
        Assert.Same(deepRock, background.PartOne.Sprite);

        // The old background fades out before the vein's shows: not swapped at once.
        run.miniGames.ActivateMiniGame(vein);
        game.Step();
        Assert.Same(deepRock, background.PartOne.Sprite);
        // Alpha strictly between 0 and 1 shows that the old sprite is partly faded.
        Assert.InRange(background.PartOne.Color.A, 0.01f, 0.99f);
        game.StepUntil(() => !background.IsChangingSprite, 600, "the vein's background settled");
        Assert.Same(vein.TargetGameMode!.Background, background.PartOne.Sprite);

        game.StepUntil(() => !vein.IsActive, 900, "the vein ended");
        // The vein's sprite is still up when its mode ends; the next step begins its fade-out.
        Assert.Same(vein.TargetGameMode.Background, background.PartOne.Sprite);
        game.Step();
        Assert.Same(vein.TargetGameMode.Background, background.PartOne.Sprite);
        Assert.InRange(background.PartOne.Color.A, 0.01f, 0.99f);

        // The deep rock's own lists again: a crystal the vein never has comes within a minute.
        var veinCrystals = Kinds(vein.TargetGameMode.CrystalSettings);
        var pickables = game.Controller.GameManager.PickablesController;
        // Inactive pool entries are skipped, because they can still carry the asset of an earlier
        // use. The limit is 3600 frames, one minute.
        game.StepUntil(
            () => pickables.Pool.Any(i => i.State != InteractableInstanceState.Inactive && i.Asset is CrystalAsset c && !veinCrystals.Contains(c.Name)),
            3600,
            "a crystal of the deep rock's list");
        Assert.Equal(0, game.Log.Errors + game.Log.Exceptions);
    }

    /// <summary>
    /// Collects names, so crystals are compared by name and not by reference.
    /// </summary>
    private static HashSet<string> Kinds(InteractableSpawnSettings settings) => settings.Interactables.Select(p => p.Item.Name).ToHashSet();

}
