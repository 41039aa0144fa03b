/*
 * Runs one state of a controller at a time on a game object. Advance drives a step: the clip time
 * moves on, events on the way are sent to the object's components, at most one transition is
 * taken, and the pose of the resulting state is written. Event handlers may call back in the
 * middle of a step to play another state or disable the animator, so stateVersion and active are
 * checked again after each event. Parameters live in one float array addressed by the controller's
 * parameter indexes, and the setters only store values that the next step's transitions read.
 */
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters, triggers, instant transitions,
/// the current clip's properties and its events. Enabling it restarts the default state (parameters keep
/// their values). Position tracks are offsets: the animator moves the object by the change of the offset,
/// so other code may keep moving it.
/// </summary>
public sealed class Animator : Component
{
    // Loops wrapped in one advance before the rest is skipped without events (a tiny clip at a long frame).
    private const int MaxWrapsPerAdvance = 64;

    private AnimatorController? controller;
    /// <summary>
    /// One slot per controller parameter, at that parameter's Index. Bools and triggers are stored
    /// as 1 or 0.
    /// </summary>
    private float[] values = [];
    private AnimatorState? state;
    private float clipTime;
    private int loops;
    /// <summary>
    /// Makes the next event range include its start, so events at time 0 fire. It is set on
    /// entering a state and on each loop wrap. It also keeps a clip of length 0 from counting as
    /// finished before its first step.
    /// </summary>
    private bool atStateStart;
    /// <summary>
    /// Goes up on each Enter, also when the same state is entered again. Comparing the state itself
    /// would miss that restart.
    /// </summary>
    private int stateVersion;
    private bool active;
    private bool warnedNoController;
    /// <summary>
    /// The part of the object's position that came from this animator. Keeping it allows a move by
    /// the difference only and lets BasePosition subtract it.
    /// </summary>
    private Vec2 appliedOffset;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            // Must be set before ResetParameters, which reads the new controller. The state is
            // cleared in case the new value is null or has no default state. The applied offset
            // stays, so the next position track moves on from it.
            controller = value;
            ResetParameters();
            state = null;
            if (value?.DefaultState is { } s)
                Enter(s);
        }
    }

    /// <summary>Playback speed multiplier; 0 holds the animation where it is.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Play on unscaled time (menus and pauses that slow the game clock).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The current state's name, or null without a controller.</summary>
    public string? CurrentState => state?.Name;

    public AnimatorState? CurrentStateInfo => state;

    /// <summary>Seconds into the current clip (within the current loop).</summary>
    public float StateTime => clipTime;

    /// <summary>Time in clip lengths: the integer part counts completed loops; a finished one-shot clip reads 1.</summary>
    public float NormalizedTime
    {
        get
        {
            if (state is null)
                return 0f;
            // With length 2, three completed loops and 0.5 seconds in, this is 3.25. A clip of
            // length 0 reads 1 from the start, which avoids the division.
            var length = state.Clip.Length;
            return length <= 0f ? 1f : loops + (clipTime / length);
        }
    }

    /// <summary>A non-looping clip has reached its end.</summary>
    public bool HasFinished => state is { } s && !s.Clip.Loop && !atStateStart && clipTime >= s.Clip.Length;

    /// <summary>
    /// A Speed of 0 does not change this: a held animation still counts as playing.
    /// </summary>
    public bool IsPlaying => active && state is not null && !HasFinished;

    /// <summary>The local position without the offset this animator applied (anchored position on UI objects).</summary>
    public Vec2 BasePosition
    {
        // With the object at X 5 and an applied offset of 2 the base is 3; setting the base to 10
        // puts the object at 12.
        get => LocalPosition - appliedOffset;
        set => LocalPosition = value + appliedOffset;
    }

    private Vec2 LocalPosition
    {
        get => GetComponent<RectTransform>() is { } rt ? rt.AnchoredPosition : Transform.LocalPosition;
        set
        {
            if (GetComponent<RectTransform>() is { } rt)
                rt.AnchoredPosition = value;
            else
                Transform.LocalPosition = value;
        }
    }

    /// <summary>
    /// An unknown name or a parameter of another type leaves the values untouched. IndexOf has to
    /// run before the array is indexed, since it may replace the array with a longer one.
    /// </summary>
    public void SetBool(string name, bool value)
    {
        var i = IndexOf(name, AnimatorParameterType.Bool);
        if (i >= 0)
            values[i] = value ? 1f : 0f;
    }

    public bool GetBool(string name)
    {
        var i = IndexOf(name, AnimatorParameterType.Bool);
        return i >= 0 && values[i] != 0f;
    }

    public void SetFloat(string name, float value)
    {
        var i = IndexOf(name, AnimatorParameterType.Float);
        if (i >= 0)
            values[i] = value;
    }

    public float GetFloat(string name)
    {
        var i = IndexOf(name, AnimatorParameterType.Float);
        // 0 stands for an unknown name as well as for a stored 0.
        return i >= 0 ? values[i] : 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name)
    {
        var i = IndexOf(name, AnimatorParameterType.Trigger);
        if (i >= 0)
            values[i] = 1f;
    }

    /// <summary>
    /// Withdraws a trigger that no transition has used yet.
    /// </summary>
    public void ResetTrigger(string name)
    {
        var i = IndexOf(name, AnimatorParameterType.Trigger);
        if (i >= 0)
            values[i] = 0f;
    }

    public bool IsTriggerSet(string name)
    {
        var i = IndexOf(name, AnimatorParameterType.Trigger);
        return i >= 0 && values[i] != 0f;
    }

    /// <summary>Switches to a state and plays it from its start (also when it is the current one).</summary>
    public void Play(string stateName)
    {
        if (controller is null)
        {
            WarnNoController();
            return;
        }

        var s = controller.FindState(stateName);
        if (s is null)
        {
            // The prefix keeps a state name apart from a parameter of the same name, as both are
            // asked of the same warning method.
            if (controller.FirstParameterWarning("state:" + stateName))
                Engine.Log.Warning($"Animator on {GameObject.Path}: controller {MessageValue.Quote(controller.Name)} has no state {MessageValue.Quote(stateName)}.");
            return;
        }

        // The pose changes only with the next step. A state chosen while the component is disabled
        // gives way to the default state, if there is one, when it is enabled.
        Enter(s);
    }

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (active && state is not null)
            Step(UseUnscaledTime ? unscaledDeltaTime : deltaTime);
    }

    protected internal override void OnEnable()
    {
        active = true;
        World.AddAnimator(this);
        // The position the object has now becomes the base from which offsets are counted.
        appliedOffset = Vec2.Zero;
        if (controller?.DefaultState is { } s)
            Enter(s);
    }

    protected internal override void OnDisable()
    {
        // This flag is also what stops a running step when an event handler disables the animator.
        active = false;
        World.RemoveAnimator(this);
    }

    private void Step(float dt)
    {
        var s = state!;
        var version = stateVersion;
        // The factors multiply: a dt of 0.02 with Speed 2 and a state speed of 0.5 gives 0.02
        // again, and a speed parameter scales that once more.
        var step = dt * Speed * s.Speed;
        if (s.SpeedParameter is { } p)
            step *= values[p.Index];
        // Negative, NaN and infinite steps become 0, so time never runs backwards. The rest of the
        // step still runs, so a held animation can take transitions and fire the events at its
        // start.
        if (!(step > 0f) || float.IsInfinity(step))
            step = 0f;

        // Taken before time moves, because the exit test has to know the whole interval that this
        // step covers.
        var before = NormalizedTime;
        AdvanceTime(s.Clip, step);
        // A handler may have disabled the animator or set a controller without a default state;
        // there is then nothing left to pose.
        if (!active || state is null)
            return;
        // A handler entered a state, so the old reading belongs to a playback that is over.
        // Starting from the new one keeps the exit test from seeing an interval across two states.
        if (stateVersion != version)
            before = NormalizedTime;
        // Precedes the pose so that a newly entered state shows its first pose in the same step,
        // with no time of its own passed.
        TakeTransition(before);
        ApplyPose();
    }

    private void AdvanceTime(AnimationClip clip, float step)
    {
        var version = stateVersion;
        if (!clip.Loop)
        {
            var from = clipTime;
            var inclusive = atStateStart;
            atStateStart = false;
            // Stored before the events fire, so handlers read the new time and a state they enter
            // is not overwritten afterwards. Once the end is reached, from and to are equal and
            // the range is no longer inclusive, so end events do not repeat.
            clipTime = MathF.Min(from + step, clip.Length);
            FireEvents(clip, from, clipTime, inclusive, version);
            return;
        }

        var length = clip.Length;
        var remaining = step;
        for (var wraps = 0; ; wraps++)
        {
            var from = clipTime;
            var inclusive = atStateStart;
            atStateStart = false;
            // Strictly less, so landing exactly on the end wraps to 0. With length 1, time 0.9 and
            // step 0.3, the first pass fires (0.9, 1] and leaves 0.2 over, and the second fires
            // [0, 0.2].
            if (from + remaining < length)
            {
                clipTime = from + remaining;
                FireEvents(clip, from, clipTime, inclusive, version);
                return;
            }

            remaining -= length - from;
            // The wrap is recorded before the events up to the end fire. A handler that enters a
            // state then has the last word, as the method returns right after it.
            clipTime = 0f;
            loops++;
            atStateStart = true;
            if (!FireEvents(clip, from, length, inclusive, version))
                return;
            if (wraps >= MaxWrapsPerAdvance)
            {
                // Skips the remaining whole loops at once: 1.75 seconds left of a 0.5 second clip
                // add 3 loops and leave the time at 0.25. The flag is cleared because events up to
                // that point are passed over.
                loops += (int)(remaining / length);
                clipTime = remaining % length;
                atStateStart = false;
                return;
            }
        }
    }

    /// <summary>Fires events in (from, to], or [from, to] when the state has just begun. False when an event changed the state or disabled the animator.</summary>
    private bool FireEvents(AnimationClip clip, float from, float to, bool inclusive, int version)
    {
        var events = clip.EventList;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // Stopping here relies on the list being in ascending time order.
            if (e.Time > to)
                break;
            // An event exactly at the start of the range was fired by the step that ended there,
            // unless the range is the first of a state or loop.
            if (e.Time < from || (e.Time == from && !inclusive))
                continue;
            Dispatch(clip, e);
            // Checked after each event, because the remaining events belong to a playback that the
            // handler may have ended.
            if (!active || stateVersion != version)
                return false;
        }

        return true;
    }

    /// <summary>
    /// Each component whose type has a matching method receives the event, not just the first. If
    /// one of them switches the state, the others still get this event before FireEvents stops.
    /// </summary>
    private void Dispatch(AnimationClip clip, AnimationEvent e)
    {
        var components = GameObject.ComponentList;
        var found = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var invoker = EventInvoker.For(c.GetType(), e.Function);
            if (invoker is null)
                continue;
            found = true;
            // A handler that throws is logged, and neither the other components nor the rest of
            // the step is held up. It was already counted as found, so no missing-method warning
            // follows.
            try
            {
                invoker.Invoke(c, e);
            }
            catch (Exception ex)
            {
                Engine.Log.Exception(ex, $"Animation event {e.Function} of clip {MessageValue.Quote(clip.Name)} on {GameObject.Path}");
            }
        }

        if (!found && controller!.FirstEventWarning(e.Function))
            Engine.Log.Warning($"Animation event {MessageValue.Quote(e.Function)} of clip {MessageValue.Quote(clip.Name)} (controller {MessageValue.Quote(controller.Name)}): no component on {GameObject.Path} has a method of that name.");
    }

    private void TakeTransition(float before)
    {
        var s = state!;
        var now = NormalizedTime;
        // Transitions from any state take precedence over the state's own, and within each list
        // the first that fits wins.
        var t = Pick(controller!.AnyStateTransitions, s, before, now) ?? Pick(s.Transitions, s, before, now);
        if (t is null)
            return;
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            // Uses up only the triggers this transition tested; others that are set stay set for
            // later transitions.
            if (conditions[i].Kind == ConditionKind.TriggerSet)
                values[conditions[i].Parameter.Index] = 0f;
        }

        Enter(t.Destination);
    }

    private AnimatorTransition? Pick(IReadOnlyList<AnimatorTransition> transitions, AnimatorState s, float before, float now)
    {
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            // A null source marks a transition from any state. Unless it allows its own state, it
            // is skipped while its target is playing; a condition that stays true would otherwise
            // restart that state on each step.
            if (t.Source is null && t.Destination == s && !t.CanTransitionToSelf)
                continue;
            if (t.HasExitTime && !ExitReached(t.ExitTime, s.Clip.Loop, before, now))
                continue;
            // A transition without conditions passes, so an exit time alone is enough to take it.
            if (ConditionsHold(t.Conditions))
                return t;
        }

        return null;
    }

    private static bool ExitReached(float exit, bool loop, float before, float now)
    {
        // From 1 upwards the exit time counts total playback: 2 on a looping clip means after two
        // loops. Below 1, with exit 0.75 and a step from 1.5 to 2.25, the fraction 0.25 is too
        // small, but floor(0.75) = 0 is less than floor(1.5) = 1, so the crossing is noticed.
        if (!loop || exit >= 1f)
            return now >= exit;
        // Below 1 on a looping clip the exit point comes back on every loop.
        return now - MathF.Floor(now) >= exit || MathF.Floor(before - exit) < MathF.Floor(now - exit);
    }

    /// <summary>
    /// All conditions must hold, and an empty list does. The float comparisons are strict, so a
    /// value equal to the threshold satisfies neither greater nor less.
    /// </summary>
    private bool ConditionsHold(IReadOnlyList<AnimatorCondition> conditions)
    {
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var v = values[c.Parameter.Index];
            var holds = c.Kind switch
            {
                ConditionKind.BoolEquals => (v != 0f) == c.BoolValue,
                ConditionKind.TriggerSet => v != 0f,
                ConditionKind.FloatGreater => v > c.Threshold,
                _ => v < c.Threshold,
            };
            if (!holds)
                return false;
        }

        return true;
    }

    /// <summary>
    /// Only resets the playback fields. Events at time 0 and the pose wait for a later part of the
    /// step or for the next one, and parameters and the applied offset carry over.
    /// </summary>
    private void Enter(AnimatorState s)
    {
        state = s;
        clipTime = 0f;
        loops = 0;
        atStateStart = true;
        stateVersion++;
    }

    private void ApplyPose()
    {
        var clip = state!.Clip;
        var tracks = clip.TrackList;
        var time = clipTime;
        if (tracks.Count > 0)
            ApplyTracks(clip, tracks, time);
        if (clip.Frames.Count > 0)
        {
            var sprite = clip.FrameAt(time);
            // A SpriteRenderer is preferred when the object has other components that can show a
            // sprite.
            var target = (IAnimatableSprite?)GetComponent<SpriteRenderer>() ?? GetComponent<IAnimatableSprite>();
            if (target is not null && target.Sprite != sprite)
                target.Sprite = sprite;
        }
    }

    private void ApplyTracks(AnimationClip clip, List<AnimationTrack> tracks, float time)
    {
        // Starts from what is already applied, so an axis without a track keeps its offset: a clip
        // with only PositionX leaves Y as it was.
        var offset = appliedOffset;
        // NaN marks a property for which the clip has no track; those are left alone further down.
        float scaleBoth = float.NaN, scaleX = float.NaN, scaleY = float.NaN, rotation = float.NaN;
        float r = float.NaN, g = float.NaN, b = float.NaN, a = float.NaN;
        for (var i = 0; i < tracks.Count; i++)
        {
            var v = tracks[i].Evaluate(time);
            switch (tracks[i].Property)
            {
                case AnimatedProperty.PositionX: offset = offset with { X = v }; break;
                case AnimatedProperty.PositionY: offset = offset with { Y = v }; break;
                case AnimatedProperty.Scale: scaleBoth = v; break;
                case AnimatedProperty.ScaleX: scaleX = v; break;
                case AnimatedProperty.ScaleY: scaleY = v; break;
                case AnimatedProperty.Rotation: rotation = v; break;
                case AnimatedProperty.ColorR: r = v; break;
                case AnimatedProperty.ColorG: g = v; break;
                case AnimatedProperty.ColorB: b = v; break;
                case AnimatedProperty.Alpha: a = v; break;
            }
        }

        var tr = Transform;
        if (clip.AnimatesPosition && offset != appliedOffset)
        {
            // Moves by the difference only. If the applied Y is 2 and the track now says 5, the
            // object moves by 3 from wherever other code has put it.
            LocalPosition += offset - appliedOffset;
            appliedOffset = offset;
        }

        if (clip.AnimatesScale)
        {
            var current = tr.LocalScale;
            // The axis track wins over the common Scale track, whatever their order in the clip,
            // and an axis with neither keeps its current scale.
            var x = !float.IsNaN(scaleX) ? scaleX : !float.IsNaN(scaleBoth) ? scaleBoth : current.X;
            var y = !float.IsNaN(scaleY) ? scaleY : !float.IsNaN(scaleBoth) ? scaleBoth : current.Y;
            tr.LocalScale = new Vec2(x, y);
        }

        if (clip.AnimatesRotation)
            tr.LocalRotation = rotation;

        if (!clip.AnimatesColor && !clip.AnimatesAlpha)
            return;
        var group = clip.AnimatesAlpha ? GetComponent<IAnimatableAlpha>() : null;
        if (group is not null)
        {
            // A component with its own alpha takes the track's value. Clearing it to NaN
            // afterwards keeps the same fade from also being applied to the colour.
            group.Alpha = a;
            a = float.NaN;
        }

        // With no colour tracks and the alpha already handed over, there is nothing left to write.
        if (!clip.AnimatesColor && float.IsNaN(a))
            return;
        var target = (IAnimatableColor?)GetComponent<SpriteRenderer>() ?? GetComponent<IAnimatableColor>();
        if (target is null)
            return;
        // Supplies the channels that have no track, so animating red alone leaves green, blue and
        // alpha as they are.
        var c = target.Color;
        target.Color = new Rgba(
            float.IsNaN(r) ? c.R : r,
            float.IsNaN(g) ? c.G : g,
            float.IsNaN(b) ? c.B : b,
            float.IsNaN(a) ? c.A : a);
    }

    /// <summary>
    /// Returns the parameter's slot in values, or -1 when there is no controller, no such name, or
    /// a parameter of another type.
    /// </summary>
    private int IndexOf(string name, AnimatorParameterType type)
    {
        var c = controller;
        if (c is null)
        {
            WarnNoController();
            return -1;
        }

        // Must come before the lookup is used: a parameter added since the controller was assigned
        // has an index beyond the old array.
        if (values.Length != c.Parameters.Count)
            ResizeParameters();
        var p = c.FindParameter(name);
        if (p is not null && p.Type == type)
            return p.Index;
        if (c.FirstParameterWarning(name))
        {
            var problem = p is null ? "has no parameter" : $"has a {p.Type}, not a {type}, named";
            Engine.Log.Warning($"Animator on {GameObject.Path}: controller {MessageValue.Quote(c.Name)} {problem} {MessageValue.Quote(name)}.");
        }

        return -1;
    }

    private void WarnNoController()
    {
        // One warning per component; the flag is not cleared when a controller is assigned later.
        if (warnedNoController)
            return;
        warnedNoController = true;
        Engine.Log.Warning($"Animator on {GameObject.Path} has no controller.");
    }

    /// <summary>
    /// Old values are dropped even where the new controller has parameters of the same names.
    /// Without a controller the array is empty.
    /// </summary>
    private void ResetParameters()
    {
        var ps = controller?.Parameters;
        values = ps is null ? [] : new float[ps.Count];
        for (var i = 0; i < values.Length; i++)
            values[i] = ps![i].DefaultValue;
    }

    private void ResizeParameters()
    {
        // The controller gained parameters after it was assigned: keep the old values, default the new ones.
        var ps = controller!.Parameters;
        // Slots are matched by position: with 2 old values and 3 parameters, slots 0 and 1 are
        // copied and slot 2 gets its default.
        var old = values;
        values = new float[ps.Count];
        for (var i = 0; i < values.Length; i++)
            values[i] = i < old.Length ? old[i] : ps[i].DefaultValue;
    }
}
