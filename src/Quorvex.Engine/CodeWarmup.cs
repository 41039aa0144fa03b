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
    public static int Prepare(IEnumerable<Assembly> assemblies)
    {
        var count = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t is not null).ToArray()!;
            }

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
        }

        return count;
    }
}
