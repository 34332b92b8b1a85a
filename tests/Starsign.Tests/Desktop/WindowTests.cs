namespace Starsign.Tests.Desktop;

/// <summary>
/// Runs the real window. Needs a display; on CI (STARSIGN_REQUIRE_DISPLAY=1, under xvfb-run) it
/// must run, elsewhere without a display it is skipped by passing early with a note.
/// </summary>
public class WindowTests
{
    internal static bool HaveDisplay(out string why)
    {
        why = "";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (Environment.GetEnvironmentVariable("STARSIGN_REQUIRE_DISPLAY") == "1")
            throw new InvalidOperationException("STARSIGN_REQUIRE_DISPLAY is set but there is no DISPLAY: run the tests under xvfb-run");
        why = "no display: window test not run";
        return false;
    }

    [Fact]
    public void A_window_run_saves_a_screenshot_that_is_not_blank()
    {
        if (!HaveDisplay(out _)) return;
        var dir = ProgramTests.TempDir();
        var shot = Path.Combine(dir, "shot.png");
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--frames 90 --mute --data-dir {dir} --screenshot {shot}");
        Assert.True(code == 0, stderr + stdout);
        var png = File.ReadAllBytes(shot);
        var (w, h, distinct) = PngProbe.Read(png);
        Assert.Equal(540, w);
        Assert.Equal(960, h);
        Assert.True(distinct > 50, $"only {distinct} distinct colours: the window looks blank");
        Assert.Contains("first frame drawn", stdout);
    }
}
