using System.Collections;
using Quorvex.Engine.Routines;

namespace Quorvex.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. Hooks: Awake once when first active, OnEnable/OnDisable with the
/// active state, Start before the first Update, Update every frame while active and enabled, OnDestroy.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public Engine Engine => GameObject.World.Engine;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    internal long UpdateOrder { get; set; }

    /// <summary>Creation order; ties in draw and update order fall back to it.</summary>
    public long UpdateOrderKey => UpdateOrder;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;

            if (SwitchChangesLayout)
                GameObject.World.LayoutChanged();
            GameObject.World.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && GameObject.ActiveInHierarchy;

    /// <summary>
    /// Whether switching this component on or off changes what the UI's layout holds, so the layout is worked
    /// out again; most components are only read as they are drawn.
    /// </summary>
    protected internal virtual bool SwitchChangesLayout => false;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public RoutineHandle StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => World.Routines.Stop(handle);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    /// <summary>Called on the copy after a template was cloned and every reference was remapped.</summary>
    protected internal virtual void OnCloned()
    {
    }
}
