using System.Diagnostics;
using System.Numerics;
using System.Text;
using Starsign.Desktop;

namespace Starsign.Tests.Desktop;

/// <summary>
/// The program started in a window of the test display, in a working folder of its own, with
/// its output kept: keys through <see cref="XWindowInput"/>, the mouse through xdotool (real
/// pointer events, as a player's hand makes them).
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    public GameWindow(string workingFolder, params string[] args)
    {
        WorkingFolder = workingFolder;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingFolder,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "starsign.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The tests follow the game by the rules' own lines too ("InitSinglePlayer2"), as --verbose shows them.
        if (!args.Contains("--verbose")) psi.ArgumentList.Add("--verbose");
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Assert.True(Until(() => Said.Contains("first frame drawn"), 60), Said);
        X = XWindowInput.WaitFor("Starsign", process.Id, TimeSpan.FromSeconds(20)) ?? throw new InvalidOperationException("no window\n" + Said);
    }

    public string WorkingFolder { get; }

    public XWindowInput X { get; }

    public string Said
    {
        get
        {
            lock (output) return output.ToString();
        }
    }

    private void Keep(string? line)
    {
        if (line is null) return;
        lock (output) output.AppendLine(line);
    }

    public static bool Until(Func<bool> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }

    /// <summary>Runs xdotool with these arguments and returns what it printed.</summary>
    public static string XDoTool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
        return text;
    }

    /// <summary>The window's inner size, as the X server has it.</summary>
    public (int w, int h) Size()
    {
        var shell = XDoTool("getwindowgeometry", "--shell", X.Id.ToString());
        int Read(string name) => int.Parse(shell.Split('\n').First(l => l.StartsWith(name + "=")).Split('=')[1]);
        return (Read("WIDTH"), Read("HEIGHT"));
    }

    /// <summary>Where a point of the world is in the window now.</summary>
    public Vector2 WindowPointOf(Vector2 world)
    {
        var (w, h) = Size();
        return ViewMapping.For(w, h).WorldToWindow(world);
    }

    public void MoveMouseTo(Vector2 windowPoint)
    {
        XDoTool("windowraise", X.Id.ToString());
        XDoTool("mousemove", "--window", X.Id.ToString(), ((int)windowPoint.X).ToString(), ((int)windowPoint.Y).ToString());
    }

    /// <summary>A click held for this long (0: press and release at once, as a touchpad's tap).</summary>
    public void Click(double holdSeconds)
    {
        if (holdSeconds <= 0) XDoTool("click", "1");
        else XDoTool("mousedown", "1", "sleep", holdSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "mouseup", "1");
    }

    /// <summary>Closes the window as its close box does and waits for the program to end.</summary>
    public int Close()
    {
        X.Close();
        Assert.True(process.WaitForExit(30_000), "the window did not close\n" + Said);
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(true);
        X.Dispose();
        process.Dispose();
    }
}
