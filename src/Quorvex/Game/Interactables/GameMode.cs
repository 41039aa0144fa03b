/*
 * Carries the tuning of one stretch of a run and pushes it into the game through two independent
 * calls. ApplySpawners turns the three spawn lists into what-processors and the wander choice into
 * a where-processor, then hands them to the pickables and obstacles controllers. ApplyBackground
 * touches just the trail and the backdrop. OnValidate reports the settings that would make
 * ApplySpawners throw.
 */
using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Engine.Rendering;
using Quorvex.Game.Interactables.SmartWhereSpawn;

namespace Quorvex.Game.Interactables;

/// <summary>The character of a stretch of the run: its three spawn lists, how the path wanders, its background and trail colour.</summary>
[CreateAsset("Quorvex/GameMode", "GameMode", "gamemodes")]
public sealed class GameMode : DataAsset
{
    public const string NoHandlingMessage = "No handling for the spawn mode.";

    public Rgba TrailColor { get; init; } = Rgba.Black;

    public Sprite? Background { get; init; }

    public WhereSpawn WhereSpawnMode { get; init; } = WhereSpawn.Standard;

    public InteractableSpawnSettings BoosterSettings { get; init; } = null!;

    public InteractableSpawnSettings CrystalSettings { get; init; } = null!;

    public InteractableSpawnSettings ObstacleSettings { get; init; } = null!;

    /// <summary>A mode that cannot build its where-processor would stop the run at its start.</summary>
    public override void OnValidate(EngineLog log)
    {
        if (WhereSpawnMode is not (WhereSpawn.Standard or WhereSpawn.Easy or WhereSpawn.Hard))
            log.Error($"whereSpawnMode {WhereSpawnMode}: {NoHandlingMessage} Use Standard, Easy or Hard.");
        if (BoosterSettings is null || CrystalSettings is null || ObstacleSettings is null)
            log.Error("boosterSettings, crystalSettings and obstacleSettings must all be set.");
    }

    public void ApplySpawners(MainController controller)
    {
        // One where-processor is shared by both controllers, so pickables and obstacles are placed
        // against the same path.
        var where = CreateWhereSpawnProcessor(controller.CameraWorldBounds.max.X, controller.GameManager.Drill.SafeAreaRadius, controller.Engine.Random);
        var random = controller.Engine.Random;
        var pickables = controller.GameManager.PickablesController;
        // The lists go in with schedule false, which cancels the pending spawn; the
        // where-processor follows with true, and that call draws the first asset. Reversing the
        // order would draw before the new lists are in place.
        pickables.SetCrystalSpawnProcessor(CrystalSettings.CreateSimpleWhatSpawnProcessor(random), false);
        pickables.SetBoosterSpawnProcessor(BoosterSettings.CreateSimpleWhatSpawnProcessor(random), false);
        pickables.SetWhereSpawnProcessor(where, true);
        var obstacles = controller.GameManager.ObstaclesController;
        obstacles.SetObstacleSpawnProcessor(ObstacleSettings.CreateSimpleWhatSpawnProcessor(random), false);
        obstacles.SetWhereSpawnProcessor(where, true);
    }

    public void ApplyBackground(MainController controller, bool immediately)
    {
        controller.GameManager.DrillTrail.SetColor(TrailColor);
        controller.GameManager.Background.SetSprite(Background, immediately);
    }

    /// <summary>
    /// The three modes differ in two numbers, such as 0.1 and 8 for Easy against 0.3 and 3 for
    /// Hard. Any other value throws, so a new mode needs an arm here and an entry in the check of
    /// OnValidate.
    /// </summary>
    public IWhereSpawnProcessor CreateWhereSpawnProcessor(float spawnAreaRadius, float safeAreaRadius, RandomSource random) => WhereSpawnMode switch
    {
        WhereSpawn.Standard => new WavyWhereSpawnProcessor(safeAreaRadius, spawnAreaRadius, 0.2f, 4f, random),
        WhereSpawn.Easy => new WavyWhereSpawnProcessor(safeAreaRadius, spawnAreaRadius, 0.1f, 8f, random),
        WhereSpawn.Hard => new WavyWhereSpawnProcessor(safeAreaRadius, spawnAreaRadius, 0.3f, 3f, random),
        _ => throw new InvalidOperationException(NoHandlingMessage),
    };
}
