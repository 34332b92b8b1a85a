using System.Numerics;

namespace Starsign.Engine.Physics;

/// <summary>
/// Broadphase: shapes go into square cells by their bounds; only shapes sharing a cell, on
/// layers that meet, with overlapping bounds, are handed on. Each cell keeps one list per layer,
/// so a shape walks only the lists of layers it can meet. A pair met in several cells is reported
/// only from the cell holding the corner where their bounds start to overlap. Cell keys are
/// 64-bit from floored coordinates (negative cells work).
///
/// Large shapes (the limit boxes around the field) stay out of the cells: every other shape
/// tests them by their cell ranges, so they cost a few comparisons per shape instead of
/// hundreds of cell inserts per step. The pairs come in the same order as if they were in the
/// cells: for each shape in list order, its earlier partners by reporting cell, then layer,
/// then latest first.
/// </summary>
public sealed class UniformGrid
{
    public const int MaxLayers = 16;

    /// <summary>A shape covering more cells than this is tested by its cell range instead.</summary>
    public const int LargeCells = 32;

    private readonly float inverse;
    private readonly ushort[] masks = new ushort[MaxLayers];

    // Per shape of the current step.
    private float[] minX = new float[256], minY = new float[256], maxX = new float[256], maxY = new float[256];
    private int[] x0 = new int[256], y0 = new int[256], x1 = new int[256], y1 = new int[256];
    private int[] layerOf = new int[256];
    private bool[] large = new bool[256];

    // Cells: an open-addressed table from key to slot, emptied by bumping the generation.
    private long[] tableKey = new long[1024];
    private int[] tableStamp = new int[1024];
    private int[] tableSlot = new int[1024];
    private int generation;
    private int cellCount;
    private ushort[] occupied = new ushort[64];
    private int[] heads = new int[64 * MaxLayers];

    private int[] entryShape = new int[256];
    private int[] entryNext = new int[256];
    private int entryCount;

    // Per list (cell and layer): its length, how often it was walked since it last changed, and
    // its sorted view, if made: its shapes by the bottom of their bounds, so a shape walking a
    // crowded list looks only at those that can reach it. Views live in one pool, emptied every step.
    private const int ViewFrom = 24;
    private const int ViewAfterWalks = 4;
    private int[] listLength = new int[64 * MaxLayers];
    private int[] listWalks = new int[64 * MaxLayers];
    private int[] viewStart = new int[64 * MaxLayers];
    private int[] viewLength = new int[64 * MaxLayers];
    private double[] viewHeight = new double[64 * MaxLayers];
    private float[] viewKey = new float[256];
    private int[] viewShape = new int[256];
    private int viewCount;
    private int[] found = new int[16];

    private int[] largeSeen = new int[8];
    private int largeCount;

    // Partners found by range for the shape being placed, merged into the cells' order.
    private Partner[] partners = new Partner[16];
    private int partnerCount;

    private struct Partner
    {
        public int Cx, Cy, Layer, Shape;
    }

    public UniformGrid(float cellSize = 0.5f)
    {
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        CellSize = cellSize;
        inverse = 1f / cellSize;
        Array.Fill(masks, ushort.MaxValue);
    }

    public float CellSize { get; }

    /// <summary>How many crowded lists were sorted so far (tests).</summary>
    internal long ViewsMade { get; private set; }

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
    /// bounds overlap (touching counts), as (earlier index, later index).
    /// </summary>
    public void FindPairs(IReadOnlyList<TriggerShape> shapes, Action<int, int> candidate)
    {
        int n = shapes.Count;
        Prepare(shapes, n);
        NewStep();
        for (int i = 0; i < n; i++)
        {
            partnerCount = 0;
            if (large[i])
            {
                // Rare: a large shape looks at every shape before it.
                for (int j = 0; j < i; j++) AddIfPartner(i, j);
                SortPartners();
                for (int p = 0; p < partnerCount; p++) candidate(partners[p].Shape, i);
                if (largeCount == largeSeen.Length) Array.Resize(ref largeSeen, largeCount * 2);
                largeSeen[largeCount++] = i;
                continue;
            }
            for (int k = 0; k < largeCount; k++) AddIfPartner(i, largeSeen[k]);
            if (partnerCount > 1) SortPartners();
            PlaceInCells(i, candidate);
        }
    }

    private void Prepare(IReadOnlyList<TriggerShape> shapes, int n)
    {
        if (minX.Length < n)
        {
            int size = Math.Max(n, minX.Length * 2);
            Array.Resize(ref minX, size); Array.Resize(ref minY, size);
            Array.Resize(ref maxX, size); Array.Resize(ref maxY, size);
            Array.Resize(ref x0, size); Array.Resize(ref y0, size);
            Array.Resize(ref x1, size); Array.Resize(ref y1, size);
            Array.Resize(ref layerOf, size); Array.Resize(ref large, size);
        }
        for (int i = 0; i < n; i++)
        {
            var s = shapes[i];
            minX[i] = s.MinX; minY[i] = s.MinY; maxX[i] = s.MaxX; maxY[i] = s.MaxY;
            int ax = Cell(s.MinX), bx = Cell(s.MaxX), ay = Cell(s.MinY), by = Cell(s.MaxY);
            // A large shape keeps its whole range: it is never walked cell by cell, only compared,
            // so even a shape gone wild costs nothing more. Sides are counted apart first, so a
            // huge range cannot overflow into a small area.
            long w = (long)bx - ax + 1, h = (long)by - ay + 1;
            x0[i] = ax; x1[i] = bx; y0[i] = ay; y1[i] = by;
            layerOf[i] = s.Layer;
            large[i] = w > LargeCells || h > LargeCells || w * h > LargeCells;
        }
    }

    private void NewStep()
    {
        cellCount = 0;
        entryCount = 0;
        largeCount = 0;
        viewCount = 0;
        if (++generation == int.MaxValue)
        {
            Array.Clear(tableStamp);
            generation = 1;
        }
    }

    private bool BoundsOverlap(int a, int b) =>
        !(maxX[a] < minX[b] || maxX[b] < minX[a] || maxY[a] < minY[b] || maxY[b] < minY[a]);

    /// <summary>Takes j as a partner of i if their layers meet, their cell ranges share a cell and their bounds overlap.</summary>
    private void AddIfPartner(int i, int j)
    {
        if ((masks[layerOf[i]] & (1 << layerOf[j])) == 0) return;
        int cx = Math.Max(x0[i], x0[j]), cy = Math.Max(y0[i], y0[j]);
        if (cx > x1[i] || cx > x1[j] || cy > y1[i] || cy > y1[j]) return;
        if (!BoundsOverlap(i, j)) return;
        if (partnerCount == partners.Length) Array.Resize(ref partners, partnerCount * 2);
        partners[partnerCount++] = new Partner { Cx = cx, Cy = cy, Layer = layerOf[j], Shape = j };
    }

    // The cells' own order: reporting cell (x, then y), layer, latest shape first.
    private static bool Before(in Partner a, int cx, int cy, int layer, int shape) =>
        a.Cx != cx ? a.Cx < cx : a.Cy != cy ? a.Cy < cy : a.Layer != layer ? a.Layer < layer : a.Shape > shape;

    private void SortPartners()
    {
        for (int k = 1; k < partnerCount; k++)
        {
            var p = partners[k];
            int m = k - 1;
            while (m >= 0 && !Before(partners[m], p.Cx, p.Cy, p.Layer, p.Shape))
            {
                partners[m + 1] = partners[m];
                m--;
            }
            partners[m + 1] = p;
        }
    }

    private void PlaceInCells(int i, Action<int, int> candidate)
    {
        int layer = layerOf[i];
        uint mask = masks[layer];
        int ix0 = x0[i], iy0 = y0[i];
        int next = 0;
        for (int cx = ix0; cx <= x1[i]; cx++)
        for (int cy = iy0; cy <= y1[i]; cy++)
        {
            int slot = SlotOf(Key(cx, cy));
            int baseIndex = slot * MaxLayers;
            for (uint m = mask & occupied[slot]; m != 0; m &= m - 1)
            {
                int l = BitOperations.TrailingZeroCount(m);
                int list = baseIndex + l;
                if (viewStart[list] < 0 && listLength[list] >= ViewFrom && ++listWalks[list] >= ViewAfterWalks) MakeView(list);
                // A shape with no bottom or top (not a number) is left to the plain walk too.
                if (viewStart[list] >= 0 && !float.IsNaN(minY[i]) && !float.IsNaN(maxY[i]))
                {
                    next = WalkView(i, list, cx, cy, l, next, candidate);
                    continue;
                }
                for (int e = heads[list]; e >= 0; e = entryNext[e])
                {
                    int j = entryShape[e];
                    if (Math.Max(x0[j], ix0) != cx || Math.Max(y0[j], iy0) != cy || !BoundsOverlap(i, j)) continue;
                    while (next < partnerCount && Before(partners[next], cx, cy, l, j)) candidate(partners[next++].Shape, i);
                    candidate(j, i);
                }
            }
            int own = baseIndex + layer;
            if ((occupied[slot] & (1 << layer)) == 0)
            {
                heads[own] = -1;
                listLength[own] = 0;
            }
            heads[own] = Push(i, heads[own]);
            listLength[own]++;
            listWalks[own] = 0;
            viewStart[own] = -1;
            occupied[slot] |= (ushort)(1 << layer);
        }
        while (next < partnerCount) candidate(partners[next++].Shape, i);
    }

    /// <summary>Sorts a crowded list that stays unchanged by the bottom of its shapes' bounds.</summary>
    private void MakeView(int list)
    {
        int n = listLength[list], start = viewCount;
        if (viewKey.Length < start + n)
        {
            int size = Math.Max(start + n, viewKey.Length * 2);
            Array.Resize(ref viewKey, size);
            Array.Resize(ref viewShape, size);
        }
        double height = 0;
        int k = start;
        for (int e = heads[list]; e >= 0; e = entryNext[e], k++)
        {
            int j = entryShape[e];
            // Bounds gone wild are left to the plain walk.
            if (!float.IsFinite(minY[j]) || !float.IsFinite(maxY[j]))
            {
                listWalks[list] = int.MinValue;
                return;
            }
            viewShape[k] = j;
            viewKey[k] = minY[j];
            height = Math.Max(height, (double)maxY[j] - minY[j]);
        }
        Array.Sort(viewKey, viewShape, start, n);
        ViewsMade++;
        viewCount += n;
        viewStart[list] = start;
        viewLength[list] = n;
        viewHeight[list] = height;
    }

    /// <summary>
    /// The sorted list's partners of shape i, in the plain walk's order (latest first): only the
    /// shapes whose bounds start between i's bottom less the tallest of them and i's top can reach it.
    /// </summary>
    private int WalkView(int i, int list, int cx, int cy, int l, int next, Action<int, int> candidate)
    {
        int start = viewStart[list], end = start + viewLength[list];
        double low = minY[i] - viewHeight[list];
        low -= Math.Abs(low) * 1e-12 + 1e-30;
        int lo = start, hi = end;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (viewKey[mid] < low) lo = mid + 1;
            else hi = mid;
        }
        int ix0 = x0[i], iy0 = y0[i], count = 0;
        float top = maxY[i];
        for (int k = lo; k < end && viewKey[k] <= top; k++)
        {
            int j = viewShape[k];
            if (Math.Max(x0[j], ix0) != cx || Math.Max(y0[j], iy0) != cy || !BoundsOverlap(i, j)) continue;
            if (count == found.Length) Array.Resize(ref found, count * 2);
            // Latest first, as the plain walk finds them.
            int at = count++;
            while (at > 0 && found[at - 1] < j)
            {
                found[at] = found[at - 1];
                at--;
            }
            found[at] = j;
        }
        for (int f = 0; f < count; f++)
        {
            int j = found[f];
            while (next < partnerCount && Before(partners[next], cx, cy, l, j)) candidate(partners[next++].Shape, i);
            candidate(j, i);
        }
        return next;
    }

    private int SlotOf(long key)
    {
        int mask = tableKey.Length - 1;
        int h = (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 40) & mask;
        while (tableStamp[h] == generation)
        {
            if (tableKey[h] == key) return tableSlot[h];
            h = (h + 1) & mask;
        }
        int slot = cellCount++;
        tableStamp[h] = generation;
        tableKey[h] = key;
        tableSlot[h] = slot;
        if (cellCount == occupied.Length)
        {
            Array.Resize(ref occupied, cellCount * 2);
            Array.Resize(ref heads, cellCount * 2 * MaxLayers);
            Array.Resize(ref listLength, cellCount * 2 * MaxLayers);
            Array.Resize(ref listWalks, cellCount * 2 * MaxLayers);
            Array.Resize(ref viewStart, cellCount * 2 * MaxLayers);
            Array.Resize(ref viewLength, cellCount * 2 * MaxLayers);
            Array.Resize(ref viewHeight, cellCount * 2 * MaxLayers);
        }
        occupied[slot] = 0;
        if (cellCount * 2 > tableKey.Length) Grow();
        return slot;
    }

    private void Grow()
    {
        var keys = tableKey;
        var stamps = tableStamp;
        var slots = tableSlot;
        tableKey = new long[keys.Length * 2];
        tableStamp = new int[keys.Length * 2];
        tableSlot = new int[keys.Length * 2];
        int mask = tableKey.Length - 1;
        for (int k = 0; k < keys.Length; k++)
        {
            if (stamps[k] != generation) continue;
            int h = (int)(((ulong)keys[k] * 0x9E3779B97F4A7C15UL) >> 40) & mask;
            while (tableStamp[h] == generation) h = (h + 1) & mask;
            tableStamp[h] = generation;
            tableKey[h] = keys[k];
            tableSlot[h] = slots[k];
        }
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
