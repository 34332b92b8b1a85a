using BenchmarkDotNet.Attributes;
using Starsign.Engine.Headless;
using Starsign.Engine.Scene;
using Starsign.Game.Pilot;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Bench;

/// <summary>
/// A late boss fight made busy (the third boss of seed 11, with meteors and boosters falling
/// through it, see <see cref="BenchWorld.Busy"/>): the same frames of the world alone, replaying
/// the pilot's recorded input, and of the world with the pilot flying it live. The pilot's own
/// cost is the difference. Every iteration flies the way to the fight anew with the pilot.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(1)]
public class BusyFrameBenchmark
{
    private const int Seed = 11, BossNumber = 3, Measured = 1200;
    private BenchWorld.Recording recording = null!;
    private HeadlessRunner run = null!;
    private BenchWorld.Busy busy = null!;
    private int next;

    /// <summary>Meteors falling at a time: the busy fight's own and four and sixteen times as many.</summary>
    [Params(14, 56, 224)]
    public int Meteors { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        recording = BenchWorld.RecordBusy(Seed, BossNumber, Measured, Meteors);
        // Both ways must fly the very same frames, or the difference is not the pilot's.
        Rewind();
        double shots = 0, meteors = 0, bossShots = 0, pickups = 0;
        for (int i = 0; i < Measured; i++)
        {
            next = recording.Replay(run, next, 1, busy);
            var w = run.World;
            shots += w.CountWithTag(Tags.Shoot);
            meteors += w.CountWithTag(Tags.Enemy);
            bossShots += w.CountWithTag(Tags.ShootDestructible) + w.CountWithTag(Tags.ShootIndestructible) + w.CountWithTag(Tags.ShootNoAction);
            pickups += BenchWorld.Busy.Pickups(w);
        }
        var replayed = Fingerprint(run.World);
        Rewind();
        WorldAndPilot();
        var flown = Fingerprint(run.World);
        if (replayed != flown) throw new InvalidOperationException($"replayed {replayed}, flown {flown}");
        Console.WriteLine($"// busy fight: {replayed}; on average {shots / Measured:0.0} ship shots, {meteors / Measured:0.0} meteors, " +
                          $"{bossShots / Measured:0.0} boss shots, {pickups / Measured:0.0} pickups a frame");
    }

    private static string Fingerprint(World w)
    {
        var ship = w.FindWithTag(Tags.Player)?.Position;
        return $"frame {w.Time.FrameCount}, {w.LiveObjectCount} objects, ship at {ship}, boss {w.FindWithTag(Tags.Boss)?.Name ?? "none"}, " +
               $"{w.Settings.GetInt("enemies", 0)} meteors broken";
    }

    [IterationSetup]
    public void Rewind()
    {
        run = BenchWorld.Game(Seed, autoplay: false);
        var pilot = new Autopilot(Seed);
        run.Drivers.Add(pilot);
        run.Run(recording.WarmUp);
        busy = new BenchWorld.Busy(Seed, Meteors);
        run.Drivers.Insert(0, busy);
        next = recording.WarmUp;
    }

    [Benchmark(OperationsPerInvoke = Measured, Baseline = true)]
    public void World() => recording.Replay(run, next, Measured, busy);

    [Benchmark(OperationsPerInvoke = Measured)]
    public void WorldAndPilot() => run.Run(Measured);
}
