using System.Collections;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Routines;

/// <summary>
/// Resumable routines as C# iterators. <c>yield return null</c> waits one frame; yielding another
/// iterator runs it to its end, its first step at once. A routine's first step runs when it is started.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<RoutineHandle> running = new();
    private readonly EngineLog log;
    private readonly Func<long> frame;

    public RoutineRunner(EngineLog log, Func<long> frame)
    {
        this.log = log;
        this.frame = frame;
    }

    public int Count => running.Count;

    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        if (!owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Routine cannot be started on the inactive object {owner.GameObject.Path}.");
        return Start(owner, owner.GameObject, routine);
    }

    /// <summary>Starts a routine that belongs to no scene object (it runs until it ends or is stopped).</summary>
    public RoutineHandle StartDetached(IEnumerator routine) => Start(null, null, routine);

    private RoutineHandle Start(object? owner, GameObject? host, IEnumerator routine)
    {
        var handle = new RoutineHandle(owner, host);
        handle.Stack.Push(routine);
        running.Add(handle);
        Step(handle);
        return handle;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Stopping is part of the runner's instance API, beside Start.")]
    public void Stop(RoutineHandle? handle)
    {
        if (handle is null || !handle.IsRunning)
            return;
        handle.IsRunning = false;
        handle.Stack.Clear();
    }

    public void StopAll(Component owner)
    {
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].Owner == owner)
                Stop(running[i]);
        }
    }

    internal void StopAllOn(GameObject host)
    {
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].Host == host)
                Stop(running[i]);
        }
    }

    /// <summary>Advances every routine that has not already stepped in this frame.</summary>
    public void Advance()
    {
        var now = frame();
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var h = running[i];
            if (h.IsRunning && h.LastFrame != now)
                Step(h);
        }

        running.RemoveAll(static h => !h.IsRunning);
    }

    private void Step(RoutineHandle handle)
    {
        handle.LastFrame = frame();
        while (handle.IsRunning && handle.Stack.Count > 0)
        {
            var top = handle.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                log.Exception(e, "Routine step");
                Stop(handle);
                return;
            }

            if (!handle.IsRunning)
                return;
            if (!moved)
            {
                handle.Stack.Pop();
                continue;
            }

            if (top.Current is IEnumerator nested)
            {
                handle.Stack.Push(nested);
                continue;
            }

            return;
        }

        handle.IsRunning = false;
    }
}
