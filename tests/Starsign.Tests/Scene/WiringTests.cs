using System.Collections;
using System.Reflection;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Art;
using Starsign.Game.Art.Sound;
using Starsign.Game.Player;
using Starsign.Game.Scene;

namespace Starsign.Tests.Scene;

public sealed class WiringTests(LoadedScene scene) : IClassFixture<LoadedScene>
{
    /// <summary>
    /// Public references the game fills in by itself while it plays, not the scene: the shot
    /// parent handed to the ship at the start of a run and found by each drone, the blocked-shot
    /// picture every shot loads, and the ship's shot picture that only some ships start with.
    /// </summary>
    private static readonly HashSet<(Type, string)> FilledWhilePlaying =
    [
        (typeof(Controller), nameof(Controller.BufferObject)),
        (typeof(Controller), nameof(Controller.shootImg)),
        (typeof(PiscesHelper), nameof(PiscesHelper.BufferObject)),
        (typeof(ShootScript), nameof(ShootScript.blocked)),
    ];

    /// <summary>Every object of the scene and of every template the scene's behaviours hold.</summary>
    private static List<SceneObject> SceneAndTemplates(World world)
    {
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<SceneObject>(world.Roots);
        var all = new List<SceneObject>();
        while (queue.Count > 0)
        {
            var root = queue.Dequeue();
            if (!seen.Add(root)) continue;
            foreach (var o in GameWorld.Tree(root))
            {
                if (o != root && !seen.Add(o)) continue;
                all.Add(o);
                foreach (var b in o.Behaviours)
                    foreach (var f in PublicFields(b))
                        foreach (var held in HeldObjects(f.GetValue(b)))
                            if (held.IsTemplate) queue.Enqueue(TopOf(held));
            }
        }
        return all;
    }

    private static SceneObject TopOf(SceneObject o)
    {
        while (o.Parent is not null) o = o.Parent;
        return o;
    }

    private static IEnumerable<FieldInfo> PublicFields(Behaviour b) =>
        b.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance);

    private static IEnumerable<SceneObject> HeldObjects(object? value) => value switch
    {
        SceneObject o => [o],
        IEnumerable list and not string => list.OfType<SceneObject>(),
        _ => [],
    };

    [Fact]
    public void No_behaviour_of_the_scene_or_its_templates_is_left_unwired()
    {
        var objects = SceneAndTemplates(scene.World);
        // The templates are found through the scene: ships, bosses, shots, relics, meteors, boosters, the caption.
        Assert.True(objects.Count(o => o.IsTemplate) > 19 + 14 + 24);

        var missing = new List<string>();
        foreach (var o in objects)
        {
            foreach (var b in o.Behaviours)
            {
                foreach (var f in PublicFields(b))
                {
                    if (f.FieldType.IsValueType || FilledWhilePlaying.Contains((b.GetType(), f.Name))) continue;
                    var value = f.GetValue(b);
                    string where = $"{o.Name}: {b.GetType().Name}.{f.Name}";
                    if (value is null) missing.Add(where);
                    else if (value is string s && s.Length == 0) missing.Add(where + " (empty)");
                    else if (value is ICollection { Count: 0 }) missing.Add(where + " (empty)");
                    else if (value is IEnumerable items and not string && items.Cast<object?>().Any(e => e is null)) missing.Add(where + " (a null entry)");
                }
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_resource_the_scene_uses_is_one_the_game_makes()
    {
        var world = GameWorld.Create();
        SampleScene build = null!;
        world.Scenes.Register("Recorded", w => (build = new SampleScene(w)).BuildAll());
        world.LoadSceneNow("Recorded");

        Assert.Empty(build.Assets.SpritePaths.Except(ArtPaths.All));
        Assert.Empty(build.Assets.SoundPaths.Except(SoundPaths.All));
        // The paths the behaviours load while playing are served too.
        foreach (var path in build.Assets.SpritePaths) Assert.Equal(ResourceLibrary.NameOf(path), world.Resources.LoadSprite(path).Name);
        Assert.Contains("Sprites/Enemies/LeoShoot", build.Assets.SpritePaths);
        Assert.Contains("Sprites/BloquedShoot", build.Assets.SpritePaths);
        Assert.Superset(SoundPaths.All.ToHashSet(), build.Assets.SoundPaths.ToHashSet());
        Assert.Equal(SoundPaths.All.Count, build.Assets.SoundPaths.Count);
    }

    [Fact]
    public void A_picture_nobody_makes_stops_the_build()
    {
        // Sound only: every picture of the scene is missing.
        var world = new World(new MemorySettings(), 1);
        world.Resources.Add(new GeneratedSound());
        world.Scenes.Register("Unpainted", SampleScene.Build);
        var error = Assert.Throws<KeyNotFoundException>(() => world.LoadSceneNow("Unpainted"));
        Assert.Contains("Sprites/", error.Message);
    }
}
