using System.Diagnostics;

namespace Starsign.Run;

/// <summary>
/// Frame times, bytes allocated and collections over a whole session, kept without allocating:
/// times go into 10 µs buckets, so the percentiles are exact to 10 µs. The last second is kept
/// apart for the window's overlay.
/// </summary>
public sealed class FrameStats
{
    private const double BucketMs = 0.01;
    private readonly int[] buckets = new int[10_000]; // up to 100 ms; longer frames count in the last
    private readonly double[] recent = new double[60];
    private readonly int[] collectionsAtStart = new int[3];
    private readonly long bytesAtStart;
    private long lastTick;
    private int recentCount;

    public FrameStats()
    {
        for (int g = 0; g < 3; g++) collectionsAtStart[g] = GC.CollectionCount(g);
        bytesAtStart = GC.GetTotalAllocatedBytes(precise: false);
    }

    public long Frames { get; private set; }

    /// <summary>Marks the start of a frame's work (or of a drawn frame, in the window).</summary>
    public void Begin() => lastTick = Stopwatch.GetTimestamp();

    /// <summary>Marks its end; the time between the two is the frame's.</summary>
    public void End() => Add(Stopwatch.GetElapsedTime(lastTick).TotalMilliseconds);

    /// <summary>Ends the frame under way, if any, and starts the next: a frame lasts from one start to the next.</summary>
    public void Lap()
    {
        long now = Stopwatch.GetTimestamp();
        if (lastTick != 0) Add(Stopwatch.GetElapsedTime(lastTick, now).TotalMilliseconds);
        lastTick = now;
    }

    public void Add(double ms)
    {
        Frames++;
        int b = (int)(ms / BucketMs);
        buckets[Math.Clamp(b, 0, buckets.Length - 1)]++;
        recent[recentCount++ % recent.Length] = ms;
    }

    /// <summary>The frame time below which this share (0..1) of frames fell, in milliseconds.</summary>
    public double Percentile(double share)
    {
        if (Frames == 0) return 0;
        long rank = (long)Math.Ceiling(share * Frames);
        long seen = 0;
        for (int b = 0; b < buckets.Length; b++)
        {
            seen += buckets[b];
            if (seen >= rank) return (b + 1) * BucketMs;
        }
        return buckets.Length * BucketMs;
    }

    /// <summary>Mean and longest frame of the last second.</summary>
    public (double Mean, double Max) LastSecond()
    {
        int n = Math.Min(recentCount, recent.Length);
        if (n == 0) return (0, 0);
        double sum = 0, max = 0;
        for (int i = 0; i < n; i++)
        {
            sum += recent[i];
            max = Math.Max(max, recent[i]);
        }
        return (sum / n, max);
    }

    /// <summary>Bytes allocated by the whole process since the start, per frame.</summary>
    public double BytesPerFrame => Frames == 0 ? 0 : (GC.GetTotalAllocatedBytes(precise: false) - bytesAtStart) / (double)Frames;

    public int Collections(int generation) => GC.CollectionCount(generation) - collectionsAtStart[generation];

    public string Report(string what) =>
        $"stats: {Frames} frames; {what} p50 {Percentile(0.5):0.00} ms, p99 {Percentile(0.99):0.00} ms; "
        + $"{BytesPerFrame:0} bytes allocated per frame; collections gen0 {Collections(0)}, gen1 {Collections(1)}, gen2 {Collections(2)}";
}
