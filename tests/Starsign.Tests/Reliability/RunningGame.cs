using System.Diagnostics;

namespace Starsign.Tests.Reliability;

/// <summary>
/// The program running as a process the test watches line by line, ends by force (SIGKILL) or
/// lets finish.
/// </summary>
internal sealed class RunningGame : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();

    public RunningGame(IEnumerable<string> args, string? workingFolder = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingFolder ?? Environment.CurrentDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "starsign.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The tests follow the game by the rules' own lines too ("Curtain falling before the run"), as --verbose shows them.
        if (!args.Contains("--verbose")) psi.ArgumentList.Add("--verbose");
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && !e.Data.StartsWith("NextPoint", StringComparison.Ordinal)) lock (lines) lines.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (lines) lines.Add("stderr: " + e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string[] Lines
    {
        get { lock (lines) return [.. lines]; }
    }

    public bool HasExited => process.HasExited;

    /// <summary>Waits for a line that <paramref name="match"/> accepts; fails the test if none comes in time.</summary>
    public string WaitForLine(Func<string, bool> match, string what, int seconds = 60)
    {
        // Each pass scans the list from its start, so a line printed before the call counts too,
        // and the earliest match is returned.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            lock (lines)
                foreach (var l in lines)
                    if (match(l)) return l;
            if (process.HasExited)
            {
                // A process can be gone before its last output has arrived. The wait without a
                // timeout also lasts until both pipes are read to their end, so this second scan
                // sees the final lines.
                process.WaitForExit();
                lock (lines)
                    foreach (var l in lines)
                        if (match(l)) return l;
                break;
            }
            Thread.Sleep(20);
        }
        throw new Xunit.Sdk.XunitException($"no line {what}; the game said: {string.Join(" | ", Lines.TakeLast(20))}");
    }

    public void WaitForFirstFrame() => WaitForLine(l => l.StartsWith("first frame", StringComparison.Ordinal), "about the first frame");

    /// <summary>Waits for the end; returns the exit status.</summary>
    public int WaitForExit(int seconds = 120)
    {
        if (!process.WaitForExit(seconds * 1000))
        {
            // Takes child processes down as well.
            process.Kill(true);
            throw new TimeoutException("the game did not end");
        }
        // The timed wait can return before the output callbacks are done; this one waits for them,
        // so Lines is complete once the status is returned.
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Sends a signal by its number (15 SIGTERM, 1 SIGHUP, 2 SIGINT), as a desktop or a terminal would.</summary>
    public void Signal(int number)
    {
        if (kill(process.Id, number) != 0) throw new InvalidOperationException($"signal {number} could not be sent to {process.Id}");
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    /// <summary>SIGKILL: no clean-up of any kind.</summary>
    public void Kill()
    {
        // On a game that has already ended only the wait remains, so Dispose may follow Kill or
        // WaitForExit.
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
