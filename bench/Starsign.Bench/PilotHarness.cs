using System.Diagnostics;
using System.Globalization;
using Starsign.Engine.Headless;
using Starsign.Engine.Input;
using Starsign.Engine.Scene;
using Starsign.Game.Pilot;

namespace Starsign.Bench;

/// <summary>
/// The busy fight of <see cref="BusyFrameBenchmark"/> by a plain loop: in each round the same
/// frames are flown by the pilot, its own time taken apart from the world's by a stopwatch around
/// it, then replayed from the recorded input without it. Prints the medians of both over the
/// rounds and the pilot against the world frame.
/// </summary>
internal static class PilotHarness
{
    private const int Seed = 11, BossNumber = 3, Measured = 1200;

    /// <summary>Times the pilot it wraps, frame by frame.</summary>
    private sealed class Timed(IInputDriver inner) : IInputDriver
    {
        public long Ticks;

        public void Drive(World world, ref InputFrame frame)
        {
            long t = Stopwatch.GetTimestamp();
            inner.Drive(world, ref frame);
            Ticks += Stopwatch.GetTimestamp() - t;
        }
    }

    public static int Run(int meteors, int rounds)
    {
        var ci = CultureInfo.InvariantCulture;
        var recording = BenchWorld.RecordBusy(Seed, BossNumber, Measured, meteors);
        var pilots = new List<double>();
        var flown = new List<double>();
        var worlds = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            var (run, busy, timed) = Rewind(recording, meteors);
            long start = Stopwatch.GetTimestamp();
            run.Run(Measured);
            double all = Stopwatch.GetElapsedTime(start).TotalMicroseconds / Measured;
            double pilot = Stopwatch.GetElapsedTime(0, timed.Ticks).TotalMicroseconds / Measured;
            pilots.Add(pilot);
            flown.Add(all - pilot);

            (run, busy, _) = Rewind(recording, meteors);
            start = Stopwatch.GetTimestamp();
            recording.Replay(run, recording.WarmUp, Measured, busy);
            worlds.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds / Measured);
        }
        double p = FrameTiming.Median(pilots), w = FrameTiming.Median(worlds), f = FrameTiming.Median(flown);
        Console.WriteLine(string.Format(ci, "{0} meteors: world frame {1:0.0} us (replayed; {2:0.0} us beside the pilot), pilot {3:0.0} us, pilot / world {4:0.00}x",
            meteors, w, f, p, p / w));
        return 0;
    }

    private static (HeadlessRunner Run, BenchWorld.Busy Busy, Timed Pilot) Rewind(BenchWorld.Recording recording, int meteors)
    {
        var run = BenchWorld.Game(Seed, autoplay: false);
        var timed = new Timed(new Autopilot(Seed));
        run.Drivers.Add(timed);
        run.Run(recording.WarmUp);
        var busy = new BenchWorld.Busy(Seed, meteors);
        run.Drivers.Insert(0, busy);
        timed.Ticks = 0;
        return (run, busy, timed);
    }
}
