namespace Quorvex.Engine;

/// <summary>
/// Frame cost and allocation figures for the report, kept without allocating per frame:
/// a histogram of frame milliseconds and per-block allocation sums.
/// </summary>
public sealed class FrameStats
{
    private const int Bins = 20000;
    private const float BinMs = 0.01f;
    private const int BlockFrames = 64;

    private readonly int[] histogram = new int[Bins + 1];
    private readonly List<long> blockAllocations = new(4096);
    private readonly List<int> blockAllocatingFrames = new(4096);
    private int allocatingInBlock;
    private double sumMs;
    private long currentBlock;
    private int inBlock;

    public long Frames { get; private set; }

    /// <summary>The slowest frame after the first (the first one loads the screen behind the curtain).</summary>
    public double MaxMsAfterFirst { get; private set; }

    public void Record(double frameMs, long allocatedBytes)
    {
        Frames++;
        if (Frames > 1 && frameMs > MaxMsAfterFirst)
            MaxMsAfterFirst = frameMs;
        sumMs += frameMs;
        var bin = (int)Math.Clamp(frameMs / BinMs, 0, Bins);
        histogram[bin]++;
        currentBlock += allocatedBytes;
        if (allocatedBytes > 0)
            allocatingInBlock++;
        if (++inBlock == BlockFrames)
        {
            blockAllocations.Add(currentBlock);
            blockAllocatingFrames.Add(allocatingInBlock);
            currentBlock = 0;
            inBlock = 0;
            allocatingInBlock = 0;
        }
    }

    public double MeanMs => Frames == 0 ? 0 : sumMs / Frames;

    public double PercentileMs(double p)
    {
        if (Frames == 0)
            return 0;
        var target = (long)Math.Ceiling(Frames * p);
        long seen = 0;
        for (var i = 0; i <= Bins; i++)
        {
            seen += histogram[i];
            if (seen >= target)
                return (i + 1) * BinMs;
        }

        return Bins * BinMs;
    }

    /// <summary>
    /// Of the frames in the second half, how many allocated anything at all: steady frames allocate nothing,
    /// while events such as reading the profile at the end of a run do.
    /// </summary>
    public (long Allocating, long Counted) AllocatingFramesSecondHalf
    {
        get
        {
            var blocks = blockAllocatingFrames.Count;
            if (blocks == 0)
                return (allocatingInBlock, inBlock);
            var from = blocks / 2;
            long sum = 0;
            for (var i = from; i < blocks; i++)
                sum += blockAllocatingFrames[i];
            return (sum, (long)(blocks - from) * BlockFrames);
        }
    }

    /// <summary>Mean managed bytes allocated per frame over the second half of the frames.</summary>
    public double AllocatedBytesPerFrameSecondHalf
    {
        get
        {
            var blocks = blockAllocations.Count;
            if (blocks == 0)
                return inBlock == 0 ? 0 : currentBlock / (double)inBlock;
            var from = blocks / 2;
            long sum = 0;
            for (var i = from; i < blocks; i++)
                sum += blockAllocations[i];
            return sum / (double)((blocks - from) * BlockFrames);
        }
    }
}
