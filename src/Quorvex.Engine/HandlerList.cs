namespace Quorvex.Engine;

/// <summary>
/// The handlers or listeners of one event, called in the order they were added. The list is copied on
/// change, so a handler may add or remove handlers (its own included) while the event runs: that call
/// still reaches exactly the handlers present when it began. As with C# events, a handler added twice is
/// called twice and one removal takes one of them away, so two owners may bind and unbind the same
/// handler independently. A handler that throws is logged with the event's name and the others still run.
/// </summary>
public sealed class HandlerList<T>
    where T : class
{
    private T[] items = [];

    public int Count => items.Length;

    public void Add(T handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new T[items.Length + 1];
        items.CopyTo(next, 0);
        next[^1] = handler;
        items = next;
    }

    public bool Contains(T handler) => Array.IndexOf(items, handler) >= 0;

    /// <summary>Removes the last-added copy of the handler if it is held; anything else is ignored.</summary>
    public void Remove(T handler)
    {
        var i = Array.LastIndexOf(items, handler);
        if (i < 0)
            return;
        var next = new T[items.Length - 1];
        Array.Copy(items, 0, next, 0, i);
        Array.Copy(items, i + 1, next, i, items.Length - i - 1);
        items = next;
    }

    public void Clear() => items = [];

    /// <summary>A list of its own holding the same handlers in order, each passed through <paramref name="remap"/>.</summary>
    internal HandlerList<T> Copy(Func<T, T> remap)
    {
        var copy = new HandlerList<T> { items = new T[items.Length] };
        for (var i = 0; i < items.Length; i++)
            copy.items[i] = remap(items[i]);
        return copy;
    }

    /// <summary>
    /// Calls <paramref name="call"/> for each handler present now. Pass static lambdas, so that nothing is
    /// allocated; <paramref name="context"/> names the event in the log, and runs only when a handler throws.
    /// </summary>
    public void Call<TArg>(TArg arg, Action<T, TArg> call, EngineLog log, Func<TArg, string> context)
    {
        var current = items;
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                call(current[i], arg);
            }
            catch (Exception e)
            {
                log.Exception(e, context(arg));
            }
        }
    }
}
