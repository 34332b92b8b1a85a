using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Game.Scene;
using Starsign.Input;
using Starsign.Replays;
using Color = Starsign.Engine.Graphics.Color;
using RectangleF = System.Drawing.RectangleF;
using static Starsign.Desktop.PagePalette;

namespace Starsign.Practice;

/// <summary>
/// The RECORDS page, opened from the statistics panel (its RECORDS button, or R): each ship's ten
/// best runs (score, bosses beaten, lap, length, date), each with WATCH (Enter) and PRACTICE FROM
/// HERE (P), which takes the run over at the entry of its last boss (at its START when it met
/// none). T switches the trainer for that practice. After the ships, the DAILY tab: the best run
/// of each day's challenge, the latest day first. The folder is read, and each run played to
/// count its bosses, off the game's thread; the page fills in as they come.
/// </summary>
public sealed class RecordsScreen : IWindowMode
{
    public const string Title = "RECORDS";

    /// <summary>The tab of the daily challenges, after the ships' tabs: the best run of each day.</summary>
    public const int DailyTab = -1;

    private readonly World world;
    private readonly string folder;
    private readonly IDeviceInput devices;
    private readonly Func<ViewMapping> mapping;
    private Task<List<ReplayEntry>>? reading;
    // What the folder held when read, and the count of checks it was last ranked with.
    private List<ReplayEntry>? read;
    private int rankedAt;
    private List<(int Ship, List<ReplayEntry> Runs)> ships = new();
    private int shipAt;
    private int selected;
    private bool open;
    private bool justOpened;
    private Vector2 lastMouse;

    public RecordsScreen(World world, string folder, IDeviceInput devices, Func<ViewMapping> mapping)
    {
        this.world = world;
        this.folder = folder;
        this.devices = devices;
        this.mapping = mapping;
        // The cursor shows over the page.
        Run.RunDirector.Of(world).AddCover(Title, () => open);
    }

    /// <summary>Plays a record (WATCH).</summary>
    public Action<Replay>? Watch { get; set; }

    /// <summary>Starts a practice from a record (PRACTICE FROM HERE).</summary>
    public Action<PracticeStart, bool>? Practise { get; set; }

    public bool IsOpen => open;

    /// <summary>The trainer switch, shared with the other pages that start a practice.</summary>
    public TrainerChoice TrainerChoice { get; init; } = new();

    public bool Trainer
    {
        get => TrainerChoice.On;
        private set => TrainerChoice.On = value;
    }

    /// <summary>The ship shown and its runs, best first (empty while the folder is read).</summary>
    public (int Ship, IReadOnlyList<ReplayEntry> Runs)? Showing =>
        ships.Count == 0 ? null : (ships[shipAt].Ship, ships[shipAt].Runs);

    /// <summary>
    /// Empties the list before the read starts, so Showing is null until Fill has run. A read left
    /// over from an earlier visit is dropped here, since its task is no longer referenced.
    /// </summary>
    public void Open()
    {
        open = true;
        justOpened = true;
        selected = 0;
        ships = new();
        var dir = folder;
        reading = Task.Run(() => ReplayLibrary.Entries(dir));
        world.Log.Write("records: reading the replays");
    }

    public void Close()
    {
        open = false;
        // The page's BACK lies over the RECORDS button: the press that closes it must not open it again.
        pressSpent = devices.MousePresses > 0;
    }

    private bool pressSpent;

    public bool Holds(World w)
    {
        if (devices.MousePresses == 0) pressSpent = false;
        if (!open && GameStatus.StatsShown(w) && (devices.KeyPressed(Key.R) || (devices.MousePresses > 0 && !pressSpent && Inside(ButtonBox(mapping()), devices.Mouse)))) Open();
        if (open && !GameStatus.OnStartScreen(w)) open = false;
        if (open && reading is { IsCompleted: true } done)
        {
            reading = null;
            read = done.IsCompletedSuccessfully ? done.Result : new List<ReplayEntry>();
            Fill(first: true);
        }
        // Each check done ranks the page again, the run chosen staying chosen.
        else if (open && read is not null && RunChecks.Changes != rankedAt) Fill(first: false);
        return open;
    }

    /// <summary>Runs not checked yet: they join the page as their checks come.</summary>
    public int Checking { get; private set; }

    private void Fill(bool first)
    {
        rankedAt = RunChecks.Changes;
        var entries = RunChecks.Judge(read!);
        Checking = entries.Count(e => e.Playable && !e.Checked);
        int? shipShown = Showing?.Ship;
        string? chosen = Selected?.File;
        // Grouped by the ship the run flew, as its check found it; a run of another version cannot
        // be checked here and keeps its place after them, greyed, by the ship it says.
        ships = entries.Where(e => e.Checked || e.OtherVersion).GroupBy(e => e.Check?.Ship ?? e.Ship).OrderBy(g => g.Key)
            .Select(g => (g.Key, ReplayLibrary.BestOf(g))).Where(g => g.Item2.Count > 0).ToList();
        if (ReplayLibrary.BestDailies(entries) is { Count: > 0 } dailies) ships.Add((DailyTab, dailies));
        // The hangar's ship first, when it has runs.
        int hangar = world.Settings.GetInt("indexShip", 0);
        int keep = first ? -1 : ships.FindIndex(s => s.Ship == shipShown);
        shipAt = keep >= 0 ? keep : Math.Max(0, ships.FindIndex(s => s.Ship == hangar));
        selected = Showing is { } showing && chosen is not null && !first ? Math.Max(0, showing.Runs.ToList().FindIndex(r => r.File == chosen)) : 0;
        if (first || Checking == 0) world.Log.Write($"records: {ships.Sum(s => s.Runs.Count)} runs of {ships.Count} ships{(Checking > 0 ? $", {Checking} being checked" : "")}");
    }

    /// <summary>Where a practice of this record starts: its last boss's entry, else its START (also while its check is still to come: the page plays no run on the game's thread).</summary>
    public PracticeStart StartOf(ReplayEntry run)
    {
        var replay = run.Replay!;
        var known = (run.Check ?? RunChecks.Known(replay))?.Entries ?? [];
        return known.Count > 0 && known[^1].Frame < replay.Frames
            ? new PracticeStart(replay, known[^1].Frame, $"your run's last fight ({known[^1].Sign})")
            : new PracticeStart(replay, replay.RunStartFrame, PracticeStart.FromYourRun);
    }

    // ---- input ----------------------------------------------------------------------------

    public void Read(IDeviceInput dev, ViewMapping view, double realSeconds)
    {
        // The press that opened the page is not one on it.
        if (justOpened)
        {
            // The RECORDS button (424 to 442 down the page) lies within the BACK box (420 to 442),
            // so the click that opened the page would close it again if it were handled here.
            justOpened = false;
            lastMouse = dev.Mouse;
            return;
        }
        var l = new Layout(view);
        if (dev.KeyPressed(Key.Escape) || dev.PadPressed(PadButton.B))
        {
            Close();
            return;
        }
        if (dev.KeyPressed(Key.T)) Trainer = !Trainer;
        int count = Showing?.Runs.Count ?? 0;
        if (dev.KeyPressed(Key.Left) || dev.KeyPressed(Key.A) || dev.PadPressed(PadButton.DpadLeft)) TurnShip(-1);
        if (dev.KeyPressed(Key.Right) || dev.KeyPressed(Key.D) || dev.PadPressed(PadButton.DpadRight)) TurnShip(1);
        // Without runs count is 0 and this gives -1, which the range check in Selected turns into
        // no run.
        if (dev.KeyPressed(Key.Down) || dev.KeyPressed(Key.S) || dev.PadPressed(PadButton.DpadDown)) selected = Math.Min(count - 1, selected + 1);
        if (dev.KeyPressed(Key.Up) || dev.KeyPressed(Key.W) || dev.PadPressed(PadButton.DpadUp)) selected = Math.Max(0, selected - 1);
        int under = l.RowAt(dev.Mouse, count);
        // Hovering selects a row just when the pointer has moved since the last Read.
        if (dev.Mouse != lastMouse && under >= 0) selected = under;
        lastMouse = dev.Mouse;
        if (dev.MousePresses > 0)
        {
            if (Inside(l.Back, dev.Mouse)) Close();
            else if (Inside(l.ShipLeft, dev.Mouse)) TurnShip(-1);
            else if (Inside(l.ShipRight, dev.Mouse)) TurnShip(1);
            else if (Inside(l.TrainerBox, dev.Mouse)) Trainer = !Trainer;
            else if (Inside(l.WatchBox, dev.Mouse)) WatchSelected();
            else if (Inside(l.PracticeBox, dev.Mouse)) PractiseSelected();
            else if (under >= 0) selected = under;
        }
        if (dev.KeyPressed(Key.Enter) || dev.KeyPressed(Key.KeypadEnter) || dev.PadPressed(PadButton.A)) WatchSelected();
        else if (dev.KeyPressed(Key.P)) PractiseSelected();
    }

    private void TurnShip(int step)
    {
        if (ships.Count == 0) return;
        // Adding the count keeps the remainder from going negative: with 3 ships, a step of -1
        // from 0 gives (0 - 1 + 3) % 3 = 2, the last ship.
        shipAt = (shipAt + step + ships.Count) % ships.Count;
        selected = 0;
    }

    private ReplayEntry? Selected => Showing is { } s && selected >= 0 && selected < s.Runs.Count ? s.Runs[selected] : null;

    /// <summary>A run of another version: its row stays, but it plays on that version only.</summary>
    private bool Refused(ReplayEntry run)
    {
        if (run.Playable) return false;
        world.Log.Write($"records: {run.Fault}");
        return true;
    }

    private void WatchSelected()
    {
        if (Selected is not { } run || Refused(run)) return;
        Close();
        Watch?.Invoke(run.Replay!);
    }

    private void PractiseSelected()
    {
        if (Selected is not { } run || Refused(run)) return;
        var start = StartOf(run);
        Close();
        Practise?.Invoke(start, Trainer);
    }

    /// <summary>Behind the page the start screen goes on, untouched by the player.</summary>
    public int Step(World w, int due)
    {
        // Returns the number of frames it ran: 0 when closed, otherwise all that were due, each
        // with default input.
        if (!open) return 0;
        for (int i = 0; i < due; i++) w.Frame(FixedStepClock.FrameSeconds, default);
        return due;
    }

    // ---- drawing --------------------------------------------------------------------------


    /// <summary>The RECORDS button, on the statistics panel under its BACK and inside its gold frame, in canvas pixels.</summary>
    internal static readonly RectangleF ButtonPlace = new(85, 428, 100, 18);

    private static RectangleF ButtonBox(ViewMapping view) => new Layout(view).Box(ButtonPlace.X, ButtonPlace.Y, ButtonPlace.Width, ButtonPlace.Height);

    /// <summary>The RECORDS button for the keys, while it shows.</summary>
    public void OfferButton(List<WindowControl> into)
    {
        if (!open && GameStatus.StatsShown(world)) into.Add(new WindowControl("RecordsButton", ButtonPlace, Open));
    }

    private static bool Inside(RectangleF r, Vector2 p) => p.X >= r.X && p.Y >= r.Y && p.X <= r.X + r.Width && p.Y <= r.Y + r.Height;

    /// <summary>
    /// Places are in page units, scaled and offset by the view. Draw and Read build it from the
    /// same numbers, so what is drawn and what can be clicked stay together. Ten rows of 22 from
    /// 110 end at 330, just above the WATCH box at 336; more or taller rows would run into it.
    /// </summary>
    private readonly struct Layout(ViewMapping view)
    {
        public ViewMapping View => view;
        public const float Left = 10, Right = 260, Top = 30, Bottom = 452, FirstRow = 110, RowHeight = 22;

        public Vector2 At(float x, float y) => new(view.OffsetX + x * view.Scale, view.OffsetY + y * view.Scale);
        public float Px(float size) => size * view.Scale;
        public RectangleF Box(float x, float y, float w, float h) => PageInk.Box(view, x, y, w, h);
        public RectangleF ShipLeft => Box(18, 64, 22, 20);
        public RectangleF ShipRight => Box(230, 64, 22, 20);
        public RectangleF WatchBox => Box(35, 336, 200, 20);
        public RectangleF PracticeBox => Box(35, 362, 200, 20);
        public RectangleF TrainerBox => Box(35, 388, 200, 16);
        public RectangleF Back => Box(85, 420, 100, 22);

        /// <summary>
        /// Undoes At to get page units, then finds the row: Y 155 gives (155 - 110) / 22 = 2.04,
        /// row 2. Places above the first row are refused beforehand, because the cast rounds
        /// towards zero and Y 100 (-0.45) would pass as row 0.
        /// </summary>
        public int RowAt(Vector2 mouse, int count)
        {
            var local = (mouse - At(0, 0)) / view.Scale;
            if (local.X < Left || local.X > Right || local.Y < FirstRow) return -1;
            int i = (int)((local.Y - FirstRow) / RowHeight);
            return i < count ? i : -1;
        }
    }

    public void Draw(IPageCanvas canvas, ViewMapping view)
    {
        if (!open)
        {
            // It sits on the statistics panel, as part of it.
            if (GameStatus.StatsShown(world)) PageInk.Button(canvas, view, ButtonBox(view), "RECORDS", 10, SceneContract.Names.StatsUI + "/Records");
            return;
        }
        var l = new Layout(view);
        canvas.Open("page", Title);
        canvas.Fill(PageInk.Field(view), Color.FromBytes(4, 3, 14, 160));
        var panel = l.Box(Layout.Left, Layout.Top, Layout.Right - Layout.Left, Layout.Bottom - Layout.Top);
        canvas.Fill(panel, Panel);
        canvas.Outline(panel, MathF.Max(1, l.Px(1)), Gold);
        Text(canvas, l, Title, 135, 38, 20, Gold, 0);
        if (Showing is not { } showing)
        {
            Text(canvas, l, reading is not null ? "READING THE REPLAYS..." : Checking > 0 ? "CHECKING THE REPLAYS..." : "NO RECORDED RUNS YET", 135, 150, 10, Ink, 0);
        }
        else
        {
            bool daily = showing.Ship == DailyTab;
            var name = daily ? "DAILY" : ShipDesigns.All[Math.Clamp(showing.Ship, 0, ShipDesigns.All.Count - 1)].Name;
            Text(canvas, l, "<", 29, 68, 12, Gold, 0);
            Text(canvas, l, ">", 241, 68, 12, Gold, 0);
            Text(canvas, l, name.ToUpperInvariant(), 135, 68, 10, daily ? Gold : Ink, 0);
            Text(canvas, l, daily ? "     SCORE  BOSSES  LAP   TIME     DAY" : "     SCORE  BOSSES  LAP   TIME    DATE", 16, 94, 10, Dim, -1);
            for (int i = 0; i < showing.Runs.Count; i++)
            {
                var run = showing.Runs[i];
                var r = run.Replay!;
                var c = run.Check;
                float y = Layout.FirstRow + i * Layout.RowHeight;
                if (i == selected) canvas.Fill(l.Box(Layout.Left + 4, y - 3, Layout.Right - Layout.Left - 8, Layout.RowHeight - 2), Chosen);
                var t = TimeSpan.FromSeconds(r.RunSeconds);
                // What the run played to, never what its file says; each number held to its column.
                // A run of another version: greyed, what it says shown (it cannot be checked here,
                // and it ranks after every checked run), its bosses not counted, its version for its date.
                bool other = !run.Playable;
                var ink = other ? Dim : Ink;
                int score = c?.Score ?? r.Score;
                // Counted as the run's lap label counts: the laps completed.
                long lap = c?.Lap ?? r.Lap;
                string bosses = c is null ? "-" : c.Beaten.ToString(CultureInfo.InvariantCulture);
                Column(canvas, l, (i + 1).ToString(CultureInfo.InvariantCulture), 26, y, Dim, 14);
                Column(canvas, l, score.ToString(CultureInfo.InvariantCulture), 78, y, ink, 44);
                Column(canvas, l, bosses, 112, y, ink, 28);
                Column(canvas, l, lap.ToString(CultureInfo.InvariantCulture), 138, y, ink, 20);
                Column(canvas, l, $"{(int)t.TotalMinutes}:{t.Seconds:00}{(r.Finished ? "" : "+")}", 178, y, ink, 36);
                string when = other ? "V" + run.Version!.ToUpperInvariant()
                    : daily && run.Daily is { } day ? Game.Flow.DailyRules.Text(day)
                    : run.Recorded.ToString("MM-dd HH:mm", CultureInfo.InvariantCulture);
                Column(canvas, l, when, 252, y, Dim, 64);
            }
            if (Checking > 0) Text(canvas, l, string.Create(CultureInfo.InvariantCulture, $"CHECKING {Checking} MORE..."), 135, 322, 10, Dim, 0);
            DrawButton(canvas, l, l.WatchBox, "WATCH  (ENTER)", 10);
            DrawButton(canvas, l, l.PracticeBox, "PRACTICE FROM HERE  (P)", 10);
            if (Selected is { Playable: false } old)
                Text(canvas, l, $"VERSION {old.Version!.ToUpperInvariant()}: IT PLAYS ON THAT VERSION ONLY", 135, 391, 10, Dim, 0);
            else
                Text(canvas, l, Trainer ? "AT ITS LAST FIGHT   TRAINER ON (T)" : "AT ITS LAST FIGHT   TRAINER OFF (T)", 135, 391, 10, Trainer ? Gold : Dim, 0);
        }
        DrawButton(canvas, l, l.Back, "BACK", 10);
        canvas.Close();
    }

    private static void DrawButton(IPageCanvas canvas, Layout l, RectangleF box, string caption, float size) => PageInk.Button(canvas, l.View, box, caption, size);

    private static void Text(IPageCanvas canvas, Layout l, string text, float x, float y, float size, Color colour, int align) =>
        PageInk.Text(canvas, l.View, text, x, y, size, colour, align);

    /// <summary>A number of a row, right-aligned at <paramref name="x"/> and made smaller to stay within its column's <paramref name="width"/>.</summary>
    private static void Column(IPageCanvas canvas, Layout l, string text, float x, float y, Color colour, float width) =>
        PageInk.Text(canvas, l.View, text, x, y, 10, colour, 1, fit: width);
}
