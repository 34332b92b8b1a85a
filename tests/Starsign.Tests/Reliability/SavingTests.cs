/*
 * Runs the game as separate processes, makes its saves fail, and then compares console, log and
 * settings database. RunningGame supplies the processes that are watched while they play,
 * ProgramTests.RunProgram the runs that are only let finish. Refused writes come from SQLite
 * triggers planted in settings.db, a full disk from a SmallVolume that is filled and freed.
 * StoredProgress reads the database, from a copy while a game may have it open, and Losses
 * compares two readings. The window test has no text to read, so it counts pixels in a screenshot.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Starsign.Tests.Desktop;
using Xunit.Abstractions;

namespace Starsign.Tests.Reliability;

/// <summary>
/// The program while saving goes wrong: a second copy on the same folder, a file that refuses
/// writes, a full disk. The game plays on, says what is wrong once, and no progress goes back.
/// </summary>
public class SavingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Callers that pass no "--frames" end the game with Kill.
    /// </summary>
    private static string[] Play(string dir, int seed, params string[] more) =>
        ["--headless", "--autoplay", "--seed", seed.ToString(), "--data-dir", dir, .. more];

    private static bool IsSecondCopyLine(string l) => l.Contains("another copy of Starsign is using", StringComparison.Ordinal);

    [Fact]
    public void A_second_copy_plays_on_a_copy_and_never_takes_the_first_copys_records_back()
    {
        var rounds = CrashSafetyTests.LongForm ? 10 : 1;
        var dir = ProgramTests.TempDir();
        var db = Path.Combine(dir, "settings.db");
        int reads = 0, decreases = 0;
        // The rounds share one folder, so each later round starts on the progress that the killed
        // first copy left behind. Round 1 uses seeds 101 and 201.
        for (var round = 1; round <= rounds; round++)
        {
            using var first = new RunningGame(Play(dir, 100 + round));
            first.WaitForFirstFrame();
            Assert.DoesNotContain(first.Lines, IsSecondCopyLine);
            Thread.Sleep(800);

            var dump = Path.Combine(ProgramTests.TempDir(), "second.json");
            using var second = new RunningGame(Play(dir, 200 + round, "--frames", "6000", "--dump", dump));
            var before = StoredProgress.ReadCopy(db).values;
            var last = before;
            // Each reading is compared with the one just before it, not with the first: 10, 12,
            // 11, 13 fails at 11 although it ends higher. ReadCopy opens a copy, so the polling
            // holds no SQLite lock on the file in play.
            while (!second.HasExited)
            {
                var now = StoredProgress.ReadCopy(db).values;
                reads++;
                var losses = StoredProgress.Losses(last, now);
                decreases += losses.Count;
                Assert.True(losses.Count == 0, $"round {round}: " + string.Join("; ", losses));
                last = now;
                Thread.Sleep(25);
            }
            // The wait also drains the output, so the count of notices on the next line covers all
            // that the second copy printed.
            Assert.Equal(0, second.WaitForExit());
            Assert.Single(second.Lines, IsSecondCopyLine);

            // It played on what the file held when it started: the first copy's progress.
            using (var doc = JsonDocument.Parse(File.ReadAllBytes(dump)))
            {
                Assert.Equal(6000, doc.RootElement.GetProperty("frame").GetInt32());
                var seen = doc.RootElement.GetProperty("settings");
                Assert.True(seen.GetProperty("enemies").GetInt64() >= before.GetValueOrDefault("enemies"), "the second copy did not start from the file");
            }
            // The first copy's log is the only one: the second did not move it aside.
            Assert.False(File.Exists(Path.Combine(dir, "starsign.log.1")) && round == 1, "the second copy took over the log");

            // A crash of the first copy lets go of the folder.
            first.Kill();
            // Kill has waited for the process to end. ReadCopy takes a leftover journal along, so
            // changes that were committed but still sit in it count as stored.
            Assert.Empty(StoredProgress.Losses(last, StoredProgress.ReadCopy(db).values));
        }

        // With a single round this is the only run that opens the folder after a kill, and so the
        // only check that the claim on it has lapsed.
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--headless --frames 60 --data-dir {dir}");
        Assert.True(code == 0, stderr);
        Assert.DoesNotContain("another copy", stdout);
        output.WriteLine($"{rounds} rounds of two copies: {reads} reads of the file while both played, {decreases} decreases");
    }

    [Fact]
    public void A_save_failure_during_play_is_said_once_on_the_console_and_in_the_log_and_saved_when_it_passes()
    {
        var dir = ProgramTests.TempDir();
        var db = Path.Combine(dir, "settings.db");
        using var game = new RunningGame(Play(dir, 31));
        game.WaitForFirstFrame();
        Thread.Sleep(300);
        // Triggers live in the database itself, so they also bind the connection the game already
        // has open. Both are needed: with only the INSERT trigger, updates of existing keys would
        // still go through.
        Exec(db, "CREATE TRIGGER no_insert BEFORE INSERT ON settings BEGIN SELECT RAISE(ABORT, 'no writes today'); END; " +
                 "CREATE TRIGGER no_update BEFORE UPDATE ON settings BEGIN SELECT RAISE(ABORT, 'no writes today'); END");
        // Read once the triggers are in place, so no insert or update can move these values until
        // they are dropped.
        var refusedAt = StoredProgress.ReadCopy(db).values;

        var warning = game.WaitForLine(l => l.StartsWith("WARNING: settings: progress could not be saved (the file refused the change", StringComparison.Ordinal),
            "about the refused write");
        // Meteors keep breaking while the file refuses: several tries of the writer, one line.
        Thread.Sleep(2000);
        Exec(db, "DROP TRIGGER no_insert; DROP TRIGGER no_update");
        game.WaitForLine(l => l.Contains("settings: progress is saved again", StringComparison.Ordinal), "about saving again");
        Thread.Sleep(300);
        // SIGKILL leaves no chance to save on the way out: what is read below was written while
        // the game ran.
        game.Kill();

        Assert.Single(game.Lines, l => l.Contains("progress could not be saved", StringComparison.Ordinal));
        var logged = File.ReadAllLines(Path.Combine(dir, "starsign.log"));
        // The log must hold the very same line as the console, with nothing added before or after
        // it.
        Assert.Contains(warning, logged);
        Assert.Contains(logged, l => l.Contains("progress is saved again", StringComparison.Ordinal));
        var after = StoredProgress.ReadCopy(db).values;
        Assert.Empty(StoredProgress.Losses(refusedAt, after));
        output.WriteLine($"meteors on disk when the file began refusing: {refusedAt.GetValueOrDefault("enemies")}, after: {after.GetValueOrDefault("enemies")}");
        // Losses also accepts unchanged values, so growth is checked apart: with 12 stored at the
        // refusal, at least 13 must be there now.
        Assert.True(after.GetValueOrDefault("enemies") > refusedAt.GetValueOrDefault("enemies"), "the meteors counted meanwhile never reached the disk");
    }

    [SmallVolumeFact]
    public void On_a_full_disk_the_game_starts_plays_on_and_saves_once_there_is_room()
    {
        // Declared before the game and therefore disposed after it, so the process is gone before
        // its volume is.
        using var volume = new SmallVolume(16 * 1024);
        var dir = Path.Combine(volume.Path, "data");
        // This run creates the folder and the database while there is room, which gives the next
        // one stored progress to start from.
        var (code, _, stderr) = ProgramTests.RunProgram($"--headless --autoplay --frames 600 --seed 5 --data-dir {dir}");
        Assert.True(code == 0, stderr);
        var db = Path.Combine(dir, "settings.db");
        var before = StoredProgress.Read(db).values;

        volume.Fill();
        using var game = new RunningGame(Play(dir, 6));
        game.WaitForFirstFrame();
        game.WaitForLine(l => l.StartsWith("WARNING: settings:", StringComparison.Ordinal) && l.Contains("disk full", StringComparison.Ordinal), "about the full disk");
        Thread.Sleep(1000);
        Assert.False(game.HasExited, "the game ended on a full disk: " + string.Join(" | ", game.Lines.TakeLast(5)));

        volume.Free();
        game.WaitForLine(l => l.Contains("progress is saved again", StringComparison.Ordinal), "about saving again");
        Thread.Sleep(300);
        game.Kill();

        var (integrity, after) = StoredProgress.ReadCopy(db);
        Assert.Equal("ok", integrity);
        Assert.Empty(StoredProgress.Losses(before, after));
        Assert.True(after.GetValueOrDefault("enemies") > before.GetValueOrDefault("enemies"), "nothing of the run on the full disk was saved");
    }

    [SmallVolumeFact]
    public void A_disk_that_fills_during_play_never_ends_the_game()
    {
        // The game logs about 110 bytes per thousand frames: 60,000 frames outgrow the page of
        // the log that was still free when the disk filled, so the log itself meets the full disk.
        var runs = CrashSafetyTests.LongForm ? 10 : 1;
        for (var run = 1; run <= runs; run++)
        {
            using var volume = new SmallVolume(16 * 1024);
            var dir = Path.Combine(volume.Path, "data");
            // The dump goes outside the small volume, so it can still be written when that is
            // full.
            var dump = Path.Combine(ProgramTests.TempDir(), "out.json");
            using var game = new RunningGame(Play(dir, 40 + run, "--frames", "60000", "--dump", dump));
            game.WaitForFirstFrame();
            // Each run fills the disk at a later moment of play: after 100 ms in run 1, after 1000
            // ms in run 10.
            Thread.Sleep(100 * run);
            volume.Fill();

            var code = game.WaitForExit();
            Assert.True(code == 0, $"run {run}: status {code}: " + string.Join(" | ", game.Lines.Where(l => l.StartsWith("stderr", StringComparison.Ordinal)).Take(30)));
            using (var doc = JsonDocument.Parse(File.ReadAllBytes(dump)))
                Assert.Equal(60000, doc.RootElement.GetProperty("frame").GetInt32());
            // The game has ended and its output is complete, so a missing line fails at once
            // instead of after the timeout.
            var dropped = game.WaitForLine(l => l.StartsWith("log: ", StringComparison.Ordinal), "counting the log lines dropped");
            Assert.Matches(@"^log: \d+ lines could not be written to ", dropped);
            // SQLite may need to write when it opens a database that has a journal, so room is
            // made before the check.
            volume.Free();
            Assert.Equal("ok", StoredProgress.Read(Path.Combine(dir, "settings.db")).integrity);
            output.WriteLine($"run {run}: survived; {dropped}");
        }
    }

    private static void Exec(string db, string sql)
    {
        // The game may hold the write lock, so a command retries for up to 10 seconds before it
        // fails. Without pooling, the file is closed as soon as the connection is disposed.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false, DefaultTimeout = 10 }.ToString());
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

/// <summary>The window's notice while progress cannot be saved.</summary>
[Collection(WindowCollection.Name)]
public class SaveNoticeWindowTests
{
    [WindowFact]
    public void The_window_says_progress_could_not_be_saved_while_the_file_refuses_it()
    {
        var refusing = ProgramTests.TempDir();
        // The block closes the connection before the game starts on the file.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(refusing, "settings.db"), Pooling = false }.ToString()))
        {
            c.Open();
            using var command = c.CreateCommand();
            // The table starts empty, so there is no row to update and refusing INSERT is enough
            // to keep all progress out.
            command.CommandText = "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL); " +
                                  "CREATE TRIGGER no_insert BEFORE INSERT ON settings BEGIN SELECT RAISE(ABORT, 'no writes today'); END";
            command.ExecuteNonQuery();
        }

        Assert.True(NoticePixels(refusing) > 150, "no notice under the buttons while the file refuses every write");
        // The same run on a fresh folder is the control: it shows that the pixels counted above
        // come from the notice and not from the screen's usual picture.
        Assert.True(NoticePixels(ProgramTests.TempDir()) < 20, "a notice is shown though saving works");
    }

    /// <summary>Pixels of the notice's colour in the band under the start screen's buttons.</summary>
    private static int NoticePixels(string dataDir)
    {
        var shot = Path.Combine(dataDir, "shot.png");
        var (code, stdout, stderr) = ProgramTests.RunProgram($"--frames 120 --mute --seed 3 --data-dir {dataDir} --screenshot {shot}");
        Assert.True(code == 0, stderr + stdout);
        var picture = Starsign.Desktop.PngDecoder.Read(shot)!;
        var count = 0;
        // Integer arithmetic picks the rows: a height of 720 gives 676 up to and including 704.
        for (var y = picture.Height * 94 / 100; y < picture.Height * 98 / 100; y++)
            for (var x = 0; x < picture.Width; x++)
            {
                // Pixels lie row by row, four bytes each: at a width of 1280, x 3 and y 2 start at
                // byte 10252. Only an exact match of the first three bytes counts, so blended
                // edges of the letters are left out.
                var i = (y * picture.Width + x) * 4;
                if (picture.Pixels[i] == 237 && picture.Pixels[i + 1] == 232 && picture.Pixels[i + 2] == 255) count++;
            }
        return count;
    }
}
