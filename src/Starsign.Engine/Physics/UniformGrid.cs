namespace Starsign.Engine;

/// <summary>
/// Broadphase: shapes go into square cells by their bounds; only shapes sharing a cell are
/// tested. Cell keys are 64-bit from floored coordinates (negative cells work); a pair met in
/// several cells is reported only from the cell holding the corner where their bounds start to
/// overlap. Buffers are reused from step to step.
/// </summary>
public sealed class UniformGrid
{
    private readonly float cellSize;
    private readonly float inverse;
    private readonly Dictionary<long, int> heads = new();
    private int[] entryShape = new int[256];
    private int[] entryNext = new int[256];
    private int entryCount;

    public UniformGrid(float cellSize = 1f)
    {
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        this.cellSize = cellSize;
        inverse = 1f / cellSize;
    }

    public float CellSize => cellSize;

    public static long Key(int cx, int cy) => ((long)cx << 32) | (uint)cy;

    public int Cell(float v) => (int)MathF.Floor(v * inverse);

    /// <summary>
    /// Calls <paramref name="candidate"/> once for every pair of shapes whose bounds share a cell,
    /// as (earlier index, later index).
    /// </summary>
    public void FindPairs(IReadOnlyList<TriggerShape> shapes, Action<int, int> candidate)
    {
        heads.Clear();
        entryCount = 0;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            int x0 = Cell(s.MinX), x1 = Cell(s.MaxX), y0 = Cell(s.MinY), y1 = Cell(s.MaxY);
            // A shape gone wild (huge or far away) must not flood the grid.
            if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > 4096) { x1 = x0 + 63; y1 = y0 + 63; }
            for (int cx = x0; cx <= x1; cx++)
            for (int cy = y0; cy <= y1; cy++)
            {
                long key = Key(cx, cy);
                int head = heads.TryGetValue(key, out var h) ? h : -1;
                for (int e = head; e >= 0; e = entryNext[e])
                {
                    int j = entryShape[e];
                    var o = shapes[j];
                    if (Cell(MathF.Max(s.MinX, o.MinX)) == cx && Cell(MathF.Max(s.MinY, o.MinY)) == cy)
                        candidate(j, i);
                }
                heads[key] = Push(i, head);
            }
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
