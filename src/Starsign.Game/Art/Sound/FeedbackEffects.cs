namespace Starsign.Game.Art.Sound;

/// <summary>
/// The sounds the effect layer plays over the game's own: a broken meteor, a booster, a relic,
/// a hit on a boss, a boss coming in and going up, the last life and a new best. The ones heard often (the
/// crunch, the tick) sit well under the event sounds so a busy fight does not turn to mush.
/// </summary>
internal static class FeedbackEffects
{
    private static readonly Instrument Glass = new()
    {
        Wave = Wave.Sine, Attack = 0.001f, Decay = 0.5f, Sustain = 0f, Release = 0.3f, Gate = 1f,
    };

    private static readonly Instrument Bright = new()
    {
        Wave = Wave.Pulse, Duty = 0.25f, Attack = 0.002f, Decay = 0.09f, Sustain = 0.35f, Release = 0.07f,
        Cutoff = 4500f, CutoffEnv = 3000f, CutoffDecay = 0.05f,
    };

    private static readonly Instrument Brass = new()
    {
        Wave = Wave.Saw, Detune = 9f, Attack = 0.012f, Decay = 0.18f, Sustain = 0.75f, Release = 0.1f,
        Cutoff = 1600f, CutoffEnv = 2600f, CutoffDecay = 0.09f, VibratoRate = 5.5f, VibratoDepth = 0.15f, VibratoDelay = 0.2f,
    };

    private static readonly Instrument Thump = new()
    {
        Wave = Wave.Sine, Attack = 0.001f, Decay = 0.05f, Sustain = 0f, Release = 0.03f, Gate = 1f,
    };

    private static float Hz(string note) => Waves.Frequency(Score.Midi(note));

    /// <summary>A gritty crack with a low knock under it, then a sprinkle of grit falling away.</summary>
    public static short[] MeteorCrunch()
    {
        var fx = new EffectSynth(0.5f)
            .Noise(0f, 0.22f, new NoiseVoice { Seed = 601, Hold = 3200f, Filter = NoiseFilter.LowPass, CutoffStart = 5000f, CutoffEnd = 400f, Decay = 0.05f, Drive = 2.5f }, 1f)
            .Tone(0f, 0.09f, 150f, Thump, 0.8f, freqEnd: 55f);
        // Grit: a few tiny bright cracks after the break.
        float[] at = [0.035f, 0.06f, 0.095f, 0.13f];
        for (int i = 0; i < at.Length; i++)
            fx.Noise(at[i], 0.025f, new NoiseVoice { Seed = 611u + (uint)i, Filter = NoiseFilter.BandPass, CutoffStart = 2600f + 700f * i, Damping = 0.6f, Decay = 0.006f }, 0.5f - 0.08f * i);
        return fx.Finish(loudness: 0.16f, peak: 0.55f);
    }

    /// <summary>Two octaves of a major chord climbing fast, the top note left to sparkle.</summary>
    public static short[] BoosterArpeggio()
    {
        string[] run = ["C5", "E5", "G5", "C6", "E6", "G6", "C7"];
        var fx = new EffectSynth(2.5f);
        for (int i = 0; i < run.Length; i++)
        {
            float f = Hz(run[i]);
            bool top = i == run.Length - 1;
            fx.Tone(0.045f * i, top ? 0.18f : 0.04f, f, Bright, 0.4f, send: 0.5f);
            if (top) fx.Tone(0.045f * i, 0.2f, f * 2f, Glass, 0.12f, send: 0.5f);
        }
        return fx.Echo(0.085f, 0.35f, 0.45f).Finish(loudness: 0.2f, peak: 0.7f);
    }

    /// <summary>Two struck bells a fifth apart, each with the out-of-tune partials that make a bell a bell.</summary>
    public static short[] RelicChime()
    {
        var fx = new EffectSynth(3f);
        Bell(fx, 0f, Hz("E6"), 0.5f);
        Bell(fx, 0.14f, Hz("B6"), 0.4f);
        return fx.Echo(0.17f, 0.4f, 0.5f).Finish(loudness: 0.2f, peak: 0.7f);
    }

    private static void Bell(EffectSynth fx, float at, float f, float gain)
    {
        // Partials of a small bell: the higher ones ring shorter.
        (float Ratio, float Gain, float Decay)[] partials = [(1f, 1f, 0.6f), (2.01f, 0.45f, 0.4f), (2.76f, 0.35f, 0.25f), (5.4f, 0.18f, 0.12f), (8.93f, 0.08f, 0.06f)];
        foreach (var (ratio, g, decay) in partials)
            fx.Tone(at, 0.9f, f * ratio, Glass with { Decay = decay }, gain * g, send: 0.45f);
    }

    /// <summary>A dry, tiny tick: heard many times a second in a fight, so barely there.</summary>
    public static short[] BossHitTick()
    {
        var tick = new Instrument { Wave = Wave.Triangle, Attack = 0.0005f, Decay = 0.008f, Sustain = 0f, Release = 0.005f, Gate = 1f };
        return new EffectSynth(0.06f)
            .Tone(0f, 0.035f, 2400f, tick, 0.6f, freqEnd: 1500f)
            .Noise(0f, 0.012f, new NoiseVoice { Seed = 621, Filter = NoiseFilter.HighPass, CutoffStart = 4000f, Decay = 0.003f }, 0.25f)
            .Finish(loudness: 1f, peak: 0.31f);
    }

    /// <summary>A deep boom that rolls on, two smaller blasts after it and debris rattling down.</summary>
    public static short[] BossExplosion()
    {
        var fx = new EffectSynth(4f)
            .Noise(0f, 2.2f, new NoiseVoice { Seed = 631, Filter = NoiseFilter.LowPass, CutoffStart = 3000f, CutoffEnd = 90f, Decay = 0.55f, Drive = 1.5f }, 1.3f, send: 0.3f)
            .Tone(0f, 0.9f, 75f, Thump with { Decay = 0.4f, Release = 0.2f }, 0.9f, freqEnd: 28f);
        float[] blasts = [0.32f, 0.7f];
        for (int i = 0; i < blasts.Length; i++)
            fx.Noise(blasts[i], 0.9f, new NoiseVoice { Seed = 632u + (uint)i, Hold = 6000f, Filter = NoiseFilter.LowPass, CutoffStart = 2200f, CutoffEnd = 150f, Decay = 0.2f, Drive = 2f }, 0.7f - 0.2f * i, send: 0.3f)
              .Tone(blasts[i], 0.35f, 110f - 20f * i, Thump with { Decay = 0.15f }, 0.5f - 0.15f * i, freqEnd: 40f);
        // Debris: short cracks scattered over the tail, thinning out and getting quieter.
        var place = new SoundRandom(641);
        for (int i = 0; i < 18; i++)
        {
            float at = 0.15f + 1.6f * (i / 18f) + 0.04f * place.Next();
            float gain = 0.35f * (1f - i / 22f);
            float pitch = 1800f + 1200f * place.Next();
            fx.Noise(at, 0.03f, new NoiseVoice { Seed = 650u + (uint)i, Filter = NoiseFilter.BandPass, CutoffStart = pitch, Damping = 0.5f, Decay = 0.008f }, gain, send: 0.4f);
        }
        return fx.Echo(0.13f, 0.35f, 0.6f).Finish(loudness: 0.25f, peak: 0.8f);
    }

    /// <summary>The ship going up: one low, heavy boom with a dull roll after it, shorter than a boss's.</summary>
    public static short[] ShipBoom()
    {
        var fx = new EffectSynth(2.2f)
            .Tone(0f, 0.7f, 62f, Thump with { Decay = 0.35f, Release = 0.25f }, 1f, freqEnd: 24f)
            .Noise(0f, 1.4f, new NoiseVoice { Seed = 671, Filter = NoiseFilter.LowPass, CutoffStart = 1400f, CutoffEnd = 60f, Decay = 0.4f, Drive = 1.8f }, 1.1f, send: 0.25f)
            .Noise(0.18f, 0.6f, new NoiseVoice { Seed = 672, Hold = 5000f, Filter = NoiseFilter.LowPass, CutoffStart = 900f, CutoffEnd = 80f, Decay = 0.2f, Drive = 2f }, 0.5f, send: 0.3f);
        return fx.Echo(0.16f, 0.3f, 0.5f).Finish(loudness: 0.25f, peak: 0.8f);
    }

    /// <summary>A soft high-low call, twice, rounded enough to hear out without wearing on the ear.</summary>
    public static short[] LowLife()
    {
        var call = new Instrument { Wave = Wave.Triangle, Attack = 0.01f, Decay = 0.2f, Sustain = 0.6f, Release = 0.04f, Gate = 1f };
        var edge = new Instrument { Wave = Wave.Pulse, Duty = 0.5f, Attack = 0.01f, Decay = 0.2f, Sustain = 0.5f, Release = 0.04f, Cutoff = 1800f, Gate = 1f };
        var fx = new EffectSynth(1f);
        for (int r = 0; r < 2; r++)
        {
            float at = 0.34f * r;
            fx.Tone(at, 0.12f, Hz("B5"), call, 0.5f).Tone(at, 0.12f, Hz("B5"), edge, 0.12f)
              .Tone(at + 0.15f, 0.14f, Hz("E5"), call, 0.5f).Tone(at + 0.15f, 0.14f, Hz("E5"), edge, 0.12f);
        }
        return fx.Finish(loudness: 0.2f, peak: 0.7f);
    }

    /// <summary>
    /// A boss coming in: a short low brass stab, then a second a half step higher held over a
    /// drum hit; low and brief, so the boss's own high call is heard over it.
    /// </summary>
    public static short[] BossSting()
    {
        var fx = new EffectSynth(1.4f);
        foreach (string note in new[] { "D2", "A2", "D3", "F3" })
            fx.Tone(0f, 0.1f, Hz(note), Brass, 0.2f, send: 0.2f);
        foreach (string note in new[] { "D#2", "A#2", "D#3", "F#3" })
            fx.Tone(0.2f, 0.42f, Hz(note), Brass, 0.22f, send: 0.3f);
        fx.Tone(0f, 0.25f, 72f, Thump with { Decay = 0.16f }, 0.7f, freqEnd: 40f)
          .Tone(0.2f, 0.5f, 64f, Thump with { Decay = 0.3f, Release = 0.15f }, 0.9f, freqEnd: 32f)
          .Noise(0.2f, 0.55f, new NoiseVoice { Seed = 681, Filter = NoiseFilter.LowPass, CutoffStart = 2400f, CutoffEnd = 160f, Decay = 0.18f, Drive = 1.4f }, 0.35f, send: 0.3f);
        return fx.Echo(0.15f, 0.28f, 0.55f).Finish(loudness: 0.25f, peak: 0.8f);
    }

    /// <summary>Ta-da-daa: a quick pickup into a held major chord with a glitter on top.</summary>
    public static short[] RecordFanfare()
    {
        var fx = new EffectSynth(3f);
        fx.Tone(0f, 0.07f, Hz("G4"), Brass, 0.28f, send: 0.3f)
          .Tone(0.1f, 0.07f, Hz("C5"), Brass, 0.28f, send: 0.3f)
          .Tone(0.2f, 0.07f, Hz("E5"), Brass, 0.28f, send: 0.3f);
        foreach (string note in new[] { "C5", "E5", "G5", "C6" })
            fx.Tone(0.3f, 0.6f, Hz(note), Brass, 0.2f, send: 0.35f);
        string[] sparkle = ["G6", "C7", "E7", "G7"];
        for (int i = 0; i < sparkle.Length; i++)
            fx.Tone(0.32f + 0.05f * i, 0.05f, Hz(sparkle[i]), Bright, 0.1f, send: 0.6f);
        return fx.Echo(0.12f, 0.3f, 0.5f).Finish(loudness: 0.25f, peak: 0.8f);
    }
}
