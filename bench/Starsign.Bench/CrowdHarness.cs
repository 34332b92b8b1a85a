using System.Globalization;

namespace Starsign.Bench;

/// <summary>
/// The crowd of <see cref="CrowdBenchmark"/> timed by a plain loop: 2,000 and 10,000 shots, spread
/// and in a column, in alternating rounds, so the cost per object of the two counts is compared
/// within one run. Prints the medians and the ratio per object, 10,000 against 2,000.
/// </summary>
internal static class CrowdHarness
{
    public static int Run(int rounds, int frames)
    {
        var ci = CultureInfo.InvariantCulture;
        if (Environment.GetEnvironmentVariable("CROWD_ONLY") is { } only)
        {
            var parts = only.Split(':');
            var c = new BenchWorld.Crowd(int.Parse(parts[0], ci), Enum.Parse<Layout>(parts[1]));
            c.Run.Run(120);
            var t = FrameTiming.Measure(() => c.Run.Step(), 10, frames * rounds / 5) * 1000;
            Console.WriteLine(string.Format(ci, "{0} {1}: {2:0.0} us a frame", parts[0], parts[1], t));
            return 0;
        }
        foreach (var layout in new[] { Layout.Spread, Layout.Column })
        {
            var small = new BenchWorld.Crowd(2000, layout);
            var large = new BenchWorld.Crowd(10000, layout);
            small.Run.Run(120);
            large.Run.Run(120);
            var a = new List<double>();
            var b = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                a.Add(FrameTiming.Measure(() => small.Run.Step(), 10, frames) * 1000);
                b.Add(FrameTiming.Measure(() => large.Run.Step(), 2, frames / 5) * 1000);
            }
            double ma = FrameTiming.Median(a), mb = FrameTiming.Median(b);
            Console.WriteLine(string.Format(ci, "{0,-6}  2,000: {1,8:0.0} us a frame ({2:0.000} us an object)   10,000: {3,9:0.0} us ({4:0.000} us an object)   per object {5:0.00}x",
                layout, ma, ma / 2000, mb, mb / 10000, mb / 10000 / (ma / 2000)));
        }
        return 0;
    }
}
