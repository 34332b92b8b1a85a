/*
 * Checks the life of scene objects: destroying, looking up, cloning, placing in the world,
 * switching on and off, and surviving a scene load. Small behaviours record what they see inside
 * their hooks, and the tests read those records after stepping frames. Many cases turn on timing:
 * a creation hook runs as soon as its object is active in a finished scene, while the start and
 * frame hooks wait for the next step.
 */
using System.Numerics;
using Starsign.Engine.Headless;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
namespace Starsign.Tests.Engine;

public class SceneObjectTests
{
    /// <summary>
    /// Destroys its target in the frame hook and looks for it in the same call, before the frame
    /// ends. FoundAfterDestroy starts true, so a hook that never ran cannot pass the test.
    /// </summary>
    internal sealed class Destroyer : Behaviour
    {
        public SceneObject? Target;
        public bool FoundAfterDestroy = true;
        public bool RanOn;

        public override void EachFrame()
        {
            if (Target is null) return;
            Destroy(Target);
            FoundAfterDestroy = Find(Target.Name) is not null || FindWithTag("Mark") is not null;
            // Shows that the hook runs on after Destroy instead of being cut short.
            RanOn = true;
            Target = null;
        }
    }

    [Fact]
    public void A_destroyed_object_leaves_lookups_at_once_and_the_scene_at_the_end_of_the_frame()
    {
        Destroyer d = null!;
        SceneObject victim = null!;
        var f = new EngineFixture(w =>
        {
            victim = w.CreateObject("Victim");
            victim.Tag = "Mark";
            victim.AddChild("Inner");
            d = w.CreateObject("D").Add<Destroyer>();
            d.Target = victim;
        });
        f.Frames(1);
        Assert.True(d.RanOn);
        Assert.False(d.FoundAfterDestroy);
        Assert.True(victim.IsDestroyed);
        // Only the parent was passed to Destroy, yet the child counts as destroyed with it.
        Assert.True(victim.GetChild(0).IsDestroyed);
        Assert.DoesNotContain(victim, f.World.Roots);
        Assert.Null(f.World.Find("Inner"));
    }

    [Fact]
    public void Lookups_skip_inactive_objects_and_never_find_templates()
    {
        var f = new EngineFixture(w =>
        {
            var a = w.CreateObject("Same");
            a.Tag = "T";
            a.SetActive(false);
            var b = w.CreateObject("Same");
            b.Tag = "T";
            b.LocalPosition = new Vector3(1, 0, 0);
        });
        var template = SceneObject.Template("Ghost");
        template.Tag = "T";
        // Only the second "Same" is moved to X = 1, so the value tells which of the two was found.
        Assert.Equal(1f, f.World.Find("Same")!.Position.X);
        // Three objects carry the tag: one inactive, one active and one template. Only the active
        // one may come back.
        Assert.Single(f.World.FindAllWithTag("T"));
        Assert.Null(f.World.Find("Ghost"));
    }

    [Fact]
    public void A_clone_is_named_with_Clone_and_remaps_references_inside_its_tree_only()
    {
        var template = SceneObject.Template("Ship");
        var gun = template.AddChild("Gun");
        var probe = template.Add<Probe>();
        // Gives both an object outside the template's tree and the world to clone into.
        var outside = new EngineFixture(w => w.CreateObject("Outside"));
        var external = outside.World.Find("Outside")!;
        probe.Other = gun;
        // One reference inside the tree and one outside it, so a single array tests both rules.
        probe.Group = [gun, external];
        probe.Peer = probe;

        var clone = outside.World.Clone(template);
        var cp = clone.Require<Probe>();

        Assert.Equal("Ship(Clone)", clone.Name);
        Assert.Same(clone.GetChild(0), cp.Other);
        Assert.Same(cp, cp.Peer);
        Assert.Same(clone.GetChild(0), cp.Group[0]);
        Assert.Same(external, cp.Group[1]);
        // The clone needs an array of its own, or remapping the gun would change the template's
        // array as well.
        Assert.NotSame(probe.Group, cp.Group);
        Assert.Same(gun, probe.Other); // the template keeps its own
        Assert.Equal(["created"], cp.Events); // creation hook at once
        Assert.Empty(probe.Events);
    }

    [Fact]
    public void A_clone_under_a_parent_keeps_the_templates_local_placement()
    {
        SceneObject parent = null!;
        var f = new EngineFixture(w =>
        {
            parent = w.CreateObject("Parent");
            parent.LocalPosition = new Vector3(2, 3, 0);
            parent.LocalScale = new Vector3(2, 2, 1);
        });
        var t = SceneObject.Template("T");
        t.LocalPosition = new Vector3(1, 0, 0);
        var c = f.World.Clone(t, parent);
        Assert.Same(parent, c.Parent);
        // The parent's scale and position apply to the local (1, 0, 0): 2 + 1 * 2 = 4 and 3 + 0 *
        // 2 = 3.
        Assert.Equal(new Vector3(4, 3, 0), c.Position);

        c.SetParent(null, keepWorldPlacement: true);
        Assert.Equal(new Vector3(4, 3, 0), c.Position);
        // With no parent left to scale it, the clone must take the factor of 2 into its own local
        // scale to look the same.
        Assert.Equal(new Vector3(2, 2, 1), c.LocalScale);
    }

    [Fact]
    public void World_placement_goes_through_parents_with_rotation_and_mirroring()
    {
        SceneObject child = null!;
        var f = new EngineFixture(w =>
        {
            var p = w.CreateObject("P");
            p.LocalPosition = new Vector3(1, 1, 0);
            p.LocalRotation = 90;
            child = p.AddChild("C");
            child.LocalPosition = new Vector3(1, 0, 0);
            child.LocalScale = new Vector3(-1, 1, 1);
        });
        var pos = child.Position;
        // The parent turns the local (1, 0) by 90 degrees into (0, 1), then adds its own (1, 1),
        // giving (1, 2).
        Assert.Equal(1f, pos.X, 5);
        Assert.Equal(2f, pos.Y, 5);
        // Mirroring shows in the world scale alone and leaves the angle as it is.
        Assert.Equal(90f, child.Rotation);
        Assert.Equal(-1f, child.WorldScale.X);

        // Setting a world position has to undo the parent's placement: (0, 0) less (1, 1) is (-1,
        // -1), turned back by 90 degrees to the local (-1, 1).
        child.Position = new Vector3(0, 0, 0);
        Assert.Equal(0f, child.Position.X, 5);
        Assert.Equal(0f, child.Position.Y, 5);
    }

    [Fact]
    public void Activating_runs_creation_hooks_not_yet_run_then_the_start_hook_before_frames()
    {
        SceneObject o = null!;
        Probe p = null!;
        var f = new EngineFixture(w =>
        {
            o = w.CreateObject("Sleeper");
            // Switched off before the Probe is added, so its creation hook is held back.
            o.SetActive(false);
            p = o.Add<Probe>();
        });
        f.Frames(2);
        Assert.Empty(p.Events);
        o.SetActive(true);
        // The creation hook runs inside SetActive, while the start hook waits for the next frame.
        Assert.Equal(["created"], p.Events);
        f.Frames(1);
        Assert.Equal(["created", "start", "frame"], p.Events);
    }

    /// <summary>Writes its object's name into a list shared by the tree when created.</summary>
    internal sealed class CreationOrder : Behaviour
    {
        /// <summary>
        /// Set only after Add has returned, so the test relies on creation hooks waiting until the
        /// scene's build action is done.
        /// </summary>
        public List<string> Into = null!;
        public bool SawParentOn = true;

        public override void Created()
        {
            Into.Add(SceneObject.Name);
            // Walks all the way up, so one inactive ancestor at creation time is enough to clear
            // the flag.
            for (var p = SceneObject.Parent; p is not null; p = p.Parent)
                if (!p.ActiveInHierarchy) SawParentOn = false;
        }
    }

    /// <summary>
    /// B and B1 are missing from the expected names because B is switched off itself, so turning on
    /// a parent above it does not reach them.
    /// </summary>
    [Theory]
    [InlineData("Top", new[] { "Top", "A", "A1", "A2", "C" })]
    [InlineData("A", new[] { "A", "A1", "A2" })]
    public void Switching_an_inactive_tree_on_runs_its_creation_hooks_parent_first_in_scene_order(string switched, string[] expected)
    {
        var order = new List<string>();
        var hooks = new List<CreationOrder>();
        SceneObject target = null!;
        _ = new EngineFixture(w =>
        {
            SceneObject Make(string name, SceneObject? parent)
            {
                var o = parent is null ? w.CreateObject(name) : parent.AddChild(name);
                var b = o.Add<CreationOrder>();
                b.Into = order;
                hooks.Add(b);
                return o;
            }
            var top = Make("Top", null);
            var a = Make("A", top);
            Make("A1", a);
            Make("A2", a);
            var b = Make("B", top);
            b.SetActive(false);
            Make("B1", b);
            Make("C", top);
            // Off from the start, so nothing under it has been created yet.
            target = switched == "Top" ? top : a;
            target.SetActive(false);
        });
        Assert.DoesNotContain("A1", order);
        // When only A is off, Top and C were already created during the load. Clearing leaves just
        // the names that the switch adds.
        order.Clear();

        target.SetActive(true);

        Assert.Equal(expected, order);
        Assert.All(hooks, h => Assert.True(h.SawParentOn));
    }

    /// <summary>Switches its object (or its parent) off as soon as it is created.</summary>
    internal sealed class SwitchOff : Behaviour
    {
        public bool Parent;
        public override void Created() => (Parent ? SceneObject.Parent! : SceneObject).SetActive(false);
    }

    /// <summary>
    /// The first flag picks whether the parent or the object itself goes off, the second whether
    /// the clone is made after the load or while the scene is built.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_behaviour_after_one_that_switches_its_object_off_in_created_waits_until_it_is_on_again(bool byParent, bool cloned)
    {
        var template = SceneObject.Template("T");
        var child = template.AddChild("C");
        // Added before the Probe so that its hook runs first, with the Probe's still to come when
        // the object goes off.
        child.Add<SwitchOff>().Parent = byParent;
        child.Add<Probe>();
        child.AddChild("Below").Add<Probe>();
        SceneObject made = null!;
        var f = new EngineFixture(w =>
        {
            if (!cloned) made = w.Clone(template);
        });
        if (cloned) made = f.World.Clone(template);
        var c = made.GetChild(0);
        var probe = c.Get<Probe>()!;
        var below = c.GetChild(0).Get<Probe>()!;
        f.Frames(2);
        Assert.Empty(probe.Events);
        Assert.Empty(below.Events);

        (byParent ? made : c).SetActive(true);
        // SwitchOff must not get its creation hook a second time, or the object would go off again
        // and the Probes would stay silent.
        f.Frames(1);
        Assert.Equal(["created", "start", "frame"], probe.Events);
        Assert.Equal(["created", "start", "frame"], below.Events);
    }

    /// <summary>
    /// Keeps one living instance per world across loads: the first to be created stays, and a later
    /// copy destroys itself.
    /// </summary>
    internal sealed class Keeper : Behaviour
    {
        /// <summary>
        /// Being static, this outlasts a world and a test, hence Reset and the check on the world
        /// in Created.
        /// </summary>
        private static Keeper? first;
        public int Ticks;

        public static void Reset() => first = null;

        public override void Created()
        {
            // The newcomer gives way only if the earlier one is alive and in the same world;
            // otherwise it takes its place.
            if (first is { SceneObject: { IsDestroyed: false } o } && o.World == World)
            {
                Destroy(SceneObject);
                return;
            }
            first = this;
            World.KeepAcrossLoads(SceneObject);
            StartRoutine(Count());
        }

        private IEnumerator<Wait> Count()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.NextFrame;
            }
        }
    }

    internal sealed class Seeker : Behaviour
    {
        public SceneObject? Found;
        /// <summary>
        /// Looks during creation, when the new Keeper has just destroyed itself, so it must get the
        /// survivor.
        /// </summary>
        public override void Created() => Found = Find("Keeper");
    }

    [Fact]
    public void After_a_load_the_survivor_keeps_its_routines_and_lookups_find_it_not_the_new_copy()
    {
        Keeper.Reset();
        var world = new World(new MemorySettings(), 1);
        Seeker? seeker = null;
        world.Scenes.Register("S", w =>
        {
            w.CreateObject("Keeper").Add<Keeper>();
            seeker = w.CreateObject("Seeker").Add<Seeker>();
        });
        world.LoadSceneNow("S");
        var run = new HeadlessRunner(world);
        var survivor = world.Find("Keeper")!;
        run.Step(default);
        int ticks = survivor.Require<Keeper>().Ticks;

        // The load is only requested here and happens while the runner steps.
        world.LoadScene("S");
        run.Step(default);
        run.Step(default);

        Assert.Same(survivor, world.Find("Keeper"));
        Assert.Same(survivor, seeker!.Found);
        // The routine ticks once a frame, so two steps add at least two if the load did not stop
        // it.
        Assert.True(survivor.Require<Keeper>().Ticks >= ticks + 2);
        Assert.Single(world.Roots, r => r.Name == "Keeper");
        // The surviving Keeper and the new Seeker. The first Seeker was not kept, so it went with
        // the old scene.
        Assert.Equal(2, world.Roots.Count);
    }
}
