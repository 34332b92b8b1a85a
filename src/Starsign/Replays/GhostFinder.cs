namespace Starsign.Replays;

/// <summary>
/// Each ship's best recorded run, for the ghost: the replays folder read and every run checked
/// off the game's thread, ranked as the records rank them (by the score each plays to, never by
/// what its file says). Read again after each run is written; until the checks are done the last
/// answer stands (none at first), so asking never waits.
/// </summary>
public sealed class GhostFinder
{
    private readonly string folder;
    private readonly object gate = new();
    private IReadOnlyDictionary<int, Replay> best = new Dictionary<int, Replay>();
    private Task? reading;
    private bool busy, again;

    public GhostFinder(string folder)
    {
        this.folder = folder;
        FolderChanged();
    }

    /// <summary>The best checked run of the ship, as far as the checks have come; null when there is none.</summary>
    public Replay? BestOf(int ship) => Volatile.Read(ref best).TryGetValue(ship, out var r) ? r : null;

    /// <summary>Done when the folder as it stood at the last change has been read and checked (tests).</summary>
    public Task Settled
    {
        get
        {
            lock (gate) return reading ?? Task.CompletedTask;
        }
    }

    /// <summary>A replay was written (any thread): the folder is read again once the read under way is done.</summary>
    public void FolderChanged()
    {
        lock (gate)
        {
            if (busy)
            {
                again = true;
                return;
            }
            busy = true;
            reading = Task.Run(Read);
        }
    }

    private async Task Read()
    {
        while (true)
        {
            try
            {
                var entries = ReplayLibrary.Entries(folder);
                await RunChecks.Settled(entries).ConfigureAwait(false);
                var ranked = RunChecks.Judge(entries).Where(e => e.Checked).GroupBy(e => e.Check!.Ship)
                    .Select(g => ReplayLibrary.BestOf(g).FirstOrDefault(e => e.Checked))
                    .Where(e => e is not null)
                    .ToDictionary(e => e!.Check!.Ship, e => e!.Replay!);
                Volatile.Write(ref best, ranked);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot be read has no ghosts to offer; the last answer stands.
            }
            lock (gate)
            {
                if (!again)
                {
                    busy = false;
                    return;
                }
                again = false;
            }
        }
    }
}
