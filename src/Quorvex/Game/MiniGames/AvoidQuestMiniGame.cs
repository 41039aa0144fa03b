using System.Globalization;
using Quorvex.Audio;
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Game.Interactables;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Game.MiniGames;

/// <summary>
/// Keep clear of one crystal kind for a while, counted down on the bottom quest panel; fails at the first
/// touch of it and, if the time runs out first, starts its temporary game mode for longer the higher the
/// multiplier.
/// </summary>
[CreateAsset(MenuPathPrefix + nameof(AvoidQuestMiniGame), nameof(AvoidQuestMiniGame), Folder)]
public sealed class AvoidQuestMiniGame : QuestMiniGame
{
    public const string AbortedKey = "ita.QuestAborted";
    public const string TitleKey = "sui.Avoid";

    private bool isFailed;
    private float pendingTime;
    private int rewardMultiplier;
    private int shownSeconds;

    /// <summary>Seconds.</summary>
    public float AvoidTime { get; init; } = 15f;

    public int MaxRewardMultiplier { get; init; } = 128;

    /// <summary>The reward: started when the time runs out without a failure.</summary>
    public TemporaryGameModeMiniGame? SuccessMiniGame { get; init; }

    // Its reward may switch the mode.
    protected override GameMode? GameModeLater(GameState state) => SuccessMiniGame?.GameModeOnBegin;

    public override GameMode? GameModeOnBegin => SuccessMiniGame?.GameModeOnBegin;

    public override MiniGameGroup Group => MiniGameGroup.TopQuest;

    public override bool IsFinished => isFailed || pendingTime <= 0f;

    public override bool Completed => !isFailed;

    public bool IsFailed => isFailed;

    public float PendingTime => pendingTime;

    public int RewardMultiplier => rewardMultiplier;

    /// <summary>Whole seconds as minutes (at least two digits) and seconds: 75.9 → 01:15.</summary>
    public static int FormatTimer(float pendingTime, Span<char> destination)
    {
        var s = (int)MathF.Max(pendingTime, 0f);
        (s / 60).TryFormat(destination, out var n, "00", CultureInfo.InvariantCulture);
        destination[n++] = ':';
        (s % 60).TryFormat(destination[n..], out var m, "00", CultureInfo.InvariantCulture);
        return n + m;
    }

    protected override string QuestTitleKey => TitleKey;

    protected override QuestPanel PanelOf(GameView view) => view.BotQuestPanel;

    protected override void OnQuestBegin(CrystalAsset drawn)
    {
        isFailed = false;
        pendingTime = AvoidTime;
        rewardMultiplier = 1;
    }

    protected override void ShowQuestNumbers()
    {
        shownSeconds = -1;
        UpdateTimer();
        UpdateReward();
    }

    public override void Update()
    {
        pendingTime -= Run.controller.Engine.Time.DeltaTime;
        UpdateTimer();
        bool touched;
        if (Pickables.HasPendingInteractions)
            touched = Pickables.InteractsWith(DrawnTarget);
        else if (Obstacles.HasPendingInteractions)
            touched = Obstacles.InteractsWith(DrawnTarget);
        else
            return;
        if (!touched)
            return;
        isFailed = true;
        Announce(Translator.Translate(AbortedKey));
    }

    public override void OnAttemptToOverrideMiniGameWithTheSameGroup(MiniGame miniGame)
    {
        // A starter touched in the failing frame is executed after the failure was seen, and forgives it.
        isFailed = false;
        rewardMultiplier = Math.Min(rewardMultiplier + 1, MaxRewardMultiplier);
        UpdateTimer();
        UpdateReward();
        PlayQuestSound();
    }

    protected override void OnQuestEnd(bool isCanceled)
    {
        var run = Run;
        // Cut short by the run's end it is neither won nor lost: no success line for a reward not given.
        if (!isFailed && !isCanceled)
        {
            Announce(Translator.Translate(CompletedKey));
            if (SuccessMiniGame is { } success)
            {
                success.NextDurationMultiplier = run.Parameters.QuestReward * rewardMultiplier;
                run.miniGames.ActivateMiniGame(success);
            }
        }
    }

    public override void OnValidate(EngineLog log)
    {
        base.OnValidate(log);
        if (AvoidTime < 1f)
            log.Warning($"{Name}: avoidTime should be at least 1 s.");
        if (MaxRewardMultiplier < 1)
            log.Warning($"{Name}: maxRewardMultiplier should be at least 1.");
        if (SuccessMiniGame is null)
            log.Error($"{Name}: successMiniGame is not set.");
    }

    private void UpdateTimer()
    {
        if (pendingTime < 0f)
            pendingTime = 0f;
        // The text changes once a second; the frames in between leave the label alone.
        var s = (int)pendingTime;
        if (s == shownSeconds)
            return;
        shownSeconds = s;
        Span<char> text = stackalloc char[24];
        Panel.SetTimer(text[..FormatTimer(pendingTime, text)]);
    }

    private void UpdateReward()
    {
        Span<char> text = stackalloc char[96];
        var word = Translator.Translate(RewardKey).AsSpan();
        if (word.Length > 80)
            word = word[..80];
        word.CopyTo(text);
        var n = word.Length;
        text[n++] = ' ';
        text[n++] = 'x';
        rewardMultiplier.TryFormat(text[n..], out var digits, provider: CultureInfo.InvariantCulture);
        Panel.SetReward(text[..(n + digits)]);
    }
}
