using System.Text.Json;
using Starsign.Tests.Desktop;

namespace Starsign.Tests.Reliability;

/// <summary>
/// A machine with a screen but no sound card (every CI runner) plays in a window, silent, and
/// says so once. Without a display at all, the window mode says so and exits 1: see
/// <see cref="ProgramTests.Without_a_display_the_window_mode_says_so_in_one_line_and_exits_1"/>.
/// </summary>
[Collection(WindowCollection.Name)]
public class NoDeviceTests
{
    [WindowFact]
    public void Without_a_sound_card_a_window_run_plays_silent_and_says_so_once()
    {
        var dir = ProgramTests.TempDir();
        var dump = Path.Combine(dir, "out.json");
        // No sound server and no sound-card configuration, so even a machine with speakers has
        // no device to open.
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--frames 120 --seed 2 --autoplay --data-dir {dir} --dump {dump}",
            new Dictionary<string, string?>
            {
                ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-such-socket"),
                ["PIPEWIRE_REMOTE"] = Path.Combine(dir, "no-such-socket"),
                ["JACK_NO_START_SERVER"] = "1",
                ["ALSA_CONFIG_PATH"] = Path.Combine(dir, "no-such-alsa.conf"),
            });
        Assert.True(code == 0, stderr + stdout);
        Assert.Single(stdout.Split('\n'), l => l.Contains("no audio device", StringComparison.Ordinal));
        // The game's own line is the only word about it: no native library's complaints.
        Assert.Single(stdout.Split('\n'), l => l.Contains("audio", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain("ALSA", stderr);
        var log = File.ReadAllLines(Path.Combine(dir, "starsign.log"));
        Assert.Single(log, l => l.Contains("no audio device", StringComparison.Ordinal));
        Assert.Contains(log, l => l.StartsWith("first frame drawn", StringComparison.Ordinal));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dump));
        Assert.Equal(120, doc.RootElement.GetProperty("frame").GetInt32());
    }
}
