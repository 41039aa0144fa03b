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
public sealed class AvoidQuestMiniGame : MiniGame
{
    public const string AcceptedKey = "ita.QuestAccepted";
    public const string CompletedKey = "ita.QuestCompleted";
    public const string AbortedKey = "ita.QuestAborted";
    public const string TitleKey = "sui.Avoid";
    public const string RewardKey = "sui.Reward";

    private readonly HashSet<InteractableAsset> candidates = new();
    private bool isFailed;
    private float pendingTime;
    private CrystalAsset? target;
    private int rewardMultiplier;
    private int shownSeconds;
    private QuestPanel? questPanel;
    private InteractablesController? pickablesController;
    private InteractablesController? obstaclesController;

    /// <summary>Seconds.</summary>
    public float AvoidTime { get; init; } = 15f;

    public int MaxRewardMultiplier { get; init; } = 128;

    /// <summary>The reward: started when the time runs out without a failure.</summary>
    public TemporaryGameModeMiniGame? SuccessMiniGame { get; init; }

    public override MiniGameGroup Group => MiniGameGroup.TopQuest;

    public override bool IsFinished => isFailed || pendingTime <= 0f;

    public override bool Completed => !isFailed;

    public bool IsFailed => isFailed;

    public float PendingTime => pendingTime;

    public CrystalAsset? Target => target;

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

    protected override void OnBegin()
    {
        var run = Run;
        var game = run.controller.GameManager;
        questPanel = run.view.BotQuestPanel;
        pickablesController = game.PickablesController;
        obstaclesController = game.ObstaclesController;
        isFailed = false;
        pendingTime = AvoidTime;
        rewardMultiplier = 1;
        target = QuestTarget.Draw(run.controller.DataManager.CrystalProvider, pickablesController, candidates, run.Random);
        Log(Translator.Translate(AcceptedKey), LogColor.Neutral);
        questPanel.SetVisible(true, false);
        questPanel.ShortTitle = Translator.Translate(TitleKey) + ":";
        questPanel.Target = target.Sprite;
        shownSeconds = -1;
        UpdateTimer();
        UpdateReward();
        run.controller.AudioManager.PlaySound(AudioClipName.Quest);
    }

    public override void Update()
    {
        pendingTime -= Run.controller.Engine.Time.DeltaTime;
        UpdateTimer();
        bool touched;
        if (pickablesController!.HasPendingInteractions)
            touched = pickablesController.InteractsWith(target!);
        else if (obstaclesController!.HasPendingInteractions)
            touched = obstaclesController.InteractsWith(target!);
        else
            return;
        if (!touched)
            return;
        isFailed = true;
        Log(Translator.Translate(AbortedKey), LogColor.Negative);
    }

    public override void OnAttemptToOverrideMiniGameWithTheSameGroup(MiniGame miniGame)
    {
        // A starter touched in the failing frame is executed after the failure was seen, and forgives it.
        isFailed = false;
        rewardMultiplier = Math.Min(rewardMultiplier + 1, MaxRewardMultiplier);
        UpdateTimer();
        UpdateReward();
        Run.controller.AudioManager.PlaySound(AudioClipName.Quest);
    }

    protected override void OnEnd(bool isCanceled)
    {
        var run = Run;
        // Cut short by the run's end it is neither won nor lost: no success line for a reward not given.
        if (!isFailed && !isCanceled)
        {
            Log(Translator.Translate(CompletedKey), LogColor.Positive);
            if (SuccessMiniGame is { } success)
            {
                success.NextDurationMultiplier = run.Parameters.QuestReward * rewardMultiplier;
                run.miniGames.ActivateMiniGame(success);
            }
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
        questPanel!.SetTimer(text[..FormatTimer(pendingTime, text)]);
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
        questPanel!.SetReward(text[..(n + digits)]);
    }

    private void Log(string text, LogColor color)
    {
        var view = Run.view;
        view.LogPanel.Log(text, color);
        view.PrompterPanel.QueuePrompt(text);
    }
}
