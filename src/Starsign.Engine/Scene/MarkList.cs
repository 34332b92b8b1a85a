using System.Collections;

namespace Starsign.Engine.Scene;

/// <summary>
/// A list kept in order whose members leave by being marked, all together later. Each member
/// holds a number (its slot) given when it joined; marking sets the slot's bit, and the clean-up
/// drops the marked by their bits alone, never looking at a member that stays. Ten thousand
/// shots in a list, a few hundred leaving a frame, then cost a walk of numbers, not of objects
/// scattered through memory.
/// </summary>
internal sealed class MarkList<T> : IReadOnlyList<T> where T : class
{
    private T[] items = new T[16];
    private int[] slotOf = new int[16];
    private int count;

    // By slot: the member holding it (to refuse a stale mark), and whether it is marked.
    private T?[] bySlot = new T?[16];
    private ulong[] marked = new ulong[1];
    private int[] free = new int[16];
    private int freeCount, slotCount, markedCount;

    public int Count => count;

    public T this[int index] => index < count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Whether any member waits to leave.</summary>
    public bool AnyMarked => markedCount > 0;

    /// <summary>Adds at the end; returns the member's slot.</summary>
    public int Add(T item) => Insert(count, item);

    /// <summary>Adds at <paramref name="index"/>, the later members moving up; returns the member's slot.</summary>
    public int Insert(int index, T item)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref slotOf, count * 2);
        }
        int slot = TakeSlot(item);
        if (index < count)
        {
            Array.Copy(items, index, items, index + 1, count - index);
            Array.Copy(slotOf, index, slotOf, index + 1, count - index);
        }
        items[index] = item;
        slotOf[index] = slot;
        count++;
        return slot;
    }

    /// <summary>Marks the member in this slot to leave at the next <see cref="Compact"/>; a slot another member holds now is left alone.</summary>
    public void Mark(int slot, T item)
    {
        if ((uint)slot >= (uint)slotCount || !ReferenceEquals(bySlot[slot], item)) return;
        ref ulong word = ref marked[slot >> 6];
        ulong bit = 1UL << (slot & 63);
        if ((word & bit) != 0) return;
        word |= bit;
        markedCount++;
    }

    /// <summary>Takes one member out at once (rare: a rename), keeping the others' order.</summary>
    public bool Remove(T item)
    {
        int index = Array.IndexOf(items, item, 0, count);
        if (index < 0) return false;
        int slot = slotOf[index];
        Release(slot);
        count--;
        Array.Copy(items, index + 1, items, index, count - index);
        Array.Copy(slotOf, index + 1, slotOf, index, count - index);
        items[count] = null!;
        return true;
    }

    /// <summary>Drops every marked member, the others keeping their order.</summary>
    public void Compact()
    {
        if (markedCount == 0) return;
        // The kept run between two leaving members moves down in one copy.
        int kept = 0, runStart = 0;
        for (int i = 0; i < count; i++)
        {
            int slot = slotOf[i];
            if ((marked[slot >> 6] & (1UL << (slot & 63))) == 0) continue;
            MoveRun(runStart, i, ref kept);
            Release(slot);
            runStart = i + 1;
        }
        MoveRun(runStart, count, ref kept);
        Array.Clear(items, kept, count - kept);
        count = kept;
        markedCount = 0;
    }

    private void MoveRun(int from, int to, ref int kept)
    {
        int n = to - from;
        if (n <= 0) return;
        if (kept != from)
        {
            Array.Copy(items, from, items, kept, n);
            Array.Copy(slotOf, from, slotOf, kept, n);
        }
        kept += n;
    }

    private int TakeSlot(T item)
    {
        int slot;
        if (freeCount > 0) slot = free[--freeCount];
        else
        {
            slot = slotCount++;
            if (slot == bySlot.Length) Array.Resize(ref bySlot, slot * 2);
            if ((slot >> 6) == marked.Length) Array.Resize(ref marked, marked.Length * 2);
        }
        bySlot[slot] = item;
        return slot;
    }

    private void Release(int slot)
    {
        ref ulong word = ref marked[slot >> 6];
        ulong bit = 1UL << (slot & 63);
        if ((word & bit) != 0)
        {
            word &= ~bit;
            markedCount--;
        }
        bySlot[slot] = null;
        if (freeCount == free.Length) Array.Resize(ref free, freeCount * 2);
        free[freeCount++] = slot;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly MarkList<T> list;
        private int index;

        internal Enumerator(MarkList<T> list)
        {
            this.list = list;
            index = -1;
        }

        public readonly T Current => list.items[index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < list.count;

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
