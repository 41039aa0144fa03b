/*
 * Checks how routines, written as iterators, are started, stepped, nested, stopped and dropped. A
 * component starts a routine, which runs at once to its first wait; each later rig frame raises
 * the frame number and then advances the runner. The iterators write their name and the frame
 * number into a list, so one comparison proves both the order of steps and their timing. Starts
 * made before the first rig frame are marked 0.
 */
using System.Collections;
using Quorvex.Engine.Routines;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Tests.Scene;

namespace Quorvex.Engine.Tests.Routines;

public sealed class RoutineRunnerTests
{
    /// <summary>
    /// Has no behaviour of its own; it gives the routines an owner whose active state can change.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private static IEnumerator Outer(SceneRig rig, List<string> steps)
    {
        steps.Add($"outer@{rig.FrameIndex}");
        yield return Inner(rig, steps);
        steps.Add($"outer-after@{rig.FrameIndex}");
    }

    private static IEnumerator Inner(SceneRig rig, List<string> steps)
    {
        steps.Add($"inner@{rig.FrameIndex}");
        yield return null;
        steps.Add($"inner-resumed@{rig.FrameIndex}");
    }

    /// <summary>
    /// Never finishes by itself, so when its ticks end, something outside must have stopped it.
    /// </summary>
    private static IEnumerator Ticker(SceneRig rig, List<string> steps)
    {
        while (true)
        {
            steps.Add($"tick@{rig.FrameIndex}");
            yield return null;
        }
    }

    [Fact]
    public void A_nested_routine_starts_at_once_and_a_wait_resumes_on_the_next_frame()
    {
        using var rig = new SceneRig();
        var host = rig.World.Create("Host").AddComponent<Host>();
        var steps = new List<string>();

        var handle = host.StartRoutine(Outer(rig, steps));
        // Both entries are there before any frame has run: starting steps the outer routine, and
        // yielding an iterator steps the inner one in the same call.
        Assert.Equal(["outer@0", "inner@0"], steps);

        // The routine already stepped in the frame it started in; the runner does not step it twice.
        rig.World.Routines.Advance();
        Assert.Equal(2, steps.Count);

        rig.Frame();
        // When the inner routine ends, the outer one goes on in the same frame, so nesting costs
        // no extra frame.
        Assert.Equal(["outer@0", "inner@0", "inner-resumed@1", "outer-after@1"], steps);
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// The host sits below the object being disabled, so this also covers a state inherited from
    /// the parent. The second host is outside that branch and serves as the control.
    /// </summary>
    [Fact]
    public void Disabling_the_object_stops_its_routines_for_good_and_a_handle_stops_one()
    {
        using var rig = new SceneRig();
        var parent = rig.World.Create("Parent");
        var host = rig.World.Create("Host", parent).AddComponent<Host>();
        var other = rig.World.Create("Other").AddComponent<Host>();
        var hostSteps = new List<string>();
        var otherSteps = new List<string>();
        var onHost = host.StartRoutine(Ticker(rig, hostSteps));
        var onOther = other.StartRoutine(Ticker(rig, otherSteps));
        rig.Frame();

        parent.SetActive(false);
        rig.Frame();
        parent.SetActive(true);
        rig.Frame();

        // Frame 2 ran while the parent was off and frame 3 after it was on again. Neither added a
        // tick, so enabling does not revive a routine.
        Assert.Equal(["tick@0", "tick@1"], hostSteps);
        Assert.False(onHost.IsRunning);
        Assert.True(onOther.IsRunning);

        other.StopRoutine(onOther);
        rig.Frame();
        Assert.Equal(["tick@0", "tick@1", "tick@2", "tick@3"], otherSteps);
        Assert.False(onOther.IsRunning);
    }

    [Fact]
    public void A_throwing_step_is_logged_and_ends_only_that_routine()
    {
        using var rig = new SceneRig();
        var host = rig.World.Create("Host").AddComponent<Host>();
        var steps = new List<string>();
        host.StartRoutine(Failing(rig));
        var ticker = host.StartRoutine(Ticker(rig, steps));

        rig.Frame();
        rig.Frame();

        // Two frames but one exception: the routine that threw in frame 1 is not stepped again in
        // frame 2.
        Assert.Equal(1, rig.Log.Exceptions);
        Assert.True(ticker.IsRunning);
        Assert.Equal(["tick@0", "tick@1", "tick@2"], steps);

        static IEnumerator Failing(SceneRig rig)
        {
            yield return null;
            throw new InvalidOperationException("step failed at frame " + rig.FrameIndex);
        }
    }

    /// <summary>
    /// The inner routine waits once and throws in frame 1. The exception must not return control to
    /// the outer iterator, or "around-after" would appear in the list. The further frames show that
    /// nothing is retried, and the runner's count of 0 that nothing is kept.
    /// </summary>
    [Fact]
    public void A_nested_step_that_throws_ends_the_routine_around_it_too()
    {
        using var rig = new SceneRig();
        var host = rig.World.Create("Host").AddComponent<Host>();
        var steps = new List<string>();

        var handle = host.StartRoutine(Around(rig, steps));
        rig.Frame();
        rig.Frame();
        rig.Frame();

        Assert.Equal(["around@0"], steps);
        Assert.False(handle.IsRunning);
        Assert.Equal(1, rig.Log.Exceptions);
        Assert.Equal(0, rig.World.Routines.Count);

        static IEnumerator Around(SceneRig rig, List<string> steps)
        {
            steps.Add($"around@{rig.FrameIndex}");
            yield return Failing();
            steps.Add($"around-after@{rig.FrameIndex}");
        }

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("nested step failed");
        }
    }

    [Fact]
    public void A_stopped_routine_reads_stopped_at_once_even_when_it_stops_itself_and_ended_ones_are_let_go()
    {
        using var rig = new SceneRig();
        var host = rig.World.Create("Host").AddComponent<Host>();
        var steps = new List<string>();
        // The routine needs its own handle, but its first step runs inside the start call, before
        // there is a handle to store. The one-element array is filled after that call returns, and
        // the iterator reads it only after its first wait, in frame 1.
        var self = new RoutineHandle?[1];

        self[0] = host.StartRoutine(StopsItself(rig, host, self, steps));
        rig.Frame();
        rig.Frame();

        Assert.Equal(["stops@0", "stops@1"], steps);
        Assert.False(self[0]!.IsRunning);
        host.StopRoutine(self[0]); // again, and nothing at all: both harmless
        host.StopRoutine(null);

        // The ticker starts after two frames, so its first step is marked 2. It is stopped before
        // frame 3, which therefore adds nothing.
        var ticker = host.StartRoutine(Ticker(rig, steps));
        host.StopRoutine(ticker);
        Assert.False(ticker.IsRunning);
        rig.Frame();
        Assert.Equal(["stops@0", "stops@1", "tick@2"], steps);
        // The count is read after a frame has run, by which time both stopped routines must have
        // left the runner.
        Assert.Equal(0, rig.World.Routines.Count);

        static IEnumerator StopsItself(SceneRig rig, Host host, RoutineHandle?[] self, List<string> steps)
        {
            steps.Add($"stops@{rig.FrameIndex}");
            yield return null;
            steps.Add($"stops@{rig.FrameIndex}");
            host.StopRoutine(self[0]);
            yield return Inner(rig, steps); // stopped: this never starts
        }
    }
}
