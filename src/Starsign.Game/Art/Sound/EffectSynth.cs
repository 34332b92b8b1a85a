namespace Starsign.Game.Art.Sound;

/// <summary>
/// A buffer an effect is built in: tones and noise placed in seconds, an optional echo. The
/// buffer has room to spare; the finished sound is cut where its tail has died away.
/// </summary>
internal sealed class EffectSynth
{
    private const int Sr = Waves.SampleRate;
    private readonly float[] _dry;
    private readonly float[] _send;

    public EffectSynth(float room = 4f)
    {
        _dry = new float[(int)(room * Sr)];
        _send = new float[_dry.Length];
    }

    /// <summary>A tone from <paramref name="at"/> held for <paramref name="hold"/> seconds, gliding to <paramref name="freqEnd"/> if given.</summary>
    public EffectSynth Tone(float at, float hold, float freq, Instrument ins, float gain, float freqEnd = 0f, float send = 0f)
    {
        Voice.Play(_dry, _send, (int)(at * Sr), (int)(hold * Sr), freq, freqEnd, ins, gain, gain * send, wrap: false);
        return this;
    }

    public EffectSynth Noise(float at, float length, NoiseVoice noise, float gain, float send = 0f)
    {
        noise.Play(_dry, _send, (int)(at * Sr), (int)(length * Sr), gain, gain * send);
        return this;
    }

    public EffectSynth Echo(float delay, float feedback, float damp)
    {
        Sound.Echo.Apply(_send, _dry, (int)(delay * Sr), feedback, damp, circular: false);
        return this;
    }

    /// <summary>
    /// Ends the sound once it has fallen 60 dB below its loudest and sets its level: the loudest
    /// tenth of a second at <paramref name="loudness"/> RMS, no sample above <paramref name="peak"/>.
    /// </summary>
    public short[] Finish(float loudness, float peak)
    {
        float max = 0f;
        foreach (float v in _dry) max = Math.Max(max, Math.Abs(v));
        int end = _dry.Length;
        while (end > 1 && Math.Abs(_dry[end - 1]) <= max * 0.001f) end--;
        return Mixdown.ToLoudness(_dry.AsSpan(0, end), loudness, peak);
    }
}
