using System.Diagnostics;
using System.Globalization;
using Starsign.Game;
using Starsign.Practice;
using Starsign.Replays;
using Starsign.Run;

namespace Starsign.Bench;

/// <summary>
/// What a backward seek in the replay player costs: as before (the run played again from its
/// start to the frame, in one world used again each time), and from the checkpoints the replay
/// screen holds (the nearest held world at or before the frame, the rest played). Also what the
/// held worlds cost in memory, and how long the ladder takes to be made. Medians of five.
/// </summary>
public static class SeekHarness
{
    public static int Run(string file, int spacing)
    {
        var replay = ReplayFile.Read(file);
        Console.WriteLine($"seek: {file}, {replay.Frames} frames");
        // Near an hour: the frame before the last checkpoint of a run of 216,000 frames, the most a seek there plays.
        var frames = new[] { 3_999, 39_999, (int)(replay.Frames * 0.5) - 1, 215_999 }.Where(f => f < replay.Frames - 1).Distinct().ToArray();
        FromTheLoad(replay, frames);
        FromCheckpoints(replay, frames, spacing);
        return 0;
    }

    private static void FromTheLoad(Replay replay, int[] frames)
    {
        var world = PracticeLaunch.NewWorld();
        foreach (int frame in frames)
        {
            var times = new List<double>();
            for (int i = 0; i < 6; i++)
            {
                var clock = Stopwatch.StartNew();
                var p = new ReplayPlayer(replay);
                p.Begin(world);
                while (p.Frame < frame && !p.Done) p.Step(world);
                // The first is the JIT's warm-up and is not counted.
                if (i > 0) times.Add(clock.Elapsed.TotalMilliseconds);
            }
            Print($"from the load (as before): back to frame {frame}", times);
        }
    }

    private static void FromCheckpoints(Replay replay, int[] frames, int spacing)
    {
        var world = PracticeLaunch.NewWorld();
        world.LoadSceneNow(StarsignGame.FirstScene);
        var folder = Directory.CreateTempSubdirectory("starsign-seek").FullName;
        try
        {
            var screen = new ReplayScreen(world, folder, StarsignGame.FirstScene) { CheckpointSpacing = spacing };
            using var process = Process.GetCurrentProcess();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            process.Refresh();
            long rssBefore = process.WorkingSet64, heapBefore = GC.GetTotalMemory(true);
            var made = Stopwatch.StartNew();
            screen.Watch(replay);
            var ladder = screen.Ladder!;
            ladder.Idle.Wait();
            double madeIn = made.Elapsed.TotalSeconds;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            process.Refresh();
            long rssAfter = process.WorkingSet64, heapAfter = GC.GetTotalMemory(true);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"seek: ladder of {ladder.HeldCount} held worlds, {ladder.Spacing} frames apart, made in {madeIn:0.0} s on {RunChecks.Workers} threads"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"seek: resident set {rssBefore / 1048576.0:0.0} MB before, {rssAfter / 1048576.0:0.0} MB with them ({(rssAfter - rssBefore) / 1048576.0 / ladder.HeldCount:0.00} MB a world); live heap {(heapAfter - heapBefore) / 1048576.0 / ladder.HeldCount:0.00} MB a world"));

            foreach (int frame in frames)
            {
                var times = new List<double>();
                for (int i = 0; i < 6; i++)
                {
                    // From the end of the run back, as a click near the start of the timeline.
                    screen.SeekTo(replay.Frames - 1);
                    ladder.Idle.Wait();
                    var clock = Stopwatch.StartNew();
                    screen.SeekTo(frame);
                    if (i > 0) times.Add(clock.Elapsed.TotalMilliseconds);
                    ladder.Idle.Wait();
                }
                Print($"from checkpoints: back to frame {frame} ({screen.LastSeekPlayed} frames played)", times);
            }

            // The worst seek of each rung: to the frame just before the next one.
            var worst = new List<double>();
            int worstFrame = 0;
            double worstTime = 0;
            for (int k = 0; k < ladder.Rungs; k++)
            {
                int frame = Math.Min(replay.Frames - 1, (k + 1) * ladder.Spacing - 1);
                screen.SeekTo(replay.Frames - 1);
                ladder.Idle.Wait();
                var clock = Stopwatch.StartNew();
                screen.SeekTo(frame);
                double ms = clock.Elapsed.TotalMilliseconds;
                worst.Add(ms);
                if (ms > worstTime) (worstTime, worstFrame) = (ms, frame);
                ladder.Idle.Wait();
            }
            Print($"from checkpoints: the frame before each checkpoint, {worst.Count} seeks; slowest at frame {worstFrame}", worst);
            screen.Stop();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static void Print(string what, List<double> times)
    {
        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seek: {what}: median {times[times.Count / 2]:0.0} ms (fastest {times[0]:0.0}, slowest {times[^1]:0.0})"));
    }
}
