using Quorvex.Engine;
using Quorvex.Items;
using Quorvex.Persistent;

namespace Quorvex.Core;

/// <summary>
/// While the first screen loads, a background thread compiles the game's code and takes a throwaway profile
/// through the save file's writer and reader in memory: the first death, revive or run end of a process then
/// reads and writes the real file without first loading and compiling the format's code inside a frame.
/// Nothing here touches the data folder, the scene or the random source.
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
        CodeWarmup.Prepare([typeof(StartupWarmup).Assembly, typeof(Engine.Engine).Assembly]);
    }
}
