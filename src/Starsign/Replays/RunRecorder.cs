using System.Runtime.CompilerServices;
using Starsign.Engine.Ads;
using Starsign.Engine.Input;
using Starsign.Engine.Platform;
using Starsign.Engine.Scene;
using Starsign.Engine.Time;
using Starsign.Game.Flow;
using Starsign.Run;

namespace Starsign.Replays;

/// <summary>
/// Records every run. A recording begins at each scene load, where the scene is built fresh,
/// with what the load starts from (clock, random numbers, pointer, stored settings); it takes
/// every input that reached the game after it, frame by frame, and a checksum every second. A
/// load on which a run was started (START) is kept and handed on when the next load ends it,
/// or when the program ends while the run still flies; a start screen left without a run is
/// dropped. Whose run a load is, the director of runs says: the player's are recorded, a
/// practice's kept apart, the demo's and a replay's not at all. It only watches: nothing it does
/// reaches the game, and it sits beside any other watcher of the world or its adverts.
/// </summary>
public sealed class RunRecorder : IWorldObserver
{
    private readonly string programVersion;
    private readonly Action<Replay> done;

    // The pieces runs are recorded into, shared by every recording of this recorder and given back
    // once a run is written; enough are kept for a long run and a few waiting to be written.
    private readonly RecordBuffer<ReplayEvent>.Pool eventPieces = new(keep: 256);
    private readonly RecordBuffer<uint>.Pool checksumPieces = new(keep: 16);
    private World? world;
    private Recording? current;

    /// <param name="done">Takes each finished recording, and keeps it as long as it likes: its inputs go back to the pool only if it gives it back (<see cref="GiveBack(Replay)"/>).</param>
    public RunRecorder(string programVersion, Action<Replay> done)
    {
        this.programVersion = programVersion;
        this.done = done;
    }

    public bool IsRecording => current is not null;

    /// <summary>Takes each finished practice recording (a practice's loads are never the player's replays).</summary>
    public Action<Replay>? PracticeDone { get; set; }

    /// <summary>Starts watching a world (before its first scene load).</summary>
    public void Attach(World target)
    {
        world = target;
        target.AddObserver(this);
        Hear(target.Ads);
        GameEvents.Of(target).Listen(OnGameEvent);
    }

    /// <summary>The program is ending: a run still on record is handed on (unfinished if it still flies).</summary>
    public void Finish()
    {
        if (world is { } w)
        {
            try
            {
                Close(w);
            }
            catch (Exception e)
            {
                GiveUp(w, e);
            }
        }
        Drop();
    }

    public void SceneLoading(World w, string scene)
    {
        try
        {
            Close(w);
            Begin(w, scene);
        }
        catch (Exception e)
        {
            GiveUp(w, e);
        }
    }

    /// <summary>A fault of the recorder's own ends this recording, said once; the game never notices.</summary>
    private void GiveUp(World w, Exception e)
    {
        Drop();
        if (gaveUp) return;
        gaveUp = true;
        w.Log.Warn($"replays: a run could not be recorded ({e.GetType().Name}: {e.Message})");
    }

    private bool gaveUp;

    /// <summary>Ends a recording not handed on (a start screen left without a run): what it took goes back.</summary>
    private void Drop()
    {
        if (current is { } dropped) GiveBack(dropped.Events, dropped.Checksums);
        current = null;
    }

    private void Begin(World w, string scene)
    {
        Drop();
        var director = RunDirector.Of(w);
        if (!director.Recorded) return;
        // A run played on another advert service (a practice run's) is heard on that one.
        Hear(w.Ads);
        var settings = RecordedProgress(w);
        // A daily carries its day (its seed and lent ship follow from it); the checksums leave it out.
        if (director.DailyAtLoad is { } day)
        {
            settings.Add(new(DailyRules.DateKey, DailyRules.Number(day)));
            settings.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        }
        var (x, y) = Grid(w.Input.PointerWorld);
        current = new Recording
        {
            Scene = scene,
            AfterEarlierLoad = w.HasSurvivors,
            Random = w.Random.State,
            Generator = w.Random.Capture(),
            Clock = w.Time.State,
            HeldAtLoad = w.Input.PointerHeld,
            XAtLoad = x,
            YAtLoad = y,
            Settings = settings,
            Practice = director.Kind == RunKind.Practice,
            Events = new RecordBuffer<ReplayEvent>(eventPieces),
            Checksums = new RecordBuffer<uint>(checksumPieces),
            Held = w.Input.PointerHeld,
            X = x,
            Y = y,
        };
    }

    public void FrameInput(World w, IReadOnlyList<string> taps)
    {
        if (current is not { } r) return;
        try
        {
            Take(r, w, taps);
        }
        catch (Exception e)
        {
            GiveUp(w, e);
        }
    }

    private static void Take(Recording r, World w, IReadOnlyList<string> taps)
    {
        int frame = ++r.Frames;
        var input = w.Input;
        var (x, y) = Grid(input.PointerWorld);
        // Where a pointer that is not held rests reaches nothing: only its moves while held,
        // and where it went down and up, are kept.
        if (input.PointerHeld)
        {
            if (!r.Held) r.Events.Add(new ReplayEvent(frame, ReplayEventKind.Down, x, y));
            else if (x != r.X || y != r.Y) r.Events.Add(new ReplayEvent(frame, ReplayEventKind.Move, x, y));
            (r.X, r.Y) = (x, y);
        }
        else if (r.Held)
        {
            r.Events.Add(new ReplayEvent(frame, ReplayEventKind.Up, x, y));
            (r.X, r.Y) = (x, y);
        }
        r.Held = input.PointerHeld;
        if (input.BackPressed) r.Events.Add(new ReplayEvent(frame, ReplayEventKind.Back));
        for (int i = 0; i < taps.Count; i++) r.Events.Add(new ReplayEvent(frame, ReplayEventKind.Tap, Text: taps[i]));
    }

    public void FrameEnded(World w)
    {
        if (current is not { } r || r.Frames % Replay.ChecksumEvery != 0) return;
        try
        {
            r.Checksums.Add(StateChecksum.Of(w, false));
        }
        catch (Exception e)
        {
            GiveUp(w, e);
        }
    }

    // Each advert service is listened to once, beside whoever else listens to it.
    private readonly ConditionalWeakTable<RewardedVideoBase, object> heard = new();

    private void Hear(IRewardedVideo ads)
    {
        if (ads is not RewardedVideoBase service || heard.TryGetValue(service, out _)) return;
        heard.Add(service, this);
        service.Delivered += OnAd;
    }

    /// <summary>
    /// The progress a load starts from, as a replay carries it: the program's own keys left out,
    /// and a practice's rule taken from the run in play, never from the store (a store holding
    /// the key plays a plain run, and so must its replay).
    /// </summary>
    internal static List<KeyValuePair<string, int>> RecordedProgress(World w)
    {
        var settings = new List<KeyValuePair<string, int>>();
        foreach (var kv in w.Settings.Snapshot())
            if (Settings.StoredKeys.IsProgress(kv.Key)) settings.Add(kv);
        if (PracticeRules.Speed(w) is var speed and not 100)
        {
            settings.Add(new(PracticeRules.SpeedKey, speed));
            settings.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        }
        if (PracticeRules.KeepsLivesFrom(w) is { } from)
        {
            settings.Add(new(PracticeRules.TrainerFromKey, (int)Math.Min(int.MaxValue, from)));
            settings.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        }
        return settings;
    }

    private void OnAd(AdEventKind kind, EventArgs args)
    {
        if (current is not { } r) return;
        var e = args switch
        {
            AdFailedToLoadEventArgs f => new ReplayEvent(r.Frames, ReplayEventKind.Ad, Text: f.Message, Ad: kind),
            AdRewardEventArgs g => new ReplayEvent(r.Frames, ReplayEventKind.Ad, Text: g.Type, Ad: kind, Amount: g.Amount),
            _ => new ReplayEvent(r.Frames, ReplayEventKind.Ad, Ad: kind),
        };
        // An event before the load's first frame cannot be placed; the adverts deliver at frames only.
        if (e.Frame >= 1) r.Events.Add(e);
    }

    private void OnGameEvent(in GameEvent e)
    {
        if (current is not { } r) return;
        if (e.Kind == GameEventKind.RunStarted && r.RunStartFrame == 0)
        {
            r.RunStartFrame = Math.Max(1, r.Frames);
            r.Ship = e.Value;
            r.StartedUtc = DateTime.UtcNow;
        }
        else if (e.Kind == GameEventKind.RunLost) r.Lost = true;
    }

    private void Close(World w)
    {
        if (current is not { RunStartFrame: > 0 } r) return;
        var replay = new Replay
        {
            ProgramVersion = programVersion,
            Scene = r.Scene,
            RecordedUtc = r.StartedUtc,
            AfterEarlierLoad = r.AfterEarlierLoad,
            Random = r.Random,
            Generator = r.Generator,
            Clock = r.Clock,
            PointerHeldAtLoad = r.HeldAtLoad,
            PointerXAtLoad = r.XAtLoad,
            PointerYAtLoad = r.YAtLoad,
            Settings = r.Settings,
            Ship = r.Ship,
            RunStartFrame = r.RunStartFrame,
            Frames = r.Frames,
            Score = GameStatus.Score(w),
            Lap = GameStatus.Lap(w),
            Finished = r.Lost,
            Events = r.Events,
            Checksums = r.Checksums,
            FinalChecksum = StateChecksum.Of(w, true),
        };
        current = null;
        (r.Practice && PracticeDone is { } practice ? practice : done)(replay);
    }

    /// <summary>
    /// One more keeps the replay (the writer, until it is written): its inputs stay until each
    /// who kept it gives it back. A replay not recorded here needs none of it.
    /// </summary>
    public static void Hold(Replay replay)
    {
        (replay.Events as RecordBuffer<ReplayEvent>)?.Hold();
        (replay.Checksums as RecordBuffer<uint>)?.Hold();
    }

    /// <summary>
    /// One who kept the replay is done with it: once the last is (the one it was handed to, and
    /// the writer), what it was recorded into goes back to be filled by a later run. Whoever
    /// keeps a replay handed on simply does not give it back. Once for each keeper, after its
    /// last read of the replay's inputs and checksums; a replay not recorded here is left alone.
    /// </summary>
    public static void GiveBack(Replay replay) => GiveBack(replay.Events, replay.Checksums);

    private static void GiveBack(IReadOnlyList<ReplayEvent> events, IReadOnlyList<uint> checksums)
    {
        (events as RecordBuffer<ReplayEvent>)?.GiveBack();
        (checksums as RecordBuffer<uint>)?.GiveBack();
    }

    internal static (int x, int y) Grid(System.Numerics.Vector2 p) =>
        ((int)MathF.Round(p.X * InputState.PointerGrid), (int)MathF.Round(p.Y * InputState.PointerGrid));

    private sealed class Recording
    {
        public required string Scene;
        public DateTime StartedUtc = DateTime.UtcNow;
        public bool AfterEarlierLoad;
        public RandomState Random;
        public GeneratorState? Generator;
        public ClockState Clock;
        public bool HeldAtLoad;
        public int XAtLoad, YAtLoad;
        public required List<KeyValuePair<string, int>> Settings;
        public required RecordBuffer<ReplayEvent> Events;
        public required RecordBuffer<uint> Checksums;
        public int Frames;
        public bool Held;
        public int X, Y;
        public int RunStartFrame;
        public int Ship;
        public bool Lost;
        public bool Practice;
    }
}
