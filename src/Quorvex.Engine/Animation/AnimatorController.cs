namespace Quorvex.Engine.Animation;

public enum AnimatorParameterType
{
    Bool,
    Trigger,
    Float,
}

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue, int index)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
        Index = index;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>Bools: 0 or 1; triggers start unset.</summary>
    public float DefaultValue { get; }

    public int Index { get; }
}

public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, float speed, AnimatorParameter? speedParameter, int index)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        SpeedParameter = speedParameter;
        Index = index;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }

    /// <summary>Multiplies the animator's speed.</summary>
    public float Speed { get; }

    /// <summary>A float parameter that also multiplies the speed, or null.</summary>
    public AnimatorParameter? SpeedParameter { get; }

    public int Index { get; }

    /// <summary>Transitions out of this state, in the order they are checked.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;

    internal List<AnimatorTransition> TransitionList { get; } = new();

    public override string ToString() => Name;
}

public enum ConditionKind
{
    /// <summary>A bool parameter equals a value.</summary>
    BoolEquals,

    /// <summary>A trigger is set; taking the transition resets it.</summary>
    TriggerSet,

    FloatGreater,
    FloatLess,
}

public readonly record struct AnimatorCondition(ConditionKind Kind, AnimatorParameter Parameter, bool BoolValue = false, float Threshold = 0f);

/// <summary>An instant switch to <see cref="Destination"/> when every condition holds and, with exit time, the source reached it.</summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination)
    {
        this.controller = controller;
        Source = source;
        Destination = destination;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? Source { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;
    public bool HasExitTime { get; private set; }

    /// <summary>Normalised time of the source state (1 = the end of its clip).</summary>
    public float ExitTime { get; private set; }

    /// <summary>Only for transitions from any state: may it restart the state it goes to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition WhenBool(string parameter, bool value) =>
        Add(new AnimatorCondition(ConditionKind.BoolEquals, controller.RequireParameter(parameter, AnimatorParameterType.Bool), value));

    public AnimatorTransition WhenTrigger(string parameter) =>
        Add(new AnimatorCondition(ConditionKind.TriggerSet, controller.RequireParameter(parameter, AnimatorParameterType.Trigger)));

    public AnimatorTransition WhenGreater(string parameter, float threshold) =>
        Add(new AnimatorCondition(ConditionKind.FloatGreater, controller.RequireParameter(parameter, AnimatorParameterType.Float), Threshold: threshold));

    public AnimatorTransition WhenLess(string parameter, float threshold) =>
        Add(new AnimatorCondition(ConditionKind.FloatLess, controller.RequireParameter(parameter, AnimatorParameterType.Float), Threshold: threshold));

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        if (!(normalizedTime >= 0f) || float.IsInfinity(normalizedTime))
            throw new ArgumentException($"Exit time must be zero or more, not {normalizedTime}.", nameof(normalizedTime));
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    private AnimatorTransition Add(AnimatorCondition c)
    {
        conditions.Add(c);
        return this;
    }

    public override string ToString() => $"{Source?.Name ?? AnimatorController.AnyState} -> {Destination.Name}";
}

/// <summary>Designer data: parameters, states with clips, a default state and transitions. Shared by many animators.</summary>
public sealed class AnimatorController
{
    /// <summary>The source name of transitions that may leave any state.</summary>
    public const string AnyState = "Any";

    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyTransitions = new();
    private readonly Dictionary<string, AnimatorParameter> parameterByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorState> stateByName = new(StringComparer.Ordinal);
    private AnimatorState? defaultState;

    // Names already warned about, so a typo in data or code is reported once and not every frame.
    private readonly HashSet<string> warnedEvents = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedParameters = new(StringComparer.Ordinal);

    public AnimatorController(string name)
    {
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyTransitions;

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState => defaultState;

    public AnimatorParameter AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    public AnimatorParameter AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f, string? speedParameter = null)
    {
        if (string.IsNullOrWhiteSpace(name) || name == AnyState)
            throw new ArgumentException($"\"{name}\" cannot name a state.", nameof(name));
        if (stateByName.ContainsKey(name))
            throw new ArgumentException($"State \"{name}\" is defined twice.", nameof(name));
        if (!float.IsFinite(speed))
            throw new ArgumentException($"State \"{name}\" has speed {speed}.", nameof(speed));
        var p = speedParameter is null ? null : RequireParameter(speedParameter, AnimatorParameterType.Float);
        var s = new AnimatorState(name, clip, speed, p, states.Count);
        states.Add(s);
        stateByName[name] = s;
        defaultState ??= s;
        return s;
    }

    public void SetDefaultState(string name) => defaultState = RequireState(name);

    /// <summary>A transition from a state, or from any state when <paramref name="from"/> is "Any".</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var destination = RequireState(to);
        if (from == AnyState)
        {
            var any = new AnimatorTransition(this, null, destination);
            anyTransitions.Add(any);
            return any;
        }

        var source = RequireState(from);
        var t = new AnimatorTransition(this, source, destination);
        source.TransitionList.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => stateByName.GetValueOrDefault(name);

    public AnimatorParameter? FindParameter(string name) => parameterByName.GetValueOrDefault(name);

    public AnimatorState RequireState(string name) =>
        stateByName.GetValueOrDefault(name) ?? throw new ArgumentException($"Unknown state \"{name}\" in controller \"{Name}\".", nameof(name));

    public AnimatorParameter RequireParameter(string name, AnimatorParameterType type)
    {
        if (!parameterByName.TryGetValue(name, out var p))
            throw new ArgumentException($"Unknown parameter \"{name}\" in controller \"{Name}\".", nameof(name));
        if (p.Type != type)
            throw new ArgumentException($"Parameter \"{name}\" is a {p.Type}, not a {type}.", nameof(name));
        return p;
    }

    /// <summary>Checks what the typed builders cannot: a transition that would fire every frame.</summary>
    public void Validate()
    {
        if (defaultState is null)
            throw new InvalidOperationException($"Controller \"{Name}\" has no states.");
        foreach (var s in states)
        {
            foreach (var t in s.TransitionList)
                CheckWaits(t);
        }

        foreach (var t in anyTransitions)
            CheckWaits(t);
    }

    private static void CheckWaits(AnimatorTransition t)
    {
        if (!t.HasExitTime && t.Conditions.Count == 0)
            throw new InvalidOperationException($"Transition {t} has neither conditions nor an exit time, so it would fire at once.");
    }

    /// <summary>True the first time an event name without a receiver is reported.</summary>
    internal bool FirstEventWarning(string function) => warnedEvents.Add(function);

    /// <summary>True the first time a bad parameter or state name is reported.</summary>
    internal bool FirstParameterWarning(string name) => warnedParameters.Add(name);

    private AnimatorParameter AddParameter(string name, AnimatorParameterType type, float value)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("A parameter needs a name.", nameof(name));
        if (parameterByName.ContainsKey(name))
            throw new ArgumentException($"Parameter \"{name}\" is defined twice.", nameof(name));
        var p = new AnimatorParameter(name, type, value, parameters.Count);
        parameters.Add(p);
        parameterByName[name] = p;
        return p;
    }

    public override string ToString() => Name;
}
