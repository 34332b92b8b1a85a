namespace Starsign.Batch;

/// <summary>A one-line bar of runs done, redrawn in place; only for a terminal.</summary>
internal sealed class ProgressBar : IDisposable
{
    private const int Cells = 40;
    private readonly TextWriter to;
    private readonly int total;
    private readonly object gate = new();
    private int shown = -1;
    private bool closed;

    public ProgressBar(TextWriter to, int total)
    {
        this.to = to;
        this.total = total;
        Done(0);
    }

    /// <summary>Called from the batch's threads as runs finish.</summary>
    public void Done(int runs)
    {
        lock (gate)
        {
            if (closed || runs <= shown) return;
            shown = runs;
            int full = total == 0 ? Cells : runs * Cells / total;
            to.Write($"\r[{new string('#', full)}{new string('.', Cells - full)}] {runs}/{total} runs");
            to.Flush();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (closed) return;
            closed = true;
            to.WriteLine();
        }
    }
}
