/*
 * Checks the window's size and picture by running the real program under xvfb-run on a virtual
 * 1366×768 screen. Picture prepares a data folder, starts the program for 120 frames and returns
 * its screenshot, which PngProbe then measures. Tests that use it return early where xvfb-run is
 * not installed. The last test needs no screen: it works the PIXEL PERFECT switch in a world held
 * in memory.
 */
using System.Diagnostics;

namespace Starsign.Tests.Desktop;

/// <summary>On a 1366×768 screen of its own: the window opens at the largest scale that fits, and fullscreen fills the height.</summary>
[Collection(WindowCollection.Name)]
public class SmallScreenTests
{
    /// <summary>The program on a virtual 1366×768 screen of its own, to a picture of its last frame.</summary>
    private static (int w, int h, byte[] png) Picture(string extra, bool pixelPerfect)
    {
        var dir = ProgramTests.TempDir();
        if (pixelPerfect)
        {
            // The preference goes into the same folder that --data-dir names below, and the store
            // is closed before the program starts and opens it.
            var store = Starsign.Settings.SettingsStore.Open(dir, _ => { });
            store.SetInt(Starsign.Game.Feedback.EffectSettings.PixelPerfectKey, 1);
            (store as IDisposable)?.Dispose();
        }
        var shot = Path.Combine(dir, "shot.png");
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The -a lets xvfb-run pick a free display number, so a server already running does not
        // clash with this one.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1366x768x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "starsign.dll"),
                     "--frames", "120", "--mute", "--seed", "3", "--data-dir", dir, "--screenshot", shot })
            psi.ArgumentList.Add(a);
        foreach (var a in extra.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var said = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the program did not end");
        // On a failure the message carries what the program wrote to both streams, the only trace
        // of a run on an invisible screen.
        Assert.True(p.ExitCode == 0, said.Result + err.Result);
        var png = File.ReadAllBytes(shot);
        var (w, h, _) = PngProbe.Read(png);
        return (w, h, png);
    }

    private static bool HaveXvfbRun() => Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(d => File.Exists(Path.Combine(d, "xvfb-run")));

    /// <summary>
    /// The canvas is 270 by 480. A window 688 high gives a scale of 688 / 480 = 1.4333, and 270
    /// times that is 387 wide; pixel perfect stays at the whole scale of 1.
    /// </summary>
    [WindowTheory]
    [InlineData("", false, 387, 688)]
    [InlineData("", true, 270, 480)]
    [InlineData("--fullscreen", false, 1366, 768)]
    public void On_a_1366x768_screen_the_window_takes_the_largest_scale_that_fits(string extra, bool pixelPerfect, int w, int h)
    {
        if (!HaveXvfbRun()) return;
        var (pw, ph, _) = Picture(extra, pixelPerfect);
        Assert.Equal((w, h), (pw, ph));
    }

    [WindowFact]
    public void Fullscreen_on_1366x768_draws_the_canvas_the_full_height_and_centred_pixel_perfect_draws_it_whole()
    {
        if (!HaveXvfbRun()) return;
        // 1.6 times: 432 pixels wide from column 467; pixel perfect: 270 wide from 548, 144 down.
        var (_, _, big) = Picture("--fullscreen", pixelPerfect: false);
        var (_, _, whole) = Picture("--fullscreen", pixelPerfect: true);
        // The box leaves out the black bars, so it shows where the canvas landed: (1366 - 432) / 2
        // = 467, and for the whole scale (1366 - 270) / 2 = 548 and (768 - 480) / 2 = 144.
        Assert.Equal((467, 0, 432, 768), PngProbe.LitBox(big));
        Assert.Equal((548, 144, 270, 480), PngProbe.LitBox(whole));
    }

    [Fact]
    public void PIXEL_PERFECT_on_OPTIONS_starts_off_and_a_tap_keeps_it_as_a_preference_the_window_reads()
    {
        var store = new Starsign.Engine.Settings.MemorySettings();
        var world = Starsign.Tests.Scene.GameWorld.Load(store);
        var button = world.Find(Starsign.Game.Scene.SampleScene.PixelPerfectSwitchName)!;
        Assert.Equal("PIXEL PERFECT: OFF", button.Text!.Text);
        Assert.False(Starsign.Desktop.WindowPlacement.PixelPerfect(world.Preferences));
        for (int i = 0; i < 60; i++) world.Frame(1 / 60.0, default);
        // The click is only queued here; the Frame call after it has to run before the label and
        // the preference change.
        world.Input.QueueClick(Starsign.Game.Scene.SampleScene.PixelPerfectSwitchName);
        world.Frame(1 / 60.0, default);
        Assert.Equal("PIXEL PERFECT: ON", button.Text!.Text);
        Assert.True(Starsign.Desktop.WindowPlacement.PixelPerfect(world.Preferences));
        // A preference: never in a replay, never in a run's progress.
        Assert.True(Starsign.Settings.StoredKeys.IsPreference(Starsign.Game.Feedback.EffectSettings.PixelPerfectKey));
    }
}
