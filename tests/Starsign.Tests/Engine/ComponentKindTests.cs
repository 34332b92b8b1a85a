/*
 * Registers a component kind of its own and checks that the engine treats its parts as it does the
 * built-in ones. Make and CopyState serve cloning, Joined puts a part on the list its world keeps,
 * Leaving raises a flag there, and Compact clears out the parts of destroyed owners when the frame
 * ends. That state belongs to one world and is fetched through StateIn, while the registered kind
 * is a single static instance used by all the tests.
 */
using Starsign.Engine.Scene;
namespace Starsign.Tests.Engine;

/// <summary>A kind of part added in one place, beside the engine's: cloned, recycled and destroyed as the engine's are.</summary>
public class ComponentKindTests
{
    internal sealed class Beacon : IComponentPart
    {
        public Beacon(SceneObject owner) => Owner = owner;
        public SceneObject Owner { get; }
        public int Strength;
        /// <summary>
        /// Written by Compact for each part it examines, and true once the owner was found
        /// destroyed.
        /// </summary>
        public bool Left;
    }

    internal sealed class Beacons
    {
        public readonly List<Beacon> Live = new();
        /// <summary>
        /// Lets Compact return at once in a frame where nothing has left.
        /// </summary>
        public bool HoldsGone;
    }

    // The only place the kind is added: its hooks, registered once.
    internal sealed class BeaconKind() : ComponentKind<Beacon>("beacon")
    {
        protected override Beacon Make(SceneObject owner) => new(owner);
        /// <summary>
        /// Strength alone is carried over; the owner is given by Make, and Left belongs to the
        /// part's own life.
        /// </summary>
        protected override void CopyState(Beacon from, Beacon into) => into.Strength = from.Strength;
        protected override void Joined(World world, Beacon part) => StateIn<Beacons>(world).Live.Add(part);
        /// <summary>
        /// The part stays in Live until Compact runs, so the list still counts it right after
        /// Destroy.
        /// </summary>
        protected override void Leaving(World world, Beacon part) => StateIn<Beacons>(world).HoldsGone = true;

        protected internal override void Compact(World world)
        {
            var s = StateIn<Beacons>(world);
            if (!s.HoldsGone) return;
            s.HoldsGone = false;
            // The assignment is also the test: it stores whether the owner is destroyed and
            // returns it, so parts are marked and removed in one pass.
            s.Live.RemoveAll(static b => b.Left = b.Owner.IsDestroyed);
        }

        public List<Beacon> Live(World world) => StateIn<Beacons>(world).Live;
    }

    internal sealed class HoldsBeacon : Behaviour
    {
        public Beacon? Held;
    }

    /// <summary>
    /// Registered when the class is initialised. A test must use this instance, as registering it a
    /// second time throws.
    /// </summary>
    private static readonly BeaconKind Kind = ComponentKinds.Register(new BeaconKind());

    /// <summary>
    /// Gives the root strength 5 and its child strength 2, and lets the root's behaviour hold the
    /// child's part, so a clone has to redirect a reference that crosses the tree.
    /// </summary>
    private static SceneObject Template(bool recycle)
    {
        var t = SceneObject.Template("Beacon");
        t.RecycleClones = recycle;
        Kind.Add(t).Strength = 5;
        t.AddCircle(0.5f);
        var child = t.AddChild("Lamp");
        Kind.Add(child).Strength = 2;
        t.Add<HoldsBeacon>().Held = Kind.Of(child);
        return t;
    }

    [Fact]
    public void A_clone_gets_its_own_copies_joined_to_the_world_and_references_point_into_it()
    {
        var t = Template(recycle: false);
        var f = new EngineFixture(_ => { });

        var c = f.World.Clone(t);
        var lamp = c.GetChild(0);

        Assert.NotSame(Kind.Of(t), Kind.Of(c));
        Assert.Equal(5, Kind.Of(c)!.Strength);
        Assert.Equal(2, Kind.Of(lamp)!.Strength);
        Assert.Same(c, Kind.Of(c)!.Owner);
        Assert.Same(Kind.Of(lamp), c.Require<HoldsBeacon>().Held);
        Assert.Equal(new[] { Kind.Of(c), Kind.Of(lamp) }, Kind.Live(f.World));
    }

    [Fact]
    public void A_destroyed_object_s_part_leaves_the_world_s_list_at_the_end_of_the_frame()
    {
        var t = Template(recycle: false);
        var f = new EngineFixture(_ => { });
        var keep = f.World.Clone(t);
        var gone = f.World.Clone(t);
        // Collected while the clone is intact, to be examined after it has gone.
        var goneParts = new[] { Kind.Of(gone)!, Kind.Of(gone.GetChild(0))! };

        f.World.Destroy(gone);
        // Two clones with two parts each; the template's own parts are not in the world and do not
        // count.
        Assert.Equal(4, Kind.Live(f.World).Count);
        f.World.EndFrameForTests();

        Assert.Equal(new[] { Kind.Of(keep), Kind.Of(keep.GetChild(0)) }, Kind.Live(f.World));
        Assert.All(goneParts, p => Assert.True(p.Left));
    }

    [Fact]
    public void A_part_given_to_an_object_already_destroyed_leaves_with_it()
    {
        var f = new EngineFixture(_ => { });
        var o = f.World.CreateObject("Late");
        f.World.Destroy(o);
        // The object had no beacon when it was destroyed, so Leaving must still be called for this
        // one, or Compact would return early and keep it listed.
        var part = Kind.Add(o);
        Assert.Single(Kind.Live(f.World));

        f.World.EndFrameForTests();

        Assert.Empty(Kind.Live(f.World));
        Assert.True(part.Left);
    }

    [Fact]
    public void A_recycled_clone_keeps_its_part_made_like_the_template_again_and_joins_once()
    {
        var t = Template(recycle: true);
        var f = new EngineFixture(_ => { });
        var first = f.World.Clone(t);
        var part = Kind.Of(first)!;
        // Both values differ from the template's 5 and 2, so finding those again proves that the
        // state was copied anew.
        part.Strength = 99;
        Kind.Of(first.GetChild(0))!.Strength = 98;
        f.World.Destroy(first);
        f.World.EndFrameForTests();
        Assert.Empty(Kind.Live(f.World));

        var again = f.World.Clone(t);

        Assert.Same(first, again);
        Assert.Same(part, Kind.Of(again));
        Assert.Equal(5, part.Strength);
        Assert.Equal(2, Kind.Of(again.GetChild(0))!.Strength);
        Assert.Same(Kind.Of(again.GetChild(0)), again.Require<HoldsBeacon>().Held);
        // The list holds exactly two entries, so neither part joined a second time.
        Assert.Equal(new[] { part, Kind.Of(again.GetChild(0)) }, Kind.Live(f.World));
    }

    [Fact]
    public void A_spent_clone_that_gained_a_part_its_template_lacks_is_not_made_again()
    {
        var t = SceneObject.Template("Plain");
        t.RecycleClones = true;
        t.AddCircle(0.5f);
        var f = new EngineFixture(_ => { });
        var first = f.World.Clone(t);
        // Added to the clone and not to the template, so the two no longer have the same make-up.
        Kind.Add(first);
        Assert.Single(Kind.Live(f.World));
        f.World.Destroy(first);
        f.World.EndFrameForTests();

        var next = f.World.Clone(t);

        Assert.NotSame(first, next);
        Assert.Null(Kind.Of(next));
        Assert.Empty(Kind.Live(f.World));
    }

    [Fact]
    public void The_registry_lists_the_engine_s_kinds_then_the_added_one_and_refuses_it_twice()
    {
        var names = ComponentKinds.All.Select(k => k.Name).ToArray();
        Assert.Equal(new[] { "image", "text", "button", "audio", "shape" }, names.Take(5));
        // A kind's Id is its index in the registry, so looking it up there must give the same
        // instance.
        Assert.Same(Kind, ComponentKinds.All[Kind.Id]);
        Assert.Throws<InvalidOperationException>(() => ComponentKinds.Register(Kind));
    }
}
