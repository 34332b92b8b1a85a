using System.Globalization;
using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine;
using Starsign.Input;
using Starsign.Run;
using Color = Starsign.Engine.Color;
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

    private readonly World world;
    private readonly string firstScene;
    private PracticeRun? run;
    private Trainer.Fight? map;
    private double mapOpenFor;

    public PracticeScreen(World world, string firstScene)
    {
        this.world = world;
        this.firstScene = firstScene;
    }

    /// <summary>Whether someone at the window is flying (false for the pilot or a script: the map then closes by itself).</summary>
    public Func<bool> PlayerPlays { get; set; } = () => true;

    /// <summary>Quiets the game's sounds while the way to the moment is played (true), and lets them be heard after (false).</summary>
    public Action<bool>? Hush { get; set; }

    /// <summary>The practice run flying, if any.</summary>
    public PracticeRun? Flying => run;

    /// <summary>Starts a practice run in the window: the source is played to the take-over at once.</summary>
    public void Fly(PracticeRun practice)
    {
        run = practice;
        map = null;
        Hush?.Invoke(true);
        try
        {
            practice.Begin(world);
        }
        finally
        {
            Hush?.Invoke(false);
        }
        practice.FightEnded = ShowMap;
        world.Log.Write(PracticeLaunch.Describe(practice));
    }

    /// <summary>The practice is over: its report in the log, and the player's own start screen.</summary>
    public void End()
    {
        if (run is not { } r) return;
        r.Trainer?.RunEnded();
        PracticeLaunch.Report(r, world.Log.Write);
        run = null;
        map = null;
        RunSandbox.Of(world).Leave(firstScene);
        world.Log.Write("practice over: back to the start screen");
    }

    private void ShowMap(Trainer.Fight fight)
    {
        map = fight;
        mapOpenFor = 0;
    }

    public bool Holds(World w)
    {
        if (run is { } r)
        {
            r.AfterFrame();
            // The run's own reload after its loss (or a quit to the title) ends the practice.
            if (map is null && r.Over(w)) End();
        }
        return map is not null;
    }

    public void Read(IDeviceInput dev, ViewMapping view, double realSeconds)
    {
        if (map is null) return;
        mapOpenFor += realSeconds;
        bool pressed = dev.MousePresses > 0 || dev.KeyPressed(Key.Enter) || dev.KeyPressed(Key.KeypadEnter) || dev.KeyPressed(Key.Space)
                       || dev.KeyPressed(Key.Escape) || dev.PadPressed(PadButton.A) || dev.PadPressed(PadButton.B);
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
        if (map is { } fight) DrawMap(canvas, view, fight);
        // Top middle, between the pause button and the score, like the replay's label.
        Text(canvas, view, Label, 135, 5, 16, Gold, 0);
        if (r.Trainer is { } t)
            Text(canvas, view, string.Create(CultureInfo.InvariantCulture, $"TRAINER   {t.Hits.Count} {(t.Hits.Count == 1 ? "HIT" : "HITS")}"), 135, 24, 10, Ink, 0);
    }

    private void DrawMap(IPageCanvas canvas, ViewMapping view, Trainer.Fight fight)
    {
        canvas.Open("hit map");
        canvas.Fill(PageInk.Field(view), Veil);
        // The summary sits mid-field, under the marks: the boss flies above it, the ship below.
        var panel = new RectangleF(view.OffsetX + 24 * view.Scale, view.OffsetY + 184 * view.Scale, 222 * view.Scale, 72 * view.Scale);
        canvas.Fill(panel, ThinPanel);
        canvas.Outline(panel, MathF.Max(1, view.Scale), Gold);
        Text(canvas, view, string.Create(CultureInfo.InvariantCulture, $"{fight.Sign.ToUpperInvariant()}   LAP {fight.Lap}{(fight.Won ? "" : "   NOT BEATEN")}"), 135, 190, 12, Gold, 0);
        Text(canvas, view, string.Create(CultureInfo.InvariantCulture, $"{fight.Hits.Count} {(fight.Hits.Count == 1 ? "HIT" : "HITS")} IN {fight.Seconds:0.0} S"), 135, 208, 10, Ink, 0);
        Text(canvas, view, fight.Most is { } m ? string.Create(CultureInfo.InvariantCulture, $"MOST BY {m.Kind.ToUpperInvariant()} ({m.Count})") : "NOT HIT ONCE", 135, 222, 10, Ink, 0);
        Text(canvas, view, "X  A HIT      DOTS  THE BOSS'S WAY", 135, 238, 10, Dim, 0);

        float dot = MathF.Max(1, view.Scale * 1.5f);
        foreach (var p in fight.BossPath) canvas.Dot(view.WorldToWindow(p), dot, Path);
        float arm = MathF.Max(3, view.Scale * 4), thick = MathF.Max(1, view.Scale * 1.2f);
        foreach (var h in fight.Hits)
        {
            var at = view.WorldToWindow(h.At);
            canvas.Line(at - new Vector2(arm, arm), at + new Vector2(arm, arm), thick, Hit);
            canvas.Line(at - new Vector2(arm, -arm), at + new Vector2(arm, -arm), thick, Hit);
        }
        Text(canvas, view, "CLICK OR ENTER TO GO ON", 135, 440, 10, Dim, 0);
        canvas.Close();
    }

    private static void Text(IPageCanvas canvas, ViewMapping view, string text, float x, float y, float size, Color colour, int align) =>
        PageInk.Text(canvas, view, text, x, y, size, colour, align);
}
