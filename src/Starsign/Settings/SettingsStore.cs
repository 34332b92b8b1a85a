using System.Globalization;
using Microsoft.Data.Sqlite;
using Starsign.Engine;

namespace Starsign.Settings;

/// <summary>
/// Opens the player's progress. Never throws: a damaged database is set aside and a fresh one is
/// made; a folder that cannot be written gives settings that live for this session only. Every
/// open says at most one warning.
/// </summary>
public static class SettingsStore
{
    private const string MemoryOnly = "progress is kept only until the game closes";

    // Codes that mean the file itself is not a usable settings database (as opposed to busy,
    // locked, unreadable or out of space, where the file may be fine and must be left alone).
    private const int SqliteError = 1, SqliteCorrupt = 11, SqliteFormat = 24, SqliteNotADb = 26;

    public static IStoredSettings Open(string dataDir, Action<string> warn)
    {
        var said = false;
        void Warn(string line)
        {
            if (said) return;
            said = true;
            try { warn(line); } catch { /* a broken log sink must not stop the game */ }
        }

        try
        {
            return OpenCore(dataDir, Warn, DateTime.UtcNow);
        }
        catch (Exception e)
        {
            Warn($"settings: could not open the settings ({e.Message.TrimEnd('.')}); {MemoryOnly}");
            return new MemorySettings();
        }
    }

    internal static IStoredSettings OpenCore(string dataDir, Action<string> warn, DateTime utcNow)
    {
        if (string.IsNullOrWhiteSpace(dataDir))
        {
            warn($"settings: no data folder was given; {MemoryOnly}");
            return new MemorySettings();
        }

        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            warn($"settings: cannot use the folder '{dataDir}' ({e.Message.TrimEnd('.')}); {MemoryOnly}");
            return new MemorySettings();
        }

        var path = SettingsLocation.DatabasePath(dataDir);
        if (Directory.Exists(path))
        {
            warn($"settings: '{path}' is a folder where the settings file should be; {MemoryOnly}");
            return new MemorySettings();
        }

        if (!CanWriteIn(dataDir))
        {
            warn($"settings: the folder '{dataDir}' cannot be written; {MemoryOnly}");
            return new MemorySettings(ReadWhatIsThere(path));
        }

        var first = TryOpen(path, warn);
        if (first.Store is not null) return first.Store;
        if (first.Damage is null)
        {
            warn($"settings: cannot use '{path}' ({first.Problem}); {MemoryOnly}");
            return first.ReadOnlyValues is { } kept ? new MemorySettings(kept) : new MemorySettings();
        }

        var aside = SetAside(path, utcNow, out var moveProblem);
        if (aside is null)
        {
            warn($"settings: '{path}' is damaged or not a settings file ({first.Damage}) and could not be moved aside ({moveProblem}); {MemoryOnly}");
            return new MemorySettings();
        }

        var fresh = TryOpen(path, warn);
        if (fresh.Store is null)
        {
            warn($"settings: '{path}' was damaged or not a settings file ({first.Damage}); it was kept as '{Path.GetFileName(aside)}', " +
                 $"but a fresh one could not be made ({fresh.Damage ?? fresh.Problem}); {MemoryOnly}");
            return new MemorySettings();
        }

        warn($"settings: '{path}' was damaged or not a settings file ({first.Damage}); it was kept as '{Path.GetFileName(aside)}' " +
             "and the game starts with fresh settings");
        return fresh.Store;
    }

    private readonly record struct Attempt(
        SqliteSettings? Store, string? Damage, string? Problem, List<KeyValuePair<string, int>>? ReadOnlyValues);

    private static Attempt TryOpen(string path, Action<string> warn)
    {
        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                // The file refuses writes (its own permissions): show what it holds, change nothing.
                var kept = Check(connection, values) is null ? values.ToList() : null;
                connection.Dispose();
                return new Attempt(null, null, "the file is read-only", kept);
            }

            var damage = Check(connection, values);
            if (damage is not null)
            {
                connection.Dispose();
                return new Attempt(null, damage, null, null);
            }

            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=NORMAL");
            Execute(connection, "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)");
            return new Attempt(new SqliteSettings(path, connection, values, warn), null, null, null);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            var message = e.Message.TrimEnd('.');
            return e.SqliteErrorCode is SqliteError or SqliteCorrupt or SqliteFormat or SqliteNotADb
                ? new Attempt(null, message, null, null)
                : new Attempt(null, null, message, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            connection.Dispose();
            return new Attempt(null, null, e.Message.TrimEnd('.'), null);
        }
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // One connection for the whole session: a pool would only keep the file open after
        // Dispose, and then it could not be renamed.
        Pooling = false,
        // Another copy of the game writing at the same moment: wait a little, never freeze.
        DefaultTimeout = 2,
    }.ToString();

    /// <summary>
    /// Null when the database is sound and has the settings shape (or is empty); otherwise what is
    /// wrong. Fills <paramref name="values"/> with the stored settings.
    /// </summary>
    private static string? Check(SqliteConnection connection, Dictionary<string, int> values)
    {
        using (var integrity = connection.CreateCommand())
        {
            integrity.CommandText = "PRAGMA integrity_check";
            using var reader = integrity.ExecuteReader();
            var firstLine = reader.Read() ? reader.GetValue(0)?.ToString() : null;
            if (firstLine != "ok" || reader.Read()) return "integrity check: " + (firstLine ?? "no answer");
        }

        var hasSettings = false;
        var hasOthers = false;
        using (var schema = connection.CreateCommand())
        {
            schema.CommandText = "SELECT type, name FROM sqlite_schema WHERE name NOT LIKE 'sqlite!_%' ESCAPE '!'";
            using var reader = schema.ExecuteReader();
            while (reader.Read())
            {
                if (reader.GetString(0) == "table" && reader.GetString(1) == "settings") hasSettings = true;
                else if (reader.GetString(0) != "index") hasOthers = true;
            }
        }

        if (!hasSettings) return hasOthers ? "it holds no settings table" : null;

        var columns = new List<(string name, string type, int pk)>();
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "PRAGMA table_info(settings)";
            using var reader = info.ExecuteReader();
            while (reader.Read()) columns.Add((reader.GetString(1), reader.GetString(2), reader.GetInt32(5)));
        }

        var shapeIsRight = columns.Count == 2
            && columns.Exists(c => c.name == "key" && c.type.Equals("TEXT", StringComparison.OrdinalIgnoreCase) && c.pk == 1)
            && columns.Exists(c => c.name == "value" && c.type.Equals("INTEGER", StringComparison.OrdinalIgnoreCase) && c.pk == 0);
        if (!shapeIsRight) return "the settings table has the wrong columns";

        using (var rows = connection.CreateCommand())
        {
            rows.CommandText = "SELECT key, value, typeof(key), typeof(value) FROM settings";
            using var reader = rows.ExecuteReader();
            while (reader.Read())
            {
                if (reader.GetString(2) != "text") return "a stored key is not text";
                if (reader.GetString(3) != "integer") return $"the value of '{reader.GetString(0)}' is not a whole number";
                var value = reader.GetInt64(1);
                if (value is < int.MinValue or > int.MaxValue) return $"the value of '{reader.GetString(0)}' does not fit 32 bits";
                values[reader.GetString(0)] = (int)value;
            }
        }

        return null;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>A file can be made and removed in the folder (root passes even where chmod says no).</summary>
    private static bool CanWriteIn(string dataDir)
    {
        var probe = Path.Combine(dataDir, $"{SettingsLocation.FileName}.probe-{Environment.ProcessId}");
        try
        {
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                stream.WriteByte(0);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Best effort for a folder that cannot be written: the progress already there, read-only.</summary>
    private static List<KeyValuePair<string, int>> ReadWhatIsThere(string path)
    {
        if (!File.Exists(path)) return new();
        try
        {
            // Immutable: without write access SQLite cannot make the shared-memory file WAL needs.
            var uri = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";
            using var connection = new SqliteConnection(ConnectionString(uri, SqliteOpenMode.ReadOnly));
            connection.Open();
            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            return Check(connection, values) is null ? values.ToList() : new();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return new();
        }
    }

    /// <summary>
    /// Renames the database to settings.db.corrupt-STAMP, and any journal still beside it to the same
    /// name with its -wal / -shm ending (SQLite itself removes a journal it found unusable when the
    /// damaged database is closed). Null if the main file could not be moved.
    /// </summary>
    internal static string? SetAside(string path, DateTime utcNow, out string? problem)
    {
        problem = null;
        var stem = path + ".corrupt-" + utcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var target = stem;
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal") || Directory.Exists(target); n++)
            target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);

        try
        {
            File.Move(path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message.TrimEnd('.');
            return null;
        }

        foreach (var journal in new[] { "-wal", "-shm", "-journal" })
        {
            if (!File.Exists(path + journal)) continue;
            try
            {
                File.Move(path + journal, target + journal);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An old journal next to a fresh database could be replayed into it: it must go.
                try
                {
                    File.Delete(path + journal);
                }
                catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
                {
                    problem = e.Message.TrimEnd('.');
                    try { File.Move(target, path); } catch (Exception e3) when (e3 is IOException or UnauthorizedAccessException) { }
                    return null;
                }
            }
        }

        return target;
    }
}
