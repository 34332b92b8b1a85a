using System.Runtime.CompilerServices;

namespace Starsign.Game.Art.Sound;

/// <summary>The noise-and-sine drum kit. Each hit is rendered once and then copied into the song.</summary>
internal static class Drums
{
    private const int Sr = Waves.SampleRate;

    /// <summary>A sine that drops from <paramref name="top"/> to <paramref name="bottom"/> Hz, with a short tick on top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Kick(float top, float bottom, float drop, float decay, float tick)
    {
        var buf = new float[(int)(decay * 7f * Sr)];
        float dropK = Waves.DecayFactor(drop), ampK = Waves.DecayFactor(decay);
        float sweep = 1f, amp = 1f, phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float f = bottom + (top - bottom) * sweep;
            sweep *= dropK;
            amp *= ampK;
            buf[i] = Waves.Sine(phase) * amp;
            phase += f / Sr;
            if (phase >= 1f) phase -= 1f;
        }
        new NoiseVoice { Seed = 11, Filter = NoiseFilter.LowPass, CutoffStart = 3000f, Attack = 0.0005f, Decay = 0.004f }
            .Play(buf, null, 0, Sr / 50, tick);
        return buf;
    }

    /// <summary>A short body tone under a band of noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Snare(float tone, float body, float decay, float brightness, uint seed)
    {
        var buf = new float[(int)(decay * 7f * Sr)];
        float ampK = Waves.DecayFactor(0.045f), amp = 1f, phase = 0f;
        int attack = Sr / 1000;
        for (int i = 0; i < buf.Length; i++)
        {
            amp *= ampK;
            float a = i < attack ? i / (float)attack : 1f;
            buf[i] = Waves.Triangle(phase) * amp * a * body;
            phase += tone / Sr;
            if (phase >= 1f) phase -= 1f;
        }
        new NoiseVoice { Seed = seed, Filter = NoiseFilter.BandPass, CutoffStart = brightness, Damping = 1.2f, Decay = decay }
            .Play(buf, null, 0, buf.Length, 1.6f);
        return buf;
    }

    /// <summary>Bright noise: a closed hat, an open hat or a crash depending on the decay.</summary>
    public static float[] Cymbal(float decay, float cutoff, uint seed)
    {
        var buf = new float[(int)(decay * 7f * Sr)];
        new NoiseVoice { Seed = seed, Filter = NoiseFilter.HighPass, CutoffStart = cutoff, Damping = 0.9f, Decay = decay }
            .Play(buf, null, 0, buf.Length, 1f);
        return buf;
    }
}
