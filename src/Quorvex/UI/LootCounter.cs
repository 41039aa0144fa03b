using System.Globalization;
using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>
/// The HUD's count of everything picked up in the run; each pickup lifts it a little and lets it settle,
/// except with reduced motion, where only the number changes.
/// </summary>
public sealed class LootCounter : Component
{
    private readonly char[] buffer = new char[16];
    private RectTransform? rect;
    private Vec2 rest;
    private float riseAge = float.MaxValue;

    public Label Count { get; private set; } = null!;

    /// <summary>How far the count rises on a pickup, in canvas pixels, and how long it takes to settle.</summary>
    public float RiseHeight { get; private set; } = 14f;
    public float RiseDuration { get; private set; } = 0.3f;

    public int Total { get; private set; }

    /// <summary>The count is lifted above its place (for tests).</summary>
    public bool IsRising => riseAge < RiseDuration;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        rest = rect?.AnchoredPosition ?? default;
        Show();
    }

    public void ResetCount()
    {
        Total = 0;
        Settle();
        Show();
    }

    public void Add(int amount)
    {
        if (amount <= 0)
            return;
        Total += amount;
        Show();
        if (!PlayerSettings.ReducedMotion(Engine.Settings))
            riseAge = 0f;
    }

    private void Show()
    {
        if (Count is not null && Total.TryFormat(buffer, out var n, provider: CultureInfo.InvariantCulture))
            Count.SetText(buffer.AsSpan(0, n));
    }

    protected override void Update()
    {
        if (riseAge >= RiseDuration || rect is null)
            return;
        riseAge += Engine.Time.UnscaledDeltaTime;
        var t = Math.Clamp(riseAge / RiseDuration, 0f, 1f);
        rect.AnchoredPosition = rest + new Vec2(0f, RiseHeight * (1f - t));
    }

    protected override void OnDisable() => Settle();

    private void Settle()
    {
        riseAge = float.MaxValue;
        if (rect is not null)
            rect.AnchoredPosition = rest;
    }
}
