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
public sealed class CollectQuestMiniGame : QuestMiniGame
{
    public const float RewardGain = 0.1f;
    public const string ExpiredKey = "ita.QuestAborted";
    public const string TitleKey = "sui.Collect";
    public const string LeftKey = "sui.Left";
    public const string SecondsKey = "sui.Seconds";

    private int currentNumber;
    private int requiredNumber;
    private float timeLeft;
    private bool timed;
    private float rewardMultiplier;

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

    protected override string QuestTitleKey => TitleKey;

    protected override QuestPanel PanelOf(GameView view) => view.TopQuestPanel;

    protected override void OnQuestBegin(CrystalAsset drawn)
    {
        currentNumber = 0;
        rewardMultiplier = 1f;
        var tuning = TuningFor(drawn);
        requiredNumber = Run.Random.Range(tuning?.MinRequiredNumber ?? MinRequiredNumber, tuning?.MaxRequiredNumber ?? MaxRequiredNumber);
        timeLeft = tuning?.Duration ?? Duration;
        timed = timeLeft > 0f;
    }

    protected override void ShowQuestNumbers()
    {
        UpdateNumberLeft();
        UpdateRewardMultiplier();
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

        if (Pickables.HasPendingInteractions && Pickables.InteractsWith(DrawnTarget))
        {
            currentNumber++;
            UpdateNumberLeft();
        }

        if (Obstacles.HasPendingInteractions && Obstacles.InteractsWith(DrawnTarget))
        {
            currentNumber++;
            UpdateNumberLeft();
        }
    }

    public override void OnAttemptToOverrideMiniGameWithTheSameGroup(MiniGame miniGame)
    {
        rewardMultiplier += RewardGain;
        UpdateRewardMultiplier();
        PlayQuestSound();
    }

    protected override void OnQuestEnd(bool isCanceled)
    {
        var run = Run;
        if (!isCanceled && Completed)
        {
            var n = CalculateReward(DrawnTarget.DustEquivalent, requiredNumber, RewardUnitDustEquivalent, rewardMultiplier, run.Parameters.QuestReward);
            var alloy = run.controller.DataManager.NonCrystalProvider.ReviveAlloy;
            run.loot.nonCrystals.Add(alloy, n);
            Announce(Translator.Translate(CompletedKey));
            // What it paid goes in the log, as every other thing gained does.
            run.view.LogPanel.Log(alloy.TranslatedName + " +" + n.ToString(CultureInfo.InvariantCulture), LogColor.Positive);
        }
        else if (!isCanceled)
        {
            // Out of time: the top panel is free again for the next quest.
            Announce(Translator.Translate(ExpiredKey));
        }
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

        Panel.Timer = text;
    }

    private void UpdateRewardMultiplier() =>
        Panel.Reward = FormatReward(Translator.Translate(RewardKey), rewardMultiplier);
}
