using System.Collections;

namespace Starsign.Replays;

/// <summary>
/// What the recorder keeps of a run (its inputs, its checksums), in pieces of a fixed size taken
/// from a shared pool: a long run never grows one big array (those live on the large-object heap,
/// and every run left one behind for a full collection), and once the run is written its pieces
/// go back to the pool for the next. Written on the game's thread; read, then given back, on the
/// writer's. A buffer is held by each of those who keep it (the one the recording is handed to
/// first, and the writer while it writes): its pieces go back only when the last of them gives
/// it back, so whoever keeps a replay keeps its inputs.
/// </summary>
internal sealed class RecordBuffer<T> : IReadOnlyList<T>
{
    /// <summary>Items a piece holds: well under the large-object heap's size for these items.</summary>
    public const int PieceLength = 1024;

    private readonly Pool pool;
    private readonly List<T[]> pieces = new();
    private int count;
    private int holders = 1;

    public RecordBuffer(Pool pool) => this.pool = pool;

    /// <summary>One more keeps the buffer: it is given back once more before its pieces go.</summary>
    public void Hold()
    {
        if (Interlocked.Increment(ref holders) <= 1) throw new InvalidOperationException("a record buffer given back cannot be held again");
    }

    public int Count => count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return pieces[index / PieceLength][index % PieceLength];
        }
    }

    public void Add(in T item)
    {
        int at = count % PieceLength;
        if (at == 0 && count / PieceLength == pieces.Count) pieces.Add(pool.Take());
        pieces[count / PieceLength][at] = item;
        count++;
    }

    /// <summary>One who kept the buffer lets it go; the last hands the pieces back to the pool, and the buffer is empty after.</summary>
    public void GiveBack()
    {
        if (Interlocked.Decrement(ref holders) > 0) return;
        foreach (var p in pieces) pool.Return(p, Math.Min(count, PieceLength));
        pieces.Clear();
        count = 0;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < count; i++) yield return pieces[i / PieceLength][i % PieceLength];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Spare pieces, kept up to a bound; taken and given back from any thread.</summary>
    public sealed class Pool(int keep)
    {
        private readonly Stack<T[]> spare = new();

        public int Spare
        {
            get { lock (spare) return spare.Count; }
        }

        public T[] Take()
        {
            lock (spare)
                if (spare.Count > 0) return spare.Pop();
            return new T[PieceLength];
        }

        public void Return(T[] piece, int used)
        {
            // Emptied, so a kept piece holds no text of an old run alive.
            if (System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>()) Array.Clear(piece, 0, used);
            lock (spare)
                if (spare.Count < keep) spare.Push(piece);
        }
    }
}
