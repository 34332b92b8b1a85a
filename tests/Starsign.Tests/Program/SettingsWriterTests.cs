/*
 * Checks that settings reach the SQLite file through a background writer without holding up the
 * caller. SetInt and GetInt work on values in memory, the writer saves them later, and Flush or
 * Dispose waits for that within a limit. The tests disturb the file through a second connection,
 * with triggers that refuse writes or an exclusive lock, and then compare memory, disk and the
 * messages given. The last class checks that a read-only look at a copied database includes its
 * journal.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Starsign.Settings;

namespace Starsign.Tests.ProgramLayer;

/// <summary>
/// The settings writer: the game never waits for the disk, a write that fails is said once and
/// kept in memory, and it reaches the disk as soon as the disk lets it.
/// </summary>
public class SettingsWriterTests
{
    /// <summary>
    /// Opens a store and collects what it says. The callbacks can run on the writer's thread while
    /// a test reads the lists, so each list is locked for both adding and reading.
    /// </summary>
    private sealed class Opened : IDisposable
    {
        public readonly List<string> Warnings = new();
        public readonly List<string> Notes = new();
        public readonly SqliteSettings Store;

        public Opened(string dir)
        {
            // The type check makes a test fail at once if opening gave some other kind of store
            // than the SQLite one.
            Store = Assert.IsType<SqliteSettings>(SettingsStore.Open(dir, l => { lock (Warnings) Warnings.Add(l); }, l => { lock (Notes) Notes.Add(l); }));
        }

        /// <summary>
        /// Returns a copy made under the lock, so an assertion never walks a list that the writer
        /// is adding to.
        /// </summary>
        public string[] SaidWarnings { get { lock (Warnings) return [.. Warnings]; } }
        public string[] SaidNotes { get { lock (Notes) return [.. Notes]; } }

        public void Dispose() => Store.Dispose();
    }

    /// <summary>
    /// Polls every 20 ms until the condition holds and fails the test once the time is up. The
    /// condition is tested before the clock, so one that already holds passes at once. Use it for
    /// what another thread or process brings about.
    /// </summary>
    internal static void Eventually(Func<bool> condition, string what, int seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds)) Assert.Fail("never happened: " + what);
            Thread.Sleep(20);
        }
    }

    private static SqliteConnection Outside(string dir)
    {
        // Pooling is off so that disposing the connection really closes the file; a pooled one
        // could keep it open behind the test's back. The timeout lets a command wait up to ten
        // seconds while the store's writer is busy.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = SettingsLocation.DatabasePath(dir), Pooling = false, DefaultTimeout = 10,
        }.ToString());
        c.Open();
        return c;
    }

    private static void Sql(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static int OnDisk(string dir, string key)
    {
        using var c = Outside(dir);
        using var command = c.CreateCommand();
        command.CommandText = "SELECT value FROM settings WHERE key = $k";
        command.Parameters.AddWithValue("$k", key);
        // A separate connection sees committed values only, not those the store still holds in
        // memory. A key with no row gives null, which converts to 0, so compare with a value other
        // than 0 to prove that something was saved.
        return Convert.ToInt32(command.ExecuteScalar());
    }

    [Fact]
    public void A_file_that_refuses_every_write_is_said_once_and_the_counts_are_saved_when_it_accepts_again()
    {
        using var tmp = new TempFolder();
        using var game = new Opened(tmp.Path);
        // A first value is saved while writes still work, so finding 1 on disk later proves that
        // none of the refused ones got through.
        game.Store.SetInt("enemies", 1);
        Assert.True(game.Store.Flush(TimeSpan.FromSeconds(10)));

        using (var other = Outside(tmp.Path))
        {
            // Both inserts and updates are blocked, so the write fails whether the writer adds a
            // row or changes the existing one.
            Sql(other, "CREATE TRIGGER no_insert BEFORE INSERT ON settings BEGIN SELECT RAISE(ABORT, 'no writes today'); END; " +
                       "CREATE TRIGGER no_update BEFORE UPDATE ON settings BEGIN SELECT RAISE(ABORT, 'no writes today'); END");
        }

        // 29 meteors while nothing gets through, over several tries of the writer.
        for (var i = 2; i <= 30; i++)
        {
            game.Store.SetInt("enemies", i);
            Assert.Equal(i, game.Store.GetInt("enemies"));
            // The pauses at 10, 20 and 30 last two retry delays each, giving the writer time for
            // several failed tries. One warning in total is still expected.
            if (i % 10 == 0) Thread.Sleep(game.Store.RetryDelay * 2);
        }
        Eventually(() => game.Store.SaveProblem is not null, "the writer met the refusal");
        Assert.Equal("the file refused the change", game.Store.SaveProblem);
        // The notice is a function that looks at the store on each call: it gives the text now and
        // null after the recovery below, without being made again.
        var notice = Starsign.Run.GameLauncher.SaveNotice(game.Store, refused: null);
        Assert.Equal("Progress could not be saved: the file refused the change", notice());
        Assert.Equal(1, OnDisk(tmp.Path, "enemies"));
        var warning = Assert.Single(game.SaidWarnings);
        Assert.Contains("progress could not be saved (the file refused the change", warning);
        Assert.Contains("no writes today", warning);

        using (var other = Outside(tmp.Path)) Sql(other, "DROP TRIGGER no_insert; DROP TRIGGER no_update");

        Assert.True(game.Store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Null(game.Store.SaveProblem);
        Assert.Null(notice());
        // The note comes through a callback that may run after Flush has returned, so it is waited
        // for, not checked at once.
        Eventually(() => game.SaidNotes.Any(n => n.Contains("saved again")), "the note that saving works again");
        Assert.Equal(30, OnDisk(tmp.Path, "enemies"));
        Assert.Single(game.SaidWarnings);
    }

    [Fact]
    public void A_file_locked_by_another_program_never_holds_up_the_game_and_gets_the_values_once_it_is_free()
    {
        using var tmp = new TempFolder();
        using var game = new Opened(tmp.Path);
        game.Store.SetInt("MaxScore", 100);
        Assert.True(game.Store.Flush(TimeSpan.FromSeconds(10)));

        var other = Outside(tmp.Path);
        // The open transaction keeps the file locked against other writers until the COMMIT in the
        // finally block, which runs even when an assertion fails.
        Sql(other, "BEGIN EXCLUSIVE");
        try
        {
            // Each of these would wait out the lock's two-second timeout if it wrote itself.
            var clock = Stopwatch.StartNew();
            for (var i = 1; i <= 120; i++)
            {
                game.Store.SetInt("enemies", i);
                game.Store.SetInt("MaxScore", 100 + i);
            }
            clock.Stop();
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"the game waited for the lock: {clock.Elapsed}");
            // The newest score is read from memory while the file is still locked: 100 + 120 is
            // 220.
            Assert.Equal(220, game.Store.GetInt("MaxScore"));

            Eventually(() => game.Store.SaveProblem is not null, "the writer met the lock");
            Assert.Equal("the file is locked by another program", game.Store.SaveProblem);
            Assert.True(game.Store.HasUnsavedValues);
        }
        finally
        {
            Sql(other, "COMMIT");
            other.Dispose();
        }

        Assert.True(game.Store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Null(game.Store.SaveProblem);
        Assert.Equal(120, OnDisk(tmp.Path, "enemies"));
        Assert.Equal(220, OnDisk(tmp.Path, "MaxScore"));
    }

    [Fact]
    public void Closing_writes_what_is_waiting_in_the_order_given_newest_value_per_key()
    {
        using var tmp = new TempFolder();
        var game = new Opened(tmp.Path);
        // The 501 values go round 14 keys, so each key is overwritten dozens of times. There is no
        // Flush before Dispose, which leaves closing to write what still waits.
        for (var i = 0; i <= 500; i++) game.Store.SetInt("Boss" + (i % 14), i);
        game.Store.SetInt("activeSound", 0);
        game.Store.SetInt("activeSound", 1);
        game.Dispose();

        // The last value of key b is the highest number up to 500 that leaves b when divided by
        // 14. For b = 0 that is 500 - 10 = 490, and for b = 10 it is 500 itself.
        for (var b = 0; b < 14; b++) Assert.Equal(500 - (500 - b) % 14, OnDisk(tmp.Path, "Boss" + b));
        Assert.Equal(1, OnDisk(tmp.Path, "activeSound"));
        Assert.Empty(game.SaidWarnings);
    }

    [Fact]
    public void A_store_closed_while_the_file_stays_locked_says_how_many_values_were_lost()
    {
        using var tmp = new TempFolder();
        var game = new Opened(tmp.Path);
        game.Store.SetInt("0", 1);
        // This value is safely on disk before the lock is taken, so the warning must count the two
        // later ones and not this one.
        Assert.True(game.Store.Flush(TimeSpan.FromSeconds(10)));
        using var other = Outside(tmp.Path);
        Sql(other, "BEGIN EXCLUSIVE");
        try
        {
            // A short exit wait makes Dispose give up while the lock is still held.
            game.Store.ExitWait = TimeSpan.FromMilliseconds(300);
            game.Store.SetInt("MaxScore", 5);
            game.Store.SetInt("MaxLap", 1);
            game.Dispose();
        }
        finally
        {
            Sql(other, "COMMIT");
        }
        Assert.Contains(game.SaidWarnings, w => w.Contains("2 changed values could not be saved before the game closed"));
    }

    [Fact]
    public void Closing_on_a_full_disk_says_what_was_lost_even_when_the_exit_wait_runs_out_between_two_looks_at_the_clock()
    {
        using var tmp = new TempFolder();
        var warnings = new List<string>();
        // The store starts without a connection and reopening gives none, so no write can succeed.
        // The start problem supplies the reason quoted in the warning.
        var store = new SqliteSettings(SettingsLocation.DatabasePath(tmp.Path), null, new Dictionary<string, int>(StringComparer.Ordinal),
            l => { lock (warnings) warnings.Add(l); }, reopen: () => null, startProblem: "disk full");
        // Each look at the clock from closing moves it on by more than half the exit wait, so
        // the wait is not over at one look and over at the next; the writer sees it stand still.
        var closing = Environment.CurrentManagedThreadId;
        var wait = TimeSpan.FromMilliseconds(200);
        long looks = 0;
        var start = DateTime.UtcNow;
        store.RetryDelay = TimeSpan.FromHours(1);
        store.ExitWait = wait;
        // The closing thread's first look reads 120 ms after the start and its second 240 ms,
        // which jumps over the 200 ms limit.
        store.Clock = () => Environment.CurrentManagedThreadId == closing ? start + wait * (0.6 * Interlocked.Increment(ref looks)) : start;
        store.SetInt("MaxScore", 5);

        store.Dispose();

        lock (warnings) Assert.Contains(warnings, w => w.Contains("1 changed value could not be saved before the game closed (disk full)"));
    }
}

public class NewestStateTests
{
    [Fact]
    public void The_read_only_fallback_reads_the_newest_state_journal_included()
    {
        // A killed game leaves its latest values in the journal only; a read that ignores the
        // journal (as an immutable open does) shows the progress of long ago.
        using var tmp = new TempFolder();
        var live = tmp["live"];
        var store = Assert.IsType<SqliteSettings>(SettingsStore.Open(live, _ => { }));
        store.SetInt("MaxScore", 100);
        store.SetInt("enemies", 7);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));

        var left = tmp["left"];
        Directory.CreateDirectory(left);
        // The files are copied while the store is still open, because closing the last connection
        // makes SQLite move the journal into the database and delete it. The -shm file is left
        // out, since it is just an index that SQLite can rebuild from the journal.
        foreach (var file in Directory.GetFiles(live, "settings.db*"))
            if (!file.EndsWith("-shm", StringComparison.Ordinal))
                File.Copy(file, Path.Combine(left, Path.GetFileName(file)));
        store.Dispose();
        // With an empty journal the values would already be in the main file, and the read below
        // would prove nothing.
        Assert.True(new FileInfo(Path.Combine(left, "settings.db-wal")).Length > 0, "the journal should hold the values");

        var values = SettingsStore.ReadNewest(SettingsLocation.DatabasePath(left));
        Assert.NotNull(values);
        // In ordinal order capitals come before small letters, so MaxScore stands ahead of
        // enemies.
        Assert.Equal([new("MaxScore", 100), new("enemies", 7)], values.OrderBy(p => p.Key, StringComparer.Ordinal));
        // Reading changed nothing: the journal is still there for the game's next real open.
        Assert.True(new FileInfo(Path.Combine(left, "settings.db-wal")).Length > 0);
    }
}
