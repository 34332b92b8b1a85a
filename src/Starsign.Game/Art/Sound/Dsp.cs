/*
 * Provides the inner loops for mixing and for stretching sound buffers. AddScaled and AddProduct
 * add into what the target already holds, taking whole vectors first and finishing the remainder
 * one sample at a time. Upsample overwrites its target instead: it works out curve weights once,
 * runs a fast loop where all four neighbours exist, and leaves the ends to Stretch. Callers own
 * all the buffers, and a target that is too short throws before anything is written.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Starsign.Game.Art.Sound;

/// <summary>The mixing loops every part of a song goes through, done several samples at a time.</summary>
internal static class Dsp
{
    /// <summary>dst += src × gain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddScaled(ReadOnlySpan<float> src, Span<float> dst, float gain)
    {
        // Cutting dst to the source's length checks its size up front and gives both spans the
        // same number of vectors.
        dst = dst[..src.Length];
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var vs = MemoryMarshal.Cast<float, Vector<float>>(src);
            var vd = MemoryMarshal.Cast<float, Vector<float>>(dst);
            var g = new Vector<float>(gain);
            for (int k = 0; k < vs.Length; k++) vd[k] += vs[k] * g;
            // The cast drops a partial vector at the end, so this is where the scalar loop takes
            // over. With 19 samples and vectors of 8, two vectors cover 16 and the loop does the
            // last 3. Without hardware vectors i stays 0 and the loop does everything.
            i = vs.Length * Vector<float>.Count;
        }
        for (; i < src.Length; i++) dst[i] += src[i] * gain;
    }

    /// <summary>dst += a × b × gain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddProduct(ReadOnlySpan<float> a, ReadOnlySpan<float> b, Span<float> dst, float gain)
    {
        // The length of a sets the work; b and dst may be longer, but a shorter one throws here.
        b = b[..a.Length];
        dst = dst[..a.Length];
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var va = MemoryMarshal.Cast<float, Vector<float>>(a);
            var vb = MemoryMarshal.Cast<float, Vector<float>>(b);
            var vd = MemoryMarshal.Cast<float, Vector<float>>(dst);
            var g = new Vector<float>(gain);
            for (int k = 0; k < va.Length; k++) vd[k] += va[k] * vb[k] * g;
            i = va.Length * Vector<float>.Count;
        }
        for (; i < a.Length; i++) dst[i] += a[i] * b[i] * gain;
    }

    /// <summary>
    /// Stretches <paramref name="low"/> to <paramref name="factor"/> (2 or 4) times as many samples
    /// along a smooth (Catmull-Rom) curve through the points; <paramref name="high"/> gets
    /// low.Length × factor samples.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Upsample(ReadOnlySpan<float> low, Span<float> high, int factor)
    {
        int m = low.Length;
        high = high[..(m * factor)];
        // Very short input is repeated sample by sample instead of curved. With a single sample,
        // the closing Stretch call would start at index -1.
        if (m < 4)
        {
            for (int k = 0; k < high.Length; k++) high[k] = low[k / factor];
            return;
        }
        // Weights of the four neighbours at each in-between point.
        Span<float> w = stackalloc float[16];
        // Row r holds the weights for the point r / factor of the way from one sample to the next.
        // Row 0 is 0, 1, 0, 0, which keeps the original sample; halfway gives -0.0625, 0.5625,
        // 0.5625, -0.0625.
        for (int r = 0; r < factor; r++)
        {
            float t = r / (float)factor, t2 = t * t, t3 = t2 * t;
            w[4 * r] = 0.5f * (-t3 + 2f * t2 - t);
            w[4 * r + 1] = 0.5f * (3f * t3 - 5f * t2 + 2f);
            w[4 * r + 2] = 0.5f * (-3f * t3 + 4f * t2 + t);
            w[4 * r + 3] = 0.5f * (t3 - t2);
        }
        // Index 0 has no left neighbour, so it goes through the checked version. The loops below
        // cover 1 to m - 3, where k - 1 and k + 2 are both in range.
        Stretch(low, high, factor, w, 0, 1);
        if (factor == 2)
        {
            // The halfway weights are symmetrical, so two of them serve all four neighbours and
            // save multiplications.
            float a1 = w[4], b1 = w[5];
            for (int k = 1; k < m - 2; k++)
            {
                float a = low[k - 1], b = low[k], c = low[k + 1], d = low[k + 2];
                high[2 * k] = b;
                high[2 * k + 1] = a1 * (a + d) + b1 * (b + c);
            }
        }
        else
        {
            // This branch takes any factor other than 2 but writes four outputs per sample, so it
            // is right only for 4.
            for (int k = 1; k < m - 2; k++)
            {
                float a = low[k - 1], b = low[k], c = low[k + 1], d = low[k + 2];
                int o = 4 * k;
                high[o] = b;
                high[o + 1] = w[4] * a + w[5] * b + w[6] * c + w[7] * d;
                high[o + 2] = w[8] * (a + d) + w[9] * (b + c);
                high[o + 3] = w[12] * a + w[13] * b + w[14] * c + w[15] * d;
            }
        }
        // The last two samples lack one or both right neighbours. With this call each output has
        // been written exactly once, so high needn't be cleared beforehand.
        Stretch(low, high, factor, w, m - 2, m);
    }

    /// <summary>The in-between points of low[from..to), reading silence beyond either end.</summary>
    private static void Stretch(ReadOnlySpan<float> low, Span<float> high, int factor, ReadOnlySpan<float> w, int from, int to)
    {
        int m = low.Length;
        for (int k = from; k < to; k++)
        {
            float a = k > 0 ? low[k - 1] : 0f, b = low[k];
            // Missing neighbours count as 0, so the curve bends towards silence at the end: if the
            // last two samples are 1, the halfway point after them is 0.5625 - 0.0625 = 0.5.
            float c = k + 1 < m ? low[k + 1] : 0f, d = k + 2 < m ? low[k + 2] : 0f;
            for (int r = 0; r < factor; r++)
                high[k * factor + r] = w[4 * r] * a + w[4 * r + 1] * b + w[4 * r + 2] * c + w[4 * r + 3] * d;
        }
    }
}
