/*
 * Drives Animator components through hand-built controllers and checks the resulting state, time,
 * events and animated properties. A test describes states, transitions and clips on an
 * AnimatorController, attaches it to an object, then steps the engine a counted number of frames
 * and compares. Steps last 1/16 s, which a float holds exactly, so many clip lengths and event
 * times land precisely on a frame. The allocation test instead calls Advance directly, without the
 * rest of the frame. The small components at the end stand in for the colour, alpha and event
 * receivers that an animator looks for on its object.
 */
using Quorvex.Engine.Animation;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Tests.Animation;

/// <summary>
/// xUnit runs the test classes of one named collection one after another, so this class does not
/// overlap with others that share the name.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so worlds, time scale and
    /// collected warnings do not carry over from one case to the next.
    /// </summary>
    private readonly AnimationTestBed bed = new();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_that_takes_it_and_otherwise_stays_set()
    {
        var c = new AnimatorController("t");
        c.AddTrigger("Go");
        c.AddState("A", AnimationTestBed.Clip("a"));
        c.AddState("B", AnimationTestBed.Clip("b"));
        c.AddState("C", AnimationTestBed.Clip("c"));
        // Both transitions wait for the same trigger. If taking A to B left it set, the three
        // frames below would carry the animator on to C.
        c.AddTransition("A", "B").WhenTrigger("Go");
        c.AddTransition("B", "C").WhenTrigger("Go");
        var animator = bed.Animate(c);

        animator.SetTrigger("Go");
        bed.Frames(3);
        Assert.Equal("B", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("Go"));

        animator.SetTrigger("Go");
        bed.Frames(1);
        Assert.Equal("C", animator.CurrentState);

        // No transition out of C tests the trigger, so it waits.
        animator.SetTrigger("Go");
        bed.Frames(5);
        Assert.True(animator.IsTriggerSet("Go"));
    }

    [Theory]
    [InlineData(false, false, "Shown")]
    [InlineData(true, true, "Finishing")]
    [InlineData(true, false, "Shown")]
    public void Bool_conditions_move_between_states(bool first, bool second, string expected)
    {
        // A bool, unlike a trigger, keeps its value after a transition has used it. In the case
        // (true, false) the animator goes to Finishing in the first two frames and comes back in
        // the next two; in (true, true) it stays, as the way back needs false.
        var c = new AnimatorController("armor");
        c.AddBool("Finishing");
        c.AddState("Shown", AnimationTestBed.Clip("shown", 1f, loop: true));
        c.AddState("Finishing", AnimationTestBed.Clip("finishing"));
        c.AddTransition("Shown", "Finishing").WhenBool("Finishing", true);
        c.AddTransition("Finishing", "Shown").WhenBool("Finishing", false);
        var animator = bed.Animate(c);

        animator.SetBool("Finishing", first);
        bed.Frames(2);
        animator.SetBool("Finishing", second);
        bed.Frames(2);

        Assert.Equal(expected, animator.CurrentState);
        Assert.Equal(second, animator.GetBool("Finishing"));
    }

    // Clip of 1 s at 1/16 s a frame: exit time 0.5 is reached on frame 8.
    [Theory]
    [InlineData(false, 0.5f, 8)]
    [InlineData(false, 1f, 16)]
    [InlineData(true, 0.5f, 8)]
    [InlineData(true, 1.5f, 24)]
    public void An_exit_time_transition_fires_on_the_frame_the_source_reaches_it(bool loop, float exitTime, int frame)
    {
        // Exit time is counted in clip lengths since the state was entered, so for a looping clip
        // it may exceed 1: 1.5 on a 1 s clip means one and a half loops, which is 24 frames of
        // 1/16 s.
        var c = new AnimatorController("exit");
        c.AddState("A", AnimationTestBed.Clip("a", 1f, loop));
        c.AddState("B", AnimationTestBed.Clip("b"));
        c.AddTransition("A", "B").WithExitTime(exitTime);
        var animator = bed.Animate(c);

        // Stopping one frame short proves that the transition is not early; the single frame after
        // it proves that it is not late.
        bed.Frames(frame - 1);
        Assert.Equal("A", animator.CurrentState);
        bed.Frames(1);
        Assert.Equal("B", animator.CurrentState);
        Assert.Equal(0f, animator.StateTime);
    }

    [Fact]
    public void A_looping_exit_time_below_one_recurs_each_loop_while_it_waits_for_a_condition()
    {
        var c = new AnimatorController("loop");
        c.AddBool("Leave");
        c.AddState("A", AnimationTestBed.Clip("a", 1f, loop: true));
        c.AddState("B", AnimationTestBed.Clip("b"));
        // Both parts must hold at once. Leave becomes true at t = 0.25, yet the animator stays in
        // A until the exit time has also been reached, 12 frames in.
        c.AddTransition("A", "B").WithExitTime(0.75f).WhenBool("Leave", true);
        var animator = bed.Animate(c);

        bed.Frames(4);
        animator.SetBool("Leave", true);
        bed.Frames(7); // t = 0.6875: not yet
        Assert.Equal("A", animator.CurrentState);
        bed.Frames(1); // t = 0.75
        Assert.Equal("B", animator.CurrentState);
    }

    // Normalised time after 4 frames (0.25 s) of a 1 s clip.
    [Theory]
    [InlineData(1f, 1f, 1f, 0.25f)]
    [InlineData(2f, 1f, 1f, 0.5f)]
    [InlineData(2f, 0.5f, 1f, 0.25f)]
    [InlineData(1f, 1f, 3f, 0.75f)]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(1f, 1f, -1f, 0f)]
    public void Playback_speed_multiplies_animator_state_and_parameter(float animatorSpeed, float stateSpeed, float parameter, float expected)
    {
        var c = new AnimatorController("speed");
        c.AddFloat("Pace", 1f);
        // The state names Pace as its speed parameter, so the value set through SetFloat is a
        // third factor beside the state's own speed and the animator's.
        c.AddState("A", AnimationTestBed.Clip("a", 1f, loop: true), stateSpeed, "Pace");
        var animator = bed.Animate(c);
        animator.Speed = animatorSpeed;
        animator.SetFloat("Pace", parameter);

        bed.Frames(4);

        // The factors multiply: 2 × 0.5 × 1 over 0.25 s gives 0.25, and 1 × 1 × 3 gives 0.75. A
        // product of -1 is expected to leave the time at 0; running backwards would wrap this
        // looping clip to 0.75.
        Assert.Equal(expected, animator.NormalizedTime, 5);
    }

    [Fact]
    public void Unscaled_time_ignores_the_time_scale()
    {
        var c = new AnimatorController("u");
        c.AddState("A", AnimationTestBed.Clip("a", 1f, loop: true));
        var scaled = bed.Animate(c, "scaled");
        var unscaled = bed.Animate(c, "unscaled");
        unscaled.UseUnscaledTime = true;
        // With a scale of 0 the scaled animator gets no time at all, while the unscaled one still
        // gets 4 × 1/16 = 0.25 s from the same frames.
        bed.Engine.Time.TimeScale = 0f;

        bed.Frames(4);

        Assert.Equal(0f, scaled.NormalizedTime);
        Assert.Equal(0.25f, unscaled.NormalizedTime, 5);
    }

    [Fact]
    public void One_shot_events_fire_once_each_including_at_the_start_and_exactly_at_the_end()
    {
        // The times cover the edges: 0 is where playback begins, before any time has passed, and
        // 0.5 is the very end of the clip. The two events at 0.5 are expected in the order in
        // which they were added.
        var clip = AnimationTestBed.Clip("once", 0.5f)
            .AddEvent(0f, "Ping")
            .AddEvent(AnimationEvent.WithString(0.25f, "Named", "mid"))
            .AddEvent(AnimationEvent.WithInt(0.5f, "Counted", 7))
            .AddEvent(AnimationEvent.WithFloat(0.5f, "Scaled", 1.5f));
        var c = new AnimatorController("once");
        c.AddState("A", clip);
        var animator = bed.Animate(c);
        var probe = animator.GameObject.AddComponent<EventProbe>();

        // Three frames reach 0.1875 s, past the event at 0 but short of the one at 0.25.
        bed.Frames(3);
        Assert.Equal(["Ping"], probe.Calls);
        bed.Frames(5); // lands exactly on 0.5
        Assert.Equal(["Ping", "Named:mid", "Counted:7", "Scaled:1.5"], probe.Calls);
        Assert.True(animator.HasFinished);
        // Once finished, the clip stays at its end. Twenty more frames must not find the events at
        // 0.5 again.
        bed.Frames(20);
        Assert.Equal(4, probe.Calls.Count);
    }

    [Theory]
    [InlineData(0f, 5)] // the start of every loop, the first included
    [InlineData(0.125f, 4)]
    [InlineData(0.25f, 4)] // the end of every loop
    public void Looping_events_fire_once_per_loop(float time, int expected)
    {
        var c = new AnimatorController("loop");
        c.AddState("A", AnimationTestBed.Clip("a", 0.25f, loop: true).AddEvent(time, "Ping"));
        var animator = bed.Animate(c);
        var probe = animator.GameObject.AddComponent<EventProbe>();

        // An event at 0 fires when play begins and again at each wrap, at 0.25, 0.5, 0.75 and 1 s,
        // which makes 5. An event at the loop's end fires at those same four wraps but not at the
        // start, which makes 4.
        bed.Frames(16); // four loops, ending exactly on a loop boundary

        Assert.Equal(expected, probe.Calls.Count);
    }

    [Fact]
    public void Long_frames_fire_an_event_for_every_loop_they_cover()
    {
        var c = new AnimatorController("fast");
        c.AddState("A", AnimationTestBed.Clip("a", 0.25f, loop: true).AddEvent(0.125f, "Ping"));
        var animator = bed.Animate(c);
        var probe = animator.GameObject.AddComponent<EventProbe>();
        // 8 × 1/16 s is 0.5 s a frame against a loop of 0.25 s. Looking only at the start and end
        // time of a frame would miss the event, since both fall on a loop boundary; two frames
        // must give four calls.
        animator.Speed = 8f; // half a second per frame: two loops

        bed.Frames(2);

        Assert.Equal(4, probe.Calls.Count);
    }

    [Fact]
    public void An_event_name_no_component_has_warns_once()
    {
        var c = new AnimatorController("w");
        // Neither object has a component that handles this name. Twenty frames are 1.25 s, five
        // loops for each of the two animators, so the event goes unanswered ten times and still
        // only a single warning may appear.
        c.AddState("A", AnimationTestBed.Clip("a", 0.25f, loop: true).AddEvent(0.1f, "Nowhere"));
        bed.Animate(c, "one");
        bed.Animate(c, "two");

        bed.Frames(20);

        Assert.Single(bed.Warnings, w => w.Contains("Nowhere"));
    }

    [Fact]
    public void An_event_that_sets_a_trigger_switches_state_in_the_same_frame()
    {
        var c = new AnimatorController("re");
        c.AddTrigger("Next");
        c.AddState("A", AnimationTestBed.Clip("a", 0.25f).AddEvent(0.125f, "Ping"));
        c.AddState("B", AnimationTestBed.Clip("b"));
        c.AddTransition("A", "B").WhenTrigger("Next");
        var animator = bed.Animate(c);
        // The handler changes the animator while that animator is in the middle of its own update.
        animator.GameObject.AddComponent<EventProbe>().OnPing = p => p.GetComponent<Animator>()!.SetTrigger("Next");

        // The event at 0.125 s is reached on the second frame. B is already current when that
        // frame ends, so transitions have to be tested after the events have fired.
        bed.Frames(2);

        Assert.Equal("B", animator.CurrentState);
    }

    [Fact]
    public void An_animator_that_disables_itself_from_its_event_does_not_make_the_next_one_skip_a_frame()
    {
        var c = new AnimatorController("off");
        c.AddState("A", AnimationTestBed.Clip("a", 0.125f).AddEvent(0.125f, "Ping"));
        var first = bed.Animate(c, "first");
        // The event lies at the clip's end and fires on the second frame, which takes the animator
        // out of the world's list while the animators are being advanced.
        first.GameObject.AddComponent<EventProbe>().OnPing = p => p.GetComponent<Animator>()!.Enabled = false;
        var loopC = new AnimatorController("on");
        loopC.AddState("A", AnimationTestBed.Clip("a", 10f, loop: true));
        var second = bed.Animate(loopC, "second");

        bed.Frames(4);

        Assert.False(first.IsActiveAndEnabled);
        Assert.DoesNotContain(first, bed.Engine.World.Animators);
        // Four full steps show that the second animator was advanced on each frame, including the
        // one where the first left the list ahead of it.
        Assert.Equal(4 * AnimationTestBed.Step, second.StateTime, 5);

        first.Enabled = true; // enabling restarts the default state
        bed.Frames(1);
        // One step, rather than a continuation from the 0.125 s where it was switched off.
        Assert.Equal(AnimationTestBed.Step, first.StateTime, 5);
    }

    [Fact]
    public void Sprite_frames_follow_the_frame_rate_or_their_own_times()
    {
        Sprite[] sprites = [AnimationTestBed.FakeSprite("s0"), AnimationTestBed.FakeSprite("s1"), AnimationTestBed.FakeSprite("s2")];
        var c = new AnimatorController("f");
        c.AddTrigger("Timed");
        c.AddState("Rate", AnimationTestBed.Clip("rate", 0.75f, loop: true).SetFrames(sprites, 4f));
        // Here each sprite has its own start time. The last two are 0.0625 s apart, exactly one
        // step, so s1 shows for a single frame.
        c.AddState("Timed", AnimationTestBed.Clip("timed", 1f).SetFrames(sprites, [0f, 0.5f, 0.5625f]));
        c.AddTransition("Rate", "Timed").WhenTrigger("Timed");
        var animator = bed.Animate(c);
        var renderer = animator.GameObject.AddComponent<SpriteRenderer>();

        var seen = new List<string>();
        // The sprite is read after each step, so the first sample is at t = 1/16 and s0 is seen
        // three times instead of four in the first loop.
        for (var i = 0; i < 14; i++)
        {
            bed.Frames(1);
            seen.Add(renderer.Sprite!.Name);
        }

        // 4 frames a second at 16 steps a second: each sprite for 4 steps, then the loop wraps at 0.75 s.
        Assert.Equal(["s0", "s0", "s0", "s1", "s1", "s1", "s1", "s2", "s2", "s2", "s2", "s0", "s0", "s0"], seen);

        animator.SetTrigger("Timed");
        // The frame that takes the transition shows the new state at time 0. Eight further frames
        // then reach 0.5 and the ninth 0.5625.
        bed.Frames(1);
        Assert.Equal("s0", renderer.Sprite!.Name);
        bed.Frames(8);
        Assert.Equal("s1", renderer.Sprite!.Name);
        bed.Frames(1);
        Assert.Equal("s2", renderer.Sprite!.Name);
    }

    [Fact]
    public void Position_is_an_offset_that_keeps_movement_by_other_code_and_scale_rotation_colour_are_absolute()
    {
        var clip = AnimationTestBed.Clip("move", 1f)
            .AddTrack(AnimatedProperty.PositionX, new Keyframe(0f, 0f), new Keyframe(1f, 2f))
            .AddTrack(AnimatedProperty.Scale, new Keyframe(0f, 1f), new Keyframe(1f, 3f))
            .AddTrack(AnimatedProperty.ScaleY, Interpolation.Step, new Keyframe(0f, 5f), new Keyframe(0.75f, 6f))
            .AddTrack(AnimatedProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(1f, 90f))
            .AddTrack(AnimatedProperty.Alpha, new Keyframe(0f, 1f), new Keyframe(1f, 0f));
        var c = new AnimatorController("m");
        c.AddState("A", clip);
        var go = bed.Engine.World.Create("x");
        go.Transform.LocalPosition = new Vec2(10f, 4f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Color = new Rgba(0.2f, 0.3f, 0.4f, 1f);
        var animator = go.AddComponent<Animator>();
        animator.Controller = c;

        bed.Frames(8); // t = 0.5
        // The X track is worth 1 at t = 0.5 and is added to the starting 10. The y of 4 has no
        // track and stays.
        Assert.Equal(new Vec2(11f, 4f), go.Transform.LocalPosition);
        Assert.Equal(new Vec2(2f, 5f), go.Transform.LocalScale);
        Assert.Equal(45f, go.Transform.LocalRotation, 4);
        // Only alpha is animated, so red, green and blue keep the values set on the renderer.
        Assert.Equal(new Rgba(0.2f, 0.3f, 0.4f, 0.5f), renderer.Color);

        go.Transform.LocalPosition += new Vec2(0f, 100f); // scrolled by the game
        bed.Frames(8);
        Assert.Equal(new Vec2(12f, 104f), go.Transform.LocalPosition);
        // The base is the position without the animated offset. It has taken in the 100 added from
        // outside, while x is still 10 although the transform stands at 12; otherwise the offset
        // would pile up from frame to frame.
        Assert.Equal(new Vec2(10f, 104f), animator.BasePosition);
    }

    [Fact]
    public void Alpha_goes_to_a_group_alpha_when_the_object_has_one()
    {
        var c = new AnimatorController("fade");
        c.AddState("A", AnimationTestBed.Clip("a", 1f)
            .AddTrack(AnimatedProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(1f, 1f))
            .AddTrack(AnimatedProperty.ColorR, new Keyframe(0f, 0.5f)));
        var go = bed.Engine.World.Create("ui");
        var graphic = go.AddComponent<FakeGraphic>();
        var group = go.AddComponent<FakeGroup>();
        go.AddComponent<Animator>().Controller = c;

        bed.Frames(4);

        Assert.Equal(0.25f, group.Alpha, 5);
        // The graphic's own alpha stays 1 while the group gets 0.25. Writing both would fade the
        // object twice.
        Assert.Equal(new Rgba(0.5f, 1f, 1f, 1f), graphic.Color);
    }

    [Fact]
    public void Any_state_transitions_restart_themselves_only_when_allowed()
    {
        var c = new AnimatorController("shake");
        c.AddTrigger("Shake");
        c.AddState("Idle", AnimationTestBed.Clip("idle", 1f, loop: true));
        c.AddState("Shake", AnimationTestBed.Clip("shake", 1f));
        // Without CanTransitionToSelf, a transition from any state would not restart Shake while
        // Shake is already playing.
        c.AddTransition(AnimatorController.AnyState, "Shake").WhenTrigger("Shake").CanTransitionToSelf = true;
        var animator = bed.Animate(c);

        animator.SetTrigger("Shake");
        bed.Frames(4);
        Assert.Equal("Shake", animator.CurrentState);
        // Three steps after four frames, because the first frame only takes the transition and
        // leaves the new state at 0.
        Assert.Equal(3 * AnimationTestBed.Step, animator.StateTime, 5);

        animator.SetTrigger("Shake");
        bed.Frames(1);
        // The state name would be Shake either way, so the time going back to 0 is what shows the
        // restart.
        Assert.Equal(0f, animator.StateTime);
    }

    [Fact]
    public void Advancing_with_events_and_transitions_allocates_nothing()
    {
        var c = new AnimatorController("alloc");
        c.AddBool("Flip");
        c.AddTrigger("Kick");
        var a = AnimationTestBed.Clip("a", 0.25f, loop: true)
            .AddTrack(AnimatedProperty.PositionX, new Keyframe(0f, 0f), new Keyframe(0.25f, 1f))
            .AddTrack(AnimatedProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(0.25f, 1f))
            .AddEvent(0.1f, "Ping")
            .AddEvent(0.2f, "Missing")
            .SetFrames([AnimationTestBed.FakeSprite("a"), AnimationTestBed.FakeSprite("b")], 8f);
        c.AddState("A", a);
        c.AddState("B", AnimationTestBed.Clip("b", 0.25f).AddEvent(AnimationEvent.WithInt(0.25f, "Counted", 1)));
        c.AddTransition("A", "B").WhenBool("Flip", true).WithExitTime(0.5f);
        c.AddTransition("B", "A").WithExitTime(1f);
        c.AddTransition(AnimatorController.AnyState, "A").WhenTrigger("Kick");
        var go = bed.Engine.World.Create("x");
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<QuietProbe>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = c;
        animator.SetBool("Flip", true);
        // Warming up gets one-time costs out of the way before measuring, such as the single
        // warning for the unhandled event. Flip is true here, so the animator keeps cycling
        // between A and B.
        for (var i = 0; i < 256; i++)
            animator.Advance(AnimationTestBed.Step, AnimationTestBed.Step);

        var allocated = AllocationProbe.Measure(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                // The periods of 3 and 7 share no factor, so the bool and the trigger meet in
                // varying combinations while clips loop, exit and fire events.
                animator.SetBool("Flip", i % 3 == 0);
                if (i % 7 == 0)
                    animator.SetTrigger("Kick");
                animator.Advance(AnimationTestBed.Step, AnimationTestBed.Step);
            }
        });

        Assert.Equal(0, allocated);
        // Zero allocation would also hold if nothing happened. The count, which runs from the
        // warm-up on, shows that events did reach the component.
        Assert.True(go.GetComponent<QuietProbe>()!.Count > 10);
    }
}

/// <summary>
/// Starts out white, so a channel that no track drives reads 1 in the expected colour.
/// </summary>
internal sealed class FakeGraphic : Component, IAnimatableColor
{
    public Rgba Color { get; set; } = Rgba.White;
}

internal sealed class FakeGroup : Component, IAnimatableAlpha
{
    public float Alpha { get; set; } = 1f;
}

/// <summary>
/// Its handlers only add to an integer, so the receiver contributes no allocation of its own to the
/// measurement.
/// </summary>
internal sealed class QuietProbe : Component
{
    public int Count { get; private set; }

    /// <summary>
    /// Found by the event's name, not called from code, so renaming it or Counted would leave the
    /// clip's events unanswered.
    /// </summary>
    private void Ping() => Count++;

    private void Counted(int value) => Count += value;
}
