/*
 * Launches the built game as a separate process on a real X display and judges it by its exit
 * code, its console text and the PNG files it saves. The first test is one short run that takes a
 * screenshot. The second keeps the process open, sends it keys through XWindowInput, closes it,
 * then launches again on the same data folder to see that fullscreen was kept. HaveDisplay must
 * pass before a window is opened, and the expected picture size comes from
 * WindowPlayerTests.FirstWindowHere.
 */
namespace Starsign.Tests.Desktop;

/// <summary>
/// Runs the real window. Needs a display; on CI (STARSIGN_REQUIRE_DISPLAY=1, under xvfb-run) it
/// must run, elsewhere without a display it is skipped, saying why.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowTests
{
    /// <summary>
    /// Looks only at the DISPLAY variable and opens no connection. With no display it returns false
    /// and a reason, unless the environment demands one: then it throws, so that a build machine
    /// cannot pass by skipping.
    /// </summary>
    internal static bool HaveDisplay(out string why)
    {
        why = "";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (Environment.GetEnvironmentVariable("STARSIGN_REQUIRE_DISPLAY") == "1")
            throw new InvalidOperationException("STARSIGN_REQUIRE_DISPLAY is set but there is no DISPLAY: run the tests under xvfb-run");
        why = "no display: window test not run";
        return false;
    }

    [WindowFact]
    public void A_window_run_saves_a_screenshot_that_is_not_blank()
    {
        var dir = ProgramTests.TempDir();
        var shot = Path.Combine(dir, "shot.png");
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--frames 90 --mute --data-dir {dir} --screenshot {shot}");
        Assert.True(code == 0, stderr + stdout);
        var png = File.ReadAllBytes(shot);
        var (w, h, distinct) = PngProbe.Read(png);
        Assert.Equal(WindowPlayerTests.FirstWindowHere(), (w, h));
        Assert.True(distinct > 50, $"only {distinct} distinct colours: the window looks blank");
        Assert.Contains("first frame drawn", stdout);
    }

    [WindowFact]
    public void In_the_window_F12_saves_a_dated_picture_and_F11_goes_fullscreen_and_is_remembered()
    {
        var dir = ProgramTests.TempDir();
        var shots = Path.Combine(dir, "screenshots");
        // Both output streams append here from background threads, and StringBuilder is not
        // thread-safe, so each read and write takes the lock.
        var output = new System.Text.StringBuilder();
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "starsign.dll"));
        foreach (var a in new[] { "--mute", "--data-dir", dir, "--frames", "7200" }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        void Keep(string? line)
        {
            // A null line marks the end of a stream, not text.
            if (line is null) return;
            lock (output) output.AppendLine(line);
        }
        p.OutputDataReceived += (_, e) => Keep(e.Data);
        p.ErrorDataReceived += (_, e) => Keep(e.Data);
        // The handlers are attached before reading starts so that no line is missed. Both pipes
        // must be drained, or a full one would block the game.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        string Said()
        {
            lock (output) return output.ToString();
        }
        try
        {
            Assert.True(Until(() => Said().Contains("first frame drawn"), 60), Said());
            using var x = XWindowInput.WaitFor("Starsign", p.Id, TimeSpan.FromSeconds(20));
            Assert.NotNull(x);

            x.Tap("F12");
            // GetFiles throws on a folder that does not exist, so the folder is checked first.
            Assert.True(Until(() => Directory.Exists(shots) && Directory.GetFiles(shots, "*.png").Length == 1, 20), Said());
            var first = Directory.GetFiles(shots, "*.png")[0];
            Assert.Matches(@"^starsign-\d{4}-\d{2}-\d{2}_\d{2}-\d{2}-\d{2}(-\d+)?\.png$", Path.GetFileName(first));
            // A file can be listed before it is fully written, so the picture is read only after
            // the game reports it saved.
            Assert.True(Until(() => Said().Contains("screenshot saved to " + first), 10), Said());
            var (w, h, colours) = PngProbe.Read(File.ReadAllBytes(first));
            Assert.Equal(WindowPlayerTests.FirstWindowHere(), (w, h));
            Assert.True(colours > 50, "the picture looks blank");

            x.Tap("F11");
            Assert.True(Until(() => Said().Contains("fullscreen"), 20), Said());
            Thread.Sleep(500);
            x.Tap("F12");
            Assert.True(Until(() => Directory.GetFiles(shots, "*.png").Length == 2, 20), Said());
            var second = Directory.GetFiles(shots, "*.png").Single(f => f != first);
            Assert.True(Until(() => Said().Contains("screenshot saved to " + second), 10), Said());
            var (fw, fh, _) = PngProbe.Read(File.ReadAllBytes(second));
            Assert.True(fw > w && fh > h, $"fullscreen picture is {fw}x{fh}");

            x.Close();
            Assert.True(p.WaitForExit(30_000), "the window did not close");
            Assert.Equal(0, p.ExitCode);
        }
        finally
        {
            // Disposing a Process does not end it, so after a failed assertion the game would stay
            // open on the display. Passing true ends its child processes too.
            if (!p.HasExited) p.Kill(true);
        }

        // The next launch opens fullscreen: the setting was kept under the program's own key.
        var again = Path.Combine(dir, "again.png");
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--frames 30 --mute --data-dir {dir} --screenshot {again}");
        Assert.True(code == 0, stderr + stdout);
        var (aw, ah, _) = PngProbe.Read(File.ReadAllBytes(again));
        var firstWindow = WindowPlayerTests.FirstWindowHere();
        Assert.True(aw > firstWindow.w && ah > firstWindow.h, $"second launch picture is {aw}x{ah}");
    }

    private static bool Until(Func<bool> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        // One last look after the deadline counts a condition that came true during the final 50
        // ms sleep.
        return condition();
    }
}
