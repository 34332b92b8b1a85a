using System.Globalization;
using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Game.Feedback;
using Starsign.Game.Flow;
using Starsign.Input;
using static Starsign.Effects.EffectInk;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Effects;

/// <summary>
/// On the start screen after a loss, a summary of the run over the hangar (under the logo and the
/// record, above START, between the hangar's arrows), until CONTINUE, WATCH REPLAY or the next run.
/// It reads the pointer and never takes a press: what lies under a press gets it as ever, and
/// nothing of the game lies under the summary's buttons. Only the player's own run gets one.
/// </summary>
internal sealed class RunSummary(EffectWorld seen, RunStats run, WordPictures words)
{
    private World world => seen.Shown;

    /// <summary>
    /// The summary's box on the canvas: under the MAX SCORE label, above the ship's name and START,
    /// between the hangar's arrows, so the logo, the record and every control stay in sight.
    /// </summary>
    public const float SummaryTop = 122, SummaryLowest = 265, SummaryLeft = 33, SummaryRight = CanvasW - 33;

    private const int MaxRelicLines = 3, GlyphsPerRow = 12;

    private sealed class Summary
    {
        public readonly List<(Sprite Picture, float X, float Y)> Pictures = new();
        public (float X, float Y, float W, float H) Watch, Continue;
        public bool CanWatch;
        public float Bottom;
    }

    private Summary? summary;
    private bool pointerWasHeld;
    private WindowControl? watchControl, continueControl;

    /// <summary>Plays the run just lost in the replay screen; false when there is none. Null: no WATCH REPLAY.</summary>
    public Func<bool>? WatchLastRun { get; set; }

    /// <summary>Whether the summary of the last run is up (on the start screen).</summary>
    public bool Shown => summary is not null && GameStatus.OnStartScreen(world);

    /// <summary>Where the summary's buttons are on the canvas, while it is up; WATCH REPLAY is null when there is none.</summary>
    public (Vector2? Watch, Vector2 Continue)? Buttons => summary is { } s
        ? (s.CanWatch ? new Vector2(s.Watch.X + s.Watch.W / 2, s.Watch.Y + s.Watch.H / 2) : null, new Vector2(s.Continue.X + s.Continue.W / 2, s.Continue.Y + s.Continue.H / 2))
        : null;

    public void Forget() => summary = null;

    /// <summary>The run is lost: its summary, if it is the player's own (not the demo's, a replay's or a practice's).</summary>
    public void Lost(int score) => summary = Starsign.Run.RunDirector.Of(world).IsPlayersRun ? Make(score) : null;

    private Summary Make(int score)
    {
        var s = new Summary();
        float y = SummaryTop + 8;
        void Line(string text, Color ink, int scale = 1, float gap = 3)
        {
            var picture = FeedbackArt.Text(text, ink, scale);
            s.Pictures.Add((picture, CanvasW / 2f, y + picture.Height / 2f));
            y += picture.Height + gap;
        }
        string I(int v) => v.ToString(CultureInfo.InvariantCulture);
        string Clock(float seconds)
        {
            int all = (int)MathF.Round(seconds);
            return I(all / 60) + ":" + (all % 60).ToString("00", CultureInfo.InvariantCulture);
        }

        var signsBeaten = run.SignsBeaten;
        var relicNames = run.RelicNames;
        Line(run.RecordBeaten ? "LAST RUN  \u00b7  NEW RECORD" : "LAST RUN", run.RecordBeaten ? Gold : Pale);
        Line("SCORE " + I(score), Gold, 2, 4);
        // The laps as the run's own lap label counts them: those completed ("0 :LAP" on the first).
        Line("TIME " + Clock(run.RunSeconds) + "   " + I(run.Laps) + " :LAP   HITS " + I(run.Hits), Pale);
        Line(signsBeaten.Count == 0 ? "NO BOSS BEATEN" : signsBeaten.Count == 1 ? "1 BOSS BEATEN" : I(signsBeaten.Count) + " BOSSES BEATEN", Pale, 1, 2);
        if (signsBeaten.Count > 0)
        {
            // The signs beaten, in order, in rows of small glyphs.
            int shown = Math.Min(signsBeaten.Count, GlyphsPerRow * 2);
            for (int row = 0; row * GlyphsPerRow < shown; row++)
            {
                int from = row * GlyphsPerRow, n = Math.Min(GlyphsPerRow, shown - from);
                float rowH = 0;
                var pics = new Sprite?[n];
                float width = -2;
                for (int i = 0; i < n; i++)
                {
                    pics[i] = words.SmallGlyph(signsBeaten[from + i]);
                    width += (pics[i]?.Width ?? 0) + 2;
                    rowH = MathF.Max(rowH, pics[i]?.Height ?? 0);
                }
                float x = MathF.Round((CanvasW - width) / 2);
                foreach (var p in pics)
                {
                    if (p is null) continue;
                    s.Pictures.Add((p, x + p.Width / 2f, y + rowH / 2f));
                    x += p.Width + 2;
                }
                y += rowH + 2;
            }
            y += 1;
        }
        if (run.LongestSign is { } longest)
            Line("LONGEST FIGHT " + longest.ToUpperInvariant() + " " + Clock(run.LongestFight), Pale);
        s.CanWatch = WatchLastRun is not null;
        var watch = FeedbackArt.Text("WATCH REPLAY", White);
        var go = FeedbackArt.Text("CONTINUE", White);
        float h = watch.Height + 8;
        if (relicNames.Count == 0) Line("NO RELIC FOUND", Pale, 1, 2);
        else
        {
            Line(relicNames.Count == 1 ? "RELIC FOUND" : I(relicNames.Count) + " RELICS FOUND", Pale, 1, 2);
            // As many names as fit above the buttons: a long run's two rows of glyphs leave fewer.
            int room = Math.Clamp((int)((SummaryLowest - 6 - h - 4 - y) / (watch.Height + 2)), 0, MaxRelicLines);
            int lines = relicNames.Count > room ? Math.Max(0, room - 1) : relicNames.Count;
            for (int i = 0; i < lines; i++) Line(relicNames[relicNames.Count - lines + i], Cyan, 1, 2);
            if (relicNames.Count > lines && lines > 0) Line("AND " + I(relicNames.Count - lines) + " MORE", Cyan, 1, 2);
        }
        y += 4;
        float top = MathF.Min(y, SummaryLowest - 6 - h);
        s.Bottom = top + h + 6;
        if (s.CanWatch)
        {
            float ww = watch.Width + 14, cw = go.Width + 14, gap = 10;
            float left = MathF.Round((CanvasW - ww - cw - gap) / 2);
            s.Watch = (left, top, ww, h);
            s.Continue = (left + ww + gap, top, cw, h);
            s.Pictures.Add((watch, left + ww / 2, top + h / 2));
            s.Pictures.Add((go, left + ww + gap + cw / 2, top + h / 2));
        }
        else
        {
            float cw = go.Width + 14;
            s.Continue = (MathF.Round((CanvasW - cw) / 2), top, cw, h);
            s.Pictures.Add((go, s.Continue.X + cw / 2, top + h / 2));
        }
        return s;
    }

    /// <summary>The summary's buttons for the keys, while it is up and uncovered.</summary>
    public void OfferButtons(List<WindowControl> into)
    {
        if (summary is not { } s || !GameStatus.OnStartScreen(world) || PanelInView()) return;
        if (s.CanWatch)
        {
            var box = new System.Drawing.RectangleF(s.Watch.X, s.Watch.Y, s.Watch.W, s.Watch.H);
            if (watchControl?.Box != box) watchControl = new WindowControl("SummaryWatchReplay", box, PressWatch);
            into.Add(watchControl);
        }
        var go = new System.Drawing.RectangleF(s.Continue.X, s.Continue.Y, s.Continue.W, s.Continue.H);
        if (continueControl?.Box != go) continueControl = new WindowControl("SummaryContinue", go, PressContinue);
        into.Add(continueControl);
    }

    private void PressWatch()
    {
        if (WatchLastRun?.Invoke() == true) summary = null;
    }

    private void PressContinue() => summary = null;

    public void Draw(IEffectCanvas canvas)
    {
        bool held = world.Input.PointerHeld;
        bool pressed = held && !pointerWasHeld;
        pointerWasHeld = held;
        if (summary is not { } s || !GameStatus.OnStartScreen(world) || PanelInView()) return;
        if (pressed)
        {
            var p = ViewMapping.WorldToCanvas(world.Input.PointerWorld);
            if (s.CanWatch && Inside(p, s.Watch))
            {
                PressWatch();
                return;
            }
            if (Inside(p, s.Continue))
            {
                PressContinue();
                return;
            }
        }
        var gold = new Color(1, 0.84f, 0.43f, 0.9f);
        var box = new Color(0.05f, 0.03f, 0.14f, 0.94f);
        canvas.Open("summary");
        canvas.Rect(SummaryLeft - 1, SummaryTop - 1, SummaryRight - SummaryLeft + 2, s.Bottom - SummaryTop + 2, gold);
        canvas.Rect(SummaryLeft, SummaryTop, SummaryRight - SummaryLeft, s.Bottom - SummaryTop, box);
        if (s.CanWatch) Button(canvas, s.Watch, new Color(0.33f, 0.22f, 0.62f, 1));
        Button(canvas, s.Continue, new Color(0.22f, 0.42f, 0.62f, 1));
        var tint = new Color(1, 1, 1, 1);
        for (int i = 0; i < s.Pictures.Count; i++)
        {
            var (picture, x, y) = s.Pictures[i];
            Upright(canvas, picture, x, y, tint);
        }
        canvas.Close();
    }

    private static void Button(IEffectCanvas canvas, (float X, float Y, float W, float H) b, Color fill)
    {
        canvas.Rect(b.X - 1, b.Y - 1, b.W + 2, b.H + 2, new Color(0.85f, 0.78f, 1, 1));
        canvas.Rect(b.X, b.Y, b.W, b.H, fill);
    }

    private static bool Inside(Vector2 p, (float X, float Y, float W, float H) b) =>
        p.X >= b.X && p.X < b.X + b.W && p.Y >= b.Y && p.Y < b.Y + b.H;

    /// <summary>A statistics or options panel sliding in covers the screen: the summary waits under it.</summary>
    private bool PanelInView()
    {
        const float visible = ViewMapping.HalfWidth * 2;
        return world.Find(Names.StatsUI) is { ActiveInHierarchy: true } stats && MathF.Abs(stats.Position.X) < visible
            || world.Find(Names.OptionsUI) is { ActiveInHierarchy: true } options && MathF.Abs(options.Position.X) < visible;
    }
}
