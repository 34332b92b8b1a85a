/*
 * Runs the built starsign.dll in a process of its own and checks what a caller sees: exit code,
 * error text and the files left behind. RunProgram starts it through dotnet, collects both output
 * streams and enforces a time limit; the tests pass it one command line each. TempDir gives a run
 * a fresh data folder, so stored settings do not leak from one test to another.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Starsign.Tests.Desktop;

/// <summary>The program as a player or a script starts it: exit codes, dumps and window pictures.</summary>
public class ProgramTests
{
    /// <summary>
    /// A null value in env removes that variable from the child's environment; variables not named
    /// there are inherited.
    /// </summary>
    internal static (int code, string stdout, string stderr) RunProgram(string args, IDictionary<string, string?>? env = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "starsign.dll"));
        foreach (var a in SplitArgs(args)) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are read from the start, before the wait. A child that filled an unread
        // pipe would block on its write and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // True ends the child's own child processes too, so none outlives the test.
            p.Kill(true);
            throw new TimeoutException($"starsign {args} did not end");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// There is no quoting: an argument or path with a space in it would be cut in two.
    /// </summary>
    private static IEnumerable<string> SplitArgs(string args) => args.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    internal static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "starsign-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// Each case gets --headless appended, so no display is needed. For the bare --seed this means
    /// the next word is --headless, not a number, and the error must still name --seed.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames many", "--frames")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--seed", "--seed")]
    [InlineData("--script /no/such/file.txt", "file.txt")]
    [InlineData("--practice aries --from 110", "--from: takes over a replay; it needs --replay FILE")]
    public void Bad_command_lines_exit_with_status_2_naming_the_problem(string args, string named)
    {
        var (code, _, stderr) = RunProgram(args + " --headless");
        Assert.Equal(2, code);
        Assert.Contains(named, stderr);
        // One line, under the program's name, as every other error line of it.
        Assert.StartsWith("starsign: ", Assert.Single(stderr.Trim().Split('\n')));
    }

    [Fact]
    public void A_headless_run_writes_a_dump_of_the_frame_it_ended_on()
    {
        var dir = TempDir();
        var dump = Path.Combine(dir, "out.json");
        var (code, _, stderr) = RunProgram($"--headless --frames 60 --seed 3 --data-dir {dir} --dump {dump}");
        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dump));
        var root = doc.RootElement;
        Assert.Equal(60, root.GetProperty("frame").GetInt32());
        Assert.Equal(1, root.GetProperty("settings").GetProperty("0").GetInt32());
        Assert.True(root.GetProperty("objects").GetArrayLength() > 10);
        Assert.True(File.Exists(Path.Combine(dir, "settings.db")));
    }

    [Fact]
    public void Without_a_display_the_window_mode_says_so_in_one_line_and_exits_1()
    {
        // Both display variables are removed, since either one left over from the developer's
        // desktop could let a window open.
        var (code, _, stderr) = RunProgram("--frames 5", new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, code);
        Assert.Contains("--headless", stderr);
        Assert.Single(stderr.Trim().Split('\n'));
    }
}
