/*
 * Plays many short runs in one world and reports whether memory grows from run to run. Run steps
 * the game, and each step lets the Reckless driver press start or steer, which raises its
 * RunsStarted counter. When Run sees that counter change it may force a collection and take a
 * sample, keeping count of its own collections so that they can be subtracted at the end.
 */
using System.Numerics;
using Starsign.Engine.Input;
using Starsign.Engine.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Bench;

/// <summary>
/// Many runs with reloads in one process: counts full (generation 2) collections after the
/// first run, and samples the managed heap and the live objects at the start of each run.
/// The player here presses start and flies into the meteors, so runs are short.
/// </summary>
public static class MemoryHarness
{
    private sealed class Reckless : IInputDriver
    {
        private SceneObject? manager;
        private int framesOnScreen;
        private bool counted;

        public int RunsStarted { get; private set; }

        public void Drive(World world, ref InputFrame frame)
        {
            var gm = world.Find(Names.GameManager);
            // A different manager object means the scene was loaded anew, so the frame count
            // starts again.
            if (gm != manager)
            {
                manager = gm;
                framesOnScreen = 0;
            }
            // The first frame of a screen counts as 1. Start is pressed from frame 75 on, every 30
            // frames: 75, 105, 135 and so on.
            framesOnScreen++;
            var ship = world.FindWithTag(Tags.Player);
            // An advert may cover the start screen for a while: press until the run begins.
            if (ship is null && framesOnScreen >= 75 && framesOnScreen % 30 == 15 && !world.Ads.IsShowing
                && world.Find(Names.StartButton) is not null)
            {
                world.Input.QueueClick(Names.StartButton);
                // Several presses on one screen count as one run; the flag is cleared on the first
                // frame of the next screen.
                if (!counted) RunsStarted++;
                counted = true;
            }
            if (framesOnScreen == 1) counted = false;
            // The first kind found wins, bosses first and plain enemies last. With no target the
            // pointer is left as it came in.
            var target = world.FindWithTag(Tags.Boss) ?? world.FindWithTag(Tags.ShootDestructible) ?? world.FindWithTag(Tags.ShootIndestructible)
                         ?? world.FindWithTag(Tags.ShootNoAction) ?? world.FindWithTag(Tags.Enemy);
            frame.PointerHeld = ship is not null;
            if (target is not null) frame.Pointer = new Vector2(target.Position.X, target.Position.Y);
        }
    }

    public static int Run(int runs)
    {
        var run = BenchWorld.Game(seed: 5, autoplay: false);
        var pilot = new Reckless();
        run.Drivers.Add(pilot);
        int gen2AfterFirst = -1;
        long heapAt20 = 0, objectsAt20 = 0;
        int lastRuns = 0;
        int induced = 0;
        long frames = 0;
        var samples = new List<(int run, long heap, int objects)>();
        // Goes on until one run more than asked for has started, so that the last one asked for is
        // complete; hence the minus one in the report. The cap is 2,160,000 frames, ten hours of
        // play.
        while (pilot.RunsStarted <= runs && frames < 60L * 60 * 60 * 10)
        {
            run.Step();
            frames++;
            if (Environment.GetEnvironmentVariable("STARSIGN_TRACE") == "1" && frames % 3000 == 0)
            {
                var w = run.World;
                var ship = w.FindWithTag(Tags.Player);
                Console.WriteLine($"frame {frames}: runs {pilot.RunsStarted} scale {w.Time.TimeScale} ship {(ship is null ? "none" : ship.Position.ToString())} boss {w.FindWithTag(Tags.Boss)?.Name} score {w.Find(Names.ScoreText)?.Text?.Text} life {ship?.Get<Starsign.Game.Player.Controller>()?.life}");
            }
            if (pilot.RunsStarted == lastRuns) continue;
            lastRuns = pilot.RunsStarted;
            // The baseline is taken as run 2 starts, before the forced collections below, which
            // then count as induced.
            if (lastRuns == 2) gen2AfterFirst = GC.CollectionCount(2);
            // Samples fall on runs 1, 2, 20, 40, 60 and so on.
            if (lastRuns % 20 != 0 && lastRuns > 2) continue;
            // Our own full collection, to weigh what is alive; it is not counted against the game.
            int before = GC.CollectionCount(2);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            if (gen2AfterFirst >= 0) induced += GC.CollectionCount(2) - before;
            long heap = GC.GetTotalMemory(false);
            int objects = run.World.LiveObjectCount;
            if (lastRuns == 20) { heapAt20 = heap; objectsAt20 = objects; }
            samples.Add((lastRuns, heap, objects));
        }
        // For example, a count risen from 4 to 29 with 22 induced (11 samples of two collections)
        // leaves 3 for the game.
        int fullCollections = GC.CollectionCount(2) - gen2AfterFirst - induced;
        foreach (var (r, heap, objects) in samples) Console.WriteLine($"run {r,4}: heap {heap / 1024,7} KB, {objects} live objects");
        var last = samples[^1];
        Console.WriteLine($"{pilot.RunsStarted - 1} runs in {frames} frames");
        Console.WriteLine($"full collections after the first run: {fullCollections}");
        Console.WriteLine($"heap run 20 -> run {last.run}: {heapAt20 / 1024} KB -> {last.heap / 1024} KB ({(double)last.heap / heapAt20:0.00}x)");
        Console.WriteLine($"live objects run 20 -> run {last.run}: {objectsAt20} -> {last.objects}");
        return 0;
    }
}
