using System.Runtime.CompilerServices;

namespace Starsign.Game.Art.Sound;

internal enum NoiseFilter { LowPass, BandPass, HighPass }

/// <summary>Shaped noise: the hiss of drums, whooshes, explosions and hits.</summary>
internal sealed class NoiseVoice
{
    public uint Seed { get; init; } = 1;
    /// <summary>Sample-and-hold rate in Hz (a crunchy, bit-crushed hiss); 0 draws a new value every sample.</summary>
    public float Hold { get; init; }
    public NoiseFilter Filter { get; init; } = NoiseFilter.LowPass;
    public float CutoffStart { get; init; } = 8000f;
    /// <summary>The cutoff sweeps exponentially to this over the sound's length; 0 keeps it still.</summary>
    public float CutoffEnd { get; init; }
    public float Damping { get; init; } = 1f;
    public float Attack { get; init; } = 0.001f;
    /// <summary>Time constant of the fall after the attack; 0 holds the level to the end.</summary>
    public float Decay { get; init; } = 0.1f;
    /// <summary>Saturation amount: 0 is clean, 4 is crushed.</summary>
    public float Drive { get; init; }

    /// <summary>Adds <paramref name="length"/> samples of this noise into the buffer at <paramref name="start"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Play(float[] dry, float[]? send, int start, int length, float gain, float sendGain = 0f)
    {
        int end = Math.Min(dry.Length, start + length);
        if (start < 0 || start >= end) return;
        const float sr = Waves.SampleRate;

        var rng = new SoundRandom(Seed);
        int attack = Math.Max(1, (int)(Attack * sr));
        float decayK = Decay > 0f ? Waves.DecayFactor(Decay) : 1f;
        float holdStep = Hold > 0f ? Hold / sr : 1f;
        float holdPhase = 1f, value = 0f;

        float fc = Math.Min(CutoffStart, 7000f);
        float fcK = CutoffEnd > 0f ? MathF.Pow(Math.Min(CutoffEnd, 7000f) / fc, 1f / length) : 1f;
        const float fScale = Waves.TwoPi / sr;
        float damping = Math.Clamp(Damping, 0.2f, 1.4f);
        float low = 0f, band = 0f;
        float drive = Drive;
        float driveNorm = drive > 0f ? (1f + drive) : 1f;
        NoiseFilter mode = Filter;
        bool toSend = send != null && sendGain != 0f;

        float env = 1f;
        int n = end - start;
        int fade = Math.Max(1, Math.Min(n / 4, (int)(0.01f * sr)));
        int fadeFrom = n - fade;
        float invFade = 1f / fade;
        for (int i = 0; i < n; i++)
        {
            holdPhase += holdStep;
            if (holdPhase >= 1f)
            {
                holdPhase -= 1f;
                value = rng.Next();
            }

            float f = fc * fScale;
            if (f > 1f) f = 1f;
            fc *= fcK;
            low += f * band;
            float high = value - low - damping * band;
            band += f * high;
            float s = mode switch
            {
                NoiseFilter.LowPass => low,
                NoiseFilter.BandPass => band,
                _ => high,
            };
            if (drive > 0f)
            {
                float x = s * driveNorm;
                s = x / (1f + MathF.Abs(x));
            }

            float a;
            if (i < attack) a = i / (float)attack;
            else
            {
                env *= decayK;
                a = env;
            }
            // Fade over the last stretch so a noise cut short does not end in a click.
            if (i >= fadeFrom) a *= (n - i) * invFade;
            float v = s * a;
            dry[start + i] += v * gain;
            if (toSend) send![start + i] += v * sendGain;
        }
    }
}
