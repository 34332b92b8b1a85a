using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Starsign.Tests.Desktop;
using Starsign.Tests.ProgramLayer;

namespace Starsign.Tests.Practice;

/// <summary>Practice in the window, seen as a player sees it: the PRACTICE label over the run, and the hit map at the end of a fight.</summary>
public partial class PracticeWindowTests
{
    private static int Pixels(string png, Func<int, bool> rows, byte r, byte g, byte b)
    {
        var picture = Starsign.Desktop.PngDecoder.Read(png)!;
        int count = 0;
        for (int y = 0; y < picture.Height; y++)
        {
            if (!rows(y * 480 / picture.Height)) continue;
            for (int x = 0; x < picture.Width; x++)
            {
                int i = (y * picture.Width + x) * 4;
                if (picture.Pixels[i] == r && picture.Pixels[i + 1] == g && picture.Pixels[i + 2] == b) count++;
            }
        }
        return count;
    }

    /// <summary>The game's stored progress in a data folder: every row but the program's own preferences.</summary>
    private static List<(string, long)> Progress(string dir)
    {
        var rows = new List<(string, long)>();
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, "settings.db"), Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT key, value FROM settings WHERE key NOT LIKE 'starsign.%' ORDER BY key";
        using var r = q.ExecuteReader();
        while (r.Read()) rows.Add((r.GetString(0), r.GetInt64(1)));
        return rows;
    }

    [GeneratedRegex(@"trainer: Leo, lap 1: .* \(over (\d+) frames after the take-over\)")]
    private static partial Regex FightOver();

    [WindowFact]
    public void The_window_shows_practice_and_the_hit_map_when_the_fight_is_over_and_nothing_stored_changes()
    {
        // Where the pilot's Leo fight ends, found headless (the same seed flies the same run in the window).
        var dir = ProgramTests.TempDir();
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--headless --autoplay --seed 5 --frames 900 --data-dir {dir}");
        Assert.True(code == 0, stderr);
        (code, stdout, stderr) = ProgramTests.RunProgram($"--practice Leo --headless --autoplay --seed 3 --trainer --frames 6000 --data-dir {dir}");
        Assert.True(code == 0, stderr);
        var over = FightOver().Match(stdout);
        Assert.True(over.Success, stdout);
        // The map waits for the boss's explosion to play out.
        int frames = int.Parse(over.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) + Starsign.Practice.PracticeScreen.MapAfterFrames;
        var progress = Progress(dir);
        Assert.NotEmpty(progress);

        var map = Path.Combine(dir, "map.png");
        (code, stdout, stderr) = ProgramTests.RunProgram($"--practice Leo --autoplay --seed 3 --trainer --mute --frames {frames} --data-dir {dir} --screenshot {map}", timeoutSeconds: 240);
        Assert.True(code == 0, stderr + stdout);
        Assert.Contains("trainer: Leo, lap 1:", stdout);
        // The label's gold at the top, the map's summary panel mid-field, and no card of a run of the player's.
        Assert.True(Pixels(map, y => y < 22, 255, 214, 110) > 40, "no PRACTICE label");
        Assert.True(Pixels(map, y => y is > 186 and < 204, 255, 214, 110) > 40, "no hit map summary");
        // The window keeps its own place and size (preferences); the progress is as it was.
        Assert.Equal(progress, Progress(dir));
        Assert.Equal(2, Directory.GetFiles(Path.Combine(dir, "replays", "practice")).Length);
    }
}
