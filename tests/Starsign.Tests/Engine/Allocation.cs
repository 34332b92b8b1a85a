namespace Starsign.Tests.Engine;

/// <summary>
/// Bytes allocated on this thread by a piece of work, over a few rounds. The runtime may allocate
/// once while it recompiles hot code mid-round; a real allocation shows in every round, so a
/// zero in any round proves the work itself allocates nothing.
/// </summary>
internal static class Allocation
{
    public static long[] Rounds(Action work, int rounds = 5)
    {
        var bytes = new long[rounds];
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            bytes[r] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return bytes;
    }
}
