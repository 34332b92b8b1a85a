using System.Runtime.CompilerServices;

namespace Starsign.Game.Art.Sound;

internal enum Wave { Sine, Triangle, Saw, Pulse, Stepped }

/// <summary>
/// Oscillator shapes read at a phase in 0..1. Saw and pulse are smoothed at their jumps
/// (polynomial band-limited steps) so high notes do not fold back into a hiss.
/// </summary>
internal static class Waves
{
    public const int SampleRate = 44100;
    public const float TwoPi = 6.2831853f;

    private const int SineBits = 12;
    private const int SineSize = 1 << SineBits;
    // Two guard entries so a phase that rounds up to 1 still reads inside the table.
    private static readonly float[] SineTable = MakeSine();

    private static float[] MakeSine()
    {
        var t = new float[SineSize + 2];
        for (int i = 0; i < t.Length; i++) t[i] = MathF.Sin(TwoPi * i / SineSize);
        return t;
    }

    /// <summary>Frequency of a note number (69 is the A at 440 Hz).</summary>
    public static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Per-sample multiplier that decays by e over the given time.</summary>
    public static float DecayFactor(float seconds, int rate = SampleRate) =>
        seconds <= 0f ? 0f : MathF.Exp(-1f / (seconds * rate));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(float phase)
    {
        float x = phase * SineSize;
        int i = (int)x;
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * (x - i);
    }

    /// <summary>The sine at a 32-bit phase (a whole cycle is 2^32), straight from the table's index bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(uint phase)
    {
        const int shift = 32 - SineBits;
        uint i = phase >> shift;
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * ((phase & ((1u << shift) - 1)) * (1f / (1 << shift)));
    }

    /// <summary>
    /// The correction that rounds off a jump at phase 0 over one sample each side (dt is the
    /// phase step per sample); subtracting it from a saw takes away most of its aliasing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>The triangle, +1 at the start of its cycle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Triangle(float t) => 4f * MathF.Abs(t - 0.5f) - 1f;

    /// <summary>The 16-step triangle of old sound chips.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Stepped(float t)
    {
        float tri = Triangle(t);
        float q = (MathF.Floor(tri * 8f) + 0.5f) * 0.125f;
        return q > 1f ? 0.9375f : q;
    }
}
