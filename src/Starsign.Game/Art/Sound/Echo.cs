using System.Numerics;
using System.Runtime.CompilerServices;

namespace Starsign.Game.Art.Sound;

/// <summary>
/// A feedback echo. Each repeat is read as a blend of two neighbouring samples, a gentle
/// low-pass, so the repeats darken as they fade; with no one-sample feedback the loop runs fast.
/// </summary>
internal static class Echo
{
    /// <summary>
    /// Adds the repeats of <paramref name="send"/> into <paramref name="dry"/>; <paramref name="damp"/>
    /// in 0..0.5 is how much each repeat is darkened. The send buffer becomes the echo line and is
    /// spent afterwards. Circular treats the buffer as a loop: the repeats of the end land in the
    /// start. For that the echo is first run over the end alone, long enough to settle, and the
    /// full pass then reads that end as if the loop had been playing before.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(float[] send, float[] dry, int delay, float feedback, float damp, bool circular)
    {
        int n = send.Length;
        if (delay <= 1 || delay >= n - 1 || feedback <= 0f) return;
        float near = feedback * (1f - damp), far = feedback * damp;

        // What the line held just before the start: the last delay + 1 samples of a loop played before.
        var before = new float[delay + 1];
        if (circular)
        {
            // Repeats that have fallen below a millionth no longer matter.
            int settle = (int)Math.Ceiling(Math.Log(1e-6) / Math.Log(Math.Min(feedback, 0.95f)));
            int from = (int)Math.Max(0, n - (long)delay * (settle + 1));
            var warm = new float[n - from];
            for (int i = 0; i < warm.Length; i++)
            {
                int j = i - delay;
                float a = j >= 0 ? warm[j] : 0f, b = j >= 1 ? warm[j - 1] : 0f;
                warm[i] = send[from + i] + near * a + far * b;
            }
            Array.Copy(warm, warm.Length - before.Length, before, 0, before.Length);
        }

        ApplyInPlace(send, dry, before, delay, near, far);
    }

    /// <summary>
    /// line[i] = send[i] + repeats, written over the send: each sample only reads samples that
    /// have already been turned into line.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ApplyInPlace(float[] line, float[] dry, float[] before, int delay, float near, float far)
    {
        int n = line.Length;
        // before[k] is the line at index k - (delay + 1), counted from the start.
        int i = 0;
        for (; i <= delay; i++)
        {
            int j = i - delay;
            float a = j >= 0 ? line[j] : before[j + delay + 1];
            float b = j - 1 >= 0 ? line[j - 1] : before[j + delay];
            float wet = near * a + far * b;
            line[i] += wet;
            dry[i] += wet;
        }
        int w = Vector<float>.Count;
        // A block of samples reads only samples a whole delay back, all of them finished.
        if (Vector.IsHardwareAccelerated && delay >= w)
        {
            var vNear = new Vector<float>(near);
            var vFar = new Vector<float>(far);
            for (; i + w <= n; i += w)
            {
                var wet = vNear * new Vector<float>(line, i - delay) + vFar * new Vector<float>(line, i - delay - 1);
                (new Vector<float>(line, i) + wet).CopyTo(line, i);
                (new Vector<float>(dry, i) + wet).CopyTo(dry, i);
            }
        }
        for (; i < n; i++)
        {
            float wet = near * line[i - delay] + far * line[i - delay - 1];
            line[i] += wet;
            dry[i] += wet;
        }
    }
}
