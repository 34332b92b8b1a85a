/*
 * Checks the frame statistics, both by feeding FrameStats made-up frame times and by reading what
 * a real headless run prints at exit. Add takes one frame's time and also marks a frame's end for
 * the allocation figures, so what a test allocates before a call counts towards that frame. The
 * first FrameStats.StartUpFrames frames are start-up, and the later ones are steady play.
 */
using System.Text.RegularExpressions;
using Starsign.Run;
using Starsign.Tests.Desktop;

namespace Starsign.Tests.ProgramLayer;

public class FrameStatsTests
{
    [Theory]
    // 100 frames of 1..100 ms: p50 is the 50th, p99 the 99th, to the 10 µs bucket.
    [InlineData(0.5, 50.0)]
    [InlineData(0.99, 99.0)]
    [InlineData(1.0, 100.0)]
    public void Percentiles_are_the_frame_at_that_rank(double share, double ms)
    {
        var stats = new FrameStats();
        // The times arrive longest first, so a result that relied on arrival order would fail.
        // Taking off 0.001 keeps each time inside the bucket that ends at the whole millisecond:
        // 49.999 falls in the one that ends at 50.00.
        foreach (var i in Enumerable.Range(1, 100).Reverse()) stats.Add(i - 0.001);
        Assert.Equal(ms, stats.Percentile(share), 2);
        Assert.Equal(100, stats.Frames);
    }

    [Fact]
    public void A_frame_longer_than_the_buckets_still_counts_and_the_last_second_keeps_sixty()
    {
        var stats = new FrameStats();
        // With the two frames below this makes 61, one more than the window holds, so one 1 ms
        // frame drops out and 58 remain: (58 + 500 + 2) / 60 is about 9.33 ms.
        for (int i = 0; i < 59; i++) stats.Add(1);
        stats.Add(500);
        stats.Add(2);
        // The 500 ms frame is reported as 100 ms here, where the buckets end, while LastSecond
        // below still gives its true time.
        Assert.Equal(100, stats.Percentile(1), 2);
        var (mean, max) = stats.LastSecond();
        Assert.Equal(500, max);
        Assert.Equal((58 * 1 + 500 + 2) / 60.0, mean, 6);
    }

    [Fact]
    public void A_headless_run_with_stats_prints_its_frames_times_allocation_and_collections_at_exit()
    {
        var dir = ProgramTests.TempDir();
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--headless --frames 120 --seed 2 --data-dir {dir} --stats");
        Assert.True(code == 0, stderr);
        Assert.Matches(new Regex(@"stats: 120 frames; frame time p50 \d+\.\d\d ms, p99 \d+\.\d\d ms; \d+ bytes allocated per frame; collections gen0 \d+, gen1 \d+, gen2 \d+"), stdout);
        Assert.Matches(new Regex(@"stats: start-up \(launch to 60 frames\) \d+\.\d MB allocated; steady play \d+ bytes a frame on the game thread \(\d+ in the whole process\), "
                                 + @"collections gen0 \d+, gen1 \d+, gen2 \d+; memory in use \d+\.\d MB, at most \d+\.\d MB"), stdout);
    }

    /// <summary>
    /// Storing the arrays in a static field makes them escape the method, so the JIT cannot remove
    /// the allocations being measured.
    /// </summary>
    private static byte[]? kept;

    /// <summary>
    /// What start-up allocates (pictures, sounds, the first compilations) stays out of the steady
    /// figure, and what steady frames allocate shows in it, a frame at a time.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    [InlineData(20_000)]
    public void Start_up_is_counted_apart_from_steady_play(int steadyBytes)
    {
        var stats = new FrameStats();
        // The loop stops one frame short of the start-up count, and the Add after it completes
        // start-up. With 60 start-up frames that is 59 arrays of 100,000 bytes.
        for (int i = 1; i < FrameStats.StartUpFrames; i++)
        {
            kept = new byte[100_000];
            stats.Add(1);
        }
        stats.Add(1);
        Assert.True(stats.Steady);
        Assert.True(stats.StartUpBytes >= 59 * 100_000L);
        const int frames = 200;
        for (int i = 0; i < frames; i++)
        {
            if (steadyBytes > 0) kept = new byte[steadyBytes];
            stats.Add(1);
        }
        // An array costs its length and a small header.
        Assert.InRange(stats.SteadyBytesPerFrame, steadyBytes, steadyBytes + 64);
        // With no steady allocation, 5,900,000 start-up bytes over 260 frames still come to about
        // 22,700 a frame, well past the margin of 10,000.
        Assert.True(stats.BytesPerFrame > stats.SteadyBytesPerFrame + 10_000, "the whole session's figure counts start-up too");
        GC.KeepAlive(kept);
    }
}
