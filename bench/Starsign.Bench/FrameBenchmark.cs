using BenchmarkDotNet.Attributes;
using Starsign.Engine;

namespace Starsign.Bench;

/// <summary>One frame of a seeded autoplay run, measured after a warm-up that reaches a boss fight.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBenchmark
{
    private HeadlessRunner run = null!;

    [GlobalSetup]
    public void Setup()
    {
        run = BenchWorld.Game(seed: 11, autoplay: true);
        if (!run.RunUntil(w => w.FindWithTag("Boss") is not null, 60 * 120))
            throw new InvalidOperationException("the warm-up never reached a boss");
        run.Run(120);
    }

    [Benchmark]
    public void Frame() => run.Step();
}
