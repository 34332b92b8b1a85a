using System.Collections.Concurrent;
using System.Globalization;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Practice;

namespace Starsign.Replays;

/// <summary>What playing a recorded run found: the run as it plays, not as its file says.</summary>
/// <param name="Mismatch">The first frame whose check differs, or null when every one matched.</param>
/// <param name="Entries">Where each boss came in.</param>
/// <param name="Beaten">Fights won (a pair counts once).</param>
public sealed record RunCheck(int? Mismatch, int Score, int Lap, int Ship, bool Lost, IReadOnlyList<BossEntry> Entries, int Beaten)
{
    /// <summary>Why the file's own words are not what it plays to, or null when they agree.</summary>
    public string? Disagreement(Replay claims)
    {
        if (Mismatch == 0) return "it cannot be played through";
        if (Mismatch is { } at) return string.Create(CultureInfo.InvariantCulture, $"it does not play as recorded (from frame {at})");
        if (claims.Score != Score) return string.Create(CultureInfo.InvariantCulture, $"it says score {claims.Score}, and plays to {Score}");
        if (claims.Lap != Lap) return string.Create(CultureInfo.InvariantCulture, $"it says lap {(long)claims.Lap + 1}, and plays to lap {Lap + 1}");
        if (claims.Ship != Ship) return string.Create(CultureInfo.InvariantCulture, $"it says ship {claims.Ship}, and flies ship {Ship}");
        if (claims.Finished != Lost) return claims.Finished ? "it says the run was lost, and it still flies at its end" : "it says the run still flew, and it was lost";
        return null;
    }

    /// <summary>Plays the run in a world of its own, all of it or up to the first frame that differs.</summary>
    public static RunCheck Of(Replay replay, Func<World> newWorld)
    {
        var world = newWorld();
        var player = new ReplayPlayer(replay);
        var entries = new List<BossEntry>();
        int beaten = 0, ship = -1;
        bool lost = false;
        string? last = null;
        GameEvents.Of(world).Listen((in GameEvent e) =>
        {
            switch (e.Kind)
            {
                case GameEventKind.RunStarted when ship < 0:
                    ship = e.Value;
                    break;
                case GameEventKind.RunLost:
                    lost = true;
                    break;
                case GameEventKind.BossEntered:
                    // Heard inside the frame being played, before the player counts it.
                    entries.Add(new BossEntry(e.Name ?? "", GameStatus.Lap(world) + 1, player.Frame + 1));
                    last = null;
                    break;
                case GameEventKind.BossDefeated when e.Name != last:
                    beaten++;
                    last = e.Name;
                    break;
            }
        });
        player.Begin(world);
        while (!player.Done && player.FirstMismatch is null && !world.App.QuitRequested) player.Step(world);
        int? mismatch = player.FirstMismatch ?? (player.Done ? null : player.Frame);
        return new RunCheck(mismatch, GameStatus.Score(world), GameStatus.Lap(world), ship, lost, entries, beaten);
    }
}

/// <summary>
/// The checks of the recorded runs the lists show, made off the game's thread by a few workers of
/// their own and kept in memory for this launch by the hash of each file's contents. A file's own
/// words (score, lap, ship) never rank it: what playing it found does, and a file whose words
/// disagree with that is a bad one. Nothing is kept on disk: a file of checks beside the replays
/// could be written by whoever writes a false replay, and trusting it would let the false one rank.
/// </summary>
public static class RunChecks
{
    private static readonly ConcurrentDictionary<string, RunCheck> known = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, TaskCompletionSource<RunCheck>> asked = new(StringComparer.Ordinal);
    private static readonly BlockingCollection<Replay> queue = new();
    private static readonly object startLock = new();
    private static bool started;
    private static int changes;
    private static readonly ConcurrentDictionary<string, int> plays = new(StringComparer.Ordinal);

    /// <summary>How many times the run with these contents was played to be checked in this launch (tests: once at most).</summary>
    internal static int Plays(string hash) => plays.TryGetValue(hash, out var n) ? n : 0;

    /// <summary>Workers that check runs at once: half the cores, two at least where there are two, four at most.</summary>
    public static int Workers => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>Grows by one each time a check is done: a list that saw another count fills in again.</summary>
    public static int Changes => Volatile.Read(ref changes);

    /// <summary>The check of a replay read from a file, when it is done; null while it is not.</summary>
    public static RunCheck? Known(Replay replay) =>
        replay.ContentHash is { } hash && known.TryGetValue(hash, out var check) ? check : null;

    /// <summary>Asks for the check of a replay read from a file, in the background; returns at once, with the check to come.</summary>
    public static Task<RunCheck> Ask(Replay replay)
    {
        if (Known(replay) is { } done) return Task.FromResult(done);
        if (replay.ContentHash is not { } hash) return Task.Run(() => Now(replay));
        var coming = new TaskCompletionSource<RunCheck>(TaskCreationOptions.RunContinuationsAsynchronously);
        var first = asked.GetOrAdd(hash, coming);
        if (first != coming) return first.Task;
        Start();
        queue.Add(replay);
        return coming.Task;
    }

    /// <summary>Done when every playable entry's check is (tests, and work that must wait for them).</summary>
    public static Task Settled(IEnumerable<ReplayEntry> entries) =>
        Task.WhenAll(entries.Where(e => e.Playable).Select(e => Ask(e.Replay!)));

    /// <summary>The check of a replay, made on this thread when it is not known yet (never on the game's).</summary>
    public static RunCheck Now(Replay replay)
    {
        if (Known(replay) is { } done) return done;
        RunCheck check;
        if (replay.ContentHash is { } played) plays.AddOrUpdate(played, 1, static (_, n) => n + 1);
        try
        {
            check = RunCheck.Of(replay, PracticeLaunch.NewWorld);
        }
        catch (Exception)
        {
            // Whatever stops a run's check is the run's fault, never the game's: it is judged by that.
            check = new RunCheck(0, 0, 0, -1, false, [], 0);
        }
        if (replay.ContentHash is { } hash)
        {
            if (known.TryAdd(hash, check)) Interlocked.Increment(ref changes);
            check = known[hash];
            if (asked.TryGetValue(hash, out var waiting)) waiting.TrySetResult(check);
        }
        return check;
    }

    /// <summary>The entry with its check when it is known (a bad one when the file's words disagree with it); asks for it otherwise.</summary>
    public static ReplayEntry Judge(ReplayEntry entry)
    {
        if (!entry.Playable || entry.Check is not null) return entry;
        var replay = entry.Replay!;
        if (Known(replay) is not { } check)
        {
            Ask(replay);
            return entry;
        }
        return check.Disagreement(replay) is { } why
            ? entry with { Check = check, Fault = $"{entry.File}: {why}" }
            : entry with { Check = check };
    }

    /// <summary>The entries with their checks as far as they are known; the others are asked for, newest first.</summary>
    public static List<ReplayEntry> Judge(IEnumerable<ReplayEntry> entries) => entries.Select(Judge).ToList();

    /// <summary>The entries with every check made, on several threads at once; for work off the game's thread that needs them all.</summary>
    public static List<ReplayEntry> JudgeNow(IEnumerable<ReplayEntry> entries)
    {
        var list = entries.ToList();
        Parallel.ForEach(list.Where(e => e.Playable).Select(e => e.Replay!), new ParallelOptions { MaxDegreeOfParallelism = Workers }, r => Now(r));
        return Judge(list);
    }

    private static void Start()
    {
        lock (startLock)
        {
            if (started) return;
            started = true;
            for (int i = 0; i < Workers; i++)
                new Thread(Work) { IsBackground = true, Name = "run checks", Priority = ThreadPriority.BelowNormal }.Start();
        }
    }

    private static void Work()
    {
        foreach (var replay in queue.GetConsumingEnumerable())
        {
            Now(replay);
        }
    }
}
