using System.Runtime.CompilerServices;
using Starsign.Engine.Resources;
namespace Starsign.Game.Art;

/// <summary>
/// A small RGBA drawing surface for the generated sprites. Shapes sample pixel centres,
/// so a circle at (8, 8) with radius 4 covers the same pixels every time. Light comes
/// from the top left.
/// </summary>
internal sealed class PixelCanvas
{
    private readonly byte[] pixels;

    // The box around everything ever drawn, so passes can skip the empty rest.
    private int boxX0 = int.MaxValue, boxY0 = int.MaxValue, boxX1 = -1, boxY1 = -1;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The box around every pixel drawn with some alpha; empty (X1 below X0) when nothing is.</summary>
    public (int X0, int Y0, int X1, int Y1) DrawnBox()
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (pixels[(y * Width + x) * 4 + 3] > 0)
                {
                    x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                }
        return x1 < 0 ? (0, 0, -1, -1) : (x0, y0, x1, y1);
    }

    /// <summary>The drawn box grown by a margin, clipped to the canvas; empty (x1 below x0) when nothing is drawn.</summary>
    private (int X0, int Y0, int X1, int Y1) Box(int grow)
    {
        if (boxX1 < 0) return (0, 0, -1, -1);
        return (Math.Max(0, boxX0 - grow), Math.Max(0, boxY0 - grow), Math.Min(Width - 1, boxX1 + grow), Math.Min(Height - 1, boxY1 + grow));
    }

    public bool Inside(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Rgba Get(int x, int y)
    {
        if (!Inside(x, y)) return Rgba.Clear;
        int i = (y * Width + x) * 4;
        return new Rgba(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(int x, int y, Rgba c)
    {
        if (!Inside(x, y)) return;
        if (c.A > 0)
        {
            if (x < boxX0) boxX0 = x;
            if (x > boxX1) boxX1 = x;
            if (y < boxY0) boxY0 = y;
            if (y > boxY1) boxY1 = y;
        }
        int i = (y * Width + x) * 4;
        pixels[i] = c.R; pixels[i + 1] = c.G; pixels[i + 2] = c.B; pixels[i + 3] = c.A;
    }

    /// <summary>Paints c over what is there, by its alpha.</summary>
    public void Blend(int x, int y, Rgba c)
    {
        if (!Inside(x, y) || c.A == 0) return;
        if (c.A == 255) { Set(x, y, c); return; }
        var d = Get(x, y);
        if (d.A == 0) { Set(x, y, c); return; }
        float sa = c.A / 255f, da = d.A / 255f;
        float oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        Set(x, y, new Rgba(
            Rgba.ClampByte((c.R * sa + d.R * da * (1 - sa)) / oa),
            Rgba.ClampByte((c.G * sa + d.G * da * (1 - sa)) / oa),
            Rgba.ClampByte((c.B * sa + d.B * da * (1 - sa)) / oa),
            Rgba.ClampByte(oa * 255)));
    }

    /// <summary>
    /// One flag a pixel, with a one-pixel empty border all round so neighbours need no bounds
    /// checks: pixel (x, y) is at (y + 1) * (Width + 2) + x + 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool[] SolidMask()
    {
        int stride = Width + 2;
        var m = new bool[stride * (Height + 2)];
        var (x0, y0, x1, y1) = Box(0);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                m[(y + 1) * stride + x + 1] = pixels[(y * Width + x) * 4 + 3] >= 128;
        return m;
    }

    public void Fill(Rgba c) => FillRect(0, 0, Width, Height, c);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillRect(int x, int y, int w, int h, Rgba c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
                Set(i, j, c);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillEllipse(float cx, float cy, float rx, float ry, Rgba c)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(cx - rx)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(cx + rx));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - ry)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(cy + ry));
        for (int y = y0; y <= y1; y++)
        {
            float ny = (y + 0.5f - cy) / ry;
            for (int x = x0; x <= x1; x++)
            {
                float nx = (x + 0.5f - cx) / rx;
                if (nx * nx + ny * ny <= 1f) Set(x, y, c);
            }
        }
    }

    public void FillCircle(float cx, float cy, float r, Rgba c) => FillEllipse(cx, cy, r, r, c);

    /// <summary>Calls back for every pixel whose centre lies inside the ellipse, with its normalised offset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ForEllipse(float cx, float cy, float rx, float ry, Action<int, int, float, float> each)
    {
        int x0 = (int)MathF.Floor(cx - rx), x1 = (int)MathF.Ceiling(cx + rx);
        int y0 = (int)MathF.Floor(cy - ry), y1 = (int)MathF.Ceiling(cy + ry);
        for (int y = y0; y <= y1; y++)
        {
            float ny = (y + 0.5f - cy) / ry;
            for (int x = x0; x <= x1; x++)
            {
                float nx = (x + 0.5f - cx) / rx;
                if (nx * nx + ny * ny <= 1f && Inside(x, y)) each(x, y, nx, ny);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillRing(float cx, float cy, float rOuter, float rInner, Rgba c)
    {
        ForEllipse(cx, cy, rOuter, rOuter, (x, y, nx, ny) =>
        {
            float d = MathF.Sqrt(nx * nx + ny * ny) * rOuter;
            if (d >= rInner) Set(x, y, c);
        });
    }

    /// <summary>One-pixel line, end points included.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Line(int x0, int y0, int x1, int y1, Rgba c)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        int err = dx + dy;
        while (true)
        {
            Set(x0, y0, c);
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>A thick segment: every pixel centre within width/2 of it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Stroke(float x0, float y0, float x1, float y1, float width, Rgba c)
    {
        float r = width / 2f;
        int minX = (int)MathF.Floor(MathF.Min(x0, x1) - r), maxX = (int)MathF.Ceiling(MathF.Max(x0, x1) + r);
        int minY = (int)MathF.Floor(MathF.Min(y0, y1) - r), maxY = (int)MathF.Ceiling(MathF.Max(y0, y1) + r);
        float vx = x1 - x0, vy = y1 - y0, len2 = vx * vx + vy * vy;
        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f - x0, py = y + 0.5f - y0;
                float t = len2 > 0 ? Math.Clamp((px * vx + py * vy) / len2, 0f, 1f) : 0f;
                float ddx = px - t * vx, ddy = py - t * vy;
                if (ddx * ddx + ddy * ddy <= r * r) Set(x, y, c);
            }
    }

    /// <summary>A polyline of thick segments through (x, y) pairs.</summary>
    public void Path(float width, Rgba c, params float[] xy)
    {
        for (int i = 0; i + 3 < xy.Length; i += 2) Stroke(xy[i], xy[i + 1], xy[i + 2], xy[i + 3], width, c);
    }

    /// <summary>A stroke through (x, y) pairs whose width runs from w0 to w1; with a ridge colour every other segment is banded.</summary>
    public void Taper(float w0, float w1, Rgba c, Rgba? ridge, params float[] xy)
    {
        int n = xy.Length / 2 - 1;
        for (int i = 0; i < n; i++)
        {
            float w = w0 + (w1 - w0) * i / Math.Max(1, n - 1);
            Stroke(xy[2 * i], xy[2 * i + 1], xy[2 * i + 2], xy[2 * i + 3], w, ridge.HasValue && i % 2 == 1 ? ridge.Value : c);
        }
    }

    /// <summary>Points along a spiral around (cx, cy), radius r0 to r1, angle a0 to a1 degrees (0 = right, 90 = down).</summary>
    public static float[] Spiral(float cx, float cy, float r0, float r1, float a0, float a1, int steps)
    {
        var xy = new float[(steps + 1) * 2];
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps;
            float a = (a0 + (a1 - a0) * t) * MathF.PI / 180f, r = r0 + (r1 - r0) * t;
            xy[2 * i] = cx + MathF.Cos(a) * r;
            xy[2 * i + 1] = cy + MathF.Sin(a) * r;
        }
        return xy;
    }

    /// <summary>Like Spiral, mirrored about the vertical line x = axis.</summary>
    public static float[] MirrorX(float[] xy, float axis)
    {
        var m = (float[])xy.Clone();
        for (int i = 0; i < m.Length; i += 2) m[i] = 2 * axis - m[i];
        return m;
    }

    public void BlendEllipse(float cx, float cy, float rx, float ry, Rgba c)
    {
        ForEllipse(cx, cy, rx, ry, (x, y, _, _) => Blend(x, y, c));
    }

    /// <summary>An arc of a circle drawn as a thick stroke; angles in degrees, 0 = right, 90 = down.</summary>
    public void Arc(float cx, float cy, float r, float fromDeg, float toDeg, float width, Rgba c)
    {
        int steps = Math.Max(4, (int)(MathF.Abs(toDeg - fromDeg) / 360f * r * 8));
        float px = 0, py = 0;
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            float x = cx + MathF.Cos(a) * r, y = cy + MathF.Sin(a) * r;
            if (i > 0) Stroke(px, py, x, y, width, c);
            px = x; py = y;
        }
    }

    /// <summary>Filled polygon from (x, y) pairs, even-odd rule, sampled at pixel centres.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillPolygon(Rgba c, params float[] xy)
    {
        int n = xy.Length / 2;
        if (n < 3) return;
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++) { minY = MathF.Min(minY, xy[2 * i + 1]); maxY = MathF.Max(maxY, xy[2 * i + 1]); }
        Span<float> hits = stackalloc float[n];
        for (int y = Math.Max(0, (int)MathF.Floor(minY)); y <= Math.Min(Height - 1, (int)MathF.Ceiling(maxY)); y++)
        {
            float sy = y + 0.5f;
            int count = 0;
            for (int i = 0; i < n; i++)
            {
                float ax = xy[2 * i], ay = xy[2 * i + 1];
                int k = (i + 1) % n;
                float bx = xy[2 * k], by = xy[2 * k + 1];
                if ((ay <= sy && by > sy) || (by <= sy && ay > sy))
                    hits[count++] = ax + (sy - ay) / (by - ay) * (bx - ax);
            }
            var row = hits[..count];
            row.Sort();
            for (int h = 0; h + 1 < count; h += 2)
                for (int x = (int)MathF.Ceiling(row[h] - 0.5f); x + 0.5f <= row[h + 1]; x++)
                    Set(x, y, c);
        }
    }

    /// <summary>The polygon and its mirror image about the vertical line x = axis.</summary>
    public void FillPolygonPair(Rgba c, float axis, params float[] xy)
    {
        FillPolygon(c, xy);
        var m = (float[])xy.Clone();
        for (int i = 0; i < m.Length; i += 2) m[i] = 2 * axis - m[i];
        FillPolygon(c, m);
    }

    /// <summary>Rows of characters, each mapped to a colour; characters not in the map stay as they are.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Bitmap(int x, int y, IReadOnlyDictionary<char, Rgba> map, params string[] rows)
    {
        for (int j = 0; j < rows.Length; j++)
            for (int i = 0; i < rows[j].Length; i++)
                if (map.TryGetValue(rows[j][i], out var c)) Set(x + i, y + j, c);
    }

    /// <summary>Ordered 4x4 dither threshold in 0..1.</summary>
    public static float Bayer(int x, int y) => BayerTable[(y & 3) * 4 + (x & 3)];

    private static readonly float[] BayerTable =
        [0.5f / 16, 8.5f / 16, 2.5f / 16, 10.5f / 16, 12.5f / 16, 4.5f / 16, 14.5f / 16, 6.5f / 16,
         3.5f / 16, 11.5f / 16, 1.5f / 16, 9.5f / 16, 15.5f / 16, 7.5f / 16, 13.5f / 16, 5.5f / 16];

    /// <summary>Picks a ramp step for a 0..1 brightness, dithering only near band edges.</summary>
    public static Rgba RampDither(Rgba[] ramp, float v, int x, int y)
    {
        float f = Math.Clamp(v, 0f, 1f) * (ramp.Length - 1);
        int i = (int)MathF.Floor(f);
        float frac = f - i;
        float t = Math.Clamp((frac - 0.5f) * 2.5f + 0.5f, 0f, 1f);
        if (t > Bayer(x, y)) i++;
        return ramp[Math.Clamp(i, 0, ramp.Length - 1)];
    }

    private static readonly (float X, float Y, float Z) Light = Normalise(-0.55f, -0.7f, 0.62f);

    private static (float, float, float) Normalise(float x, float y, float z)
    {
        float l = MathF.Sqrt(x * x + y * y + z * z);
        return (x / l, y / l, z / l);
    }

    /// <summary>Lambert light of a sphere point at normalised offset (nx, ny).</summary>
    public static float SphereLight(float nx, float ny)
    {
        float nz = MathF.Sqrt(MathF.Max(0f, 1f - nx * nx - ny * ny));
        return MathF.Max(0f, nx * Light.X + ny * Light.Y + nz * Light.Z);
    }

    /// <summary>Lights what is already drawn inside a circle as if it were a ball (for banded planets, rocks).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ShadeSphere(float cx, float cy, float rx, float ry, float ambient = 0.35f, float highlight = 0.25f)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(cx - rx)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(cx + rx));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - ry)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(cy + ry));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float nx = (x + 0.5f - cx) / rx, ny = (y + 0.5f - cy) / ry;
                if (nx * nx + ny * ny > 1f) continue;
                var c = Get(x, y);
                if (c.A == 0) continue;
                float l = SphereLight(nx, ny);
                float k = ambient + (1.25f - ambient) * l;
                // Quantise to a few steps so it stays pixel art, dithered at the steps.
                float q = k * 5f;
                int step = (int)MathF.Floor(q);
                if (q - step > 0.35f + 0.3f * Bayer(x, y)) step++;
                k = step / 5f;
                var lit = c.Scale(k);
                if (l > 0.93f) lit = lit.Lighten(highlight);
                Set(x, y, lit);
            }
    }

    /// <summary>Lightens drawn pixels whose top or left side is open, darkens those open below or right.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Bevel(float light = 0.3f, float dark = 0.3f)
    {
        var m = SolidMask();
        int s = Width + 2;
        var (x0, y0, x1, y1) = Box(0);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int k = (y + 1) * s + x + 1;
                if (!m[k]) continue;
                bool lit = !m[k - s] || !m[k - 1];
                bool shade = !m[k + s] || !m[k + 1];
                if (lit == shade) continue;
                var c = Get(x, y);
                Set(x, y, lit ? c.Lighten(light) : c.Darken(dark));
            }
    }

    /// <summary>A one-pixel dark outline around everything drawn, on the open pixels next to it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Outline(Rgba c, bool corners = false)
    {
        var m = SolidMask();
        int s = Width + 2;
        var (x0, y0, x1, y1) = Box(1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int k = (y + 1) * s + x + 1;
                if (m[k]) continue;
                bool near = m[k - 1] || m[k + 1] || m[k - s] || m[k + s];
                if (!near && corners) near = m[k - s - 1] || m[k - s + 1] || m[k + s - 1] || m[k + s + 1];
                if (near) Set(x, y, c);
            }
    }

    /// <summary>A soft halo of colour c spreading up to radius pixels from everything drawn, under it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Glow(Rgba c, float radius, float strength = 1f)
    {
        var m = SolidMask();
        int s = Width + 2;
        int r = (int)MathF.Ceiling(radius);
        var best = new int[Width * Height];
        Array.Fill(best, int.MaxValue);
        // Spread from the edge pixels only: the inside never reaches further than its edge.
        var (x0, y0, x1, y1) = Box(0);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int k = (y + 1) * s + x + 1;
                if (!m[k] || (m[k - 1] && m[k + 1] && m[k - s] && m[k + s])) continue;
                for (int j = -r; j <= r; j++)
                {
                    int yy = y + j;
                    if ((uint)yy >= (uint)Height) continue;
                    for (int i = -r; i <= r; i++)
                    {
                        int xx = x + i;
                        if ((uint)xx >= (uint)Width) continue;
                        int d2 = i * i + j * j, q = yy * Width + xx;
                        if (d2 < best[q]) best[q] = d2;
                    }
                }
            }
        (x0, y0, x1, y1) = Box(r);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int q = y * Width + x;
                if (m[(y + 1) * s + x + 1] || best[q] == int.MaxValue) continue;
                float d = MathF.Sqrt(best[q]);
                if (d > radius) continue;
                var here = Get(x, y);
                float t = 1f - d / (radius + 1f);
                int a = (int)(c.A * strength * t * t);
                if (a <= here.A) continue;
                // The halo goes under what is there.
                Set(x, y, c.WithAlpha(a));
                if (here.A > 0) Blend(x, y, here);
            }
    }

    /// <summary>Copies src onto this canvas at (dx, dy), alpha over.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(PixelCanvas src, int dx = 0, int dy = 0)
    {
        var (x0, y0, x1, y1) = src.Box(0);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int k = (y * src.Width + x) * 4;
                if (src.pixels[k + 3] == 0) continue;
                Blend(x + dx, y + dy, new Rgba(src.pixels[k], src.pixels[k + 1], src.pixels[k + 2], src.pixels[k + 3]));
            }
    }

    /// <summary>Copies src's pixels exactly, replacing what is there, with its top row at row y (same width only).</summary>
    public void CopyRows(PixelCanvas src, int y)
    {
        if (src.Width != Width) throw new ArgumentException("widths differ", nameof(src));
        int rows = Math.Min(src.Height, Height - y);
        if (rows <= 0 || y < 0) return;
        Buffer.BlockCopy(src.pixels, 0, pixels, y * Width * 4, rows * Width * 4);
        if (src.boxX1 >= 0)
        {
            boxX0 = Math.Min(boxX0, src.boxX0); boxX1 = Math.Max(boxX1, src.boxX1);
            boxY0 = Math.Min(boxY0, y + src.boxY0); boxY1 = Math.Max(boxY1, Math.Min(Height - 1, y + src.boxY1));
        }
    }

    /// <summary>Copies src with every alpha scaled by k.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(PixelCanvas src, int dx, int dy, float alpha)
    {
        var (x0, y0, x1, y1) = src.Box(0);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var c = src.Get(x, y);
                Blend(x + dx, y + dy, c.WithAlpha((int)(c.A * alpha)));
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Recolor(Func<Rgba, Rgba> f)
    {
        var (x0, y0, x1, y1) = Box(0);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var c = Get(x, y);
                if (c.A > 0) Set(x, y, f(c));
            }
    }

    public PixelCanvas Clone()
    {
        var c = new PixelCanvas(Width, Height);
        Array.Copy(pixels, c.pixels, pixels.Length);
        (c.boxX0, c.boxY0, c.boxX1, c.boxY1) = (boxX0, boxY0, boxX1, boxY1);
        return c;
    }

    /// <summary>The picture mirrored left to right.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public PixelCanvas FlipX()
    {
        var c = new PixelCanvas(Width, Height);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                c.Set(Width - 1 - x, y, Get(x, y));
        return c;
    }

    public Sprite ToSprite(string name) => new(name, Width, Height, (byte[])pixels.Clone());
}
