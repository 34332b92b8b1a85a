using System.Globalization;
using Microsoft.Data.Sqlite;
using Starsign.Engine.Settings;
namespace Starsign.Settings;

/// <summary>
/// Opens the player's progress. Never throws: a damaged database is set aside and a fresh one is
/// made; a folder that cannot be written gives settings that live for this session only. Every
/// open says at most one warning.
/// </summary>
public static class SettingsStore
{
    private const string MemoryOnly = "progress is kept only until the game closes";

    private const int LongestPath = 512 - 8;

    // Codes that mean the file itself is not a usable settings database (as opposed to busy,
    // locked, unreadable or out of space, where the file may be fine and must be left alone).
    private const int SqliteError = 1, SqliteCorrupt = 11, SqliteFormat = 24, SqliteNotADb = 26;

    public static IStoredSettings Open(string dataDir, Action<string> warn, Action<string>? note = null)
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
            return OpenCore(dataDir, Warn, DateTime.UtcNow, Later(warn), note is null ? null : Later(note));
        }
        catch (Exception e)
        {
            Warn($"settings: could not open the settings ({e.Message.TrimEnd('.')}); {MemoryOnly}");
            return new MemorySettings();
        }
    }

    /// <summary>The store's own warnings during play: every one of them gets through.</summary>
    private static Action<string> Later(Action<string> warn) => line =>
    {
        try { warn(line); } catch { /* a broken log sink must not stop the game */ }
    };

    /// <summary>
    /// What a second copy of the game plays on: the progress as the file holds it now, in memory,
    /// so it can never overwrite what the first copy saves.
    /// </summary>
    public static IStoredSettings OpenCopy(string dataDir, Action<string> warn)
    {
        var path = SettingsLocation.DatabasePath(dataDir);
        try
        {
            if (ReadNewest(path) is { } values) return new MemorySettings(values);
        }
        catch (Exception e)
        {
            warn($"settings: could not read '{path}' ({e.Message.TrimEnd('.')})");
            return new MemorySettings();
        }
        warn($"settings: could not read '{path}'; this copy starts from nothing");
        return new MemorySettings();
    }

    internal static IStoredSettings OpenCore(string dataDir, Action<string> warn, DateTime utcNow,
        Action<string>? later = null, Action<string>? note = null)
    {
        later ??= warn;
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

        // SQLite's file layer on Unix takes names of at most 512 bytes, the "-journal" ending of
        // its journal's name included: past that it cannot open the file at all.
        if (!OperatingSystem.IsWindows() && System.Text.Encoding.UTF8.GetByteCount(Path.GetFullPath(path)) > LongestPath)
        {
            warn($"settings: the path '{path}' is longer than the {LongestPath} bytes SQLite can open; " +
                 $"the progress there is shown, and {MemoryOnly}");
            return new MemorySettings(ReadNewest(path) ?? new());
        }

        var probe = Probe(dataDir);
        if (probe == FolderState.ReadOnly)
        {
            warn($"settings: the folder '{dataDir}' cannot be written; {MemoryOnly}");
            return new MemorySettings(ReadNewest(path) ?? new());
        }

        var first = TryOpen(path);
        if (first.Connection is not null) return new SqliteSettings(path, first.Connection, first.Values!, later, note);
        if (first.Damage is null)
        {
            // A full disk or a lock held for a moment: play on from memory and keep trying, as long
            // as what the file holds is known exactly (else a later write could take a counter back).
            var full = probe == FolderState.Full || SaveFailure.DiskIsFull(dataDir);
            if ((full || first.Busy) && first.ReadOnlyValues is null && ReadNewest(path) is { } known)
            {
                var cause = full ? "disk full" : "the file is locked by another program";
                warn($"settings: cannot open '{path}' now ({cause}: {first.Problem}); the game plays on with the progress in memory " +
                     "and saves it as soon as the file can be written");
                return new SqliteSettings(path, null, known.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal),
                    later, note, reopen: () => TryOpen(path).Connection, startProblem: cause);
            }
            warn($"settings: cannot use '{path}' ({first.Problem}); {MemoryOnly}");
            return first.ReadOnlyValues is { } kept ? new MemorySettings(kept) : new MemorySettings();
        }

        var aside = SetAside(path, utcNow, out var moveProblem);
        if (aside is null)
        {
            warn($"settings: '{path}' is damaged or not a settings file ({first.Damage}) and could not be moved aside ({moveProblem}); {MemoryOnly}");
            return new MemorySettings();
        }

        var fresh = TryOpen(path);
        if (fresh.Connection is null)
        {
            warn($"settings: '{path}' was damaged or not a settings file ({first.Damage}); it was kept as '{Path.GetFileName(aside)}', " +
                 $"but a fresh one could not be made ({fresh.Damage ?? fresh.Problem}); {MemoryOnly}");
            return new MemorySettings();
        }

        var salvaged = first.Salvaged?.Values ?? new();
        var dropped = first.Salvaged?.Dropped ?? 0;
        var carriedNow = salvaged.Count > 0 && Carry(fresh.Connection, salvaged);
        if (carriedNow) foreach (var (k, v) in salvaged) fresh.Values![k] = v;
        warn($"settings: '{path}' was damaged or not a settings file ({first.Damage}); it was kept as '{Path.GetFileName(aside)}' " +
             (salvaged.Count + dropped > 0
                 ? $"and {Rows(salvaged.Count)} of it were carried into a fresh file ({Rows(dropped)} dropped)"
                 : "and the game starts with fresh settings"));
        var store = new SqliteSettings(path, fresh.Connection, fresh.Values!, later, note);
        // Rows that could not be written at once go through the writer like any change.
        if (!carriedNow) foreach (var (k, v) in salvaged) store.SetInt(k, v);
        return store;
    }

    private readonly record struct Attempt(
        SqliteConnection? Connection, Dictionary<string, int>? Values, string? Damage, string? Problem, bool Busy,
        List<KeyValuePair<string, int>>? ReadOnlyValues, Rescue? Salvaged);

    private const int SqliteBusy = 5, SqliteLocked = 6;

    private static Attempt TryOpen(string path)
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
                return new Attempt(null, null, null, "the file is read-only", false, kept, null);
            }

            var damage = Check(connection, values);
            if (damage is not null)
            {
                var rescue = Salvage(connection);
                connection.Dispose();
                return new Attempt(null, null, damage, null, false, null, rescue);
            }

            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=NORMAL");
            Execute(connection, "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)");
            return new Attempt(connection, values, null, null, false, null, null);
        }
        catch (SqliteException e)
        {
            var message = e.Message.TrimEnd('.');
            var damaged = e.SqliteErrorCode is SqliteError or SqliteCorrupt or SqliteFormat or SqliteNotADb;
            var rescue = damaged ? Salvage(connection) : null;
            connection.Dispose();
            return damaged
                ? new Attempt(null, null, message, null, false, null, rescue)
                : new Attempt(null, null, null, message, e.SqliteErrorCode is SqliteBusy or SqliteLocked, null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            connection.Dispose();
            return new Attempt(null, null, null, e.Message.TrimEnd('.'), false, null, null);
        }
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        // Always a file path: a name like "file:x" must not be read as a URI.
        DataSource = Path.GetFullPath(path),
        Mode = mode,
        // One connection for the whole session: a pool would only keep the file open after
        // Dispose, and then it could not be renamed.
        Pooling = false,
        // Another program holding the file: the writer thread waits a little, then tries later.
        DefaultTimeout = 2,
    }.ToString();

    private static string Rows(int n) => n == 1 ? "1 row" : $"{n} rows";

    /// <summary>Writes the rows saved from a damaged file into the fresh one, all or none.</summary>
    private static bool Carry(SqliteConnection connection, Dictionary<string, int> rows)
    {
        try
        {
            using var transaction = connection.BeginTransaction(deferred: false);
            using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
            var key = insert.Parameters.Add("$key", SqliteType.Text);
            var value = insert.Parameters.Add("$value", SqliteType.Integer);
            foreach (var (k, v) in rows)
            {
                key.Value = k;
                value.Value = v;
                insert.ExecuteNonQuery();
            }
            transaction.Commit();
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            return false;
        }
    }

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

    private enum FolderState { Writable, Full, ReadOnly }

    /// <summary>Whether a file can be made and written in the folder (root passes even where chmod says no).</summary>
    private static FolderState Probe(string dataDir)
    {
        var probe = Path.Combine(dataDir, $"{SettingsLocation.FileName}.probe-{Environment.ProcessId}");
        try
        {
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                stream.WriteByte(0);
            }
            return FolderState.Writable;
        }
        catch (IOException e) when (SaveFailure.Cause(e, dataDir) == "disk full")
        {
            try { File.Delete(probe); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            return FolderState.Full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FolderState.ReadOnly;
        }
    }

    /// <summary>
    /// The newest progress in the file, its journal included, changing nothing; null when it
    /// cannot be known exactly. Used where the game cannot or must not write (a read-only folder,
    /// a full disk, a second copy of the game).
    /// </summary>
    internal static List<KeyValuePair<string, int>>? ReadNewest(string path)
    {
        if (!File.Exists(path)) return new();
        if (ReadSettings(ConnectionString(path, SqliteOpenMode.ReadOnly)) is { } direct) return direct;

        // Without write access in the folder SQLite cannot read the journal in place: read a copy.
        var scratch = Path.Combine(Path.GetTempPath(), "starsign-read-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(scratch);
            var copy = Path.Combine(scratch, SettingsLocation.FileName);
            File.Copy(path, copy);
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", copy + "-wal");
            if (ReadSettings(ConnectionString(copy, SqliteOpenMode.ReadWrite)) is { } copied) return copied;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No room for a copy either: the last way below.
        }
        finally
        {
            try { if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }

        // Read as immutable only when there is no journal it would overlook.
        var wal = new FileInfo(path + "-wal");
        if (wal.Exists && wal.Length > 0) return null;
        var uri = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";
        return ReadSettings(new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
    }

    private static List<KeyValuePair<string, int>>? ReadSettings(string connectionString)
    {
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            return Check(connection, values) is null ? values.ToList() : null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return null;
        }
    }

    private sealed record Rescue(Dictionary<string, int> Values, int Dropped);

    /// <summary>
    /// The rows of a damaged settings table that are still a setting: a text key and a whole
    /// number (beyond 32 bits it stops at the limit). Reads until the damage stops it; null when
    /// there is no such table to read.
    /// </summary>
    private static Rescue? Salvage(SqliteConnection connection)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var dropped = 0;
        try
        {
            using var rows = connection.CreateCommand();
            // The table itself, not an index that may be what is damaged.
            rows.CommandText = "SELECT key, value, typeof(key), typeof(value) FROM settings NOT INDEXED";
            using var reader = rows.ExecuteReader();
            while (reader.Read())
            {
                if (reader.GetString(2) != "text" || reader.GetString(3) != "integer" || values.ContainsKey(reader.GetString(0)))
                {
                    dropped++;
                    continue;
                }
                values[reader.GetString(0)] = (int)Math.Clamp(reader.GetInt64(1), int.MinValue, int.MaxValue);
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            if (values.Count == 0 && dropped == 0) return null;
        }
        return new Rescue(values, dropped);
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
