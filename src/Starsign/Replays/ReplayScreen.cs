using System.Globalization;
using Starsign.Desktop;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Input;
using Starsign.Run;

namespace Starsign.Replays;

/// <summary>
/// The replays in the window: the list of the best and the most recent runs (opened by the start
/// screen's REPLAYS control), and the player that shows one under a "REPLAY" label at 1×, 2×,
/// 4× or 8× (keys 1 to 4, the pad's shoulders), Space to pause, Enter (or PLAY FROM HERE) to take the
/// ship over at the frame shown as a practice run, Escape back to the start
/// screen. A replay is a sandboxed run on a copy of its own progress; when it ends or is left, the
/// player's progress comes back and the start screen is loaded afresh. The list
/// (<see cref="ReplayList"/>), the timeline (<see cref="ReplayTimeline"/>) and what is over a
/// replay watched (<see cref="ReplayOverlay"/>) each keep their own state; this screen holds the
/// replay played and its speed budget.
/// </summary>
public sealed class ReplayScreen : IWindowMode
{
    /// <summary>How far the arrow keys jump: five seconds of the run.</summary>
    public const int SeekFrames = 5 * 60;

    public const string Label = "REPLAY";
    public const string DemoLabel = "DEMO";

    private readonly World world;
    private readonly string firstScene;
    private readonly ReplayList list;
    private readonly ReplayTimeline timeline;
    private readonly ReplayOverlay overlay;
    private ReplayPlayer? player;
    private double speedBudget;

    public ReplayScreen(World world, string folder, string firstScene)
    {
        this.world = world;
        this.firstScene = firstScene;
        list = new ReplayList(world, folder, Watch);
        timeline = new ReplayTimeline(world);
        overlay = new ReplayOverlay(this, timeline);
        RunDirector.Of(world).AddCover("the replays", () => list.Open);
        // Another run took the world from the replay: nothing of it is watched any more.
        RunDirector.Of(world).Changed += (from, to) =>
        {
            if (from == RunKind.Replay && to != RunKind.Replay) (player, Demo) = (null, false);
            if (player is null) timeline.Forget();
        };
    }

    public bool Watching => player is not null;

    /// <summary>The player of the replay watched, if any.</summary>
    internal ReplayPlayer? Player => player;

    /// <summary>A replay played to its end stays on its last frame (a launch that stops there to take its picture).</summary>
    public bool HoldAtEnd { get; set; }

    /// <summary>The replay being watched, if any.</summary>
    public Replay? Playing => player?.Replay;

    /// <summary>The replay playing is the attract mode's: any touch of the player ends it.</summary>
    public bool Demo { get; private set; }

    public bool ListOpen => list.Open;
    public double Speed => overlay.Speed;

    /// <summary>The frames of the replay (from its load) at which a boss entered.</summary>
    public IReadOnlyList<int> BossEntries => timeline.BossEntries;

    /// <summary>Frames of the replay played so far (its place on the timeline).</summary>
    public int Frame => player?.Frame ?? 0;

    /// <summary>Looks at the world before each frame the viewer watches (a script of dumps and screenshots beside --replay).</summary>
    public Action<World>? BeforeFrame { get; set; }

    /// <summary>The search for the boss marks of the replay watched, once asked (tests).</summary>
    internal Task MarksFound => timeline.MarksFound;

    /// <summary>The seeks' checkpoints of the replay watched (tests).</summary>
    internal Checkpoints? Ladder => timeline.Ladder;

    /// <summary>Frames the last seek played to reach its frame (from a checkpoint, the one shown, or the load).</summary>
    internal int LastSeekPlayed => timeline.LastSeekPlayed;

    /// <summary>Frames between the checkpoints of the next replay watched.</summary>
    internal int CheckpointSpacing
    {
        get => timeline.CheckpointSpacing;
        set => timeline.CheckpointSpacing = value;
    }

    /// <summary>The first frame of the replay watched whose check did not match, or null while all have.</summary>
    public int? FirstMismatch => player?.FirstMismatch;

    /// <summary>The world the replay is shown in: the window's own, or one a seek took from the checkpoints.</summary>
    private World Shown => RunDirector.Of(world).Shown;

    public bool PausedByViewer => overlay.Paused;
    public string? Message => list.Message;

    public bool Holds(World w)
    {
        if (list.FolderChangedSinceRead && player is null) ReadFolder();
        if (player is null && !list.Open && w.App.TakeReplaysRequest() && GameStatus.OnStartScreen(w)) OpenList();
        return player is not null || list.Open;
    }

    // ---- the folder -----------------------------------------------------------------------

    /// <summary>The folder changed (a replay was written): the next look at it reads it again. Any thread.</summary>
    public void FolderChanged() => list.FolderChanged();

    /// <summary>Starts reading the folder in the background unless a fresh read is under way or done.</summary>
    public void ReadFolder() => list.ReadFolder();

    /// <summary>The read of the folder under way (or done), for those who must wait for it (tests).</summary>
    internal Task FolderRead => list.FolderRead;

    /// <summary>The folder read and every playable run in it checked (tests).</summary>
    internal Task FolderChecked() => list.FolderChecked();

    /// <summary>True while the list waits for the folder to be read.</summary>
    public bool ListReading => list.Reading;

    /// <summary>Opens the list at once; its rows come as soon as the folder is read.</summary>
    public void OpenList() => list.OpenList();

    // ---- watching -------------------------------------------------------------------------

    /// <summary>
    /// The demo: plays the best recorded run that can be played, until the player touches
    /// anything. False when there is none (the pilot plays the demo then).
    /// </summary>
    public bool WatchBestAsDemo()
    {
        if (player is not null || list.Open) return false;
        // Only what is read already (the last read, if a new one is under way): the folder is
        // never read on the game's thread.
        var entries = list.Known;
        if (entries is null) return false;
        // The best by what the runs play to: a run not checked yet is not offered.
        foreach (var e in ReplayLibrary.Offer(RunChecks.Judge(entries)).best)
        {
            Watch(e.Replay!);
            if (player is null) continue;
            Demo = true;
            // The demo is never seeked.
            timeline.Forget();
            world.Log.Write("demo: the best recorded run plays until any input");
            return true;
        }
        return false;
    }

    /// <summary>Plays a replay in the window from its start.</summary>
    public void Watch(Replay replay)
    {
        Demo = false;
        var p = new ReplayPlayer(replay);
        overlay.Reset();
        speedBudget = 0;
        timeline.Reset();
        // Watching from here on: the load the replay begins with is not a run of the player's.
        player = p;
        try
        {
            p.Begin(world);
        }
        catch (ReplayFormatException e)
        {
            player = null;
            Restore();
            list.Say($"cannot play it: {ReplayList.Reason(e.Message)}");
            world.Log.Warn($"replays: {e.Message}");
            return;
        }
        timeline.Hold(replay);
        world.Log.Write($"replay: {replay.Frames} frames, ship {replay.Ship}, score {replay.Score}");
    }

    /// <summary>Goes to a frame of the replay (from its load): from the nearest checkpoint before it, on from here, or from its start again.</summary>
    public void SeekTo(int frame)
    {
        if (player is not { } p || Demo) return;
        frame = Math.Clamp(frame, 0, Math.Max(0, p.Replay.Frames - 1));
        if (frame == p.Frame) return;
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        player = timeline.PlayTo(p, frame, again => player = again);
        speedBudget = 0;
        var took = System.Diagnostics.Stopwatch.GetElapsedTime(began);
        world.Log.Write(string.Create(CultureInfo.InvariantCulture, $"replay: to frame {frame} of {p.Replay.Frames} ({LastSeekPlayed} frames played, {took.TotalMilliseconds:0.0} ms)"));
    }

    /// <summary>Hands the ship to the player at the frame shown (PLAY FROM HERE): a practice run from there.</summary>
    public Action<Replay, int>? PlayFromHere { get; set; }

    /// <summary>A replay of the player's (not the demo) is shown at a moment of its run.</summary>
    public bool CanPlayFromHere => PlayFromHere is not null && player is { } p && !Demo
        && p.Frame >= p.Replay.RunStartFrame && p.Frame < p.Replay.Frames;

    internal void TakeOver()
    {
        var (replay, frame) = (player!.Replay, player.Frame);
        world.Log.Write($"replay: played from frame {frame} on by the player");
        Stop();
        PlayFromHere!(replay, frame);
    }

    /// <summary>Back to the start screen with the player's own progress.</summary>
    public void Stop()
    {
        if (player is null) return;
        player = null;
        Demo = false;
        timeline.Forget();
        Restore();
        world.Log.Write("replay over: back to the start screen");
    }

    private void Restore()
    {
        world.App.TakeReplaysRequest();
        RunDirector.Of(world).BackToStart(firstScene);
    }

    // ---- input ----------------------------------------------------------------------------

    public void Read(IDeviceInput dev, ViewMapping view, double realSeconds)
    {
        list.Fill();
        overlay.Tick(realSeconds);
        list.Tick(realSeconds);
        if (player is not null) overlay.Read(dev, view);
        else if (list.Open) list.Read(dev, view);
    }

    // ---- frames ---------------------------------------------------------------------------

    public int Step(World w, int due)
    {
        if (player is not { } p)
        {
            // Behind the list the start screen goes on, untouched by the player.
            for (int i = 0; i < due; i++) w.Frame(FixedStepClock.FrameSeconds, default);
            return due;
        }
        if (overlay.Paused) return 0;
        int ran = 0;
        bool matched = p.FirstMismatch is null;
        speedBudget += due * Speed;
        int steps = (int)speedBudget;
        speedBudget -= steps;
        // The window's world, or the one a seek shows.
        var shown = Shown;
        for (int i = 0; i < steps && !p.Done; i++, ran++)
        {
            BeforeFrame?.Invoke(shown);
            p.Step(shown);
        }
        if (matched && p.FirstMismatch is { } at) world.Log.Warn($"replay: the game went its own way at frame {at}");
        if (p.Done && !HoldAtEnd)
        {
            world.Log.Write(p.FirstMismatch is null ? "replay: played to its end as recorded" : "replay: played to its end, not as recorded");
            Stop();
        }
        return ran;
    }

    // ---- drawing --------------------------------------------------------------------------

    public void Draw(IPageCanvas canvas, ViewMapping view)
    {
        if (player is not null) overlay.Draw(canvas, view);
        else if (list.Open) list.Draw(canvas, view);
    }
}
