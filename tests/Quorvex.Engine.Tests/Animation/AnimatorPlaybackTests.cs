using Quorvex.Engine.Animation;
using Quorvex.Engine.Rendering;

namespace Quorvex.Engine.Tests.Animation;

/// <summary>Which state plays, when it leaves, which events fire and what the pose shows: what a player sees of an animation.</summary>
public sealed class AnimatorPlaybackTests : IDisposable
{
    private readonly AnimationTestBed bed = new();

    public void Dispose() => bed.Dispose();

    // A clip at 1/16 s a frame: after k frames the clip is k/16 s in. "Leave" is set after frame setAfter.
    [Theory]
    [InlineData(1f, true, 0.75f, 20, 28)] // set in the second loop past nothing: waits for that loop's exit point
    [InlineData(1f, true, 0.75f, 29, 30)] // set in the second loop after its exit point: leaves at once
    [InlineData(1f, true, 0.97f, 0, 16)] // the frame that wraps the loop steps over the exit point
    [InlineData(1f, true, 1f, 20, 21)] // exit at 1 or more on a loop is reached once, for good
    [InlineData(1f, false, 0.5f, 20, 21)] // a finished one-shot still passes its exit time
    [InlineData(2f, false, 0.5f, 0, 16)] // exit times are fractions of the clip's length
    [InlineData(0f, false, 1f, 0, 1)] // a zero-length clip has ended as soon as it plays
    public void An_exit_time_waiting_for_a_condition_is_taken_when_the_source_is_past_it(float length, bool loop, float exit, int setAfter, int leavesOn)
    {
        var c = new AnimatorController("exit");
        c.AddBool("Leave");
        c.AddState("A", AnimationTestBed.Clip("a", length, loop));
        c.AddState("B", AnimationTestBed.Clip("b", 1f, loop: true));
        c.AddTransition("A", "B").WithExitTime(exit).WhenBool("Leave", true);
        var animator = bed.Animate(c);

        bed.Frames(setAfter);
        animator.SetBool("Leave", true);
        bed.Frames(leavesOn - setAfter - 1);
        Assert.Equal("A", animator.CurrentState);
        bed.Frames(1);
        Assert.Equal("B", animator.CurrentState);
    }

    [Fact]
    public void A_transition_from_any_state_goes_first_and_does_not_restart_the_state_it_leads_to()
    {
        var c = new AnimatorController("hit");
        c.AddTrigger("Hit");
        c.AddState("Idle", AnimationTestBed.Clip("idle", 1f, loop: true));
        c.AddState("Hit", AnimationTestBed.Clip("hit", 1f));
        c.AddState("Other", AnimationTestBed.Clip("other", 1f));
        c.AddTransition(AnimatorController.AnyState, "Hit").WhenTrigger("Hit");
        c.AddTransition("Idle", "Other").WhenTrigger("Hit");
        var animator = bed.Animate(c);

        bed.Frames(2);
        animator.SetTrigger("Hit");
        bed.Frames(1);
        Assert.Equal("Hit", animator.CurrentState);

        bed.Frames(3);
        animator.SetTrigger("Hit");
        bed.Frames(1);
        Assert.Equal("Hit", animator.CurrentState);
        Assert.Equal(4 * AnimationTestBed.Step, animator.StateTime, 5);
        Assert.True(animator.IsTriggerSet("Hit")); // not taken, so not used up
    }

    [Theory]
    [InlineData("play")]
    [InlineData("disable")]
    public void Events_after_one_that_switches_state_or_disables_the_animator_do_not_fire(string action)
    {
        var a = AnimationTestBed.Clip("a", 0.25f, loop: true)
            .AddEvent(0.125f, "Ping")
            .AddEvent(AnimationEvent.WithString(0.125f, "Named", "late"));
        var c = new AnimatorController("switch");
        c.AddState("A", a);
        c.AddState("B", AnimationTestBed.Clip("b", 1f, loop: true));
        var animator = bed.Animate(c);
        var probe = animator.GameObject.AddComponent<EventProbe>();
        probe.OnPing = p =>
        {
            var self = p.GetComponent<Animator>()!;
            if (action == "play")
                self.Play("B");
            else
                self.Enabled = false;
        };
        animator.Speed = 8f; // half a second a frame: two loops of A in the first frame

        bed.Frames(1);

        Assert.Equal(["Ping"], probe.Calls);
        Assert.Empty(bed.Warnings); // the events found their receiver
        if (action == "play")
            Assert.Equal(("B", 0f), (animator.CurrentState, animator.StateTime));
    }

    [Fact]
    public void Play_restarts_a_state_from_its_start_and_a_wrong_name_or_no_controller_warns_once()
    {
        var c = new AnimatorController("p");
        c.AddState("A", AnimationTestBed.Clip("a", 1f, loop: true));
        c.AddState("B", AnimationTestBed.Clip("b", 1f));
        var animator = bed.Animate(c);

        bed.Frames(3);
        animator.Play("B");
        Assert.Equal(("B", 0f), (animator.CurrentState, animator.StateTime));
        Assert.True(animator.IsPlaying);
        bed.Frames(4);
        animator.Play("B");
        Assert.Equal(0f, animator.StateTime);
        bed.Frames(16);
        Assert.False(animator.IsPlaying); // the one-shot has finished
        Assert.True(animator.HasFinished);

        animator.Play("Nowhere");
        animator.Play("Nowhere");
        Assert.Equal("B", animator.CurrentState);
        Assert.Single(bed.Warnings, w => w.Contains("no state \"Nowhere\""));

        var bare = bed.Animate(c, "bare");
        bare.Controller = null;
        bare.Play("A");
        bare.SetBool("Any", true);
        Assert.Null(bare.CurrentState);
        Assert.False(bare.IsPlaying);
        Assert.Single(bed.Warnings, w => w.Contains("has no controller"));
    }

    [Fact]
    public void Parameters_answer_only_to_their_own_name_and_kind_and_float_conditions_compare_strictly()
    {
        var c = new AnimatorController("kinds");
        c.AddTrigger("Kick");
        c.AddFloat("Pace", 0.5f);
        c.AddState("Walk", AnimationTestBed.Clip("walk", 1f, loop: true));
        c.AddState("Run", AnimationTestBed.Clip("run", 1f, loop: true));
        c.AddTransition("Walk", "Run").WhenGreater("Pace", 0.5f);
        c.AddTransition("Run", "Walk").WhenLess("Pace", 0.25f);
        var animator = bed.Animate(c);

        animator.SetBool("Kick", true); // a trigger is not a bool
        animator.SetFloat("Kick", 1f);
        animator.SetBool("Missing", true);
        Assert.False(animator.IsTriggerSet("Kick"));
        Assert.False(animator.GetBool("Missing"));
        Assert.Equal(0f, animator.GetFloat("Kick"));
        Assert.Equal(0.5f, animator.GetFloat("Pace"));
        Assert.Equal(2, bed.Warnings.Count); // once per name, whatever the call
        Assert.Contains(bed.Warnings, w => w.Contains("has a Trigger, not a Bool, named \"Kick\""));

        bed.Frames(2);
        Assert.Equal("Walk", animator.CurrentState); // 0.5 is not above 0.5
        animator.SetFloat("Pace", 0.75f);
        bed.Frames(1);
        Assert.Equal("Run", animator.CurrentState);
        animator.SetFloat("Pace", 0.25f);
        bed.Frames(2);
        Assert.Equal("Run", animator.CurrentState); // nor 0.25 below 0.25
        animator.SetFloat("Pace", 0.2f);
        bed.Frames(1);
        Assert.Equal("Walk", animator.CurrentState);
    }

    [Fact]
    public void A_clip_drives_only_the_channels_it_has_tracks_for()
    {
        var c = new AnimatorController("channels");
        c.AddTrigger("Y");
        c.AddTrigger("Tint");
        c.AddState("X", AnimationTestBed.Clip("x", 1f).AddTrack(AnimatedProperty.ScaleX, new Keyframe(0f, 1f), new Keyframe(1f, 5f)));
        c.AddState("Y", AnimationTestBed.Clip("y", 1f).AddTrack(AnimatedProperty.ScaleY, new Keyframe(0f, 1f), new Keyframe(1f, 5f)));
        c.AddState("Tint", AnimationTestBed.Clip("tint", 1f)
            .AddTrack(AnimatedProperty.ColorR, new Keyframe(0f, 0.1f))
            .AddTrack(AnimatedProperty.ColorG, new Keyframe(0f, 0.2f))
            .AddTrack(AnimatedProperty.ColorB, new Keyframe(0f, 0.3f)));
        c.AddTransition("X", "Y").WhenTrigger("Y");
        c.AddTransition("Y", "Tint").WhenTrigger("Tint");
        var go = bed.Engine.World.Create("thing");
        var sprite = AnimationTestBed.FakeSprite("body");
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = new Rgba(1f, 1f, 1f, 0.5f);
        var group = go.AddComponent<FakeGroup>();
        go.Transform.LocalScale = new Vec2(2f, 2f);
        var animator = go.AddComponent<Animator>();
        animator.Controller = c;

        bed.Frames(8);
        Assert.Equal(new Vec2(3f, 2f), go.Transform.LocalScale);
        animator.SetTrigger("Y");
        bed.Frames(9);
        Assert.Equal(new Vec2(3f, 3f), go.Transform.LocalScale);
        animator.SetTrigger("Tint");
        bed.Frames(2);

        Assert.Equal(new Vec2(3f, 3f), go.Transform.LocalScale);
        Assert.Equal(new Rgba(0.1f, 0.2f, 0.3f, 0.5f), renderer.Color);
        Assert.Equal(1f, group.Alpha); // no alpha track: the group is left alone
        Assert.Same(sprite, renderer.Sprite); // no frame track: the sprite is left alone
    }

    [Fact]
    public void A_frame_track_on_an_object_without_a_sprite_to_show_is_skipped_quietly()
    {
        var c = new AnimatorController("frames");
        c.AddState("A", AnimationTestBed.Clip("a", 0.5f, loop: true).SetFrames([AnimationTestBed.FakeSprite("f0"), AnimationTestBed.FakeSprite("f1")], 4f));
        var animator = bed.Animate(c);

        bed.Frames(10);

        Assert.Equal(0, bed.Log.Exceptions);
        Assert.Equal(10 * AnimationTestBed.Step, animator.NormalizedTime * 0.5f, 5);
    }
}
