namespace Quorvex.Engine.Raylib;

/// <summary>
/// The C heap's policy for the image decoders' memory, on glibc (Linux) only; elsewhere the platform's own
/// allocator keeps its policy and these do nothing.
/// </summary>
internal static class NativeHeap
{
    /// <summary>glibc's M_MMAP_THRESHOLD.</summary>
    private const int MmapThreshold = -3;

    /// <summary>
    /// glibc raises its threshold for giving big blocks their own mapping each time one is freed, after which
    /// freed images stay in the heap of the thread that decoded them; a fixed threshold hands every decoded
    /// image back to the system once it is on the GPU.
    /// </summary>
    public static void KeepLargeBlocksReturnable()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = mallopt(MmapThreshold, 256 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own policy stands.
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);

    /// <summary>
    /// Decoding leaves its small buffers (the file's bytes, the inflater's) free inside the decoder threads' own
    /// heaps, where glibc keeps them; once the queue is empty they go back to the system.
    /// </summary>
    public static void ReturnFreedMemory()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library.
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
