using System.Globalization;
using Starsign.Engine.Headless;
using Starsign.Engine.Input;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Pilot;

namespace Starsign.Game.Balance;

/// <summary>Who flies the batch's runs.</summary>
public enum BatchPilot
{
    /// <summary>The built-in autopilot at its usual skill.</summary>
    Auto,
    /// <summary>Never touches the ship: it stays at the bottom centre.</summary>
    Parked,
    /// <summary>A slow random drift that never dodges.</summary>
    Wander,
}

/// <summary>What a batch plays: how many runs, flown by whom, in which ship, from which seed.</summary>
public sealed record BatchSettings(int Runs, BatchPilot Pilot, int Ship, int Seed)
{
    /// <summary>Default cap on a run, in seconds of play: a stalled fight cannot hang the batch.</summary>
    public const double DefaultCapSeconds = 40 * 60;

    public double CapSeconds { get; init; } = DefaultCapSeconds;

    /// <summary>Worlds played at once; each on a thread of its own.</summary>
    public int Threads { get; init; } = Environment.ProcessorCount;

    public string PilotName => Pilot.ToString().ToLowerInvariant();

    /// <summary>Run n (from 1) plays from seed S + n − 1.</summary>
    public int SeedOf(int run) => unchecked(Seed + run - 1);
}

/// <summary>One run of a batch, from START to its loss (or the cap).</summary>
public sealed record RunRecord(int Run, int Seed, IReadOnlyList<FightRow> Fights, double Seconds, bool Capped, int Score)
{
    /// <summary>Mean number of meteors in view over the first 30 s of play.</summary>
    public double EarlyMeteors { get; init; }

    /// <summary>Seconds of play until the first planet meteor came into view; null when none did in 120 s.</summary>
    public double? FirstBoosterSeconds { get; init; }

    /// <summary>The Pisces pair of the first lap fell.</summary>
    public bool ClearedLapOne => Fights.Any(f => f is { Lap: 1, Boss: "Pisces", Defeated: true });

    /// <summary>The fight the run was lost in, or null when it was lost between bosses.</summary>
    public FightRow? LostIn => Fights.Count > 0 && !Fights[^1].Defeated ? Fights[^1] : null;
}

/// <summary>
/// Plays seeded headless runs to their loss, one world per thread. A run depends only on its
/// seed, the pilot and the ship, never on the threads around it. Each world has settings of its
/// own in memory with only the chosen ship unlocked, and stops at the loss, before the reload
/// that could bring an advert: batch runs see none.
/// </summary>
public static class BatchPlayer
{
    // The start screen must give way to a run within this many frames, or the batch is broken.
    private const int StartWithinFrames = 60 * 60;

    public static RunRecord[] PlayAll(BatchSettings batch, IResourceProvider art, Action<int>? finished = null)
    {
        var records = new RunRecord[batch.Runs];
        int done = 0;
        Parallel.For(1, batch.Runs + 1, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, batch.Threads) }, run =>
        {
            records[run - 1] = Play(batch, run, art);
            finished?.Invoke(Interlocked.Increment(ref done));
        });
        return records;
    }

    /// <param name="afterFrame">Looks at the world after each frame (the tests dump it there).</param>
    public static RunRecord Play(BatchSettings batch, int run, IResourceProvider art, Action<World>? afterFrame = null)
    {
        int seed = batch.SeedOf(run);
        var settings = new MemorySettings();
        settings.SetInt(batch.Ship.ToString(CultureInfo.InvariantCulture), 1);
        settings.SetInt("indexShip", batch.Ship);
        var world = new World(settings, seed);
        world.Resources.Add(art);
        StarsignGame.Install(world);
        world.LoadSceneNow(StarsignGame.FirstScene);

        var runner = new HeadlessRunner(world);
        runner.Drivers.Add(MakePilot(batch.Pilot, seed));
        var recorder = new FightRecorder(world, run, seed, batch.PilotName, batch.Ship);
        long cap = (long)Math.Round(batch.CapSeconds * 60);
        bool capped = false;
        while (!recorder.Lost)
        {
            recorder.Frame++;
            runner.Step();
            recorder.Watch();
            afterFrame?.Invoke(world);
            if (!recorder.Started && recorder.Frame > StartWithinFrames)
                throw new InvalidOperationException($"run {run} (seed {seed}): no run began within {StartWithinFrames} frames");
            if (recorder.Started && recorder.Frame - recorder.StartFrame >= cap && !recorder.Lost)
            {
                capped = true;
                recorder.Cut();
                break;
            }
        }
        long end = recorder.Lost ? recorder.LostFrame : recorder.Frame;
        int score = recorder.Lost ? recorder.Score : Flow.GameStatus.Score(world);
        return new RunRecord(run, seed, recorder.Fights.ToArray(), (end - recorder.StartFrame) / 60.0, capped, score)
        {
            EarlyMeteors = recorder.EarlyMeteors,
            FirstBoosterSeconds = recorder.FirstBoosterSeconds,
        };
    }

    private static IInputDriver MakePilot(BatchPilot pilot, int seed) => pilot switch
    {
        BatchPilot.Auto => new Autopilot(seed),
        BatchPilot.Parked => new ParkedPilot(),
        _ => new WanderingPilot(seed),
    };
}
