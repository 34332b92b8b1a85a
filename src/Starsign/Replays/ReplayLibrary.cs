using System.Collections.Concurrent;
using System.Globalization;

namespace Starsign.Replays;

/// <summary>
/// A file of the replays' folder, as its contents tell it (its name tells nothing): the replay
/// when it can be played; otherwise why not, with what it says of itself if it reads at all.
/// </summary>
public sealed record ReplayEntry(string File, DateTime Recorded, int Ship, int Score, bool Finished, Replay? Replay = null, string? Fault = null)
{
    public bool Playable => Replay is not null && Fault is null;

    /// <summary>What playing the file found (<see cref="RunChecks"/>), once it is known; the lists rank and show by it, never by what the file says.</summary>
    public RunCheck? Check { get; init; }

    /// <summary>Playable, and checked: its score, lap and ship are what the run came to.</summary>
    public bool Checked => Playable && Check is not null;

    /// <summary>Whether the file is a replay of this format at all (of this program's version or not).</summary>
    public bool Readable => Replay is not null;

    /// <summary>A run recorded by another version of the game: kept and listed, greyed, never played here.</summary>
    public bool OtherVersion => Replay is not null && Replay.ProgramVersion != Cli.CommandLine.VersionText;

    /// <summary>The day of a daily challenge, or null for any other run.</summary>
    public DateOnly? Daily => Replay is null ? null : Game.Flow.DailyRules.Recorded(Replay.Settings);

    /// <summary>The version that recorded it, as a row shows it ("0.1.0").</summary>
    public string? Version => Replay?.ProgramVersion is { } v && v.StartsWith(Cli.CommandLine.ProgramName + " ", StringComparison.Ordinal)
        ? v[(Cli.CommandLine.ProgramName.Length + 1)..] : Replay?.ProgramVersion;
}

/// <summary>
/// The folder of replays beside the settings. Recordings are written by a thread of its own, so
/// a slow or refusing disk never holds up a frame and never fails a run; a folder that cannot be
/// written is said once. After each write the folder keeps the <see cref="KeepRecent"/> most
/// recent and the <see cref="KeepBest"/> best-scoring replays, each ship's
/// <see cref="KeepBestPerShip"/> best (the records) and the best daily of each of the
/// <see cref="KeepDailyDays"/> latest days, as their contents tell, and lets
/// the other replays go; a file that is not a replay is left alone. Half-written files left by
/// an earlier session are swept when the writer starts.
/// </summary>
public sealed class ReplayLibrary : IDisposable
{
    public const string FolderName = "replays";
    public const int KeepRecent = 20;
    public const int KeepBest = 10;

    /// <summary>Each ship's best runs kept too, so every row of the records has its run.</summary>
    public const int KeepBestPerShip = 10;

    /// <summary>The best daily of each of this many latest days is kept (the records' DAILY tab).</summary>
    public const int KeepDailyDays = 30;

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

    /// <summary>Hands a recording to the writer, which keeps it until it is written; returns at once.</summary>
    public void Save(Replay replay)
    {
        if (queue.IsAddingCompleted) return;
        RunRecorder.Hold(replay);
        queue.Add(replay);
    }

    /// <summary>Writes what is still queued (waiting at most a few seconds) and stops the writer.</summary>
    public void Dispose()
    {
        queue.CompleteAdding();
        writer.Join(TimeSpan.FromSeconds(10));
    }

    private void WriteAll()
    {
        SweepParts(Folder);
        foreach (var replay in queue.GetConsumingEnumerable())
        {
            try
            {
                Directory.CreateDirectory(Folder);
                var file = FreeName(Folder, replay);
                ReplayFile.Write(replay, file);
                Remember(file, replay);
                wrote?.Invoke(file);
                Prune(Folder);
            }
            catch (Exception e)
            {
                // Whatever the disk or the name does, the game plays on: a replay is a bonus.
                if (!warned)
                {
                    warned = true;
                    warn($"replays cannot be kept in '{Folder}': {e.Message}");
                }
            }
            finally
            {
                // Written (or not to be): the writer keeps it no longer.
                RunRecorder.GiveBack(replay);
            }
        }
    }

    /// <summary>Removes the half-written files an interrupted write left behind.</summary>
    public static void SweepParts(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var f in Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension + ReplayFile.PartEnding))
            {
                try { File.Delete(f); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ---- names ----------------------------------------------------------------------------

    /// <summary>"2026-12-24_10-15-30_ship3_12400.ssreplay"; "-unfinished" before the end for a run cut off. For people: nothing reads it back.</summary>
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

    // ---- what the folder holds ------------------------------------------------------------

    /// <summary>What one file holds: read whole (bounded), checked, never trusted for its name.</summary>
    public static ReplayEntry Read(string file)
    {
        Replay replay;
        try
        {
            replay = ReplayFile.Read(file);
        }
        catch (ReplayFormatException e)
        {
            return new ReplayEntry(file, LastWritten(file), -1, 0, false, Fault: e.Message);
        }
        string? fault = null;
        try
        {
            ReplayVerifier.CheckPlayable(file, replay);
        }
        catch (ReplayFormatException e)
        {
            fault = e.Message;
        }
        return new ReplayEntry(file, replay.RecordedUtc.ToLocalTime(), replay.Ship, replay.Score, replay.Finished, replay, fault);
    }

    private static DateTime LastWritten(string file)
    {
        try
        {
            return File.GetLastWriteTime(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return DateTime.MinValue;
        }
    }

    /// <summary>Every file of the folder with the replays' ending, newest first (by what each says), the ones that cannot be read last.</summary>
    public static List<ReplayEntry> Entries(string folder)
    {
        var list = new List<ReplayEntry>();
        if (!Directory.Exists(folder)) return list;
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension)) list.Add(Read(f));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What was read so far is still worth offering.
        }
        list.Sort(static (a, b) =>
            a.Readable != b.Readable ? (a.Readable ? -1 : 1)
            : b.Recorded != a.Recorded ? b.Recorded.CompareTo(a.Recorded)
            : string.CompareOrdinal(b.File, a.File));
        return list;
    }

    /// <summary>The folder's replays to offer, every one checked first (several at once; off the game's thread only).</summary>
    public static (List<ReplayEntry> best, List<ReplayEntry> recent) Offer(string folder) => Offer(RunChecks.JudgeNow(Entries(folder)));

    /// <summary>
    /// The replays to offer: the best checked ones first (by the score they play to), then the most
    /// recent that can be played, checked or not yet, then every file that cannot be played or
    /// whose words disagree with its check, however many good runs there are (runs of other
    /// versions among them, shown greyed with their version).
    /// </summary>
    public static (List<ReplayEntry> best, List<ReplayEntry> recent) Offer(List<ReplayEntry> entries)
    {
        var best = entries.Where(e => e.Checked).OrderByDescending(e => e.Check!.Score).ThenByDescending(e => e.Recorded).Take(KeepBest).ToList();
        var recent = entries.Where(e => e.Playable).Take(KeepRecent).ToList();
        recent.AddRange(entries.Where(e => !e.Playable));
        return (best, recent);
    }

    /// <summary>
    /// A ship's best runs, as the records list them: the checked ones by the score they play to,
    /// the later of two equal ones first; then, where room is left, runs of another version,
    /// newest first and greyed. Those cannot be checked here, so what they say never ranks them:
    /// the game they were is gone, the run itself is kept and shown.
    /// </summary>
    public static List<ReplayEntry> BestOf(IEnumerable<ReplayEntry> ship)
    {
        var runs = ship.ToList();
        var best = runs.Where(e => e.Checked).OrderByDescending(e => e.Check!.Score).ThenByDescending(e => e.Recorded).Take(KeepBestPerShip).ToList();
        best.AddRange(runs.Where(e => e.OtherVersion).OrderByDescending(e => e.Recorded).Take(KeepBestPerShip - best.Count));
        return best;
    }

    /// <summary>The best checked daily of each day, by the score it plays to, the latest day first (the records' DAILY tab).</summary>
    public static List<ReplayEntry> BestDailies(IEnumerable<ReplayEntry> entries) =>
        entries.Where(e => e.Daily is not null && e.Checked).GroupBy(e => e.Daily)
            .OrderByDescending(g => g.Key)
            .Select(g => g.OrderByDescending(e => e.Check!.Score).ThenByDescending(e => e.Recorded).First())
            .Take(KeepBestPerShip).ToList();

    /// <summary>
    /// Lets go every replay that is neither among the most recent nor among the best; what does
    /// not read as a replay stays. A run of another version is ranked as any run: never let go for its version.
    /// </summary>
    public static void Prune(string folder)
    {
        var entries = Ranked(folder);
        var readable = entries.Where(e => e.Readable).ToList();
        var keep = new HashSet<string>(StringComparer.Ordinal);
        keep.UnionWith(readable.OrderByDescending(e => e.Score).ThenByDescending(e => e.Recorded).Take(KeepBest).Select(e => e.File));
        keep.UnionWith(readable.OrderByDescending(e => e.Recorded).Take(KeepRecent).Select(e => e.File));
        foreach (var ship in readable.GroupBy(e => e.Ship))
            keep.UnionWith(ship.OrderByDescending(e => e.Score).ThenByDescending(e => e.Recorded).Take(KeepBestPerShip).Select(e => e.File));
        foreach (var day in readable.Where(e => e.Daily is not null).GroupBy(e => e.Daily).OrderByDescending(g => g.Key).Take(KeepDailyDays))
            keep.Add(day.OrderByDescending(e => e.Score).ThenByDescending(e => e.Recorded).First().File);
        foreach (var e in readable)
            if (!keep.Contains(e.File))
            {
                File.Delete(e.File);
                lock (rankedFiles) rankedFiles.Remove(e.File);
            }
    }

    /// <summary>What a file's contents told the pruning, and the size and time of writing it was read at.</summary>
    private readonly record struct RankedFile(long Length, DateTime Written, string File, DateTime Recorded, int Ship, int Score, bool Readable, bool Playable, DateOnly? Daily);

    // Pruning after every write would read every kept replay again, their inputs and all: a file
    // is read once, and again only when its size or time of writing changes.
    private static readonly Dictionary<string, RankedFile> rankedFiles = new(StringComparer.Ordinal);

    /// <summary>
    /// A file just written is ranked from the replay it was written from: reading a long run back
    /// whole after every write made its contents and inputs again, big enough for the
    /// large-object heap and its full collections. A later change of its size or time is read as usual.
    /// </summary>
    private static void Remember(string file, Replay replay)
    {
        var info = new FileInfo(file);
        bool playable = true;
        try
        {
            ReplayVerifier.CheckPlayable(file, replay);
        }
        catch (ReplayFormatException)
        {
            playable = false;
        }
        var known = new RankedFile(info.Length, info.LastWriteTimeUtc, file, replay.RecordedUtc.ToLocalTime(), replay.Ship, replay.Score, true, playable,
            Game.Flow.DailyRules.Recorded(replay.Settings));
        lock (rankedFiles) rankedFiles[file] = known;
    }

    /// <summary>The folder's replays as <see cref="Entries"/> orders them, without holding their contents.</summary>
    private static List<RankedFile> Ranked(string folder)
    {
        var list = new List<RankedFile>();
        if (!Directory.Exists(folder)) return list;
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension))
            {
                var info = new FileInfo(f);
                long length = info.Length;
                var written = info.LastWriteTimeUtc;
                RankedFile known;
                lock (rankedFiles)
                    if (rankedFiles.TryGetValue(f, out known) && known.Length == length && known.Written == written)
                    {
                        list.Add(known);
                        continue;
                    }
                var e = Read(f);
                known = new RankedFile(length, written, e.File, e.Recorded, e.Ship, e.Score, e.Readable, e.Playable, e.Daily);
                lock (rankedFiles) rankedFiles[f] = known;
                list.Add(known);
            }
            // Files gone by other hands are forgotten too.
            var here = Path.GetDirectoryName(Path.Combine(folder, "x"));
            var listed = list.Select(r => r.File).ToHashSet(StringComparer.Ordinal);
            lock (rankedFiles)
                foreach (var gone in rankedFiles.Keys.Where(k => Path.GetDirectoryName(k) == here && !listed.Contains(k)).ToList())
                    rankedFiles.Remove(gone);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What was read so far is still worth ranking.
        }
        list.Sort(static (a, b) =>
            a.Readable != b.Readable ? (a.Readable ? -1 : 1)
            : b.Recorded != a.Recorded ? b.Recorded.CompareTo(a.Recorded)
            : string.CompareOrdinal(b.File, a.File));
        return list;
    }
}
