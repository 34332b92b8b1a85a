/*
 * Synthesises the game's sound effects from code and returns each as finished 16-bit samples. A
 * method opens an EffectSynth with a fixed length in seconds, lays tones and noise into it at
 * given start times, and may run Echo before Finish trims the tail and sets the level. Echo uses
 * up what the earlier calls sent to it, so it has to follow every part that should repeat. The
 * static instruments are shared between effects, and a variation is taken as a copy using with.
 * Nothing is cached here, so each call renders the sound again.
 */
namespace Starsign.Game.Art.Sound;

/// <summary>
/// The game's sound effects. Each event has its own variants that differ in pitch, timbre and
/// shape, so hearing the same event twice in a row does not grate.
/// </summary>
internal static class Effects
{
    // The loudest tenth of a second of each event at about -12 dBFS RMS, its peaks under 0.8.
    private const float Loudness = 0.25f;
    private const float Peak = 0.8f;

    /// <summary>
    /// With no sustain level the tone dies away by its own decay, however long the note is held.
    /// </summary>
    private static readonly Instrument Bell = new()
    {
        Wave = Wave.Sine, Attack = 0.002f, Decay = 0.35f, Sustain = 0f, Release = 0.2f, Gate = 1f,
    };

    private static readonly Instrument Pluck = new()
    {
        Wave = Wave.Pulse, Duty = 0.125f, Attack = 0.002f, Decay = 0.12f, Sustain = 0.2f, Release = 0.06f,
    };

    private static readonly Instrument Chip = new()
    {
        Wave = Wave.Pulse, Duty = 0.25f, Attack = 0.004f, Decay = 0.3f, Sustain = 0.7f, Release = 0.05f,
    };

    /// <summary>
    /// Other effects use this as it stands; Lose2 swaps the waveform on a copy.
    /// </summary>
    private static readonly Instrument SoftTri = new()
    {
        Wave = Wave.Triangle, Attack = 0.003f, Decay = 0.25f, Sustain = 0.3f, Release = 0.12f,
    };

    /// <summary>
    /// Gives the low thump under explosions and hits. Callers pair it with a falling freqEnd, such
    /// as 90 to 30 Hz, to get the drop in pitch.
    /// </summary>
    private static readonly Instrument Boom = new()
    {
        Wave = Wave.Sine, Attack = 0.002f, Decay = 0.25f, Sustain = 0f, Release = 0.1f, Gate = 1f,
    };

    /// <summary>
    /// Goes from a note name such as "F#5" through its MIDI number to a frequency, so melodies can
    /// be written as names.
    /// </summary>
    private static float Hz(string note) => Waves.Frequency(Score.Midi(note));

    // Run start: a rising whoosh that lands on a chime.

    public static short[] Start0()
    {
        var fx = new EffectSynth(2.5f)
            .Noise(0f, 0.7f, new NoiseVoice { Seed = 101, Filter = NoiseFilter.BandPass, CutoffStart = 300f, CutoffEnd = 6000f, Damping = 0.5f, Attack = 0.5f, Decay = 0.15f }, 1.2f);
        string[] chime = ["C6", "E6", "G6", "C7"];
        // The notes start at 0.5, 0.57, 0.64 and 0.71 seconds, while the 0.7 second whoosh is
        // still sounding, so the two run into each other.
        for (int i = 0; i < chime.Length; i++)
        {
            float f = Hz(chime[i]);
            // The second tone is a quiet, shorter overtone. Its ratio of 2.76 is not a whole
            // number, which makes the note ring like metal, and it sends nothing to the echo.
            fx.Tone(0.5f + 0.07f * i, 0.5f, f, Bell, 0.35f, send: 0.5f)
              .Tone(0.5f + 0.07f * i, 0.2f, f * 2.76f, Bell, 0.08f);
        }
        return fx.Echo(0.12f, 0.35f, 0.5f).Finish(Loudness, Peak);
    }

    public static short[] Start1()
    {
        var sweep = new Instrument { Wave = Wave.Pulse, Duty = 0.5f, Attack = 0.15f, Decay = 1f, Sustain = 1f, Release = 0.03f, VibratoRate = 14f, VibratoDepth = 0.6f, VibratoDelay = 0f, Cutoff = 3000f };
        // The glide ends at 0.5 seconds on 880 Hz, which is A5 in standard tuning, the note the
        // arpeggio starts on at that moment.
        var fx = new EffectSynth(2.5f).Tone(0f, 0.5f, 220f, sweep, 0.45f, freqEnd: 880f);
        string[] arp = ["A5", "C#6", "E6", "A6"];
        for (int i = 0; i < arp.Length; i++) fx.Tone(0.5f + 0.06f * i, 0.05f, Hz(arp[i]), Pluck, 0.4f, send: 0.6f);
        // Falls on the next step of the arpeggio, 0.5 + 4 * 0.06, and lets its top note ring on.
        fx.Tone(0.74f, 0.25f, Hz("A6"), Bell, 0.3f, send: 0.4f);
        return fx.Echo(0.09f, 0.4f, 0.4f).Finish(Loudness, Peak);
    }

    public static short[] Start2()
    {
        var fx = new EffectSynth(2.5f)
            .Noise(0f, 0.5f, new NoiseVoice { Seed = 102, Filter = NoiseFilter.HighPass, CutoffStart = 1500f, CutoffEnd = 7000f, Attack = 0.3f, Decay = 0.1f }, 0.35f);
        string[] run = ["D5", "F#5", "A5", "D6", "F#6", "A6", "D7"];
        // Seven notes 0.045 seconds apart finish at 0.31, just before the held D6 at 0.32.
        for (int i = 0; i < run.Length; i++) fx.Tone(0.045f * i, 0.04f, Hz(run[i]), SoftTri, 0.45f, send: 0.5f);
        fx.Tone(0.32f, 0.3f, Hz("D6"), Chip, 0.2f, send: 0.4f);
        return fx.Echo(0.15f, 0.45f, 0.3f).Finish(Loudness, Peak);
    }

    // Boss entering: an alarm.

    public static short[] BossEnter0()
    {
        var alarm = new Instrument { Wave = Wave.Pulse, Duty = 0.5f, Attack = 0.005f, Decay = 1f, Sustain = 1f, Release = 0.02f, Cutoff = 3200f, Gate = 1f };
        var fx = new EffectSynth(2f);
        // Each tone fills 0.16 of its 0.18 second slot; the 0.02 second release covers the rest,
        // so the two pitches alternate without running together.
        for (int i = 0; i < 8; i++) fx.Tone(0.18f * i, 0.16f, i % 2 == 0 ? 880f : 660f, alarm, 0.5f);
        return fx.Finish(Loudness, Peak);
    }

    public static short[] BossEnter1()
    {
        var siren = new Instrument { Wave = Wave.Saw, Detune = 18f, Attack = 0.03f, Decay = 1f, Sustain = 1f, Release = 0.04f, Cutoff = 2500f, Damping = 0.6f, Gate = 1f };
        var fx = new EffectSynth(2f);
        // Three rising sweeps start 0.45 seconds apart and hold for 0.38, so the last ends near
        // 1.28 seconds, inside the 2 second buffer.
        for (int i = 0; i < 3; i++) fx.Tone(0.45f * i, 0.38f, 300f, siren, 0.5f, freqEnd: 900f);
        return fx.Finish(Loudness, Peak);
    }

    public static short[] BossEnter2()
    {
        var klaxon = new Instrument { Wave = Wave.Saw, Attack = 0.01f, Decay = 1f, Sustain = 1f, Release = 0.03f, Cutoff = 900f, CutoffEnv = 1200f, CutoffDecay = 0.08f, Damping = 0.4f, Gate = 1f };
        var fx = new EffectSynth(2f)
            .Noise(0f, 1.3f, new NoiseVoice { Seed = 103, Filter = NoiseFilter.LowPass, CutoffStart = 200f, Attack = 0.2f, Decay = 0f }, 0.5f);
        // The two tones lie about a semitone apart, and their fundamentals beat 6.5 times a
        // second, which makes the horn rough. Each has a gain of 0.35 because they add up.
        for (int i = 0; i < 4; i++)
            fx.Tone(0.3f * i, 0.2f, 110f, klaxon, 0.35f)
              .Tone(0.3f * i, 0.2f, 116.5f, klaxon, 0.35f);
        return fx.Finish(Loudness, Peak);
    }

    // Boss defeated: an explosion, then a triumphant arpeggio.

    public static short[] BossDefeat0()
    {
        var fx = Explosion(201, 1f);
        string[] arp = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < arp.Length; i++) fx.Tone(0.55f + 0.09f * i, 0.08f, Hz(arp[i]), Chip, 0.3f, send: 0.4f);
        // The closing pair lands on the next step after the arpeggio, 0.55 + 4 * 0.09 = 0.91, and
        // is held as a chord.
        fx.Tone(0.91f, 0.6f, Hz("C6"), Chip, 0.25f, send: 0.4f)
          .Tone(0.91f, 0.6f, Hz("E6"), Chip, 0.18f, send: 0.4f);
        return fx.Echo(0.14f, 0.35f, 0.4f).Finish(Loudness, Peak);
    }

    public static short[] BossDefeat1()
    {
        var fx = new EffectSynth(3.5f)
            .Noise(0f, 0.7f, new NoiseVoice { Seed = 202, Hold = 5000f, Filter = NoiseFilter.LowPass, CutoffStart = 5000f, CutoffEnd = 300f, Decay = 0.2f, Drive = 2f }, 1.2f)
            .Tone(0f, 0.4f, 120f, Boom, 0.8f, freqEnd: 35f);
        var brass = new Instrument { Wave = Wave.Saw, Detune = 10f, Attack = 0.01f, Decay = 0.2f, Sustain = 0.7f, Release = 0.08f, Cutoff = 1800f, CutoffEnv = 2500f, CutoffDecay = 0.1f };
        // Ta-ta-ta-taaa.
        float[] at = [0.5f, 0.62f, 0.74f, 0.86f];
        string[] notes = ["G4", "G4", "G4", "C5"];
        // Start times and notes are matched by index, so both lists must stay the same length;
        // index 3 is the long final note. The second tone doubles the tune an octave higher,
        // without echo.
        for (int i = 0; i < at.Length; i++)
        {
            float hold = i == 3 ? 0.7f : 0.08f;
            fx.Tone(at[i], hold, Hz(notes[i]), brass, 0.3f, send: 0.3f)
              .Tone(at[i], hold, Hz(notes[i]) * 2f, SoftTri, 0.15f);
        }
        return fx.Echo(0.11f, 0.3f, 0.5f).Finish(Loudness, Peak);
    }

    public static short[] BossDefeat2()
    {
        var fx = Explosion(203, 0.8f);
        // Mixes a second, weaker blast into the same buffer a quarter of a second later. Its own
        // seed gives it different noise from the first.
        Explosion(fx, 0.25f, 204, 0.6f);
        var lead = new Instrument { Wave = Wave.Saw, Attack = 0.004f, Decay = 0.15f, Sustain = 0.5f, Release = 0.06f, Cutoff = 2200f, CutoffEnv = 2000f, CutoffDecay = 0.08f, Damping = 0.7f };
        string[] run = ["D5", "F#5", "A5", "D6", "A5", "D6", "F#6"];
        for (int i = 0; i < run.Length; i++)
        {
            // Only the last note is held: it starts at 0.6 + 6 * 0.075 = 1.05 and lasts until 1.6
            // seconds.
            float hold = i == run.Length - 1 ? 0.55f : 0.06f;
            fx.Tone(0.6f + 0.075f * i, hold, Hz(run[i]), lead, 0.28f, send: 0.45f);
        }
        return fx.Echo(0.16f, 0.4f, 0.35f).Finish(Loudness, Peak);
    }

    /// <summary>
    /// Opens a 3.5 second buffer with the blast at its start, leaving the caller room for a melody
    /// and its echo.
    /// </summary>
    private static EffectSynth Explosion(uint seed, float gain) => Explosion(new EffectSynth(3.5f), 0f, seed, gain);

    /// <summary>
    /// The gain scales noise and thump alike, so a weaker blast keeps the same balance. Neither
    /// part sends to the echo, so in the callers only the melody repeats.
    /// </summary>
    private static EffectSynth Explosion(EffectSynth fx, float at, uint seed, float gain) => fx
        .Noise(at, 1.2f, new NoiseVoice { Seed = seed, Filter = NoiseFilter.LowPass, CutoffStart = 3500f, CutoffEnd = 150f, Decay = 0.3f, Drive = 1f }, 1.3f * gain)
        .Tone(at, 0.5f, 90f, Boom, 0.7f * gain, freqEnd: 30f);

    // Run lost: falling tones.

    public static short[] Lose0()
    {
        var sad = new Instrument { Wave = Wave.Pulse, Duty = 0.5f, Attack = 0.01f, Decay = 0.3f, Sustain = 0.6f, Release = 0.06f, Cutoff = 2000f, VibratoRate = 6f, VibratoDepth = 0.5f, VibratoDelay = 0.2f };
        string[] notes = ["G4", "F#4", "F4"];
        var fx = new EffectSynth(3f);
        // Three notes step down by semitones at 0, 0.3 and 0.6 seconds; the long E4 takes the next
        // slot at 0.9 and sags to D4 as it is held.
        for (int i = 0; i < notes.Length; i++) fx.Tone(0.3f * i, 0.24f, Hz(notes[i]), sad, 0.45f);
        fx.Tone(0.9f, 0.9f, Hz("E4"), sad, 0.45f, freqEnd: Hz("D4"));
        return fx.Finish(Loudness, Peak);
    }

    public static short[] Lose1()
    {
        // The filter opens bright and closes over about half a second, so the tone grows duller
        // while its pitch falls from 600 to 80 Hz.
        var fall = new Instrument { Wave = Wave.Saw, Attack = 0.02f, Decay = 0.6f, Sustain = 0.5f, Release = 0.15f, Cutoff = 500f, CutoffEnv = 3000f, CutoffDecay = 0.5f, Damping = 0.6f, VibratoRate = 7f, VibratoDepth = 0.8f, VibratoDelay = 0f };
        return new EffectSynth(3f)
            .Tone(0f, 1.4f, 600f, fall, 0.5f, freqEnd: 80f)
            .Noise(0.1f, 1.5f, new NoiseVoice { Seed = 301, Filter = NoiseFilter.LowPass, CutoffStart = 1500f, CutoffEnd = 100f, Attack = 0.1f, Decay = 0.5f }, 0.3f)
            .Finish(Loudness, Peak);
    }

    public static short[] Lose2()
    {
        string[] notes = ["A5", "E5", "C5", "A4", "E4", "C4", "A3"];
        var fx = new EffectSynth(3f);
        for (int i = 0; i < notes.Length; i++)
        {
            float hold = i == notes.Length - 1 ? 0.6f : 0.12f;
            fx.Tone(0.15f * i, hold, Hz(notes[i]), SoftTri with { Wave = Wave.Stepped }, 0.5f, send: 0.5f);
        }
        // Enters together with the last melody note, 6 * 0.15 = 0.9, but swells in over 0.2
        // seconds, so it supports that note without masking its start.
        fx.Tone(0.9f, 0.7f, Hz("A2"), new Instrument { Wave = Wave.Saw, Detune = 15f, Attack = 0.2f, Decay = 1f, Sustain = 1f, Release = 0.2f, Cutoff = 400f }, 0.3f);
        return fx.Echo(0.2f, 0.35f, 0.4f).Finish(Loudness, Peak);
    }

    // The ship is hit: a crunchy burst.

    public static short[] Hurt0() => new EffectSynth(0.3f)
        .Noise(0f, 0.28f, new NoiseVoice { Seed = 401, Hold = 4000f, Filter = NoiseFilter.LowPass, CutoffStart = 6000f, Decay = 0.06f, Drive = 3f }, 1f)
        .Tone(0f, 0.15f, 400f, new Instrument { Wave = Wave.Pulse, Duty = 0.5f, Attack = 0.001f, Decay = 0.06f, Sustain = 0f, Release = 0.02f }, 0.5f, freqEnd: 80f)
        .Finish(Loudness, Peak);

    /// <summary>
    /// The buffer length is a hard limit on the sound, and the 0.24 second noise fits just inside
    /// it. Boom's decay is cut from 0.25 to 0.05 here to make a knock instead of a long thump.
    /// </summary>
    public static short[] Hurt1() => new EffectSynth(0.26f)
        .Noise(0f, 0.24f, new NoiseVoice { Seed = 402, Filter = NoiseFilter.BandPass, CutoffStart = 1200f, Damping = 0.5f, Decay = 0.05f, Drive = 4f }, 1.4f)
        .Tone(0f, 0.12f, 160f, Boom with { Decay = 0.05f }, 0.9f, freqEnd: 50f)
        .Finish(Loudness, Peak);

    public static short[] Hurt2()
    {
        var fx = new EffectSynth(0.36f)
            .Noise(0f, 0.34f, new NoiseVoice { Seed = 403, Hold = 1500f, Filter = NoiseFilter.LowPass, CutoffStart = 2500f, CutoffEnd = 400f, Decay = 0.09f, Drive = 2f }, 1f);
        var buzz = new Instrument { Wave = Wave.Saw, Attack = 0.001f, Decay = 0.08f, Sustain = 0f, Release = 0.03f, Cutoff = 1200f };
        // A low buzz sliding from 65 to 40 Hz puts weight under the crunch and stops before the
        // noise does.
        return fx.Tone(0f, 0.25f, 65f, buzz, 0.6f, freqEnd: 40f).Finish(Loudness, Peak);
    }

    /// <summary>A quick falling "pew", kept quiet because it plays twice a second.</summary>
    public static short[] Shot()
    {
        var pew = new Instrument { Wave = Wave.Pulse, Duty = 0.25f, Attack = 0.001f, Decay = 0.03f, Sustain = 0.2f, Release = 0.01f, Cutoff = 5000f, Gate = 1f };
        // A loudness of 1 cannot be reached while no sample may pass 0.31, so the peak alone sets
        // the level. To make the shot louder or quieter, change the peak.
        return new EffectSynth(0.08f)
            .Tone(0f, 0.065f, 1800f, pew, 0.6f, freqEnd: 350f)
            .Noise(0f, 0.02f, new NoiseVoice { Seed = 501, Filter = NoiseFilter.HighPass, CutoffStart = 5000f, Decay = 0.005f }, 0.15f)
            .Finish(loudness: 1f, peak: 0.31f);
    }

    /// <summary>A short tick for the menu buttons.</summary>
    public static short[] Click()
    {
        // Attack and decay last only a few milliseconds, so this is heard as a tick rather than a
        // note. The copy below adds a quieter pulse an octave lower, and as in Shot the peak
        // decides the level.
        var tick = new Instrument { Wave = Wave.Sine, Attack = 0.0005f, Decay = 0.006f, Sustain = 0f, Release = 0.004f, Gate = 1f };
        return new EffectSynth(0.03f)
            .Tone(0f, 0.025f, 2000f, tick, 0.6f)
            .Tone(0f, 0.02f, 1000f, tick with { Wave = Wave.Pulse, Decay = 0.004f }, 0.25f)
            .Finish(loudness: 1f, peak: 0.45f);
    }
}
