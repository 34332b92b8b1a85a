using System.Diagnostics;

namespace Starsign.Bench;

/// <summary>The harnesses' shared arithmetic: a frame's cost after a warm-up, and a median.</summary>
internal static class FrameTiming
{
    public static double Median(List<double> xs)
    {
        xs.Sort();
        return xs[xs.Count / 2];
    }

    /// <summary>Milliseconds per frame over <paramref name="frames"/>, after <paramref name="warmup"/> unmeasured ones.</summary>
    public static double Measure(Action frame, int warmup, int frames)
    {
        for (int i = 0; i < warmup; i++) frame();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return sw.Elapsed.TotalMilliseconds / frames;
    }
}
