using System.Runtime;

namespace Quorvex.Engine.Tests;

/// <summary>
/// Counts what a piece of code allocates on the calling thread and nothing else. A collection inside the
/// window can retire the thread's allocation block and count up to a block that nothing used, so the
/// window starts after a blocking full collection and runs inside a no-GC region; a window whose region
/// was ended early (another thread used up the budget) is measured again.
/// </summary>
internal static class AllocationProbe
{
    private const long NoGcBudget = 64L << 20;
    private const int Attempts = 5;

    /// <param name="window">The code measured; it runs once unmeasured first, so first-use work is done.</param>
    public static long Measure(Action window)
    {
        window();
        long allocated = 0;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            FullBlockingCollection();
            var inRegion = TryStartRegion();
            var before = GC.GetAllocatedBytesForCurrentThread();
            window();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var held = inRegion && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;
            EndRegion();
            if (held || allocated == 0)
                return allocated;
        }

        return allocated;
    }

    private static void FullBlockingCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    private static bool TryStartRegion()
    {
        try
        {
            return GC.TryStartNoGCRegion(NoGcBudget);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static void EndRegion()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
            return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The region ended by itself in the meantime.
        }
    }
}

/// <summary>Allocation counts are per thread, but the no-GC region is per process: these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocations";
}
