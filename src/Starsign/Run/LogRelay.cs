using Starsign.Engine.Platform;
namespace Starsign.Run;

/// <summary>
/// Takes log lines before the game's log exists (the settings open first) and hands them over,
/// in order, once it does; later lines, from any thread, go straight through.
/// </summary>
internal sealed class LogRelay
{
    private readonly object gate = new();
    private readonly List<string> early = new();
    private GameLog? log;

    public void Warn(string line) => Pass("WARNING: " + line);

    public void Write(string line) => Pass(line);

    private void Pass(string line)
    {
        lock (gate)
        {
            if (log is null)
            {
                early.Add(line);
                return;
            }
        }
        log.Write(line);
    }

    public void Attach(GameLog target)
    {
        lock (gate)
        {
            foreach (var line in early) target.Write(line);
            early.Clear();
            log = target;
        }
    }
}
