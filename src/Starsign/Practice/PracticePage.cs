using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Starsign.Cli;
using Starsign.Desktop;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Flow;
using Starsign.Game.Ui;
using Starsign.Input;
using Starsign.Replays;
using RectangleF = System.Drawing.RectangleF;

namespace Starsign.Practice;

/// <summary>
/// PRACTICE on the start screen (the button beside REPLAYS): every boss the player has beaten, on
/// each lap reached, each started at its entry: from the player's best recorded run that reached
/// it (found by playing the best runs off the game's thread), or from a fresh run the pilot flies
/// there; the list says which. T switches the trainer.
/// </summary>
public sealed class PracticePage : IWindowMode
{
    public const string Title = "PRACTICE";
    private const int VisibleRows = 12;

    private readonly World world;
    private readonly string folder;
    private readonly IDeviceInput devices;
    private readonly Func<ViewMapping> mapping;
    private readonly List<(string Sign, int Lap)> rows = new();
    private readonly ConcurrentDictionary<(string, int), PracticeStart> fromRuns = new();
    private Task? scanning;
    private Task<PracticeStart?>? flying;
    private string? flyingTo;
    private bool open, justOpened;
    private int selected, scroll;
    private Vector2 lastMouse;

    public PracticePage(World world, string folder, IDeviceInput devices, Func<ViewMapping> mapping)
    {
        this.world = world;
        this.folder = folder;
        this.devices = devices;
        this.mapping = mapping;
        // The cursor shows over the page.
        Run.RunDirector.Of(world).AddCover("the practice page", () => open);
    }

    /// <summary>Starts the practice chosen.</summary>
    public Action<PracticeStart, bool>? Practise { get; set; }

    /// <summary>The seed of the pilot's fresh runs.</summary>
    public int Seed { get; set; } = Environment.TickCount;

    public bool IsOpen => open;

    /// <summary>The trainer switch, shared with the other pages that start a practice.</summary>
    public TrainerChoice TrainerChoice { get; init; } = new();

    public bool Trainer
    {
        get => TrainerChoice.On;
        private set => TrainerChoice.On = value;
    }

    /// <summary>Where a row starts, once the runs are looked through: a recorded run, or null for the pilot's.</summary>
    public bool Scanned => scanning is { IsCompleted: true };

    /// <summary>The look through the best runs (tests wait for it).</summary>
    internal Task Scanning => scanning ?? Task.CompletedTask;

    public PracticeStart? FromRun(string sign, int lap) => fromRuns.TryGetValue((sign, lap), out var s) ? s : null;

    /// <summary>What the player has beaten, as the stored progress says: every beaten sign on each lap reached.</summary>
    public static List<(string Sign, int Lap)> Beaten(IStoredSettings settings)
    {
        var beaten = new List<string>();
        for (int i = 0; i < ZodiacSigns.All.Count; i++)
            if (settings.GetInt(statsMenuScript.DefeatKeyOf(i), 0) > 0) beaten.Add(ZodiacSigns.All[i]);
        int laps = Math.Clamp(settings.GetInt("MaxLap", 0) + 1, 1, CommandLine.MaxPracticeLap);
        var list = new List<(string, int)>();
        for (int lap = 1; lap <= laps; lap++)
            foreach (var sign in beaten) list.Add((sign, lap));
        return list;
    }

    public void Open()
    {
        open = true;
        justOpened = true;
        selected = scroll = 0;
        rows.Clear();
        rows.AddRange(Beaten(world.Settings));
        fromRuns.Clear();
        var dir = folder;
        var wanted = rows.ToHashSet();
        scanning = Task.Run(() =>
        {
            // The best by what the runs play to: their checks also found where each boss came in.
            foreach (var entry in ReplayLibrary.Offer(dir).best)
                foreach (var e in entry.Check!.Entries)
                    if (wanted.Contains((e.Sign, e.Lap)))
                        fromRuns.TryAdd((e.Sign, e.Lap), new PracticeStart(entry.Replay!, e.Frame, PracticeStart.FromBestRun));
        });
        world.Log.Write($"practice: {rows.Count} fights to choose from");
    }

    public void Close()
    {
        open = false;
        flying = null;
    }

    /// <summary>The PRACTICE button, beside REPLAYS on the start screen, in canvas pixels.</summary>
    private static readonly RectangleF ButtonPlace = new(192, 437, 72, 19);

    private static RectangleF ButtonBox(ViewMapping view) => PageInk.Box(view, ButtonPlace.X, ButtonPlace.Y, ButtonPlace.Width, ButtonPlace.Height);

    /// <summary>The PRACTICE button for the keys, while it shows.</summary>
    public void OfferButton(List<WindowControl> into)
    {
        if (!open && ButtonShown(world)) into.Add(new WindowControl("PracticeButton", ButtonPlace, Open));
    }

    private static RectangleF BackBox(ViewMapping view) => PageInk.Box(view, 85, 420, 100, 22);

    private static RectangleF TrainerBox(ViewMapping view) => PageInk.Box(view, 35, 392, 200, 18);

    private static RectangleF SpeedBox(ViewMapping view) => PageInk.Box(view, 35, 374, 200, 16);

    private static int RowAt(ViewMapping view, Vector2 mouse, int count, int scroll)
    {
        var local = (mouse - PageInk.At(view, 0, 0)) / view.Scale;
        if (local.X < 14 || local.X > 256 || local.Y < 90) return -1;
        int i = (int)((local.Y - 90) / 22);
        return i < VisibleRows && scroll + i < count ? scroll + i : -1;
    }

    /// <summary>Opens the page from the bare start screen; no key of the CONTROLS page's by default.</summary>
    public const Key OpenKey = Key.X;

    /// <summary>Whether the player has bound a key on the CONTROLS page; a bound key does only what it is bound to.</summary>
    public Func<Key, bool>? KeyBound { get; set; }

    /// <summary>Something of the window's lies over the start screen (CONTROLS, the replays, RECORDS).</summary>
    public Func<bool>? Covered { get; set; }

    /// <summary>
    /// The button is there only on the bare start screen: under a page, a panel, the advert or the
    /// curtain it neither shows nor takes a press (nor its key).
    /// </summary>
    private bool ButtonShown(World w) =>
        GameStatus.OnStartScreen(w) && !GameStatus.PanelOut(w) && Covered?.Invoke() != true && !w.Ads.IsShowing && !CurtainDown(w)
        && w.Find(Game.Scene.SceneContract.Names.ReplaysButton) is { ActiveInHierarchy: true };

    private readonly List<SceneObject> curtains = new(2);

    private bool CurtainDown(World w) => PageInk.CurtainDown(w, curtains);

    public bool Holds(World w)
    {
        if (!open && ButtonShown(w) && ((devices.KeyPressed(OpenKey) && KeyBound?.Invoke(OpenKey) != true)
                                         || (devices.MousePresses > 0 && PageInk.Inside(ButtonBox(mapping()), devices.Mouse))))
            Open();
        if (open && !GameStatus.OnStartScreen(w)) Close();
        if (open && flying is { IsCompleted: true } done)
        {
            var start = done.IsCompletedSuccessfully ? done.Result : null;
            flying = null;
            if (start is null) world.Log.Warn($"practice: the pilot did not reach {flyingTo}");
            else
            {
                Close();
                Practise?.Invoke(start, Trainer);
            }
        }
        return open;
    }

    public void Read(IDeviceInput dev, ViewMapping view, double realSeconds)
    {
        if (justOpened)
        {
            justOpened = false;
            lastMouse = dev.Mouse;
            return;
        }
        if (dev.KeyPressed(Key.Escape) || dev.PadPressed(PadButton.B))
        {
            Close();
            return;
        }
        if (flying is not null) return;
        if (dev.KeyPressed(Key.T)) Trainer = !Trainer;
        if (dev.KeyPressed(Key.G)) TrainerChoice.NextSpeed();
        if (dev.KeyPressed(Key.Down) || dev.KeyPressed(Key.S) || dev.PadPressed(PadButton.DpadDown)) selected = Math.Min(rows.Count - 1, selected + 1);
        if (dev.KeyPressed(Key.Up) || dev.KeyPressed(Key.W) || dev.PadPressed(PadButton.DpadUp)) selected = Math.Max(0, selected - 1);
        if (selected < scroll) scroll = selected;
        if (selected >= scroll + VisibleRows) scroll = selected - VisibleRows + 1;
        int under = RowAt(view, dev.Mouse, rows.Count, scroll);
        if (dev.Mouse != lastMouse && under >= 0) selected = under;
        lastMouse = dev.Mouse;
        if (dev.MousePresses > 0)
        {
            if (PageInk.Inside(BackBox(view), dev.Mouse)) Close();
            else if (PageInk.Inside(TrainerBox(view), dev.Mouse)) Trainer = !Trainer;
            else if (PageInk.Inside(SpeedBox(view), dev.Mouse)) TrainerChoice.NextSpeed();
            else if (under >= 0) Choose(under);
        }
        if (dev.KeyPressed(Key.Enter) || dev.KeyPressed(Key.KeypadEnter) || dev.PadPressed(PadButton.A)) Choose(selected);
    }

    private void Choose(int index)
    {
        if (index < 0 || index >= rows.Count || !Scanned) return;
        var (sign, lap) = rows[index];
        if (FromRun(sign, lap) is { } start)
        {
            Close();
            Practise?.Invoke(start, Trainer);
            return;
        }
        // A fresh run flown there by the pilot: a second or so, off the game's thread.
        var progress = world.Settings.Snapshot().Where(kv => Settings.StoredKeys.IsProgress(kv.Key)).ToList();
        int seed = Seed;
        flyingTo = $"{sign} on lap {lap}";
        flying = Task.Run(() => PilotFastForward.ToBoss(sign, lap, progress, seed, CommandLine.VersionText, PracticeLaunch.NewWorld));
    }

    /// <summary>Behind the page the start screen goes on, untouched by the player.</summary>
    public int Step(World w, int due)
    {
        if (!open) return 0;
        for (int i = 0; i < due; i++) w.Frame(FixedStepClock.FrameSeconds, default);
        return due;
    }

    public void Draw(IPageCanvas canvas, ViewMapping view)
    {
        if (!open)
        {
            if (ButtonShown(world))
                PageInk.Button(canvas, view, ButtonBox(view), Title);
            return;
        }
        canvas.Open("page", Title);
        PageInk.Page(canvas, view, Title);
        if (rows.Count == 0)
        {
            PageInk.Text(canvas, view, "BEAT A BOSS TO PRACTISE IT HERE", 135, 150, 10, PagePalette.Ink, 0);
        }
        else
        {
            PageInk.Text(canvas, view, "BOSS          LAP   FROM", 22, 72, 10, PagePalette.Dim, -1);
            for (int i = 0; i < VisibleRows && scroll + i < rows.Count; i++)
            {
                var (sign, lap) = rows[scroll + i];
                float y = 90 + i * 22;
                if (scroll + i == selected) canvas.Fill(PageInk.Box(view, 14, y - 3, 242, 20), PagePalette.Chosen);
                PageInk.Text(canvas, view, sign.ToUpperInvariant(), 22, y, 10, PagePalette.Ink, -1);
                // Counted as the run's lap label counts: the laps completed before this fight.
                PageInk.Text(canvas, view, (lap - 1).ToString(CultureInfo.InvariantCulture), 120, y, 10, PagePalette.Ink, 1);
                string from = !Scanned ? ".." : FromRun(sign, lap) is not null ? "YOUR BEST RUN" : "A FRESH RUN (PILOT)";
                PageInk.Text(canvas, view, from, 140, y, 10, FromRun(sign, lap) is not null ? PagePalette.Gold : PagePalette.Dim, -1);
            }
        }
        PageInk.Text(canvas, view, Trainer ? "TRAINER ON  (T)" : "TRAINER OFF  (T)", 135, 396, 10, Trainer ? PagePalette.Gold : PagePalette.Dim, 0);
        int speed = TrainerChoice.Speed;
        PageInk.Text(canvas, view, string.Create(CultureInfo.InvariantCulture, $"GAME SPEED {speed} %  (G)"), 135, 377, 10, speed == 100 ? PagePalette.Dim : PagePalette.Gold, 0);
        if (flying is not null) PageInk.Text(canvas, view, $"FLYING TO {flyingTo?.ToUpperInvariant()}...", 135, 358, 10, PagePalette.Ink, 0);
        PageInk.Button(canvas, view, BackBox(view), "BACK");
        canvas.Close();
    }
}
