using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Engine.Scene;
using Quorvex.Game.Goals;
using Quorvex.Game.Interactables;
using Quorvex.Game.MiniGames;
using Quorvex.Items;
using Quorvex.Persistent;

namespace Quorvex.Core;

/// <summary>The catalogues through which the game finds its designer assets by id and by position.</summary>
public sealed class DataManager : Component, IMainManager, IDesignerValidation
{
    /// <summary>The designer lists the four catalogues are built from.</summary>
    public ItemCatalog Catalog { get; private set; } = null!;

    /// <summary>The game mode a run starts in and whose background the menu shows.</summary>
    public GameMode DefaultGameMode { get; private set; } = null!;

    /// <summary>The game modes the run goes through by depth; none keeps a run in the default mode.</summary>
    public DepthStrata? Strata { get; private set; }

    /// <summary>Begun at the end of every run's loading.</summary>
    public ProgressionMiniGame ProgressionMiniGame { get; private set; } = null!;

    /// <summary>Seconds of play a run keeps between two tips; 0 shows each at the end of the frame it is met in.</summary>
    public float TipInterval { get; private set; }

    public DrillComponentAssetProvider DrillComponentAssetProvider { get; private set; } = null!;
    public CrystalProvider CrystalProvider { get; private set; } = null!;
    public NonCrystalProvider NonCrystalProvider { get; private set; } = null!;
    public WikiInteractableAssetProvider WikiInteractableAssetProvider { get; private set; } = null!;

    /// <summary>Save files set aside in this process, until the menu has told the player.</summary>
    public SaveNotices Notices { get; } = new();

    /// <summary>A run starts in the default mode, so the stratum at depth 0 must be that mode.</summary>
    public void OnValidate(EngineLog log)
    {
        if (Strata is { Strata.Count: > 0 } s && DefaultGameMode is not null && !ReferenceEquals(s.Strata[0].GameMode, DefaultGameMode))
            log.Error($"strata: the first stratum of {s.Name} is {s.Strata[0].GameMode?.Name ?? "no game mode"}, not the default game mode {DefaultGameMode.Name} a run starts in.");
    }

    /// <summary>The designer's goals.</summary>
    public GoalList GoalList { get; private set; } = null!;

    /// <summary>Statistics, goals earned and daily bests; its store is the progress file's one in this process.</summary>
    public ProgressStore Progress { get; private set; } = null!;

    /// <summary>The goals against the statistics in <see cref="Progress"/>.</summary>
    public GoalBook Goals { get; private set; } = null!;

    public void Prepare(MainController controller)
    {
        DrillComponentAssetProvider = Catalog.DrillComponentAssetProvider;
        CrystalProvider = Catalog.CrystalProvider;
        NonCrystalProvider = Catalog.NonCrystalProvider;
        WikiInteractableAssetProvider = Catalog.WikiInteractableAssetProvider;
        Progress = ProgressStore.Open(controller.Engine);
        Goals = new GoalBook(GoalList?.Goals ?? [], Progress, WikiInteractableAssetProvider);
        if (Progress.SetAsidePath is { } kept)
            Notices.AddProgressSetAside(Progress.Store.FilePath!, kept);
        MiniGameReport.For(controller);
        controller.ReportSections.Add(new ProfileReport(controller));
        controller.ReportSections.Add(new ProgressReport(this, controller));
    }
}
