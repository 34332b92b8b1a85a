using Starsign.Engine.Headless;
using Starsign.Engine.Input;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Game.Balance;
using Starsign.Game.Flow;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Scene;

/// <summary>
/// The whole game in a headless world, as the program sets it up. The generated pictures and
/// sounds are made once for all tests (the music takes a while) and put in front of the chain.
/// </summary>
internal static class GameWorld
{
    public static World Create(IStoredSettings? settings = null, int seed = 1)
    {
        var world = new World(settings ?? new MemorySettings(), seed);
        world.Resources.Add(SharedResources);
        StarsignGame.Install(world);
        world.Log.Keep();
        return world;
    }

    public static World Load(IStoredSettings? settings = null, int seed = 1)
    {
        var world = Create(settings, seed);
        world.LoadSceneNow(StarsignGame.FirstScene);
        return world;
    }

    public static GameManager Manager(World world) => world.Find(Names.GameManager)!.Require<GameManager>();

    /// <summary>Every object of the scene, active or not, parents before children.</summary>
    public static IEnumerable<SceneObject> AllObjects(World world)
    {
        foreach (var root in world.Roots)
            foreach (var o in Tree(root))
                yield return o;
    }

    public static IEnumerable<SceneObject> Tree(SceneObject root)
    {
        yield return root;
        for (int i = 0; i < root.ChildCount; i++)
            foreach (var o in Tree(root.GetChild(i)))
                yield return o;
    }

    public static void Frames(HeadlessRunner run, int n, InputFrame input = default)
    {
        for (int i = 0; i < n; i++) run.Step(input);
    }

    /// <summary>Generated art and sound kept from the first load on; both are the same on every load.</summary>
    private static readonly SharedArt SharedResources = new();
}
