using System.Diagnostics;

namespace Starsign.Run;

/// <summary>
/// Frame times, bytes allocated and collections over a whole session, kept without allocating:
/// times go into 10 µs buckets, so the percentiles are exact to 10 µs. The last second is kept
/// apart for the window's overlay. Start-up (launch to the end of the first second of frames) and
/// steady play (what the game thread allocates a frame after it) are told apart: the pictures,
/// the sounds and the runtime's own first compilations would otherwise be spread over the frames.
/// </summary>
public sealed class FrameStats
{
    private const double BucketMs = 0.01;
    private readonly int[] buckets = new int[10_000]; // up to 100 ms; longer frames count in the last
    private readonly double[] recent = new double[60];
    private readonly int[] collectionsAtStart = new int[3];
    private readonly int[] collectionsAtSteady = new int[3];
    private readonly long bytesAtStart;
    private long lastTick;
    private int recentCount;

    /// <summary>Frames of start-up: the first second.</summary>
    public const int StartUpFrames = 60;

    /// <summary>The mark of "ten seconds in", for what launch and the first moments of play cost.</summary>
    public const int TenSecondsFrames = 600;

    // Taken once the first second is over (and at ten seconds), on the thread that counts frames.
    private long threadBytesAtSteady, processBytesAtSteady;
    private long processBytesAtTen = -1;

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
        if (Frames == StartUpFrames) MarkSteady();
        else if (Frames == TenSecondsFrames) processBytesAtTen = GC.GetTotalAllocatedBytes(precise: false);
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

    private void MarkSteady()
    {
        threadBytesAtSteady = GC.GetAllocatedBytesForCurrentThread();
        processBytesAtSteady = GC.GetTotalAllocatedBytes(precise: false);
        for (int g = 0; g < 3; g++) collectionsAtSteady[g] = GC.CollectionCount(g);
    }

    /// <summary>Bytes allocated by the whole process since the start, per frame.</summary>
    public double BytesPerFrame => Frames == 0 ? 0 : (GC.GetTotalAllocatedBytes(precise: false) - bytesAtStart) / (double)Frames;

    /// <summary>Whether the first second is over, so steady play is being counted.</summary>
    public bool Steady => Frames >= StartUpFrames;

    /// <summary>
    /// What the frames' own thread allocates a frame in steady play (after the first second); call
    /// it on that thread. Zero until then.
    /// </summary>
    public double SteadyBytesPerFrame =>
        Frames <= StartUpFrames ? 0 : (GC.GetAllocatedBytesForCurrentThread() - threadBytesAtSteady) / (double)(Frames - StartUpFrames);

    /// <summary>The same for the whole process (the sound and the settings' threads too).</summary>
    public double SteadyProcessBytesPerFrame =>
        Frames <= StartUpFrames ? 0 : (GC.GetTotalAllocatedBytes(precise: false) - processBytesAtSteady) / (double)(Frames - StartUpFrames);

    /// <summary>Bytes the process allocated from its launch to the end of the first second of frames.</summary>
    public long StartUpBytes => Frames < StartUpFrames ? GC.GetTotalAllocatedBytes(precise: false) : processBytesAtSteady;

    /// <summary>Bytes the process allocated from its launch to ten seconds of frames, or -1 before then.</summary>
    public long TenSecondsBytes => processBytesAtTen;

    public int Collections(int generation) => GC.CollectionCount(generation) - collectionsAtStart[generation];

    /// <summary>Collections in steady play, after the first second.</summary>
    public int SteadyCollections(int generation) => Steady ? GC.CollectionCount(generation) - collectionsAtSteady[generation] : 0;

    private static string Megabytes(long bytes) => $"{bytes / (1024.0 * 1024.0):0.0} MB";

    /// <summary>The exit line; call it on the thread that counted the frames.</summary>
    public string Report(string what)
    {
        var line = $"stats: {Frames} frames; {what} p50 {Percentile(0.5):0.00} ms, p99 {Percentile(0.99):0.00} ms; "
                   + $"{BytesPerFrame:0} bytes allocated per frame; collections gen0 {Collections(0)}, gen1 {Collections(1)}, gen2 {Collections(2)}";
        line += $"\nstats: start-up (launch to {StartUpFrames} frames) {Megabytes(StartUpBytes)} allocated";
        if (TenSecondsBytes >= 0) line += $"; launch to {TenSecondsFrames} frames {Megabytes(TenSecondsBytes)}";
        if (Steady)
            line += $"; steady play {SteadyBytesPerFrame:0} bytes a frame on the game thread ({SteadyProcessBytesPerFrame:0} in the whole process), "
                    + $"collections gen0 {SteadyCollections(0)}, gen1 {SteadyCollections(1)}, gen2 {SteadyCollections(2)}";
        using var self = Process.GetCurrentProcess();
        line += $"; memory in use {Megabytes(self.WorkingSet64)}, at most {Megabytes(self.PeakWorkingSet64)}";
        return line;
    }
}
