using Quorvex.Audio;
using Quorvex.Game.Interactables;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Game.MiniGames;

/// <summary>
/// What the collect and the avoid quest share: a target crystal drawn among the kinds not on screen, the
/// quest panel that shows it, the two controllers whose touches count, the quest sound, and the announcements
/// on the prompter. A kind fills in its own numbers between the shared start and end.
/// </summary>
public abstract class QuestMiniGame : MiniGame
{
    public const string AcceptedKey = "ita.QuestAccepted";
    public const string CompletedKey = "ita.QuestCompleted";
    public const string RewardKey = "sui.Reward";

    private readonly HashSet<InteractableAsset> candidates = new();
    private CrystalAsset? target;
    private QuestPanel? questPanel;
    private InteractablesController? pickablesController;
    private InteractablesController? obstaclesController;

    public CrystalAsset? Target => target;

    /// <summary>The translation key of the panel's short title.</summary>
    protected abstract string QuestTitleKey { get; }

    /// <summary>The drawn crystal, while the quest runs.</summary>
    protected CrystalAsset DrawnTarget => target ?? throw new InvalidOperationException($"Quest {Name} has no target.");

    protected QuestPanel Panel => questPanel ?? throw new InvalidOperationException($"Quest {Name} has no panel.");

    protected InteractablesController Pickables => pickablesController!;

    protected InteractablesController Obstacles => obstaclesController!;

    /// <summary>The panel of the run's screen that this kind shows on.</summary>
    protected abstract QuestPanel PanelOf(GameView view);

    /// <summary>Resets the kind's numbers for a new start; the target is drawn already.</summary>
    protected abstract void OnQuestBegin(CrystalAsset drawn);

    /// <summary>Puts the kind's numbers on the panel, once it shows the title and the target.</summary>
    protected abstract void ShowQuestNumbers();

    /// <summary>The kind's own end (a reward, a line); the panel is hidden and everything let go after it.</summary>
    protected abstract void OnQuestEnd(bool isCanceled);

    protected sealed override void OnBegin()
    {
        var run = Run;
        var game = run.controller.GameManager;
        questPanel = PanelOf(run.view);
        pickablesController = game.PickablesController;
        obstaclesController = game.ObstaclesController;
        target = QuestTarget.Draw(run.controller.DataManager.CrystalProvider, pickablesController, candidates, run.Random);
        OnQuestBegin(target);
        Announce(Translator.Translate(AcceptedKey));
        questPanel.SetVisible(true, false);
        questPanel.ShortTitle = Translator.Translate(QuestTitleKey) + ":";
        questPanel.Target = target.Sprite;
        ShowQuestNumbers();
        PlayQuestSound();
    }

    protected sealed override void OnEnd(bool isCanceled)
    {
        OnQuestEnd(isCanceled);
        questPanel?.SetVisible(false, false);
        target = null;
        questPanel = null;
        pickablesController = null;
        obstaclesController = null;
    }

    protected void PlayQuestSound() => Run.controller.AudioManager.PlaySound(AudioClipName.Quest);

    /// <summary>
    /// Told once, on the prompter's banner: the same words in the log under it as well would show twice at
    /// once.
    /// </summary>
    protected void Announce(string text) => Run.view.PrompterPanel.QueuePrompt(text);
}
