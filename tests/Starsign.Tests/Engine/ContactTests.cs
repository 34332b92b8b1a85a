using System.Numerics;
using Starsign.Engine;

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
            ob.LocalPosition = new Vector3(0.6f, 0, 0);
            ob.AddBox(new Vector2(0.4f, 0.4f));
            b = ob.Add<Probe>();
        });
        f.Frames(10);
        Assert.Single(a.Events, e => e == "contact:B");
        Assert.Single(b.Events, e => e == "contact:A");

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

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void The_grid_finds_the_same_overlapping_pairs_as_all_pairs_on_a_random_scene(int seed)
    {
        var rng = new Random(seed);
        var world = new World(new MemorySettings(), seed);
        var shapes = new List<TriggerShape>();
        world.Scenes.Register("R", w =>
        {
            for (int i = 0; i < 300; i++)
            {
                var o = w.CreateObject("S" + i);
                // Negative coordinates and exact cell borders on purpose.
                float x = rng.Next(4) == 0 ? MathF.Round((float)rng.NextDouble() * 12 - 6) : (float)rng.NextDouble() * 12 - 6;
                float y = (float)rng.NextDouble() * 12 - 6;
                o.LocalPosition = new Vector3(x, y, 0);
                o.LocalRotation = (float)rng.NextDouble() * 360;
                TriggerShape s = rng.Next(3) switch
                {
                    0 => o.AddCircle((float)rng.NextDouble() * 0.6f + 0.02f),
                    1 => o.AddBox(new Vector2((float)rng.NextDouble() * 2 + 0.05f, (float)rng.NextDouble() * 0.5f + 0.05f)),
                    _ => o.AddPolygon(new Vector2(0, 0.4f), new Vector2(-0.3f, -0.3f), new Vector2(0.3f, -0.3f)),
                };
                s.Layer = rng.Next(3);
                shapes.Add(s);
            }
        });
        world.LoadSceneNow("R");
        foreach (var s in shapes) s.Refresh();

        // Layer 1 never meets itself nor layer 2; everything else meets.
        var broadphase = new UniformGrid(0.5f);
        broadphase.SetLayersMeet(1, 1, false);
        broadphase.SetLayersMeet(1, 2, false);
        var grid = new HashSet<long>();
        broadphase.FindPairs(shapes, (j, i) =>
        {
            if (Overlap.Test(shapes[j], shapes[i])) Assert.True(grid.Add(World.PairKey(shapes[j].Id, shapes[i].Id)), "pair reported twice");
        });
        var all = new HashSet<long>();
        for (int i = 0; i < shapes.Count; i++)
        for (int j = i + 1; j < shapes.Count; j++)
            if (broadphase.LayersMeet(shapes[i].Layer, shapes[j].Layer) && Overlap.Test(shapes[i], shapes[j]))
                all.Add(World.PairKey(shapes[i].Id, shapes[j].Id));

        Assert.NotEmpty(all);
        Assert.Equal(all.OrderBy(k => k), grid.OrderBy(k => k));
    }

    [Fact]
    public void Shapes_on_layers_that_never_meet_get_no_contact()
    {
        Probe a = null!;
        var f = new EngineFixture(w =>
        {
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
        Assert.NotEqual(UniformGrid.Key(1, 0), UniformGrid.Key(0, 1 << 16));
        Assert.NotEqual(UniformGrid.Key(-1, 0), UniformGrid.Key(0, -1));
    }
}
