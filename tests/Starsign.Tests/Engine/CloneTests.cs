/*
 * Checks what World.Clone copies, what it redirects and when it hands back a spent clone instead
 * of making a new one. Small behaviours with awkward fields cover the copying; the game's own
 * shots, meteors and boosters cover the reuse. A reuse test clones a template, changes the clone,
 * destroys it, ends a frame and clones again, then compares the result with an untouched clone
 * through Describe. Serial numbers are checked beside identity, because a reused object must still
 * count as a new one.
 */
using System.Numerics;
using System.Reflection;
using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Game.Boosters;
using Starsign.Game.Flow;
using Starsign.Game.Meteors;
using Starsign.Game.Player;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Engine;

public class CloneTests
{
    /// <summary>
    /// Holds one field of each awkward sort: private, private readonly, public container and the
    /// hidden field behind a property. The secret starts at 7, so a clone that only ran its
    /// initialisers would read 7 and not the value given to Set.
    /// </summary>
    internal class Hidden : Behaviour
    {
        private int secret = 7;
        private readonly List<SceneObject> mine = new();
        public Dictionary<string, SceneObject> ByName = new();
        public bool Flag { get; private set; }

        public void Set(int value, SceneObject o)
        {
            secret = value;
            mine.Add(o);
            ByName["self"] = o;
            Flag = true;
        }

        /// <summary>
        /// Throws if either container is empty, so a clone that lost their contents fails here.
        /// </summary>
        public (int, SceneObject, SceneObject) Read() => (secret, mine[0], ByName["self"]);
    }

    /// <summary>
    /// Reflection on a derived type does not return its base's private fields, so copying has to
    /// visit Hidden as well as this type to carry everything over.
    /// </summary>
    internal sealed class Deeper : Hidden
    {
        private float own = 2;
        public float Own => own;
        public void SetOwn(float v) => own = v;
    }

    [Fact]
    public void Private_readonly_inherited_and_property_fields_are_copied_and_their_containers_are_the_clones_own()
    {
        var template = SceneObject.Template("T");
        var d = template.Add<Deeper>();
        // The template stores itself, which gives both containers a reference that must turn into
        // the clone.
        d.Set(42, template);
        d.SetOwn(9);
        var f = new EngineFixture(_ => { });

        var clone = f.World.Clone(template);
        var c = clone.Require<Deeper>();

        var (secret, inList, inDictionary) = c.Read();
        Assert.Equal(42, secret);
        Assert.Equal(9, c.Own);
        Assert.True(c.Flag);
        Assert.Same(clone, inList);
        Assert.Same(clone, inDictionary);
        Assert.NotSame(d.ByName, c.ByName);
        // Redirecting must happen in the clone's list alone; the template's list still holds the
        // template.
        Assert.Same(template, d.Read().Item2);
    }

    internal sealed class Sets : Behaviour
    {
        /// <summary>
        /// Both sets use a comparer other than the default, so a copy made without passing the
        /// comparer on can be told apart.
        /// </summary>
        public HashSet<SceneObject> Seen = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<string> names = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<string> Names => names;
    }

    [Fact]
    public void A_clones_sets_are_its_own_with_references_into_its_tree_pointing_at_the_clone()
    {
        var template = SceneObject.Template("T");
        var gun = template.AddChild("Gun");
        var sets = template.Add<Sets>();
        var f = new EngineFixture(w => w.CreateObject("Outside"));
        var outside = f.World.Find("Outside")!;
        // The gun is inside the template's tree and must become the clone's child; the other
        // object is outside it and must stay the same reference.
        sets.Seen.Add(gun);
        sets.Seen.Add(outside);
        sets.Names.Add("Aries");

        var clone = f.World.Clone(template);
        var c = clone.Require<Sets>();
        // Added to the clone only, so the last assertion fails if the two share one set.
        c.Names.Add("Taurus");

        Assert.NotSame(sets.Seen, c.Seen);
        Assert.Equal(new HashSet<SceneObject>([clone.GetChild(0), outside]), c.Seen);
        Assert.Same(ReferenceEqualityComparer.Instance, c.Seen.Comparer);
        // The stored name is "Aries", so this lookup succeeds only with the comparer that ignores
        // case.
        Assert.True(c.Names.Contains("ARIES"), "the set's comparer was lost");
        Assert.Equal(["Aries"], sets.Names);
    }

    /// <summary>
    /// Loads the game's first scene at once, with no frame run, and returns the shot template held
    /// by the player's Controller along with the object that shots are parented to.
    /// </summary>
    private static (World world, SceneObject shot, SceneObject buffer) Game()
    {
        var world = new World(new MemorySettings(), 3);
        StarsignGame.Install(world);
        world.LoadSceneNow(StarsignGame.FirstScene);
        var gm = world.Find(Names.GameManager)!.Require<GameManager>();
        return (world, gm.Player.Require<Controller>().ShootGO, world.Find(Names.BulletBuffer)!);
    }

    /// <summary>Every field of the object, its parts and its behaviours, as text (world bookkeeping left out).</summary>
    private static string Describe(SceneObject o)
    {
        var parts = new List<string>
        {
            $"{o.Name} {o.Tag} {o.ActiveSelf} {o.LocalPosition} {o.LocalRotation} {o.LocalScale} {o.Layer} {o.ChildCount}",
            $"image {o.Image?.Sprite?.Name} {o.Image?.Color} {o.Image?.Enabled} {o.Image?.FillAmount}",
            $"shape {o.Shape?.GetType().Name} {o.Shape?.Enabled} {o.Shape?.Layer}",
        };
        // Climbs from the concrete type to just below Behaviour. DeclaredOnly lists each field
        // once, at the type that declares it. Values are compared as text, so a list appears as
        // its type name and not as its contents.
        foreach (var b in o.Behaviours)
            for (var t = b.GetType(); t != typeof(Behaviour); t = t.BaseType!)
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    parts.Add($"{t.Name}.{fi.Name} = {fi.GetValue(b)}");
        parts.AddRange(o.Children.Select(Describe));
        return string.Join("\n", parts);
    }

    [Fact]
    public void A_spent_shot_made_anew_is_the_same_as_a_fresh_clone_however_it_was_changed()
    {
        var (world, template, buffer) = Game();
        // Taken before any shot is spent, so it describes a newly built clone. That clone stays
        // alive, which matters for the tag order checked at the end.
        var fresh = Describe(world.Clone(template, buffer));

        var used = world.Clone(template, buffer);
        // From here the shot is changed in its object, image, shape and script, so that a reset
        // which misses one of them shows up in Describe.
        used.Tag = Tags.ShootPenetrate;
        used.Image!.Sprite = world.Resources.LoadSprite("Sprites/BloquedShoot");
        used.Image.Color = new Color(1, 0, 0, 0.5f);
        used.Shape!.Enabled = false;
        used.Position = new Vector3(1, 2, 0);
        var s = used.Require<ShootScript>();
        s.LoadShoot(true, new Vector2(0, 0.3f), 5, 3, 2, true);
        s.destroyed = true;
        s.state = 4;
        world.Destroy(used);
        world.Frame(1 / 60.0, default);

        var again = world.Clone(template, buffer);
        // Without this the comparison below would prove nothing, since a brand new clone would
        // pass it as well.
        Assert.Same(used, again);
        Assert.Equal(fresh, Describe(again));
        // The tag was changed above, so this needs it restored, and needs the shot listed after
        // the clone that has been alive all along.
        Assert.Same(again, world.FindAllWithTag(Tags.Shoot).Last());
        Assert.Equal(buffer, again.Parent);
    }

    [Theory]
    [InlineData("meteor")]
    [InlineData("booster meteor")]
    [InlineData("booster")]
    public void A_spent_meteor_or_booster_made_anew_is_the_same_as_a_fresh_clone_and_numbered_anew(string kind)
    {
        var (world, _, _) = Game();
        var spawner = world.Find(Names.GameManager)!.Require<GameManager>().Spawners.GetChild(0).Require<spawneScript>();
        // Both meteor kinds clone the same template; they differ only in the last argument given
        // to LoadEnemy.
        var template = kind == "booster" ? spawner.Booster : spawner.Enemy;
        // Under the canvas, which is on at the start screen (the spawners wait for a run).
        var parent = world.Find(Names.Canvas)!;
        var fresh = Describe(world.Clone(template, parent));

        var used = world.Clone(template, parent);
        used.Position = new Vector3(1, -2, 0);
        // A change to a child, so the reset must reach below the root.
        used.GetChild(Children.Picture).LocalRotation = 77;
        if (kind == "booster") used.Require<BoosterScript>().LoadNewBooster(0.8f, 4, 6);
        else
        {
            var meteor = used.Require<EnemyScript>();
            meteor.LoadEnemy(0, 3, new Vector2(0.01f, 0.02f), 0.3f, 5, kind == "booster meteor");
            meteor.SetDamage(1);
            meteor.destroyed = true;
            meteor.state = 5;
            used.GetChild(Children.Picture).Image!.Color = new Color(1, 0, 0, 1);
        }
        // Read before the object is reused, because the same instance will carry the new number.
        long serial = used.Serial;
        world.Destroy(used);
        world.Frame(1 / 60.0, default);

        var again = world.Clone(template, parent);
        Assert.Same(used, again);
        Assert.Equal(fresh, Describe(again));
        Assert.NotEqual(serial, again.Serial);
        Assert.Equal(parent, again.Parent);
    }

    [Fact]
    public void A_spent_shot_made_anew_is_numbered_as_a_new_life()
    {
        // What the pilot has seen is kept by this number: a shot made anew must not pass for
        // the old one moved.
        var (world, template, buffer) = Game();
        var used = world.Clone(template, buffer);
        long firstLife = used.Serial;
        var other = world.Clone(template, buffer);
        world.Destroy(used);
        world.Frame(1 / 60.0, default);

        var again = world.Clone(template, buffer);
        Assert.Same(used, again);
        // Differing from its first number is not enough: if the first shot had 10 and the other
        // 11, the reused one must have at least 12.
        Assert.True(again.Serial > other.Serial, $"made anew as {again.Serial}, first {firstLife}, since then {other.Serial}");
    }

    [Fact]
    public void A_shot_fired_after_warm_up_allocates_nothing()
    {
        var (world, template, buffer) = Game();
        // Made once outside Volley, so the array is not counted in the measured rounds.
        var shots = new SceneObject[64];
        void Volley()
        {
            for (int i = 0; i < shots.Length; i++)
            {
                shots[i] = world.Clone(template, buffer);
                shots[i].Require<ShootScript>().LoadShoot(true, new Vector2(0, 0.2f), 1, 5, 1, false);
            }
            foreach (var o in shots) world.Destroy(o);
            // Ending the frame lets the next volley take up the 64 shots just destroyed.
            world.EndFrameForTests();
        }
        // The first volleys build the 64 shots and let the lists behind them grow, costs that the
        // measurement leaves out.
        for (int i = 0; i < 3; i++) Volley();
        // Each round is ten volleys, 640 shots in all. The delegate is created before the first
        // reading, and one round of zero is enough.
        Assert.Contains(0L, Allocation.Rounds(() => { for (int i = 0; i < 10; i++) Volley(); }));
    }

    [Fact]
    public void Clones_of_templates_that_do_not_recycle_are_always_new()
    {
        // This template never sets RecycleClones, which is the only thing that keeps the destroyed
        // clone from coming back.
        var (world, _, _) = Game();
        var meteor = SceneObject.Template("Rock");
        var a = world.Clone(meteor);
        world.Destroy(a);
        world.EndFrameForTests();
        Assert.NotSame(a, world.Clone(meteor));
    }

    [Fact]
    public void A_spent_shot_kept_over_a_reload_is_made_like_the_new_scenes_shot_and_numbered_anew()
    {
        var (world, template, buffer) = Game();
        var used = world.Clone(template, buffer);
        used.Tag = Tags.ShootPenetrate;
        used.Image!.Color = new Color(1, 0, 0, 0.5f);
        used.Position = new Vector3(1, 2, 0);
        used.Require<ShootScript>().LoadShoot(true, new Vector2(0, 0.3f), 5, 3, 2, true);
        long serial = used.Serial;
        world.Destroy(used);
        world.EndFrameForTests();

        // The load builds a new player and with it a new shot template, so the spent shot has to
        // be matched to a template it was not cloned from.
        world.LoadSceneNow(StarsignGame.FirstScene);
        var newTemplate = world.Find(Names.GameManager)!.Require<GameManager>().Player.Require<Controller>().ShootGO;
        var newBuffer = world.Find(Names.BulletBuffer)!;
        Assert.NotSame(template, newTemplate);
        // The order matters: the first clone takes the only spent shot, so the second has to be
        // built new and can serve as the model for comparison.
        var again = world.Clone(newTemplate, newBuffer);
        var fresh = world.Clone(newTemplate, newBuffer);

        Assert.Same(used, again);
        Assert.NotSame(used, fresh);
        Assert.Equal(Describe(fresh), Describe(again));
        Assert.True(again.Serial > serial);
        Assert.Same(newBuffer, again.Parent);
        // Second from the end, because the fresh shot was made after it.
        Assert.Same(again, world.FindAllWithTag(Tags.Shoot)[^2]);
    }

    [Fact]
    public void Over_a_reload_spent_clones_go_only_to_a_namesake_of_their_make_up_and_then_are_let_go()
    {
        // Reassigned each time the scene is built, so every Clone below uses the current scene's
        // rock.
        SceneObject? rock = null;
        int load = 0;
        var f = new EngineFixture(w =>
        {
            // The second scene's "Rock" has a child the first's lacks; the third's is as the first's.
            rock = w.CreateObject("Rock");
            rock.RecycleClones = true;
            rock.AddCircle(0.5f);
            // The count before the increment is 0, 1 and 2 over the three loads, so only the
            // second rock gets the child.
            if (load++ == 1) rock.AddChild("Crack");
            rock.SetActive(false);
        });
        var first = f.World.Clone(rock!);
        f.World.Destroy(first);
        f.World.EndFrameForTests();

        f.World.LoadSceneNow("Test");
        var other = f.World.Clone(rock!);
        // The names match but the child count does not, so the spent clone must be passed over.
        Assert.NotSame(first, other);
        Assert.Equal(1, other.ChildCount);

        // Not asked for in the scene between, they are gone with it.
        f.World.LoadSceneNow("Test");
        // This rock has the first one's make-up again, so a mismatch cannot explain the new clone;
        // the spent one must have been dropped in between.
        Assert.NotSame(first, f.World.Clone(rock!));
    }
}
