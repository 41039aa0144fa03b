/*
 * Times saving and loading of a filled player profile, with the file and without it. Run builds a
 * catalog and a profile in memory, writes the profile once to a temporary folder, and passes four
 * operations to Report, which repeats each and prints its mean time and allocations. That first
 * save has to come before the rest, because the file load and the in-memory decode both use what
 * it wrote.
 */
using System.Diagnostics;
using System.Globalization;
using Quorvex.Engine;
using Quorvex.Engine.Storage;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Items;
using Quorvex.Persistent;

namespace Quorvex.Bench;

/// <summary>
/// Save and load of a full profile (27 components, 8 crystals, 2 non-crystals, 12 known recipes):
/// time per operation and bytes allocated per operation, through the real file and in memory.
/// </summary>
public static class SaveBench
{
    private const int Warmup = 200;
    private const int Rounds = 2000;

    public static void Run(TextWriter output)
    {
        var catalog = BuildCatalog();
        var player = FullProfile(catalog);
        var folder = new DataFolder(Path.Combine(Path.GetTempPath(), "qx-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture)));
        folder.Ensure();
        var log = new EngineLog { WriteToConsole = false };
        var notices = new SaveNotices();
        try
        {
            player.Save(folder);
            var bytes = File.ReadAllBytes(folder.Combine(Player.LocalFilePath));
            output.WriteLine($"save file: {bytes.Length} bytes");

            Report(output, "save (file, fsync, rename)", () => player.Save(folder));
            Report(output, "load (file)", () => Player.LoadOrCreatePlayer(folder, catalog, notices, log));
            Report(output, "encode (memory)", () => PlayerDataWriter.Write(ProfileRecord.ToData(player)));
            Report(output, "decode (memory)", () => ProfileRecord.FromData(PlayerDataReader.Read(bytes)!, catalog, log.Warning));
            // A save set aside as damaged would mean that the load figure timed something other
            // than reading this profile, so the reader is told.
            if (notices.DamagedSaves != 0)
                output.WriteLine("warning: the profile was set aside during the benchmark");
        }
        finally
        {
            // Runs even when a measurement throws. A failure to delete is not caught here and
            // reaches the caller.
            Directory.Delete(folder.Path, recursive: true);
        }
    }

    /// <summary>
    /// Runs the action 200 times unmeasured, so that first-call compilation stays out of the
    /// figures, then 2000 times measured.
    /// </summary>
    private static void Report(TextWriter output, string name, Action action)
    {
        for (var i = 0; i < Warmup; i++)
            action();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Rounds; i++)
            action();
        watch.Stop();
        // Whole-number division drops the remainder, which also hides the one Stopwatch allocated
        // inside the measured span. Work done on other threads is not counted.
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / Rounds;
        var ms = watch.Elapsed.TotalMilliseconds / Rounds;
        // The share is of a 16.7 ms frame: 0.167 ms per operation prints as 1 %.
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{name,-28} {ms,8:F4} ms/op ({ms / 16.7:P2} of a frame)  {bytes,8} B/op"));
    }

    private static ItemCatalog BuildCatalog()
    {
        string[] crystalIds = ["amber", "jade", "sapphire", "amethyst", "ruby", "topaz", "aquamarine", "diamond"];
        // The dust equivalent follows the position in the list, from 1 for amber to 8 for diamond.
        var crystals = crystalIds.Select((id, i) => new CrystalAsset { Name = id, Id = id, DustEquivalent = i + 1 }).ToArray();
        var parameter = new DrillParameterAsset { Name = "Speed", NameTranslationKey = "Speed", DefaultValue = 4, MinValue = 1, MaxValue = 9 };
        var components = new DrillComponentAsset[12];
        for (var i = 0; i < components.Length; i++)
        {
            components[i] = new DrillComponentAsset
            {
                Name = "Component" + i,
                Id = "component_" + i.ToString(CultureInfo.InvariantCulture),
                ComponentType = (DrillComponentType)(i % 3),
                Recipe = new DrillComponentRecipe(crystals[i % 8], crystals[(i + 1) % 8], crystals[(i + 3) % 8]),
                EffectFactories = Enumerable.Range(0, 1 + (i % 3))
                    .Select(_ => new DrillComponentEffectFactory { Target = parameter, MinFraction = 0.1f, MaxFraction = 0.5f })
                    .ToArray(),
            };
        }

        return new ItemCatalog
        {
            Name = "BenchCatalog",
            Crystals = crystals,
            CrystalDust = new NonCrystalAsset { Name = "CrystalDust", Id = "dust" },
            ReviveAlloy = new NonCrystalAsset { Name = "ReviveAlloy", Id = "alloy" },
            Components = components,
            DefaultPiston = components[0],
            DefaultEngine = components[1],
            DefaultAuger = components[2],
        };
    }

    /// <summary>
    /// Builds the profile from the same catalog that Run later passes to the load and decode steps.
    /// </summary>
    private static Player FullProfile(ItemCatalog catalog)
    {
        var player = Player.CreatePlayer(catalog);
        var random = new RandomSource(1);
        var log = new EngineLog { WriteToConsole = false };
        catalog.CrystalProvider.ForEachAsset(c => player.Crystals.Add(c, 123));
        player.NonCrystals.Add(catalog.CrystalDust, 4567);
        player.UpdateRecordIfBeaten(2345.5f);
        // The inventory's own size ends the loop, so items that CreatePlayer may have put there
        // count towards the limit. The index only picks the asset, starting over after the
        // twelfth; each pass must add an item or the loop would not end.
        for (var i = 0; player.CurrentInventorySize < Player.MaxInventorySize; i++)
            player.AddInventoryItem(catalog.Components[i % catalog.Components.Count].CreateComponent(random, log));
        foreach (var asset in catalog.Components)
            player.AddRecipe(asset);
        return player;
    }
}
