using System.Globalization;
using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Scene;
using Starsign.Input;
using Starsign.Run;
using Color = Starsign.Engine.Graphics.Color;
using RectangleF = System.Drawing.RectangleF;
using static Starsign.Desktop.PagePalette;

namespace Starsign.Practice;

/// <summary>
/// Practice runs in the window: the PRACTICE label over the whole run (with the trainer's count),
/// and at the end of each fight with the trainer on, the hit map: the field darkened, the boss's
/// way faintly drawn, a mark where the ship was at each hit, and the fight's summary. The map
/// holds the game still until a click or a key (or, when the pilot or a script flies, a few
/// seconds). When the run ends, the player's own start screen comes back.
/// </summary>
public sealed class PracticeScreen : IWindowMode
{
    public const string Label = "PRACTICE";
    public const double MapSecondsUnattended = 4;

    /// <summary>A fight won: its map waits while the boss blows apart (two seconds of game time, which a pause holds), then shows.</summary>
    public const double MapAfterSeconds = 2;

    /// <summary>The same wait in frames of 1/60 s, unslowed and unpaused.</summary>
    public const int MapAfterFrames = (int)(MapAfterSeconds * 60);

    /// <summary>Hits closer than this (in canvas pixels) are one mark with their count.</summary>
    public const float SameSpot = 5;

    /// <summary>The window's own keys (screenshot, fullscreen, mute...) and the modifiers leave the map up; any other key closes it.</summary>
    private static readonly HashSet<Key> KeepsTheMap =
    [
        Key.F3, Key.F9, Key.F11, Key.F12, Key.M, Key.LeftShift, Key.RightShift, Key.LeftControl, Key.RightControl,
        Key.LeftAlt, Key.RightAlt, Key.LeftSuper, Key.RightSuper, Key.Menu,
    ];

    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();

    private readonly World world;
    private readonly string firstScene;
    private PracticeRun? run;
    private Trainer.Fight? map, waiting;
    private double waitingSince;
    private readonly List<(Vector2 At, int Count)> marks = new();
    private double mapOpenFor;

    public PracticeScreen(World world, string firstScene)
    {
        this.world = world;
        this.firstScene = firstScene;
        // The timeline's and the map's clicks need the cursor.
        RunDirector.Of(world).AddCover("the hit map", () => map is not null);
        // Another run took the world from the practice: it is over, nothing of it stays on screen.
        RunDirector.Of(world).Changed += (from, _) =>
        {
            if (from == RunKind.Practice && run is { } r) Over(r);
        };
    }

    /// <summary>Whether someone at the window is flying (false for the pilot or a script: the map then closes by itself).</summary>
    public Func<bool> PlayerPlays { get; set; } = () => true;

    /// <summary>The fight whose hit map is shown, if any.</summary>
    public Trainer.Fight? MapShown => map;

    /// <summary>The practice run flying, if any.</summary>
    public PracticeRun? Flying => run;

    /// <summary>Starts a practice run in the window: the source is played to the take-over at once.</summary>
    public void Fly(PracticeRun practice)
    {
        run = practice;
        map = null;
        // The way to the moment is a quiet pass of the director's: nothing of it is heard.
        practice.Begin(world);
        practice.FightEnded = ShowMap;
        world.Log.Write(PracticeLaunch.Describe(practice));
    }

    /// <summary>The practice is over: its report in the log, and the player's own start screen.</summary>
    public void End()
    {
        if (run is not { } r) return;
        r.Trainer?.RunEnded();
        Over(r);
        RunDirector.Of(world).BackToStart(firstScene);
        world.Log.Write("practice over: back to the start screen");
    }

    private void Over(PracticeRun r)
    {
        PracticeLaunch.Report(r, world.Log.Write);
        run = null;
        map = waiting = null;
    }

    private void ShowMap(Trainer.Fight fight)
    {
        // A fight lost with the run shows at once: the run is over, nothing is left to see.
        if (fight.Won)
        {
            waiting = fight;
            waitingSince = world.Time.Time;
        }
        else Open(fight);
    }

    private void Open(Trainer.Fight fight)
    {
        waiting = null;
        map = fight;
        mapOpenFor = 0;
        marks.Clear();
        world.Log.Write($"practice: the hit map of {fight.Sign}, lap {fight.Lap}");
        // Hits at one spot are one mark with their count, not one X drawn over the others.
        float near = SameSpot / ViewMapping.PixelsPerUnit;
        foreach (var h in fight.Hits)
        {
            int at = marks.FindIndex(m => Vector2.Distance(m.At, h.At) < near);
            if (at < 0) marks.Add((h.At, 1));
            else marks[at] = (marks[at].At, marks[at].Count + 1);
        }
    }

    /// <summary>A won fight's map opens once its wait is over: asked before a drawn frame's game frames and again before it is drawn, so the frame that ends the wait shows it.</summary>
    private void OpenWhenDue()
    {
        // A hair under, so the frame that reaches the two seconds shows it whatever the rounding.
        if (waiting is { } won && world.Time.Time - waitingSince >= MapAfterSeconds - 1e-3) Open(won);
    }

    /// <summary>The marks of the map shown: each spot hit, with how many hits it took.</summary>
    public IReadOnlyList<(Vector2 At, int Count)> Marks => marks;

    public bool Holds(World w)
    {
        if (run is { } r)
        {
            r.AfterFrame();
            OpenWhenDue();
            // The run's own reload after its loss (or a quit to the title) ends the practice.
            if (map is null && r.Over(w)) End();
        }
        return map is not null;
    }

    public void Read(IDeviceInput dev, ViewMapping view, double realSeconds)
    {
        if (map is null) return;
        mapOpenFor += realSeconds;
        bool pressed = dev.MousePresses > 0 || dev.KeysPressed.Any(k => !KeepsTheMap.Contains(k)) || PadButtons.Any(dev.PadPressed);
        // A moment before a press counts, so the click that ended the fight does not close its map.
        if ((pressed && mapOpenFor > 0.4) || (!PlayerPlays() && mapOpenFor > MapSecondsUnattended)) map = null;
    }

    /// <summary>While the map is up the game stands still: no frame runs.</summary>
    public int Step(World w, int due) => 0;

    // ---- drawing --------------------------------------------------------------------------

    private static readonly Color Hit = Color.FromBytes(255, 96, 96);
    private static readonly Color Path = Color.FromBytes(150, 170, 255, 70);
    private static readonly Color Veil = Color.FromBytes(6, 4, 20, 215);

    public void Draw(IPageCanvas canvas, ViewMapping view)
    {
        if (run is not { } r) return;
        OpenWhenDue();
        if (map is { } fight)
        {
            // The map lies over the whole run; the practice's label stays in sight, on the map.
            canvas.Open("hit map");
            canvas.Fill(PageInk.Field(view), Veil);
            DrawLabel(canvas, view, r);
            DrawMap(canvas, view, fight);
            canvas.Close();
        }
        else if (!PageInk.RunCovered(world, curtains)) DrawLabel(canvas, view, r);
    }

    private readonly List<SceneObject> curtains = new(2);

    private static void DrawLabel(IPageCanvas canvas, ViewMapping view, PracticeRun r)
    {
        // Top middle, between the pause button and the score, like the replay's label.
        Text(canvas, view, Label, 135, 5, 16, Gold, 0);
        // Under the label, the trainer's count and the assist (the game slower than real time); the score keeps the corner.
        string speed = r.Speed != 100 ? string.Create(CultureInfo.InvariantCulture, $"SPEED {r.Speed} %") : "";
        if (r.Trainer is { } t)
            Text(canvas, view, string.Create(CultureInfo.InvariantCulture, $"TRAINER   {t.Hits.Count} {(t.Hits.Count == 1 ? "HIT" : "HITS")}{(speed.Length > 0 ? "   " + speed : "")}"), 135, 24, 10, Ink, 0);
        else if (speed.Length > 0) Text(canvas, view, speed, 135, 24, 10, Ink, 0);
    }

    private void DrawMap(IPageCanvas canvas, ViewMapping view, Trainer.Fight fight)
    {
        // The summary sits mid-field, under the marks: the boss flies above it, the ship below.
        var panel = new RectangleF(view.OffsetX + 24 * view.Scale, view.OffsetY + 184 * view.Scale, 222 * view.Scale, 72 * view.Scale);
        canvas.Fill(panel, ThinPanel);
        canvas.Outline(panel, MathF.Max(1, view.Scale), Gold);
        Text(canvas, view, string.Create(CultureInfo.InvariantCulture, $"{fight.Sign.ToUpperInvariant()}   {fight.Lap - 1} :LAP{(fight.Won ? "" : "   NOT BEATEN")}"), 135, 190, 12, Gold, 0);
        Text(canvas, view, string.Create(CultureInfo.InvariantCulture, $"{fight.Hits.Count} {(fight.Hits.Count == 1 ? "HIT" : "HITS")} IN {fight.Seconds:0.0} S"), 135, 208, 10, Ink, 0);
        Text(canvas, view, fight.Most is { } m ? string.Create(CultureInfo.InvariantCulture, $"MOST BY {m.Kind.ToUpperInvariant()} ({m.Count})") : "NOT HIT ONCE", 135, 222, 10, Ink, 0);
        Text(canvas, view, "X  A HIT      DOTS  THE BOSS'S WAY", 135, 238, 10, Dim, 0);

        float dot = MathF.Max(1, view.Scale * 1.5f);
        foreach (var p in fight.BossPath) canvas.Dot(view.WorldToWindow(p), dot, Path);
        float arm = MathF.Max(3, view.Scale * 4), thick = MathF.Max(1, view.Scale * 1.2f);
        foreach (var (spot, count) in marks)
        {
            var at = view.WorldToWindow(spot);
            canvas.Line(at - new Vector2(arm, arm), at + new Vector2(arm, arm), thick, Hit);
            canvas.Line(at - new Vector2(arm, -arm), at + new Vector2(arm, -arm), thick, Hit);
            if (count > 1)
            {
                var c = ViewMapping.WorldToCanvas(spot);
                Text(canvas, view, count.ToString(CultureInfo.InvariantCulture), c.X + 7, c.Y - 5, 10, Hit, -1);
            }
        }
        Text(canvas, view, "ANY KEY OR CLICK TO GO ON", 135, 440, 10, Dim, 0);
    }

    private static void Text(IPageCanvas canvas, ViewMapping view, string text, float x, float y, float size, Color colour, int align) =>
        PageInk.Text(canvas, view, text, x, y, size, colour, align);
}
