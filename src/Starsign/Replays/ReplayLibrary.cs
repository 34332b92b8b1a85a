using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Starsign.Replays;

/// <summary>A replay file in the folder, as its name tells it.</summary>
public sealed record ReplayEntry(string File, DateTime Recorded, int Ship, int Score, bool Finished);

/// <summary>
/// The folder of replays beside the settings. Recordings are written by a thread of its own, so
/// a slow or refusing disk never holds up a frame and never fails a run; a folder that cannot be
/// written is said once. After each write the folder keeps the <see cref="KeepRecent"/> most
/// recent and the <see cref="KeepBest"/> best-scoring replays and lets the others go.
/// </summary>
public sealed partial class ReplayLibrary : IDisposable
{
    public const string FolderName = "replays";
    public const int KeepRecent = 20;
    public const int KeepBest = 10;

    private readonly BlockingCollection<Replay> queue = new();
    private readonly Thread writer;
    private readonly Action<string> warn;
    private readonly Action<string>? wrote;
    private bool warned;

    /// <param name="wrote">Hears each file written (on the writer's thread).</param>
    public ReplayLibrary(string folder, Action<string> warn, Action<string>? wrote = null)
    {
        Folder = folder;
        this.warn = warn;
        this.wrote = wrote;
        writer = new Thread(WriteAll) { IsBackground = true, Name = "replay writer", Priority = ThreadPriority.BelowNormal };
        writer.Start();
    }

    public string Folder { get; }

    public static string FolderIn(string dataDir) => Path.Combine(dataDir, FolderName);

    /// <summary>Hands a recording to the writer; returns at once.</summary>
    public void Save(Replay replay)
    {
        if (!queue.IsAddingCompleted) queue.Add(replay);
    }

    /// <summary>Writes what is still queued (waiting at most a few seconds) and stops the writer.</summary>
    public void Dispose()
    {
        queue.CompleteAdding();
        writer.Join(TimeSpan.FromSeconds(10));
    }

    private void WriteAll()
    {
        foreach (var replay in queue.GetConsumingEnumerable())
        {
            try
            {
                Directory.CreateDirectory(Folder);
                var file = FreeName(Folder, replay);
                ReplayFile.Write(replay, file);
                wrote?.Invoke(file);
                Prune(Folder);
            }
            catch (Exception e)
            {
                // Whatever the disk or the name does, the game plays on: a replay is a bonus.
                if (warned) continue;
                warned = true;
                warn($"replays cannot be kept in '{Folder}': {e.Message}");
            }
        }
    }

    // ---- names ----------------------------------------------------------------------------

    /// <summary>"2026-12-24_10-15-30_ship3_12400.ssreplay"; "-unfinished" before the end for a run cut off.</summary>
    public static string NameFor(Replay r)
    {
        var local = r.RecordedUtc.ToLocalTime();
        return string.Create(CultureInfo.InvariantCulture,
            $"{local:yyyy-MM-dd_HH-mm-ss}_ship{r.Ship}_{r.Score}{(r.Finished ? "" : "-unfinished")}{ReplayFile.Extension}");
    }

    private static string FreeName(string folder, Replay r)
    {
        var name = NameFor(r);
        var file = Path.Combine(folder, name);
        var stem = Path.GetFileNameWithoutExtension(name);
        for (int n = 2; File.Exists(file); n++) file = Path.Combine(folder, $"{stem}.{n}{ReplayFile.Extension}");
        return file;
    }

    [GeneratedRegex(@"^(\d{4}-\d{2}-\d{2}_\d{2}-\d{2}-\d{2})_ship(\d+)_(\d+)(-unfinished)?(\.\d+)?\.ssreplay$")]
    private static partial Regex NamePattern();

    /// <summary>What a file's name tells, or null for a file that is not one of ours.</summary>
    public static ReplayEntry? Parse(string file)
    {
        var m = NamePattern().Match(Path.GetFileName(file));
        if (!m.Success) return null;
        if (!DateTime.TryParseExact(m.Groups[1].Value, "yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var when)) return null;
        if (!int.TryParse(m.Groups[2].Value, CultureInfo.InvariantCulture, out var ship) || !int.TryParse(m.Groups[3].Value, CultureInfo.InvariantCulture, out var score)) return null;
        return new ReplayEntry(file, when, ship, score, !m.Groups[4].Success);
    }

    /// <summary>Every replay in the folder, newest first.</summary>
    public static List<ReplayEntry> Entries(string folder)
    {
        var list = new List<ReplayEntry>();
        if (!Directory.Exists(folder)) return list;
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension))
                if (Parse(f) is { } e) list.Add(e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return list;
        }
        list.Sort(static (a, b) => b.Recorded != a.Recorded ? b.Recorded.CompareTo(a.Recorded) : string.CompareOrdinal(b.File, a.File));
        return list;
    }

    /// <summary>The replays to offer: the best first (highest score), then the most recent.</summary>
    public static (List<ReplayEntry> best, List<ReplayEntry> recent) Offer(string folder)
    {
        var recent = Entries(folder);
        var best = recent.OrderByDescending(e => e.Score).ThenByDescending(e => e.Recorded).Take(KeepBest).ToList();
        return (best, recent.Take(KeepRecent).ToList());
    }

    /// <summary>Lets go every replay that is neither among the most recent nor among the best.</summary>
    public static void Prune(string folder)
    {
        var (best, recent) = Offer(folder);
        var keep = new HashSet<string>(best.Select(e => e.File).Concat(recent.Select(e => e.File)), StringComparer.Ordinal);
        foreach (var e in Entries(folder))
            if (!keep.Contains(e.File)) File.Delete(e.File);
    }
}
