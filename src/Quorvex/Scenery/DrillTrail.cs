/*
 * Draws the drill's path with a fixed pool of sprites reused in a circle. Prepare fills the pool,
 * SetActive(true) lays the segments out as a trail above the origin, and Move adds up the drill's
 * travel, moves the oldest segment to the drill once that travel is long enough, and scrolls the
 * whole pool up. segmentIndex marks the newest segment and the next one in the ring is the oldest;
 * ResetTrail and Move both keep this order.
 */
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Game;

namespace Quorvex.Scenery;

/// <summary>A ring of segments left in the ground behind the drill; each frame they scroll up with it.</summary>
public sealed class DrillTrail : Component, IDesignerValidation
{
    public const string SegmentName = "TrailSegment";
    public const int SegmentSortingOrder = 5;
    public const string ScaleWarning = "minSegmentScale cannot be greater than maxSegmentScale.";

    private readonly List<SpriteRenderer> segmentPool = new();
    private int segmentIndex;
    /// <summary>
    /// Drill travel since the newest segment was laid; y is negative while the drill goes down.
    /// </summary>
    private Vec2 segmentDelta;
    /// <summary>
    /// Offset given to the newest segment; Move takes it off again so that random shifts do not add
    /// up along the trail.
    /// </summary>
    private Vec2 lastRandomDisplacement;

    public Sprite? SegmentSprite { get; private set; }

    public Rgba SegmentColor { get; private set; } = Rgba.Black;

    // Designer data; the internal setters let tests build the component in code.
    public float MinSegmentScale { get; internal set; } = 1f;

    public float MaxSegmentScale { get; internal set; } = 1f;

    /// <summary>
    /// Read when Prepare builds the pool; a later change does not resize it.
    /// </summary>
    public int MaxSegmentCount { get; internal set; } = 10;

    /// <summary>
    /// A squared distance, so Move can compare without a root: 4 lays a segment once the drill is 2
    /// units from the last one.
    /// </summary>
    public float MaxSqrSegmentDelta { get; internal set; } = 1f;

    public float RandomDisplacementChance { get; internal set; } = 1f;

    public Vec2 MaxRandomDisplacement { get; internal set; }

    public IReadOnlyList<SpriteRenderer> Segments => segmentPool;

    public int SegmentIndex => segmentIndex;

    public void Prepare() => CreateTrail();

    public void SetActive(bool value)
    {
        // The layout is done before the object is shown, so the old trail does not reappear.
        if (value)
            ResetTrail();
        GameObject.SetActive(value);
    }

    public void SetColor(Rgba color)
    {
        for (var i = 0; i < segmentPool.Count; i++)
            segmentPool[i].Color = color;
    }

    public void Move(ILocomotion locomotion)
    {
        segmentDelta += new Vec2(locomotion.DrillDeltaPositionX, -locomotion.DrillDeltaPositionY);
        if (segmentDelta.SqrMagnitude >= MaxSqrSegmentDelta)
        {
            var newest = segmentPool[segmentIndex].Transform;
            var basePosition = newest.Position - lastRandomDisplacement;
            segmentIndex++;
            if (segmentIndex >= segmentPool.Count)
                segmentIndex = 0;
            var segment = segmentPool[segmentIndex].Transform;
            segment.LocalScale = DrawRandomScale();
            // The newest segment has not had this frame's scroll yet, and neither has the new one,
            // so the loop below brings both into place. With a limit of 1 and two steps down of
            // 0.6, the newest is at 0.6 and the travel is -1.2: the new segment goes to -0.6 and
            // the scroll lifts it to 0, level with the drill.
            var position = basePosition + segmentDelta;
            if (Engine.Random.Value <= RandomDisplacementChance)
            {
                lastRandomDisplacement = DrawRandomDisplacement();
                position += lastRandomDisplacement;
            }
            else
            {
                lastRandomDisplacement = Vec2.Zero;
            }

            segment.Position = position;
            segmentDelta = Vec2.Zero;
        }

        var up = new Vec2(0f, locomotion.DrillDeltaPositionY);
        for (var i = 0; i < segmentPool.Count; i++)
        {
            var t = segmentPool[i].Transform;
            t.Position += up;
        }
    }

    public const float MinScaleLimit = 0.1f;
    public const float MinSqrSegmentDeltaLimit = 0.1f;

    /// <summary>Designer-time check of the scale range; closes a range set the wrong way round.</summary>
    public void Validate(EngineLog log)
    {
        if (MinSegmentScale > MaxSegmentScale)
        {
            log.Warning(ScaleWarning);
            // The minimum gives way: a range of 2 to 1 becomes 1 to 1.
            MinSegmentScale = MaxSegmentScale;
        }
    }

    public void OnValidate(EngineLog log)
    {
        DesignerLimits.AtLeast(log, MinSegmentScale, MinScaleLimit, "minSegmentScale");
        DesignerLimits.AtLeast(log, MaxSegmentScale, MinScaleLimit, "maxSegmentScale");
        DesignerLimits.AtLeast(log, MaxSqrSegmentDelta, MinSqrSegmentDeltaLimit, "maxSqrSegmentDelta");
        DesignerLimits.Within(log, RandomDisplacementChance, 0f, 1f, "randomDisplacementChance");
        if (MaxSegmentCount < 1)
            log.Error($"maxSegmentCount is {MaxSegmentCount}; the trail needs at least 1 segment.");
        // Runs last, so the checks above report the minimum as it was set, not as lowered here.
        Validate(log);
    }

    private void CreateTrail()
    {
        for (var i = 0; i < MaxSegmentCount; i++)
        {
            var segment = World.Create(SegmentName + i.ToString(System.Globalization.CultureInfo.InvariantCulture), GameObject);
            var renderer = segment.AddComponent<SpriteRenderer>();
            renderer.Sprite = SegmentSprite;
            renderer.Color = SegmentColor;
            renderer.SortingOrder = SegmentSortingOrder;
            segmentPool.Add(renderer);
        }
    }

    private void ResetTrail()
    {
        segmentIndex = 0;
        segmentDelta = Vec2.Zero;
        lastRandomDisplacement = Vec2.Zero;
        if (segmentPool.Count == 0)
            return;
        segmentPool[0].Transform.LocalPosition = Vec2.Zero;
        segmentPool[0].Transform.LocalScale = DrawRandomScale();
        var step = MathF.Sqrt(MaxSqrSegmentDelta);
        var j = 1;
        // Filled from the end so that index 1, which Move reuses first, lies farthest away. With 4
        // segments and a step of 2, index 3 is at y 2, index 2 at 4 and index 1 at 6.
        for (var i = segmentPool.Count - 1; i >= 1; i--, j++)
        {
            var position = new Vec2(0f, j * step);
            // These shifts are not remembered, because Move measures from segment 0, which has
            // none.
            if (Engine.Random.Value <= RandomDisplacementChance)
                position += DrawRandomDisplacement();
            var t = segmentPool[i].Transform;
            t.LocalPosition = position;
            t.LocalScale = DrawRandomScale();
        }
    }

    private Vec2 DrawRandomDisplacement()
    {
        var dx = Engine.Random.Range(-MaxRandomDisplacement.X, MaxRandomDisplacement.X);
        var dy = Engine.Random.Range(-MaxRandomDisplacement.Y, MaxRandomDisplacement.Y);
        return new Vec2(dx, dy);
    }

    private Vec2 DrawRandomScale()
    {
        // One draw serves both axes, so the sprite keeps its proportions.
        var s = Engine.Random.Range(MinSegmentScale, MaxSegmentScale);
        return new Vec2(s, s);
    }
}
