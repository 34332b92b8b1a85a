/*
 * Draws ships on 22 by 22 canvases, plus a shield and a drone. Ship maps a number to a painter,
 * and each painter builds one Hull in a fixed order: Part for the shaded shapes from back to
 * front, Detail for flat marks, then Finish or FinishSpecial for the outline, the halo and the
 * flames. Glass, Pair and PairRect are small helpers for placing canopies and mirrored marks.
 * Shield and Drone use canvases of their own size and do without Hull. Every call paints a new
 * picture from fixed coordinates and the shared palette.
 */
namespace Starsign.Game.Art;

/// <summary>The nineteen hangar ships (nose up), the shield bubble and the helper drone.</summary>
internal static class ShipArt
{
    private const int Size = 22;
    /// <summary>
    /// The mirror line lies between columns 10 and 11, so there is no middle column: column x faces
    /// 21 - x. A detail that is to be truly centred needs both columns 10 and 11.
    /// </summary>
    private const float Axis = 11f;

    /// <summary>Builds a ship part by part; each part gets its own edge light before it is laid on.</summary>
    private sealed class Hull
    {
        /// <summary>
        /// Finish hands out this very canvas, not a copy, so a Hull serves for one ship.
        /// </summary>
        public readonly PixelCanvas Canvas = new(Size, Size);

        /// <summary>
        /// Shades a shape on an empty layer and lays it over what is already there, so a later part
        /// hides the earlier ones where they meet. Shapes that carry their own light through
        /// ShadeSphere pass 0 for rightShade.
        /// </summary>
        public void Part(Action<PixelCanvas> shape, float light = 0.35f, float dark = 0.3f, float rightShade = 0.14f)
        {
            var layer = new PixelCanvas(Size, Size);
            shape(layer);
            layer.Bevel(light, dark);
            // Columns 11 to 21 are darkened after the edge light, as if the light came from the
            // left. At 0.14 a channel of 200 becomes 172. Empty pixels are passed over.
            if (rightShade > 0)
                for (int y = 0; y < Size; y++)
                    for (int x = (int)Axis; x < Size; x++)
                    {
                        var c = layer.Get(x, y);
                        if (c.A > 0) layer.Set(x, y, c.Darken(rightShade));
                    }
            Canvas.Draw(layer);
        }

        /// <summary>Flat details laid on top without extra shading.</summary>
        public void Detail(Action<PixelCanvas> shape) => shape(Canvas);

        public PixelCanvas Finish(params (int X, int Y, int Length)[] flames)
        {
            // The outline goes first: drawn after the flames, it would put an ink edge round them
            // too.
            Canvas.Outline(Palette.Ink);
            foreach (var (x, y, len) in flames) Flame(Canvas, x, y, len);
            return Canvas;
        }

        /// <summary>Finish for the special ships: a faint halo in the trim colour.</summary>
        public PixelCanvas FinishSpecial(Rgba halo, params (int X, int Y, int Length)[] flames)
        {
            Canvas.Outline(Palette.Ink);
            // The halo follows the outline, so that it lies outside the ink line, and the flames
            // are then set over both.
            Canvas.Glow(halo.WithAlpha(120), 1.6f);
            foreach (var (x, y, len) in flames) Flame(Canvas, x, y, len);
            return Canvas;
        }
    }

    /// <summary>Engine exhaust: white hot at the nozzle, fading through gold and orange.</summary>
    private static void Flame(PixelCanvas c, int x, int y, int length)
    {
        // The last pixel is always the faint one, so a flame never ends in a hard edge.
        Rgba[] steps = [Palette.Cream, Palette.Gold[4], Palette.Orange[3], Palette.Orange[2].WithAlpha(150), Palette.Red[2].WithAlpha(90)];
        // The steps are spread over the length: 3 pixels take entries 0, 2 and 4, and 2 pixels
        // take 0 and 4. A length of 1 is a case of its own because length - 1 would divide by
        // zero; a length of 0 draws nothing.
        for (int i = 0; i < length; i++)
            c.Set(x, y + i, steps[length == 1 ? 0 : (int)MathF.Round(i * (steps.Length - 1f) / (length - 1))]);
    }

    private static void Glass(PixelCanvas c, float cx, float cy, float rx, float ry, Rgba[] ramp)
    {
        // Each pixel of the ellipse gets its place on the ramp from how far it faces the light: a
        // light of 0 gives 0.35 and of 1 gives 0.95, so the glass stays off the dark end.
        c.ForEllipse(cx, cy, rx, ry, (x, y, nx, ny) =>
            c.Set(x, y, PixelCanvas.RampDither(ramp, 0.35f + 0.6f * PixelCanvas.SphereLight(nx, ny), x, y)));
        // A glint in the top-left of the canopy.
        c.Set((int)MathF.Floor(cx - rx * 0.4f), (int)MathF.Floor(cy - ry * 0.45f), Palette.White);
    }

    private static void Pair(PixelCanvas c, int x, int y, Rgba col)
    {
        c.Set(x, y, col);
        // The facing column is Size - 1 - x, so x = 4 pairs with 17. Both sides get the same
        // colour.
        c.Set(Size - 1 - x, y, col);
    }

    private static void PairRect(PixelCanvas c, int x, int y, int w, int h, Rgba col)
    {
        c.FillRect(x, y, w, h, col);
        // A rectangle is placed by its left edge, so its width comes off as well: x = 2 and w = 2
        // cover columns 2 and 3, and the mirrored one starts at 18 and covers 18 and 19.
        c.FillRect(Size - x - w, y, w, h, col);
    }

    /// <summary>
    /// Numbers outside 0 to 18 throw. The number is the only link to a painter, so changing the
    /// order here changes which ship a caller gets.
    /// </summary>
    public static PixelCanvas Ship(int n) => n switch
    {
        0 => Falcon(),
        1 => Arrowhead(),
        2 => TwinHull(),
        3 => Saucer(),
        4 => Gunship(),
        5 => Interceptor(),
        6 => QuadWing(),
        7 => Crescent(),
        8 => Beetle(),
        9 => Needle(),
        10 => Ram(),
        11 => Hauler(),
        12 => Trident(),
        13 => Phoenix(),
        14 => StarShip(),
        15 => RoyalSaucer(),
        16 => Manta(),
        17 => Butterfly(),
        18 => Crown(),
        _ => throw new ArgumentOutOfRangeException(nameof(n)),
    };

    // Ship 0: the plain starter fighter, blue with orange wing tips.
    private static PixelCanvas Falcon()
    {
        var h = new Hull();
        // Pair polygons list only the points of the left half, up to the axis at x = 11, and are
        // mirrored there. The wings go first so that the fuselage, two parts later, covers their
        // roots.
        h.Part(c => c.FillPolygonPair(Palette.Blue[2], Axis, 9, 8, 2, 15, 2, 18, 9, 16));
        h.Part(c => PairRect(c, 2, 11, 2, 7, Palette.Steel[3]));
        h.Part(c => c.FillPolygonPair(Palette.Blue[3], Axis, 11, 1, 8.5f, 7, 8, 15, 9, 19, 11, 19));
        h.Detail(c =>
        {
            PairRect(c, 2, 10, 2, 1, Palette.Orange[3]);
            Pair(c, 4, 16, Palette.Orange[3]);
            Pair(c, 5, 15, Palette.Orange[2]);
            Glass(c, Axis, 8, 1.6f, 2.6f, Palette.Cyan);
            c.FillRect(10, 12, 2, 5, Palette.Blue[1]);
        });
        // Flames are given as column, first row and length. Row 19 with a length of 3 ends at row
        // 21, the last one of the canvas.
        return h.Finish((10, 19, 3), (11, 19, 3));
    }

    // Ship 1: a violet delta with pink leading edges.
    private static PixelCanvas Arrowhead()
    {
        var h = new Hull();
        h.Part(c => c.FillPolygonPair(Palette.Violet[3], Axis, 11, 1, 1.5f, 19, 6, 17, 11, 18));
        h.Part(c => c.FillPolygonPair(Palette.Violet[2], Axis, 11, 9, 8, 18, 11, 19));
        h.Detail(c =>
        {
            // The two edges are drawn one by one because the right one takes another step of the
            // ramp, to match the darker right half; Detail adds no such shade itself.
            c.Line(10, 3, 3, 17, Palette.Pink[4]);
            c.Line(11, 3, 18, 17, Palette.Pink[3]);
            Glass(c, Axis, 9, 1.5f, 2.5f, Palette.Pink);
            Pair(c, 6, 15, Palette.Gold[4]);
        });
        return h.Finish((9, 19, 3), (12, 19, 3));
    }

    // Ship 2: two orange pods joined by an indigo wing.
    private static PixelCanvas TwinHull()
    {
        var h = new Hull();
        h.Part(c => c.FillPolygonPair(Palette.Indigo[3], Axis, 7, 9, 11, 8, 11, 15, 7, 15));
        // Each pod stands to one side of the axis, so the usual right-side shade would darken one
        // whole pod and leave the other as it is. It is turned off here, and two strips in the
        // detail shade the right pod by hand.
        h.Part(c =>
        {
            c.FillPolygon(Palette.Orange[3], 6.5f, 2, 8.5f, 5, 8.5f, 19, 4.5f, 19, 4.5f, 5);
            c.FillPolygon(Palette.Orange[3], 15.5f, 2, 17.5f, 5, 17.5f, 19, 13.5f, 19, 13.5f, 5);
        }, rightShade: 0);
        h.Part(c => c.FillEllipse(Axis, 11, 2.5f, 4, Palette.Indigo[4]));
        h.Detail(c =>
        {
            Glass(c, Axis, 10, 1.5f, 2.5f, Palette.Cyan);
            PairRect(c, 5, 8, 3, 1, Palette.Indigo[2]);
            PairRect(c, 5, 13, 3, 1, Palette.Indigo[2]);
            c.FillRect(15, 5, 1, 14, Palette.Orange[2]);
            c.FillRect(16, 5, 1, 14, Palette.Orange[1]);
        });
        return h.Finish((6, 19, 3), (7, 19, 2), (14, 19, 2), (15, 19, 3));
    }

    // Ship 3: a teal saucer with a glass dome and rim lights.
    private static PixelCanvas Saucer()
    {
        var h = new Hull();
        h.Part(c =>
        {
            c.FillEllipse(Axis, 13, 10, 4.6f, Palette.Cyan[2]);
            c.ShadeSphere(Axis, 13, 10, 4.6f, 0.55f, 0.3f);
        }, rightShade: 0);
        h.Part(c => c.FillEllipse(Axis, 15.5f, 6, 2.2f, Palette.Steel[2]), rightShade: 0);
        h.Detail(c =>
        {
            Glass(c, Axis, 10, 4, 4.2f, Palette.Cyan);
            // Lights sit at columns 2, 5, 8, 11, 14 and 17. The step of 3 switches between even
            // and odd, so gold and pink take turns.
            for (int x = 2; x < 20; x += 3) c.Set(x, 13, x % 2 == 0 ? Palette.Gold[4] : Palette.Pink[4]);
            c.FillRect(10, 5, 2, 1, Palette.Steel[4]);
            c.FillRect(10, 4, 2, 1, Palette.Gold[4]);
        });
        return h.Finish((8, 18, 2), (13, 18, 2));
    }

    // Ship 4: a heavy steel gunship with two long cannons and warning stripes.
    private static PixelCanvas Gunship()
    {
        var h = new Hull();
        // The cannons lie under the wings, so they show only above about row 10.
        h.Part(c => PairRect(c, 3, 2, 2, 13, Palette.Steel[2]));
        h.Part(c => c.FillPolygonPair(Palette.Steel[3], Axis, 2, 10, 7, 9, 7, 19, 2, 18));
        h.Part(c => c.FillPolygonPair(Palette.Steel[4], Axis, 9, 3, 11, 3, 11, 20, 7, 20, 6.5f, 6));
        h.Detail(c =>
        {
            // Rows 12, 14 and 16 are painted, with a bare row between them; the mirrored stripes
            // cover columns 16 to 18.
            for (int y = 12; y < 18; y += 2) PairRect(c, 3, y, 3, 1, Palette.Orange[3]);
            PairRect(c, 3, 1, 2, 1, Palette.Orange[4]);
            c.FillRect(9, 6, 4, 3, Palette.Orange[2]);
            Glass(c, Axis, 7.5f, 1.5f, 1.4f, Palette.Cyan);
            c.FillRect(8, 13, 6, 1, Palette.Steel[1]);
            c.FillRect(8, 16, 6, 1, Palette.Steel[1]);
        });
        return h.Finish((4, 19, 2), (9, 20, 2), (12, 20, 2), (17, 19, 2));
    }

    // Ship 5: a red interceptor with a long nose and forward-swept wings.
    private static PixelCanvas Interceptor()
    {
        var h = new Hull();
        // The wing tip at (2, 7) lies ahead of the root at (9.5, 13), which gives the forward
        // sweep.
        h.Part(c => c.FillPolygonPair(Palette.Red[2], Axis, 9.5f, 13, 2, 7, 1.5f, 10, 9, 18));
        h.Part(c => c.FillPolygonPair(Palette.Red[1], Axis, 9.5f, 16, 6, 19, 6, 21, 10, 19));
        h.Part(c => c.FillPolygonPair(Palette.Red[3], Axis, 11, 0, 10, 5, 9, 17, 10, 20, 11, 20));
        h.Detail(c =>
        {
            Pair(c, 2, 7, Palette.Gold[4]);
            Pair(c, 2, 8, Palette.Gold[3]);
            Glass(c, Axis, 10.5f, 1.2f, 2.4f, Palette.Gold);
            c.Set(10, 4, Palette.Red[5]);
        });
        return h.Finish((10, 20, 2), (11, 20, 2));
    }

    // Ship 6: four splayed indigo wings with green lights.
    private static PixelCanvas QuadWing()
    {
        var h = new Hull();
        h.Part(c => c.FillPolygonPair(Palette.Indigo[3], Axis, 9, 6, 2, 2, 1.5f, 4, 9, 10));
        h.Part(c => c.FillPolygonPair(Palette.Indigo[2], Axis, 9, 12, 2, 18, 3, 20, 9, 16));
        h.Part(c => c.FillPolygonPair(Palette.Steel[3], Axis, 11, 2, 9, 4, 8.5f, 18, 11, 20));
        h.Detail(c =>
        {
            Pair(c, 2, 3, Palette.Green[4]);
            Pair(c, 3, 19, Palette.Green[4]);
            Pair(c, 5, 5, Palette.Green[3]);
            Pair(c, 5, 17, Palette.Green[3]);
            Glass(c, Axis, 9, 1.3f, 3f, Palette.Green);
        });
        return h.Finish((10, 20, 2), (11, 20, 2));
    }

    // Ship 7: a pink crescent wing around a violet pod.
    private static PixelCanvas Crescent()
    {
        var h = new Hull();
        h.Part(c =>
        {
            // The crescent is a disc of radius 10 with a second disc cut out. The second has its
            // centre 5 lower and a radius of 9, so on the axis it starts at y = 7 and leaves a
            // band from 1 to 7.
            c.FillCircle(Axis, 11, 10, Palette.Pink[3]);
            // This canvas serves only as a mask, so its white never shows. Clearing has to happen
            // inside the shape: Part then lights the edges of the crescent, not those of the full
            // disc.
            var cut = new PixelCanvas(Size, Size);
            cut.FillCircle(Axis, 16, 9, Palette.White);
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                    if (cut.Get(x, y).A > 0) c.Set(x, y, Rgba.Clear);
        });
        h.Part(c => c.FillEllipse(Axis, 12, 2.6f, 7.5f, Palette.Violet[3]));
        h.Detail(c =>
        {
            Glass(c, Axis, 9, 1.6f, 2.4f, Palette.Cyan);
            c.FillRect(10, 15, 2, 3, Palette.Violet[1]);
            Pair(c, 1, 12, Palette.Gold[4]);
            c.Arc(Axis, 11, 9, 200, 340, 1, Palette.Pink[5]);
        });
        return h.Finish((10, 19, 3), (11, 19, 3));
    }

    // Ship 8: a round violet beetle with pincers and red eyes.
    private static PixelCanvas Beetle()
    {
        var h = new Hull();
        // The pincers are painted first and reach down to (8, 8) and (14, 8), where the body
        // covers their ends.
        h.Part(c =>
        {
            c.Path(2, Palette.Red[2], 8, 8, 6, 4, 7, 1.5f);
            c.Path(2, Palette.Red[2], 14, 8, 16, 4, 15, 1.5f);
        }, rightShade: 0);
        h.Part(c => c.FillPolygonPair(Palette.Violet[2], Axis, 7, 11, 2, 15, 3, 19, 8, 17));
        h.Part(c =>
        {
            c.FillEllipse(Axis, 12, 5.5f, 7, Palette.Violet[3]);
            c.ShadeSphere(Axis, 12, 5.5f, 7, 0.6f, 0.3f);
        }, rightShade: 0);
        h.Detail(c =>
        {
            c.Line(11, 7, 11, 18, Palette.Violet[1]);
            c.Set(9, 8, Palette.Red[4]);
            c.Set(12, 8, Palette.Red[4]);
            c.Set(9, 7, Palette.Red[5]);
            c.Set(12, 7, Palette.Red[5]);
            Pair(c, 8, 13, Palette.Pink[4]);
            Pair(c, 8, 15, Palette.Pink[3]);
        });
        return h.Finish((10, 19, 2), (11, 19, 2));
    }

    // Ship 9: a thin white-and-cyan needle with small fins.
    private static PixelCanvas Needle()
    {
        var h = new Hull();
        h.Part(c => c.FillPolygonPair(Palette.Cyan[2], Axis, 9.5f, 12, 4, 19, 5, 20, 9.5f, 18));
        h.Part(c => c.FillPolygonPair(Palette.Cyan[3], Axis, 9.5f, 5, 7, 8, 7, 9, 9.5f, 8));
        h.Part(c => c.FillPolygonPair(Palette.Steel[5], Axis, 11, 0, 9.5f, 4, 9, 19, 11, 20));
        h.Detail(c =>
        {
            c.FillRect(10, 10, 2, 6, Palette.Cyan[3]);
            Glass(c, Axis, 6.5f, 1f, 1.8f, Palette.Blue);
            Pair(c, 4, 19, Palette.Pink[4]);
        });
        return h.Finish((10, 20, 2), (11, 20, 2));
    }

    // Ship 10: a sand-coloured ram with a broad horned prow.
    private static PixelCanvas Ram()
    {
        var h = new Hull();
        h.Part(c => c.FillPolygonPair(Palette.Sand[3], Axis, 8, 8, 11, 8, 11, 20, 9, 20, 7, 12));
        // The horns are on the same layer as the prow, so they are lit together. Each has its own
        // Path call, the right one written out as 22 - x: 3 becomes 19 and 2.2 becomes 19.8.
        h.Part(c =>
        {
            c.FillPolygonPair(Palette.Orange[3], Axis, 3, 4, 11, 3, 11, 8, 5, 9, 2, 7);
            c.Path(2, Palette.Sand[4], 3, 6, 2.2f, 3.5f, 3.5f, 2);
            c.Path(2, Palette.Sand[4], 19, 6, 19.8f, 3.5f, 18.5f, 2);
        });
        h.Part(c => c.FillPolygonPair(Palette.Sand[2], Axis, 8, 14, 4, 18, 5, 20, 8.5f, 18));
        h.Detail(c =>
        {
            Glass(c, Axis, 11, 1.5f, 2f, Palette.Cyan);
            c.FillRect(6, 5, 10, 1, Palette.Orange[4]);
            c.FillRect(10, 15, 2, 3, Palette.Sand[1]);
        });
        return h.Finish((9, 20, 2), (12, 20, 2));
    }

    // Ship 11: a rounded steel hauler, blue bands and four nozzles.
    private static PixelCanvas Hauler()
    {
        var h = new Hull();
        h.Part(c => PairRect(c, 2, 8, 3, 9, Palette.Blue[2]));
        h.Part(c =>
        {
            c.FillEllipse(Axis, 11, 7.5f, 9.5f, Palette.Steel[3]);
            c.ShadeSphere(Axis, 11, 7.5f, 9.5f, 0.6f, 0.25f);
        }, rightShade: 0);
        h.Detail(c =>
        {
            // Bands lie on rows 7, 11 and 15. They cover columns 5 to 16, which stays inside the
            // body even on row 15, where it reaches about 6.6 to each side of the axis.
            for (int y = 7; y < 18; y += 4) c.FillRect(5, y, 12, 1, Palette.Blue[3]);
            Glass(c, Axis, 4.5f, 2.2f, 1.6f, Palette.Cyan);
            PairRect(c, 2, 8, 3, 1, Palette.Gold[4]);
        });
        return h.Finish((7, 20, 2), (9, 20, 2), (12, 20, 2), (14, 20, 2));
    }

    // Ship 12: a blue trident with three prongs and a gold keel.
    private static PixelCanvas Trident()
    {
        var h = new Hull();
        // The shaft of each outer prong ends at row 4, where the triangle with its tip at (5, 2)
        // takes over, so the two join into one shape before shading.
        h.Part(c =>
        {
            PairRect(c, 4, 4, 2, 9, Palette.Blue[3]);
            c.FillPolygonPair(Palette.Blue[3], Axis, 4, 4, 5, 2, 6, 4);
        });
        h.Part(c => c.FillPolygonPair(Palette.Blue[2], Axis, 3, 12, 11, 10, 11, 16, 5, 17));
        h.Part(c => c.FillPolygonPair(Palette.Blue[4], Axis, 11, 0, 9.5f, 3, 9, 19, 11, 20));
        h.Detail(c =>
        {
            c.FillRect(10, 14, 2, 5, Palette.Gold[3]);
            Pair(c, 5, 12, Palette.Gold[4]);
            Glass(c, Axis, 8, 1.1f, 2.2f, Palette.Cyan);
        });
        return h.Finish((10, 20, 2), (11, 20, 2), (4, 17, 2), (17, 17, 2));
    }

    // Ship 13: the phoenix, gold feathered wings with pink tips.
    private static PixelCanvas Phoenix()
    {
        var h = new Hull();
        h.Part(c =>
        {
            // Along the back of the wing the points step out and in again, (2, 12), (3, 11), (4,
            // 14), (5, 13), (6, 16), (7, 15), which makes the feathers. Pink pixels set later sit
            // just inside the three tips, so they have to move along with these points.
            c.FillPolygonPair(Palette.Gold[3], Axis, 9, 7, 1, 5, 0.5f, 9, 2, 12, 3, 11, 4, 14, 5, 13, 6, 16, 7, 15, 9, 17);
        });
        h.Part(c => c.FillPolygonPair(Palette.Orange[3], Axis, 10, 15, 7, 21, 9, 20, 11, 21));
        h.Part(c => c.FillPolygonPair(Palette.Gold[4], Axis, 11, 1, 9, 4, 8.5f, 16, 11, 18));
        h.Detail(c =>
        {
            Pair(c, 1, 6, Palette.Pink[4]);
            Pair(c, 1, 7, Palette.Pink[3]);
            Pair(c, 2, 11, Palette.Pink[4]);
            Pair(c, 4, 13, Palette.Pink[4]);
            Pair(c, 6, 15, Palette.Pink[4]);
            c.Line(8, 8, 3, 7, Palette.Orange[2]);
            c.Line(13, 8, 18, 7, Palette.Orange[2]);
            Glass(c, Axis, 7, 1.3f, 2.2f, Palette.Pink);
            c.Set(10, 12, Palette.Cyan[4]);
            c.Set(11, 12, Palette.Cyan[4]);
        });
        return h.FinishSpecial(Palette.Gold[4]);
    }

    // Ship 14: a four-pointed star hull, cyan core and gold trim.
    private static PixelCanvas StarShip()
    {
        var h = new Hull();
        // The star is drawn whole rather than as a mirrored pair, with all eight points written
        // out: the tips lie 10.5 from the centre (11, 11) and the notches 2 away on both axes.
        h.Part(c => c.FillPolygon(Palette.Indigo[3],
            11, 0.5f, 13, 9, 21.5f, 11, 13, 13, 11, 21.5f, 9, 13, 0.5f, 11, 9, 9));
        h.Part(c => c.FillPolygon(Palette.Gold[3], 11, 5, 12.5f, 9.5f, 17, 11, 12.5f, 12.5f, 11, 17, 9.5f, 12.5f, 5, 11, 9.5f, 9.5f), rightShade: 0.1f);
        h.Detail(c =>
        {
            Glass(c, Axis, 11, 2, 2, Palette.Cyan);
            c.Set(11, 1, Palette.Pink[4]);
            c.Set(10, 1, Palette.Pink[4]);
            Pair(c, 1, 11, Palette.Pink[4]);
            Pair(c, 1, 10, Palette.Pink[4]);
            c.Set(10, 20, Palette.Pink[3]);
            c.Set(11, 20, Palette.Pink[3]);
        });
        return h.FinishSpecial(Palette.Cyan[4]);
    }

    // Ship 15: a royal saucer, violet with a gold ring and pink gems.
    private static PixelCanvas RoyalSaucer()
    {
        var h = new Hull();
        h.Part(c =>
        {
            // The gold ellipse shows only as a rim: the violet one laid over it is 2 smaller on
            // each side and 1.4 smaller above and below.
            c.FillEllipse(Axis, 12, 10.4f, 6f, Palette.Gold[3]);
            c.ShadeSphere(Axis, 12, 10.4f, 6f, 0.6f, 0.35f);
        }, rightShade: 0);
        h.Part(c =>
        {
            c.FillEllipse(Axis, 12, 8.4f, 4.6f, Palette.Violet[3]);
            c.ShadeSphere(Axis, 12, 8.4f, 4.6f, 0.55f, 0.3f);
        }, rightShade: 0);
        h.Detail(c =>
        {
            Glass(c, Axis, 10.5f, 3.5f, 3.5f, Palette.Cyan);
            foreach (int x in new[] { 2, 5, 16, 19 }) c.Set(x, 12, Palette.Pink[4]);
            c.Set(10, 17, Palette.Pink[4]);
            c.Set(11, 17, Palette.Pink[4]);
            c.FillRect(10, 3, 2, 3, Palette.Gold[4]);
            c.Set(10, 2, Palette.Gold[5]);
            c.Set(11, 2, Palette.Gold[5]);
        });
        return h.FinishSpecial(Palette.Pink[4], (9, 19, 2), (12, 19, 2));
    }

    // Ship 16: a deep violet manta with cyan trim lines.
    private static PixelCanvas Manta()
    {
        var h = new Hull();
        h.Part(c => c.FillPolygonPair(Palette.Violet[2], Axis, 11, 4, 7, 5, 1, 12, 0.5f, 15, 5, 15, 8, 19, 11, 18));
        h.Part(c => c.FillPolygonPair(Palette.Violet[3], Axis, 9.5f, 5, 8, 1, 7, 2, 7.5f, 6));
        h.Part(c => c.FillPolygonPair(Palette.Violet[4], Axis, 11, 4, 9, 7, 9, 16, 11, 17));
        h.Detail(c =>
        {
            c.Line(7, 6, 1, 13, Palette.Cyan[4]);
            c.Line(14, 6, 20, 13, Palette.Cyan[3]);
            // The tail is shaded by hand, with another violet for the right column, because
            // details get no shade from Part.
            c.Line(10, 17, 10, 20, Palette.Violet[2]);
            c.Line(11, 17, 11, 20, Palette.Violet[1]);
            Glass(c, Axis, 9.5f, 1.3f, 2f, Palette.Cyan);
            Pair(c, 5, 14, Palette.Gold[4]);
        });
        return h.FinishSpecial(Palette.Cyan[4], (8, 18, 2), (13, 18, 2));
    }

    // Ship 17: a butterfly, four round wings in pink and cyan on a gold body.
    private static PixelCanvas Butterfly()
    {
        var h = new Hull();
        h.Part(c =>
        {
            // Left and right wings are separate ellipses whose centres add up to 22, as 5.5 and
            // 16.5 do; move one and the other must follow.
            c.FillEllipse(5.5f, 7, 5, 5.5f, Palette.Pink[3]);
            c.FillEllipse(16.5f, 7, 5, 5.5f, Palette.Pink[3]);
        });
        h.Part(c =>
        {
            c.FillEllipse(6.5f, 15.5f, 4, 4, Palette.Cyan[3]);
            c.FillEllipse(15.5f, 15.5f, 4, 4, Palette.Cyan[3]);
        });
        h.Part(c => c.FillEllipse(Axis, 11, 1.8f, 9.5f, Palette.Gold[3]), rightShade: 0.1f);
        h.Detail(c =>
        {
            c.FillCircle(5.5f, 7, 2, Palette.Violet[3]);
            c.FillCircle(16.5f, 7, 2, Palette.Violet[2]);
            c.Set(5, 6, Palette.Gold[5]);
            c.Set(16, 6, Palette.Gold[5]);
            c.FillCircle(6.5f, 15.5f, 1.2f, Palette.Blue[2]);
            c.FillCircle(15.5f, 15.5f, 1.2f, Palette.Blue[2]);
            Glass(c, Axis, 5.5f, 1f, 2f, Palette.Cyan);
            c.Line(10, 2, 9, 1, Palette.Gold[4]);
            c.Line(11, 2, 12, 1, Palette.Gold[4]);
        });
        return h.FinishSpecial(Palette.Pink[4], (10, 20, 2), (11, 20, 2));
    }

    // Ship 18: the crown, a white-and-gold diamond with a cyan gem.
    private static PixelCanvas Crown()
    {
        var h = new Hull();
        // The zigzag (9.5, 4), (8, 2), (7, 5), (5, 3), (5, 8) makes the spikes. The pink gems set
        // later at (8, 3) and (5, 4) sit one row below two of those points.
        h.Part(c => c.FillPolygonPair(Palette.Gold[3], Axis, 11, 1, 9.5f, 4, 8, 2, 7, 5, 5, 3, 5, 8, 2, 10, 11, 20));
        h.Part(c => c.FillPolygonPair(Palette.Steel[5], Axis, 11, 6, 6.5f, 10, 11, 17));
        h.Detail(c =>
        {
            c.FillPolygon(Palette.Cyan[3], 11, 8, 13, 10.5f, 11, 13, 9, 10.5f);
            c.Set(10, 9, Palette.Cyan[5]);
            c.Set(10, 10, Palette.Cyan[4]);
            Pair(c, 5, 4, Palette.Pink[4]);
            Pair(c, 8, 3, Palette.Pink[4]);
            c.Set(10, 2, Palette.Pink[5]);
            c.Set(11, 2, Palette.Pink[5]);
            c.Line(3, 10, 10, 18, Palette.Gold[5]);
        });
        return h.FinishSpecial(Palette.Gold[5], (10, 19, 2), (11, 19, 2));
    }

    /// <summary>The shield: a round cyan bubble, see-through, brighter at the rim.</summary>
    public static PixelCanvas Shield()
    {
        // The bubble is 30 wide against 22 for a ship, which leaves 4 pixels on each side of a
        // ship centred in it.
        const int s = 30;
        var c = new PixelCanvas(s, s);
        c.ForEllipse(15, 15, 14.5f, 14.5f, (x, y, nx, ny) =>
        {
            // d is 0 at the centre and 1 at the rim. Beyond 0.9, about the outer 1.5 pixels, the
            // bubble is brightest and least see-through; from there down to 0.78 alpha is 110, and
            // further in it is 70. For example, nx = ny = 0.6 gives about 0.85 and so 110.
            float d = MathF.Sqrt(nx * nx + ny * ny);
            int a = d > 0.9f ? 170 : d > 0.78f ? 110 : 70;
            var col = d > 0.9f ? Palette.Cyan[4] : Palette.Cyan[3];
            c.Set(x, y, col.WithAlpha(a));
        });
        // Shine in the top-left.
        c.Arc(15, 15, 10.5f, 200, 250, 1.4f, Palette.Cyan[5].WithAlpha(200));
        c.Set(8, 9, Palette.White.WithAlpha(220));
        c.Set(9, 8, Palette.White.WithAlpha(180));
        return c;
    }

    /// <summary>The helper drone: a small fish-shaped pod swimming nose up, tail fin below.</summary>
    public static PixelCanvas Drone()
    {
        const int s = 10;
        var c = new PixelCanvas(s, s);
        var fins = new PixelCanvas(s, s);
        // Forked tail and two side fins.
        fins.FillPolygon(Palette.Pink[3], 5, 6, 8, 8.8f, 6.5f, 8.8f, 5, 7.8f, 3.5f, 8.8f, 2, 8.8f);
        fins.FillPolygon(Palette.Pink[3], 2.6f, 3.5f, 1.2f, 6, 2.8f, 5.6f);
        fins.FillPolygon(Palette.Pink[3], 7.4f, 3.5f, 8.8f, 6, 7.2f, 5.6f);
        fins.Bevel(0.3f, 0.3f);
        // The fins go under the body, which hides their roots.
        c.Draw(fins);
        var body = new PixelCanvas(s, s);
        body.FillEllipse(5, 4.3f, 2.5f, 3.4f, Palette.Cyan[3]);
        body.ShadeSphere(5, 4.3f, 2.8f, 3.6f, 0.6f, 0.3f);
        c.Draw(body);
        // Eyes near the nose, scales down the back.
        c.Set(3, 2, Palette.Ink);
        // On this canvas column x faces 9 - x, so the eyes at 3 and 6 are a pair.
        c.Set(6, 2, Palette.Ink);
        c.Set(4, 1, Palette.Cyan[5]);
        c.Set(4, 4, Palette.Cyan[2]);
        c.Set(5, 5, Palette.Cyan[2]);
        c.Set(4, 6, Palette.Cyan[2]);
        // A single outline at the end goes round fins and body together, so no ink line parts
        // them.
        c.Outline(Palette.Ink);
        return c;
    }
}
