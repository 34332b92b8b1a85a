/*
 * Plants one kind of damaged or blocked settings.db in a fresh data folder, runs the real program
 * on it for 300 frames, then checks the exit code, the dump, the warnings and what is left on
 * disk. Prepare builds the starting state from the case's text, using Make and Exec for the SQLite
 * files. The order matters: the file is built and its bytes are remembered before write permission
 * is taken away, and permission is given back at the end whatever happened. Where permissions turn
 * out not to hold, the expected outcome changes to plain use.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Starsign.Tests.Desktop;
using Xunit.Abstractions;

namespace Starsign.Tests.Reliability;

/// <summary>
/// Whatever sits where the progress should be, the game starts, says what it found in one
/// warning, keeps a damaged file for the player and plays.
/// </summary>
public partial class BadStoredDataTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each value selects one branch of checks after the run: how many warnings, whether a file was
    /// set aside, and what settings.db holds.
    /// </summary>
    public enum After
    {
        /// <summary>The file is damaged: kept aside as settings.db.corrupt-STAMP, a fresh one is made.</summary>
        SetAside,
        /// <summary>Nothing is wrong with it: it is used, no warning.</summary>
        Used,
        /// <summary>It cannot be used or replaced: progress lives in memory this session.</summary>
        InMemory,
    }

    /// <summary>
    /// The texts are keys as well as labels: Prepare switches on the exact words and throws on one
    /// it does not know, and the test picks out the "a read-only" cases by that prefix. Reword one
    /// and those places must follow.
    /// </summary>
    [Theory]
    [InlineData("random bytes", After.SetAside)]
    [InlineData("a truncated database", After.SetAside)]
    [InlineData("a database without the settings table", After.SetAside)]
    [InlineData("text in value", After.SetAside)]
    [InlineData("a value too large for 32 bits", After.SetAside)]
    [InlineData("an empty file", After.Used)]
    [InlineData("a folder where the file should be", After.InMemory)]
    [InlineData("a read-only file", After.InMemory)]
    [InlineData("a read-only folder", After.InMemory)]
    public void The_game_starts_and_plays_over_bad_stored_data(string what, After expected)
    {
        var dir = ProgramTests.TempDir();
        // The dump goes to a folder of its own, because the data folder may be read-only during
        // the run.
        var outDir = ProgramTests.TempDir();
        var db = Path.Combine(dir, "settings.db");
        try
        {
            Prepare(what, db);
            // File.Exists is false for a folder, so original is null in the folder case, and the
            // InMemory checks rely on that.
            var original = File.Exists(db) ? File.ReadAllBytes(db) : null;

            if (what.StartsWith("a read-only", StringComparison.Ordinal))
            {
                var target = what == "a read-only file" ? db : dir;
                SetWritable(target, false);
                // On Windows SetWritable leaves folders alone, so the read-only folder case takes
                // this way out there too.
                if (WritesGoThrough(target))
                {
                    // Root ignores the permission bits, so the file is simply used.
                    output.WriteLine($"{what}: this user writes through read-only permissions (root?); checking only that the game plays");
                    expected = After.Used;
                }
            }

            var started = DateTime.UtcNow;
            var dump = Path.Combine(outDir, "out.json");
            var (code, stdout, stderr) = ProgramTests.RunProgram($"--headless --frames 300 --seed 5 --autoplay --data-dir {dir} --dump {dump}");
            var warnings = stdout.Split('\n').Where(l => l.StartsWith("WARNING: settings:", StringComparison.Ordinal)).ToList();
            output.WriteLine($"{what}: {string.Join(" | ", warnings)}");

            Assert.True(code == 0, stderr);
            using (var doc = JsonDocument.Parse(File.ReadAllBytes(dump)))
            {
                // Frame 300 matches --frames 300, so the run reached its end and did not stop
                // early with a clean exit code.
                Assert.Equal(300, doc.RootElement.GetProperty("frame").GetInt32());
                // The run's own writes are seen, wherever they are kept.
                Assert.Equal(1, doc.RootElement.GetProperty("settings").GetProperty("0").GetInt32());
            }

            // Looks for folders as well as files, so a folder moved aside would also be noticed.
            var aside = Directory.GetFileSystemEntries(dir, "settings.db.corrupt-*");
            switch (expected)
            {
                case After.SetAside:
                    Assert.Single(warnings);
                    var kept = Assert.Single(aside);
                    Assert.Contains(Path.GetFileName(kept), warnings[0]);
                    var stamp = AsideName().Match(Path.GetFileName(kept));
                    Assert.True(stamp.Success, Path.GetFileName(kept));
                    // Both styles are needed: AssumeUniversal alone would convert the result to
                    // local time, and comparing DateTime values ignores their kind, so the range
                    // check would be off by the time zone.
                    var when = DateTime.ParseExact(stamp.Groups[1].Value, "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
                    // The stamp has whole seconds only, so a file set aside in the same second the
                    // run started can appear older than started. The two seconds allow for that.
                    Assert.InRange(when, started.AddSeconds(-2), DateTime.UtcNow.AddSeconds(2));
                    // What the player had is kept byte for byte, for a rescue by hand.
                    Assert.Equal(original, File.ReadAllBytes(kept));
                    var (integrity, values) = StoredProgress.Read(db);
                    Assert.Equal("ok", integrity);
                    Assert.Equal(1, values["0"]);
                    break;
                case After.Used:
                    Assert.Empty(warnings);
                    Assert.Empty(aside);
                    Assert.Equal(1, StoredProgress.Read(db).values["0"]);
                    break;
                case After.InMemory:
                    Assert.Single(warnings);
                    Assert.Empty(aside);
                    // With no original bytes to compare, it is enough that the folder still
                    // stands; a file must be unchanged to the byte.
                    if (original is null) Assert.True(Directory.Exists(db), "the folder in the way was touched");
                    else Assert.Equal(original, File.ReadAllBytes(db));
                    break;
            }
        }
        finally
        {
            // Runs after a failed assertion too, since a folder without write permission would
            // keep its contents from being deleted later.
            SetWritable(dir, true);
            if (File.Exists(db)) SetWritable(db, true);
        }
    }

    [GeneratedRegex(@"^settings\.db\.corrupt-(\d{14})$")]
    private static partial Regex AsideName();

    private static void Prepare(string what, string db)
    {
        switch (what)
        {
            case "random bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same 8192 bytes on every run.
                new Random(11).NextBytes(bytes);
                File.WriteAllBytes(db, bytes);
                break;
            case "a truncated database":
                Make(db, c =>
                {
                    Exec(c, "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)");
                    // One transaction: row by row, each its own commit, this took seconds.
                    Exec(c, "BEGIN");
                    for (var i = 0; i < 3000; i++) Exec(c, $"INSERT INTO settings VALUES ('key{i}', {i})");
                    Exec(c, "COMMIT");
                });
                // Make has closed the database by now, so the file is complete. With 4096-byte
                // pages, a file of 163840 bytes is cut to 81920 + 123 = 82043 bytes: twenty whole
                // pages and 123 bytes of the next.
                var whole = File.ReadAllBytes(db);
                // Cut inside a page, as a copy stopped halfway would.
                File.WriteAllBytes(db, whole[..(whole.Length / 2 + 123)]);
                break;
            case "a database without the settings table":
                Make(db, c => Exec(c, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('ace', 9)"));
                break;
            case "text in value":
                // SQLite column types are only a preference here: 'lots' cannot become an integer,
                // so it is stored as text and the insert succeeds.
                Make(db, c => Exec(c, "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL); " +
                                      "INSERT INTO settings VALUES ('MaxScore', 'lots'), ('enemies', 4)"));
                break;
            case "a value too large for 32 bits":
                // SQLite integers have 64 bits, so 9999999999 is stored as it is, though an int
                // ends at 2147483647.
                Make(db, c => Exec(c, "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL); " +
                                      "INSERT INTO settings VALUES ('MaxScore', 9999999999)"));
                break;
            case "an empty file":
                // SQLite opens a file of zero bytes as a new, empty database, which is why this
                // case expects no warning.
                File.WriteAllBytes(db, []);
                break;
            case "a folder where the file should be":
                Directory.CreateDirectory(db);
                break;
            case "a read-only file":
            case "a read-only folder":
                // The database is sound and still writable at this point; the test itself takes
                // the permission away afterwards.
                Make(db, c => Exec(c, "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL); " +
                                      "INSERT INTO settings VALUES ('MaxScore', 1200), ('0', 1)"));
                break;
            default:
                throw new ArgumentException(what);
        }
    }

    private static void Make(string db, Action<SqliteConnection> fill)
    {
        // Without pooling, Dispose really closes the file. A pooled connection would keep it open
        // while the test reads it and the program tries to move or replace it.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        fill(c);
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Sets the whole mode and does not merge it with the old one. On Unix a folder gets 0750 or
    /// 0550 and a file 0640 or 0440.
    /// </summary>
    private static void SetWritable(string path, bool writable)
    {
        var folder = Directory.Exists(path);
        if (OperatingSystem.IsWindows())
        {
            // The Windows read-only attribute does not stop files being created in a folder, so it
            // is set on files only.
            if (!folder) File.SetAttributes(path, writable ? FileAttributes.Normal : FileAttributes.ReadOnly);
            return;
        }
        var mode = UnixFileMode.UserRead | UnixFileMode.GroupRead;
        // A folder needs the execute bit for anything inside it to be opened, even just for
        // reading.
        if (folder) mode |= UnixFileMode.UserExecute | UnixFileMode.GroupExecute;
        if (writable) mode |= UnixFileMode.UserWrite;
        File.SetUnixFileMode(path, mode);
    }

    /// <summary>
    /// Tries a real write, because the permission bits do not tell what this user may do. Only a
    /// refusal of access counts as no; any other error fails the test.
    /// </summary>
    private static bool WritesGoThrough(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                var probe = Path.Combine(path, "probe");
                File.WriteAllBytes(probe, [1]);
                File.Delete(probe);
            }
            else
            {
                // Opening for writing is test enough and leaves the bytes as they were, so the
                // copy in original stays valid.
                using var s = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
            }
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
