using System.Numerics;
using Starsign.Engine.Headless;
using Starsign.Engine.Input;
using Starsign.Engine.Physics;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Game.Flow;
using Starsign.Game.Meteors;
using Starsign.Game.Pilot;
using Starsign.Game.Player;
using Starsign.Game.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Bench;

/// <summary>Worlds of the real game, set up for measuring.</summary>
internal static class BenchWorld
{
    private const float HalfWidth = 2.6f;

    public static HeadlessRunner Game(int seed, bool autoplay)
    {
        var world = new World(new MemorySettings(), seed);
        StarsignGame.Install(world);
        world.LoadSceneNow(StarsignGame.FirstScene);
        var run = new HeadlessRunner(world);
        if (autoplay) run.Drivers.Add(new Autopilot(seed));
        return run;
    }

    private static float X(Random rng, Layout layout) =>
        layout == Layout.Column ? (float)rng.NextDouble() * 0.5f - 0.25f : (float)rng.NextDouble() * 2 * HalfWidth - HalfWidth;

    /// <summary>
    /// Trigger shapes as a busy screen holds them, refreshed: the four limit boxes first (as the
    /// scene makes them), then shot boxes and meteor circles, nine to one, on the game's layers.
    /// </summary>
    public static List<TriggerShape> Shapes(World world, int count, Layout layout, int seed)
    {
        var rng = new Random(seed);
        var shapes = new List<TriggerShape>();
        world.Scenes.Register("B", w =>
        {
            void Limit(float x, float y, Vector2 size)
            {
                var o = w.CreateObject(Tags.BulletLimit);
                o.LocalPosition = new Vector3(x, y, 0);
                var s = o.AddBox(size);
                s.Layer = CollisionLayers.Limit;
                shapes.Add(s);
            }
            Limit(0, 6, new Vector2(14, 1));
            Limit(0, -6.5f, new Vector2(14, 1));
            Limit(-3.8f, 0, new Vector2(1, 18));
            Limit(3.8f, 0, new Vector2(1, 18));
            for (int i = 0; i < count; i++)
            {
                var o = w.CreateObject("S");
                o.LocalPosition = new Vector3(X(rng, layout), (float)rng.NextDouble() * 10 - 5, 0);
                TriggerShape s = i % 10 == 0 ? o.AddCircle(0.35f) : o.AddBox(new Vector2(0.12f, 0.3f));
                s.Layer = i % 10 == 0 ? CollisionLayers.Meteor : CollisionLayers.ShipShot;
                shapes.Add(s);
            }
        });
        world.LoadSceneNow("B");
        foreach (var s in shapes) s.Refresh();
        return shapes;
    }

    /// <summary>
    /// The start screen of the real game with a crowd: meteors that never break standing over the
    /// field, and player shots flying up into them; a shot that hits (or leaves) is fired again
    /// from below, so the crowd keeps its size.
    /// </summary>
    public sealed class Crowd : IInputDriver
    {
        private readonly SceneObject shotTemplate;
        private readonly SceneObject buffer;
        private readonly Random rng;
        private readonly Layout layout;
        private readonly int shotCount;

        public Crowd(int shotCount, Layout layout, int seed = 1)
        {
            Run = Game(seed, autoplay: false);
            this.layout = layout;
            rng = new Random(seed);
            var world = Run.World;
            var gm = world.Find(Names.GameManager)!.Require<GameManager>();
            shotTemplate = gm.Player.Require<Controller>().ShootGO;
            buffer = world.Find(Names.BulletBuffer)!;
            var meteorTemplate = gm.Spawners.GetChild(0).Require<spawneScript>().Enemy;
            var canvas = world.Find(Names.Canvas)!;
            for (int i = 0; i < shotCount / 10; i++)
            {
                var m = world.Clone(meteorTemplate, canvas);
                m.Position = new Vector3(X(rng, layout), (float)rng.NextDouble() * 8 - 3.5f, 0);
                // Velocity (0, -0.1) cancels the fall the meteor adds, so it stays on screen.
                m.Require<EnemyScript>().LoadEnemy(0, 1_000_000_000, new Vector2(0, -0.1f), 0, 0, false);
            }
            this.shotCount = shotCount;
            for (int i = 0; i < shotCount; i++) Fire((float)rng.NextDouble() * 9.5f - 4.8f);
            Run.Drivers.Add(this);
        }

        public HeadlessRunner Run { get; }

        /// <summary>Shots fired again since the start (each one hit a meteor or flew its range).</summary>
        public long Refired { get; private set; }

        private SceneObject Fire(float y)
        {
            var s = Run.World.Clone(shotTemplate, buffer);
            s.Position = new Vector3(X(rng, layout), y, 0);
            s.Require<ShootScript>().LoadShoot(true, new Vector2(0, 0.05f), 1, 9.5f - (y + 4.8f), 1, false);
            return s;
        }

        // Counted, not kept: a spent shot is made anew for the next one fired, so a reference
        // kept to it would see it alive again.
        public void Drive(World world, ref InputFrame frame)
        {
            for (int live = world.CountWithTag(Tags.Shoot); live < shotCount; live++)
            {
                Fire(-4.8f);
                Refired++;
            }
        }
    }

    /// <summary>A seeded autoplay run's input, frame by frame, with the taps the pilot queued.</summary>
    public sealed class Recording
    {
        private readonly List<(InputFrame Input, string[] Clicks)> frames = new();

        /// <summary>Frames from the start until a boss has been on screen for two seconds.</summary>
        public int WarmUp { get; set; }

        public int Count => frames.Count;

        public void Add(in InputFrame input, string[] clicks) => frames.Add((input, clicks));

        /// <summary>
        /// Plays <paramref name="count"/> recorded frames from <paramref name="from"/>, with the
        /// scene's own driver first if it has one; returns where it stopped.
        /// </summary>
        public int Replay(HeadlessRunner run, int from, int count, IInputDriver? scene = null)
        {
            int end = Math.Min(from + count, frames.Count);
            for (int i = from; i < end; i++)
            {
                var (input, clicks) = frames[i];
                if (scene is not null)
                {
                    var ignored = input;
                    scene.Drive(run.World, ref ignored);
                }
                foreach (var c in clicks) run.World.Input.QueueClick(c);
                run.Step(input);
            }
            return end;
        }
    }

    /// <summary>Records the pilot from the start to a boss fight and <paramref name="after"/> frames beyond.</summary>
    public static Recording Record(int seed, int after)
    {
        var run = Game(seed, autoplay: false);
        var pilot = new Autopilot(seed);
        var rec = new Recording();
        int bossFrames = 0;
        while (rec.WarmUp == 0 || rec.Count < rec.WarmUp + after)
        {
            var input = run.Held;
            input.BackPressed = false;
            input.AnyActivity = false;
            int queued = run.World.Input.PendingClicks.Count;
            pilot.Drive(run.World, ref input);
            rec.Add(input, run.World.Input.PendingClicks.Skip(queued).ToArray());
            run.Step(input);
            if (rec.WarmUp == 0 && run.World.FindWithTag(Tags.Boss) is not null && ++bossFrames == 120) rec.WarmUp = rec.Count;
            if (rec.Count > 60 * 60 * 10) throw new InvalidOperationException("the recording never reached a boss");
        }
        return rec;
    }

    /// <summary>
    /// A late boss fight made busy: meteors keep falling through it and boosters drift down
    /// among them, topped up whenever some are broken, caught or gone, with the driver's own
    /// random numbers (the game's draws are its own).
    /// </summary>
    public sealed class Busy : IInputDriver
    {
        public const int BusyMeteors = 14, Boosters = 4;
        private readonly Random rng;
        private readonly int meteors;
        private readonly List<SceneObject> found = new();
        private SceneObject? manager;
        private SceneObject meteorTemplate = null!;
        private spawneScript spawner = null!;

        public Busy(int seed, int meteors = BusyMeteors)
        {
            rng = new Random(seed);
            this.meteors = meteors;
        }

        /// <summary>Boosters falling from the spawners (the relics the bosses drop not counted).</summary>
        public static int Pickups(World world) =>
            world.Find(Names.GameManager)?.Require<GameManager>().Spawners.GetChild(0) is { } s ? Pickups(s) : 0;

        private static int Pickups(SceneObject parent)
        {
            int n = 0;
            for (int i = 0; i < parent.ChildCount; i++)
                if (parent.GetChild(i) is { ActiveInHierarchy: true } o && o.Get<Starsign.Game.Boosters.BoosterScript>() is not null) n++;
            return n;
        }

        public void Drive(World world, ref InputFrame frame)
        {
            var gm = world.Find(Names.GameManager);
            if (gm is null || world.FindWithTag(Tags.Player) is null) return;
            if (gm != manager)
            {
                manager = gm;
                var spawners = gm.Require<GameManager>().Spawners;
                spawner = spawners.GetChild(0).Require<spawneScript>();
                meteorTemplate = spawner.Enemy;
            }
            // A lost run puts the spawners away: a clone under them would never come to life.
            if (!spawner.SceneObject.ActiveInHierarchy) return;
            world.FindAllWithTag(Tags.Enemy, found);
            int falling = 0;
            foreach (var m in found)
                if (m.Shape is { Enabled: true }) falling++;
            for (; falling < meteors; falling++)
            {
                var m = world.Clone(meteorTemplate, spawner.SceneObject);
                m.Position = new Vector3((float)rng.NextDouble() * 2 * HalfWidth - HalfWidth, 5.5f + (float)rng.NextDouble() * 2, 0);
                var velocity = new Vector2(((float)rng.NextDouble() - 0.5f) * 0.01f, -0.09f + (float)rng.NextDouble() * 0.04f);
                m.Require<EnemyScript>().LoadEnemy(0, 1, velocity, (float)rng.NextDouble() * 0.3f - 0.15f, 0, false);
            }
            for (int boosters = Pickups(spawner.SceneObject); boosters < Boosters; boosters++)
            {
                var at = new Vector3((float)rng.NextDouble() * 2 * HalfWidth - HalfWidth, 5.5f + (float)rng.NextDouble() * 2, 0);
                spawner.CreateNewBooster(1, 3, 4 + rng.Next(8), at);
            }
        }
    }

    /// <summary>
    /// Records the pilot from the start until the <paramref name="bossNumber"/>th boss has been on
    /// screen for two seconds (the warm-up), then <paramref name="after"/> frames of that fight made busy
    /// with <paramref name="meteors"/> meteors falling at a time.
    /// </summary>
    public static Recording RecordBusy(int seed, int bossNumber, int after, int meteors = Busy.BusyMeteors)
    {
        var run = Game(seed, autoplay: false);
        var pilot = new Autopilot(seed);
        var busy = new Busy(seed, meteors);
        var rec = new Recording();
        int bosses = 0, bossFrames = 0;
        bool bossOn = false;
        while (rec.WarmUp == 0 || rec.Count < rec.WarmUp + after)
        {
            var input = run.Held;
            input.BackPressed = false;
            input.AnyActivity = false;
            if (rec.WarmUp > 0) busy.Drive(run.World, ref input);
            int queued = run.World.Input.PendingClicks.Count;
            pilot.Drive(run.World, ref input);
            rec.Add(input, run.World.Input.PendingClicks.Skip(queued).ToArray());
            run.Step(input);
            bool boss = run.World.FindWithTag(Tags.Boss) is not null;
            if (boss && !bossOn) bosses++;
            bossOn = boss;
            if (rec.WarmUp == 0 && bosses >= bossNumber && boss && ++bossFrames == 120) rec.WarmUp = rec.Count;
            if (rec.Count > 60 * 60 * 30) throw new InvalidOperationException($"the recording reached boss {bosses} of {bossNumber}");
        }
        return rec;
    }
}
