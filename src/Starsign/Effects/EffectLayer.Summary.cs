using System.Globalization;
using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Game.Art.Sound;
using Starsign.Game.Bosses;
using Starsign.Game.Feedback;
using Starsign.Game.Flow;
using Starsign.Input;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Effects;

/// <summary>
/// The end of a run: the ship blowing apart at the loss, "RUN OVER" through the wait before the
/// reload, then on the start screen a summary of the run over the hangar (under the logo and the
/// record, above START, between the hangar's arrows), until CONTINUE, WATCH REPLAY or the next run. It reads the pointer and never takes a press: what lies under a
/// press gets it as ever, and nothing of the game lies under the summary's buttons.
/// </summary>
public sealed partial class EffectLayer
{
    /// <summary>
    /// The summary's box on the canvas: under the MAX SCORE label, above the ship's name and START,
    /// between the hangar's arrows, so the logo, the record and every control stay in sight.
    /// </summary>
    public const float SummaryTop = 122, SummaryLowest = 265, SummaryLeft = 33, SummaryRight = CanvasW - 33;

    public const float RunOverSeconds = 1.2f;

    /// <summary>Plays the run just lost in the replay screen; false when there is none. Null: no WATCH REPLAY.</summary>
    public Func<bool>? WatchLastRun { get; set; }

    /// <summary>Whether the summary of the last run is up (on the start screen).</summary>
    public bool SummaryShown => summary is not null && GameStatus.OnStartScreen(world);

    // The run being flown.
    private float runStartedAt, fightStartedAt = -1, longestFight, lastFightLength;
    private string? lastFightSign;
    private int fightLap, lastFightLap;
    private string? fightSign, longestSign, lastBeatenSign;
    private int lapsDone, hitsTaken;
    private bool recordBeaten, fightOpen;
    private readonly List<string> signsBeaten = new();
    private readonly List<string> relicNames = new();
    private double lostAt = double.NegativeInfinity;

    private sealed class Summary
    {
        public readonly List<(Sprite Picture, float X, float Y)> Pictures = new();
        public (float X, float Y, float W, float H) Watch, Continue;
        public bool CanWatch;
        public float Bottom;
    }

    private Summary? summary;

    /// <summary>Where the summary's buttons are on the canvas, while it is up; WATCH REPLAY is null when there is none.</summary>
    internal (Vector2? Watch, Vector2 Continue)? SummaryButtons => summary is { } s
        ? (s.CanWatch ? new Vector2(s.Watch.X + s.Watch.W / 2, s.Watch.Y + s.Watch.H / 2) : null, new Vector2(s.Continue.X + s.Continue.W / 2, s.Continue.Y + s.Continue.H / 2))
        : null;

    private void RunStarted()
    {
        runStartedAt = Now;
        fightStartedAt = -1;
        fightOpen = false;
        longestFight = 0;
        fightSign = longestSign = lastBeatenSign = lastFightSign = null;
        lapsDone = 0;
        hitsTaken = 0;
        recordBeaten = false;
        signsBeaten.Clear();
        relicNames.Clear();
        summary = null;
        lostAt = double.NegativeInfinity;
    }

    private void FightBegun(string? sign)
    {
        fightStartedAt = Now;
        fightSign = sign;
        fightLap = GameStatus.Lap(world) + 1;
        fightOpen = true;
        // Made now, so drawing it on the life bar costs nothing.
        if (sign is not null) SmallGlyph(sign);
    }

    private void FightWon(string? sign)
    {
        // Twins share one sign and one fight: the pair counts once, and its fight lasts to the second.
        if (sign is not null && sign != lastBeatenSign) signsBeaten.Add(sign);
        lastBeatenSign = sign;
        MeasureFight();
        if (fightStartedAt >= 0)
        {
            lastFightLength = Now - fightStartedAt;
            lastFightSign = fightSign;
            lastFightLap = fightLap;
        }
        fightOpen = false;
    }

    private void MeasureFight()
    {
        if (fightStartedAt < 0) return;
        float length = Now - fightStartedAt;
        if (length > longestFight)
        {
            longestFight = length;
            longestSign = fightSign;
        }
    }

    private void RelicFound(in GameEvent e)
    {
        // The relic's caption, just made, carries its name ("Aries´s Wool").
        string name = CaptionNear(e.Position) ?? e.Name ?? "";
        relicNames.Add(name.Replace('\u00b4', '\'').ToUpperInvariant());
    }

    private string? CaptionNear(Vector2 at)
    {
        string? best = null;
        float nearest = float.MaxValue;
        void Look(SceneObject o)
        {
            if (o.Get<TextScript>() is not null && o.ChildCount > Children.CaptionTitle && o.GetChild(Children.CaptionTitle).Text is { Text: { Length: > 0 } title })
            {
                float d = Vector2.DistanceSquared(new Vector2(o.Position.X, o.Position.Y), at);
                if (d < nearest)
                {
                    nearest = d;
                    best = title;
                }
            }
            for (int i = 0; i < o.ChildCount; i++) Look(o.GetChild(i));
        }
        foreach (var root in world.Roots)
            if (root.ActiveInHierarchy) Look(root);
        return best;
    }

    private void RunLost(int score)
    {
        // The fight the run was lost in counts as far as it went.
        if (fightOpen) MeasureFight();
        fightOpen = false;
        lostAt = Real;
        lapsDone = GameStatus.Lap(world);
        runOver ??= FeedbackArt.Text("RUN OVER", Pale, 3);
        if (world.FindWithTag(Tags.Player) is { } ship) BlowApart(ship);
        // Only the player's own run gets a summary (not the demo's, a replay's or a practice's).
        summary = Starsign.Run.RunDirector.Of(world).IsPlayersRun ? MakeSummary(score) : null;
    }

    // ---- the loss -----------------------------------------------------------------------------

    private void BlowApart(SceneObject ship)
    {
        var at = ViewMapping.WorldToCanvas(new Vector2(ship.Position.X, ship.Position.Y));
        var (dark, mid, light) = White3;
        if (ship.ChildCount > 0 && ship.GetChild(Children.Picture) is { Image: { Sprite: { } look } img } picture)
        {
            (dark, mid, light) = PaletteOf(look);
            AddGlint(look, null, at, SizeOf(picture, img), picture.Rotation, 0.15f);
        }
        bool bright = FlashesOn;
        // Hull plates flung wide, a fireball and two smaller blasts after it.
        AddBurst(at, 34, 150, 1.3f, 25, 3, dark, mid, light, fire: false);
        AddBurst(at, 30, 90, 0.7f, -25, 10, bright ? White : Gold, Gold, Ember, fire: true);
        for (int i = 0; i < 2; i++)
        {
            var offset = new Vector2(random.Range(-10, 10), random.Range(-10, 10));
            AddBurst(at + offset, 18, 70, 0.55f, -25, 7, Gold, Ember, Ember, fire: true, 0.12f + i * 0.14f);
        }
        Sparks(at, 20, 200, 0.5f);
        if (bright) flashStart = Real;
        StartShake(LossShake, 0.6);
        Play(ref boomSound, SoundPaths.ShipBoom, ship.Position.X);
    }

    public const float LossShake = 5f;

    private SoundClip? boomSound;
    private Sprite? runOver;

    private void DrawRunOver(IEffectCanvas canvas, double real)
    {
        double t = real - lostAt;
        if (t < 0.25 || GameStatus.OnStartScreen(world)) return;
        t -= 0.25;
        // In after the blast has had its moment, held through the wait before the reload.
        float alpha = (float)Math.Min(1, t / 0.3);
        if (t > RunOverSeconds + 1) alpha = (float)Math.Max(0, 1 - (t - RunOverSeconds - 1) / 0.3);
        if (alpha <= 0) return;
        if (runOver is null) return;
        float y = MathF.Round(CanvasH * 0.42f);
        canvas.Open("run over");
        canvas.Rect(0, y - runOver.Height / 2f - 8, CanvasW, runOver.Height + 16, new Color(0.03f, 0.02f, 0.1f, 0.6f * alpha));
        Upright(canvas, runOver, CanvasW / 2f, y, new Color(1, 1, 1, alpha));
        canvas.Close();
    }

    // ---- the summary --------------------------------------------------------------------------

    private const int MaxRelicLines = 3, GlyphsPerRow = 12;

    private Summary MakeSummary(int score)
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

        Line(recordBeaten ? "LAST RUN  \u00b7  NEW RECORD" : "LAST RUN", recordBeaten ? Gold : Pale);
        Line("SCORE " + I(score), Gold, 2, 4);
        // The laps as the run's own lap label counts them: those completed ("0 :LAP" on the first).
        Line("TIME " + Clock(Now - runStartedAt) + "   " + I(lapsDone) + " :LAP   HITS " + I(hitsTaken), Pale);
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
                    pics[i] = SmallGlyph(signsBeaten[from + i]);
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
        if (longestSign is not null)
            Line("LONGEST FIGHT " + longestSign.ToUpperInvariant() + " " + Clock(longestFight), Pale);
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

    private readonly Dictionary<string, Sprite?> smallGlyphs = new(StringComparer.Ordinal);

    private Sprite? SmallGlyph(string sign)
    {
        if (smallGlyphs.TryGetValue(sign, out var s)) return s;
        try
        {
            s = FeedbackArt.Glyph(sign, Gold, 1);
        }
        catch (ArgumentOutOfRangeException)
        {
            s = null;
        }
        return smallGlyphs[sign] = s;
    }

    private WindowControl? watchControl, continueControl;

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

    private void DrawSummary(IEffectCanvas canvas)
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
