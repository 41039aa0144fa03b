namespace Quorvex.Engine.UI;

/// <summary>An event that carries one integer; the scene binds handlers to it.</summary>
public sealed class IntEvent
{
    private readonly HandlerList<Action<int>> handlers = new();

    public int ListenerCount => handlers.Count;

    /// <summary>A handler may add or remove handlers while the event runs.</summary>
    public void AddListener(Action<int> handler) => handlers.Add(handler);

    public void RemoveListener(Action<int> handler) => handlers.Remove(handler);

    public void RemoveAllListeners() => handlers.Clear();

    /// <summary>Runs every handler with the value; one that throws is logged and the others still run.</summary>
    public void Invoke(int value, EngineLog log) =>
        handlers.Call(value, static (h, v) => h(v), log, static v => $"Handler of an event with {v}");
}
