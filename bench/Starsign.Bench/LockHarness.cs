/*
 * Runs the game headless against the real settings store in a temporary folder, first freely and
 * then while a second SQLite connection holds an exclusive transaction on the same database. Run
 * sets up the store, world and autopilot, calls Measure for each span, then flushes the store and
 * compares its snapshot with the rows Read fetches. The order matters: the lock is released before
 * the flush, and the store is disposed before the file is read back.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Starsign.Engine.Headless;
using Starsign.Engine.Scene;
using Starsign.Game;
using Starsign.Game.Pilot;
using Starsign.Settings;

namespace Starsign.Bench;

/// <summary>
/// The game at play while another program holds the settings file locked: the real store on a
/// scratch folder, seeded autoplay, frames as fast as they go. Prints the longest frame and the
/// frames run with and without the lock, and checks that every value reached the disk after it.
/// </summary>
public static class LockHarness
{
    /// <summary>
    /// Returns 0 only when the flush finished, the values match and the store reported a save
    /// problem under the lock; a run in which the lock went unnoticed gives 1.
    /// </summary>
    public static int Run(double lockSeconds)
    {
        var dir = Directory.CreateTempSubdirectory("starsign-lock-").FullName;
        try
        {
            var store = (SqliteSettings)SettingsStore.Open(dir, line => Console.WriteLine("  log: " + line), line => Console.WriteLine("  log: " + line));
            var world = new World(store, 9);
            StarsignGame.Install(world);
            world.LoadSceneNow(StarsignGame.FirstScene);
            var run = new HeadlessRunner(world);
            run.Drivers.Add(new Autopilot(9));

            // Warm up: the first run started, the code compiled.
            Measure(run, TimeSpan.FromSeconds(2));
            var free = Measure(run, TimeSpan.FromSeconds(lockSeconds));
            Console.WriteLine($"free:   {free.frames} frames in {lockSeconds} s, longest {free.longest:0.000} ms, {free.writes} stored changes");

            // Pooling is off so that disposing this connection really closes the file, which
            // happens on leaving the try block, before the folder is deleted. The 30-second
            // timeout lets BEGIN EXCLUSIVE wait if the store is writing just then.
            using var other = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = SettingsLocation.DatabasePath(dir), Pooling = false, DefaultTimeout = 30,
            }.ToString());
            other.Open();
            Exec(other, "BEGIN EXCLUSIVE");
            var locked = Measure(run, TimeSpan.FromSeconds(lockSeconds));
            // Read before COMMIT, while the lock still stands.
            var problem = store.SaveProblem;
            Exec(other, "COMMIT");
            Console.WriteLine($"locked: {locked.frames} frames in {lockSeconds} s, longest {locked.longest:0.000} ms, {locked.writes} stored changes; " +
                              $"the writer said: {problem ?? "nothing"}");

            var flushed = store.Flush(TimeSpan.FromSeconds(30));
            var memory = store.Snapshot();
            store.Dispose();
            var disk = Read(SettingsLocation.DatabasePath(dir));
            // Checks from memory to disk only: a key found on disk alone does not make this false.
            var same = memory.All(p => disk.TryGetValue(p.Key, out var v) && v == p.Value);
            Console.WriteLine($"after the lock: flushed {flushed}, every value on disk as in memory: {same} ({memory.Count} keys)");
            return flushed && same && problem is not null ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Steps frames until the span is over, timing each one alone. The clock is looked at between
    /// frames, so the last may end after the span. The writes figure is the growth of the "enemies"
    /// setting: 40 before and 55 after give 15.
    /// </summary>
    private static (long frames, double longest, int writes) Measure(HeadlessRunner run, TimeSpan span)
    {
        var settings = run.World.Settings;
        var before = settings.GetInt("enemies");
        long frames = 0;
        double longest = 0;
        var total = Stopwatch.StartNew();
        var frame = new Stopwatch();
        while (total.Elapsed < span)
        {
            frame.Restart();
            run.Step();
            frame.Stop();
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            frames++;
        }
        return (frames, longest, settings.GetInt("enemies") - before);
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static Dictionary<string, int> Read(string path)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = "SELECT key, value FROM settings";
        using var r = command.ExecuteReader();
        var values = new Dictionary<string, int>();
        while (r.Read()) values[r.GetString(0)] = r.GetInt32(1);
        return values;
    }
}
