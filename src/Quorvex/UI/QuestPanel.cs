using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>A quest's target, what is left of it and its reward; fades in and out on its own.</summary>
public sealed class QuestPanel : Component, IFading
{
    public const float MinFadeSpeed = 0.1f;

    private Fade fade;

    public Label ShortTitleLabel { get; private set; } = null!;

    public Label TimerLabel { get; private set; } = null!;

    public Label RewardLabel { get; private set; } = null!;

    public Image TargetImage { get; private set; } = null!;

    public CanvasGroup CanvasGroup { get; private set; } = null!;

    /// <summary>Alpha units a second.</summary>
    public float FadeSpeed
    {
        get;
        private set => field = MathF.Max(value, MinFadeSpeed);
    } = 1f;

    public float TargetAlpha => fade.TargetAlpha;

    public float CurrentAlpha => CanvasGroup.Alpha;

    public bool IsShown => GameObject.ActiveSelf;

    public string ShortTitle
    {
        set => ShortTitleLabel.Text = value;
    }

    public Sprite? Target
    {
        set => TargetImage.Sprite = value;
    }

    public string Timer
    {
        set => TimerLabel.Text = value;
    }

    public string Reward
    {
        set => RewardLabel.Text = value;
    }

    /// <summary>The timer from characters, for the countdown that changes every second.</summary>
    public void SetTimer(ReadOnlySpan<char> value) => TimerLabel.SetText(value);

    public void SetReward(ReadOnlySpan<char> value) => RewardLabel.SetText(value);

    float IFading.FadeAlpha
    {
        get => CanvasGroup.Alpha;
        set => CanvasGroup.Alpha = value;
    }

    public void SetVisible(bool value, bool immediately) => fade.SetVisible(this, value, immediately);

    protected override void Update() => Step(Engine.Time.DeltaTime);

    /// <summary>One frame of the fade.</summary>
    public void Step(float deltaTime) => fade.Step(this, deltaTime, FadeSpeed);
}
