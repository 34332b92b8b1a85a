using BenchmarkDotNet.Attributes;
using Starsign.Engine;

namespace Starsign.Bench;

/// <summary>A frame with a crowd of shots and meteors on screen: time per frame, and per object.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class CrowdBenchmark
{
    private HeadlessRunner run = null!;

    [Params(250, 500, 1000, 2000)]
    public int Shots;

    [GlobalSetup]
    public void Setup()
    {
        run = BenchWorld.Crowd(Shots);
        int live = run.World.CountWithTag("Shoot");
        if (live != Shots) throw new InvalidOperationException($"{live} shots alive, expected {Shots}");
    }

    [Benchmark]
    public void Frame() => run.Step(default);
}
