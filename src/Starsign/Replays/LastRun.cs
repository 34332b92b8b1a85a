namespace Starsign.Replays;

/// <summary>
/// The player's last run, as the file it was written to. Once a replay is written, what it was
/// recorded into goes back to be filled by the next run, so watching the run again reads its
/// file. Saved on the game's thread, written on the writer's.
/// </summary>
internal sealed class LastRun
{
    private readonly object gate = new();
    private int saved, written;
    private string? file;

    public void Saved()
    {
        lock (gate) saved++;
    }

    public void Written(string path)
    {
        lock (gate)
        {
            written++;
            file = path;
        }
    }

    /// <summary>The file of the last run saved; null until it is written (or when it could not be).</summary>
    public string? File
    {
        get
        {
            lock (gate) return written == saved ? file : null;
        }
    }
}
