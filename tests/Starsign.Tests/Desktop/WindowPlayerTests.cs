using System.Numerics;
using System.Text.Json;
using Starsign.Desktop;
using Starsign.Game.Scene;

namespace Starsign.Tests.Desktop;

/// <summary>The real window under real X events, as a player uses it.</summary>
[Collection(WindowCollection.Name)]
public class WindowPlayerTests
{
    [WindowFact]
    public void Quick_clicks_all_count_and_f12_or_ctrl_f12_write_nothing_into_the_working_folder()
    {
        Assert.True(WindowTests.HaveDisplay(out var why), why);
        var data = ProgramTests.TempDir();
        var here = ProgramTests.TempDir();
        var dump = Path.Combine(data, "dump.json");
        using var game = new GameWindow(here, "--mute", "--data-dir", data, "--frames", "100000", "--dump", dump);

        var right = game.WindowPointOf(new Vector2(2.45f, 0.55f));
        game.MoveMouseTo(right);
        // The start screen fades in from black first.
        Thread.Sleep(1500);
        // Six clicks shorter than a frame, a fifth of a second apart: instant ones and 10 ms ones.
        for (int i = 0; i < 6; i++)
        {
            game.Click(i % 2 == 0 ? 0 : 0.010);
            Thread.Sleep(200);
        }

        game.X.Tap("F12");
        var shots = Path.Combine(data, "screenshots");
        Assert.True(GameWindow.Until(() => Directory.Exists(shots) && Directory.GetFiles(shots).Length == 1, 20), game.Said);
        game.X.Press("Control_L");
        Thread.Sleep(100);
        game.X.Tap("F12");
        Thread.Sleep(100);
        game.X.Release("Control_L");
        Assert.True(GameWindow.Until(() => Directory.GetFiles(shots).Length == 2, 20), game.Said);
        Thread.Sleep(1500);
        Assert.Equal(0, game.Close());

        Assert.DoesNotContain("quick clicks are read by polling", game.Said);
        // Only the game's own pictures, beside the settings; nothing where the program was started.
        Assert.Empty(Directory.GetFileSystemEntries(here));
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var name = doc.RootElement.GetProperty("objects").EnumerateArray()
            .First(o => o.GetProperty("name").GetString() == "ShipName").GetProperty("text").GetProperty("value").GetString();
        // A locked ship shows how to unlock it in place of its name.
        Assert.Equal(ShipDesigns.All[6].HowToUnlock, name);
    }

    /// <summary>The size the first window takes on the test display's screen.</summary>
    internal static (int w, int h) FirstWindowHere()
    {
        var size = GameWindow.XDoTool("getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return WindowPlacement.FirstSize(WindowPlacement.WorkArea(new MonitorArea(0, 0, int.Parse(size[0]), int.Parse(size[1]))));
    }

    [WindowFact]
    public void The_first_window_fits_the_screen_and_the_next_opens_as_the_last_was_left()
    {
        Assert.True(WindowTests.HaveDisplay(out var why), why);
        var data = ProgramTests.TempDir();
        using (var game = new GameWindow(ProgramTests.TempDir(), "--mute", "--data-dir", data, "--frames", "100000"))
        {
            Assert.Equal(FirstWindowHere(), game.Size());
            GameWindow.XDoTool("windowsize", game.X.Id.ToString(), "400", "720");
            GameWindow.XDoTool("windowmove", game.X.Id.ToString(), "100", "40");
            Assert.True(GameWindow.Until(() => game.Size() == (400, 720), 10));
            Thread.Sleep(500);
            Assert.Equal(0, game.Close());
        }
        var shot = Path.Combine(data, "again.png");
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--frames 30 --mute --data-dir {data} --screenshot {shot}");
        Assert.True(code == 0, stderr + stdout);
        Assert.Equal((400, 720), (PngProbe.Read(File.ReadAllBytes(shot)).width, PngProbe.Read(File.ReadAllBytes(shot)).height));
        Assert.Contains("window 400x720 at 100,40 on monitor 0", stdout);
    }

    [WindowFact]
    public void A_quick_alt_enter_chord_toggles_fullscreen_every_time_and_never_starts_a_run()
    {
        Assert.True(WindowTests.HaveDisplay(out var why), why);
        using var game = new GameWindow(ProgramTests.TempDir(), "--mute", "--data-dir", ProgramTests.TempDir(), "--frames", "100000");
        game.MoveMouseTo(new Vector2(20, 20));
        // The start screen fades in first; START takes Enter from then on.
        Thread.Sleep(1500);
        // xdotool sends the chord's four events back to back, as a quick hand does: they often
        // fall across the start of a frame.
        for (int chord = 1; chord <= 6; chord++)
        {
            GameWindow.XDoTool("key", "alt+Return");
            string expected = chord % 2 == 1 ? "fullscreen" : "windowed";
            int count = chord;
            Assert.True(GameWindow.Until(() => game.Said.Split('\n').Count(l => l.Trim() is "fullscreen" or "windowed") == count, 10),
                $"chord {chord} did not toggle\n{game.Said}");
            Assert.Equal(expected, game.Said.Split('\n').Last(l => l.Trim() is "fullscreen" or "windowed").Trim());
            Thread.Sleep(400);
        }
        Assert.DoesNotContain("InitSinglePlayer2", game.Said);
        Assert.Equal(0, game.Close());
    }
}
