namespace Quorvex.Engine.UI;

/// <summary>An event that carries one integer; the scene binds handlers to it.</summary>
public sealed class IntEvent
{
    // Copied on change so that a handler may add or remove handlers while the event runs.
    private Action<int>[] handlers = [];

    public int ListenerCount => handlers.Length;

    public void AddListener(Action<int> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new Action<int>[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = handler;
        handlers = next;
    }

    public void RemoveListener(Action<int> handler)
    {
        var i = Array.IndexOf(handlers, handler);
        if (i < 0)
            return;
        var next = new Action<int>[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, i);
        Array.Copy(handlers, i + 1, next, i, handlers.Length - i - 1);
        handlers = next;
    }

    public void RemoveAllListeners() => handlers = [];

    public void Invoke(int value)
    {
        var current = handlers;
        for (var i = 0; i < current.Length; i++)
            current[i](value);
    }
}
