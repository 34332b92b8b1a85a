using Microsoft.Data.Sqlite;
using Starsign.Engine;

namespace Starsign.Settings;

/// <summary>
/// The player's progress in a SQLite file. Reads come from a cache loaded at open; every write
/// goes to disk at once as its own statement, so a crash loses at most the write in flight.
/// A write that fails (disk full, file gone) is warned about once; the value stays in the cache
/// and is written again with the next write that gets through.
/// </summary>
public sealed class SqliteSettings : IStoredSettings, IDisposable
{
    private readonly Dictionary<string, int> cache;
    private readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    private readonly List<string> saving = new();
    private readonly Action<string> warn;
    private SqliteConnection? connection;
    private SqliteCommand? write;
    private readonly SqliteParameter keyParameter;
    private readonly SqliteParameter valueParameter;
    private bool warned;

    internal SqliteSettings(string databasePath, SqliteConnection connection, Dictionary<string, int> values, Action<string> warn)
    {
        DatabasePath = databasePath;
        this.connection = connection;
        this.warn = warn;
        cache = values;
        write = connection.CreateCommand();
        write.CommandText =
            "INSERT INTO settings (key, value) VALUES ($key, $value) " +
            "ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        keyParameter = write.Parameters.Add("$key", SqliteType.Text);
        valueParameter = write.Parameters.Add("$value", SqliteType.Integer);
        keyParameter.Value = "";
        valueParameter.Value = 0;
        write.Prepare();
    }

    public string DatabasePath { get; }

    /// <summary>True while some written value has not reached the disk yet.</summary>
    public bool HasUnsavedValues => unsaved.Count > 0;

    internal SqliteConnection? Connection => connection;

    public bool HasKey(string key) => cache.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => cache.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        // The game rewrites its switches at every scene start; an unchanged value costs no disk write.
        if (unsaved.Count == 0 && cache.TryGetValue(key, out var old) && old == value) return;
        cache[key] = value;
        unsaved.Add(key);
        Save();
    }

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() =>
        cache.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();

    private void Save()
    {
        if (write is null) return;
        saving.Clear();
        saving.AddRange(unsaved);
        try
        {
            foreach (var key in saving)
            {
                keyParameter.Value = key;
                valueParameter.Value = cache[key];
                write.ExecuteNonQuery();
                unsaved.Remove(key);
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException or ObjectDisposedException)
        {
            if (!warned)
            {
                warned = true;
                warn($"settings: saving to {SettingsLocation.FileName} failed ({e.Message.TrimEnd('.')}); " +
                     "the game goes on and keeps its progress in memory, and tries again with the next change");
            }
        }
        finally
        {
            saving.Clear();
        }
    }

    public void Dispose()
    {
        if (connection is null) return;
        if (unsaved.Count > 0) Save();
        write?.Dispose();
        write = null;
        try
        {
            connection.Close();
        }
        catch (SqliteException)
        {
            // Closing checkpoints the journal; if the disk refuses, the journal is replayed at the next open.
        }
        connection.Dispose();
        connection = null;
    }
}
