using Starsign.Engine.Headless;
using Starsign.Engine.Settings;
using Starsign.Game.Pilot;
using Starsign.Tests.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.EndToEnd;

public sealed class AutoplayTests
{
    /// <summary>A pilot whose attention slips often enough to lose a run in a few thousand frames.</summary>
    private const float CarelessSkill = 0.1f;

    // The first ship carries 10 lives since the fights fill the screen with shots (6 before), so
    // even a careless pilot's run lasts longer than the 12,000 frames this once allowed.
    private const int FrameLimit = 30_000;

    /// <summary>What one seeded run, from a fresh install to the reload after its loss, went through.</summary>
    private sealed record RunReport(
        bool MetBoss, int LostAtFrame, int ReloadedAtFrame, double SecondsLostToReload,
        int FinalScore, IReadOnlyList<KeyValuePair<string, int>> Stored, int StartsPressed);

    /// <summary>
    /// Returns on the first frame after the scene was reloaded, and throws if the limit comes
    /// first.
    /// </summary>
    private static RunReport PlayOneRun(int gameSeed, int pilotSeed)
    {
        var world = GameWorld.Load(new MemorySettings(), gameSeed);
        var run = new HeadlessRunner(world);
        var pilot = new Autopilot(pilotSeed, CarelessSkill);
        run.Drivers.Add(pilot);

        // A reload builds a new GameManager, so it is noticed when the name no longer finds this
        // same object.
        var firstLoad = world.Find(Names.GameManager);
        bool metBoss = false;
        // -1 means not lost yet. A reload without a stored loss would carry it into the report,
        // where the check on LostAtFrame fails.
        int lostAt = -1, score = -1;
        double lostTime = 0;
        for (int frame = 1; frame <= FrameLimit; frame++)
        {
            run.Step();
            if (world.Find(Names.GameManager) != firstLoad)
                return new RunReport(metBoss, lostAt, frame, world.Time.TimeExact - lostTime, score, world.Settings.Snapshot(), pilot.StartsPressed);
            // The boss may be gone again by the end, so one sighting on any frame is kept.
            metBoss |= world.FindWithTag(Tags.Boss) is not null;
            // The loss stores the best score: on a fresh install it is this run's score.
            if (lostAt < 0 && world.Settings.HasKey("MaxScore"))
            {
                lostAt = frame;
                lostTime = world.Time.TimeExact;
                // The score is read on the frame of the loss, because the reload replaces the
                // manager that holds it.
                score = GameWorld.Manager(world).actualScore;
            }
        }
        throw new Xunit.Sdk.XunitException($"no reload within {FrameLimit} frames (lost at frame {lostAt})");
    }

    [Fact]
    public void A_fresh_install_stores_the_switches_ship_zero_and_the_hangar_in_one_frame()
    {
        var settings = new MemorySettings();
        var world = GameWorld.Load(settings);
        new HeadlessRunner(world).Step(default);

        // The comparison covers order and number, so one extra stored key would also fail it.
        Assert.Equal(["0", "activeMusic", "activeSound", "indexShip"], settings.Snapshot().Select(k => k.Key));
        Assert.Equal(1, settings.GetInt("0"));
        Assert.Equal(1, settings.GetInt("activeSound"));
        Assert.Equal(1, settings.GetInt("activeMusic"));
        Assert.Equal(0, settings.GetInt("indexShip"));
    }

    [Fact]
    public void An_autoplayed_run_meets_a_boss_loses_and_reloads_with_its_records_stored()
    {
        var report = PlayOneRun(gameSeed: 11, pilotSeed: 5);

        Assert.True(report.MetBoss);
        Assert.Equal(1, report.StartsPressed);
        Assert.True(report.LostAtFrame > 0);
        // This is game time, not real time: at 60 frames a second, 75 frames make 1.25 seconds.
        Assert.InRange(report.SecondsLostToReload, 1.2, 1.3);
        var keys = report.Stored.Select(k => k.Key).ToHashSet();
        foreach (var key in new[] { "MaxScore", "MaxLap", "enemies", "AdCount" }) Assert.Contains(key, keys);
        var stored = report.Stored.ToDictionary(k => k.Key, k => k.Value);
        Assert.Equal(report.FinalScore, stored["MaxScore"]);
        Assert.True(report.FinalScore >= 400, "the first boss comes at 400 points");
        Assert.True(stored["enemies"] >= 4);
        Assert.Equal(1, stored["AdCount"]);
    }

    [Fact]
    public void The_same_seeds_play_the_same_run()
    {
        var first = PlayOneRun(gameSeed: 3, pilotSeed: 9);
        var second = PlayOneRun(gameSeed: 3, pilotSeed: 9);

        Assert.Equal(first.FinalScore, second.FinalScore);
        Assert.Equal(first.LostAtFrame, second.LostAtFrame);
        // Compares the stored pairs one by one, in order.
        Assert.Equal(first.Stored, second.Stored);
    }

    [Fact]
    public void The_pilot_plays_only_through_the_pointer_and_taps()
    {
        // A run driven by the pilot, and a second world fed only the input the pilot gave the
        // first: if the pilot touched the game or its random numbers, the two would part ways.
        var piloted = GameWorld.Load(new MemorySettings(), 21);
        var replayed = GameWorld.Load(new MemorySettings(), 21);
        var runA = new HeadlessRunner(piloted);
        var runB = new HeadlessRunner(replayed);
        var pilot = new Autopilot(4);
        for (int frame = 0; frame < 2500; frame++)
        {
            // Starts from the input the runner still holds. The two flags are cleared so that
            // neither carries over from the frame before.
            var input = runA.Held;
            input.BackPressed = false;
            input.AnyActivity = false;
            // The pilot is called by hand, not added to Drivers, so that its input can be recorded
            // before the step.
            pilot.Drive(piloted, ref input);
            // Copied before the step, which may use up the queue. The second world gets the same
            // taps before its own step.
            var taps = piloted.Input.PendingClicks.ToArray();
            runA.Step(input);
            foreach (var tap in taps) replayed.Input.QueueClick(tap);
            runB.Step(input);
        }

        var shipA = piloted.FindWithTag(Tags.Player);
        var shipB = replayed.FindWithTag(Tags.Player);
        Assert.NotNull(shipA);
        Assert.Equal(shipA!.Position, shipB!.Position);
        Assert.Equal(GameWorld.Manager(piloted).actualScore, GameWorld.Manager(replayed).actualScore);
        // Without a score above zero, two idle worlds would agree and prove nothing.
        Assert.True(GameWorld.Manager(piloted).actualScore > 0);
        Assert.Equal(piloted.Settings.Snapshot(), replayed.Settings.Snapshot());
        // Draws one more number from each world. They match when both generators have been used
        // equally, so a stray draw by the pilot would show here.
        Assert.Equal(piloted.Random.Range(0, int.MaxValue), replayed.Random.Range(0, int.MaxValue));
    }
}
