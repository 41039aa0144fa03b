using Quorvex.Engine;
using Quorvex.Items;
using Quorvex.Persistent;

namespace Quorvex.Core;

/// <summary>
/// While the first screen loads, a background thread compiles the code of a run's rare events and takes a
/// throwaway profile through the save file's writer and reader in memory: the first death, revive, quest or
/// run end of a process then reads and writes the real file without first loading and compiling the code
/// inside a frame. Nothing here touches the data folder, the scene or the random source.
/// </summary>
public static class StartupWarmup
{
    public static Thread Start(ItemCatalog catalog)
    {
        // Built here, on the main thread: the catalogue belongs to it.
        var sample = ProfileRecord.ToData(Player.CreatePlayer(catalog));
        var thread = new Thread(() => Run(sample)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Quorvex warm-up" };
        thread.Start();
        return thread;
    }

    private static void Run(PlayerData sample)
    {
        _ = PlayerDataReader.Read(PlayerDataWriter.Write(sample));
        CodeWarmup.Prepare(RareEventTypes());
    }

    /// <summary>
    /// The game's own code (a run's events, what they show and keep) and the engine's parts those events reach
    /// first (animations, sounds, files); not the engine's frame code, which every frame runs and the first
    /// screen has compiled. Compiling all of both assemblies took 1.5 times the methods and more memory for
    /// the same frames.
    /// </summary>
    public static IEnumerable<Type> RareEventTypes() =>
        CodeWarmup.TypesOf(typeof(StartupWarmup).Assembly)
            .Concat(CodeWarmup.InNamespaces(typeof(Engine.Engine).Assembly, "Quorvex.Engine.Storage", "Quorvex.Engine.Animation", "Quorvex.Engine.Audio"));
}
