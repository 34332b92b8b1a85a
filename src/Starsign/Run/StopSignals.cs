using System.Runtime.InteropServices;

namespace Starsign.Run;

/// <summary>
/// The polite stops a desktop or a terminal sends (SIGTERM, SIGHUP, SIGINT): the game ends as
/// QUIT ends it, after the frame in play, so the run still flying is kept as an unfinished replay
/// and the progress is saved and closed. A second stop while the first is being kept is not
/// waited for: the system's own end follows.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private int signal;

    public StopSignals()
    {
        foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(s, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Not on this system: that stop ends the program as it always did.
            }
        }
    }

    /// <summary>A stop has come; the game ends after this frame.</summary>
    public bool Requested => Volatile.Read(ref signal) != 0;

    /// <summary>"SIGTERM" for the stop that came, or null.</summary>
    public string? Name => Volatile.Read(ref signal) switch
    {
        1 => "SIGHUP",
        2 => "SIGINT",
        15 => "SIGTERM",
        _ => null,
    };

    /// <summary>The status the program ends with after a stop, as a shell gives one ended by it (128 + its number); null without one.</summary>
    public int? ExitCode => Volatile.Read(ref signal) is var n and not 0 ? 128 + n : null;

    private void OnSignal(PosixSignalContext context)
    {
        if (Take(context.Signal)) context.Cancel = true;
    }

    private bool Take(PosixSignal s)
    {
        int number = s switch
        {
            PosixSignal.SIGHUP => 1,
            PosixSignal.SIGINT => 2,
            _ => 15,
        };
        return Interlocked.CompareExchange(ref signal, number, 0) == 0;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
