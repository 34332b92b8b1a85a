/*
 * Paints the interface pictures in code, pixel by pixel. Draw is the way in: it picks a painter by
 * name, and that painter builds and returns a fresh PixelCanvas, so nothing is cached and no state
 * passes between calls. Most painters work in layers: a shape is filled on a canvas of its own and
 * bevelled, then composited, outlined in ink and sometimes given a glow. That order matters,
 * because each step works on the pixels already there. The round buttons share Badge, which takes
 * the icon painter as a delegate, while the button, panel and window icon share RoundRect.
 */
using System.Runtime.CompilerServices;

namespace Starsign.Game.Art;

/// <summary>Interface pictures: lives, the life bar, buttons, icons, panels, the logo.</summary>
internal static class UiArt
{
    /// <summary>
    /// Names match exactly, case included, and an unknown one throws instead of yielding an empty
    /// picture. The size given to Badge belongs to its icon: the icon painters use fixed
    /// coordinates, centred on 9 for size 18 and on 7 for size 14, so a new size needs new
    /// coordinates.
    /// </summary>
    public static PixelCanvas Draw(string name) => name switch
    {
        "Life" => Life(),
        "LifeBarFrame" => LifeBarFrame(),
        "LifeBarFill" => LifeBarFill(),
        "Curtain" => Solid(4, 4, Rgba.Hex(0x05040a)),
        "Button" => Button(pressed: false),
        "ButtonPressed" => Button(pressed: true),
        "ArrowLeft" => Arrow(left: true),
        "ArrowRight" => Arrow(left: false),
        "Locked" => Locked(special: false),
        "SpecialLocked" => Locked(special: true),
        "SoundOn" => Badge(18, c => Speaker(c, crossed: false)),
        "SoundOff" => Badge(18, c => Speaker(c, crossed: true)),
        "MusicOn" => Badge(18, c => Note(c, crossed: false)),
        "MusicOff" => Badge(18, c => Note(c, crossed: true)),
        "Pause" => Badge(14, PauseBars),
        "Play" => Badge(14, PlayTriangle),
        "Panel" => Panel(),
        "Close" => Close(),
        "Quit" => Badge(18, Power),
        "Link" => Badge(18, Chain),
        "Stats" => Badge(18, Bars),
        "Options" => Badge(18, Gear),
        "MusicStop" => Badge(18, c => NoteWith(c, stop: true)),
        "MusicStart" => Badge(18, c => NoteWith(c, stop: false)),
        "Caption" => Caption(),
        "Icon" => Icon(),
        "Logo" => Logo(),
        "Glow" => SoftGlow(),
        "Pixel" => Solid(1, 1, Palette.White),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such interface picture"),
    };

    /// <summary>
    /// Shared by the badge icons only; Close names its cream directly, so a change here leaves its
    /// cross as it is.
    /// </summary>
    private static readonly Rgba Glyph = Palette.Cream;

    private static PixelCanvas Solid(int w, int h, Rgba c)
    {
        var p = new PixelCanvas(w, h);
        p.Fill(c);
        return p;
    }

    /// <summary>A small ship for each life left.</summary>
    private static PixelCanvas Life()
    {
        var c = new PixelCanvas(9, 9);
        // The hull has a layer of its own so that Bevel shades it alone. The three bright pixels
        // are set afterwards and keep their flat colours.
        var hull = new PixelCanvas(9, 9);
        hull.FillPolygonPair(Palette.Pink[3], 4.5f, 4.5f, 0.5f, 1, 6, 1, 8, 4.5f, 7);
        hull.Bevel(0.4f, 0.3f);
        c.Draw(hull);
        c.Set(4, 3, Palette.Cyan[4]);
        c.Set(4, 4, Palette.Cyan[3]);
        c.Set(4, 7, Palette.Gold[4]);
        c.Outline(Palette.Ink);
        return c;
    }

    /// <summary>A dark groove with a light rim; the fill sits 2 pixels inside.</summary>
    private static PixelCanvas LifeBarFrame()
    {
        const int w = 200, h = 8;
        var c = new PixelCanvas(w, h);
        // See-through inside: a boss under the bar still shows where its life has gone.
        c.FillRect(1, 1, w - 2, h - 2, Palette.Night[1].WithAlpha(140));
        // The rims stop one pixel short of each end, so the four corner pixels stay empty and the
        // frame looks rounded.
        c.FillRect(1, 0, w - 2, 1, Palette.Violet[5]);
        c.FillRect(0, 1, 1, h - 2, Palette.Violet[5]);
        c.FillRect(1, h - 1, w - 2, 1, Palette.Violet[3]);
        c.FillRect(w - 1, 1, 1, h - 2, Palette.Violet[3]);
        c.FillRect(1, 1, w - 2, 1, Palette.Ink);
        // Notches every quarter.
        for (int i = 1; i < 4; i++) c.Set(i * w / 4, h - 2, Palette.Violet[2]);
        return c;
    }

    /// <summary>
    /// The size is the frame's 200 by 8 less 2 pixels on each side; change the two together.
    /// </summary>
    private static PixelCanvas LifeBarFill()
    {
        const int w = 196, h = 4;
        var c = new PixelCanvas(w, h);
        Rgba[] ramp = [Palette.Red[2], Palette.Red[3], Palette.Orange[2], Palette.Orange[3], Palette.Orange[4]];
        for (int x = 0; x < w; x++)
        {
            // Maps x to 0..4 along the five colours: the whole part picks a pair, the fraction
            // mixes it. At x = 97, t is about 1.99, so the colour is almost ramp[2].
            float t = x / (float)(w - 1) * (ramp.Length - 1);
            // At the last column t is exactly 4, and ramp[i + 1] would run past the end. Held at
            // 3, i leaves a weight of 1, which gives ramp[4].
            int i = Math.Min(ramp.Length - 2, (int)t);
            var col = Rgba.Lerp(ramp[i], ramp[i + 1], t - i);
            c.Set(x, 0, col.Lighten(0.35f));
            c.Set(x, 1, col);
            c.Set(x, 2, col);
            c.Set(x, 3, col.Darken(0.3f));
        }
        return c;
    }

    /// <summary>A rounded violet button with a bevel; pressed, it sinks: darker, bevel turned round, face a pixel lower.</summary>
    private static PixelCanvas Button(bool pressed)
    {
        const int w = 90, h = 22;
        var c = new PixelCanvas(w, h);
        RoundRect(c, 0, 0, w, h, 4, Palette.Ink);
        // Rows left free above and below the face. Raised, the face covers rows 1 to 18 and the
        // darker side shows on rows 19 and 20. Pressed, it covers rows 2 to 20, so the side shows
        // only as a line above it.
        int top = pressed ? 2 : 1, bottom = pressed ? 1 : 3;
        var face = pressed ? Palette.Violet[2] : Palette.Violet[3];
        // The side of the button under its face.
        RoundRect(c, 1, 1, w - 2, h - 2, 3, Palette.Violet[1]);
        RoundRect(c, 1, top, w - 2, h - top - bottom, 3, face);
        var hi = pressed ? Palette.Violet[1] : Palette.Violet[5];
        var lo = pressed ? Palette.Violet[4] : Palette.Violet[2];
        c.FillRect(4, top, w - 8, 1, hi);
        // Starts 3 rows down and is 6 rows shorter than the face, to keep clear of its corners of
        // radius 3.
        c.FillRect(1, top + 3, 1, h - top - bottom - 6, hi);
        c.FillRect(4, h - bottom - 1, w - 8, 1, lo);
        c.FillRect(w - 2, top + 3, 1, h - top - bottom - 6, lo);
        // A soft sheen on the upper half.
        if (!pressed)
            for (int x = 6; x < w - 6; x++)
                if (PixelCanvas.Bayer(x, top + 2) < 0.5f) c.Set(x, top + 2, face.Lighten(0.12f));
        return c;
    }

    /// <summary>
    /// Fills a rectangle with rounded corners. dx and dy count how far a pixel reaches into a
    /// corner zone, from 1 to r, and are 0 elsewhere, so only corners can fail the circle test.
    /// With r = 4 the limit is 17: the top row loses 3 pixels at each end (32, 25, 20) and keeps
    /// the fourth (1 + 16 = 17), which the + 1 lets in. Callers keep w and h at least 2r, and get
    /// an even rim by nesting a second shape one pixel in with r one less.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RoundRect(PixelCanvas c, int x, int y, int w, int h, int r, Rgba col)
    {
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                int dx = i < r ? r - i : i >= w - r ? i - (w - r - 1) : 0;
                int dy = j < r ? r - j : j >= h - r ? j - (h - r - 1) : 0;
                if (dx * dx + dy * dy <= r * r + 1) c.Set(x + i, y + j, col);
            }
    }

    private static PixelCanvas Arrow(bool left)
    {
        var c = new PixelCanvas(16, 22);
        var a = new PixelCanvas(16, 22);
        a.FillPolygon(Palette.Gold[3], 14, 2, 14, 20, 2, 11);
        a.FillPolygon(Palette.Gold[4], 11.5f, 6, 11.5f, 16, 5.5f, 11);
        a.Bevel(0.4f, 0.35f);
        c.Draw(a);
        c.Outline(Palette.Ink);
        c.Glow(Palette.Violet[4].WithAlpha(120), 1.2f);
        // The arrow is drawn pointing left, its tip at x = 2. The right one mirrors the finished
        // picture, so its shading is mirrored too.
        return left ? c : c.FlipX();
    }

    /// <summary>A dim ship silhouette behind a padlock; the special lock is gold, with a star.</summary>
    private static PixelCanvas Locked(bool special)
    {
        var c = new PixelCanvas(22, 22);
        var ship = ShipArt.Ship(special ? 13 : 0);
        var shadow = special ? Palette.Violet[2] : Palette.Indigo[2];
        for (int y = 0; y < 22; y++)
            for (int x = 0; x < 22; x++)
            {
                var p = ship.Get(x, y);
                // Flattens the ship to one colour but keeps pixels that are exactly ink, so its
                // outlines still read. Pixels under half opacity are dropped, leaving a hard edge.
                if (p.A >= 128) c.Set(x, y, p == Palette.Ink ? Palette.Ink : shadow);
            }
        var lockRamp = special ? Palette.Gold : Palette.Steel;
        // Shackle and body share one layer so that they are bevelled and outlined as one piece.
        // The keyhole is set after the bevel to stay flat ink.
        var body = new PixelCanvas(22, 22);
        body.Arc(11, 9.5f, 3.6f, 180, 360, 2f, lockRamp[3]);
        body.FillRect(8, 9, 2, 2, lockRamp[3]);
        body.FillRect(12, 9, 2, 2, lockRamp[3]);
        body.FillRect(6, 11, 10, 8, lockRamp[3]);
        body.Bevel(0.4f, 0.35f);
        body.Set(10, 14, Palette.Ink); body.Set(11, 14, Palette.Ink);
        body.Set(10, 15, Palette.Ink); body.Set(11, 15, Palette.Ink);
        body.Set(10, 16, Palette.Ink);
        body.Outline(Palette.Ink);
        c.Draw(body);
        if (special)
        {
            var star = new PixelCanvas(22, 22);
            ShotArt.Star(star, 17.5f, 4.5f, 4f, 1.7f, 5, Palette.Pink[4]);
            star.Bevel(0.4f, 0.3f);
            star.Outline(Palette.Ink);
            c.Draw(star);
            c.Set(3, 5, Palette.Gold[5]); c.Set(4, 20, Palette.Cyan[4]); c.Set(19, 18, Palette.Pink[5]);
            // Runs last, once ship, lock, star and specks are all on the canvas, so that the glow
            // takes them in together.
            c.Glow(Palette.Gold[4].WithAlpha(90), 1.3f);
        }
        return c;
    }

    /// <summary>A round violet badge, bevelled, with an icon on it.</summary>
    private static PixelCanvas Badge(int size, Action<PixelCanvas> icon)
    {
        var c = new PixelCanvas(size, size);
        // Size 18 gives centre 9 and radius 8.5, half a pixel short of the canvas edge.
        float r = size / 2f - 0.5f, m = size / 2f;
        c.FillCircle(m, m, r, Palette.Violet[3]);
        c.ShadeSphere(m, m, r, r, 0.75f, 0.15f);
        c.FillRing(m, m, r, r - 1f, Palette.Violet[2]);
        c.Arc(m, m, r - 1.5f, 190, 260, 1, Palette.Violet[5]);
        // A separate layer lets the icon have its own dark violet outline; the ink outline
        // afterwards goes round the whole badge.
        var g = new PixelCanvas(size, size);
        icon(g);
        g.Outline(Palette.Violet[1]);
        c.Draw(g);
        c.Outline(Palette.Ink);
        return c;
    }

    /// <summary>
    /// Strokes both diagonals of the box between the two points. It is painted on the icon's layer,
    /// so Badge outlines it along with the icon.
    /// </summary>
    private static void Cross(PixelCanvas c, float x0, float y0, float x1, float y1)
    {
        c.Stroke(x0, y0, x1, y1, 1.6f, Palette.Red[4]);
        c.Stroke(x0, y1, x1, y0, 1.6f, Palette.Red[4]);
    }

    /// <summary>
    /// The cross takes the place of the sound waves, while in Note it is painted over the notes.
    /// </summary>
    private static void Speaker(PixelCanvas c, bool crossed)
    {
        c.FillRect(4, 7, 3, 4, Glyph);
        c.FillPolygon(Glyph, 6, 7, 9.5f, 4, 9.5f, 14, 6, 11);
        if (crossed) Cross(c, 11, 6.5f, 15, 11.5f);
        else
        {
            c.Arc(9, 9, 3f, -45, 45, 1, Glyph);
            c.Arc(9, 9, 5f, -50, 50, 1, Glyph);
        }
    }

    private static void Note(PixelCanvas c, bool crossed)
    {
        c.FillEllipse(6.5f, 12.5f, 2.2f, 1.7f, Glyph);
        c.FillEllipse(12f, 11.5f, 2.2f, 1.7f, Glyph);
        c.FillRect(8, 4, 1, 9, Glyph);
        c.FillRect(13, 3, 1, 9, Glyph);
        c.FillPolygon(Glyph, 8, 4, 14, 2.5f, 14, 5, 8, 6.5f);
        if (crossed) Cross(c, 3.5f, 3.5f, 14.5f, 14.5f);
    }

    /// <summary>
    /// The note is narrower than in Note and sits to the left, which leaves the lower right for the
    /// red square (stop) or green triangle (start).
    /// </summary>
    private static void NoteWith(PixelCanvas c, bool stop)
    {
        c.FillEllipse(5.5f, 11.5f, 2.2f, 1.7f, Glyph);
        c.FillRect(7, 3, 1, 9, Glyph);
        c.FillPolygon(Glyph, 7, 3, 10.5f, 5, 10.5f, 6.5f, 7, 5);
        if (stop) c.FillRect(10, 9, 5, 5, Palette.Red[4]);
        else c.FillPolygon(Palette.Green[4], 10, 8, 15, 11, 10, 14);
    }

    private static void PauseBars(PixelCanvas c)
    {
        c.FillRect(4, 4, 2, 6, Glyph);
        c.FillRect(8, 4, 2, 6, Glyph);
    }

    /// <summary>
    /// The corners average to x = 6.8, close to the badge's centre at 7, so the triangle looks
    /// centred although its box reaches further right.
    /// </summary>
    private static void PlayTriangle(PixelCanvas c) => c.FillPolygon(Glyph, 5, 3.5f, 10.5f, 7, 5, 10.5f);

    private static void Power(PixelCanvas c)
    {
        // The arc covers 300 degrees and leaves 240 to 300 open. Angle 270 points up, as with the
        // shackle in Locked, so the bar stands in the gap.
        c.Arc(9, 9.5f, 4.5f, -60, 240, 1.5f, Glyph);
        c.FillRect(8, 3, 2, 6, Glyph);
    }

    private static void Chain(PixelCanvas c)
    {
        // The second link is the first turned half round the centre: each point (x, y) has a
        // partner at (18 - x, 18 - y). Move points in pairs to keep the icon balanced.
        c.Path(1.4f, Glyph, 5, 10, 4, 11, 4, 13, 5, 14, 7, 14, 10, 11);
        c.Path(1.4f, Glyph, 8, 7, 11, 4, 13, 4, 14, 5, 14, 7, 13, 8);
        c.Stroke(7, 11, 11, 7, 1.4f, Glyph);
    }

    private static void Bars(PixelCanvas c)
    {
        // For each column, y plus height is 14, which stands it on the base line at row 14.
        c.FillRect(4, 10, 2, 4, Glyph);
        c.FillRect(7, 6, 2, 8, Glyph);
        c.FillRect(10, 8, 2, 6, Glyph);
        c.FillRect(13, 4, 1, 10, Palette.Gold[4]);
        c.FillRect(3, 14, 12, 1, Glyph);
    }

    private static void Gear(PixelCanvas c)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            // Teeth start at radius 3.5, inside the ring painted next (1.8 to 4.8), so their roots
            // are covered and the centre hole stays clear.
            c.Stroke(9 + MathF.Cos(a) * 3.5f, 9 + MathF.Sin(a) * 3.5f, 9 + MathF.Cos(a) * 6f, 9 + MathF.Sin(a) * 6f, 2f, Glyph);
        }
        c.FillRing(9, 9, 4.8f, 1.8f, Glyph);
    }

    private static PixelCanvas Close()
    {
        var c = new PixelCanvas(14, 14);
        c.FillCircle(7, 7, 6.5f, Palette.Red[2]);
        c.ShadeSphere(7, 7, 6.5f, 6.5f, 0.7f, 0.2f);
        c.Stroke(4.5f, 4.5f, 9.5f, 9.5f, 1.8f, Palette.Cream);
        c.Stroke(4.5f, 9.5f, 9.5f, 4.5f, 1.8f, Palette.Cream);
        c.Outline(Palette.Ink);
        return c;
    }

    /// <summary>The panel's picture, and its gold frame line: this many pixels in from each edge.</summary>
    public const int PanelWidth = 230, PanelHeight = 300, PanelGold = 5;

    /// <summary>An opaque dark violet panel: rounded, a light rim, a gold inner line, stars in the corners.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static PixelCanvas Panel()
    {
        const int w = PanelWidth, h = PanelHeight;
        var c = new PixelCanvas(w, h);
        // Opaque: the start screen under a panel must not read through its text.
        RoundRect(c, 0, 0, w, h, 6, Palette.Ink);
        // Serves only as a mask: RoundRect paints a single colour, so the gradient is copied row
        // by row to wherever this shape has pixels. Its white never shows.
        var inside = new PixelCanvas(w, h);
        RoundRect(inside, 1, 1, w - 2, h - 2, 5, Palette.White);
        for (int y = 1; y < h - 1; y++)
        {
            // Slightly lighter towards the top.
            var fill = Rgba.Lerp(Palette.Violet[1], Palette.Night[2], y / (float)h);
            for (int x = 1; x < w - 1; x++)
                if (inside.Get(x, y).A > 0) c.Set(x, y, fill);
        }
        // Rims.
        var rim = Palette.Violet[4];
        // The rims start at 6, where the face's rounded corner ends (1 + 5), so none of them cuts
        // across a curve.
        c.FillRect(6, 1, w - 12, 1, Palette.Violet[5]);
        c.FillRect(1, 6, 1, h - 12, rim);
        c.FillRect(w - 2, 6, 1, h - 12, Palette.Violet[2]);
        c.FillRect(6, h - 2, w - 12, 1, Palette.Violet[2]);
        // The gold line is painted over the face, never through it: what lies under stays hidden.
        var gold = Palette.Gold[3].WithAlpha(200);
        void Line(int x0, int y0, int lw, int lh)
        {
            for (int y = y0; y < y0 + lh; y++)
                for (int x = x0; x < x0 + lw; x++) c.Blend(x, y, gold);
        }
        // The lines stop 8 pixels from the edges, just short of the corner stars, whose arms cover
        // 5 to 7. The star positions are written out, so a change to PanelGold must move them as
        // well.
        Line(8, PanelGold, w - 16, 1);
        Line(8, h - 1 - PanelGold, w - 16, 1);
        Line(PanelGold, 8, 1, h - 16);
        Line(w - 1 - PanelGold, 8, 1, h - 16);
        foreach (var (x, y) in new[] { (6, 6), (w - 7, 6), (6, h - 7), (w - 7, h - 7) })
        {
            c.Set(x, y, Palette.Gold[5]);
            c.Set(x - 1, y, Palette.Gold[4]); c.Set(x + 1, y, Palette.Gold[4]);
            c.Set(x, y - 1, Palette.Gold[4]); c.Set(x, y + 1, Palette.Gold[4]);
        }
        return c;
    }

    /// <summary>The ribbon behind relic captions: see-through, notched ends, thin gold edges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static PixelCanvas Caption()
    {
        const int w = 180, h = 30;
        var c = new PixelCanvas(w, h);
        for (int y = 0; y < h; y++)
        {
            // Notch depth: the ends are cut in a V.
            int notch = 8 - (int)(8 * (1 - MathF.Abs(y - (h - 1) / 2f) / ((h - 1) / 2f)));
            for (int x = notch; x < w - notch; x++)
            {
                bool edge = y == 2 || y == h - 3;
                // Rows outside the gold lines are fainter. Their numbers 28 and 29 are written for
                // h = 30, while the gold lines follow h.
                var col = edge ? Palette.Gold[4].WithAlpha(220) : Palette.Violet[1].WithAlpha(y is 0 or 1 or 28 or 29 ? 120 : 175);
                c.Set(x, y, col);
            }
        }
        return c;
    }

    /// <summary>The window icon: the starter ship on a night-blue tile, a gold star above.</summary>
    private static PixelCanvas Icon()
    {
        var c = new PixelCanvas(32, 32);
        // The background has to be finished before the ship and star go on, because the loop below
        // recolours pixels by the colour it finds.
        RoundRect(c, 0, 0, 32, 32, 6, Palette.Ink);
        RoundRect(c, 1, 1, 30, 30, 5, Palette.Night[3]);
        for (int y = 2; y < 30; y++)
            for (int x = 2; x < 30; x++)
                if (c.Get(x, y) == Palette.Night[3] && (x + y) > 34 - 2 * PixelCanvas.Bayer(x, y)) c.Set(x, y, Palette.Indigo[1]);
        c.Set(6, 22, Palette.White); c.Set(25, 26, Palette.Cyan[4]); c.Set(8, 7, Palette.Violet[5]);
        c.Draw(ShipArt.Ship(0), 5, 8);
        var star = new PixelCanvas(32, 32);
        ShotArt.Star(star, 24, 7.5f, 5.5f, 2.3f, 5, Palette.Gold[4]);
        star.Bevel(0.4f, 0.3f);
        star.Outline(Palette.Ink);
        c.Draw(star);
        return c;
    }

    /// <summary>STARSIGN in chunky gold letters on a violet glow, with a star over the I.</summary>
    private static PixelCanvas Logo()
    {
        const int w = 200, h = 40;
        var c = new PixelCanvas(w, h);
        const string word = "STARSIGN";
        const int sx = 4, sy = 4;
        int textW = PixelFont.Measure(word, sx);
        int x0 = (w - textW) / 2, y0 = 8;
        var letters = new PixelCanvas(w, h);
        // The colour callback works in canvas coordinates and subtracts y0. The quotient and
        // remainder add back to y - y0, so row is the pixel row within the letter and the colour
        // bands run straight across the word.
        PixelFont.Draw(letters, word, x0, y0, sx, sy, (x, y) =>
        {
            // Gold, light at the top of each letter, deep at the bottom, a bright line at a third.
            int row = (y - y0) / sy * sy + (y - y0) % sy;
            float t = row / (float)(PixelFont.GlyphHeight * sy);
            Rgba[] g = Palette.Gold;
            var col = t < 0.15f ? g[5] : t < 0.45f ? g[4] : t < 0.75f ? g[3] : g[2];
            return col;
        });
        // Bevel each letter pixel-block: lit top-left edges.
        letters.Bevel(0.25f, 0.35f);
        // The halo gives Glow a shape to spread from. It and the shadow are cloned before the
        // letters get their outline, so both keep the bare letter shape. The glow comes before the
        // shadow, so the shadow lies on top of it and adds nothing to its shape.
        var halo = letters.Clone();
        halo.Recolor(_ => Palette.Violet[3]);
        c.Draw(halo, 0, 0);
        c.Glow(Palette.Violet[4].WithAlpha(210), 4f);
        // A drop shadow under the letters.
        var shadow = letters.Clone();
        shadow.Recolor(_ => Palette.Violet[0]);
        c.Draw(shadow, 2, 2);
        letters.Outline(Palette.Ink);
        c.Draw(letters);
        // The star above the I.
        int iX = x0 + 5 * (PixelFont.GlyphWidth + 1) * sx + 2 * sx + sx / 2;
        var star = new PixelCanvas(w, h);
        ShotArt.Star(star, iX, 4.5f, 5f, 2f, 5, Palette.Pink[4]);
        star.Bevel(0.45f, 0.3f);
        star.Outline(Palette.Ink);
        c.Draw(star);
        c.Set(iX - 9, 3, Palette.White.WithAlpha(200));
        c.Set(iX + 8, 1, Palette.Cyan[5].WithAlpha(200));
        return c;
    }

    /// <summary>A soft white radial glow for effects.</summary>
    private static PixelCanvas SoftGlow()
    {
        var c = new PixelCanvas(16, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                // Measured from pixel centres, so the glow is symmetrical about the point between
                // the four middle pixels.
                float dx = (x + 0.5f - 8) / 8f, dy = (y + 0.5f - 8) / 8f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Past the rim (1 - d) squared would grow again and light the corners: at d = 1.33
                // the alpha would be about 27.
                if (d >= 1) continue;
                // Squaring makes the light fall off quickly and fade gently at the rim: the middle
                // pixels get alpha 211, and one at d = 0.81 gets 8.
                float a = (1 - d) * (1 - d);
                c.Set(x, y, Palette.White.WithAlpha((int)(a * 255)));
            }
        return c;
    }
}
