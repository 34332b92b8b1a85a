using System.Diagnostics;
using System.Globalization;
using Starsign.Practice;
using Starsign.Replays;

namespace Starsign.Bench;

/// <summary>
/// What a backward seek in the replay player costs today: the run played again from its start to
/// the frame asked for, in one world used again each time, as the window does. Medians of five.
/// </summary>
public static class SeekHarness
{
    public static int Run(string file)
    {
        var replay = ReplayFile.Read(file);
        var world = PracticeLaunch.NewWorld();
        Console.WriteLine($"seek: {file}, {replay.Frames} frames");
        foreach (double share in new[] { 0.1, 0.25, 0.5, 1.0 })
        {
            int frame = Math.Max(1, (int)(replay.Frames * share) - 1);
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
            times.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seek: back to frame {frame}: median {times[times.Count / 2]:0.0} ms (fastest {times[0]:0.0}, slowest {times[^1]:0.0})"));
        }
        return 0;
    }
}
