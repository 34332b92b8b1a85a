using System.Numerics;
using BenchmarkDotNet.Attributes;
using Starsign.Engine;

namespace Starsign.Bench;

/// <summary>The grid broadphase against testing all pairs, on the same shapes; both must agree.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class BroadphaseBenchmark
{
    private readonly UniformGrid grid = new(1f);
    private List<TriggerShape> shapes = new();
    private Action<int, int> count = null!;
    private int found;

    [Params(250, 500, 1000, 2000)]
    public int Count;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(Count);
        // The same crowding at every count (eight shapes a square unit, a busy screen), so the
        // figures show how each method grows with the number of shapes, not with their overlap.
        float side = MathF.Sqrt(Count / 8f);
        var world = new World(new MemorySettings(), 1);
        shapes = new List<TriggerShape>();
        world.Scenes.Register("B", w =>
        {
            for (int i = 0; i < Count; i++)
            {
                var o = w.CreateObject("S");
                o.LocalPosition = new Vector3((float)(rng.NextDouble() - 0.5) * side, (float)(rng.NextDouble() - 0.5) * side, 0);
                shapes.Add(i % 10 == 0 ? o.AddCircle(0.35f) : o.AddBox(new Vector2(0.12f, 0.3f)));
            }
        });
        world.LoadSceneNow("B");
        foreach (var s in shapes) s.Refresh();
        count = (j, i) => { if (Overlap.Test(shapes[j], shapes[i])) found++; };
        int g = Grid(), a = AllPairs();
        if (g != a) throw new InvalidOperationException($"grid found {g} contacts, all pairs {a}");
    }

    [Benchmark]
    public int Grid()
    {
        found = 0;
        grid.FindPairs(shapes, count);
        return found;
    }

    [Benchmark(Baseline = true)]
    public int AllPairs()
    {
        int n = 0;
        for (int i = 0; i < shapes.Count; i++)
        for (int j = i + 1; j < shapes.Count; j++)
            if (Overlap.Test(shapes[i], shapes[j])) n++;
        return n;
    }
}
