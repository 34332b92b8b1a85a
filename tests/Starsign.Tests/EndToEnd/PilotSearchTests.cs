/*
 * Checks the autopilot's quick search against the plain way of weighing every candidate place.
 * Crowd keeps a set number of meteors and boosters falling, then two pilots with the same seed and
 * skill drive on the same world in the same frame. Their pointers and taps must agree, and only
 * the first pilot's input is played on, so both face the same scene again in the next frame.
 */
using System.Numerics;
using Starsign.Engine.Headless;
using Starsign.Engine.Input;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Boosters;
using Starsign.Game.Meteors;
using Starsign.Game.Pilot;
using Starsign.Tests.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.EndToEnd;

public sealed class PilotSearchTests
{
    /// <summary>
    /// Keeps a crowd falling through the field: meteors of the game's own kind, drifting a little,
    /// and boosters among them, topped up with the test's own random numbers.
    /// </summary>
    private sealed class Crowd(int meteors, int boosters, int seed) : IInputDriver
    {
        private readonly Random rng = new(seed);
        private readonly List<SceneObject> found = new();

        public void Drive(World world, ref InputFrame frame)
        {
            // Without a ship in play nothing is added and no random number is drawn.
            if (world.FindWithTag(Tags.Player) is null) return;
            var spawner = GameWorld.Manager(world).Spawners.GetChild(0).Require<spawneScript>();
            if (!spawner.SceneObject.ActiveInHierarchy) return;
            world.FindAllWithTag(Tags.Enemy, found);
            // Only meteors whose shape is still enabled count, so one that has lost it is replaced
            // at once. With 12 wanted and 9 falling, three are cloned.
            for (int falling = found.Count(m => m.Shape is { Enabled: true }); falling < meteors; falling++)
            {
                var m = world.Clone(spawner.Enemy, spawner.SceneObject);
                m.Position = new Vector3(X(), 5.5f + (float)rng.NextDouble() * 2, 0);
                // Sideways speed stays within 0.01 either way and the vertical one between -0.09
                // and -0.04, so every meteor falls.
                var velocity = new Vector2(((float)rng.NextDouble() - 0.5f) * 0.02f, -0.09f + (float)rng.NextDouble() * 0.05f);
                m.Require<EnemyScript>().LoadEnemy(0, 1, velocity, (float)rng.NextDouble() * 0.3f - 0.15f, 0, false);
            }
            int have = 0;
            for (int i = 0; i < spawner.SceneObject.ChildCount; i++)
                if (spawner.SceneObject.GetChild(i) is { ActiveInHierarchy: true } o && o.Get<BoosterScript>() is not null) have++;
            for (; have < boosters; have++)
                spawner.CreateNewBooster(1, 3, rng.Next(12), new Vector3(X(), 5.5f + (float)rng.NextDouble() * 2, 0));
        }

        /// <summary>
        /// From -2.6 up to 2.6, centred on the field's middle.
        /// </summary>
        private float X() => (float)rng.NextDouble() * 5.2f - 2.6f;
    }

    [Theory]
    [InlineData(11, 0.85f, 12, 2)]
    [InlineData(12, 0.85f, 60, 4)]
    [InlineData(13, 0.85f, 160, 6)]
    [InlineData(14, 0.3f, 90, 3)]
    public void The_pilot_picks_the_place_that_weighing_every_place_whole_picks(int seed, float skill, int meteors, int boosters)
    {
        // The pilot's search weighs few places whole; a second pilot weighs them all, the plain
        // way, in the same world. Whatever the crowd, every frame's aim must be the same.
        var world = GameWorld.Load(new MemorySettings(), seed);
        var run = new HeadlessRunner(world);
        // Not added to the run's drivers but called by hand, so that it acts once a frame, before
        // either pilot looks.
        var crowd = new Crowd(meteors, boosters, seed);
        var pilot = new Autopilot(seed, skill);
        var plain = new Autopilot(seed, skill) { WeighEveryCandidate = true };
        int compared = 0;
        for (int frame = 0; frame < 1500; frame++)
        {
            var input = run.Held;
            input.BackPressed = false;
            input.AnyActivity = false;
            crowd.Drive(world, ref input);
            var other = input;
            // Marks where the first pilot's taps begin. If one tap waits and each pilot adds one,
            // the first pilot's is at index 1 and the second's at index 2.
            int taps = world.Input.PendingClicks.Count;
            pilot.Drive(world, ref input);
            var pressed = world.Input.PendingClicks.Skip(taps).ToArray();
            plain.Drive(world, ref other);
            Assert.Equal(pressed, world.Input.PendingClicks.Skip(taps + pressed.Length));
            Assert.True(input.Pointer == other.Pointer && input.PointerHeld == other.PointerHeld,
                $"frame {frame}: the search aims at {input.Pointer}, weighing every place at {other.Pointer}");
            if (world.FindWithTag(Tags.Player) is not null) compared++;
            // The queue now holds both pilots' taps. It is emptied and refilled with one set, or
            // the game would get each tap twice.
            world.Input.ClearClicks();
            foreach (var tap in pressed) world.Input.QueueClick(tap);
            run.Step(input);
        }
        // Guards against an empty success: more than 1,000 of the 1,500 frames must have had a
        // ship flying.
        Assert.True(compared > 1000, $"only {compared} frames in play");
    }
}
