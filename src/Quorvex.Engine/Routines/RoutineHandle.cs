using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Routines;

/// <summary>A started routine; stop it through its owner or the runner.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(object? owner, GameObject? host)
    {
        Owner = owner;
        Host = host;
    }

    internal object? Owner { get; }
    internal GameObject? Host { get; }
    internal Stack<System.Collections.IEnumerator> Stack { get; } = new();
    internal long LastFrame { get; set; } = -1;

    public bool IsRunning { get; internal set; } = true;
}
