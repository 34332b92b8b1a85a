using System.Numerics;
using BenchmarkDotNet.Attributes;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Game.Player;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Bench;

/// <summary>
/// Firing a shot as the ship does (clone the template under the shot parent, load it), and its
/// end (destroyed, removed at the end of the frame): per shot, after warm-up.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SpawnBenchmark
{
    private const int Volley = 100;
    private World world = null!;
    private SceneObject template = null!, buffer = null!;
    private readonly SceneObject[] shots = new SceneObject[Volley];

    [GlobalSetup]
    public void Setup()
    {
        world = BenchWorld.Game(seed: 1, autoplay: false).World;
        template = world.Find(Names.GameManager)!.Require<GameManager>().Player.Require<Controller>().ShootGO;
        buffer = world.Find(Names.BulletBuffer)!;
    }

    [Benchmark(OperationsPerInvoke = Volley)]
    public void Shot()
    {
        for (int i = 0; i < Volley; i++)
        {
            var s = world.Clone(template, buffer);
            s.Require<ShootScript>().LoadShoot(true, new Vector2(0, 0.2f), 1, 5, 1, false);
            shots[i] = s;
        }
        for (int i = 0; i < Volley; i++) world.Destroy(shots[i]);
        world.EndFrameForTests();
    }
}
