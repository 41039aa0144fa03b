using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Scene;

namespace Quorvex.Game.Interactables;

/// <summary>
/// Scrolls a small pool of instances with the drill's advance, queues what the drill touches and generates
/// the next instance below the view whenever the drill has advanced by the scheduled gap.
/// </summary>
public abstract class InteractablesController : Component
{
    public const float FirstScheduleHeightDelta = 1f;
    public const float PostponeHeightDelta = 1f;
    public const int RefusedPositionRetries = 7;
    public const string NothingToScheduleMessage = "Ensure DrawNext() returns anything before scheduling first!";

    private readonly List<InteractableAsset> pendingInteractions = new();
    private readonly List<InteractableAsset> sightedTips = new();
    private List<InteractableInstance> pool = new();
    private float yBoundary;
    private float viewBottom;
    private float currentHeightDeltaSinceLast;
    private float targetHeightDeltaSinceLast;
    private InteractableAsset? nextToGenerate;
    private float nextToGenerateScale;
    private IWhereSpawnProcessor? whereProcessor;
    private RandomSource random = null!;
    private EngineLog log = null!;

    public GameObject InteractableTemplate { get; private set; } = null!;

    public int MaxPoolSize { get; private set; } = 4;

    public float YOffset { get; private set; } = 1f;

    public float MinHeightDelta { get; private set; }

    public float MaxHeightDelta { get; private set; }

    public bool SafeArea { get; private set; } = true;

    public bool PostponeFailedGenerations { get; private set; } = true;

    /// <summary>
    /// The drill meets what this controller places when its whole height first comes into view, ahead of
    /// the drill, rather than when it is touched: its tip is offered then, so that a thing to keep away
    /// from is explained before it can do harm.
    /// </summary>
    public bool TipOnSight { get; private set; }

    public bool HasPendingInteractions => pendingInteractions.Count > 0;

    public IReadOnlyList<InteractableInstance> Pool => pool;

    public IReadOnlyList<InteractableAsset> PendingInteractions => pendingInteractions;

    public float YBoundary => yBoundary;

    public InteractableAsset? NextToGenerate => nextToGenerate;

    public float TargetHeightDeltaSinceLast => targetHeightDeltaSinceLast;

    public float CurrentHeightDeltaSinceLast => currentHeightDeltaSinceLast;

    public IWhereSpawnProcessor? WhereProcessor => whereProcessor;

    protected RandomSource Random => random;

    public void Prepare(MainController mainController)
    {
        Prepare(mainController.CameraWorldBounds.max.Y, Engine.Random, Engine.Log);
        ViewHalfWidth = mainController.CameraWorldBounds.max.X;
    }

    /// <summary>Half the view's width in world units (the view is centred on x = 0); unbounded until prepared with the camera.</summary>
    public float ViewHalfWidth { get; private set; } = float.PositiveInfinity;

    /// <summary>The view's top edge in world units, and the services used when generating.</summary>
    public void Prepare(float viewTop, RandomSource randomSource, EngineLog engineLog)
    {
        yBoundary = viewTop + YOffset;
        viewBottom = -viewTop;
        pool = new List<InteractableInstance>(MaxPoolSize);
        pendingInteractions.Clear();
        sightedTips.Clear();
        random = randomSource;
        log = engineLog;
    }

    /// <summary>The path depth of the row where a new instance appears, for the drill's current depth.</summary>
    public float RowDepth(float drillDepth) => drillDepth + yBoundary;

    public void SetWhereSpawnProcessor(IWhereSpawnProcessor where, bool schedule)
    {
        whereProcessor = where;
        ScheduleOrCancel(schedule);
    }

    /// <summary>
    /// Compares by reference and sees just the touches queued since the last ExecuteAllInteractions
    /// or Clear.
    /// </summary>
    public bool InteractsWith(InteractableAsset asset)
    {
        for (var i = 0; i < pendingInteractions.Count; i++)
        {
            if (ReferenceEquals(pendingInteractions[i], asset))
                return true;
        }

        return false;
    }

    public void Move(ILocomotion locomotion)
    {
        var delta = locomotion.DrillDeltaPositionY;
        var n = pool.Count;
        for (var i = 0; i < n; i++)
        {
            var instance = pool[i];
            if (instance.State == InteractableInstanceState.Inactive)
                continue;
            var t = instance.Transform;
            var position = new Vec2(t.Position.X, t.Position.Y + delta);
            t.Position = position;
            if (position.Y > yBoundary)
                instance.Deactivate();
            if (TipOnSight && !instance.Sighted && instance.State == InteractableInstanceState.ActiveInteractable && position.Y - instance.Radius >= viewBottom)
            {
                instance.Sighted = true;
                if (instance.Asset!.HasTip)
                    sightedTips.Add(instance.Asset);
            }

            if (instance.State == InteractableInstanceState.ActiveInteractable && locomotion.IsInInteractionArea(position, instance.Radius))
            {
                pendingInteractions.Add(instance.Asset!);
                instance.Interact();
            }
        }

        Generate(locomotion);
    }

    public void ExecuteAllInteractions(GameState gameState)
    {
        var n = pendingInteractions.Count;
        for (var i = 0; i < n; i++)
        {
            var asset = pendingInteractions[i];
            asset.Interact(gameState);
            // The notification goes out for blocked and dodged touches too, since Interact does
            // not report whether the effect took place.
            gameState.controller.GameManager.NotifyInteraction(asset);
        }

        pendingInteractions.Clear();
    }

    /// <summary>Offers the tips of what came into view this frame (with <see cref="TipOnSight"/>).</summary>
    public void OfferSightedTips(GameState gameState)
    {
        for (var i = 0; i < sightedTips.Count; i++)
            gameState.TryScheduleTip(sightedTips[i]);
        sightedTips.Clear();
    }

    /// <summary>
    /// Instances still playing their interaction animation count as active here, so their assets
    /// are removed from the caller's set as well.
    /// </summary>
    public void RemoveAssetsOfActiveInstancesFromSet(HashSet<InteractableAsset> set)
    {
        for (var i = 0; i < pool.Count; i++)
        {
            if (pool[i].State != InteractableInstanceState.Inactive && pool[i].Asset is { } a)
                set.Remove(a);
        }
    }

    public void Clear()
    {
        pendingInteractions.Clear();
        sightedTips.Clear();
        for (var i = 0; i < pool.Count; i++)
            pool[i].Deactivate();
        OnClear();
    }

    protected abstract void OnClear();

    /// <summary>
    /// Null means there is nothing to generate, and generation then rests until a processor is set
    /// with scheduling on.
    /// </summary>
    protected abstract InteractableAsset? DrawNext();

    /// <summary>Called once per move, after the instances moved and before any generation.</summary>
    protected virtual void OnMoved(ILocomotion locomotion)
    {
    }

    /// <summary>A last say on a position found in the unsafe area; a refusal counts as a failed generation.</summary>
    protected virtual bool AcceptsPosition(float x, float radius) => true;

    /// <summary>
    /// A position in the unsafe area that the controller accepts. One it refuses is drawn again at once:
    /// the unsafe area has room elsewhere, and waiting a unit of depth would put the thing later than its turn.
    /// </summary>
    protected virtual bool ChooseUnsafePosition(IWhereSpawnProcessor where, float depth, float radius, out float x)
    {
        for (var attempt = 0; attempt <= RefusedPositionRetries; attempt++)
        {
            if (!where.GetRandomPositionInUnsafeArea(depth, radius, out x))
                return false;
            if (AcceptsPosition(x, radius))
                return true;
        }

        x = float.NaN;
        return false;
    }

    /// <summary>
    /// Gives the free space between two neighbours; ScheduleNext adds their radii on top. The first
    /// spawn after scheduling uses a fixed distance and does not pass through here.
    /// </summary>
    protected virtual float DrawHeightDelta(float minHeightDelta, float maxHeightDelta) => random.Range(minHeightDelta, maxHeightDelta);

    protected void ScheduleOrCancel(bool schedule)
    {
        if (schedule)
            ScheduleFirst(FirstScheduleHeightDelta);
        else
            CancelSchedule();
    }

    protected void ScheduleFirst(float heightDelta)
    {
        // Draws through the subclass, so its processors must be set by now; a null result is
        // logged and leaves nothing scheduled.
        nextToGenerate = DrawNext();
        var scale = nextToGenerate?.DrawScale(random) ?? 1f;
        currentHeightDeltaSinceLast = 0f;
        nextToGenerateScale = scale;
        targetHeightDeltaSinceLast = heightDelta;
        if (nextToGenerate is null)
            log.Error(NothingToScheduleMessage);
    }

    protected void CancelSchedule() => nextToGenerate = null;

    private void Generate(ILocomotion locomotion)
    {
        OnMoved(locomotion);
        if (nextToGenerate is null || whereProcessor is null)
            return;
        currentHeightDeltaSinceLast += locomotion.DrillDeltaPositionY;
        if (currentHeightDeltaSinceLast < targetHeightDeltaSinceLast)
            return;

        // The depth of the row the instance appears on (it starts yBoundary below the drill), so that
        // pickables and obstacles, whatever their offsets, are placed against the same path on screen.
        var depth = RowDepth(locomotion.Depth);
        var generated = false;
        if (SafeArea)
        {
            generated = GenerateAt(whereProcessor.CalculateCenterOfSafeArea(depth));
        }
        else
        {
            var r = nextToGenerateScale * nextToGenerate.CalculateRadius();
            if (ChooseUnsafePosition(whereProcessor, depth, r, out var x))
                generated = GenerateAt(x);
        }

        if (generated || !PostponeFailedGenerations)
            ScheduleNext();
        else
            targetHeightDeltaSinceLast += PostponeHeightDelta;
    }

    private bool GenerateAt(float x)
    {
        // A full pool with no inactive instance makes this a failed generation, which Generate
        // postpones or skips like a refused position.
        var instance = FreeInstance();
        if (instance is null)
            return false;
        var asset = nextToGenerate!;
        instance.Activate(asset, new Vec2(x, -yBoundary), nextToGenerateScale, asset.DrawRotation(random));
        return true;
    }

    private InteractableInstance? FreeInstance()
    {
        for (var i = 0; i < pool.Count; i++)
        {
            if (pool[i].State == InteractableInstanceState.Inactive)
                return pool[i];
        }

        // Hidden instances are reused first; the pool grows by one clone at a time, up to
        // MaxPoolSize.
        if (pool.Count >= MaxPoolSize)
            return null;
        var clone = World.Instantiate(InteractableTemplate, GameObject);
        clone.SetActive(true);
        var instance = clone.RequireComponent<InteractableInstance>();
        instance.Deactivate();
        pool.Add(instance);
        return instance;
    }

    private void ScheduleNext()
    {
        var a = DrawNext();
        if (a is null)
        {
            nextToGenerate = null;
            return;
        }

        currentHeightDeltaSinceLast = 0f;
        var gap = DrawHeightDelta(MinHeightDelta, MaxHeightDelta);
        // Must be read before nextToGenerate and its scale are overwritten below.
        var previous = nextToGenerate is null ? 0f : nextToGenerateScale * nextToGenerate.CalculateRadius();
        nextToGenerate = a;
        nextToGenerateScale = a.DrawScale(random);
        // Positions are centres, so both radii are added to keep the gap between edges: a gap of 2
        // with radii 0.5 and 0.7 gives 3.2.
        targetHeightDeltaSinceLast = gap + previous + (nextToGenerateScale * a.CalculateRadius());
    }
}
