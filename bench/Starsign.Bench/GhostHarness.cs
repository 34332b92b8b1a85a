using System.Diagnostics;
using System.Globalization;
using Starsign.Engine.Headless;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Flow;
using Starsign.Game.Pilot;
using Starsign.Game;
using Starsign.Replays;

namespace Starsign.Bench;

/// <summary>
/// What the ghost costs: the pilot's run of seed 5 flown headless for a number of frames after its
/// START, once alone and once with the recorded run of FILE racing it. Per frame, the time (the
/// ghost's one more world step included), the bytes the game's thread allocates, and the memory
/// held with the ghost's world alive; and the frame the ghost is made on (its world built and its
/// recording played at once to its START). Each pass is run three times, the first not counted.
/// </summary>
public static class GhostHarness
{
    public static int Run(string file, int frames)
    {
        var replay = ReplayVerifier.Load(file);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ghost: {file}, {frames} frames after START, seed 5"));
        for (int pass = 0; pass < 3; pass++)
        {
            var alone = Fly(null, frames);
            var raced = Fly(replay, frames);
            if (pass == 0) continue;
            Console.WriteLine(alone.Line("alone "));
            Console.WriteLine(raced.Line("raced "));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ghost: made on one frame in {raced.MakingMs:0.0} ms"));
            // The fights still ahead of the ghost: its whole run played once, off the game's thread.
            var fights = Stopwatch.StartNew();
            var found = Ghost.Fights(replay, Starsign.Practice.PracticeLaunch.NewWorld());
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ghost: its {found.Count} fights found in {fights.Elapsed.TotalMilliseconds:0} ms ({replay.Frames} frames)"));
        }
        return 0;
    }

    private sealed record Figures(double P50, double P99, double Bytes, double HeldMb, double MakingMs)
    {
        public string Line(string what) => string.Create(CultureInfo.InvariantCulture,
            $"ghost: {what} frame p50 {P50:0.000} ms, p99 {P99:0.000} ms, {Bytes:0} bytes a frame, {HeldMb:0.0} MB held");
    }

    private static Figures Fly(Replay? ghostRun, int frames)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var world = new World(new MemorySettings(), 5);
        StarsignGame.Install(world);
        StarsignGame.PreloadPictures(world);
        var ghost = Ghost.Attach(world, given: ghostRun);
        world.LoadSceneNow(StarsignGame.FirstScene);
        var run = new HeadlessRunner(world);
        run.Drivers.Add(new Autopilot(5));
        // The frame of START is the one the ghost is made on, as it ends.
        var making = new Stopwatch();
        while (!GameStatus.InRun(world))
        {
            making.Restart();
            run.Step();
        }
        double makingMs = making.Elapsed.TotalMilliseconds;
        var times = new double[frames];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            clock.Restart();
            run.Step();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        double held = GC.GetTotalMemory(true) / 1048576.0;
        GC.KeepAlive(world);
        GC.KeepAlive(ghost);
        Array.Sort(times);
        return new Figures(times[frames / 2], times[(int)(frames * 0.99)], bytes / (double)frames, held, makingMs);
    }
}
