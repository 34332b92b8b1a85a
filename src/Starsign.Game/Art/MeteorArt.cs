/*
 * Paints the plain meteor, its break-up frames and the planet-coloured booster meteors. All of
 * them start from Rock, which derives a lumpy, cratered ball from a seed text and leaves the
 * outline to its callers. Break cuts the plain rock into six pieces and moves them apart, while
 * PlanetRock recolours the surface through a paint function and adds a glow. No state is kept
 * between calls: the frames fit together because each one repeats the same seeds.
 */
using System.Runtime.CompilerServices;

namespace Starsign.Game.Art;

/// <summary>The rocky meteor, its seven-frame break-up and the planet-coloured booster meteors.</summary>
internal static class MeteorArt
{
    private const int Size = 24;
    /// <summary>
    /// Half of Size. Distances are measured from pixel centres, hence the 0.5 added to x and y
    /// throughout.
    /// </summary>
    private const float C = 12f;

    public static PixelCanvas Meteor()
    {
        // Break builds its rock from the same seed, radius and ramp. Change them in both places,
        // or the meteor will jump to another shape when it starts to crack.
        var rock = Rock("meteoro", 9.6f, Palette.Rock, null);
        rock.Outline(Palette.Ink);
        return rock;
    }

    /// <summary>
    /// A lumpy rock: an outline from noise, craters lit from the top left, and the whole lit as a ball.
    /// paint may recolour the surface (planet rocks); it gets the normalised offset from the centre.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static PixelCanvas Rock(string seed, float radius, Rgba[] ramp, Func<float, float, int, int, Rgba, Rgba>? paint)
    {
        // The numbers are drawn in a fixed order, bumps first and craters after. An extra draw in
        // between would change every crater that follows.
        var rnd = new ArtRandom(seed);
        var bumps = new float[5];
        var phases = new float[5];
        // Higher waves get smaller swings: the first lies between 0.04 and 0.18 of the radius, the
        // fifth between 0.008 and 0.036.
        for (int i = 0; i < bumps.Length; i++) { bumps[i] = rnd.Range(0.02f, 0.09f) / (i + 1) * 2f; phases[i] = rnd.Range(0f, MathF.Tau); }
        var c = new PixelCanvas(Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - C, dy = y + 0.5f - C;
                float a = MathF.Atan2(dy, dx), d = MathF.Sqrt(dx * dx + dy * dy);
                float r = radius;
                // Wave i makes i + 2 whole turns around the rock. Whole numbers let the outline
                // close without a step where Atan2 jumps from pi to minus pi.
                for (int i = 0; i < bumps.Length; i++) r += radius * bumps[i] * MathF.Sin((i + 2) * a + phases[i]);
                // Pixels outside stay transparent, and later steps rely on that to tell rock from
                // empty space.
                if (d > r) continue;
                float grain = ArtRandom.Noise(ArtRandom.Hash(seed), x * 0.26f, y * 0.26f, 64, 64);
                var col = grain > 0.66f ? ramp[4] : grain < 0.28f ? ramp[2] : ramp[3];
                // On a bump the offsets can go beyond 1, so a paint function must cope with such
                // values.
                if (paint != null) col = paint(dx / radius, dy / radius, x, y, col);
                c.Set(x, y, col);
            }

        // Craters, kept apart: the wall facing the light (lower right) is lit, the far wall is in shadow,
        // and the rim catches the light on its upper-left side.
        var placed = new List<(float X, float Y, float R)>();
        // Stops at four craters or after 40 tries, so a crowded rock may end up with fewer but the
        // loop cannot run on.
        for (int tries = 0; tries < 40 && placed.Count < 4; tries++)
        {
            float ang = rnd.Range(0f, MathF.Tau), dist = rnd.Range(0f, radius * 0.58f), cr = rnd.Range(1.9f, 3.4f);
            float ccx = C + MathF.Cos(ang) * dist, ccy = C + MathF.Sin(ang) * dist;
            // Centres must be at least both radii plus 1.5 apart: craters of 2 and 3 need 6.5. A
            // rejected try has still used up its three random numbers.
            if (placed.Any(p => MathF.Sqrt((p.X - ccx) * (p.X - ccx) + (p.Y - ccy) * (p.Y - ccy)) < p.R + cr + 1.5f)) continue;
            placed.Add((ccx, ccy, cr));
            // The area is one pixel wider than the crater, to leave room for the rim.
            c.ForEllipse(ccx, ccy, cr + 1f, cr + 1f, (x, y, nx, ny) =>
            {
                var here = c.Get(x, y);
                // Skipping empty pixels keeps a crater near the edge from adding to the rock's
                // outline.
                if (here.A == 0) return;
                float d = MathF.Sqrt(nx * nx + ny * ny) * (cr + 1f);
                // Runs from about -1.41 at the upper left to 1.41 at the lower right. Straight
                // right gives 1, a lit wall; straight up gives -1, a shadowed one. The lower limit
                // on the divisor avoids dividing by zero in the centre.
                float side = (nx + ny) / MathF.Max(0.01f, MathF.Sqrt(nx * nx + ny * ny));
                if (d <= cr) c.Set(x, y, side < -0.3f ? here.Darken(0.55f) : side > 0.5f ? here.Lighten(0.15f) : here.Darken(0.35f));
                else if (side < -0.2f) c.Set(x, y, here.Lighten(0.3f));
            });
        }
        // Comes last so that the craters share the ball shading. The slightly larger radius allows
        // for bumps.
        c.ShadeSphere(C, C, radius * 1.05f, radius * 1.05f, 0.4f, 0.2f);
        return c;
    }

    /// <summary>
    /// Frame f of the break-up: cracks open, glow, then the pieces fly apart, crumble and fade.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static PixelCanvas Break(int f)
    {
        // The rock is left without its ink line here, so the alpha tests below see stone only.
        var rock = Rock("meteoro", 9.6f, Palette.Rock, null);
        // Seeded alike for each frame, so all frames cut the rock into the same pieces.
        var rnd = new ArtRandom("meteoro-break");
        const int pieces = 6;
        var seeds = new (float X, float Y)[pieces];
        for (int i = 0; i < pieces; i++)
        {
            // The directions are 60 degrees apart and stray by at most 0.4 radians, about 23
            // degrees, so neighbouring pieces cannot swap places.
            float a = i * MathF.Tau / pieces + rnd.Range(-0.4f, 0.4f), d = rnd.Range(3f, 6.5f);
            seeds[i] = (C + MathF.Cos(a) * d, C + MathF.Sin(a) * d);
        }
        // The piece number of each pixel, stored row by row. Empty pixels get one too, so readers
        // must also check the rock's alpha.
        var owner = new int[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int best = 0;
                float bd = float.MaxValue;
                for (int i = 0; i < pieces; i++)
                {
                    // A little noise makes the crack lines ragged.
                    float dx = x + 0.5f - seeds[i].X, dy = y + 0.5f - seeds[i].Y;
                    // The squared distance is enough for finding the nearest seed. Each piece has
                    // its own noise, which shifts the borders unevenly.
                    float d = dx * dx + dy * dy + ArtRandom.Noise(99 + (ulong)i, x * 0.7f, y * 0.7f, 64, 64) * 9f;
                    if (d < bd) { bd = d; best = i; }
                }
                owner[y * Size + x] = best;
            }
        // Looks only to the right and down, so a border is marked on one side and the crack stays
        // thin. The range tests stop a look past the last column from wrapping into the next row.
        bool Crack(int x, int y)
        {
            int o = owner[y * Size + x];
            return (x + 1 < Size && owner[y * Size + x + 1] != o && rock.Get(x + 1, y).A > 0)
                || (y + 1 < Size && owner[(y + 1) * Size + x] != o && rock.Get(x, y + 1).A > 0);
        }

        var c = new PixelCanvas(Size, Size);
        if (f <= 1)
        {
            // Frame 0: a few dark cracks; frame 1: all of them, glowing from inside.
            c.Draw(rock);
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    if (rock.Get(x, y).A == 0 || !Crack(x, y)) continue;
                    int o = owner[y * Size + x];
                    // Frame 0 shows only cracks on pixels of pieces 0, 1 and 2.
                    if (f == 0 && o > 2) continue;
                    c.Set(x, y, f == 0 ? Palette.Ink : (PixelCanvas.Bayer(x, y) < 0.5f ? Palette.Orange[3] : Palette.Gold[4]));
                }
            c.Outline(Palette.Ink);
            if (f == 1) c.Glow(Palette.Orange[3].WithAlpha(90), 1.2f);
            return c;
        }

        // The pieces crumble as they fly, so they stay inside the picture.
        float[] spread = [0, 0, 1f, 1.8f, 2.5f, 3.1f, 3.6f];
        // Erosion passes for each frame. The tables are indexed by f itself; frames 0 and 1 have
        // already returned, so their entries just keep the positions aligned.
        int[] crumble = [0, 0, 0, 0, 1, 1, 2];
        float[] alpha = [1, 1, 1, 0.95f, 0.8f, 0.55f, 0.3f];
        for (int i = 0; i < pieces; i++)
        {
            // Crack pixels are left out, so gaps already part the pieces before they move.
            var piece = new PixelCanvas(Size, Size);
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                    if (owner[y * Size + x] == i && rock.Get(x, y).A > 0 && !Crack(x, y)) piece.Set(x, y, rock.Get(x, y));
            for (int k = 0; k < crumble[f]; k++) Erode(piece);
            piece.Outline(Palette.Ink);
            float dx = seeds[i].X - C, dy = seeds[i].Y - C, len = MathF.Max(0.1f, MathF.Sqrt(dx * dx + dy * dy));
            // The direction is scaled to the frame's spread and rounded to whole pixels. A seed
            // offset of (3, 4) in frame 6 gives 2.16 and 2.88, so the piece moves by (2, 3).
            int ox = (int)MathF.Round(dx / len * spread[f]), oy = (int)MathF.Round(dy / len * spread[f]);
            // Keep each piece whole inside the picture.
            var (x0, y0, x1, y1) = piece.DrawnBox();
            // Erosion can use up a whole piece, and Math.Clamp throws if its lower limit exceeds
            // the upper one. The box is taken after the outline, so the ink stays in the picture
            // too. A box from 2 to 10 allows shifts of -2 to 13.
            if (x1 >= x0)
            {
                ox = Math.Clamp(ox, -x0, Size - 1 - x1);
                oy = Math.Clamp(oy, -y0, Size - 1 - y1);
            }
            c.Draw(piece, ox, oy, alpha[f]);
        }
        // Hot dust between the pieces.
        if (f is >= 2 and <= 5)
        {
            // The frame number is part of the seed, so the dust lies differently in each frame yet
            // is the same on every call.
            var dust = new ArtRandom("meteoro-dust" + f);
            int n = 10 - f;
            for (int i = 0; i < n; i++)
            {
                // The farthest mote lies 3 + 1.6 * 5 = 11 pixels out in frame 5, still inside the
                // half width of 12.
                float a = dust.Range(0f, MathF.Tau), d = dust.Range(1f, 3f + f * 1.6f);
                int x = (int)(C + MathF.Cos(a) * d), y = (int)(C + MathF.Sin(a) * d);
                c.Blend(x, y, (i % 2 == 0 ? Palette.Orange[3] : Palette.Gold[4]).WithAlpha((int)(230 * alpha[f])));
            }
        }
        return c;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Erode(PixelCanvas p)
    {
        // Neighbours are read from an unchanged copy. Reading p itself, each cleared pixel would
        // expose the next, and one pass would eat far more than a single rim.
        var copy = p.Clone();
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
                if (copy.Get(x, y).A > 0 && (copy.Get(x - 1, y).A == 0 || copy.Get(x + 1, y).A == 0 || copy.Get(x, y - 1).A == 0 || copy.Get(x, y + 1).A == 0))
                    p.Set(x, y, Rgba.Clear);
    }

    /// <summary>A booster meteor: a rock that wears its planet's colours and a faint glow.</summary>
    public static PixelCanvas PlanetRock(string planet)
    {
        (Rgba[] ramp, Func<float, float, int, int, Rgba, Rgba>? paint, Rgba glow) look = planet switch
        {
            "Mercurio" => (Palette.Steel, null, Palette.Steel[4]),
            "Jupiter" => (Palette.Sand, Bands([Palette.Orange[3], Palette.Sand[4], Palette.Cream, Palette.Orange[2], Palette.Sand[4]]), Palette.Orange[3]),
            "Urano" => (Palette.Cyan, (nx, ny, x, y, col) => MathF.Abs(ny + 0.3f * nx) < 0.12f ? Palette.Cyan[5] : col, Palette.Cyan[4]),
            "Neptuno" => (Palette.Blue, Bands([Palette.Blue[2], Palette.Blue[3], Palette.Blue[4], Palette.Blue[3]]), Palette.Blue[4]),
            "Venus" => (Palette.Gold, (nx, ny, x, y, col) => MathF.Sin(nx * 6 + ny * 8) > 0.6f ? Palette.Cream : col, Palette.Gold[4]),
            "Saturno" => (Palette.Gold, (nx, ny, x, y, col) => MathF.Abs(ny - 0.25f * nx) < 0.1f ? Palette.Sand[5] : col, Palette.Gold[3]),
            "Marte" => (Palette.Red, null, Palette.Red[3]),
            "Tierra" => (Palette.Blue, (nx, ny, x, y, col) =>
                ArtRandom.Noise(11, nx * 3 + 8, ny * 3 + 8, 64, 64) > 0.58f ? Palette.Green[3] : col, Palette.Green[4]),
            _ => throw new ArgumentOutOfRangeException(nameof(planet), planet, "no such planet"),
        };
        // The planet's name is part of the seed, so each booster has its own outline and craters.
        // A null paint leaves the plain ramp colours.
        var rock = Rock("Meteor" + planet, 9.4f, look.ramp, look.paint);
        rock.Outline(Palette.Ink);
        if (planet == "Mercurio")
        {
            // Grey as the plain rocks: a silver rim where the sun strikes, a cool halo and a glint set it apart.
            RimLight(rock, Palette.Steel[5]);
            rock.Glow(Palette.Cyan[5].WithAlpha(150), 2f);
            // The glint is a small cross, white in the middle with fainter arms, set after the
            // glow so that it lies on top.
            rock.Set(19, 4, Palette.White);
            foreach (var (x, y) in new[] { (18, 4), (20, 4), (19, 3), (19, 5) }) rock.Blend(x, y, Palette.White.WithAlpha(170));
            return rock;
        }
        rock.Glow(look.glow.WithAlpha(110), 1.5f);
        return rock;
    }

    /// <summary>Lights the rock's edge pixels that face the sun (top left), just inside its outline.</summary>
    private static void RimLight(PixelCanvas rock, Rgba rim)
    {
        var copy = rock.Clone();
        // Leaving out the outermost pixels keeps the looks up and left inside the picture.
        for (int y = 1; y < Size - 1; y++)
            for (int x = 1; x < Size - 1; x++)
            {
                var here = copy.Get(x, y);
                if (here.A == 0 || here == Palette.Ink) continue;
                bool edgeUp = copy.Get(x, y - 1) == Palette.Ink || copy.Get(x, y - 1).A == 0;
                bool edgeLeft = copy.Get(x - 1, y) == Palette.Ink || copy.Get(x - 1, y).A == 0;
                float dx = x + 0.5f - C, dy = y + 0.5f - C;
                // The sum selects the upper left side: pixel (6, 8) gives -5.5 - 3.5 = -9 and is
                // lit, while (17, 5) gives 5.5 - 6.5 = -1 and is not.
                if ((edgeUp || edgeLeft) && dx + dy < -4f) rock.Set(x, y, rim);
            }
    }

    /// <summary>
    /// Returns a paint function that ignores the incoming colour, so the bands replace the rock's
    /// grain. The sine makes their borders wavy.
    /// </summary>
    private static Func<float, float, int, int, Rgba, Rgba> Bands(Rgba[] bands) => (nx, ny, x, y, col) =>
    {
        float w = ny + 0.08f * MathF.Sin(nx * 7);
        // Spreads heights from -1.1 to 1.1 over the list, top first. In the centre, five bands
        // give 0.5 * 5 = 2.5, so index 2. The clamp catches bumps that reach beyond that range.
        int i = Math.Clamp((int)((w + 1.1f) / 2.2f * bands.Length), 0, bands.Length - 1);
        return bands[i];
    };
}
