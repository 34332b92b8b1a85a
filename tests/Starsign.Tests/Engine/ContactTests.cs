/*
 * Checks which shapes are told of a contact, how often, and whether the grid finds the right
 * pairs. Some tests run whole frames and read the "contact:" events a Probe records. Others hand a
 * list of shapes straight to UniformGrid, which proposes index pairs, earlier shape first, and
 * leaves the exact check to Overlap.Test in the callback. Those that bypass the frame loop call
 * Refresh on the shapes before they use them.
 */
using System.Numerics;
using Starsign.Engine.Physics;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
namespace Starsign.Tests.Engine;

public class ContactTests
{
    [Fact]
    public void A_contact_is_delivered_once_per_overlap_to_both_sides_and_again_after_disable_enable()
    {
        Probe a = null!, b = null!;
        var f = new EngineFixture(w =>
        {
            var oa = w.CreateObject("A");
            oa.AddCircle(0.5f);
            a = oa.Add<Probe>();
            var ob = w.CreateObject("B");
            // The circle reaches x = 0.5 and the box, 0.4 wide, begins at 0.6 - 0.2 = 0.4, so they
            // overlap by 0.1.
            ob.LocalPosition = new Vector3(0.6f, 0, 0);
            ob.AddBox(new Vector2(0.4f, 0.4f));
            b = ob.Add<Probe>();
        });
        f.Frames(10);
        // Ten frames of steady overlap give one event, since a contact marks the start of
        // touching.
        Assert.Single(a.Events, e => e == "contact:B");
        Assert.Single(b.Events, e => e == "contact:A");

        // Switching the shape off ends the contact although nothing moved, so switching it on
        // again begins another.
        b.SceneObject.Shape!.Enabled = false;
        f.Frames(3);
        b.SceneObject.Shape!.Enabled = true;
        f.Frames(3);
        Assert.Equal(2, a.Events.Count(e => e == "contact:B"));

        // Apart and together again: a new contact.
        b.SceneObject.LocalPosition = new Vector3(5, 0, 0);
        f.Frames(3);
        b.SceneObject.LocalPosition = new Vector3(0.6f, 0, 0);
        f.Frames(3);
        Assert.Equal(3, a.Events.Count(e => e == "contact:B"));
    }

    [Fact]
    public void Shapes_follow_the_world_scale_of_their_object()
    {
        Probe a = null!;
        SceneObject big = null!;
        var f = new EngineFixture(w =>
        {
            var oa = w.CreateObject("A");
            oa.AddCircle(0.25f);
            a = oa.Add<Probe>();
            big = w.CreateObject("Big");
            // Big begins at 1.5 - 0.5 = 1.0, short of A's edge at 0.25. At three times the size it
            // begins at 1.5 - 1.5 = 0 and covers A's centre.
            big.LocalPosition = new Vector3(1.5f, 0, 0);
            big.AddCircle(0.5f);
        });
        f.Frames(3);
        Assert.DoesNotContain(a.Events, e => e.StartsWith("contact:"));
        big.LocalScale = new Vector3(3, 3, 1); // radius 1.5 now reaches A
        f.Frames(3);
        Assert.Single(a.Events, e => e == "contact:Big");
    }

    [Fact]
    public void Inactive_and_destroyed_objects_get_no_contacts()
    {
        Probe a = null!;
        SceneObject b = null!, c = null!;
        var f = new EngineFixture(w =>
        {
            var oa = w.CreateObject("A");
            // All three circles share one place, so A stays silent only because B is inactive and
            // C is destroyed before the first frame.
            oa.AddCircle(1);
            a = oa.Add<Probe>();
            b = w.CreateObject("B");
            b.AddCircle(1);
            b.SetActive(false);
            c = w.CreateObject("C");
            c.AddCircle(1);
        });
        f.World.Destroy(c);
        f.Frames(5);
        Assert.DoesNotContain(a.Events, e => e.StartsWith("contact:"));
    }

    /// <summary>
    /// The last number is half the side of the square the shapes are strewn over: 2500 shapes with
    /// 1 lie in a field of 2 by 2.
    /// </summary>
    [Theory]
    [InlineData(1, 300, 6f)]
    [InlineData(7, 300, 6f)]
    [InlineData(42, 300, 6f)]
    // Crowded, rocks first then what flies into them: lists long enough to be walked sorted.
    [InlineData(3, 1500, 1.5f)]
    [InlineData(11, 2500, 1f)]
    public void The_grid_finds_the_same_overlapping_pairs_as_all_pairs_in_the_same_order_on_a_random_scene(int seed, int count, float half)
    {
        bool crowded = count > 1000;
        var shapes = RandomShapes(seed, count, half, crowded);
        // Layer 1 never meets itself nor layer 2; everything else meets.
        var broadphase = new UniformGrid(0.5f);
        broadphase.SetLayersMeet(1, 1, false);
        broadphase.SetLayersMeet(1, 2, false);
        var grid = new List<(int, int)>();
        // The grid may propose pairs that only come near each other, so the exact test decides
        // which are kept.
        broadphase.FindPairs(shapes, (j, i) =>
        {
            if (Overlap.Test(shapes[j], shapes[i])) grid.Add((j, i));
        });

        // All pairs, in the order contacts have always been delivered: by the later shape, then
        // the cell where both bounds begin, then the earlier shape's layer, the latest first.
        var all = new List<(int, int)>();
        // The slow reference: each shape is tested against all those before it, so a pair appears
        // once, under its later index.
        for (int i = 0; i < shapes.Count; i++)
        {
            var mine = new List<(int cx, int cy, int layer, int j)>();
            for (int j = 0; j < i; j++)
            {
                var (a, b) = (shapes[i], shapes[j]);
                if (!broadphase.LayersMeet(a.Layer, b.Layer) || !Overlap.Test(b, a)) continue;
                // The larger of the two left edges and of the two lower edges marks where the
                // common area begins. With left edges at 0.3 and 0.8, it is the cell holding 0.8.
                mine.Add((broadphase.Cell(MathF.Max(a.MinX, b.MinX)), broadphase.Cell(MathF.Max(a.MinY, b.MinY)), b.Layer, j));
            }
            // For earlier shapes 4 and 9 in the same cell and layer, 9 comes first. The lists are
            // later compared element by element, so a change in this order fails the test just as
            // a missing pair does.
            all.AddRange(mine.OrderBy(p => p.cx).ThenBy(p => p.cy).ThenBy(p => p.layer).ThenByDescending(p => p.j).Select(p => (p.j, i)));
        }

        // Guards the test itself: only the walls 14 wide exceed 4 here, so at least one contact
        // must involve such a wall.
        Assert.Contains(all, p => shapes[p.Item1].MaxX - shapes[p.Item1].MinX > 4 || shapes[p.Item2].MaxX - shapes[p.Item2].MinX > 4);
        Assert.True(all.Count > 100, $"only {all.Count} contacts");
        Assert.Equal(all, grid);
        // Two shapes can share several cells, yet their pair must be reported once.
        Assert.Equal(grid.Count, grid.Distinct().Count());
        if (crowded) Assert.True(broadphase.ViewsMade > 0, "no list was walked sorted");
    }

    [Fact]
    public void A_large_shape_still_meets_what_lies_in_any_of_its_cells_whether_made_before_or_after_it()
    {
        var world = new World(new MemorySettings(), 1);
        // Filled in the order of creation, so Before is 0, Wall 1, After 2 and Away 3 in the pairs
        // below.
        var shapes = new List<TriggerShape>();
        world.Scenes.Register("L", w =>
        {
            void Dot(string name, float x, float y)
            {
                var o = w.CreateObject(name);
                o.LocalPosition = new Vector3(x, y, 0);
                shapes.Add(o.AddCircle(0.1f));
            }
            Dot("Before", -6.9f, 0.2f);
            // The wall spans -7 to 7 across and -0.5 to 0.5 upwards. Both end dots touch it, while
            // Away begins at 0.7 - 0.1 = 0.6, just above.
            shapes.Add(w.CreateObject("Wall").AddBox(new Vector2(14, 1)));
            Dot("After", 6.9f, -0.4f);
            Dot("Away", 0, 0.7f);
        });
        world.LoadSceneNow("L");
        // No frame runs in this test, so the bounds are brought up to date by hand.
        foreach (var s in shapes) s.Refresh();
        var pairs = new List<(int, int)>();
        new UniformGrid(0.5f).FindPairs(shapes, (j, i) => { if (Overlap.Test(shapes[j], shapes[i])) pairs.Add((j, i)); });
        // The wall is the later shape in one pair and the earlier in the other, so both ways of
        // meeting a large shape are covered.
        Assert.Equal([(0, 1), (1, 2)], pairs);
    }

    /// <summary>
    /// The field reaches 20 on each side. A circle at 19.9 with radius 0.2 straddles the edge and
    /// still meets it; one at 21 begins at 20.8 and does not.
    /// </summary>
    [Theory]
    [InlineData(-19.5f, -19.5f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(15f, 15f, true)]
    [InlineData(19.5f, -19.5f, true)]
    [InlineData(-19.5f, 19.5f, true)]
    [InlineData(19.9f, 19.9f, true)]
    [InlineData(21f, 0f, false)]
    public void A_shape_wider_than_the_grid_ever_walks_meets_a_circle_anywhere_inside_it(float x, float y, bool meets)
    {
        Probe circle = null!;
        var f = new EngineFixture(w =>
        {
            w.CreateObject("Field").AddBox(new Vector2(40, 40));
            var o = w.CreateObject("Circle");
            o.LocalPosition = new Vector3(x, y, 0);
            o.AddCircle(0.2f);
            circle = o.Add<Probe>();
        });
        f.Frames(3);
        Assert.Equal(meets ? ["contact:Field"] : [], circle.Events.Where(e => e.StartsWith("contact:")));
    }

    /// <summary>Destroys its own object at its first contact, as a shot does, and counts them.</summary>
    internal sealed class Shatters : Behaviour
    {
        public List<string> Met = new();

        public override void OnContact(TriggerShape other)
        {
            Met.Add(other.SceneObject.Name);
            // Happens while contacts of the same step are still being delivered, so the remaining
            // pairs of this object have to be skipped.
            Destroy(SceneObject);
        }
    }

    [Fact]
    public void A_shape_destroyed_by_its_first_contact_meets_nothing_more_and_the_others_never_hear_of_it()
    {
        Shatters shot = null!;
        var rocks = new List<Probe>();
        var f = new EngineFixture(w =>
        {
            for (int k = 0; k < 3; k++)
            {
                var r = w.CreateObject("Rock" + k);
                // The centres lie at 0, 0.1 and 0.2 with radius 0.5, so the shot overlaps all
                // three rocks and could have met any of them.
                r.LocalPosition = new Vector3(0.1f * k, 0, 0);
                r.AddCircle(0.5f);
                rocks.Add(r.Add<Probe>());
            }
            var o = w.CreateObject("Shot");
            o.AddBox(new Vector2(0.2f, 0.4f));
            shot = o.Add<Shatters>();
        });
        f.Frames(5);
        Assert.Single(shot.Met);
        // Summed over the rocks, since the test leaves open which one is met; two or more would
        // mean that a destroyed shot was still announced.
        Assert.Equal(1, rocks.Sum(r => r.Events.Count(e => e == "contact:Shot")));
        Assert.Contains(shot.Met[0], rocks.Select(r => r.SceneObject.Name));
    }

    /// <summary>Each physics step, a crowd of new shapes that all overlap, so pairs are remembered by the hundred and forgotten.</summary>
    internal sealed class Swarm : Behaviour
    {
        private readonly List<SceneObject> made = new();

        public override void EachPhysicsStep()
        {
            // The last step's sparks go before new ones are made, so no pair of sparks lasts from
            // one step's crowd to the next.
            foreach (var o in made) Destroy(o);
            made.Clear();
            for (int k = 0; k < 40; k++)
            {
                var o = World.CreateObject("Spark");
                // The centres run from 3.00 to 3.39, never 0.6 apart, so each spark overlaps all
                // the others: 40 * 39 / 2 = 780 pairs a step. They stay well away from A and B.
                o.LocalPosition = new Vector3(3 + 0.01f * k, 3, 0);
                o.AddCircle(0.3f);
                made.Add(o);
            }
        }
    }

    [Fact]
    public void A_pair_touching_all_along_begins_once_however_many_other_pairs_come_and_go()
    {
        Probe a = null!;
        SceneObject b = null!;
        var f = new EngineFixture(w =>
        {
            var oa = w.CreateObject("A");
            oa.AddCircle(0.5f);
            a = oa.Add<Probe>();
            b = w.CreateObject("B");
            // B begins at 0.6 - 0.2 = 0.4, inside A's radius of 0.5.
            b.LocalPosition = new Vector3(0.6f, 0, 0);
            b.AddCircle(0.2f);
            w.CreateObject("Swarm").Add<Swarm>();
        });
        f.Frames(300);
        // If the touching pair were lost among the swarm's pairs, it would begin again and be
        // counted twice.
        Assert.Single(a.Events, e => e == "contact:B");
        b.LocalPosition = new Vector3(5, -5, 0);
        f.Frames(3);
        b.LocalPosition = new Vector3(0.6f, 0, 0);
        f.Frames(300);
        // One contact for each time B arrived; the second long run adds no more.
        Assert.Equal(2, a.Events.Count(e => e == "contact:B"));
    }

    /// <summary>
    /// Builds a scene that the seed decides fully. The draws from rng happen in a fixed order, so
    /// adding, removing or moving one changes every shape after it. Indices in the returned list
    /// follow the order of creation.
    /// </summary>
    private static List<TriggerShape> RandomShapes(int seed, int count = 300, float half = 6, bool rocksFirst = false)
    {
        var rng = new Random(seed);
        var world = new World(new MemorySettings(), seed);
        var shapes = new List<TriggerShape>();
        world.Scenes.Register("R", w =>
        {
            for (int i = 0; i < count; i++)
            {
                var o = w.CreateObject("S" + i);
                // Negative coordinates and exact cell borders on purpose.
                float x = rng.Next(4) == 0 ? MathF.Round((float)rng.NextDouble() * 2 * half - half) : (float)rng.NextDouble() * 2 * half - half;
                // One value in four is rounded, here to a tenth and for x to a whole number, so
                // that some shapes sit exactly on a cell border.
                float y = rng.Next(4) == 0 ? MathF.Round((float)rng.NextDouble() * 2 * half - half, 1) : (float)rng.NextDouble() * 2 * half - half;
                o.LocalPosition = new Vector3(x, y, 0);
                o.LocalRotation = (float)rng.NextDouble() * 360;
                // Now and then a wall as large as the field's limits, anywhere in the order.
                bool wall = i % 50 == 7;
                // Without a turn the wall keeps its bounds of 14 by 1 or 1 by 18.
                if (wall) o.LocalRotation = 0;
                // The first sixth of a crowded scene, 250 of 1500, apart from the walls among
                // them.
                bool rock = rocksFirst && i < count / 6;
                // The shape is drawn at random only when it is neither wall nor rock, so those two
                // use no draw for it.
                TriggerShape s = (wall ? 3 : rock ? 0 : rng.Next(3)) switch
                {
                    0 => o.AddCircle((float)rng.NextDouble() * 0.6f + 0.02f),
                    1 => o.AddBox(new Vector2((float)rng.NextDouble() * 2 + 0.05f, (float)rng.NextDouble() * 0.5f + 0.05f)),
                    2 => o.AddPolygon(new Vector2(0, 0.4f), new Vector2(-0.3f, -0.3f), new Vector2(0.3f, -0.3f)),
                    _ => o.AddBox(rng.Next(2) == 0 ? new Vector2(14, 1) : new Vector2(1, 18)),
                };
                // Rocks take layer 0, other shapes in a crowded scene 1 or 2. Walls that are not
                // rocks, and whatever is in the uncrowded scenes, take 0 to 2.
                s.Layer = rock ? 0 : rocksFirst && !wall ? 1 + rng.Next(2) : rng.Next(3);
                shapes.Add(s);
            }
        });
        world.LoadSceneNow("R");
        foreach (var s in shapes) s.Refresh();
        return shapes;
    }

    [Fact]
    public void Shapes_on_layers_that_never_meet_get_no_contact()
    {
        Probe a = null!;
        var f = new EngineFixture(w =>
        {
            // Turns off layer 2 against itself only, so of two circles in the same place A hears
            // the one on layer 3.
            w.SetLayersMeet(2, 2, false);
            var oa = w.CreateObject("A");
            oa.AddCircle(0.5f).Layer = 2;
            a = oa.Add<Probe>();
            w.CreateObject("B").AddCircle(0.5f).Layer = 2;
            w.CreateObject("C").AddCircle(0.5f).Layer = 3;
        });
        f.Frames(5);
        Assert.Equal(["contact:C"], a.Events.Where(e => e.StartsWith("contact:")));
    }

    /// <summary>
    /// Cutting off the decimals would put -0.0001 in cell 0 beside 0.9999; flooring gives -1 and
    /// keeps all cells the same width.
    /// </summary>
    [Theory]
    [InlineData(-0.0001f, -1)]
    [InlineData(0f, 0)]
    [InlineData(0.9999f, 0)]
    [InlineData(1f, 1)]
    [InlineData(-1f, -1)]
    [InlineData(-1.0001f, -2)]
    public void Grid_cells_are_floored_so_negative_coordinates_work(float v, int cell)
    {
        Assert.Equal(cell, new UniformGrid(1f).Cell(v));
    }

    [Fact]
    public void Cell_keys_differ_for_cells_that_a_shifted_sum_would_mix_up()
    {
        // A key built as (x << 16) + y would be 65536 for both of these cells.
        Assert.NotEqual(UniformGrid.Key(1, 0), UniformGrid.Key(0, 1 << 16));
        Assert.NotEqual(UniformGrid.Key(-1, 0), UniformGrid.Key(0, -1));
    }
}
