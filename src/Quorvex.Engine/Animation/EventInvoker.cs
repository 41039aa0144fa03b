using System.Collections.Concurrent;
using System.Reflection;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Animation;

/// <summary>
/// Calls an event's named operation on a component. Methods are found by reflection once per
/// (component type, name) and kept as delegates, so playing events costs no reflection.
/// </summary>
internal sealed class EventInvoker
{
    private static readonly ConcurrentDictionary<(Type, string), EventInvoker?> Cache = new();

    private Action<Component>? noArgument;
    private Action<Component, string>? withString;
    private Action<Component, int>? withInt;
    private Action<Component, float>? withFloat;

    /// <summary>The invoker for a type and name, or null when the type has no usable method of that name.</summary>
    public static EventInvoker? For(Type type, string name)
    {
        if (Cache.TryGetValue((type, name), out var found))
            return found;
        return Cache.GetOrAdd((type, name), static key => Resolve(key.Item1, key.Item2));
    }

    /// <summary>The overload that takes the event's argument, else the one without parameters, else any single-parameter one.</summary>
    public void Invoke(Component target, AnimationEvent e)
    {
        switch (e.ArgumentKind)
        {
            case EventArgumentKind.String when withString is not null: withString(target, e.StringArgument); return;
            case EventArgumentKind.Int when withInt is not null: withInt(target, e.IntArgument); return;
            case EventArgumentKind.Float when withFloat is not null: withFloat(target, e.FloatArgument); return;
        }

        if (noArgument is not null)
            noArgument(target);
        else if (withString is not null)
            withString(target, e.StringArgument);
        else if (withInt is not null)
            withInt(target, e.IntArgument);
        else
            withFloat?.Invoke(target, e.FloatArgument);
    }

    private static EventInvoker? Resolve(Type type, string name)
    {
        var invoker = new EventInvoker();
        var any = false;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Walk up by hand: private methods of base types are not returned from the derived type.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void))
                    continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 && invoker.noArgument is null)
                    invoker.noArgument = (Action<Component>)Bind(nameof(BindNone), t, null, m);
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(string) && invoker.withString is null)
                    invoker.withString = (Action<Component, string>)Bind(nameof(BindOne), t, typeof(string), m);
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(int) && invoker.withInt is null)
                    invoker.withInt = (Action<Component, int>)Bind(nameof(BindOne), t, typeof(int), m);
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(float) && invoker.withFloat is null)
                    invoker.withFloat = (Action<Component, float>)Bind(nameof(BindOne), t, typeof(float), m);
                else
                    continue;
                any = true;
            }
        }

        return any ? invoker : null;
    }

    private static Delegate Bind(string helper, Type owner, Type? argument, MethodInfo m)
    {
        var generic = typeof(EventInvoker).GetMethod(helper, BindingFlags.Static | BindingFlags.NonPublic)!;
        var closed = argument is null ? generic.MakeGenericMethod(owner) : generic.MakeGenericMethod(owner, argument);
        return (Delegate)closed.Invoke(null, [m])!;
    }

    private static Action<Component> BindNone<T>(MethodInfo m) where T : Component
    {
        var d = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), m);
        return c => d((T)c);
    }

    private static Action<Component, TArg> BindOne<T, TArg>(MethodInfo m) where T : Component
    {
        var d = (Action<T, TArg>)Delegate.CreateDelegate(typeof(Action<T, TArg>), m);
        return (c, a) => d((T)c, a);
    }
}
