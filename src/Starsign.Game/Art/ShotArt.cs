/*
 * Paints small shot and impact pictures pixel by pixel, each public method returning a fresh
 * canvas. Later calls paint over earlier ones, so the order of the calls is the order of the
 * layers. RelicShot makes one 7 by 12 canvas and picks a private painter by name, which draws into
 * it in place. Where only the body of a shape should be bevelled or shaded, it is built on a
 * scratch canvas, finished there and then drawn onto the result. Outline and Glow come last, when
 * the whole silhouette is in place.
 */
namespace Starsign.Game.Art;

/// <summary>Player and drone bolts, the shot break-up spark, the blocked flash and the relic shot pictures.</summary>
internal static class ShotArt
{
    /// <summary>The ship's bolt, nose up: a white core in a gold and orange glow.</summary>
    public static PixelCanvas PlayerShot()
    {
        var c = new PixelCanvas(4, 9);
        // The wide glow fills rows 2 to 7 across all four columns, while the narrow one runs the
        // full height in the two middle columns.
        c.FillRect(0, 2, 4, 6, Palette.Orange[3].WithAlpha(110));
        c.FillRect(1, 0, 2, 9, Palette.Orange[3].WithAlpha(100));
        c.FillRect(1, 1, 2, 7, Palette.Gold[4]);
        // The bright core sits in column 1 only; the single pixels after it shade column 2 and dim
        // rows 7 and 8 towards the tail.
        c.FillRect(1, 1, 1, 5, Palette.Cream);
        c.Set(2, 2, Palette.White);
        c.Set(2, 1, Palette.Gold[5]);
        c.Set(1, 7, Palette.Orange[3]);
        c.Set(2, 7, Palette.Orange[2]);
        c.Set(1, 8, Palette.Red[3].WithAlpha(120));
        return c;
    }

    /// <summary>The drone's smaller cyan bolt.</summary>
    public static PixelCanvas DroneShot()
    {
        var c = new PixelCanvas(3, 6);
        c.FillRect(0, 1, 3, 4, Palette.Cyan[3].WithAlpha(100));
        // The one-pixel core is a row longer than the glow at both ends, and the pixels set below
        // must follow it or it would cover them.
        c.FillRect(1, 0, 1, 6, Palette.Cyan[4]);
        c.Set(1, 1, Palette.White);
        c.Set(1, 2, Palette.Cyan[5]);
        c.Set(1, 5, Palette.Cyan[2].WithAlpha(160));
        return c;
    }

    /// <summary>Frame f of a shot breaking up: a spark that flares, rings out and fades.</summary>
    public static PixelCanvas Break(int f)
    {
        // An odd size gives the burst a true centre pixel at (4, 4), from which all distances and
        // rays are measured.
        var c = new PixelCanvas(9, 9);
        // core radius, ring radius (0 = none), axis ray length, diagonal ray length, overall alpha
        (float core, float ring, int ray, int diag, float alpha) k = f switch
        {
            0 => (1.2f, 0f, 1, 0, 1f),
            1 => (1.9f, 0f, 3, 1, 1f),
            2 => (1.5f, 2.9f, 4, 2, 1f),
            3 => (0.8f, 3.4f, 0, 3, 0.85f),
            4 => (0f, 3.9f, 0, 3, 0.65f),
            5 => (0f, 4.3f, 0, 0, 0.45f),
            _ => (0f, 4.6f, 0, 0, 0.25f),
        };
        // Maps 0 (hottest) upwards to cooler colours and applies the frame's overall alpha, so a
        // larger t never gives a hotter pixel.
        Rgba Heat(float t) => (t < 0.2f ? Palette.White : t < 0.45f ? Palette.Cream : t < 0.65f ? Palette.Gold[4] : t < 0.85f ? Palette.Orange[3] : Palette.Orange[2])
            .WithAlpha((int)(255 * k.alpha));

        for (int y = 0; y < 9; y++)
            for (int x = 0; x < 9; x++)
            {
                float dx = x - 4, dy = y - 4, d = MathF.Sqrt(dx * dx + dy * dy);
                // Heat falls with distance and with the frame number: in frame 1 a pixel one step
                // from the centre gets 1 / 2.9 * 0.6 + 0.08, about 0.29, which is cream. The
                // centre itself is white in frame 0 but cream by frame 3, at 0.24.
                if (k.core > 0 && d <= k.core) c.Set(x, y, Heat(d / (k.core + 1f) * 0.6f + f * 0.08f));
                else if (k.core > 0 && d <= k.core + 1f) c.Set(x, y, Palette.Orange[3].WithAlpha((int)(130 * k.alpha)));
                // Takes a band one pixel wide around the radius. The ring is tested after the
                // core, so it wins where the two meet.
                if (k.ring > 0 && MathF.Abs(d - k.ring) < 0.5f)
                {
                    // The ring breaks up as it spreads.
                    bool keep = PixelCanvas.Bayer(x + f, y) < 1.1f - f * 0.13f;
                    if (keep) c.Set(x, y, Heat(0.55f + f * 0.07f));
                }
            }
        // The longest ray, 4, ends exactly on the canvas edge at 0 and 8. Colours cool outwards:
        // step 1 is cream at 0.4, step 2 gold at 0.55.
        for (int i = 1; i <= k.ray; i++)
        {
            var col = Heat(0.25f + i * 0.15f);
            c.Set(4 + i, 4, col); c.Set(4 - i, 4, col); c.Set(4, 4 + i, col); c.Set(4, 4 - i, col);
        }
        // Draws only the outer two steps of each diagonal, so the sparks seem to fly away from the
        // centre: a length of 3 gives steps 2 and 3, a length of 1 gives step 1, and 0 gives none.
        for (int i = Math.Max(1, k.diag - 1); i <= k.diag; i++)
        {
            var col = Heat(0.5f + i * 0.1f);
            c.Set(4 + i, 4 + i, col); c.Set(4 - i, 4 + i, col); c.Set(4 + i, 4 - i, col); c.Set(4 - i, 4 - i, col);
        }
        return c;
    }

    /// <summary>A blocked shot: a little grey-white shield flash with a cross.</summary>
    public static PixelCanvas Blocked()
    {
        var c = new PixelCanvas(9, 9);
        // The shield is bevelled on its own canvas before the cross is added, which keeps the
        // white lines flat and unshaded.
        var shield = new PixelCanvas(9, 9);
        shield.FillPolygon(Palette.Steel[4], 1.6f, 1.2f, 7.4f, 1.2f, 7.4f, 5, 4.5f, 8f, 1.6f, 5);
        shield.Bevel(0.4f, 0.35f);
        c.Draw(shield);
        c.Line(4, 2, 4, 6, Palette.White);
        c.Line(2, 3, 6, 3, Palette.White);
        c.Set(2, 2, Palette.Steel[5]);
        c.Outline(Palette.Steel[1].WithAlpha(220));
        c.Glow(Palette.White.WithAlpha(90), 1.2f);
        return c;
    }

    /// <summary>The shot pictures relics give the ship. They point down: the game turns them over.</summary>
    public static PixelCanvas RelicShot(string name)
    {
        var c = new PixelCanvas(7, 12);
        // Names must match exactly, in case and spelling; anything else, null included, ends in
        // the exception rather than a blank picture.
        switch (name)
        {
            case "AriesObj2": AriesHornShot(c); break;
            case "TaurusShoot1": RingShot(c); break;
            case "LeoShoot": FireShot(c); break;
            case "VirgoShoot": StarShot(c, Palette.Pink); break;
            case "LibraShoot": TargetShot(c); break;
            case "ScorpioShoot": StingShot(c); break;
            case "SagitariusShoot": ArrowShot(c); break;
            case "CapricornShoot": SpiralHornShot(c); break;
            case "AquarioShoot": DropShot(c); break;
            default: throw new ArgumentOutOfRangeException(nameof(name), name, "no such relic shot");
        }
        return c;
    }

    /// <summary>
    /// Fades a one-pixel column in from top to bottom. Rows 0 to 4 get alphas 40, 77, 115, 152 and
    /// 190; multiplying before the integer division keeps those steps, and Math.Max avoids dividing
    /// by zero for a single row.
    /// </summary>
    private static void Trail(PixelCanvas c, int x, int fromY, int toY, Rgba col)
    {
        for (int y = fromY; y <= toY; y++)
            c.Set(x, y, col.WithAlpha(40 + 150 * (y - fromY) / Math.Max(1, toY - fromY)));
    }

    /// <summary>A horn drawn as a tapering stroke along a list of points; every other segment a ridge.</summary>
    private static void Horn(PixelCanvas c, Rgba body, Rgba ridge, float baseWidth, float tipWidth, params float[] xy)
    {
        // The list holds x, y pairs, so six points make five segments.
        int n = xy.Length / 2 - 1;
        for (int i = 0; i < n; i++)
        {
            // The first segment has the base width and the last the tip width: from 2.8 to 1 over
            // five segments gives 2.8, 2.35, 1.9, 1.45 and 1.
            float w = baseWidth + (tipWidth - baseWidth) * i / Math.Max(1, n - 1);
            c.Stroke(xy[2 * i], xy[2 * i + 1], xy[2 * i + 2], xy[2 * i + 3], w, i % 2 == 1 ? ridge : body);
        }
    }

    private static void AriesHornShot(PixelCanvas c)
    {
        // A golden ram's horn sweeping round to its point at the bottom, in a pink glow.
        var h = new PixelCanvas(7, 12);
        Horn(h, Palette.Gold[4], Palette.Gold[3], 2.8f, 1f, 2.9f, 2.5f, 4.5f, 3.3f, 5f, 5.2f, 4.6f, 7.6f, 3.6f, 9.4f, 2.4f, 10.6f);
        h.Bevel(0.3f, 0.3f);
        c.Draw(h);
        c.Set(2, 10, Palette.Cream);
        c.Outline(Palette.Orange[1].WithAlpha(230));
        c.Glow(Palette.Pink[4].WithAlpha(90), 1f);
    }

    private static void RingShot(PixelCanvas c)
    {
        // The trail goes down first and ends in row 4, where the ring's top edge at 7.5 - 3.4 =
        // 4.1 takes over.
        Trail(c, 3, 0, 4, Palette.Gold[3]);
        c.FillRing(3.5f, 7.5f, 3.4f, 1.6f, Palette.Gold[3]);
        c.ShadeSphere(3.5f, 7.5f, 3.4f, 3.4f, 0.6f, 0.4f);
        c.Set(1, 6, Palette.Gold[5]);
        c.Set(2, 5, Palette.Gold[5]);
        c.Glow(Palette.Gold[4].WithAlpha(110), 1f);
    }

    private static void FireShot(PixelCanvas c)
    {
        // Flame tongues trail up from a hot round head at the bottom.
        c.FillPolygon(Palette.Red[3].WithAlpha(200), 0.5f, 7, 1.5f, 2, 2.5f, 5, 3.5f, 0, 4.5f, 5, 5.5f, 2, 6.5f, 7);
        c.FillPolygon(Palette.Orange[3], 1.2f, 8, 2.5f, 4, 3.5f, 2.5f, 4.5f, 4, 5.8f, 8);
        // The circles shrink while their centres move down from 8.5 to 9.2, which puts the hottest
        // colour near the leading end.
        c.FillCircle(3.5f, 8.5f, 3f, Palette.Orange[3]);
        c.FillCircle(3.5f, 8.8f, 2.1f, Palette.Gold[4]);
        c.FillCircle(3.2f, 9.2f, 1.2f, Palette.Cream);
        c.Set(3, 3, Palette.Gold[4]);
        c.Glow(Palette.Orange[3].WithAlpha(100), 1f);
    }

    /// <summary>
    /// Reads entries 3 and 4 of the ramp, so it needs at least five colours. The star's top point
    /// lies at 8 - 3.4 = 4.6, just below the trail.
    /// </summary>
    private static void StarShot(PixelCanvas c, Rgba[] ramp)
    {
        Trail(c, 3, 0, 4, ramp[3]);
        var star = new PixelCanvas(7, 12);
        Star(star, 3.5f, 8, 3.4f, 1.4f, 5, ramp[4]);
        star.Bevel(0.4f, 0.3f);
        c.Draw(star);
        c.Set(3, 8, Palette.White);
        c.Glow(ramp[3].WithAlpha(120), 1f);
    }

    private static void TargetShot(PixelCanvas c)
    {
        Trail(c, 3, 0, 3, Palette.Cyan[3]);
        c.FillPolygon(Palette.Cyan[3], 3.5f, 4, 7, 7.5f, 3.5f, 11.5f, 0, 7.5f);
        // A smaller, lighter diamond inside the first leaves a darker rim, and the two green
        // pixels then mark its middle.
        c.FillPolygon(Palette.Cyan[5], 3.5f, 5.5f, 5.3f, 7.5f, 3.5f, 9.8f, 1.7f, 7.5f);
        c.Set(3, 7, Palette.Green[4]);
        c.Set(3, 8, Palette.Green[3]);
        c.Set(3, 4, Palette.White);
        c.Set(3, 11, Palette.Cyan[2]);
        c.Glow(Palette.Cyan[4].WithAlpha(100), 1f);
    }

    private static void StingShot(PixelCanvas c)
    {
        // The venom bulb above, the hooked barb pointing down.
        var s = new PixelCanvas(7, 12);
        // Bulb and barb overlap between 5.5 and 6.6 and share one scratch canvas, so a single
        // bevel treats them as one body.
        s.FillEllipse(3.5f, 3.6f, 2.6f, 3f, Palette.Violet[3]);
        s.FillPolygon(Palette.Red[3], 1.6f, 5.5f, 5.4f, 5.5f, 4.6f, 8.5f, 3.2f, 11.7f, 2.6f, 8.5f);
        s.Bevel(0.35f, 0.3f);
        c.Draw(s);
        c.Set(2, 2, Palette.Violet[5]);
        c.Set(3, 9, Palette.Red[5]);
        c.Set(3, 6, Palette.Red[1]);
        c.Outline(Palette.Ink.WithAlpha(220));
    }

    private static void ArrowShot(PixelCanvas c)
    {
        // Fletching at the top, green shaft, a bright head at the bottom.
        c.FillRect(3, 2, 1, 7, Palette.Green[3]);
        c.Set(2, 1, Palette.Green[4]); c.Set(4, 1, Palette.Green[4]);
        c.Set(2, 2, Palette.Green[3]); c.Set(4, 2, Palette.Green[3]);
        c.Set(2, 3, Palette.Green[2]); c.Set(4, 3, Palette.Green[2]);
        c.Set(3, 0, Palette.Green[3].WithAlpha(150));
        // The head starts at 7.6 and covers the last row of the shaft, which ends in row 8, so no
        // gap shows between them.
        c.FillPolygon(Palette.Green[4], 0.8f, 7.6f, 6.2f, 7.6f, 3.5f, 11.6f);
        c.Set(3, 9, Palette.Green[5]);
        c.Set(2, 8, Palette.Green[5]);
        c.Glow(Palette.Green[4].WithAlpha(90), 1f);
    }

    private static void SpiralHornShot(PixelCanvas c)
    {
        // The sea-goat's long ridged horn, nearly straight, point down.
        var h = new PixelCanvas(7, 12);
        // The x values stray only between 3.5 and 3.9, which keeps the horn almost straight; the
        // darker ridge colour falls on the second and fourth segments.
        Horn(h, Palette.Steel[4], Palette.Steel[2], 3f, 1f, 3.5f, 2.6f, 3.7f, 4f, 3.9f, 5.4f, 3.9f, 7.2f, 3.7f, 9f, 3.5f, 10.8f);
        h.Bevel(0.35f, 0.3f);
        c.Draw(h);
        c.Set(3, 10, Palette.Steel[5]);
        c.Outline(Palette.Ink.WithAlpha(220));
        c.Glow(Palette.Cyan[4].WithAlpha(80), 1f);
    }

    private static void DropShot(PixelCanvas c)
    {
        // A falling drop: point at the top, round at the bottom.
        var d = new PixelCanvas(7, 12);
        d.FillPolygon(Palette.Blue[4], 3.5f, 0.5f, 6, 7, 1, 7);
        // The circle reaches up to row 5 and hides the flat base of the triangle at 7, joining the
        // two into one drop.
        d.FillCircle(3.5f, 8, 3f, Palette.Blue[4]);
        d.ShadeSphere(3.5f, 7.5f, 3.2f, 4.5f, 0.6f, 0.3f);
        c.Draw(d);
        c.Set(2, 6, Palette.White);
        c.Set(2, 7, Palette.Cyan[5]);
        c.Set(3, 4, Palette.Cyan[4]);
        c.Glow(Palette.Cyan[4].WithAlpha(90), 1f);
    }

    /// <summary>A filled star of n points, point up.</summary>
    internal static void Star(PixelCanvas c, float cx, float cy, float outer, float inner, int points, Rgba col, float rotationDeg = -90f)
    {
        // Each point needs an outer and an inner corner with two coordinates each, so five points
        // take 20 floats and the corners lie 36 degrees apart.
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            // Canvas y grows downwards, so the default of -90 degrees puts the first outer corner
            // straight above the centre.
            float a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            xy[2 * i] = cx + MathF.Cos(a) * r;
            xy[2 * i + 1] = cy + MathF.Sin(a) * r;
        }
        c.FillPolygon(col, xy);
    }
}
