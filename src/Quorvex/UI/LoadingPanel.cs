using System.Collections;
using Quorvex.Engine;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>
/// The curtain in front of every state change: two parts scaled vertically together, closed at scale 0.6
/// and open at 0.
/// </summary>
public sealed class LoadingPanel : Component
{
    public const float MinAnimationSpeed = 0.1f;
    public const float ClosedScale = 0.6f;
    public const float OpenScale = 0f;

    public float AnimationSpeed
    {
        get;
        private set => field = MathF.Max(value, MinAnimationSpeed);
    } = MinAnimationSpeed;

    // Designer data; the internal setters let tests build the component in code.
    public RectTransform MovingPartTop { get; internal set; } = null!;
    public RectTransform MovingPartBot { get; internal set; } = null!;

    public bool IsShown => GameObject.ActiveSelf;

    public float CurrentScale
    {
        get => MovingPartTop.Transform.LocalScale.Y;
        private set
        {
            MovingPartTop.Transform.LocalScale = new Vec2(1f, value);
            MovingPartBot.Transform.LocalScale = new Vec2(1f, value);
        }
    }

    /// <summary>
    /// Share of a part's height by which each part reaches past the middle once closed, so that the saw
    /// teeth of the two halves interlock instead of leaving a zig-zag gap (designer data).
    /// </summary>
    public float SeamOverlap { get; private set; }

    public void LoadImmediately()
    {
        PrepareMovingPartToLoading();
        CurrentScale = ClosedScale;
        GameObject.SetActive(true);
    }

    public void UnloadImmediately()
    {
        CurrentScale = OpenScale;
        GameObject.SetActive(false);
    }

    /// <summary>Closes the curtain.</summary>
    public IEnumerator Loading()
    {
        GameObject.SetActive(true);
        PrepareMovingPartToLoading();
        return Move(ClosedScale, hideAtEnd: false);
    }

    /// <summary>Opens the curtain.</summary>
    public IEnumerator Unloading()
    {
        GameObject.SetActive(true);
        PrepareMovingPartToUnloading();
        return Move(OpenScale, hideAtEnd: true);
    }

    private IEnumerator Move(float target, bool hideAtEnd)
    {
        while (CurrentScale != target)
        {
            yield return null;
            var step = AnimationSpeed * Engine.Time.DeltaTime;
            var delta = target - CurrentScale;
            CurrentScale = MathF.Abs(delta) <= step ? target : CurrentScale + (MathF.Sign(delta) * step);
        }

        if (hideAtEnd)
            GameObject.SetActive(false);
    }

    private void PrepareMovingPartToLoading()
    {
        CurrentScale = OpenScale;
        MovingPartTop.Pivot = new Vec2(0.5f, 0f);
        MovingPartBot.Pivot = new Vec2(0.5f, 1f);
        SetSeamOffset(SeamOverlap);
    }

    private void PrepareMovingPartToUnloading()
    {
        CurrentScale = ClosedScale;
        MovingPartTop.Pivot = new Vec2(0.5f, 1f);
        MovingPartBot.Pivot = new Vec2(0.5f, 0f);
        SetSeamOffset(0f);
    }

    // The parts meet at the middle through their pivots; while closing they are pushed into each other.
    private void SetSeamOffset(float overlap)
    {
        var top = overlap * ClosedScale * MovingPartTop.SizeDelta.Y;
        var bottom = overlap * ClosedScale * MovingPartBot.SizeDelta.Y;
        MovingPartTop.AnchoredPosition = new Vec2(MovingPartTop.AnchoredPosition.X, -top);
        MovingPartBot.AnchoredPosition = new Vec2(MovingPartBot.AnchoredPosition.X, bottom);
    }
}
