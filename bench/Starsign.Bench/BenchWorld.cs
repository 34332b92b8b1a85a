using System.Numerics;
using Starsign.Engine;
using Starsign.Game;
using Starsign.Game.Flow;
using Starsign.Game.Meteors;
using Starsign.Game.Pilot;
using Starsign.Game.Player;

namespace Starsign.Bench;

/// <summary>Worlds of the real game, set up for measuring.</summary>
internal static class BenchWorld
{
    public static HeadlessRunner Game(int seed, bool autoplay)
    {
        var world = new World(new MemorySettings(), seed);
        StarsignGame.Install(world);
        world.LoadSceneNow(StarsignGame.FirstScene);
        var run = new HeadlessRunner(world);
        if (autoplay) run.Drivers.Add(new Autopilot(seed));
        return run;
    }

    /// <summary>
    /// The start screen with a crowd standing still: <paramref name="shots"/> player shots over the
    /// top of the view and a tenth as many meteors below them, apart so none of them hit.
    /// </summary>
    public static HeadlessRunner Crowd(int shots, int seed = 1)
    {
        var run = Game(seed, autoplay: false);
        var world = run.World;
        var gm = world.Find("GameManager")!.Require<GameManager>();
        var shotTemplate = gm.Player.Require<Controller>().ShootGO;
        var buffer = world.Find("BulletBuffer")!;
        var rng = new Random(seed);
        for (int i = 0; i < shots; i++)
        {
            var s = world.Clone(shotTemplate, buffer);
            s.Position = new Vector3((float)rng.NextDouble() * 5.2f - 2.6f, (float)rng.NextDouble() * 4.5f + 0.3f, 0);
            s.Require<ShootScript>().LoadShoot(true, Vector2.Zero, 1, 1000, 1, false);
        }
        var meteorTemplate = world.FindWithTag("Spawn") is { } sp ? sp.Require<spawneScript>().Enemy : FirstSpawner(world).Enemy;
        var canvas = world.Find("Canvas")!;
        for (int i = 0; i < shots / 10; i++)
        {
            var m = world.Clone(meteorTemplate, canvas);
            m.Position = new Vector3((float)rng.NextDouble() * 5.2f - 2.6f, -(float)rng.NextDouble() * 4f - 0.5f, 0);
            // Velocity (0, -0.1) cancels the fall the meteor adds, so it stays on screen.
            m.Require<EnemyScript>().LoadEnemy(0, 1, new Vector2(0, -0.1f), 0, 0, false);
        }
        run.Step(default);
        return run;
    }

    private static spawneScript FirstSpawner(World world)
    {
        var spawners = world.Find("GameManager")!.Require<GameManager>().Spawners;
        return spawners.GetChild(0).Require<spawneScript>();
    }
}
