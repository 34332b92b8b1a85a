/*
 * Exercises the settings store against real SQLite files in temporary folders: round trips, what
 * is on disk while a store is still open, damaged files, places that cannot be written, and the
 * default folder for each system. Most tests prepare a folder, open it through SettingsStore with
 * a list collecting the warnings, then check which kind of store came back: SqliteSettings when
 * progress can be saved, MemorySettings when it cannot. Raw connections bypass the store to build
 * or inspect files. A store is closed before its file is moved, locked down or reopened, except
 * where the test is about a store left open.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Starsign.Engine.Settings;
using Starsign.Settings;

namespace Starsign.Tests.ProgramLayer;

public class SqliteSettingsTests
{
    /// <summary>
    /// The 14 digits are the UTC time down to the second. The pattern is anchored, so the journal
    /// files and a name with a "-2" ending do not match.
    /// </summary>
    private static readonly Regex AsideName = new(@"^settings\.db\.corrupt-\d{14}$");

    /// <summary>
    /// The list stays connected to the store, so a warning raised after opening, even while
    /// closing, lands in it too. That is why some tests look at it only after Close.
    /// </summary>
    private static (IStoredSettings store, List<string> warnings) Open(string dir)
    {
        var warnings = new List<string>();
        return (SettingsStore.Open(dir, warnings.Add), warnings);
    }

    /// <summary>
    /// The cast lets tests close whatever Open returned, since a store that is not disposable is
    /// simply passed over.
    /// </summary>
    private static void Close(IStoredSettings store) => (store as IDisposable)?.Dispose();

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file. A pooled handle
    /// would stay open while the tests overwrite, cut or move the database.
    /// </summary>
    private static SqliteConnection Raw(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    private static void Sql(string path, string sql)
    {
        using var c = Raw(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Values are read as long because SQLite integers have 64 bits. The order is SQLite's default
    /// byte order, so the result can be compared with a fixed list.
    /// </summary>
    private static List<KeyValuePair<string, long>> RawRows(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM settings ORDER BY key";
        using var r = cmd.ExecuteReader();
        var rows = new List<KeyValuePair<string, long>>();
        while (r.Read()) rows.Add(new(r.GetString(0), r.GetInt64(1)));
        return rows;
    }

    [Fact]
    public void Values_are_read_back_at_once_and_after_a_reopen()
    {
        using var tmp = new TempFolder();
        var dir = tmp["data"];
        var (store, warnings) = Open(dir);
        Assert.IsType<SqliteSettings>(store);

        Assert.False(store.HasKey("MaxScore"));
        // A missing key gives the caller's default, and asking for it stores nothing.
        Assert.Equal(7, store.GetInt("MaxScore", 7));
        store.SetInt("MaxScore", 1200);
        Assert.True(store.HasKey("MaxScore"));
        Assert.Equal(1200, store.GetInt("MaxScore", 7));
        store.SetInt("MaxScore", 4500);
        store.SetInt("0", 1);
        store.SetInt("AdCount", int.MinValue);
        store.SetInt("enemies", int.MaxValue);
        // Differs from MaxScore only in case and must stay a separate key, so the 4500 is not
        // overwritten.
        store.SetInt("maxscore", -3);
        Assert.Equal(4500, store.GetInt("MaxScore"));
        Close(store);

        var (again, warnings2) = Open(dir);
        // The order is ordinal: digits, then capitals, then small letters, which puts enemies
        // after MaxScore.
        Assert.Equal(
            new KeyValuePair<string, int>[] { new("0", 1), new("AdCount", int.MinValue), new("MaxScore", 4500), new("enemies", int.MaxValue), new("maxscore", -3) },
            again.Snapshot());
        Close(again);
        Assert.Empty(warnings);
        Assert.Empty(warnings2);
    }

    [Fact]
    public void A_write_is_on_disk_before_the_store_is_closed()
    {
        // A killed game never closes its store: what the files hold while it is still open is
        // what the next launch finds.
        using var tmp = new TempFolder();
        var live = tmp["live"];
        var (store, _) = Open(live);
        store.SetInt("MaxScore", 300);
        store.SetInt("Boss0", 2);
        store.SetInt("MaxScore", 900);
        // The writer gets there by itself; waiting for it here is only to see the result.
        Assert.True(((SqliteSettings)store).Flush(TimeSpan.FromSeconds(10)));

        // A second connection reads while the store is still open, so it sees only what was
        // committed to the files and nothing the store merely holds in memory.
        using (var other = Raw(SettingsLocation.DatabasePath(live)))
        {
            Assert.Equal(new KeyValuePair<string, long>[] { new("Boss0", 2), new("MaxScore", 900) }, RawRows(other));
            using var mode = other.CreateCommand();
            mode.CommandText = "PRAGMA journal_mode";
            Assert.Equal("wal", mode.ExecuteScalar());
        }

        var crashed = tmp["crashed"];
        Directory.CreateDirectory(crashed);
        // Copies the database and its write-ahead log as a killed process would leave them. The
        // -shm file is left out because SQLite rebuilds that index from the log. The store must
        // still be open here: closing the last connection folds the log into the database and
        // removes it, and the copy would no longer test recovery.
        foreach (var file in Directory.GetFiles(live, "settings.db*"))
            if (!file.EndsWith("-shm", StringComparison.Ordinal))
                File.Copy(file, Path.Combine(crashed, Path.GetFileName(file)));

        var (found, warnings) = Open(crashed);
        Assert.Equal(900, found.GetInt("MaxScore"));
        Assert.Equal(2, found.GetInt("Boss0"));
        Assert.Empty(warnings);
        Close(found);
        Close(store);
    }

    /// <summary>Each damaged file and the rows of it that still are settings (carried into the fresh file).</summary>
    public static TheoryData<string, Action<string>, string> DamagedFiles => new()
    {
        { "random bytes", path => File.WriteAllBytes(path, Noise(4096, 1)), "" },
        { "random bytes with a journal", path =>
            {
                File.WriteAllBytes(path, Noise(4096, 2));
                File.WriteAllBytes(path + "-wal", Noise(1000, 3));
            }, "" },
        { "truncated", path =>
            {
                Sql(path, "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)");
                using (var c = Raw(path))
                using (var tx = c.BeginTransaction())
                {
                    // Two thousand rows of about fifty bytes spread the table over many pages, so
                    // half the file lacks pages the table still refers to. One transaction around
                    // them saves a commit for each row, and CreateCommand picks it up from the
                    // connection.
                    for (var i = 0; i < 2000; i++)
                    {
                        using var cmd = c.CreateCommand();
                        cmd.CommandText = $"INSERT INTO settings VALUES ('key-{i}-{new string('x', 40)}', {i})";
                        cmd.ExecuteNonQuery();
                    }
                    tx.Commit();
                }
                var bytes = File.ReadAllBytes(path);
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
            }, "" },
        { "a damaged index", path =>
            {
                // Only the key index is hit, so reading the rows alone would not notice.
                Sql(path, "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL); " +
                          "INSERT INTO settings VALUES ('0', 1), ('MaxScore', 50)");
                // The index is the one SQLite makes by itself for the TEXT primary key. Its root
                // page and the page size are read first, and the connection is closed before the
                // file is written to directly.
                long root, pageSize;
                using (var c = Raw(path))
                using (var cmd = c.CreateCommand())
                {
                    cmd.CommandText = "SELECT rootpage FROM sqlite_schema WHERE type = 'index'";
                    root = (long)cmd.ExecuteScalar()!;
                    cmd.CommandText = "PRAGMA page_size";
                    pageSize = (long)cmd.ExecuteScalar()!;
                }
                using var file = File.OpenWrite(path);
                // SQLite numbers pages from 1, so with pages of 4096 bytes page 3 starts at 8192.
                // Exactly one page is overwritten, and the table's own pages keep both rows
                // readable.
                file.Position = (root - 1) * pageSize;
                file.Write(Noise((int)pageSize, 4));
            }, "0=1 MaxScore=50" },
        { "wrong columns", path => Sql(path, "CREATE TABLE settings (name TEXT, amount INTEGER); INSERT INTO settings VALUES ('MaxScore', 5)"), "" },
        { "no key column as primary key", path => Sql(path,
            "CREATE TABLE settings (key TEXT NOT NULL, value INTEGER NOT NULL); INSERT INTO settings VALUES ('Boss0', 3), ('Boss0', 9), ('O10', 1)"),
            "Boss0=3 O10=1" },
        { "INT for INTEGER and an extra column", path => Sql(path,
            "CREATE TABLE settings (key TEXT PRIMARY KEY, value INT, note TEXT); INSERT INTO settings VALUES ('enemies', 5000, 'x'), ('MaxLap', 2, NULL)"),
            "MaxLap=2 enemies=5000" },
        { "someone else's tables", path => Sql(path, "CREATE TABLE scores (who TEXT, points INTEGER)"), "" },
        { "text in a value", path => Sql(path,
            "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL); INSERT INTO settings VALUES ('0', 1), ('MaxScore', 'lots')"),
            "0=1" },
        { "a fraction, a NULL and a NULL key", path => Sql(path,
            "CREATE TABLE settings (key TEXT PRIMARY KEY, value INTEGER); " +
            "INSERT INTO settings VALUES ('MaxLap', 1.5), ('Boss5', NULL), (NULL, 4), ('MaxScore', 33200)"),
            "MaxScore=33200" },
        { "a value past 32 bits", path => Sql(path,
            "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL); INSERT INTO settings VALUES ('enemies', 4294967296), ('AdsCount', 7)"),
            "AdsCount=7 enemies=2147483647" },
    };

    /// <summary>
    /// A fixed seed gives the same bytes on every call, so a test can make the expected content
    /// again instead of keeping it.
    /// </summary>
    private static byte[] Noise(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_database_is_set_aside_with_one_warning_and_a_fresh_one_works(string what, Action<string> damage, string carried)
    {
        using var tmp = new TempFolder();
        var path = SettingsLocation.DatabasePath(tmp.Path);
        damage(path);
        // Read before opening, because opening moves the file away from this path.
        var damagedBytes = File.ReadAllBytes(path);

        var (store, warnings) = Open(tmp.Path);

        Assert.True(warnings.Count == 1, $"{what}: {warnings.Count} warnings");
        // Journal files may be set aside next to the database under the same prefix. They are
        // filtered out so that Single counts only the database itself.
        var aside = Assert.Single(Directory.GetFiles(tmp.Path, "settings.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Matches(AsideName, Path.GetFileName(aside));
        Assert.Contains(Path.GetFileName(aside), warnings[0]);
        Assert.Equal(damagedBytes, File.ReadAllBytes(aside));

        Assert.IsType<SqliteSettings>(store);
        // The rows come out in ordinal key order, as the expected strings are written. Of two rows
        // for Boss0 the first wins, so 3 stays and 9 is dropped. 4294967296 is too large for an
        // int and is carried as 2147483647, while text, fractions and NULLs are dropped.
        var rows = string.Join(" ", store.Snapshot().Select(p => $"{p.Key}={p.Value}"));
        // A cut file gives nothing back: SQLite refuses the first row of a table cut short.
        Assert.Equal(carried, rows);
        // The counts are looked for only when something was carried; with no rows left the wording
        // is not checked.
        if (rows.Length > 0) Assert.Matches(@"\d+ rows? of it were carried into a fresh file \(\d+ rows? dropped\)", warnings[0]);
        store.SetInt("MaxScore", 77);
        // The closed store is asked for its Snapshot once more below, so that call has to keep
        // working after Dispose.
        Close(store);
        var (again, warnings2) = Open(tmp.Path);
        Assert.Equal(77, again.GetInt("MaxScore"));
        // What was carried is in the fresh file, not only in memory.
        Assert.Equal(store.Snapshot(), again.Snapshot());
        Assert.Empty(warnings2);
        Close(again);
    }

    [Fact]
    public void Two_damaged_files_in_the_same_second_are_both_kept()
    {
        using var tmp = new TempFolder();
        var path = SettingsLocation.DatabasePath(tmp.Path);
        // The time is handed in so that both files get the same stamp; with the real clock the two
        // openings could fall in different seconds.
        var now = new DateTime(2031, 4, 5, 6, 7, 8, DateTimeKind.Utc);
        for (var i = 0; i < 2; i++)
        {
            File.WriteAllBytes(path, Noise(2048, 10 + i));
            Close(SettingsStore.OpenCore(tmp.Path, _ => { }, now));
        }

        Assert.Equal(Noise(2048, 10), File.ReadAllBytes(path + ".corrupt-20310405060708"));
        // The second file gets "-2" after the same stamp instead of replacing the first. The
        // different seeds show which content ended up under which name.
        Assert.Equal(Noise(2048, 11), File.ReadAllBytes(path + ".corrupt-20310405060708-2"));
    }

    [Fact]
    public void An_empty_file_is_taken_as_a_fresh_database_without_a_warning()
    {
        // A crash while the very first database was being made leaves an empty file; SQLite reads it
        // as an empty database, and nothing of the player's is lost by using it.
        using var tmp = new TempFolder();
        File.WriteAllBytes(SettingsLocation.DatabasePath(tmp.Path), Array.Empty<byte>());
        var (store, warnings) = Open(tmp.Path);
        store.SetInt("0", 1);
        Close(store);
        Assert.Empty(warnings);
        // Nothing was set aside, so the empty file was used in place.
        Assert.Empty(Directory.GetFiles(tmp.Path, "*.corrupt-*"));
        var (again, _) = Open(tmp.Path);
        Assert.Equal(1, again.GetInt("0"));
        Close(again);
    }

    /// <summary>
    /// Each entry puts its obstacle into the temporary folder and returns the data folder to open,
    /// which may be a path that cannot exist, such as one below a plain file.
    /// </summary>
    public static TheoryData<string, Func<string, string>> UnusableFolders => new()
    {
        { "a folder where the file should be", dir => { Directory.CreateDirectory(SettingsLocation.DatabasePath(dir)); return dir; } },
        { "a file where the folder should be", dir => { File.WriteAllText(Path.Combine(dir, "data"), "x"); return Path.Combine(dir, "data"); } },
        { "a folder under a file", dir => { File.WriteAllText(Path.Combine(dir, "data"), "x"); return Path.Combine(dir, "data", "starsign"); } },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_folder_that_cannot_hold_the_file_gives_memory_settings_and_one_warning(string what, Func<string, string> arrange)
    {
        using var tmp = new TempFolder();
        var dataDir = arrange(tmp.Path);
        // Taken after the obstacle is in place, so the comparison at the end shows that the failed
        // opening left nothing behind and removed nothing.
        var before = Directory.GetFileSystemEntries(tmp.Path, "*", SearchOption.AllDirectories);

        var (store, warnings) = Open(dataDir);

        Assert.IsType<MemorySettings>(store);
        Assert.True(warnings.Count == 1, what);
        // The memory store still takes changes for this session, though none of them reaches the
        // disk.
        store.SetInt("activeSound", 0);
        Assert.Equal(0, store.GetInt("activeSound", 1));
        Assert.Equal(before, Directory.GetFileSystemEntries(tmp.Path, "*", SearchOption.AllDirectories));
    }

    [Reliability.LinuxFact]
    public void A_data_path_too_long_for_SQLite_shows_what_is_stored_and_says_why_it_keeps_progress_in_memory()
    {
        using var tmp = new TempFolder();
        var (store, _) = Open(tmp["short"]);
        store.SetInt("MaxScore", 4200);
        Close(store);
        // The three names alone come to 520 bytes, already past 504, yet each stays under the 255
        // bytes Linux allows for one name. The file system therefore accepts the path and only
        // SQLite refuses it.
        var deep = Path.Combine(tmp.Path, new string('d', 200), new string('e', 200), new string('f', 120));
        Directory.CreateDirectory(deep);
        // Moving the one file is enough because the store was closed first, which leaves no
        // write-ahead log with rows of its own.
        File.Move(SettingsLocation.DatabasePath(tmp["short"]), SettingsLocation.DatabasePath(deep));

        var (memory, warnings) = Open(deep);

        Assert.IsType<MemorySettings>(memory);
        Assert.Equal(4200, memory.GetInt("MaxScore"));
        Assert.Contains("longer than the 504 bytes SQLite can open", Assert.Single(warnings));
    }

    [UnlessRootFact]
    [UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_gives_memory_settings_with_what_was_stored()
    {
        using var tmp = new TempFolder();
        var dir = tmp["data"];
        var (store, _) = Open(dir);
        store.SetInt("MaxScore", 640);
        Close(store);
        // Read and execute allow listing and entering the folder but not creating files in it, so
        // SQLite cannot make its journal files there.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        var (memory, warnings) = Open(dir);

        Assert.IsType<MemorySettings>(memory);
        Assert.Single(warnings);
        Assert.Equal(640, memory.GetInt("MaxScore"));
        // A change made on top of the stored value is seen at once by the next read.
        memory.SetInt("MaxScore", 700);
        Assert.Equal(700, memory.GetInt("MaxScore"));
    }

    [UnlessRootFact]
    [UnsupportedOSPlatform("windows")]
    public void A_read_only_file_gives_memory_settings_with_what_was_stored()
    {
        using var tmp = new TempFolder();
        var (store, _) = Open(tmp.Path);
        store.SetInt("O10", 1);
        Close(store);
        // Only the file is read-only here. The folder still allows a rename, so the last check
        // shows that a refused write is not mistaken for damage.
        File.SetUnixFileMode(SettingsLocation.DatabasePath(tmp.Path), UnixFileMode.UserRead);

        var (memory, warnings) = Open(tmp.Path);

        Assert.IsType<MemorySettings>(memory);
        Assert.Single(warnings);
        Assert.Equal(1, memory.GetInt("O10"));
        Assert.Empty(Directory.GetFiles(tmp.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// On Unix an absolute XDG_DATA_HOME wins, while an unset or relative one falls back to
    /// .local/share under HOME. The mac and windows rows set it to a path that must have no effect.
    /// </summary>
    [Theory]
    [InlineData("unix", "/home/ana/.data", "/home/ana", "/home/ana/.data/starsign")]
    [InlineData("unix", null, "/home/ana", "/home/ana/.local/share/starsign")]
    [InlineData("unix", "relative/path", "/home/ana", "/home/ana/.local/share/starsign")]
    [InlineData("mac", "/ignored", "/Users/ana", "/Users/ana/Library/Application Support/Starsign")]
    [InlineData("windows", "/ignored", "/ignored", "C:/Users/ana/AppData/Local/Starsign")]
    public void The_default_folder_follows_each_system_rules(string os, string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home, ["LOCALAPPDATA"] = "C:/Users/ana/AppData/Local" };
        var host = os switch { "mac" => SettingsLocation.HostOs.MacOS, "windows" => SettingsLocation.HostOs.Windows, _ => SettingsLocation.HostOs.Unix };
        // The environment and the folder lookup are passed in, so every system's rule can be
        // tested on any machine. "/nowhere" would show up in the result if a rule fell back to the
        // lookup.
        var dir = SettingsLocation.DefaultDataDir(host, k => env.GetValueOrDefault(k), _ => "/nowhere");
        // Path joining uses the separator of the machine running the test, so backslashes are
        // evened out before comparing.
        Assert.Equal(expected, dir.Replace('\\', '/'));
    }
}

/// <summary>
/// Runs only where file permissions bind the test: root writes through chmod, and so a read-only
/// folder cannot be made there.
/// </summary>
public sealed class UnlessRootFactAttribute : FactAttribute
{
    public UnlessRootFactAttribute()
    {
        // Windows is ruled out first, so geteuid is not called where there is no libc to load.
        if (OperatingSystem.IsWindows()) Skip = "needs Unix file modes";
        else if (geteuid() == 0) Skip = "runs as root, where chmod does not stop writes; a read-only folder cannot be made";
    }

    /// <summary>
    /// Returns the effective user id, the one permission checks go by; 0 is root.
    /// </summary>
    [DllImport("libc", SetLastError = false)]
    private static extern uint geteuid();
}
