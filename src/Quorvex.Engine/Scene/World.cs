using System.Collections.Concurrent;
using System.Reflection;
using Quorvex.Engine.Routines;

namespace Quorvex.Engine.Scene;

/// <summary>The scene: root objects, the component lifecycle and the per-frame update pass.</summary>
public sealed class World
{
    private static readonly ConcurrentDictionary<Type, bool> UpdateOverrides = new();

    private readonly List<GameObject> roots = new();
    /// <summary>
    /// Sorted by UpdateOrder, so a component that is disabled and enabled again returns to its old
    /// place. With orders 0, 1, 2, taking out 1 leaves 0, 2, and adding it back puts it between
    /// them.
    /// </summary>
    private readonly PassList<Component> updatables = new(static (a, b) => a.UpdateOrder.CompareTo(b.UpdateOrder));
    private readonly PassList<Animation.Animator> animators = new();
    private readonly List<Component> startQueue = new();
    /// <summary>
    /// Only ever counts up, so a newly numbered component sorts after those numbered before it.
    /// </summary>
    private long nextOrder;

    public World(Engine engine)
    {
        Engine = engine;
        Routines = new RoutineRunner(engine.Log, () => engine.Time.FrameCount);
    }

    /// <summary>A world without an engine, for tests of the scene alone.</summary>
    internal World(EngineLog log)
    {
        // Engine stays null in this kind of world, so code here must log through the Log property,
        // which tries standaloneLog first.
        Engine = null!;
        Routines = new RoutineRunner(log, () => frame);
        standaloneLog = log;
    }

    private readonly EngineLog? standaloneLog;
    /// <summary>
    /// Counts UpdateAll calls; it is the routines' clock only in a world without an engine, the
    /// other constructor hands them the engine's frame count.
    /// </summary>
    private long frame;

    public Engine Engine { get; }
    public RoutineRunner Routines { get; }

    /// <summary>Enabled sprite renderers; the world pass sorts and draws them.</summary>
    public List<Rendering.SpriteRenderer> SpriteRenderers { get; } = new();

    /// <summary>Enabled animators; advanced after the routines.</summary>
    public IEnumerable<Animation.Animator> Animators
    {
        get
        {
            // Walks by index against the live count, so the list may change between two steps of
            // the caller's loop without the exception a List enumerator would throw. Slots emptied
            // during a pass are skipped.
            for (var i = 0; i < animators.Count; i++)
            {
                if (animators[i] is { } a)
                    yield return a;
            }
        }
    }

    /// <summary>Enabled UI canvases, drawn after the world in this order.</summary>
    public List<UI.Canvas> Canvases { get; } = new();

    private const int MovedUiLimit = 64;
    private readonly List<GameObject> movedUi = new();

    /// <summary>
    /// Counts changes that can show, hide or reorder UI elements (activation, parents, sibling order,
    /// components, canvases); the UI's layout is worked out afresh when it differs from its own.
    /// </summary>
    internal long LayoutVersion { get; private set; }

    /// <summary>UI elements whose rectangle or canvas group changed since the layout last caught up, oldest first.</summary>
    internal List<GameObject> MovedUi => movedUi;

    internal void LayoutChanged()
    {
        LayoutVersion++;
        movedUi.Clear();
    }

    /// <summary>The element's rect transform, scale or canvas group changed: its subtree must be laid out again.</summary>
    internal void UiMoved(GameObject go)
    {
        if (movedUi.Count > 0 && movedUi[^1] == go)
            return;

        // Nobody caught up for a long while (a world without a UI system): start afresh instead.
        if (movedUi.Count == MovedUiLimit)
        {
            LayoutChanged();
            return;
        }

        movedUi.Add(go);
    }

    /// <summary>The layout has taken in every moved element; a layout that has not starts afresh.</summary>
    internal void MovedUiTaken() => LayoutChanged();
    public IReadOnlyList<GameObject> Roots => roots;
    internal List<GameObject> RootList => roots;
    internal EngineLog Log => standaloneLog ?? Engine.Log;

    public GameObject Create(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent is null)
        {
            roots.Add(go);
        }
        else
        {
            go.SetParentForClone(parent);
            go.SetActiveInHierarchySilently(parent.ActiveInHierarchy);
        }

        return go;
    }

    /// <summary>Finds an object by its full path from a root ("Canvas/Menu/Start").</summary>
    public GameObject? Find(string path)
    {
        // For "Canvas/Menu/Start" the slash is at 6: the root name is "Canvas", and "Menu/Start"
        // is looked up below it. Without a slash the whole path is the root's name.
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].Name != rootName)
                continue;
            if (slash < 0)
                return roots[i];
            // Roots may share a name, so a miss below this one moves on to the next root of that
            // name instead of ending the search.
            var found = roots[i].Find(path[(slash + 1)..]);
            if (found is not null)
                return found;
        }

        return null;
    }

    internal void AddRoot(GameObject go) => roots.Add(go);

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal void RegisterComponent(Component c)
    {
        // The number must be set before the refresh, because the refresh may insert the component
        // into the list sorted by it.
        c.UpdateOrder = nextOrder++;
        RefreshComponent(c);
    }

    /// <summary>
    /// Brings a component in line with its Enabled flag and its object's state. Calling it again
    /// with nothing changed does nothing, since Awoken and EnabledCalled record which hooks have
    /// run. Each flag is set before its hook, so a hook that leads back here does not run twice,
    /// and a hook that throws is not tried again.
    /// </summary>
    internal void RefreshComponent(Component c)
    {
        var go = c.GameObject;
        var should = c.Enabled && go.ActiveInHierarchy && !go.IsDestroyed;
        if (go.ActiveInHierarchy && !go.IsDestroyed && !c.Awoken)
        {
            c.Awoken = true;
            Guard(c, static x => x.Awake(), "Awake");
            // Awake may have disabled the component or deactivated or destroyed its object, so the
            // earlier answer no longer holds.
            should = c.Enabled && go.ActiveInHierarchy && !go.IsDestroyed;
        }

        if (should && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            if (HasUpdate(c))
                updatables.Add(c);

            // Disabling does not take a component out of the queue, so one that is toggled before
            // its Start can be queued twice; RunStarts checks Started and runs it once.
            if (!c.Started)
                startQueue.Add(c);
            Guard(c, static x => x.OnEnable(), "OnEnable");
        }
        else if (!should && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            updatables.Remove(c);
            Guard(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    /// <summary>
    /// True when the most derived parameterless Update is declared below Component, including one
    /// inherited from a class in between. Other components stay out of the update list and cost
    /// nothing per frame.
    /// </summary>
    private static bool HasUpdate(Component c) =>
        UpdateOverrides.GetOrAdd(c.GetType(), static t =>
            t.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component));

    /// <summary>Start for components enabled since the last pass, then Update of every active component.</summary>
    public void UpdateAll()
    {
        frame++;
        // Runs before BeginPass, so a component enabled by a Start goes straight into the sorted
        // list and gets its first Update in this same call.
        RunStarts();
        updatables.BeginPass();
        try
        {
            // The count cannot change during the pass: additions wait in the pending list and
            // removals leave holes. A component enabled by another's Update is therefore started
            // and updated on the next call.
            var count = updatables.Count;
            for (var i = 0; i < count; i++)
            {
                var c = updatables[i];
                // A null slot is a component disabled or destroyed earlier in this pass. One whose
                // Start has not run gets no Update.
                if (c is null || !c.Started)
                    continue;
                try
                {
                    c.Update();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"Update of {c.GetType().Name} on {c.GameObject.Path}");
                }
            }
        }
        finally
        {
            // Must run even when the loop is left by an exception; otherwise the list would stay
            // in its pass and later additions would wait in pending.
            updatables.EndPass();
        }
    }

    internal void AddAnimator(Animation.Animator animator)
    {
        // PassList does not reject duplicates, and an animator listed twice would advance twice a
        // frame. One removed earlier in the pass is no longer found here, so Add can give it back
        // its slot.
        if (!animators.Contains(animator))
            animators.Add(animator);
    }

    internal void RemoveAnimator(Animation.Animator animator) => animators.Remove(animator);

    /// <summary>Advances every enabled animator once; one that throws is logged and the rest go on.</summary>
    public void AdvanceAnimators(float deltaTime, float unscaledDeltaTime)
    {
        animators.BeginPass();
        try
        {
            // Animators enabled during the pass join its end and advance in this frame too.
            for (var i = 0; i < animators.Count; i++)
            {
                if (animators[i] is not { } a)
                    continue;
                try
                {
                    a.Advance(deltaTime, unscaledDeltaTime);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"Animator on {a.GameObject.Path}");
                }
            }
        }
        finally
        {
            animators.EndPass();
        }
    }

    private void RunStarts()
    {
        // Start may enable further components; they start in the same pass.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            // Skips second entries of a component that has started, and components that are not
            // active at the moment.
            if (c.Started || !c.IsActiveAndEnabled)
                continue;
            c.Started = true;
            Guard(c, static x => x.Start(), "Start");
        }

        // A component skipped for being inactive stays queued, so it can start in a later frame;
        // started and destroyed ones leave.
        startQueue.RemoveAll(static c => c.Started || c.GameObject.IsDestroyed);
    }

    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        MarkDestroyed(go);
        // Detaching comes after the whole subtree is marked and its hooks have run. A second
        // Destroy of the same object returns above, so OnDestroy is not repeated.
        go.DetachForDestroy();
    }

    private void MarkDestroyed(GameObject go)
    {
        // Set first, so that RefreshComponent below finds the component should be off and calls
        // OnDisable before OnDestroy. A component that never awoke gets neither. An object's own
        // components are torn down before its children.
        go.IsDestroyed = true;
        go.RefreshActive();
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            RefreshComponent(c);
            if (c.Awoken)
                Guard(c, static x => x.OnDestroy(), "OnDestroy");
        }

        var kids = go.ChildList;
        for (var i = 0; i < kids.Count; i++)
            MarkDestroyed(kids[i]);
    }

    /// <summary>
    /// Copies a template with its components and children under a parent. References between objects and
    /// components inside the template are remapped to their copies; arrays and the generic collections
    /// are copied, never shared (<see cref="SceneCloner"/> says how).
    /// </summary>
    public GameObject Instantiate(GameObject template, GameObject? parent = null, string? name = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = SceneCloner.CopyTree(this, template, map);
        if (name is not null)
            copy.Name = name;
        foreach (var pair in map)
        {
            if (pair.Value is Component c)
                SceneCloner.RemapFields(c, map);
        }

        copy.SetParentForClone(parent);
        ActivateTree(copy);
        foreach (var pair in map)
        {
            if (pair.Value is Component c)
                Guard(c, static x => x.OnCloned(), "OnCloned");
        }

        return copy;
    }

    private void ActivateTree(GameObject go)
    {
        go.SetActiveInHierarchySilently(false);
        // Replaces the orders copied from the template before RefreshActive can put components
        // into the sorted list. Numbering goes through an object's own components, then its
        // children depth first, so a parent's components update ahead of those below it.
        foreach (var c in go.ComponentList)
            c.UpdateOrder = nextOrder++;
        foreach (var child in go.ChildList)
            AssignOrders(child);
        go.RefreshActive();
        if (!go.ActiveInHierarchy)
            return;
    }

    private void AssignOrders(GameObject go)
    {
        foreach (var c in go.ComponentList)
            c.UpdateOrder = nextOrder++;
        foreach (var child in go.ChildList)
            AssignOrders(child);
    }

    /// <summary>
    /// Runs one hook and logs what it throws, so the caller carries on with its remaining steps and
    /// components. The hooks passed in are static lambdas that capture nothing, so a call needs no
    /// new closure.
    /// </summary>
    private void Guard(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{name} of {c.GetType().Name} on {c.GameObject.Path}");
        }
    }
}
