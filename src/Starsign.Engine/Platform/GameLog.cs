namespace Starsign.Engine.Platform;

/// <summary>
/// The platform log: diagnostic lines nothing depends on. Sinks are added by the program
/// (console, file); tests can keep the lines in memory. Lines may come from any thread (the art
/// is made on worker threads, the settings are saved on their own): each line reaches every sink
/// whole, one line at a time.
/// Two kinds of line: the program's own (notices, warnings, errors), which every sink hears, and
/// the rules' own chatter (<see cref="Rules"/>: "NextPoint", "Cancer Attack"...), which only the
/// sinks that asked for it hear (the log file; the console with --verbose).
/// </summary>
public sealed class GameLog
{
    private readonly object gate = new();
    private (Action<string> Sink, bool Rules)[] sinks = [];
    private List<string>? kept;

    public GameLog() => Rules = new RulesLog(this);

    /// <summary>What the game's behaviours write to.</summary>
    public RulesLog Rules { get; }

    /// <param name="rules">Whether the sink hears the rules' own lines too.</param>
    public void AddSink(Action<string> sink, bool rules = true)
    {
        lock (gate) sinks = [.. sinks, (sink, rules)];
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

    public void Write(string line) => Pass(line, rules: false);

    public void Warn(string line) => Write("WARNING: " + line);

    internal void Pass(string line, bool rules)
    {
        lock (gate)
        {
            kept?.Add(line);
            foreach (var (sink, hearsRules) in sinks)
                if (hearsRules || !rules) sink(line);
        }
    }
}

/// <summary>The rules' side of the log: their lines are kept in the log file, not shown on the console.</summary>
public sealed class RulesLog
{
    private readonly GameLog log;

    internal RulesLog(GameLog log) => this.log = log;

    public void Write(string line) => log.Pass(line, rules: true);

    /// <summary>A warning is the player's to see, wherever it comes from.</summary>
    public void Warn(string line) => log.Warn(line);
}
