using System.Runtime.CompilerServices;

namespace Starsign.Game.Art;

/// <summary>
/// The scrolling backdrop: three star layers and a faint nebula, each 152x540 and repeating
/// every 270 rows so they wrap without a seam, and the deep blue-black behind them.
/// </summary>
internal static class BackgroundArt
{
    private const int W = 152, H = 540, Period = ArtPaths.BackgroundPeriod;

    public static PixelCanvas Draw(string name) => name switch
    {
        "Stars0" => Stars(0),
        "Stars1" => Stars(1),
        "Stars2" => Stars(2),
        "Nebula" => Nebula(),
        "Space" => Space(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such background"),
    };

    private static PixelCanvas Space()
    {
        var c = new PixelCanvas(4, 4);
        c.Fill(Rgba.Hex(0x070818));
        return c;
    }

    /// <summary>Layer 0 is far: many dim single pixels. Layer 2 is near: a few bright stars with sparkles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static PixelCanvas Stars(int layer)
    {
        var tile = new PixelCanvas(W, Period);
        var rnd = new ArtRandom("Stars" + layer);
        int count = layer switch { 0 => 260, 1 => 70, _ => 18 };
        Rgba[] tints = [Palette.White, Palette.Blue[5], Palette.Violet[5], Palette.Cyan[5], Palette.Gold[5], Palette.Pink[5]];
        for (int i = 0; i < count; i++)
        {
            int x = rnd.Range(0, W), y = rnd.Range(0, Period);
            // Mostly cool whites; a warm one now and then.
            float pick = rnd.Next();
            var tint = pick < 0.45f ? tints[0] : pick < 0.7f ? tints[1] : pick < 0.85f ? tints[2] : pick < 0.93f ? tints[3] : pick < 0.97f ? tints[4] : tints[5];
            switch (layer)
            {
                case 0:
                    Plot(tile, x, y, tint.WithAlpha(rnd.Range(60, 150)));
                    break;
                case 1:
                    Plot(tile, x, y, tint.WithAlpha(rnd.Range(150, 230)));
                    if (rnd.Next() < 0.35f)
                    {
                        // A slightly bigger star: a soft plus around the centre.
                        var soft = tint.WithAlpha(70);
                        Plot(tile, x - 1, y, soft); Plot(tile, x + 1, y, soft); Plot(tile, x, y - 1, soft); Plot(tile, x, y + 1, soft);
                    }
                    break;
                default:
                    Plot(tile, x, y, Palette.White);
                    var mid = tint.WithAlpha(190);
                    Plot(tile, x - 1, y, mid); Plot(tile, x + 1, y, mid); Plot(tile, x, y - 1, mid); Plot(tile, x, y + 1, mid);
                    if (rnd.Next() < 0.5f)
                    {
                        // A four-pointed sparkle.
                        var far = tint.WithAlpha(90);
                        Plot(tile, x - 2, y, far); Plot(tile, x + 2, y, far); Plot(tile, x, y - 2, far); Plot(tile, x, y + 2, far);
                        Plot(tile, x - 3, y, far.WithAlpha(40)); Plot(tile, x + 3, y, far.WithAlpha(40));
                        Plot(tile, x, y - 3, far.WithAlpha(40)); Plot(tile, x, y + 3, far.WithAlpha(40));
                    }
                    break;
            }
        }
        return Repeat(tile);
    }

    /// <summary>Sets a pixel of the tile, wrapping rows so stars cut by the seam continue on the other side.</summary>
    private static void Plot(PixelCanvas tile, int x, int y, Rgba c)
    {
        y = ((y % Period) + Period) % Period;
        if (tile.Get(x, y).A < c.A) tile.Set(x, y, c);
    }

    /// <summary>Faint violet and blue clouds, low alpha, in a few stepped shades.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static PixelCanvas Nebula()
    {
        var tile = new PixelCanvas(W, Period);
        const ulong seed = 0x5EB01A;
        // The clouds are soft, so their noise is worked out on a grid of 2x2 blocks and
        // blended between its points; the dither stays per pixel. Rows of the grid wrap like the layer.
        const int gw = W / 2 + 1, gh = Period / 2;
        var density = new float[gw * gh];
        var hues = new float[density.Length];
        for (int by = 0; by < gh; by++)
            for (int bx = 0; bx < gw; bx++)
            {
                float x = bx * 2, y = by * 2;
                // Rows repeat every 270: each octave's lattice repeats a whole number of times over it.
                density[by * gw + bx] = 0.55f * ArtRandom.Noise(seed, x / 27f, y / 27f, 64, Period / 27)
                        + 0.3f * ArtRandom.Noise(seed + 1, x / 13.5f, y / 13.5f, 64, Period * 2 / 27)
                        + 0.15f * ArtRandom.Noise(seed + 2, x / 6.75f, y / 6.75f, 64, Period * 4 / 27);
                hues[by * gw + bx] = ArtRandom.Noise(seed + 3, x / 40f, y / 45f, 64, Period / 45);
            }
        for (int y = 0; y < Period; y++)
            for (int x = 0; x < W; x++)
            {
                int bx = x / 2, by = y / 2, by1 = (by + 1) % gh;
                float tx = (x & 1) * 0.5f, ty = (y & 1) * 0.5f;
                float n = Bilinear(density, gw, bx, by, by1, tx, ty), hue = Bilinear(hues, gw, bx, by, by1, tx, ty);
                float v = (n - 0.45f) * 2.2f;
                if (v <= 0) continue;
                // Quantise to four steps, dithered at the steps.
                float q = v * 4f;
                int step = (int)q;
                if (q - step > PixelCanvas.Bayer(x, y)) step++;
                if (step <= 0) continue;
                step = Math.Min(step, 4);
                // Violet drifting into blue; the thickest parts a little warmer.
                var col = Rgba.Lerp(Palette.Violet[3], Palette.Blue[3], Math.Clamp((hue - 0.3f) * 2.5f, 0f, 1f));
                if (step == 4) col = Rgba.Lerp(col, Palette.Pink[3], 0.35f);
                tile.Set(x, y, col.WithAlpha(step * 16));
            }
        return Repeat(tile);
    }

    private static float Bilinear(float[] g, int gw, int bx, int by, int by1, float tx, float ty)
    {
        float a = g[by * gw + bx], b = g[by * gw + bx + 1], c = g[by1 * gw + bx], d = g[by1 * gw + bx + 1];
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    private static PixelCanvas Repeat(PixelCanvas tile)
    {
        var c = new PixelCanvas(W, H);
        for (int k = 0; k * Period < H; k++) c.CopyRows(tile, k * Period);
        return c;
    }
}
