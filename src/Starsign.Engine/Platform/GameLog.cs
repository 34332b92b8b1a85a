namespace Starsign.Engine;

/// <summary>
/// The platform log: diagnostic lines nothing depends on. Sinks are added by the program
/// (console, file); tests can keep the lines in memory.
/// </summary>
public sealed class GameLog
{
    private readonly List<Action<string>> sinks = new();
    private List<string>? kept;

    public void AddSink(Action<string> sink) => sinks.Add(sink);

    /// <summary>Keeps every line in memory from now on (tests).</summary>
    public IReadOnlyList<string> Keep() => kept ??= new List<string>();

    public IReadOnlyList<string> Lines => kept ?? (IReadOnlyList<string>)Array.Empty<string>();

    public void Write(string line)
    {
        kept?.Add(line);
        foreach (var s in sinks) s(line);
    }

    public void Warn(string line) => Write("WARNING: " + line);
}
