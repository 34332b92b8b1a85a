using System.Diagnostics;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Starsign.Bench;

/// <summary>
/// Launch to first frame: the game (whatever build is given) against a bare Raylib window that
/// draws one frame, each launched afresh several times; both count from the start of their
/// process. Needs a display (xvfb-run -a).
/// </summary>
public static partial class StartupHarness
{
    [GeneratedRegex(@"first frame drawn (\d+) ms after launch")]
    private static partial Regex FirstFrame();

    /// <summary>The bare window: open, clear, draw one frame, say when, close.</summary>
    public static int Bare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"first frame drawn {since.TotalMilliseconds:0} ms after launch");
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Each of <paramref name="games"/> is a build of the game: a native executable, or a
    /// starsign.dll run through dotnet. Launches alternate, so a busy machine slows all alike.
    /// </summary>
    public static int Run(IReadOnlyList<string> games, int launches)
    {
        var self = Environment.ProcessPath!;
        var selfArgs = self.EndsWith("dotnet", StringComparison.Ordinal) ? new[] { typeof(StartupHarness).Assembly.Location, "bare" } : new[] { "bare" };
        var data = Path.Combine(Path.GetTempPath(), "starsign-startup-" + Environment.ProcessId);
        var bare = new List<double>();
        var times = games.Select(_ => new List<double>()).ToArray();
        for (int i = 0; i < launches; i++)
        {
            bare.Add(Launch(self, selfArgs));
            for (int g = 0; g < games.Count; g++)
            {
                var (file, args) = games[g].EndsWith(".dll", StringComparison.Ordinal) ? ("dotnet", new[] { games[g] }) : (games[g], Array.Empty<string>());
                times[g].Add(Launch(file, [.. args, "--frames", "1", "--mute", "--data-dir", data]));
            }
        }
        Directory.Delete(data, recursive: true);
        double b = Median(bare);
        Console.WriteLine($"bare Raylib window: {string.Join(", ", bare)} ms; median {b:0}");
        for (int g = 0; g < games.Count; g++)
        {
            double m = Median(times[g]);
            Console.WriteLine($"{games[g]}: {string.Join(", ", times[g])} ms; median {m:0}; ratio {m / b:0.00}");
        }
        return 0;
    }

    private static double Launch(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = FirstFrame().Match(output);
        if (!m.Success) throw new InvalidOperationException($"{file} {string.Join(' ', args)} drew no frame: {output}{err.Result}");
        return double.Parse(m.Groups[1].Value);
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s[s.Count / 2];
    }
}
