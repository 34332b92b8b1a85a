using Starsign.Tests.Desktop;
using Xunit.Abstractions;

namespace Starsign.Tests.Reliability;

/// <summary>
/// The power goes off, the player kills the game: whatever the moment, the progress on disk opens,
/// is sound and has lost nothing but, at most, the one write in flight.
/// </summary>
public class CrashSafetyTests(ITestOutputHelper output)
{
    /// <summary>Set STARSIGN_LONG=1 for twenty kills instead of four.</summary>
    internal static bool LongForm => Environment.GetEnvironmentVariable("STARSIGN_LONG") == "1";

    [Fact]
    public void Killing_the_game_at_random_moments_never_damages_or_rolls_back_the_progress()
    {
        var kills = LongForm ? 20 : 4;
        var rng = new Random(20240611);
        var dir = ProgramTests.TempDir();
        var db = Path.Combine(dir, "settings.db");
        var before = new Dictionary<string, long>();

        for (var i = 1; i <= kills; i++)
        {
            var seed = rng.Next(1, 10_000);
            var playFor = TimeSpan.FromMilliseconds(rng.Next(150, 2500));
            var printed = ProgramProcess.KillWhilePlaying(
                ["--headless", "--autoplay", "--seed", seed.ToString(), "--data-dir", dir], playFor);
            Assert.True(File.Exists(db), $"kill {i}: no settings file");

            var (integrity, after) = StoredProgress.ReadCopy(db);
            var journal = File.Exists(db + "-wal") ? new FileInfo(db + "-wal").Length : -1;
            output.WriteLine($"kill {i}: seed {seed}, after {playFor.TotalMilliseconds} ms of play, journal {journal} bytes: {integrity}; " +
                             string.Join(", ", after.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));
            Assert.Equal("ok", integrity);
            var losses = StoredProgress.Losses(before, after);
            Assert.True(losses.Count == 0, $"kill {i}: " + string.Join("; ", losses));
            // The game met the file a killed run left behind and found nothing wrong with it.
            Assert.DoesNotContain(printed, l => l.Contains("settings:", StringComparison.Ordinal));
            before = after;
        }

        Assert.Empty(Directory.GetFiles(dir, "settings.db.corrupt-*"));
        // The kills met a game at play, not one still starting.
        Assert.True(before.GetValueOrDefault("enemies") > 0, "no meteor was ever counted: the kills came too early");

        var (code, stdout, stderr) = ProgramTests.RunProgram($"--headless --frames 120 --data-dir {dir}");
        Assert.True(code == 0, stderr);
        Assert.DoesNotContain("settings:", stdout);
        var (finalIntegrity, final) = StoredProgress.Read(db);
        Assert.Equal("ok", finalIntegrity);
        Assert.Empty(StoredProgress.Losses(before, final));
    }
}
