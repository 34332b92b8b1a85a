using System.Runtime.CompilerServices;

namespace Starsign.Game.Art.Sound;

/// <summary>
/// Renders one note of an instrument, adding it into a mix buffer (and an echo send). The note is
/// made in short blocks, one stage at a time (envelope, pitch, oscillator, filter, mix), each a
/// tight loop over a small buffer, which is what keeps two long music loops cheap to make.
/// </summary>
internal static class Voice
{
    private const int Block = 256;
    private const float PhaseToUnit = 1f / 16777216f; // top 24 bits of the phase
    private const float UnitToPhase = 4294967296f;

    /// <summary>Samples a note sounds for: the held part and its release down to -60 dB.</summary>
    public static int Length(int gate, Instrument ins, int rate = Waves.SampleRate) => gate + (int)(ins.Release * rate * 6.9f);

    /// <summary>
    /// Adds a note held for <paramref name="gate"/> samples, then its release tail.
    /// With <paramref name="wrap"/> the tail runs on from the buffer's end into its start, which is
    /// what makes a music loop join without a click; without it the tail is cut at the end.
    /// A <paramref name="freqEnd"/> above 0 glides the pitch there over the held part.
    /// <paramref name="rate"/> is the buffer's sample rate; positions and lengths count its samples.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Play(float[] dry, float[]? send, int start, int gate, float freq, float freqEnd,
        Instrument ins, float gain, float sendGain, bool wrap, int rate = Waves.SampleRate)
    {
        int n = dry.Length;
        if (gate <= 0 || freq <= 0f || n == 0) return;
        float sr = rate;

        int total = Length(gate, ins, rate);
        int idx = start;
        if (wrap)
        {
            total = Math.Min(total, n);
            idx %= n;
        }
        else
        {
            if (start >= n) return;
            total = Math.Min(total, n - start);
        }

        var env = new Envelope(ins, gate, rate);
        float dt = freq / sr;
        bool glide = freqEnd > 0f && freqEnd != freq;
        float glideK8 = glide ? MathF.Pow(freqEnd / freq, 8f / gate) : 1f;
        float bend = 1f;

        bool detune = ins.Detune != 0f;
        float detuneRatio = MathF.Pow(2f, ins.Detune / 1200f);
        bool vibrato = ins.VibratoDepth > 0f;
        float vibInc = ins.VibratoRate / sr;
        float vibDepth = ins.VibratoDepth * 0.05776f; // semitones to a frequency ratio, near enough
        int vibDelay = (int)(ins.VibratoDelay * sr);
        float vibRamp = 0.5f / Math.Max(1, vibDelay);
        float vibPhase = 0f, vibInc8 = vibInc * 8f;

        var filter = new Filter(ins, rate);
        uint phase = 0, phase2 = 0x5EB851EBu;
        float oscGain = detune ? 0.5f : 1f;
        bool toSend = send != null && sendGain != 0f;

        Span<float> e = stackalloc float[Block];
        Span<float> inc = stackalloc float[Block];
        Span<float> s = stackalloc float[Block];
        Span<uint> steps = stackalloc uint[Block];
        Span<uint> steps2 = stackalloc uint[Block];

        for (int done = 0; done < total; done += Block)
        {
            int count = Math.Min(Block, total - done);
            var eb = e[..count];
            var ib = inc[..count];
            var sb = s[..count];
            var ub = steps[..count];
            var ub2 = steps2[..count];

            env.Fill(eb, done);

            // Pitch: steady, or gliding over the held part and/or with a vibrato fading in. A moving
            // pitch is worked out once every eight samples, far too fine a step to hear.
            if (!glide && !vibrato)
            {
                ib.Fill(dt);
                ub.Fill(ToPhase(dt));
                if (detune) ub2.Fill(ToPhase(dt * detuneRatio));
            }
            else
            {
                for (int j = 0; j < ib.Length; j += 8)
                {
                    int i = done + j;
                    if (i < gate) bend *= glideK8;
                    float x = dt * bend;
                    if (vibrato)
                    {
                        if (i > vibDelay)
                        {
                            float depth = Math.Min(1f, (i - vibDelay) * vibRamp) * vibDepth;
                            x *= 1f + depth * Waves.Sine(vibPhase);
                        }
                        vibPhase += vibInc8;
                        if (vibPhase >= 1f) vibPhase -= 1f;
                    }
                    int end = Math.Min(j + 8, ib.Length);
                    uint u = ToPhase(x), u2 = ToPhase(x * detuneRatio);
                    for (int k = j; k < end; k++)
                    {
                        ib[k] = x;
                        ub[k] = u;
                        ub2[k] = u2;
                    }
                }
            }

            sb.Clear();
            Oscillate(ins.Wave, ins.Duty, sb, ib, ub, 1f, ref phase);
            if (detune) Oscillate(ins.Wave, ins.Duty, sb, ib, ub2, detuneRatio, ref phase2);
            filter.Run(sb);

            // Mix, splitting the block where a looping buffer wraps round.
            float g = gain * oscGain, gs = sendGain * oscGain;
            int first = Math.Min(count, n - idx);
            Dsp.AddProduct(sb[..first], eb[..first], dry.AsSpan(idx, first), g);
            if (toSend) Dsp.AddProduct(sb[..first], eb[..first], send.AsSpan(idx, first), gs);
            if (first < count)
            {
                if (!wrap) break;
                int rest = count - first;
                Dsp.AddProduct(sb[first..], eb[first..], dry.AsSpan(0, rest), g);
                if (toSend) Dsp.AddProduct(sb[first..], eb[first..], send.AsSpan(0, rest), gs);
                idx = rest;
            }
            else
            {
                idx += count;
                if (idx == n) idx = 0;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint ToPhase(float dt) => (uint)(long)(dt * UnitToPhase);

    /// <summary>
    /// Adds one oscillator into <paramref name="dst"/>: <paramref name="step"/> advances the phase,
    /// <paramref name="inc"/> times <paramref name="ratio"/> is the same step as a share of a cycle.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Oscillate(Wave wave, float duty, Span<float> dst, ReadOnlySpan<float> inc, ReadOnlySpan<uint> step, float ratio, ref uint phase)
    {
        uint p = phase;
        dst = dst[..inc.Length];
        step = step[..inc.Length];
        switch (wave)
        {
            case Wave.Sine:
                for (int j = 0; j < dst.Length; j++)
                {
                    dst[j] += Waves.Sine(p);
                    p += step[j];
                }
                break;
            case Wave.Triangle:
                for (int j = 0; j < dst.Length; j++)
                {
                    dst[j] += Waves.Triangle((p >> 8) * PhaseToUnit);
                    p += step[j];
                }
                break;
            case Wave.Saw:
                for (int j = 0; j < dst.Length; j++)
                {
                    float t = (p >> 8) * PhaseToUnit;
                    dst[j] += 2f * t - 1f - Waves.Blep(t, inc[j] * ratio);
                    p += step[j];
                }
                break;
            case Wave.Pulse:
            {
                // Centred: a narrow pulse otherwise carries an offset.
                float centre = 2f * duty - 1f;
                uint shift = ToPhase(duty);
                for (int j = 0; j < dst.Length; j++)
                {
                    float t = (p >> 8) * PhaseToUnit;
                    float t2 = ((p - shift) >> 8) * PhaseToUnit;
                    float dt = inc[j] * ratio;
                    float sq = t < duty ? 1f : -1f;
                    dst[j] += sq + Waves.Blep(t, dt) - Waves.Blep(t2, dt) - centre;
                    p += step[j];
                }
                break;
            }
            default:
                for (int j = 0; j < dst.Length; j++)
                {
                    dst[j] += Waves.Stepped((p >> 8) * PhaseToUnit);
                    p += step[j];
                }
                break;
        }
        phase = p;
    }

    /// <summary>Attack ramp, decay to the sustain level while held, then the release.</summary>
    private struct Envelope
    {
        private readonly int _attack, _gate;
        private readonly float _invAttack, _decayK, _releaseK, _sustain;
        private float _held, _dec, _rel;

        public Envelope(Instrument ins, int gate, int rate)
        {
            _gate = gate;
            _attack = Math.Max(1, (int)(ins.Attack * rate));
            _invAttack = 1f / _attack;
            _decayK = Waves.DecayFactor(ins.Decay, rate);
            _releaseK = Waves.DecayFactor(ins.Release, rate);
            _sustain = ins.Sustain;
            _held = 0f;
            _dec = 1f;
            _rel = 1f;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Fill(Span<float> dst, int from)
        {
            int j = 0;
            // Attack.
            for (; j < dst.Length && from + j < _attack && from + j < _gate; j++)
            {
                _held = (from + j) * _invAttack;
                dst[j] = _held;
            }
            // Decay towards the sustain level.
            float dec = _dec, sus = _sustain, k = _decayK, held = _held;
            for (; j < dst.Length && from + j < _gate; j++)
            {
                dec *= k;
                held = sus + (1f - sus) * dec;
                dst[j] = held;
            }
            _dec = dec;
            _held = held;
            // Release from wherever the level was when the note let go.
            float rel = _rel, rk = _releaseK;
            for (; j < dst.Length; j++)
            {
                rel *= rk;
                dst[j] = held * rel;
            }
            _rel = rel;
        }
    }

    /// <summary>
    /// The voice's low-pass: a ringing two-pole, or two gentle one-poles (no ring, but cheaper, which
    /// counts for long notes). Both can sweep down from a brighter start.
    /// </summary>
    private struct Filter
    {
        private readonly bool _ringing, _gentle;
        private readonly float _cutoff, _env, _envK, _damping, _onePole;
        private float _fenv, _low, _band, _g1, _g2;

        public Filter(Instrument ins, int rate)
        {
            _ringing = ins.Cutoff > 0f && !ins.Gentle;
            _gentle = ins.Cutoff > 0f && ins.Gentle;
            _cutoff = ins.Cutoff * (Waves.TwoPi / rate);
            _env = ins.CutoffEnv * (Waves.TwoPi / rate);
            _envK = Waves.DecayFactor(ins.CutoffDecay, rate);
            _damping = Math.Clamp(ins.Damping, 0.2f, 1.4f);
            _onePole = 1f - MathF.Exp(-Waves.TwoPi * ins.Cutoff / rate);
            _fenv = 1f;
            _low = _band = _g1 = _g2 = 0f;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Run(Span<float> s)
        {
            if (_ringing)
            {
                float low = _low, band = _band, fenv = _fenv, d = _damping, c = _cutoff, ce = _env, k = _envK;
                for (int j = 0; j < s.Length; j++)
                {
                    float f = c + ce * fenv;
                    fenv *= k;
                    if (f > 1f) f = 1f;
                    low += f * band;
                    float high = s[j] - low - d * band;
                    band += f * high;
                    s[j] = low;
                }
                // A cutoff sweep that has died away stops costing anything (and cannot sink into denormals).
                _fenv = fenv < 1e-6f ? 0f : fenv;
                _low = low;
                _band = band;
            }
            else if (_gentle)
            {
                float g1 = _g1, g2 = _g2;
                if (_fenv == 0f || _env == 0f)
                {
                    float a = _onePole, b = 1f - a;
                    for (int j = 0; j < s.Length; j++)
                    {
                        g1 = g1 * b + a * s[j];
                        g2 = g2 * b + a * g1;
                        s[j] = g2;
                    }
                }
                else
                {
                    // The one-pole step is close to 2π·cutoff/rate while the cutoff is low.
                    float fenv = _fenv, c = _cutoff, ce = _env, k = _envK;
                    for (int j = 0; j < s.Length; j++)
                    {
                        float a = c + ce * fenv;
                        fenv *= k;
                        if (a > 0.9f) a = 0.9f;
                        float b = 1f - a;
                        g1 = g1 * b + a * s[j];
                        g2 = g2 * b + a * g1;
                        s[j] = g2;
                    }
                    _fenv = fenv < 1e-6f ? 0f : fenv;
                }
                _g1 = g1;
                _g2 = g2;
            }
        }
    }
}
