using System.Globalization;
using Quorvex.Audio;
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Game.Interactables;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Game.MiniGames;

/// <summary>
/// Collect a number of crystals of one kind, shown on the top quest panel; pays revive alloy that grows
/// with the crystal's worth, the number, the reward multiplier and the drill's quest reward.
/// </summary>
[CreateAsset(MenuPathPrefix + nameof(CollectQuestMiniGame), nameof(CollectQuestMiniGame), Folder)]
public sealed class CollectQuestMiniGame : MiniGame
{
    public const float RewardGain = 0.1f;
    public const string AcceptedKey = "ita.QuestAccepted";
    public const string CompletedKey = "ita.QuestCompleted";
    public const string ExpiredKey = "ita.QuestAborted";
    public const string TitleKey = "sui.Collect";
    public const string LeftKey = "sui.Left";
    public const string RewardKey = "sui.Reward";
    public const string SecondsKey = "sui.Seconds";

    private readonly HashSet<InteractableAsset> candidates = new();
    private int currentNumber;
    private int requiredNumber;
    private float timeLeft;
    private bool timed;
    private CrystalAsset? target;
    private float rewardMultiplier;
    private QuestPanel? questPanel;
    private InteractablesController? pickablesController;
    private InteractablesController? obstaclesController;

    public int MinRequiredNumber { get; init; } = 15;

    /// <summary>Excluded from the draw, unless it equals the minimum.</summary>
    public int MaxRequiredNumber { get; init; } = 15;

    /// <summary>Seconds the quest lasts when its crystal has no tuning of its own; 0 = until the run ends.</summary>
    public float Duration { get; init; }

    /// <summary>Counts and durations by crystal kind; a kind not listed takes the numbers above.</summary>
    public IReadOnlyList<CollectQuestTuning> ByCrystal { get; init; } = Array.Empty<CollectQuestTuning>();

    /// <summary>Crystal-dust worth of one unit of reward.</summary>
    public int RewardUnitDustEquivalent { get; init; } = 100;

    public override MiniGameGroup Group => MiniGameGroup.BotQuest;

    public override bool IsFinished => currentNumber >= requiredNumber || (timed && timeLeft <= 0f);

    public override bool Completed => currentNumber >= requiredNumber;

    public float TimeLeft => timeLeft;

    public int CurrentNumber => currentNumber;

    public int RequiredNumber => requiredNumber;

    public CrystalAsset? Target => target;

    public float RewardMultiplier => rewardMultiplier;

    /// <summary>
    /// Whole reward units of the quest (halves to the even neighbour) times the multiplier and the quest
    /// reward parameter, truncated; a completed quest pays at least 1.
    /// </summary>
    public static int CalculateReward(int dustEquivalent, int requiredNumber, int rewardUnitDustEquivalent, float rewardMultiplier, float questReward)
    {
        var units = MathF.Round((float)dustEquivalent * requiredNumber / rewardUnitDustEquivalent, MidpointRounding.ToEven);
        var reward = rewardMultiplier * units * questReward;
        return (int)MathF.Max(reward, 1f);
    }

    public static string FormatReward(string rewardWord, float multiplier) =>
        rewardWord + " x" + multiplier.ToString("0.0", CultureInfo.InvariantCulture);

    protected override void OnBegin()
    {
        var run = Run;
        var game = run.controller.GameManager;
        questPanel = run.view.TopQuestPanel;
        pickablesController = game.PickablesController;
        obstaclesController = game.ObstaclesController;
        currentNumber = 0;
        rewardMultiplier = 1f;
        target = QuestTarget.Draw(run.controller.DataManager.CrystalProvider, pickablesController, candidates, run.Random);
        var tuning = TuningFor(target);
        requiredNumber = run.Random.Range(tuning?.MinRequiredNumber ?? MinRequiredNumber, tuning?.MaxRequiredNumber ?? MaxRequiredNumber);
        timeLeft = tuning?.Duration ?? Duration;
        timed = timeLeft > 0f;
        Log(Translator.Translate(AcceptedKey), LogColor.Neutral);
        questPanel.SetVisible(true, false);
        questPanel.ShortTitle = Translator.Translate(TitleKey) + ":";
        questPanel.Target = target.Sprite;
        UpdateNumberLeft();
        UpdateRewardMultiplier();
        run.controller.AudioManager.PlaySound(AudioClipName.Quest);
    }

    public CollectQuestTuning? TuningFor(CrystalAsset crystal)
    {
        for (var i = 0; i < ByCrystal.Count; i++)
        {
            if (ReferenceEquals(ByCrystal[i].Crystal, crystal))
                return ByCrystal[i];
        }

        return null;
    }

    public override void Update()
    {
        if (timed)
        {
            var before = (int)MathF.Ceiling(timeLeft);
            timeLeft -= Run.controller.Engine.Time.DeltaTime;
            if ((int)MathF.Ceiling(timeLeft) != before)
                UpdateNumberLeft();
        }

        if (pickablesController!.HasPendingInteractions && pickablesController.InteractsWith(target!))
        {
            currentNumber++;
            UpdateNumberLeft();
        }

        if (obstaclesController!.HasPendingInteractions && obstaclesController.InteractsWith(target!))
        {
            currentNumber++;
            UpdateNumberLeft();
        }
    }

    public override void OnAttemptToOverrideMiniGameWithTheSameGroup(MiniGame miniGame)
    {
        rewardMultiplier += RewardGain;
        UpdateRewardMultiplier();
        Run.controller.AudioManager.PlaySound(AudioClipName.Quest);
    }

    protected override void OnEnd(bool isCanceled)
    {
        var run = Run;
        if (!isCanceled && Completed)
        {
            var n = CalculateReward(target!.DustEquivalent, requiredNumber, RewardUnitDustEquivalent, rewardMultiplier, run.Parameters.QuestReward);
            var alloy = run.controller.DataManager.NonCrystalProvider.ReviveAlloy;
            run.loot.nonCrystals.Add(alloy, n);
            Log(Translator.Translate(CompletedKey), LogColor.Positive);
            Log(alloy.TranslatedName + " +" + n.ToString(CultureInfo.InvariantCulture), LogColor.Positive);
        }
        else if (!isCanceled)
        {
            // Out of time: the top panel is free again for the next quest.
            Log(Translator.Translate(ExpiredKey), LogColor.Negative);
        }

        questPanel?.SetVisible(false, false);
        target = null;
        questPanel = null;
        pickablesController = null;
        obstaclesController = null;
    }

    public override void OnValidate(EngineLog log)
    {
        base.OnValidate(log);
        if (MinRequiredNumber < 1 || MaxRequiredNumber < 1)
            log.Warning($"{Name}: minRequiredNumber and maxRequiredNumber should be at least 1.");
        if (MinRequiredNumber > MaxRequiredNumber)
            log.Warning($"{Name}: minRequiredNumber is above maxRequiredNumber.");
        if (RewardUnitDustEquivalent < 1)
            log.Error($"{Name}: rewardUnitDustEquivalent must be at least 1.");
        foreach (var t in ByCrystal)
        {
            if (t.Crystal is null)
                log.Error($"{Name}: an entry of byCrystal has no crystal.");
            else if (t.MinRequiredNumber < 1 || t.MinRequiredNumber > t.MaxRequiredNumber)
                log.Warning($"{Name}: the numbers for {t.Crystal.Name} should be at least 1, the minimum not above the maximum.");
        }
    }

    private void UpdateNumberLeft()
    {
        if (currentNumber > requiredNumber)
            currentNumber = requiredNumber;
        var text = Translator.TranslatePlural(LeftKey, requiredNumber - currentNumber);
        if (timed)
        {
            // "3 left · 42 s": how many and how long, in the one timer line.
            var seconds = (int)MathF.Max(MathF.Ceiling(timeLeft), 0f);
            text += " · " + seconds.ToString(CultureInfo.InvariantCulture) + " " + Translator.Translate(SecondsKey);
        }

        questPanel!.Timer = text;
    }

    private void UpdateRewardMultiplier() =>
        questPanel!.Reward = FormatReward(Translator.Translate(RewardKey), rewardMultiplier);

    private void Log(string text, LogColor color)
    {
        var view = Run.view;
        view.LogPanel.Log(text, color);
        view.PrompterPanel.QueuePrompt(text);
    }
}
