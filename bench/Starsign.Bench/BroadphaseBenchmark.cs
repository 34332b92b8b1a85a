using System.Numerics;
using BenchmarkDotNet.Attributes;
using Starsign.Engine.Physics;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Scene;

namespace Starsign.Bench;

/// <summary>Where the crowd stands: over the whole field, or all in one column.</summary>
public enum Layout { Spread, Column }

/// <summary>
/// The grid broadphase against testing all pairs on meeting layers, on the shapes a busy screen
/// holds: the four limit boxes around the field, then shots and meteors (nine to one) on the
/// game's layers, in 0.5-unit cells as the game uses. Both must find the same contacts.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BroadphaseBenchmark
{
    private readonly UniformGrid grid = new(0.5f);
    private List<TriggerShape> shapes = new();
    private Action<int, int> count = null!;
    private int found;
    private readonly List<TriggerShape>[] byLayer = Enumerable.Range(0, UniformGrid.MaxLayers).Select(_ => new List<TriggerShape>()).ToArray();

    [Params(250, 500, 1000, 2000)]
    public int Count;

    [Params(Layout.Spread, Layout.Column)]
    public Layout Layout;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World(new MemorySettings(), 1);
        CollisionLayers.Apply(world);
        for (int a = 0; a < UniformGrid.MaxLayers; a++)
        for (int b = a; b < UniformGrid.MaxLayers; b++)
            grid.SetLayersMeet(a, b, world.LayersMeet(a, b));
        shapes = BenchWorld.Shapes(world, Count, Layout, seed: Count);
        count = (j, i) => { if (Overlap.Test(shapes[j], shapes[i])) found++; };
        int g = Grid(), all = AllPairs(), layered = LayerPairs();
        if (g != all || g != layered) throw new InvalidOperationException($"grid found {g} contacts, all pairs {all}, layer by layer {layered}");
        if (g == 0) throw new InvalidOperationException("no shot touches a meteor");
    }

    [Benchmark]
    public int Grid()
    {
        found = 0;
        grid.FindPairs(shapes, count);
        return found;
    }

    /// <summary>
    /// Every shape against every shape of the layers it meets, the layers sorted out first: for
    /// the crowd, every shot against every meteor and limit.
    /// </summary>
    [Benchmark]
    public int LayerPairs()
    {
        for (int l = 0; l < UniformGrid.MaxLayers; l++) byLayer[l].Clear();
        foreach (var s in shapes) byLayer[s.Layer].Add(s);
        int n = 0;
        for (int a = 0; a < UniformGrid.MaxLayers; a++)
        for (int b = a; b < UniformGrid.MaxLayers; b++)
        {
            if (!grid.LayersMeet(a, b)) continue;
            var la = byLayer[a];
            var lb = byLayer[b];
            for (int i = 0; i < la.Count; i++)
            for (int j = a == b ? i + 1 : 0; j < lb.Count; j++)
                if (Overlap.Test(la[i], lb[j])) n++;
        }
        return n;
    }

    [Benchmark(Baseline = true)]
    public int AllPairs()
    {
        int n = 0;
        for (int i = 0; i < shapes.Count; i++)
        for (int j = i + 1; j < shapes.Count; j++)
            if (grid.LayersMeet(shapes[i].Layer, shapes[j].Layer) && Overlap.Test(shapes[i], shapes[j])) n++;
        return n;
    }
}
