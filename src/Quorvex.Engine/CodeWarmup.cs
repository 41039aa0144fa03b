using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quorvex.Engine;

/// <summary>
/// Compiles the methods of the given assemblies on a low-priority background thread while the first screen
/// loads, so that the first death, revive, quest or run end of a process does not pay for compiling its code
/// inside a frame. It changes nothing the game does, only when the code is compiled.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    public static Thread Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Prepare(assemblies)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Quorvex warm-up" };
        thread.Start();
        return thread;
    }

    /// <summary>Number of methods compiled; those that cannot be (open generics, abstract) are skipped.</summary>
    public static int Prepare(IEnumerable<Assembly> assemblies) => Prepare(assemblies.SelectMany(TypesOf));

    /// <summary>The methods and constructors of just these types (nested types are listed on their own).</summary>
    public static int Prepare(IEnumerable<Type> types)
    {
        var count = 0;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters)
                continue;
            foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
                    continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    count++;
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException)
                {
                    // Some methods cannot be compiled ahead of their first call; they compile then, as before.
                }
            }
        }

        return count;
    }

    /// <summary>Every type of the assembly, nested ones included; those that cannot be loaded are left out.</summary>
    public static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null).ToArray()!;
        }
    }

    /// <summary>The assembly's types in these namespaces or below them.</summary>
    public static IEnumerable<Type> InNamespaces(Assembly assembly, params string[] namespaces) =>
        TypesOf(assembly).Where(t => t.Namespace is { } ns && namespaces.Any(n => ns == n || ns.StartsWith(n + ".", StringComparison.Ordinal)));
}
