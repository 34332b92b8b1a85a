using Starsign.Replays;
using Starsign.Settings;
using Starsign.Tests.Desktop;

namespace Starsign.Tests.Reliability;

/// <summary>
/// A polite stop (SIGTERM from the desktop, SIGHUP from a closed terminal, SIGINT from Ctrl+C)
/// ends the game as QUIT does: the run in flight is kept as an unfinished replay that verifies,
/// the settings are closed, and the status tells which stop it was. A real process, a real signal.
/// </summary>
[Collection(WindowCollection.Name)]
public class StopSignalTests
{
    private const string RunStarts = "Curtain falling before the run";

    private static void AssertEndedAsQuitDoes(RunningGame game, string dir, int signal)
    {
        int status = game.WaitForExit();
        var name = signal switch { 1 => "SIGHUP", 2 => "SIGINT", _ => "SIGTERM" };
        Assert.True(status == 128 + signal, $"status {status}: {string.Join(" | ", game.Lines.TakeLast(10))}");
        Assert.Contains(game.Lines, l => l.StartsWith($"stopped by {name} at frame ", StringComparison.Ordinal));

        var unfinished = Assert.Single(Directory.GetFiles(Path.Combine(dir, ReplayLibrary.FolderName), "*-unfinished" + ReplayFile.Extension));
        Assert.False(ReplayFile.Read(unfinished).Finished);
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--headless --replay {unfinished}");
        Assert.True(code == 0, stderr + stdout);

        // The settings were closed: their journal folded back into the file, the folder free for the next copy.
        Assert.False(File.Exists(Path.Combine(dir, "settings.db-wal")), "the settings were left open");
        using var next = DataFolderLock.Take(dir, out var refused);
        Assert.Null(refused);
    }

    [LinuxTheory]
    [InlineData(15)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_polite_stop_of_a_headless_run_keeps_the_run_in_flight_and_closes_the_settings(int signal)
    {
        var dir = ProgramTests.TempDir();
        using var game = new RunningGame(["--headless", "--autoplay", "--seed", "3", "--data-dir", dir]);
        game.WaitForLine(l => l == RunStarts, "about a run starting");
        game.Signal(signal);
        AssertEndedAsQuitDoes(game, dir, signal);
    }

    [WindowFact]
    public void A_polite_stop_of_the_window_keeps_the_run_in_flight_and_closes_the_settings()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = ProgramTests.TempDir();
        using var game = new RunningGame(["--autoplay", "--mute", "--seed", "3", "--data-dir", dir]);
        game.WaitForLine(l => l == RunStarts, "about a run starting", seconds: 90);
        Thread.Sleep(1000);
        game.Signal(15);
        AssertEndedAsQuitDoes(game, dir, 15);
    }
}
