using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Run;
using Starsign.Settings;

namespace Starsign.Replays;

/// <summary>
/// Seeking in a replay without playing it again from its start: a ladder of worlds, each played
/// quietly in the background from the replay's load to a frame a spacing apart and held there.
/// A routine cannot be copied, so a held world is used once: a seek takes the nearest one at or
/// before its frame and plays the rest (less than a spacing), and that rung is made again behind
/// it. Made by a few threads of its own, below the game's priority; nothing here runs on the
/// game's thread but <see cref="Take"/>.
/// </summary>
public sealed class Checkpoints : IDisposable
{
    /// <summary>
    /// Frames between two held worlds: half a minute of the run. A held world costs about 1 MB,
    /// so an hour's run holds about 120 MB; a seek plays at most this many frames (see the
    /// seeking round in the performance notes).
    /// </summary>
    public const int DefaultSpacing = 1800;

    /// <summary>Held worlds at most, however long the run: beyond it the rungs are spread wider.</summary>
    public const int MaxRungs = 128;

    /// <summary>A world played to a frame of the replay and held there, its player beside it.</summary>
    public sealed class Held
    {
        private IDisposable? quiet;

        internal Held(World world, ReplayPlayer player, IDisposable quiet)
        {
            World = world;
            Player = player;
            this.quiet = quiet;
        }

        public World World { get; }
        public ReplayPlayer Player { get; }
        public int Frame => Player.Frame;

        /// <summary>
        /// Ends the quiet it was made in (a pass begun around it holds on): what its last frame
        /// announced (a boss come in) is told when the pass around it ends.
        /// </summary>
        public void Wake()
        {
            quiet?.Dispose();
            quiet = null;
        }
    }

    private readonly Replay replay;
    private readonly Func<World> newWorld;
    private readonly Held?[] rungs;
    private readonly Queue<int> due = new();
    private readonly object gate = new();
    private readonly int workers;
    private int working;
    private volatile bool closed;
    private TaskCompletionSource idle = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="newWorld">Makes a world like the one the replay is shown in (any thread).</param>
    /// <param name="spacing">Frames between rungs; widened so no more than <see cref="MaxRungs"/> are held.</param>
    public Checkpoints(Replay replay, Func<World> newWorld, int spacing = DefaultSpacing, int? workers = null)
    {
        this.replay = replay;
        this.newWorld = newWorld;
        int frames = Math.Max(1, replay.Frames);
        Spacing = Math.Max(Math.Max(1, spacing), (frames + MaxRungs - 1) / MaxRungs);
        rungs = new Held?[(frames - 1) / Spacing + 1];
        this.workers = workers ?? RunChecks.Workers;
        lock (gate)
        {
            foreach (int k in Order(rungs.Length)) due.Enqueue(k);
            Pump();
        }
    }

    /// <summary>
    /// The order the rungs are made in: the whole run coarsely first, then ever finer (the load,
    /// the middle, the quarters, the eighths...), so that early on a seek anywhere finds a held
    /// world not too far before it. Each rung costs the same whichever comes first.
    /// </summary>
    public static IEnumerable<int> Order(int rungs)
    {
        var made = new bool[rungs];
        int step = 1;
        while (step < rungs) step *= 2;
        for (; step >= 1; step /= 2)
            for (int k = 0; k < rungs; k += step)
                if (!made[k])
                {
                    made[k] = true;
                    yield return k;
                }
    }

    /// <summary>A world like <paramref name="shown"/> for a ladder: its pictures and sounds, a copy of its preferences (taken now).</summary>
    public static Func<World> Like(World shown)
    {
        var preferences = shown.Preferences.Snapshot().Where(p => SandboxSettings.IsPreference(p.Key)).ToList();
        var resources = shown.Resources;
        return () =>
        {
            var world = new World(new MemorySettings(preferences));
            StarsignGame.Install(world);
            // The same pictures and sounds as the world shown: nothing is made twice, and the
            // window has them already.
            world.Resources = resources;
            return world;
        };
    }

    public Replay Replay => replay;
    public int Spacing { get; }

    /// <summary>Rungs the ladder has when every one is held.</summary>
    public int Rungs => rungs.Length;

    /// <summary>Rungs held now.</summary>
    public int HeldCount
    {
        get
        {
            lock (gate) return rungs.Count(r => r is not null);
        }
    }

    /// <summary>Done when every rung asked for so far is held (or could not be made).</summary>
    public Task Idle
    {
        get
        {
            lock (gate) return idle.Task;
        }
    }

    /// <summary>
    /// The held world nearest at or before <paramref name="frame"/> and after
    /// <paramref name="after"/>, taken off the ladder, or null when none is held there. It is made
    /// again in the background from the next <see cref="Resume"/> (once the seek has played on
    /// from it, so the making does not slow the seek down), unless a thread is making rungs still.
    /// </summary>
    public Held? Take(int frame, int after = -1)
    {
        lock (gate)
        {
            if (closed) return null;
            for (int k = Math.Min(rungs.Length - 1, frame / Spacing); k >= 0 && k * Spacing > after; k--)
            {
                if (rungs[k] is not { } held) continue;
                rungs[k] = null;
                if (idle.Task.IsCompleted) idle = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                due.Enqueue(k);
                return held;
            }
            return null;
        }
    }

    /// <summary>Starts making again the rungs taken since the last time.</summary>
    public void Resume()
    {
        lock (gate)
            if (!closed) Pump();
    }

    // Under the gate.
    private void Pump()
    {
        while (working < workers && due.Count > 0)
        {
            working++;
            new Thread(Work) { IsBackground = true, Name = "seek checkpoints", Priority = ThreadPriority.BelowNormal }.Start();
        }
        if (working == 0 && due.Count == 0) idle.TrySetResult();
    }

    private void Work()
    {
        while (true)
        {
            int k;
            lock (gate)
            {
                if (closed || due.Count == 0)
                {
                    working--;
                    if (working == 0 && (closed || due.Count == 0)) idle.TrySetResult();
                    return;
                }
                k = due.Dequeue();
            }
            Held? made = null;
            try
            {
                made = Make(k * Spacing);
            }
            catch (Exception)
            {
                // A run that cannot be played to here is seeked the slow way, as before.
            }
            lock (gate)
                if (!closed && made is not null) rungs[k] = made;
        }
    }

    /// <summary>A world played quietly from the replay's load to <paramref name="frame"/>, and held there.</summary>
    private Held? Make(int frame)
    {
        var world = newWorld();
        var player = new ReplayPlayer(replay);
        // Quiet from its load on: it is shown (and its last frame's news told) only when taken.
        var quiet = RunDirector.Of(world).QuietPass();
        player.Begin(world);
        while (player.Frame < frame && !player.Done)
        {
            player.Step(world);
            if ((player.Frame & 1023) == 0 && closed) return null;
        }
        return new Held(world, player, quiet);
    }

    /// <summary>Stops making rungs and lets every held world go.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            closed = true;
            due.Clear();
            Array.Clear(rungs);
            if (working == 0) idle.TrySetResult();
        }
    }
}
