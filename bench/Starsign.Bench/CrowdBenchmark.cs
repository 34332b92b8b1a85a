using BenchmarkDotNet.Attributes;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Bench;

/// <summary>
/// A frame with a crowd of shots flying into meteors: shots hit, are destroyed and are fired
/// again from below, so every hook, the broadphase, the contacts and the cloning run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CrowdBenchmark
{
    private BenchWorld.Crowd crowd = null!;

    [Params(250, 500, 1000, 2000, 10000)]
    public int Shots;

    [Params(Layout.Spread, Layout.Column)]
    public Layout Layout;

    [GlobalSetup]
    public void Setup()
    {
        crowd = new BenchWorld.Crowd(Shots, Layout);
        crowd.Run.Run(120);
        // Shots that hit in the last frame are gone until the next one fires them again.
        int live = crowd.Run.World.CountWithTag(Tags.Shoot);
        if (live < Shots * 3 / 4 || live > Shots) throw new InvalidOperationException($"{live} shots alive, expected about {Shots}");
        if (crowd.Refired == 0) throw new InvalidOperationException("no shot hit a meteor");
    }

    [Benchmark]
    public void Frame() => crowd.Run.Step();
}
