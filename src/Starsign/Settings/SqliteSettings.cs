using Microsoft.Data.Sqlite;
using Starsign.Engine.Settings;
namespace Starsign.Settings;

/// <summary>
/// The player's progress in a SQLite file. Reads come from a cache in memory; writes go to a
/// writer thread of their own, so a slow, locked or full disk never holds up a frame. The writer
/// takes every change waiting, newest value per key, and commits them together; a crash loses at
/// most the changes of the last moment. A write that fails (disk full, file locked, a trigger
/// that refuses it) is said once per cause, the values stay waiting in memory, and they are
/// written as soon as writing works again.
/// </summary>
public sealed class SqliteSettings : IStoredSettings, IDisposable
{
    private TimeSpan retryDelay = TimeSpan.FromMilliseconds(500);
    private TimeSpan exitWait = TimeSpan.FromSeconds(5);
    private Func<DateTime> clock = static () => DateTime.UtcNow;

    /// <summary>How long the writer waits before trying a failed write again (this store's own: tests shorten it).</summary>
    internal TimeSpan RetryDelay
    {
        get { lock (gate) return retryDelay; }
        set { lock (gate) retryDelay = value; }
    }

    /// <summary>How long closing waits for the last changes to reach the disk.</summary>
    internal TimeSpan ExitWait
    {
        get { lock (gate) return exitWait; }
        set { lock (gate) exitWait = value; }
    }

    /// <summary>The clock the waits are measured on (UTC).</summary>
    internal Func<DateTime> Clock
    {
        get { lock (gate) return clock; }
        set { lock (gate) clock = value; }
    }

    private readonly Dictionary<string, int> cache;
    private readonly Action<string> warn;
    private readonly Action<string> note;
    private readonly Func<SqliteConnection?>? reopen;

    // Shared with the writer, under gate.
    private readonly object gate = new();
    private Dictionary<string, int> pending = new(StringComparer.Ordinal);
    private Dictionary<string, int> writing = new(StringComparer.Ordinal);
    private bool inFlight, flushNow, stopping, abandon;

    // The writer's own.
    private readonly Thread writer;
    private readonly HashSet<string> causesSaid = new(StringComparer.Ordinal);
    private SqliteConnection? connection;
    private SqliteCommand? write;
    private SqliteParameter? keyParameter;
    private SqliteParameter? valueParameter;
    private volatile string? problem;

    internal SqliteSettings(string databasePath, SqliteConnection? connection, Dictionary<string, int> values,
        Action<string> warn, Action<string>? note = null, Func<SqliteConnection?>? reopen = null, string? startProblem = null)
    {
        DatabasePath = databasePath;
        this.warn = warn;
        this.note = note ?? (_ => { });
        this.reopen = reopen;
        cache = values;
        if (connection is not null) Adopt(connection);
        if (startProblem is not null)
        {
            problem = startProblem;
            causesSaid.Add(startProblem);
        }
        writer = new Thread(WriterLoop) { IsBackground = true, Name = "settings writer" };
        writer.Start();
    }

    public string DatabasePath { get; }

    /// <summary>True while some written value has not reached the disk yet.</summary>
    public bool HasUnsavedValues
    {
        get
        {
            lock (gate) return pending.Count > 0 || inFlight;
        }
    }

    /// <summary>Why progress is not reaching the disk right now ("disk full"), or null while it is.</summary>
    public string? SaveProblem => problem;

    public bool HasKey(string key) => cache.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => cache.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        // The game rewrites its switches at every scene start; an unchanged value costs nothing.
        if (cache.TryGetValue(key, out var old) && old == value) return;
        cache[key] = value;
        lock (gate)
        {
            pending[key] = value;
            Monitor.PulseAll(gate);
        }
    }

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() =>
        cache.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();

    /// <summary>Asks the writer to write what is waiting now, without waiting for it (the end of a run).</summary>
    public void RequestFlush()
    {
        lock (gate)
        {
            flushNow = true;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until everything written so far is on disk; false if that took longer than <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan timeout)
    {
        lock (gate)
        {
            var deadline = clock() + timeout;
            flushNow = true;
            Monitor.PulseAll(gate);
            while (pending.Count > 0 || inFlight)
            {
                var left = deadline - clock();
                if (left <= TimeSpan.Zero || !writer.IsAlive) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    private void Adopt(SqliteConnection opened)
    {
        connection = opened;
        write = opened.CreateCommand();
        write.CommandText =
            "INSERT INTO settings (key, value) VALUES ($key, $value) " +
            "ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        keyParameter = write.Parameters.Add("$key", SqliteType.Text);
        valueParameter = write.Parameters.Add("$value", SqliteType.Integer);
        keyParameter.Value = "";
        valueParameter.Value = 0;
        write.Prepare();
    }

    private void WriterLoop()
    {
        while (true)
        {
            lock (gate)
            {
                while (pending.Count == 0 && !stopping) Monitor.Wait(gate);
                if (pending.Count == 0 || abandon) break;
                (writing, pending) = (pending, writing);
                inFlight = true;
                flushNow = false;
            }

            var failure = TryWrite(writing);
            var recovered = false;
            lock (gate)
            {
                if (failure is not null)
                {
                    // Keep what failed unless a newer value came in meanwhile.
                    foreach (var (key, value) in writing) pending.TryAdd(key, value);
                }
                else if (problem is not null)
                {
                    problem = null;
                    recovered = true;
                }
                writing.Clear();
                inFlight = false;
                Monitor.PulseAll(gate);
            }

            if (failure is null)
            {
                if (recovered) note("settings: progress is saved again");
                continue;
            }

            Report(failure);
            lock (gate)
            {
                var until = clock() + retryDelay;
                // The time left is read once: read twice, it can go below zero between the two.
                for (var left = until - clock(); !abandon && !flushNow && left > TimeSpan.Zero; left = until - clock())
                    Monitor.Wait(gate, left);
                if (abandon) break;
            }
        }
        Close();
    }

    /// <summary>Writes one batch in one transaction; null when it is on disk, else what went wrong.</summary>
    private Exception? TryWrite(Dictionary<string, int> batch)
    {
        try
        {
            if (connection is null)
            {
                if (reopen?.Invoke() is not { } opened) return new IOException(problem ?? "the settings file cannot be opened");
                Adopt(opened);
            }

            using var transaction = connection!.BeginTransaction(deferred: false);
            write!.Transaction = transaction;
            foreach (var (key, value) in batch)
            {
                keyParameter!.Value = key;
                valueParameter!.Value = value;
                write.ExecuteNonQuery();
            }
            transaction.Commit();
            return null;
        }
        catch (Exception e)
        {
            // Whatever a write meets stays a failed write: kept in memory, said, tried again.
            // An exception that left this thread would end the game.
            return e;
        }
        finally
        {
            if (write is not null) write.Transaction = null;
        }
    }

    private void Report(Exception failure)
    {
        // Still unopened since the start: the cause named then holds.
        var cause = connection is null && problem is not null ? problem : SaveFailure.Cause(failure, Path.GetDirectoryName(DatabasePath));
        problem = cause;
        if (!causesSaid.Add(cause)) return;
        warn($"settings: progress could not be saved ({cause}: {failure.Message.TrimEnd('.')}); " +
             "the game goes on, keeps it in memory and saves it as soon as writing works again");
    }

    private void Close()
    {
        write?.Dispose();
        write = null;
        if (connection is null) return;
        try
        {
            connection.Close();
            connection.Dispose();
        }
        catch (Exception)
        {
            // Closing checkpoints the journal; if the disk refuses, the journal is replayed at the next open.
        }
        connection = null;
    }

    public void Dispose()
    {
        if (!writer.IsAlive) return;
        int lost;
        lock (gate)
        {
            stopping = true;
            flushNow = true;
            Monitor.PulseAll(gate);
            var deadline = clock() + exitWait;
            // The time left is read once per wait, as in the writer: tested first and read again
            // after, it can be below zero by the second read, and a negative wait throws.
            while (pending.Count > 0 || inFlight)
            {
                var left = deadline - clock();
                if (left <= TimeSpan.Zero) break;
                Monitor.Wait(gate, left);
            }
            lost = pending.Count + (inFlight ? writing.Count : 0);
            abandon = true;
            Monitor.PulseAll(gate);
        }
        writer.Join(ExitWait);
        if (lost > 0)
            warn($"settings: {lost} changed value{(lost == 1 ? "" : "s")} could not be saved before the game closed ({problem ?? "the disk did not answer"})");
    }
}
