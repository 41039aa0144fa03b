using Quorvex.Engine;
using Quorvex.Engine.Animation;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>
/// A wall of boulders that slides over the screen and shakes at every tap; the whole wall is one button
/// whose presses go to the listener.
/// </summary>
public sealed class Blockade : Component
{
    public const float MinSpeed = 0.1f;
    public const string ShakeTrigger = "Shake";

    // Positions count as equal below this squared distance.
    private const float SamePositionSqrDistance = 1e-10f;

    public IBlockadeListener? listener;

    private Vec2 targetPosition;
    private int shakes;

    /// <summary>The rectangle that slides; its anchored position is what moves.</summary>
    public RectTransform Holder { get; private set; } = null!;

    public Label TipLabel { get; private set; } = null!;

    /// <summary>Canvas units a second.</summary>
    public float Speed
    {
        get;
        private set => field = MathF.Max(value, MinSpeed);
    } = 1f;

    public Vec2 VisiblePosition { get; private set; }

    public Vec2 HiddenPosition { get; private set; }

    /// <summary>Plays the shake when its "Shake" trigger is set.</summary>
    public Animator? Animator { get; private set; }

    /// <summary>The wall itself; a tap anywhere on it counts.</summary>
    public Button? Button { get; private set; }

    /// <summary>Cracks drawn over the wall, deeper as the taps add up; hidden until the first one.</summary>
    public Image? Cracks { get; private set; }

    public IReadOnlyList<Sprite> CrackSprites { get; private set; } = Array.Empty<Sprite>();

    /// <summary>Taps that each crack sprite stays before the next, deeper one.</summary>
    public int ShakesPerCrack
    {
        get;
        private set => field = Math.Max(value, 1);
    } = 1;

    public Vec2 TargetPosition => targetPosition;

    public Vec2 CurrentPosition => Holder.AnchoredPosition;

    public bool IsShown => GameObject.ActiveSelf;

    public string Tip
    {
        set => TipLabel.Text = value;
    }

    protected override void Awake()
    {
        Button?.AddListener(OnBlockadeClick);
    }

    public void OnBlockadeClick() => listener?.OnBlockadeClick();

    public void SetVisible(bool value, bool immediately)
    {
        targetPosition = value ? VisiblePosition : HiddenPosition;
        // A hidden wall waits above the screen, so the first one of a session slides in too (the scene puts it in place).
        if (value && !immediately && !IsShown)
            Holder.AnchoredPosition = HiddenPosition;
        if (value)
            ShowCracks(0);
        if (immediately)
        {
            Holder.AnchoredPosition = targetPosition;
            Enabled = false;
            GameObject.SetActive(value);
            ShowTipWhenArrived();
            return;
        }

        GameObject.SetActive(true);
        Enabled = true;
        ShowTipWhenArrived();
    }

    /// <summary>The tip shows only once the wall has arrived, so that it never sweeps over the log and the depth.</summary>
    private void ShowTipWhenArrived()
    {
        var box = TipLabel.GameObject.Parent;
        if (box is null)
            return;
        var arrived = SqrDistance(Holder.AnchoredPosition, VisiblePosition) < SamePositionSqrDistance
            && SqrDistance(targetPosition, VisiblePosition) < SamePositionSqrDistance;
        if (box.ActiveSelf != arrived)
            box.SetActive(arrived);
    }

    public void Shake()
    {
        Animator?.SetTrigger(ShakeTrigger);
        ShowCracks(shakes + 1);
    }

    protected override void Update() => Step(Engine.Time.DeltaTime);

    /// <summary>One frame of the slide, in a straight line towards the target.</summary>
    public void Step(float deltaTime)
    {
        var current = Holder.AnchoredPosition;
        var delta = targetPosition - current;
        var distance = MathF.Sqrt(SqrDistance(current, targetPosition));
        var step = Speed * deltaTime;
        var next = distance <= step || distance == 0f ? targetPosition : current + (delta * (step / distance));
        Holder.AnchoredPosition = next;
        ShowTipWhenArrived();
        if (SqrDistance(next, targetPosition) >= SamePositionSqrDistance)
            return;
        Enabled = false;
        if (SqrDistance(targetPosition, HiddenPosition) < SamePositionSqrDistance)
            GameObject.SetActive(false);
    }

    private void ShowCracks(int count)
    {
        shakes = count;
        if (Cracks is null)
            return;
        if (count == 0 || CrackSprites.Count == 0)
        {
            Cracks.Enabled = false;
            return;
        }

        Cracks.Sprite = CrackSprites[Math.Min((count - 1) / ShakesPerCrack, CrackSprites.Count - 1)];
        Cracks.Enabled = true;
    }

    private static float SqrDistance(Vec2 a, Vec2 b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return (dx * dx) + (dy * dy);
    }
}
