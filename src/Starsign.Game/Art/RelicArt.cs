/*
 * Paints a zodiac relic on an 18 by 18 canvas from filled shapes, strokes and single pixels. Relic
 * picks the painter by name, then adds a glow round the finished picture. The painters work back
 * to front: Part shades and outlines a shape on a layer of its own before laying it on the canvas,
 * so later parts cover earlier ones. Highlights and fine lines are mostly set straight on the
 * canvas afterwards, where that shading no longer changes them. No state is kept between calls.
 */
namespace Starsign.Game.Art;

/// <summary>The 24 zodiac relics, two a sign, each a small object of its sign with a soft glow.</summary>
internal static class RelicArt
{
    private const int S = 18;

    public static PixelCanvas Relic(string name)
    {
        var c = new PixelCanvas(S, S);
        Rgba glow = Palette.Gold[4];
        // Names are matched exactly, letter case and spelling included; anything else, null as
        // well, ends in the exception of the default case.
        switch (name)
        {
            case "AriesObj1": Wool(c, Palette.Cream, Palette.Sand, smooth: true); break;
            case "AriesObj2": RamHorns(c); break;
            case "TaurusObj1": FingerRing(c); break;
            case "TaurusObj2": NoseRing(c); break;
            case "GeminiObj1": Tail(c); glow = Palette.Cyan[4]; break;
            case "GeminiObj2": Head(c); glow = Palette.Cyan[4]; break;
            case "CancerObj1": SeaShell(c); glow = Palette.Pink[4]; break;
            case "CancerObj2": CrabShield(c); glow = Palette.Orange[4]; break;
            case "LeoObj1": LionHead(c); break;
            case "LeoObj2": Fire(c); glow = Palette.Orange[4]; break;
            case "VirgoObj1": Lips(c); glow = Palette.Pink[4]; break;
            case "VirgoObj2": BigStar(c); glow = Palette.Pink[4]; break;
            case "LibraObj1": Scales(c); break;
            case "LibraObj2": Target(c); glow = Palette.Cyan[4]; break;
            case "ScorpioObj1": Vial(c); glow = Palette.Green[4]; break;
            case "ScorpioObj2": Sting(c); glow = Palette.Red[4]; break;
            case "SagitariusObj1": Rope(c); break;
            case "SagitariusObj2": Arrow(c); glow = Palette.Green[4]; break;
            case "CapricornObj1": Wool(c, Palette.Sand[3], Palette.Sand, smooth: false); glow = Palette.Sand[4]; break;
            case "CapricornObj2": GoatHorn(c); break;
            case "AquarioObj1": Urn(c); break;
            case "AquarioObj2": Tear(c); glow = Palette.Cyan[4]; break;
            case "PiscesObj1": HalfFish(c, front: true); glow = Palette.Cyan[4]; break;
            case "PiscesObj2": HalfFish(c, front: false); glow = Palette.Pink[4]; break;
            default: throw new ArgumentOutOfRangeException(nameof(name), name, "no such relic");
        }
        c.Glow(glow.WithAlpha(100), 1.6f);
        return c;
    }

    /// <summary>Draws a part on its own layer, shades it (edge light by default), outlines it and lays it on.</summary>
    private static void Part(PixelCanvas c, Action<PixelCanvas> draw, Action<PixelCanvas>? shade = null)
    {
        // The empty layer keeps shading and outline to this one part. Run on c itself, they would
        // work on everything drawn so far.
        var l = new PixelCanvas(S, S);
        draw(l);
        // A given shade replaces the default edge light, so painters that want both call Bevel
        // inside their own action. The ink line follows the shading and so keeps its flat colour.
        if (shade != null) shade(l); else l.Bevel(0.35f, 0.35f);
        l.Outline(Palette.Ink);
        c.Draw(l);
    }

    private static void Wool(PixelCanvas c, Rgba col, Rgba[] ramp, bool smooth)
    {
        // Both actions below capture this list, so the shading uses the same centres and radii as
        // the fill. Change a puff here and both follow.
        var puffs = smooth
            ? new (float X, float Y, float R)[] { (9, 10, 4.5f), (5.5f, 8, 3.2f), (12.5f, 7.5f, 3.4f), (9, 5, 3.2f), (5.5f, 12.5f, 2.8f), (12.5f, 12.5f, 3f) }
            : new (float X, float Y, float R)[] { (9, 9.5f, 4.5f), (5, 7, 2.6f), (13, 6.5f, 2.8f), (9, 4.5f, 2.6f), (5, 12.5f, 2.6f), (13, 13, 2.6f) };
        Part(c, l =>
        {
            foreach (var (x, y, r) in puffs) l.FillCircle(x, y, r, col);
            if (!smooth)
                // Rough wool: tufts sticking out.
                foreach (var (x0, y0, x1, y1) in new (float, float, float, float)[] { (3, 4, 5, 6), (15, 3, 13, 5), (2, 15, 4, 13), (16, 16, 14, 14), (9, 1.6f, 9, 3), (1.6f, 9.5f, 3, 9.5f), (16.4f, 9.5f, 15, 9.5f) })
                    l.Stroke(x0, y0, x1, y1, 1.3f, col);
        }, l =>
        {
            foreach (var (x, y, r) in puffs) l.ShadeSphere(x, y, r, r, 0.65f, 0.15f);
        });
        // Curls.
        c.Set(8, 8, ramp[3]); c.Set(9, 9, ramp[3]); c.Set(10, 8, ramp[3]);
        c.Set(5, 12, ramp[3]); c.Set(12, 6, ramp[3]);
    }

    private static void RamHorns(PixelCanvas c)
    {
        // Two horns springing from a tuft of wool, each curling out and down.
        var left = PixelCanvas.Spiral(5.5f, 9.5f, 5f, 1.8f, -40f, -330f, 10);
        // The right horn is the left one mirrored about x = 9, the middle of the canvas; its
        // shading centre moves the same way, from 5.5 to 12.5.
        Part(c, l =>
        {
            l.Taper(4.2f, 1.6f, Palette.Gold[3], Palette.Gold[2], left);
            l.Taper(4.2f, 1.6f, Palette.Gold[3], Palette.Gold[2], PixelCanvas.MirrorX(left, 9f));
        }, l => { l.ShadeSphere(5.5f, 9.5f, 6, 6, 0.6f, 0.3f); l.ShadeSphere(12.5f, 9.5f, 6, 6, 0.6f, 0.3f); });
        // The tuft is laid on second to hide the place where the horns begin.
        Part(c, l => { l.FillCircle(9, 5, 2.6f, Palette.Cream); l.FillCircle(7.5f, 4, 1.8f, Palette.Cream); l.FillCircle(10.5f, 4, 1.8f, Palette.Cream); },
            l => l.ShadeSphere(9, 4.5f, 3.5f, 3, 0.7f, 0.1f));
    }

    private static void FingerRing(PixelCanvas c)
    {
        Part(c, l => l.FillRing(9, 10.5f, 6f, 3.8f, Palette.Gold[3]), l => { l.ShadeSphere(9, 10.5f, 6, 6, 0.55f, 0.4f); l.Bevel(0.2f, 0.2f); });
        Part(c, l => l.FillPolygon(Palette.Red[3], 9, 1.5f, 12, 4, 9, 6.5f, 6, 4), l => l.Bevel(0.45f, 0.35f));
        c.Set(8, 3, Palette.White);
    }

    private static void NoseRing(PixelCanvas c)
    {
        // A septum ring: a horseshoe with a bead at each end.
        Part(c, l =>
        {
            // Angles run clockwise on screen from the right, as y grows downwards. The arc from
            // -50 to 230 degrees thus leaves 80 degrees open at the top, and its right end, about
            // (12.5, 4.3), lies under the bead at (13, 4.5).
            l.Arc(9, 8.5f, 5.5f, -50, 230, 2.4f, Palette.Steel[4]);
            l.FillCircle(5f, 4.5f, 1.8f, Palette.Gold[4]);
            l.FillCircle(13f, 4.5f, 1.8f, Palette.Gold[4]);
        }, l => { l.ShadeSphere(9, 8.5f, 7, 7, 0.55f, 0.4f); l.Bevel(0.25f, 0.25f); });
        c.Set(4, 4, Palette.White);
        c.Set(12, 4, Palette.White);
    }

    private static void Tail(PixelCanvas c)
    {
        Part(c, l => l.Taper(5f, 1.5f, Palette.Cyan[3], Palette.Cyan[2], 5, 3.6f, 6.5f, 7, 8, 10, 11, 12.8f, 13.5f, 13.8f, 15.2f, 15.2f));
        Part(c, l => l.FillEllipse(5, 3.5f, 2.6f, 2f, Palette.Gold[4]));
        c.Stroke(6, 6, 9, 11, 1, Palette.Cyan[5]);
    }

    private static void Head(PixelCanvas c)
    {
        // A twin's head: round face, a cap of hair and a tress to one side.
        Part(c, l => l.Taper(3.5f, 1.5f, Palette.Cyan[3], null, 4, 8, 3, 12, 3.5f, 16), l => l.Bevel(0.3f, 0.3f));
        Part(c, l => l.FillEllipse(9.5f, 10.5f, 5.5f, 5.8f, Palette.Sand[5]), l => l.ShadeSphere(9.5f, 10.5f, 6, 6.5f, 0.7f, 0.2f));
        Part(c, l =>
        {
            l.FillEllipse(9.5f, 7f, 6.5f, 4.5f, Palette.Cyan[3]);
            // Rows 8 and below are wiped so that the ellipse leaves only a cap of hair. This
            // happens on the layer, so the face already on c is not touched, and the side lock is
            // filled afterwards because the wipe would cut it off.
            l.FillRect(0, 8, S, 10, Rgba.Clear);
            l.FillPolygon(Palette.Cyan[3], 3.2f, 6, 8, 8, 8, 9, 4, 11);
        }, l => l.ShadeSphere(9.5f, 6.5f, 7, 5, 0.55f, 0.3f));
        c.FillRect(7, 10, 1, 2, Palette.Ink); c.FillRect(12, 10, 1, 2, Palette.Ink);
        c.Set(9, 14, Palette.Pink[2]); c.Set(10, 14, Palette.Pink[2]);
        c.Set(13, 12, Palette.Pink[4]); c.Set(6, 12, Palette.Pink[4]);
        c.Stroke(6, 4, 11, 3.2f, 1, Palette.Cyan[5]);
        c.Set(3, 16, Palette.Gold[4]);
    }

    private static void SeaShell(PixelCanvas c)
    {
        // A scallop: a ribbed fan on a small hinge.
        Part(c, l =>
        {
            // The outline starts at the hinge (9, 15) and then takes 13 rim points from -170 to
            // -10 degrees. Even points lie at radius 8.3 and odd ones at 7.6, which makes the wavy
            // edge; point 6, at -90 degrees, is the top at (9, 2.2).
            var fan = new List<float> { 9, 15 };
            for (int i = 0; i <= 12; i++)
            {
                float a = (-170 + i * 160f / 12) * MathF.PI / 180f;
                float r = i % 2 == 0 ? 8.3f : 7.6f;
                fan.Add(9 + MathF.Cos(a) * r);
                fan.Add(10.5f + MathF.Sin(a) * r);
            }
            l.FillPolygon(Palette.Pink[4], fan.ToArray());
            l.FillPolygon(Palette.Pink[3], 5.5f, 14, 12.5f, 14, 11.5f, 16.5f, 6.5f, 16.5f);
        }, l => { l.ShadeSphere(9, 9, 9, 8, 0.6f, 0.3f); l.Bevel(0.25f, 0.3f); });
        // Five ribs fan out from (9, 14). The outermost angles, -160 and -20 degrees, are left out
        // as i runs from 1 to 5; i = 3 gives -90, a rib straight up to (9, 3.5).
        for (int i = 1; i < 6; i++)
        {
            float a = (-160 + i * 140f / 6) * MathF.PI / 180f;
            c.Stroke(9, 14, 9 + MathF.Cos(a) * 7, 10.5f + MathF.Sin(a) * 7, 1, Palette.Pink[2]);
        }
        c.Set(6, 5, Palette.White);
    }

    private static void CrabShield(PixelCanvas c)
    {
        Part(c, l => l.FillPolygon(Palette.Orange[3], 2, 2, 16, 2, 16, 9, 9, 16.5f, 2, 9), l => { l.Bevel(0.4f, 0.35f); l.ShadeSphere(9, 8, 9, 9, 0.7f, 0.2f); });
        // Two claws crossed on the face of the shield.
        c.FillCircle(6, 7, 2.2f, Palette.Red[3]);
        c.FillCircle(12, 7, 2.2f, Palette.Red[3]);
        c.Set(7, 6, Palette.Orange[3]); c.Set(11, 6, Palette.Orange[3]);
        c.Stroke(6, 9, 9, 12, 1.2f, Palette.Red[2]);
        c.Stroke(12, 9, 9, 12, 1.2f, Palette.Red[2]);
        c.Stroke(3, 3, 15, 3, 1, Palette.Orange[5]);
    }

    private static void LionHead(PixelCanvas c)
    {
        Part(c, l => ShotArt.Star(l, 9, 9, 8.5f, 6.5f, 12, Palette.Orange[3]), l => l.ShadeSphere(9, 9, 9, 9, 0.6f, 0.2f));
        // Ears and face share a layer, so they merge into one shape with a single outline.
        Part(c, l =>
        {
            l.FillCircle(5.5f, 5.5f, 1.8f, Palette.Gold[4]);
            l.FillCircle(12.5f, 5.5f, 1.8f, Palette.Gold[4]);
            l.FillCircle(9, 9.5f, 5f, Palette.Gold[4]);
        }, l => l.ShadeSphere(9, 9.5f, 5.5f, 5.5f, 0.65f, 0.2f));
        c.FillEllipse(9, 12, 2.6f, 1.6f, Palette.Cream);
        c.Set(7, 8, Palette.Ink); c.Set(11, 8, Palette.Ink);
        c.FillPolygon(Palette.Pink[2], 8, 10, 10.5f, 10, 9.2f, 11.6f);
        c.Set(8, 12, Palette.Sand[2]); c.Set(10, 12, Palette.Sand[2]);
    }

    private static void Fire(PixelCanvas c)
    {
        // The flame does without Part, as it takes no edge light and has a dark red outline
        // instead of ink. The three tongues go from the largest to the smallest; in another order
        // the outer ones would hide the inner.
        var f = new PixelCanvas(S, S);
        f.FillPolygon(Palette.Red[3], 3, 12, 4.5f, 6, 6.5f, 8, 8, 1, 10.5f, 6, 12, 3.5f, 15, 11, 13, 16, 5, 16);
        f.FillPolygon(Palette.Orange[3], 5, 13, 6.5f, 9, 8, 10, 9, 5, 11, 9, 12, 7.5f, 13, 12.5f, 11.5f, 15.5f, 6.5f, 15.5f);
        f.FillPolygon(Palette.Gold[4], 7, 14, 8.2f, 11, 9.5f, 12.5f, 10, 10, 11.5f, 13.5f, 10.5f, 15.5f, 7.5f, 15.5f);
        f.FillCircle(9.2f, 14.5f, 1f, Palette.Cream);
        f.Outline(Palette.Red[0]);
        c.Draw(f);
    }

    private static void Lips(PixelCanvas c)
    {
        Part(c, l =>
        {
            // Upper lip with its bow, fuller lower lip.
            l.FillPolygon(Palette.Pink[3], 1.5f, 9, 5, 5.5f, 7.5f, 5.5f, 9, 7, 10.5f, 5.5f, 13, 5.5f, 16.5f, 9);
            l.FillEllipse(9, 10, 7f, 4f, Palette.Pink[3]);
        }, l => { l.ShadeSphere(9, 9, 8, 5, 0.6f, 0.35f); l.Bevel(0.2f, 0.25f); });
        // From here on the details go straight on c, so the mouth line and the small heart get no
        // ink outline of their own.
        c.Stroke(2.5f, 9, 15.5f, 9, 1, Palette.Pink[1]);
        c.Set(7, 11, Palette.Pink[5]); c.Set(8, 11, Palette.White);
        // A little heart, for the kiss.
        c.Set(14, 2, Palette.Red[4]); c.Set(16, 2, Palette.Red[4]); c.Set(15, 3, Palette.Red[4]);
        c.Set(14, 3, Palette.Red[3]); c.Set(16, 3, Palette.Red[3]); c.Set(15, 4, Palette.Red[3]);
    }

    private static void BigStar(PixelCanvas c)
    {
        Part(c, l => ShotArt.Star(l, 9, 9.6f, 8.4f, 3.6f, 5, Palette.Gold[4]), l => { l.Bevel(0.45f, 0.35f); });
        c.FillCircle(9, 9.6f, 1.6f, Palette.Pink[4]);
        c.Set(8, 9, Palette.White);
    }

    private static void Scales(PixelCanvas c)
    {
        Part(c, l =>
        {
            // The post fills columns 8 and 9, just clear of the two wipes below, which end at
            // column 7 and start again at column 10.
            l.FillRect(8, 3, 2, 12, Palette.Gold[3]);
            l.FillRect(5, 14, 8, 2, Palette.Gold[3]);
            l.Stroke(2, 5, 16, 5, 1.6f, Palette.Gold[3]);
            l.FillEllipse(4, 11, 3.2f, 1.8f, Palette.Gold[4]);
            // Each pan is an ellipse from about y = 9.2 to 12.8 with rows 9 and 10 wiped, which
            // leaves the lower half as a bowl.
            l.FillRect(0, 9, 8, 2, Rgba.Clear);
            l.FillEllipse(14, 11, 3.2f, 1.8f, Palette.Gold[4]);
            l.FillRect(10, 9, 8, 2, Rgba.Clear);
        });
        // The chains run through the wiped rows, so they can only be drawn once the pans are done.
        c.Line(2, 6, 1, 10, Palette.Gold[2]); c.Line(2, 6, 6, 10, Palette.Gold[2]);
        c.Line(15, 6, 12, 10, Palette.Gold[2]); c.Line(15, 6, 16, 10, Palette.Gold[2]);
        c.FillCircle(9, 2.5f, 1.5f, Palette.Cyan[4]);
    }

    private static void Target(PixelCanvas c)
    {
        Part(c, l => l.FillRing(9, 9, 7.5f, 5.5f, Palette.Cyan[3]), l => l.ShadeSphere(9, 9, 8, 8, 0.6f, 0.3f));
        c.Stroke(9, 1.5f, 9, 4, 1, Palette.Cyan[4]); c.Stroke(9, 14, 9, 16.5f, 1, Palette.Cyan[4]);
        c.Stroke(1.5f, 9, 4, 9, 1, Palette.Cyan[4]); c.Stroke(14, 9, 16.5f, 9, 1, Palette.Cyan[4]);
        // The star is lit on its own layer but not outlined, so it doesn't go through Part.
        var star = new PixelCanvas(S, S);
        ShotArt.Star(star, 9, 9.3f, 4.2f, 1.8f, 5, Palette.Gold[4]);
        star.Bevel(0.4f, 0.3f);
        c.Draw(star);
    }

    private static void Vial(PixelCanvas c)
    {
        Part(c, l =>
        {
            l.FillCircle(9, 11.5f, 5.5f, Palette.Steel[5].WithAlpha(255));
            l.FillRect(7, 3, 4, 5, Palette.Steel[5]);
        }, l => l.Bevel(0.2f, 0.3f));
        // ny runs from -1 at the top of the ellipse to 1 at the bottom. The liquid starts at -0.2,
        // about y = 10.6, and turns darker beyond 0.5, about y = 13.8. Its radius of 4.5 inside a
        // glass of 5.5 leaves a wall one pixel thick.
        c.ForEllipse(9, 11.5f, 4.5f, 4.5f, (x, y, nx, ny) => { if (ny > -0.2f) c.Set(x, y, ny > 0.5f ? Palette.Green[2] : Palette.Green[3]); });
        c.FillRect(7, 1, 4, 3, Palette.Sand[2]);
        c.Set(6, 9, Palette.White); c.Set(6, 10, Palette.White);
        c.Set(10, 12, Palette.Green[5]); c.Set(8, 14, Palette.Green[5]);
        // The stopper was drawn straight on c after Part had outlined the glass, so the whole
        // canvas is outlined once more to give it an edge.
        c.Outline(Palette.Ink);
    }

    private static void Sting(PixelCanvas c)
    {
        // The last tail segments curling round to a hooked sting.
        foreach (var (x, y, r) in new (float, float, float)[] { (4.5f, 14, 2.8f), (5, 9, 2.6f), (7.5f, 5, 2.4f) })
            Part(c, l => l.FillCircle(x, y, r, Palette.Red[3]), l => l.ShadeSphere(x, y, r, r, 0.55f, 0.3f));
        // The bulb and the hook share a layer and run together, while the segments above were
        // separate parts, each with its own ink line and laid over the one before.
        Part(c, l =>
        {
            l.FillEllipse(12, 4.5f, 3.5f, 3f, Palette.Red[3]);
            l.Taper(2.6f, 1f, Palette.Red[4], null, 14, 6, 15.5f, 9, 15, 12, 13, 13.5f);
        }, l => { l.ShadeSphere(12, 4.5f, 4, 3.5f, 0.55f, 0.3f); l.Bevel(0.2f, 0.2f); });
        c.Set(13, 13, Palette.Gold[5]);
        c.Set(11, 3, Palette.Red[5]);
    }

    private static void Rope(PixelCanvas c)
    {
        // A coiled bowstring: three loops, plaited.
        Part(c, l =>
        {
            l.FillRing(9, 9, 7.5f, 5.6f, Palette.Sand[4]);
            l.FillRing(9, 9, 4.6f, 2.8f, Palette.Sand[4]);
        }, l => l.ShadeSphere(9, 9, 8, 8, 0.6f, 0.3f));
        for (int i = 0; i < 14; i++)
        {
            // Fourteen dark dots, about 25.7 degrees apart, sit at radius 6.5, the middle of the
            // outer ring (5.6 to 7.5). The casts cut off the fraction: i = 0 gives 15.5 and so
            // column 15.
            float a = i * MathF.Tau / 14;
            c.Set((int)(9 + MathF.Cos(a) * 6.5f), (int)(9 + MathF.Sin(a) * 6.5f), Palette.Sand[2]);
        }
        c.Stroke(14, 13, 15.8f, 15.8f, 1.4f, Palette.Sand[4]);
    }

    private static void Arrow(PixelCanvas c)
    {
        Part(c, l =>
        {
            l.Stroke(3.5f, 14.5f, 12.5f, 5.5f, 1.6f, Palette.Green[3]);
            l.FillPolygon(Palette.Green[4], 15.8f, 2.2f, 14.5f, 8, 12.8f, 6.8f, 11.2f, 5.2f, 10, 3.5f);
            l.FillPolygon(Palette.Green[2], 2.2f, 12.5f, 4.5f, 11.8f, 6.2f, 13.5f, 5.5f, 15.8f);
            l.FillPolygon(Palette.Green[2], 3.8f, 10.2f, 6, 9.8f, 6.5f, 11.5f);
        });
        c.Set(14, 4, Palette.Green[5]);
    }

    private static void GoatHorn(PixelCanvas c)
    {
        Part(c, l => l.Taper(4.6f, 1f, Palette.Steel[3], Palette.Steel[2], 4.5f, 14.5f, 4.2f, 10, 6, 6, 9, 3, 13, 2, 16, 4), l => { l.ShadeSphere(8, 8, 10, 10, 0.6f, 0.3f); l.Bevel(0.2f, 0.3f); });
        c.Set(16, 4, Palette.Steel[5]);
    }

    private static void Urn(PixelCanvas c)
    {
        Part(c, l =>
        {
            l.FillEllipse(9, 11, 5.5f, 5.5f, Palette.Gold[3]);
            l.FillRect(7, 3, 4, 4, Palette.Gold[3]);
            l.FillRect(5, 2, 8, 2, Palette.Gold[4]);
            l.FillRect(7, 15, 4, 2, Palette.Gold[2]);
            // From 90 to 270 degrees is the left half of a circle, and from -90 to 90 the right
            // half; the centres 4 and 14 mirror each other about x = 9.
            l.Arc(4, 8, 2.5f, 90, 270, 1.2f, Palette.Gold[3]);
            l.Arc(14, 8, 2.5f, -90, 90, 1.2f, Palette.Gold[3]);
        }, l => { l.ShadeSphere(9, 11, 6, 6, 0.55f, 0.35f); l.Bevel(0.2f, 0.3f); });
        c.Stroke(4.5f, 11, 13.5f, 11, 1, Palette.Blue[3]);
        c.Set(6, 9, Palette.Gold[5]);
    }

    private static void Tear(PixelCanvas c)
    {
        Part(c, l =>
        {
            // The triangle is 10 wide at y = 10, just as wide as the circle below, so point and
            // drop join without a step.
            l.FillPolygon(Palette.Blue[4], 9, 1, 14, 10, 4, 10);
            l.FillCircle(9, 11.5f, 5f, Palette.Blue[4]);
        }, l => l.ShadeSphere(9, 10.5f, 5.5f, 7.5f, 0.6f, 0.35f));
        c.Set(6, 10, Palette.White); c.Set(6, 11, Palette.Cyan[5]); c.Set(7, 8, Palette.Cyan[5]);
    }

    /// <summary>Half of the Pisces fish: the head end, or the tail end, cut by a wavy seam.</summary>
    private static void HalfFish(PixelCanvas c, bool front)
    {
        var body = front ? Palette.Violet : Palette.Pink;
        var fin = front ? Palette.Cyan : Palette.Gold;
        Part(c, l =>
        {
            if (front)
            {
                l.FillEllipse(10, 9, 7, 5.5f, body[3]);
                // The ellipse spans x = 3 to 17 and loses columns 0 to 5, which leaves the head
                // end.
                l.FillRect(0, 0, 6, S, Rgba.Clear);
                l.FillPolygon(fin[3], 9, 4, 12, 1, 13, 5);
            }
            else
            {
                l.FillEllipse(7, 9, 6, 5f, body[3]);
                // The body spans x = 1 to 13 and is cut from column 10 on. The tail fin lies in
                // those same columns, so it must be filled after the wipe.
                l.FillRect(10, 0, 8, S, Rgba.Clear);
                l.FillPolygon(fin[3], 10, 9, 17, 3, 15, 9, 17, 15);
            }
        }, l => { l.ShadeSphere(9, 9, 8, 6, 0.55f, 0.3f); l.Bevel(0.2f, 0.3f); });
        if (front)
        {
            c.Set(13, 8, Palette.Ink); c.Set(13, 7, Palette.White);
            c.Arc(10, 9, 3, 110, 250, 1, body[2]);
            c.Set(16, 10, body[1]);
            // The seam where it meets the other half.
            for (int y = 5; y < 14; y++) c.Set(6 + (y % 2), y, fin[4]);
        }
        else
        {
            // The range from 300 to 420 degrees passes through 0, so these scales bulge to the
            // right; the gill of the head, 110 to 250, bulges to the left.
            c.Arc(5, 9, 2, 300, 420, 1, body[2]);
            c.Arc(8, 9, 2, 300, 420, 1, body[2]);
            // Even rows use column 9 and odd rows column 8, just inside the cut, which gives the
            // zigzag seam. The head does the same with columns 6 and 7.
            for (int y = 5; y < 14; y++) c.Set(9 - (y % 2), y, fin[4]);
        }
    }
}
