/*
 * Draws planets and gems on a fresh 18 by 18 canvas per call, picked by an exact name; an unknown
 * name throws. A planet is layered back to front: Globe asks a Surface function for the raw colour
 * of each pixel, lights and outlines the ball, then lays it on the canvas, with Ring, Limb and
 * Glow steps around it where the planet has them. A gem is a stack of flat polygons, then outline,
 * sparkle and halo. Later steps paint over or read the pixels of earlier ones, so their order
 * matters.
 */
using System.Runtime.CompilerServices;

namespace Starsign.Game.Art;

/// <summary>The eight planet boosters and the four colour gems.</summary>
internal static class PlanetArt
{
    /// <summary>
    /// The centre (9, 9) falls between pixels 8 and 9. A globe of radius 7.5 fills columns 2 to 15,
    /// its outline takes 1 and 16, and 0 and 17 are left for a halo.
    /// </summary>
    private const int Size = 18;

    /// <summary>Surface colour of a planet at longitude lon (-1..1 across the face) and latitude lat (-1 top .. 1 bottom).</summary>
    private delegate Rgba Surface(float lon, float lat, int x, int y);

    public static PixelCanvas Planet(string planet)
    {
        var c = new PixelCanvas(Size, Size);
        const float cx = 9f, cy = 9f;
        switch (planet)
        {
            case "Mercurio":
                // Grey like a rock, so it has to read as a planet by its light: a hard crescent
                // of night, a bright lit limb, a cool rim on the dark side and a halo.
                Globe(c, cx, cy, 7.5f, Mercury(), 0.06f);
                // Has to follow Globe, whose finished ball would otherwise cover these rim pixels.
                Limb(c, cx, cy, 7.5f, Palette.Steel[5], Palette.Cyan[2]);
                c.Glow(Palette.Steel[5].WithAlpha(120), 1.5f);
                break;
            case "Jupiter":
                Globe(c, cx, cy, 7.5f, Jupiter, 0.3f);
                break;
            case "Urano":
                // The two Ring calls must share the same shape and tilt, because each paints just
                // its own half; the globe goes between them to hide the back half and be crossed
                // by the front.
                Ring(c, cx, cy, 8.8f, 7.6f, 3.6f, -55f, Palette.Cyan[5].WithAlpha(210), Palette.Cyan[4].WithAlpha(170), front: false);
                Globe(c, cx, cy, 6f, Uranus, 0.35f);
                Ring(c, cx, cy, 8.8f, 7.6f, 3.6f, -55f, Palette.Cyan[5].WithAlpha(230), Palette.Cyan[4].WithAlpha(190), front: true);
                break;
            case "Neptuno":
                Globe(c, cx, cy, 7.5f, Neptune, 0.25f);
                break;
            case "Venus":
                Globe(c, cx, cy, 7.5f, Venus, 0.35f);
                c.Glow(Palette.Gold[4].WithAlpha(110), 1.5f);
                break;
            case "Saturno":
                Ring(c, cx, cy, 8.4f, 6.1f, 3f, -18f, Palette.Gold[4], Palette.Sand[3], front: false);
                Globe(c, cx, cy, 5.2f, Saturn, 0.3f);
                Ring(c, cx, cy, 8.4f, 6.1f, 3f, -18f, Palette.Gold[4], Palette.Sand[3], front: true);
                break;
            case "Marte":
                Globe(c, cx, cy, 7.5f, Mars(), 0.3f);
                break;
            case "Tierra":
                Globe(c, cx, cy, 7.5f, Earth(), 0.3f);
                c.Glow(Palette.Cyan[4].WithAlpha(100), 1.3f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(planet), planet, "no such planet");
        }
        return c;
    }

    /// <summary>A lit ball with a surface, a dark outline and a thin bright rim on the lit side.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Globe(PixelCanvas c, float cx, float cy, float r, Surface surface, float ambient)
    {
        // The ball gets its own canvas so that Outline sees only the ball; on c it would also
        // trace a ring drawn earlier.
        var g = new PixelCanvas(c.Width, c.Height);
        g.ForEllipse(cx, cy, r, r, (x, y, nx, ny) =>
        {
            float lat = ny;
            // w is the half-width of the ball at this height, so lon reaches -1 and 1 at the edge
            // of each row, save near the poles. With ny 0.6, w is 0.8 and nx 0.4 gives lon 0.5.
            // The 0.05 floor keeps the divisor above zero.
            float w = MathF.Sqrt(MathF.Max(0.05f, 1 - ny * ny));
            float lon = Math.Clamp(nx / w, -1f, 1f);
            var col = surface(lon, lat, x, y);
            float l = PixelCanvas.SphereLight(nx, ny);
            float k = ambient + (1.2f - ambient) * l;
            float q = k * 4f;
            int step = (int)MathF.Floor(q);
            // Brightness snaps to quarters, dithered only when the fraction lies between about 0.3
            // and 0.7. With ambient 0.3 and l 0.6, k is 0.84 and q 3.36, so step is 3, or 4 where
            // Bayer is below 0.15.
            if (q - step > 0.3f + 0.4f * PixelCanvas.Bayer(x, y)) step++;
            col = col.Scale(step / 4f);
            if (l > 0.95f) col = col.Lighten(0.2f);
            g.Set(x, y, col);
        });
        g.Outline(Palette.Ink);
        c.Draw(g);
    }

    /// <summary>Lights the outermost pixels of a globe: the lit side catches the sun, the night side a faint cool rim.</summary>
    private static void Limb(PixelCanvas c, float cx, float cy, float r, Rgba lit, Rgba night)
    {
        c.ForEllipse(cx, cy, r, r, (x, y, nx, ny) =>
        {
            float d = MathF.Sqrt(nx * nx + ny * ny) * r;
            if (d < r - 1.1f) return;
            // At the true edge the ball faces fully sideways; pulling the offset in by a tenth
            // keeps some of the normal facing the viewer. Pixels with light from 0.05 to 0.45 keep
            // their surface colour.
            float l = PixelCanvas.SphereLight(nx * 0.9f, ny * 0.9f);
            if (l > 0.45f) c.Set(x, y, lit);
            else if (l < 0.05f) c.Set(x, y, night);
        });
    }

    /// <summary>A tilted ring; the back half is drawn before the globe, the front half after it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Ring(PixelCanvas c, float cx, float cy, float rOuter, float rInner, float flat, float tiltDeg, Rgba outer, Rgba inner, bool front)
    {
        float a = tiltDeg * MathF.PI / 180f, ca = MathF.Cos(a), sa = MathF.Sin(a);
        // flat is the short half-axis of the ring in pixels. Dividing v by squash undoes the
        // flattening, so the ring can be tested as a plain circle: for Saturno, 3 pixels across
        // the ring become 8.4, its outer radius.
        float squash = flat / rOuter;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                float px = x + 0.5f - cx, py = y + 0.5f - cy;
                // Into the ring's own frame: u along the ring, v across it.
                float u = px * ca + py * sa, v = (-px * sa + py * ca) / squash;
                float d = MathF.Sqrt(u * u + v * v);
                if (d > rOuter || d < rInner) continue;
                // Each ring pixel falls in exactly one half, with v of zero going to the back, so
                // the two passes never blend the same pixel twice.
                bool isFront = v > 0;
                if (isFront != front) continue;
                var col = d > (rOuter + rInner) / 2 ? outer : inner;
                if (!front) col = col.Darken(0.25f);
                if (u > rOuter * 0.35f) col = col.Darken(0.2f);
                // Blend mixes a see-through ring with the globe under it, where Set would replace
                // the globe's pixel.
                c.Blend(x, y, col);
            }
    }

    private static Surface Mercury()
    {
        var rnd = new ArtRandom("Mercurio");
        // ToArray fixes the craters once per planet. Left lazy, the query would run again for each
        // pixel and draw new random numbers every time.
        var craters = Enumerable.Range(0, 7).Select(_ => (X: rnd.Range(-0.8f, 0.8f), Y: rnd.Range(-0.8f, 0.8f), R: rnd.Range(0.12f, 0.28f))).ToArray();
        // A few big basins on the lit side, so the face shows pockmarks and not a rock's grain.
        (float X, float Y, float R)[] basins = [(-0.3f, -0.25f, 0.24f), (0.3f, -0.6f, 0.17f)];
        return (lon, lat, x, y) =>
        {
            var col = Palette.Steel[4];
            // Later entries paint over earlier ones, and the basins come last so no random crater
            // can cover them.
            foreach (var (cxr, cyr, rr) in craters.Concat(basins))
            {
                float dx = lon - cxr, dy = lat - cyr, d = MathF.Sqrt(dx * dx + dy * dy);
                // Light comes from the top left, so a hollow is darkest on its upper left wall and
                // has a bright lip just outside its lower right.
                if (d < rr) col = dx + dy < 0 ? Palette.Steel[2] : Palette.Steel[3];
                else if (d < rr + 0.12f && dx + dy > 0) col = Palette.Steel[5];
            }
            return col;
        };
    }

    private static Rgba Jupiter(float lon, float lat, int x, int y)
    {
        float wave = lat + 0.06f * MathF.Sin(lon * 5f + lat * 9f);
        Rgba[] bands = [Palette.Sand[4], Palette.Orange[3], Palette.Cream, Palette.Orange[2], Palette.Sand[4], Palette.Orange[4], Palette.Cream, Palette.Orange[3]];
        // Eight bands share the height, each 0.25 of latitude: wave 0 gives index 4. The sine can
        // push wave past -1 or 1, hence the clamp.
        int i = Math.Clamp((int)((wave + 1f) / 2f * bands.Length), 0, bands.Length - 1);
        var col = bands[i];
        // An oval spot centred at lon -0.25, lat 0.35. Stretching the latitude by 2.2 makes it
        // wide and low, about 0.26 by 0.12 in half-size, with a paler border around it.
        float sx = lon + 0.25f, sy = (lat - 0.35f) * 2.2f;
        if (sx * sx + sy * sy < 0.07f) col = Palette.Red[3];
        else if (sx * sx + sy * sy < 0.12f) col = Palette.Orange[4];
        return col;
    }

    private static Rgba Uranus(float lon, float lat, int x, int y) =>
        MathF.Abs(lat) < 0.25f ? Palette.Cyan[5] : lat < -0.7f ? Palette.Cyan[4].Lighten(0.2f) : Palette.Cyan[4];

    private static Rgba Neptune(float lon, float lat, int x, int y)
    {
        var col = Palette.Blue[3];
        float band = lat + 0.05f * MathF.Sin(lon * 6);
        // These tests run in rising priority: a later match replaces the colour set before it, so
        // the dark spot wins over the bands.
        if (band > 0.45f) col = Palette.Blue[2];
        if (MathF.Abs(band + 0.3f) < 0.06f) col = Palette.Blue[4];
        if (MathF.Abs(band - 0.15f) < 0.05f && lon > -0.3f) col = Palette.Cyan[4];
        float sx = lon - 0.1f, sy = (lat + 0.05f) * 2.4f;
        if (sx * sx + sy * sy < 0.05f) col = Palette.Indigo[1];
        return col;
    }

    private static Rgba Venus(float lon, float lat, int x, int y)
    {
        float swirl = MathF.Sin(lat * 7f + lon * 3f) + 0.6f * MathF.Sin(lon * 5f - lat * 4f);
        return swirl > 0.9f ? Palette.Cream : swirl < -0.9f ? Palette.Gold[3] : Palette.Gold[4];
    }

    private static Rgba Saturn(float lon, float lat, int x, int y)
    {
        float b = lat * 4.5f;
        // With lat from -1 to 1 the sum runs from 0 to 9, so i is never negative and the remainder
        // stays 0 to 2. The equator gives 4, remainder 1, Sand[4].
        int i = (int)MathF.Floor(b + 4.5f);
        return (i % 3) switch { 0 => Palette.Gold[4], 1 => Palette.Sand[4], _ => Palette.Gold[3] };
    }

    private static Surface Mars()
    {
        return (lon, lat, x, y) =>
        {
            // The cap exists only at the top and is tested before the noise, so no surface patch
            // breaks into it.
            if (lat < -0.8f) return Palette.Cream;
            float n = ArtRandom.Noise(7, lon * 3f + 4f, lat * 3f + 4f, 64, 64);
            if (n > 0.62f) return Palette.Red[2];
            if (n < 0.3f) return Palette.Orange[3];
            return Palette.Red[3];
        };
    }

    private static Surface Earth()
    {
        return (lon, lat, x, y) =>
        {
            if (MathF.Abs(lat) > 0.85f) return Palette.White;
            float land = ArtRandom.Noise(11, lon * 2.4f + 8f, lat * 2.4f + 8f, 64, 64);
            float cloud = ArtRandom.Noise(23, lon * 4f + 2f, lat * 6f + 2f, 64, 64);
            // Clouds are tested before land, so they hide both land and sea; the polar caps above
            // come before either.
            if (cloud > 0.74f) return Palette.White;
            if (land > 0.6f) return land > 0.72f ? Palette.Green[2] : Palette.Green[3];
            return Palette.Blue[3];
        };
    }

    /// <summary>A cut gem in its colour: bright table on top, lit facets left, dark facets right.</summary>
    public static PixelCanvas Gem(string colour)
    {
        Rgba[] ramp = colour switch
        {
            "ROJO" => Palette.Red,
            "AMARILLO" => Palette.Gold,
            "MORADO" => Palette.Violet,
            "ROSA" => Palette.Pink,
            _ => throw new ArgumentOutOfRangeException(nameof(colour), colour, "no such gem"),
        };
        var c = new PixelCanvas(Size, Size);
        // Crown (upper part) and pavilion (lower point).
        c.FillPolygon(ramp[3], 5, 2.5f, 13, 2.5f, 16.5f, 7, 9, 16.5f, 1.5f, 7);
        c.FillPolygon(ramp[5], 6.5f, 3.5f, 11.5f, 3.5f, 12.5f, 6, 5.5f, 6);
        c.FillPolygon(ramp[4], 2.5f, 7, 5.5f, 7, 9, 15);
        c.FillPolygon(ramp[2], 12.5f, 7, 15.5f, 7, 9, 15);
        c.FillPolygon(ramp[3], 5.5f, 7, 12.5f, 7, 9, 15);
        c.FillPolygon(ramp[4], 2.5f, 6.5f, 5.5f, 3, 5.5f, 6.5f);
        c.FillPolygon(ramp[2], 15.5f, 6.5f, 12.5f, 3, 12.5f, 6.5f);
        c.Line(2, 6, 15, 6, ramp[1]);
        // Must come before the sparkle, which would otherwise count as part of the gem and get a
        // dark outline of its own.
        c.Outline(Palette.Ink);
        // Sparkle.
        c.Set(7, 4, Palette.White);
        c.Set(6, 8, ramp[5]);
        c.Set(15, 2, Palette.White);
        c.Set(14, 2, Palette.White.WithAlpha(140));
        c.Set(16, 2, Palette.White.WithAlpha(140));
        c.Set(15, 1, Palette.White.WithAlpha(140));
        c.Set(15, 3, Palette.White.WithAlpha(140));
        // Runs last so the sparkle glows too: its arms have alpha 140, above the 128 that counts
        // as solid. Radius 1.2 reaches direct neighbours but not diagonals at 1.41; at distance 1
        // the halo's alpha is 26 out of 90.
        c.Glow(ramp[4].WithAlpha(90), 1.2f);
        return c;
    }
}
