using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Starsign.Game.Art.Sound;

/// <summary>Turns a float mix into 16-bit samples at a set level.</summary>
internal static class Mixdown
{
    /// <summary>
    /// Music: removes the offset, scales to the wanted average (RMS) level and rounds off the
    /// few peaks above <paramref name="knee"/> so none passes <paramref name="ceiling"/>.
    /// Every step works sample by sample, so a seamless loop stays seamless.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static short[] ToLevel(float[] mix, float targetRms, float knee, float ceiling)
    {
        int n = mix.Length;
        var (sum, squares) = Sums(mix);
        double mean = sum / Math.Max(1, n);
        double variance = squares / Math.Max(1, n) - mean * mean;
        float rms = (float)Math.Sqrt(Math.Max(0, variance));
        float gain = rms > 0f ? targetRms / rms : 0f;
        float offset = (float)mean;

        var outp = new short[n];
        int i = 0;
        if (Vector.IsHardwareAccelerated && n >= 2 * Vector<float>.Count)
        {
            var src = MemoryMarshal.Cast<float, Vector<float>>(mix.AsSpan());
            var dst = MemoryMarshal.Cast<short, Vector<short>>(outp.AsSpan());
            var vOffset = new Vector<float>(offset);
            var vGain = new Vector<float>(gain);
            var vKnee = new Vector<float>(knee);
            var vRange = new Vector<float>(ceiling - knee);
            var vInvRange = new Vector<float>(1f / (ceiling - knee));
            var vScale = new Vector<float>(32767f);
            var vHalf = new Vector<float>(0.5f);
            for (int k = 0; k < dst.Length; k++)
            {
                var lo = Limit(src[2 * k], vOffset, vGain, vKnee, vRange, vInvRange, vScale, vHalf);
                var hi = Limit(src[2 * k + 1], vOffset, vGain, vKnee, vRange, vInvRange, vScale, vHalf);
                dst[k] = Vector.Narrow(lo, hi);
            }
            i = dst.Length * Vector<short>.Count;
        }
        for (; i < n; i++) outp[i] = ToShort(SoftLimit((mix[i] - offset) * gain, knee, ceiling));
        return outp;
    }

    /// <summary>The same limiting as <see cref="SoftLimit"/>, several samples at once, already rounded to 16 bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<int> Limit(Vector<float> x, Vector<float> offset, Vector<float> gain, Vector<float> knee,
        Vector<float> range, Vector<float> invRange, Vector<float> scale, Vector<float> half)
    {
        var y = (x - offset) * gain;
        var a = Vector.Abs(y);
        var over = Vector.Max(a - knee, Vector<float>.Zero) * invRange;
        var limited = knee + range * over / (Vector<float>.One + over);
        var mag = Vector.ConditionalSelect(Vector.GreaterThan(a, knee), limited, a) * scale + half;
        var signed = Vector.ConditionalSelect(Vector.LessThan(y, Vector<float>.Zero), -mag, mag);
        return Vector.ConvertToInt32(signed);
    }

    /// <summary>Sum and sum of squares, in several float lanes that are added up in double at the end.</summary>
    private static (double Sum, double Squares) Sums(float[] mix)
    {
        double sum = 0, squares = 0;
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            // Blocks keep each float lane short enough to stay exact to well within what matters.
            var src = MemoryMarshal.Cast<float, Vector<float>>(mix.AsSpan());
            const int chunk = 4096;
            for (int start = 0; start < src.Length; start += chunk)
            {
                var s = Vector<float>.Zero;
                var q = Vector<float>.Zero;
                int end = Math.Min(src.Length, start + chunk);
                for (int k = start; k < end; k++)
                {
                    var v = src[k];
                    s += v;
                    q += v * v;
                }
                sum += Vector.Sum(s);
                squares += Vector.Sum(q);
            }
            i = src.Length * Vector<float>.Count;
        }
        for (; i < mix.Length; i++)
        {
            sum += mix[i];
            squares += mix[i] * mix[i];
        }
        return (sum, squares);
    }

    /// <summary>
    /// Effects: blocks the offset and fades the first and last few milliseconds so neither end
    /// clicks. Then scales so the loudest tenth of a second has the RMS level
    /// <paramref name="loudness"/>, which makes a held alarm and a short crash sound about as loud
    /// as each other, but never lets a sample pass <paramref name="peak"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static short[] ToLoudness(Span<float> mix, float loudness, float peak)
    {
        // One-pole DC blocker, about 20 Hz.
        float prevIn = 0f, prevOut = 0f;
        const float r = 0.9972f;
        for (int i = 0; i < mix.Length; i++)
        {
            float x = mix[i];
            float y = x - prevIn + r * prevOut;
            prevIn = x;
            prevOut = y;
            mix[i] = y;
        }
        double sum = 0;
        foreach (float v in mix) sum += v;
        float mean = (float)(sum / Math.Max(1, mix.Length));
        for (int i = 0; i < mix.Length; i++) mix[i] -= mean;

        int fadeIn = Math.Min(mix.Length / 4, Waves.SampleRate / 1000);
        int fadeOut = Math.Min(mix.Length / 4, Waves.SampleRate / 200);
        for (int i = 0; i < fadeIn; i++) mix[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) mix[mix.Length - 1 - i] *= i / (float)fadeOut;

        float max = 0f;
        foreach (float v in mix) max = Math.Max(max, Math.Abs(v));
        float loudest = LoudestWindow(mix, Waves.SampleRate / 10);
        float gain = max > 0f ? peak / max : 0f;
        if (loudest > 0f) gain = Math.Min(gain, loudness / loudest);
        var outp = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++) outp[i] = ToShort(mix[i] * gain);
        return outp;
    }

    /// <summary>The highest RMS over any stretch of <paramref name="window"/> samples (the whole sound if shorter).</summary>
    private static float LoudestWindow(ReadOnlySpan<float> mix, int window)
    {
        window = Math.Max(1, Math.Min(window, mix.Length));
        double run = 0;
        for (int i = 0; i < window; i++) run += mix[i] * mix[i];
        double best = run;
        for (int i = window; i < mix.Length; i++)
        {
            run += mix[i] * mix[i] - mix[i - window] * mix[i - window];
            best = Math.Max(best, run);
        }
        return (float)Math.Sqrt(Math.Max(0, best) / window);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SoftLimit(float x, float knee, float ceiling)
    {
        float a = Math.Abs(x);
        if (a <= knee) return x;
        float over = (a - knee) / (ceiling - knee);
        // Slope 1 at the knee, creeping towards the ceiling and never reaching it.
        float y = knee + (ceiling - knee) * over / (1f + over);
        return x < 0f ? -y : y;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static short ToShort(float x)
    {
        // Inputs stay inside full scale (limited or peak-scaled), so no clamp is needed.
        float s = x * 32767f;
        return (short)(s >= 0f ? s + 0.5f : s - 0.5f);
    }
}
