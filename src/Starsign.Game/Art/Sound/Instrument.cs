namespace Starsign.Game.Art.Sound;

/// <summary>The settings of one synthesised voice. Times are in seconds; decay and release are time constants.</summary>
internal sealed record Instrument
{
    public Wave Wave { get; init; } = Wave.Pulse;
    public float Duty { get; init; } = 0.5f;

    /// <summary>Cents of a second, detuned oscillator mixed in; 0 plays one oscillator.</summary>
    public float Detune { get; init; }

    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; } = 0.2f;
    public float Sustain { get; init; } = 0.7f;
    public float Release { get; init; } = 0.08f;

    /// <summary>Low-pass cutoff in Hz; 0 leaves the oscillator unfiltered.</summary>
    public float Cutoff { get; init; }
    /// <summary>Hz added to the cutoff at the note's start, fading with <see cref="CutoffDecay"/>.</summary>
    public float CutoffEnv { get; init; }
    public float CutoffDecay { get; init; } = 0.1f;
    /// <summary>Filter damping: 1 is smooth, lower rings at the cutoff.</summary>
    public float Damping { get; init; } = 1f;
    /// <summary>Two plain one-pole stages instead of the ringing filter: no resonance, but cheaper.</summary>
    public bool Gentle { get; init; }

    public float VibratoRate { get; init; } = 5f;
    /// <summary>Vibrato depth in semitones; 0 for none.</summary>
    public float VibratoDepth { get; init; }
    /// <summary>Vibrato fades in after this long, so short notes stay straight.</summary>
    public float VibratoDelay { get; init; } = 0.15f;

    /// <summary>
    /// Renders at the full rate divided by this (1, 2 or 4) and is smoothly stretched back up:
    /// for dark, low-passed parts that have nothing up high to lose, at a fraction of the cost.
    /// </summary>
    public int RateDivisor { get; init; } = 1;

    /// <summary>Share of a written note's length that is held before the release.</summary>
    public float Gate { get; init; } = 0.9f;
}
