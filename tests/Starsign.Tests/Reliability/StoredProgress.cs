using Microsoft.Data.Sqlite;

namespace Starsign.Tests.Reliability;

/// <summary>Reads a settings file from outside the game, the way a player's backup tool would.</summary>
internal static class StoredProgress
{
    /// <summary>Switches the player flips back and forth: they may go down.</summary>
    private static readonly HashSet<string> Switches = ["activeSound", "activeMusic", "indexShip"];

    /// <summary>
    /// Copies the database and its journal to a scratch folder and checks the copy, so the game
    /// itself still meets the file exactly as it was left. Returns the first line of
    /// <c>PRAGMA integrity_check</c> and every stored value.
    /// </summary>
    public static (string integrity, Dictionary<string, long> values) ReadCopy(string databasePath)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "starsign-copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            var copy = Path.Combine(scratch, "settings.db");
            File.Copy(databasePath, copy);
            foreach (var journal in new[] { "-wal", "-journal" })
                if (File.Exists(databasePath + journal)) File.Copy(databasePath + journal, copy + journal);
            return Read(copy);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    public static (string integrity, Dictionary<string, long> values) Read(string databasePath)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString());
        c.Open();
        string integrity;
        using (var check = c.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            integrity = string.Join("; ", ReadColumn(check));
        }
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        using (var rows = c.CreateCommand())
        {
            rows.CommandText = "SELECT key, value FROM settings";
            using var r = rows.ExecuteReader();
            while (r.Read()) values[r.GetString(0)] = r.GetInt64(1);
        }
        return (integrity, values);
    }

    private static IEnumerable<string> ReadColumn(SqliteCommand command)
    {
        using var r = command.ExecuteReader();
        var lines = new List<string>();
        while (r.Read()) lines.Add(r.GetValue(0)?.ToString() ?? "");
        return lines;
    }

    /// <summary>
    /// What must hold from one look at the progress to the next: no key vanishes, no counter or
    /// record goes down. "AdCount" paces the adverts and starts again after each one, so it only
    /// has to stay within its cycle (0 to 3). Returns the faults found.
    /// </summary>
    public static List<string> Losses(IReadOnlyDictionary<string, long> before, IReadOnlyDictionary<string, long> after)
    {
        var faults = new List<string>();
        foreach (var (key, old) in before)
        {
            if (!after.TryGetValue(key, out var now)) faults.Add($"'{key}' ({old}) is gone");
            else if (key == "AdCount") continue;
            else if (!Switches.Contains(key) && now < old) faults.Add($"'{key}' went down from {old} to {now}");
        }
        if (after.TryGetValue("AdCount", out var ads) && ads is < 0 or > 3) faults.Add($"'AdCount' is {ads}, outside 0 to 3");
        return faults;
    }
}
