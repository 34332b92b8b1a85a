using BenchmarkDotNet.Attributes;
using Starsign.Engine.Headless;
namespace Starsign.Bench;

/// <summary>
/// Frames of a seeded autoplay run from a boss fight on, without the pilot's own cost: the
/// pilot's input is recorded once, then every iteration replays the same run from its start
/// and measures the same 6,000 frames (100 seconds of play).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(1)]
public class FrameBenchmark
{
    private const int Measured = 6000;
    private BenchWorld.Recording recording = null!;
    private HeadlessRunner run = null!;
    private int next;

    [GlobalSetup]
    public void Setup() => recording = BenchWorld.Record(seed: 11, Measured);

    [IterationSetup]
    public void Rewind()
    {
        run = BenchWorld.Game(seed: 11, autoplay: false);
        next = recording.Replay(run, 0, recording.WarmUp);
    }

    [Benchmark(OperationsPerInvoke = Measured)]
    public void Frame() => recording.Replay(run, next, Measured);
}
