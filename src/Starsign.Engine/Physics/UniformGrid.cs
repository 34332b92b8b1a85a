using System.Numerics;

namespace Starsign.Engine;

/// <summary>
/// Broadphase: shapes go into square cells by their bounds; only shapes sharing a cell, on
/// layers that meet, are tested. Each cell keeps one list per layer, so a shape walks only the
/// lists of layers it can meet. Cell keys are 64-bit from floored coordinates (negative cells
/// work); a pair met in several cells is reported only from the cell holding the corner where
/// their bounds start to overlap. Buffers are reused from step to step.
/// </summary>
public sealed class UniformGrid
{
    public const int MaxLayers = 16;

    private readonly float inverse;
    private readonly Dictionary<long, int> cellOf = new();
    private int[] heads = new int[64 * MaxLayers];
    private int cellCount;
    private int[] entryShape = new int[256];
    private int[] entryNext = new int[256];
    private int entryCount;
    private readonly ushort[] masks = new ushort[MaxLayers];

    public UniformGrid(float cellSize = 0.5f)
    {
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        CellSize = cellSize;
        inverse = 1f / cellSize;
        Array.Fill(masks, ushort.MaxValue);
    }

    public float CellSize { get; }

    public static long Key(int cx, int cy) => ((long)cx << 32) | (uint)cy;

    public int Cell(float v) => (int)MathF.Floor(v * inverse);

    /// <summary>Whether shapes on these two layers can meet (both ways at once).</summary>
    public void SetLayersMeet(int a, int b, bool meet)
    {
        if (meet)
        {
            masks[a] |= (ushort)(1 << b);
            masks[b] |= (ushort)(1 << a);
        }
        else
        {
            masks[a] &= (ushort)~(1 << b);
            masks[b] &= (ushort)~(1 << a);
        }
    }

    public bool LayersMeet(int a, int b) => (masks[a] & (1 << b)) != 0;

    /// <summary>
    /// Calls <paramref name="candidate"/> once for every pair of shapes on meeting layers whose
    /// bounds share a cell, as (earlier index, later index).
    /// </summary>
    public void FindPairs(IReadOnlyList<TriggerShape> shapes, Action<int, int> candidate)
    {
        cellOf.Clear();
        cellCount = 0;
        entryCount = 0;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            int layer = s.Layer;
            uint mask = masks[layer];
            int x0 = Cell(s.MinX), x1 = Cell(s.MaxX), y0 = Cell(s.MinY), y1 = Cell(s.MaxY);
            // A shape gone wild (huge or far away) must not flood the grid.
            if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > 4096) { x1 = x0 + 63; y1 = y0 + 63; }
            for (int cx = x0; cx <= x1; cx++)
            for (int cy = y0; cy <= y1; cy++)
            {
                int baseIndex = SlotOf(Key(cx, cy)) * MaxLayers;
                for (uint m = mask; m != 0; m &= m - 1)
                {
                    int l = BitOperations.TrailingZeroCount(m);
                    for (int e = heads[baseIndex + l]; e >= 0; e = entryNext[e])
                    {
                        int j = entryShape[e];
                        var o = shapes[j];
                        if (Cell(MathF.Max(s.MinX, o.MinX)) == cx && Cell(MathF.Max(s.MinY, o.MinY)) == cy)
                            candidate(j, i);
                    }
                }
                heads[baseIndex + layer] = Push(i, heads[baseIndex + layer]);
            }
        }
    }

    private int SlotOf(long key)
    {
        if (cellOf.TryGetValue(key, out var slot)) return slot;
        slot = cellCount++;
        if (cellCount * MaxLayers > heads.Length) Array.Resize(ref heads, heads.Length * 2);
        Array.Fill(heads, -1, slot * MaxLayers, MaxLayers);
        cellOf[key] = slot;
        return slot;
    }

    private int Push(int shape, int next)
    {
        if (entryCount == entryShape.Length)
        {
            Array.Resize(ref entryShape, entryCount * 2);
            Array.Resize(ref entryNext, entryCount * 2);
        }
        entryShape[entryCount] = shape;
        entryNext[entryCount] = next;
        return entryCount++;
    }
}
