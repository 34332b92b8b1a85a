/*
 * Checks that a log shared by many threads hands its lines on one at a time. Worker threads write
 * numbered lines while a sink watches for a second caller, then the kept lines and the sunk ones
 * are counted and each thread's order is checked.
 */
using Starsign.Engine.Platform;
namespace Starsign.Tests.Engine;

public class GameLogTests
{
    [Fact]
    public void Lines_written_from_many_threads_at_once_all_arrive_whole_and_one_at_a_time()
    {
        var log = new GameLog();
        log.Keep();
        var inSink = 0;
        var overlapped = false;
        var sunk = new List<string>();
        log.AddSink(line =>
        {
            // A count above one means another thread is still in the sink. The plain list below
            // also relies on calls not overlapping.
            if (Interlocked.Increment(ref inSink) > 1) overlapped = true;
            sunk.Add(line);
            Interlocked.Decrement(ref inSink);
        });

        // As the art is made on worker threads while the game thread logs too.
        const int threads = 8, each = 5000;
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (var i = 0; i < each; i++) log.Write($"{t}:{i}");
        });

        Assert.False(overlapped, "two lines were in a sink at the same time");
        Assert.Equal(threads * each, log.Lines.Count);
        Assert.Equal(threads * each, sunk.Count);
        Assert.Equal(threads * each, log.Lines.Distinct().Count());
        // Each thread's lines keep their order.
        for (var t = 0; t < threads; t++)
        {
            var prefix = $"{t}:";
            // The number after the prefix is the write order, so a lost or swapped line breaks the
            // match with 0 to 4999.
            var mine = log.Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => int.Parse(l[prefix.Length..])).ToList();
            Assert.Equal(Enumerable.Range(0, each), mine);
        }
    }
}
