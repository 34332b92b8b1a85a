using System.Drawing;
using System.Globalization;
using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Game.Scene;
using Starsign.Input;
using Starsign.Run;
using Color = Starsign.Engine.Graphics.Color;
using static Starsign.Desktop.PagePalette;

namespace Starsign.Replays;

/// <summary>
/// The replays in the window: the list of the best and the most recent runs (opened by the start
/// screen's REPLAYS control), and the player that shows one under a "REPLAY" label at 1×, 2×,
/// 4× or 8× (keys 1 to 4, the pad's shoulders), Space to pause, Enter (or PLAY FROM HERE) to take the
/// ship over at the frame shown as a practice run, Escape back to the start
/// screen. A replay is a sandboxed run on a copy of its own progress; when it ends or is left, the
/// player's progress comes back and the start screen is loaded afresh.
/// </summary>
public sealed class ReplayScreen : IWindowMode
{
    /// <summary>Slow motion beside the fast speeds; keys 1 to 4 give 1× to 8×, − and + step through all.</summary>
    public static readonly double[] Speeds = [0.25, 0.5, 1, 2, 4, 8];
    private const int NormalSpeed = 2;

    /// <summary>How far the arrow keys jump: five seconds of the run.</summary>
    public const int SeekFrames = 5 * 60;

    private const double HintSeconds = 5;
    public const string Label = "REPLAY";
    private const int VisibleRows = 18;
    private const double MessageSeconds = 4;

    private readonly World world;
    private readonly string folder;
    private readonly string firstScene;
    private readonly List<Row> rows = new();
    private ReplayPlayer? player;
    private bool listOpen;
    private int selected;
    private int scroll;
    private int speed;
    private bool paused;
    private string? message;
    private double messageLeft;
    private Vector2 lastMouse;

    public ReplayScreen(World world, string folder, string firstScene)
    {
        this.world = world;
        this.folder = folder;
        this.firstScene = firstScene;
        ReadFolder();
        RunDirector.Of(world).AddCover("the replays", () => listOpen);
        // Another run took the world from the replay: nothing of it is watched any more.
        RunDirector.Of(world).Changed += (from, to) =>
        {
            if (from == RunKind.Replay && to != RunKind.Replay) (player, Demo) = (null, false);
            if (player is null) Forget();
        };
    }

    public bool Watching => player is not null;

    /// <summary>A replay played to its end stays on its last frame (a launch that stops there to take its picture).</summary>
    public bool HoldAtEnd { get; set; }

    /// <summary>The replay being watched, if any.</summary>
    public Replay? Playing => player?.Replay;

    /// <summary>The replay playing is the attract mode's: any touch of the player ends it.</summary>
    public bool Demo { get; private set; }

    public const string DemoLabel = "DEMO";
    public bool ListOpen => listOpen;
    public double Speed => Speeds[speed];

    /// <summary>The frames of the replay (from its load) at which a boss entered.</summary>
    public IReadOnlyList<int> BossEntries => bossEntries;

    /// <summary>Frames of the replay played so far (its place on the timeline).</summary>
    public int Frame => player?.Frame ?? 0;

    /// <summary>Looks at the world before each frame the viewer watches (a script of dumps and screenshots beside --replay).</summary>
    public Action<World>? BeforeFrame { get; set; }

    private readonly List<int> bossEntries = new();

    // Worlds held at frames of the replay watched, for its seeks (none for the demo).
    private Checkpoints? ladder;

    /// <summary>The seeks' checkpoints of the replay watched (tests).</summary>
    internal Checkpoints? Ladder => ladder;

    /// <summary>Frames the last seek played to reach its frame (from a checkpoint, the one shown, or the load).</summary>
    internal int LastSeekPlayed { get; private set; }

    /// <summary>Frames between the checkpoints of the next replay watched.</summary>
    internal int CheckpointSpacing { get; set; } = Checkpoints.DefaultSpacing;

    /// <summary>The first frame of the replay watched whose check did not match, or null while all have.</summary>
    public int? FirstMismatch => player?.FirstMismatch;

    /// <summary>The world the replay is shown in: the window's own, or one a seek took from the checkpoints.</summary>
    private World Shown => RunDirector.Of(world).Shown;

    private void Forget()
    {
        ladder?.Dispose();
        ladder = null;
    }
    private bool marked;
    // The run's check finds its boss entries in a world of its own, off the game's thread; a run
    // checked already (the list, the records) is not played again.
    private Task<RunCheck>? marks;

    /// <summary>The search for the boss marks of the replay watched, once asked (tests).</summary>
    internal Task MarksFound => marks ?? Task.CompletedTask;
    private double speedBudget;
    private double hintLeft;
    public bool PausedByViewer => paused;
    public string? Message => message;

    /// <summary>A row of the list: a heading, or a file with what it holds (or why it cannot be played).</summary>
    private sealed record Row(string? Heading, ReplayEntry? Entry = null)
    {
        public Replay? Replay => Entry is { Playable: true } e ? e.Replay : null;
        public string? Fault => Entry?.Fault;
    }

    public bool Holds(World w)
    {
        if (folderChanged && player is null) ReadFolder();
        if (player is null && !listOpen && w.App.TakeReplaysRequest() && GameStatus.OnStartScreen(w)) OpenList();
        return player is not null || listOpen;
    }

    // ---- the folder, read off the game's thread -------------------------------------------

    private Task<List<ReplayEntry>>? reading;
    private volatile bool folderChanged = true;

    /// <summary>The folder changed (a replay was written): the next look at it reads it again. Any thread.</summary>
    public void FolderChanged() => folderChanged = true;

    /// <summary>Starts reading the folder in the background unless a fresh read is under way or done.</summary>
    public void ReadFolder()
    {
        if (!folderChanged && reading is { IsFaulted: false }) return;
        folderChanged = false;
        var dir = folder;
        // Judged as soon as read: the checks of the runs not known yet start in the background.
        reading = Task.Run(() => RunChecks.Judge(ReplayLibrary.Entries(dir)));
        practiceReading = Task.Run(() => RunChecks.Judge(ReplayLibrary.Entries(Path.Combine(dir, Practice.PracticeLaunch.FolderName))));
    }

    /// <summary>The practice replays, kept in a folder of their own inside this one.</summary>
    private Task<List<ReplayEntry>>? practiceReading;

    private List<ReplayEntry>? lastRead;

    /// <summary>What the folder holds, when the last read of it is done; null while it is still read.</summary>
    private List<ReplayEntry>? Read()
    {
        if (reading is not { IsCompleted: true } done) return null;
        return lastRead = done.IsCompletedSuccessfully ? done.Result : [];
    }

    /// <summary>The read of the folder under way (or done), for those who must wait for it (tests).</summary>
    internal Task FolderRead => Task.WhenAll(reading ?? Task.CompletedTask, practiceReading ?? Task.CompletedTask);

    /// <summary>The folder read and every playable run in it checked (tests).</summary>
    internal async Task FolderChecked()
    {
        await FolderRead;
        foreach (var read in new[] { reading, practiceReading })
            if (read is { IsCompletedSuccessfully: true }) await RunChecks.Settled(read.Result);
    }

    /// <summary>True while the list waits for the folder to be read.</summary>
    public bool ListReading => listOpen && !listFilled;

    private bool listFilled;

    // The count of checks done when the rows were made: each check that comes fills them in again.
    private int filledAt;

    // ---- the list -------------------------------------------------------------------------

    /// <summary>Opens the list at once; its rows come as soon as the folder is read.</summary>
    public void OpenList()
    {
        rows.Clear();
        listOpen = true;
        listFilled = false;
        scroll = 0;
        selected = -1;
        ReadFolder();
        FillList();
    }

    private void FillList()
    {
        if (!listOpen || (listFilled && RunChecks.Changes == filledAt) || practiceReading is not { IsCompleted: true } practising || Read() is not { } read) return;
        bool again = listFilled;
        string? chosen = selected >= 0 && selected < rows.Count ? rows[selected].Entry?.File : null;
        int chosenAt = selected - scroll;
        listFilled = true;
        filledAt = RunChecks.Changes;
        rows.Clear();
        var entries = RunChecks.Judge(read);
        var (best, recent) = ReplayLibrary.Offer(entries);
        if (best.Count > 0)
        {
            rows.Add(new Row("BEST"));
            rows.AddRange(best.Select(e => new Row(null, e)));
        }
        if (recent.Count > 0)
        {
            rows.Add(new Row("RECENT"));
            rows.AddRange(recent.Select(e => new Row(null, e)));
        }
        var practice = practising.IsCompletedSuccessfully ? RunChecks.Judge(practising.Result.Where(e => e.Readable).Take(ReplayLibrary.KeepRecent)) : [];
        if (practice.Count > 0)
        {
            rows.Add(new Row("PRACTICE"));
            rows.AddRange(practice.Select(e => new Row(null, e)));
        }
        if (again)
        {
            // Filled in again as checks came: the run chosen stays chosen, at its place on the screen if it can.
            int at = chosen is null ? -1 : rows.FindIndex(r => r.Entry?.File == chosen);
            selected = at >= 0 ? at : NextSelectable(-1, 1);
            scroll = Math.Clamp(selected - chosenAt, 0, Math.Max(0, rows.Count - VisibleRows));
            return;
        }
        scroll = 0;
        selected = NextSelectable(-1, 1);
        int checking = entries.Count(e => e.Playable && !e.Checked);
        world.Log.Write($"replays: {best.Count} best, {recent.Count} recent, {practice.Count} practice in {folder}{(checking > 0 ? $"; {checking} being checked" : "")}");
    }

    private void CloseList()
    {
        listOpen = false;
        message = null;
    }

    private int NextSelectable(int from, int step)
    {
        for (int i = from + step; i >= 0 && i < rows.Count; i += step)
            if (rows[i].Heading is null) return i;
        return from >= 0 && from < rows.Count ? from : -1;
    }

    private void Choose(int index)
    {
        if (index < 0 || index >= rows.Count || rows[index] is not { Heading: null } row) return;
        if (row.Replay is null)
        {
            // The whole reason is in the log; the list's line has room for the version alone.
            Say(row.Entry is { OtherVersion: true } old ? $"version {old.Version}: it plays on that version only" : $"cannot play it: {Reason(row.Fault)}");
            world.Log.Warn($"replays: {row.Fault}");
            return;
        }
        CloseList();
        Watch(row.Replay);
    }

    private static string Reason(string? fault)
    {
        // The file's name is in the row already; the message keeps the why.
        if (fault is null) return "unknown";
        int colon = fault.IndexOf(": ", StringComparison.Ordinal);
        return colon >= 0 ? fault[(colon + 2)..] : fault;
    }

    private void Say(string text)
    {
        message = text;
        messageLeft = MessageSeconds;
    }

    // ---- watching -------------------------------------------------------------------------

    /// <summary>
    /// The demo: plays the best recorded run that can be played, until the player touches
    /// anything. False when there is none (the pilot plays the demo then).
    /// </summary>
    public bool WatchBestAsDemo()
    {
        if (player is not null || listOpen) return false;
        // Only what is read already (the last read, if a new one is under way): the folder is
        // never read on the game's thread.
        var entries = Read() ?? lastRead;
        if (entries is null) return false;
        // The best by what the runs play to: a run not checked yet is not offered.
        foreach (var e in ReplayLibrary.Offer(RunChecks.Judge(entries)).best)
        {
            Watch(e.Replay!);
            if (player is null) continue;
            Demo = true;
            // The demo is never seeked.
            Forget();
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
        speed = NormalSpeed;
        speedBudget = 0;
        paused = false;
        hintLeft = HintSeconds;
        bossEntries.Clear();
        marked = false;
        marks = null;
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
            Say($"cannot play it: {Reason(e.Message)}");
            world.Log.Warn($"replays: {e.Message}");
            return;
        }
        Forget();
        ladder = new Checkpoints(replay, Checkpoints.Like(world), CheckpointSpacing);
        world.Log.Write($"replay: {replay.Frames} frames, ship {replay.Ship}, score {replay.Score}");
    }

    /// <summary>Asks where the bosses enter, found by the run's check: the timeline shows them before they are reached.</summary>
    private void MarkBosses()
    {
        if (player is not { } p || Demo) return;
        marked = true;
        bossEntries.Clear();
        marks = RunChecks.Ask(p.Replay);
    }

    private void TakeMarks()
    {
        if (marks is not { IsCompleted: true } done) return;
        marks = null;
        if (!done.IsCompletedSuccessfully || player is null) return;
        foreach (var e in done.Result.Entries)
            if (bossEntries.Count == 0 || bossEntries[^1] < e.Frame) bossEntries.Add(e.Frame);
    }

    /// <summary>Goes to a frame of the replay (from its load): from the nearest checkpoint before it, on from here, or from its start again.</summary>
    public void SeekTo(int frame)
    {
        if (player is not { } p || Demo) return;
        frame = Math.Clamp(frame, 0, Math.Max(0, p.Replay.Frames - 1));
        if (frame == p.Frame) return;
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        Replay(frame);
        var took = System.Diagnostics.Stopwatch.GetElapsedTime(began);
        world.Log.Write(string.Create(CultureInfo.InvariantCulture, $"replay: to frame {frame} of {p.Replay.Frames} ({LastSeekPlayed} frames played, {took.TotalMilliseconds:0.0} ms)"));
    }

    private void Replay(int frame)
    {
        var p = player!;
        var director = RunDirector.Of(world);
        // Nothing of the way to the frame is heard.
        using (director.QuietPass())
        {
            // The nearest world held at or before the frame (and past the one shown, going on) is shown from here.
            var held = ladder?.Take(frame, frame < p.Frame ? -1 : p.Frame);
            if (held is not null)
            {
                player = p = held.Player;
                director.Show(held.World);
            }
            var shown = Shown;
            using (shown != world ? RunDirector.Of(shown).QuietPass() : null)
            {
                held?.Wake();
                if (frame < p.Frame)
                {
                    // None held before it: the run is played again from its start, every frame following from its inputs.
                    var again = new ReplayPlayer(p.Replay) { Sandbox = p.Sandbox };
                    player = again;
                    again.Begin(shown);
                    p = again;
                }
                int from = p.Frame;
                while (p.Frame < frame && !p.Done) p.Step(shown);
                LastSeekPlayed = p.Frame - from;
            }
        }
        // The world taken is made again behind the seek, not beside it.
        ladder?.Resume();
        speedBudget = 0;
    }

    /// <summary>Hands the ship to the player at the frame shown (PLAY FROM HERE): a practice run from there.</summary>
    public Action<Replay, int>? PlayFromHere { get; set; }

    /// <summary>A replay of the player's (not the demo) is shown at a moment of its run.</summary>
    public bool CanPlayFromHere => PlayFromHere is not null && player is { } p && !Demo
        && p.Frame >= p.Replay.RunStartFrame && p.Frame < p.Replay.Frames;

    private void TakeOver()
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
        Forget();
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
        FillList();
        if (hintLeft > 0) hintLeft -= realSeconds;
        if (messageLeft > 0 && (messageLeft -= realSeconds) <= 0) message = null;
        if (player is not null) ReadWatching(dev, view);
        else if (listOpen) ReadList(dev, view);
    }

    private void ReadWatching(IDeviceInput dev, ViewMapping view)
    {
        if (Demo)
        {
            if (Touched(dev)) Stop();
            return;
        }
        if (CanPlayFromHere && (dev.KeyPressed(Key.Enter) || dev.KeyPressed(Key.KeypadEnter) || dev.PadPressed(PadButton.A)
                                || (dev.MousePresses > 0 && Inside(new Layout(view).FromHere, dev.Mouse))))
        {
            TakeOver();
            return;
        }
        if (!marked) MarkBosses();
        TakeMarks();
        if (dev.AnyKeyPressed || dev.MousePresses > 0) hintLeft = HintSeconds;
        if (dev.MousePresses > 0)
        {
            // The mouse does what the keys do: the game's pause button and the bar under the run.
            var l = new Layout(view);
            if (Inside(l.PauseButton, dev.Mouse) || Inside(l.PlayPause, dev.Mouse)) paused = !paused;
            else if (Inside(l.Slower, dev.Mouse)) speed = Math.Max(0, speed - 1);
            else if (Inside(l.Faster, dev.Mouse)) speed = Math.Min(Speeds.Length - 1, speed + 1);
            else if (Inside(l.Leave, dev.Mouse))
            {
                Stop();
                return;
            }
        }
        for (int i = 0; i < 4; i++)
            if (dev.KeyPressed(Key.One + i) || dev.KeyPressed(Key.Keypad1 + i)) speed = NormalSpeed + i;
        if (dev.KeyPressed(Key.Minus) || dev.KeyPressed(Key.KeypadSubtract) || dev.PadPressed(PadButton.LeftShoulder)) speed = Math.Max(0, speed - 1);
        if (dev.KeyPressed(Key.Equal) || dev.KeyPressed(Key.KeypadAdd) || dev.PadPressed(PadButton.RightShoulder)) speed = Math.Min(Speeds.Length - 1, speed + 1);
        if (dev.KeyPressed(Key.Space) || dev.PadPressed(PadButton.Start)) paused = !paused;
        var p = player!;
        if (dev.KeyPressed(Key.Left) || dev.PadPressed(PadButton.DpadLeft)) SeekTo(p.Frame - SeekFrames);
        if (dev.KeyPressed(Key.Right) || dev.PadPressed(PadButton.DpadRight)) SeekTo(p.Frame + SeekFrames);
        // One frame at a time while paused.
        if (paused && dev.KeyPressed(Key.Period)) SeekTo(player!.Frame + 1);
        if (paused && dev.KeyPressed(Key.Comma)) SeekTo(player!.Frame - 1);
        if (dev.MousePresses > 0 && new Layout(view).TimelineAt(dev.Mouse) is { } at) SeekTo((int)Math.Round(at * player!.Replay.Frames));
        if (dev.KeyPressed(Key.Escape) || dev.PadPressed(PadButton.B)) Stop();
    }

    private void ReadList(IDeviceInput dev, ViewMapping view)
    {
        if (dev.KeyPressed(Key.Escape) || dev.PadPressed(PadButton.B))
        {
            CloseList();
            return;
        }
        if (dev.KeyPressed(Key.Down) || dev.KeyPressed(Key.S) || dev.PadPressed(PadButton.DpadDown) || (dev.KeyPressed(Key.Tab) && !Shift(dev)))
            selected = NextSelectable(selected, 1);
        if (dev.KeyPressed(Key.Up) || dev.KeyPressed(Key.W) || dev.PadPressed(PadButton.DpadUp) || (dev.KeyPressed(Key.Tab) && Shift(dev)))
            selected = NextSelectable(selected, -1);
        KeepInView();

        var layout = new Layout(view);
        int under = layout.RowAt(dev.Mouse, scroll, rows.Count);
        if (dev.Mouse != lastMouse && under >= 0 && rows[under].Heading is null) selected = under;
        lastMouse = dev.Mouse;
        if (dev.MousePresses > 0)
        {
            if (Inside(layout.Back, dev.Mouse))
            {
                CloseList();
                return;
            }
            if (Inside(layout.Up, dev.Mouse)) scroll = Math.Max(0, scroll - VisibleRows / 2);
            else if (Inside(layout.Down, dev.Mouse)) scroll = Math.Clamp(scroll + VisibleRows / 2, 0, Math.Max(0, rows.Count - VisibleRows));
            else if (under >= 0) Choose(under);
        }
        if (dev.KeyPressed(Key.Enter) || dev.KeyPressed(Key.KeypadEnter) || dev.PadPressed(PadButton.A)) Choose(selected);
    }

    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();

    /// <summary>Anything the player does, but a screenshot, which may catch the demo without ending it.</summary>
    private static bool Touched(IDeviceInput dev)
    {
        bool keys = dev.AnyKeyPressed && dev.KeysPressed.Any(k => k != Key.F12);
        bool pad = PadButtons.Any(dev.PadPressed) || dev.LeftStick.Length() > 0.25f;
        return keys || dev.MouseActive || dev.MouseDown || pad;
    }

    private static bool Shift(IDeviceInput dev) => dev.KeyDown(Key.LeftShift) || dev.KeyDown(Key.RightShift);

    private void KeepInView()
    {
        if (selected < 0) return;
        // A heading just above the first row stays in view with it.
        int top = selected > 0 && rows[selected - 1].Heading is not null ? selected - 1 : selected;
        if (top < scroll) scroll = top;
        if (selected >= scroll + VisibleRows) scroll = selected - VisibleRows + 1;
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
        if (paused) return 0;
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

    private static readonly Color Alert = Color.FromBytes(255, 120, 120);

    /// <summary>A point in a box, its right and bottom edges left out (as a press on the next box over).</summary>
    private static bool Inside(RectangleF box, Vector2 p) => box.Contains(p.X, p.Y);

    /// <summary>Where the list's parts are, in window pixels, from places on the 270×480 canvas.</summary>
    private readonly struct Layout(ViewMapping view)
    {
        public const float Left = 14, Right = 256, Top = 36, Bottom = 446, FirstRow = 76, RowHeight = 16;

        public Vector2 At(float x, float y) => new(view.OffsetX + x * view.Scale, view.OffsetY + y * view.Scale);
        public float Px(float size) => size * view.Scale;

        public RectangleF Box(float x, float y, float w, float h)
        {
            var at = At(x, y);
            return new RectangleF(at.X, at.Y, Px(w), Px(h));
        }

        public RectangleF Back => Box(135 - 50, 420, 100, 20);
        public RectangleF Up => Box(Right - 24, FirstRow - 14, 18, 12);
        public RectangleF Down => Box(Right - 24, FirstRow + VisibleRows * RowHeight + 2, 18, 12);
        public RectangleF FromHere => Box(150, 437, 110, 16);

        /// <summary>The run's own pause button (top left), which pauses the replay instead.</summary>
        public RectangleF PauseButton => Box(0, 0, 34, 34);

        // The mouse's bar, left of PLAY FROM HERE: pause and play, slower, faster, back.
        public RectangleF PlayPause => Box(12, 437, 26, 16);
        public RectangleF Slower => Box(42, 437, 20, 16);
        public RectangleF Faster => Box(66, 437, 20, 16);
        public RectangleF Leave => Box(90, 437, 52, 16);

        /// <summary>The timeline over the mouse's bar, clear of the lives row however many; a press anywhere on its height seeks.</summary>
        public const float TimelineLeft = 12, TimelineWidth = 246, TimelineY = 428;
        public RectangleF Timeline => Box(TimelineLeft, TimelineY, TimelineWidth, 3);

        /// <summary>Where on the timeline (0 to 1) the pointer presses, or null off it.</summary>
        public float? TimelineAt(Vector2 mouse)
        {
            var local = (mouse - At(0, 0)) / view.Scale;
            if (local.Y < TimelineY - 6 || local.Y > TimelineY + 8 || local.X < TimelineLeft - 2 || local.X > TimelineLeft + TimelineWidth + 2) return null;
            return Math.Clamp((local.X - TimelineLeft) / TimelineWidth, 0, 1);
        }

        public int RowAt(Vector2 mouse, int scroll, int count)
        {
            var local = (mouse - At(0, 0)) / view.Scale;
            if (local.X < Left || local.X > Right || local.Y < FirstRow) return -1;
            int i = (int)((local.Y - FirstRow) / RowHeight);
            return i < VisibleRows && scroll + i < count ? scroll + i : -1;
        }
    }

    public void Draw(IPageCanvas canvas, ViewMapping view)
    {
        if (player is not null) DrawWatching(canvas, view);
        else if (listOpen) DrawList(canvas, view);
    }

    /// <summary>A line of text at a canvas place; one wider than <paramref name="fit"/> canvas pixels is made smaller to fit.</summary>
    private static void Text(IPageCanvas canvas, Layout l, string text, float x, float y, float size, Color colour, int align = -1, float fit = 240)
    {
        float px = l.Px(size), spacing = px / 10;
        float width = canvas.TextWidth(text, px, spacing);
        if (width > l.Px(fit))
        {
            px *= l.Px(fit) / width;
            spacing = px / 10;
            width = canvas.TextWidth(text, px, spacing);
        }
        var at = l.At(x, y);
        if (align == 0) at.X -= width / 2;
        else if (align > 0) at.X -= width;
        at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        canvas.Text(text, at + new Vector2(l.Px(1), l.Px(1)), px, spacing, Shadow);
        canvas.Text(text, at, px, spacing, colour);
    }

    private void DrawList(IPageCanvas canvas, ViewMapping view)
    {
        var l = new Layout(view);
        canvas.Open("page", "REPLAYS");
        canvas.Fill(new RectangleF((int)view.OffsetX, (int)view.OffsetY, (int)view.Width, (int)view.Height), Color.FromBytes(4, 3, 14, 150));
        var panel = l.Box(Layout.Left, Layout.Top, Layout.Right - Layout.Left, Layout.Bottom - Layout.Top);
        canvas.Fill(panel, ThinPanel);
        canvas.Outline(panel, MathF.Max(1, l.Px(1)), Gold);
        Text(canvas, l, "REPLAYS", 135, 44, 20, Gold, 0);
        if (!listFilled) Text(canvas, l, "READING THE REPLAYS...", 135, 150, 10, Dim, 0);
        else if (rows.Count == 0)
        {
            Text(canvas, l, "NO RECORDED RUNS YET", 135, 150, 10, Ink, 0);
            Text(canvas, l, "EVERY RUN YOU PLAY IS KEPT HERE", 135, 170, 10, Dim, 0);
        }
        else Text(canvas, l, "DATE              SHIP    SCORE   TIME", 22, 64, 10, Dim);
        for (int i = 0; i < VisibleRows && scroll + i < rows.Count; i++)
        {
            var row = rows[scroll + i];
            float y = Layout.FirstRow + i * Layout.RowHeight;
            if (row.Heading is { } heading)
            {
                Text(canvas, l, heading, 22, y + 3, 10, Gold);
                continue;
            }
            if (scroll + i == selected)
            {
                // Wide enough for the time column's "+" of a run cut off (its text ends at 232).
                canvas.Open("chosen row");
                canvas.Fill(l.Box(Layout.Left + 4, y, Layout.Right - Layout.Left - 22, Layout.RowHeight - 1), Chosen);
                canvas.Close();
            }
            var e = row.Entry!;
            var colour = row.Replay is null ? Dim : Ink;
            Text(canvas, l, e.Recorded.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), 22, y + 3, 10, colour);
            if (e.Readable)
            {
                // What the run played to once it is checked ("..", while it is), never what its file says.
                Text(canvas, l, ShipName(e.Check is { Ship: >= 0 } c ? c.Ship : e.Ship), 150, y + 3, 10, colour, 1, fit: 46);
                Text(canvas, l, e.Check is { } check && e.Playable ? check.Score.ToString(CultureInfo.InvariantCulture) : "..", 196, y + 3, 10, colour, 1, fit: 40);
            }
            else Text(canvas, l, Path.GetFileName(e.File), 104, y + 3, 10, colour, fit: 94);
            if (row.Replay is { } r)
            {
                var t = TimeSpan.FromSeconds(r.RunSeconds);
                Text(canvas, l, $"{(int)t.TotalMinutes}:{t.Seconds:00}{(r.Finished ? " " : "+")}", 232, y + 3, 10, r.Finished ? Ink : Dim, 1, fit: 34);
            }
            // A run of another version: greyed, its version where its length would be; it plays on that version only.
            else if (e.OtherVersion) Text(canvas, l, e.Version!.ToUpperInvariant(), 232, y + 3, 10, Dim, 1, fit: 34);
            else Text(canvas, l, "BAD", 232, y + 3, 10, Alert, 1);
        }
        if (scroll > 0) Text(canvas, l, "^", Layout.Right - 15, Layout.FirstRow - 13, 10, Gold, 0);
        if (scroll + VisibleRows < rows.Count) Text(canvas, l, "v", Layout.Right - 15, Layout.FirstRow + VisibleRows * Layout.RowHeight + 2, 10, Gold, 0);
        if (message is not null) Text(canvas, l, message.ToUpperInvariant(), 135, 396, 10, Alert, 0, fit: 236);
        else if (rows.Count > 0) Text(canvas, l, "CLICK OR ENTER TO WATCH   + CUT OFF", 135, 396, 10, Dim, 0, fit: 236);
        Button(canvas, l, l.Back, "BACK");
        canvas.Close();
    }

    private static readonly Color ButtonFace = Color.FromBytes(117, 83, 191), ButtonEdge = Color.FromBytes(216, 198, 255);

    private static void Button(IPageCanvas canvas, Layout l, RectangleF box, string caption)
    {
        canvas.Open("button", caption);
        canvas.Fill(box, ButtonFace);
        canvas.Outline(box, MathF.Max(1, l.Px(1)), ButtonEdge);
        var centre = (new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2) - l.At(0, 0)) / l.Px(1);
        Text(canvas, l, caption, centre.X, centre.Y - 5, 10, Ink, 0, fit: box.Width / l.Px(1) - 2);
        canvas.Close();
    }

    private static string ShipName(int ship) =>
        ship >= 0 && ship < ShipDesigns.All.Count ? ShipDesigns.All[ship].Name.ToUpperInvariant() : $"SHIP {ship}";

    private void DrawWatching(IPageCanvas canvas, ViewMapping view)
    {
        var l = new Layout(view);
        var p = player!;
        var r = p.Replay;
        if (Demo)
        {
            // As the pilot's demo: steady enough to read, pulsing so it is not taken for the game.
            byte alpha = (byte)(170 + 85 * MathF.Sin((float)canvas.Seconds * 3f));
            Text(canvas, l, DemoLabel, 135, 170, 30, Gold with { A = alpha / 255f }, 0);
            Text(canvas, l, "THE BEST RUN SO FAR", 135, 200, 10, Ink, 0);
            return;
        }
        string state = paused ? "PAUSED" : string.Create(CultureInfo.InvariantCulture, $"{Speed}x");
        string ship = ShipName(r.Ship);
        // Top middle, between the pause button and the score.
        Text(canvas, l, Label, 135, 5, 16, Gold, 0);
        Text(canvas, l, $"{state}   {ship}   {r.RecordedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}", 135, 24, 10, Ink, 0, fit: 170);
        // The timeline: gold up to the frame shown, a mark where each boss enters.
        var bar = l.Timeline;
        canvas.Open("timeline");
        canvas.Fill(bar, Color.FromBytes(40, 34, 80, 200));
        canvas.Fill(new RectangleF(bar.X, bar.Y, bar.Width * p.Frame / Math.Max(1, r.Frames), bar.Height), Gold);
        foreach (var entry in bossEntries)
        {
            float x = bar.X + bar.Width * entry / Math.Max(1, r.Frames);
            canvas.Fill(new RectangleF(x - l.Px(0.5f), bar.Y - l.Px(3), MathF.Max(1, l.Px(1)), bar.Height + l.Px(5)), Alert);
        }
        canvas.Close();
        // The keys, for a moment after the start and after each key: clear of the lives row at the bottom.
        if (hintLeft > 0)
        {
            // Under the boss's life bar, clear of it, the pause button and the lap label.
            canvas.Open("hint");
            Text(canvas, l, "1-4 -/+ SPEED  SPACE PAUSE", 135, 64, 10, Dim, 0, fit: 180);
            Text(canvas, l, paused ? "<- -> 5 S  , . ONE FRAME" : "<- -> 5 S  BAR: GO  ESC BACK", 135, 76, 10, Dim, 0, fit: 180);
            canvas.Close();
        }
        Button(canvas, l, l.PlayPause, paused ? ">" : "II");
        Button(canvas, l, l.Slower, "-");
        Button(canvas, l, l.Faster, "+");
        Button(canvas, l, l.Leave, "BACK");
        if (CanPlayFromHere)
        {
            Button(canvas, l, l.FromHere, "PLAY FROM HERE");
        }
        if (p.FirstMismatch is { } at)
            Text(canvas, l, $"THIS REPLAY WENT ITS OWN WAY AT FRAME {at}", 135, hintLeft > 0 ? 88 : 64, 10, Alert, 0, fit: 200);
    }
}
