using Quorvex.Engine.Scene;
using Quorvex.Game.Goals;
using Quorvex.Game.Interactables;
using Quorvex.Game.MiniGames;
using Quorvex.Items;
using Quorvex.Persistent;

namespace Quorvex.Core;

/// <summary>The catalogues through which the game finds its designer assets by id and by position.</summary>
public sealed class DataManager : Component, IMainManager
{
    /// <summary>The designer lists the four catalogues are built from.</summary>
    public ItemCatalog Catalog { get; private set; } = null!;

    /// <summary>The game mode a run starts in and whose background the menu shows.</summary>
    public GameMode DefaultGameMode { get; private set; } = null!;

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

    /// <summary>The designer's goals.</summary>
    public GoalList GoalList { get; private set; } = null!;

    /// <summary>Statistics, goals earned and daily bests; the one writer of the progress file in this process.</summary>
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
