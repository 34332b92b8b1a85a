using System.Diagnostics;

namespace Starsign.Tests.Reliability;

/// <summary>
/// The program started as a process that the test ends by force. Runs that are let finish go
/// through <see cref="Desktop.ProgramTests.RunProgram"/>.
/// </summary>
internal static class ProgramProcess
{
    /// <summary>
    /// Starts the game, waits for its first frame, lets it play <paramref name="playFor"/> and
    /// kills it (SIGKILL on Linux: no clean-up of any kind). Returns the lines it printed.
    /// </summary>
    public static List<string> KillWhilePlaying(string[] args, TimeSpan playFor)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "starsign.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);

        var lines = new List<string>();
        using var firstFrame = new ManualResetEventSlim();
        using var p = new Process { StartInfo = psi };
        // The game logs a lot; the pipes are drained all the time so it never stalls on a write
        // and the kill meets it mid-play.
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (e.Data.StartsWith("first frame", StringComparison.Ordinal)) firstFrame.Set();
            if (!e.Data.StartsWith("NextPoint", StringComparison.Ordinal)) lock (lines) lines.Add(e.Data);
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (lines) lines.Add("stderr: " + e.Data);
        };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            if (!firstFrame.Wait(TimeSpan.FromSeconds(60)) || p.HasExited)
                throw new InvalidOperationException("the game did not reach its first frame: " + string.Join(" | ", lines));
            Thread.Sleep(playFor);
            if (p.HasExited) throw new InvalidOperationException($"the game ended by itself (status {p.ExitCode}) before the kill");
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
        lock (lines) return [.. lines];
    }
}
