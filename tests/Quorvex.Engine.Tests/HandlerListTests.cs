/*
 * Drives HandlerList directly with handlers that write to a list, so the order and number of calls
 * can be read off afterwards. Call is given an argument, a function that invokes one handler with
 * it, a log, and a function that names the event for that log. One test changes the list during a
 * call and removes duplicates; the other lets a handler throw.
 */
namespace Quorvex.Engine.Tests;

/// <summary>The one list behind every event's handlers: buttons, integer events and the video network's listeners.</summary>
public sealed class HandlerListTests
{
    [Fact]
    public void Handlers_run_in_order_and_a_call_reaches_exactly_those_present_when_it_began()
    {
        using var log = new EngineLog { WriteToConsole = false };
        var list = new HandlerList<Action<List<string>>>();
        var calls = new List<string>();
        void Late(List<string> c) => c.Add("late");
        void Second(List<string> c) => c.Add("second");
        void First(List<string> c)
        {
            c.Add("first");
            list.Remove(Second); // still reached by this call
            list.Add(Late); // reached only by the next
        }

        list.Add(First);
        list.Add(Second);
        list.Call(calls, static (h, c) => h(c), log, static _ => "test");
        Assert.Equal(["first", "second"], calls);
        calls.Clear();
        // The list is now First, Late. First's removal finds nothing and it adds a second Late,
        // which this call must not reach, or "late" would appear twice.
        list.Call(calls, static (h, c) => h(c), log, static _ => "test");
        Assert.Equal(["first", "late"], calls);

        // Two owners of one handler: each removal takes one copy away.
        calls.Clear();
        list.Clear();
        list.Add(Second);
        list.Add(Second);
        list.Remove(Second);
        list.Call(calls, static (h, c) => h(c), log, static _ => "test");
        Assert.Equal(["second"], calls);
        Assert.True(list.Contains(Second));
        list.Remove(Second);
        // One copy was left, so this second removal finds none and must pass quietly.
        list.Remove(Second);
        Assert.False(list.Contains(Second));
        list.Clear();
        Assert.Equal(0, list.Count);
        Assert.Throws<ArgumentNullException>(() => list.Add(null!));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_with_the_event_and_the_others_still_run()
    {
        using var log = new EngineLog { WriteToConsole = false };
        var lines = new List<string>();
        log.Written += (_, text) => lines.Add(text);
        var list = new HandlerList<Action<int>>();
        var seen = new List<int>();
        // Added ahead of the recording handler, so a 7 in seen proves that the call went on after
        // the exception.
        list.Add(v => throw new InvalidOperationException("broken " + v));
        list.Add(seen.Add);

        list.Call(7, static (h, v) => h(v), log, static v => $"event {v}");

        Assert.Equal([7], seen);
        Assert.Equal(1, log.Exceptions);
        // Both texts must be in the same log line: "event 7" comes from the naming function,
        // "broken 7" from the exception.
        Assert.Contains(lines, l => l.Contains("event 7", StringComparison.Ordinal) && l.Contains("broken 7", StringComparison.Ordinal));
    }
}
