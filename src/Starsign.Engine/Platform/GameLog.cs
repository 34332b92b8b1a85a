namespace Starsign.Engine;

/// <summary>
/// The platform log: diagnostic lines nothing depends on. Sinks are added by the program
/// (console, file); tests can keep the lines in memory. Lines may come from any thread (the art
/// is made on worker threads, the settings are saved on their own): each line reaches every sink
/// whole, one line at a time.
/// </summary>
public sealed class GameLog
{
    private readonly object gate = new();
    private Action<string>[] sinks = [];
    private List<string>? kept;

    public void AddSink(Action<string> sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    /// <summary>Keeps every line in memory from now on (tests).</summary>
    public IReadOnlyList<string> Keep()
    {
        lock (gate) kept ??= new List<string>();
        return Lines;
    }

    /// <summary>The lines kept so far, as a copy.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate) return kept is null ? Array.Empty<string>() : kept.ToArray();
        }
    }

    public void Write(string line)
    {
        lock (gate)
        {
            kept?.Add(line);
            foreach (var s in sinks) s(line);
        }
    }

    public void Warn(string line) => Write("WARNING: " + line);
}
