/*
 * Runs random inserts, marks, removals and compactions on a MarkList and on a plain list with a
 * set of marked items, and expects both to agree. Marked items stay in both lists until Compact,
 * so the counts include them until then. The seed makes a failing run repeatable.
 */
using Starsign.Engine.Scene;
namespace Starsign.Tests.Engine;

public class MarkListTests
{
    private sealed class Item(int n)
    {
        public readonly int N = n;
        public int Slot;
        public override string ToString() => N.ToString();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Marked_members_leave_together_and_the_rest_keep_their_order_as_a_plain_list_would(int seed)
    {
        var rng = new Random(seed);
        var list = new MarkList<Item>();
        var plain = new List<Item>();
        var marked = new HashSet<Item>();
        int made = 0;
        for (int step = 0; step < 20_000; step++)
        {
            int op = rng.Next(10);
            // An empty list forces an insert, as the other picks need a member to choose.
            if (op < 4 || plain.Count == 0)
            {
                var it = new Item(made++);
                int at = rng.Next(3) == 0 ? rng.Next(plain.Count + 1) : plain.Count;
                it.Slot = list.Insert(at, it);
                plain.Insert(at, it);
            }
            else if (op < 7)
            {
                var it = plain[rng.Next(plain.Count)];
                list.Mark(it.Slot, it);
                marked.Add(it);
            }
            else if (op < 8)
            {
                // A stale mark: a member that left long ago, holding a slot someone else took.
                var ghost = new Item(-1) { Slot = rng.Next(64) };
                // The set is left alone, so if this mark took hold, the next compaction would drop
                // a living member and the lists would differ.
                list.Mark(ghost.Slot, ghost);
            }
            else if (op < 9)
            {
                var it = plain[rng.Next(plain.Count)];
                Assert.True(list.Remove(it));
                plain.Remove(it);
                // Removal must clear the item's mark too, or AnyMarked would disagree with the
                // set.
                marked.Remove(it);
            }
            else
            {
                Assert.Equal(marked.Count > 0, list.AnyMarked);
                list.Compact();
                plain.RemoveAll(marked.Contains);
                marked.Clear();
                Assert.False(list.AnyMarked);
            }
            Assert.Equal(plain.Count, list.Count);
            if (step % 97 == 0) Assert.Equal(plain, list);
        }
        list.Compact();
        plain.RemoveAll(marked.Contains);
        Assert.Equal(plain, list);
    }
}
