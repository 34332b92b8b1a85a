using Starsign.Engine.Headless;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game;
using Xunit.Abstractions;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Reliability;

/// <summary>
/// Hours of play with the built-in pilot, run after run: nothing throws, the scene does not grow
/// and no timed routine outlives its object.
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    // A full scene with a boss fight, a shower of meteors and every shot in the air stays well
    // under this; a leak of one object a run passes it within a long soak.
    private const int MaxLiveObjects = 1500;
    private const int MaxRunningRoutines = 300;

    // From a loss to the next run: the reload wait, an advert of 5 s, the curtain, the press.
    private const int MaxFramesWithoutAShip = 1500;

    public static TheoryData<int> Seeds => CrashSafetyTests.LongForm ? new() { 1, 7, 42, 1234, 98765 } : new() { 3, 7 };

    /// <summary>
    /// Short form: 20,000 frames (5.5 minutes of play), each run flown well for 40 s and then
    /// thrown away, so the scene reloads again and again. STARSIGN_LONG=1: two hours (432,000
    /// frames) of runs of five minutes or more.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void Hours_of_autoplay_keep_the_scene_bounded_and_leave_no_routine_on_a_dead_object(int seed)
    {
        var frames = CrashSafetyTests.LongForm ? 432_000 : 20_000;
        var settings = new MemorySettings();
        var world = new World(settings, seed);
        StarsignGame.Install(world);
        world.LoadSceneNow(StarsignGame.FirstScene);
        var run = new HeadlessRunner(world);
        run.Drivers.Add(new ChasingPilot(seed, playFrames: CrashSafetyTests.LongForm ? 18_000 : 2_400));

        var loads = new List<(long frame, int objects, int routines)>();
        SceneObject? manager = null;
        int maxObjects = 0, maxRoutines = 0, withoutShip = 0, longestWithoutShip = 0;
        for (var f = 1; f <= frames; f++)
        {
            run.Step();
            maxObjects = Math.Max(maxObjects, world.LiveObjectCount);
            maxRoutines = Math.Max(maxRoutines, world.RunningRoutineCount);
            Assert.True(world.LiveObjectCount <= MaxLiveObjects, $"frame {f}: {world.LiveObjectCount} live objects");
            Assert.True(world.RunningRoutineCount <= MaxRunningRoutines, $"frame {f}: {world.RunningRoutineCount} running routines");

            withoutShip = world.FindWithTag(Tags.Player) is null ? withoutShip + 1 : 0;
            longestWithoutShip = Math.Max(longestWithoutShip, withoutShip);
            Assert.True(withoutShip <= MaxFramesWithoutAShip, $"frame {f}: no run for {withoutShip} frames: the game stands still");

            var now = world.Find(Names.GameManager);
            if (now != manager)
            {
                manager = now;
                loads.Add((f, world.LiveObjectCount, world.RunningRoutineCount));
            }
            if (f % 10 == 0 || now != manager)
            {
                var owned = RoutinesOnLiveObjects(world, out var fault);
                Assert.True(fault is null, $"frame {f}: {fault}");
                Assert.True(owned == world.RunningRoutineCount,
                    $"frame {f}: {world.RunningRoutineCount} routines run but only {owned} belong to live objects");
            }
        }

        output.WriteLine($"seed {seed}: {frames} frames, {world.Time.Time:0} s of game time, {loads.Count - 1} reloads, " +
                         $"at most {maxObjects} objects and {maxRoutines} routines, at most {longestWithoutShip} frames between runs; at each load (frame, objects, routines): " +
                         string.Join(" ", loads.Select(l => $"({l.frame}, {l.objects}, {l.routines})")));
        Assert.True(loads.Count >= 2, "the pilot never lost: no reload was soaked");
        // Every fresh scene starts the same size: nothing piles up across reloads.
        var fresh = loads.Skip(1).ToList();
        Assert.All(fresh, l => Assert.Equal(fresh[0].objects, l.objects));
    }

    /// <summary>
    /// Counts the running routines reachable from the scene's live objects; sets
    /// <paramref name="fault"/> if one of them runs on an object that is gone or switched off.
    /// </summary>
    private static int RoutinesOnLiveObjects(World world, out string? fault)
    {
        fault = null;
        var count = 0;
        var stack = new Stack<SceneObject>(world.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            foreach (var b in o.Behaviours)
            {
                if (b.Routines is not { } list) continue;
                foreach (var r in list)
                {
                    if (!r.IsRunning) continue;
                    count++;
                    if (o.IsDestroyed || !o.ActiveInHierarchy)
                        fault ??= $"a routine of {b.GetType().Name} runs on '{o.Name}', which is {(o.IsDestroyed ? "destroyed" : "inactive")}";
                }
            }
            foreach (var c in o.Children) stack.Push(c);
        }
        return count;
    }
}
