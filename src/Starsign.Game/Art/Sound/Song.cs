namespace Starsign.Game.Art.Sound;

/// <summary>
/// A music loop being rendered: a dry mix and an echo send, both exactly a whole number of bars
/// long. Notes and hits that ring past the end carry on into the start, so the loop has no seam.
/// </summary>
internal sealed class Song
{
    public const int StepsPerBar = 16;

    private readonly float[] _dry;
    private readonly float[] _send;
    // Where a repeated note is rendered before it is copied in; reused from note to note.
    private float[] _scratch = [], _lowScratch = [];

    /// <param name="bpm">Chosen so a sixteenth is a whole number of samples, keeping the grid exact.</param>
    public Song(int bpm, int bars)
    {
        StepSamples = Waves.SampleRate * 60 / (bpm * 4);
        Bars = bars;
        _dry = new float[StepSamples * StepsPerBar * bars];
        _send = new float[_dry.Length];
    }

    public int StepSamples { get; }
    public int Bars { get; }
    public int Steps => Bars * StepsPerBar;

    /// <summary>
    /// Adds a part. A note that comes back with the same pitch and length is rendered once and
    /// copied, which is most of a looping part.
    /// </summary>
    public void Notes(IEnumerable<NoteEvent> notes, Instrument ins, float gain, float send = 0f)
    {
        int div = ins.RateDivisor;
        if (div is not (1 or 2 or 4)) throw new ArgumentException("The rate divisor must be 1, 2 or 4.");
        foreach (var group in notes.GroupBy(e => (e.Midi, e.Length)))
        {
            var (midi, length) = group.Key;
            int gate = (int)(length * StepSamples * ins.Gate);
            float freq = Waves.Frequency(midi);
            var starts = group.Select(e => e.Step).ToList();
            if (starts.Exists(s => s + length > Steps)) throw new ArgumentException("A part runs past the end of the song.");
            if (starts.Count == 1 && div == 1)
            {
                Voice.Play(_dry, _send, starts[0] * StepSamples, gate, freq, 0f, ins, gain, gain * send, wrap: true);
                continue;
            }
            var note = Render(gate, freq, ins, div);
            foreach (int s in starts) Add(note, s, gain, send);
        }
    }

    /// <summary>One note on its own, at the full rate, in the reused scratch buffer.</summary>
    private ReadOnlySpan<float> Render(int gate, float freq, Instrument ins, int div)
    {
        int rate = Waves.SampleRate / div;
        int lowGate = gate / div;
        int lowLen = Math.Min(_dry.Length / div, Voice.Length(lowGate, ins, rate));
        int len = lowLen * div;
        if (_scratch.Length < len) _scratch = new float[len];
        if (div == 1)
        {
            var note = _scratch.AsSpan(0, len);
            note.Clear();
            Voice.Play(_scratch, null, 0, gate, freq, 0f, ins, 1f, 0f, wrap: false);
            return note;
        }
        if (_lowScratch.Length < lowLen) _lowScratch = new float[lowLen];
        var low = _lowScratch.AsSpan(0, lowLen);
        low.Clear();
        Voice.Play(_lowScratch, null, 0, lowGate, freq, 0f, ins, 1f, 0f, wrap: false, rate: rate);
        var high = _scratch.AsSpan(0, len);
        Dsp.Upsample(low, high, div);
        return high;
    }

    /// <summary>A drum grid (16 marks a bar) repeated over bars fromBar to before toBar.</summary>
    public void Drum(float[] hit, string grid, int fromBar, int toBar, float gain, float accent = 1.4f, float send = 0f)
    {
        var hits = Score.Hits(grid);
        for (int b = fromBar; b < toBar; b++)
            foreach (var (step, acc) in hits)
                Hit(hit, b * StepsPerBar + step, acc ? gain * accent : gain, send);
    }

    public void Hit(float[] hit, int step, float gain, float send = 0f) => Add(hit, step, gain, send);

    /// <summary>Mixes a rendered sound in at a step, running on from the end into the start.</summary>
    private void Add(ReadOnlySpan<float> sound, int step, float gain, float send)
    {
        int n = _dry.Length;
        int at = step * StepSamples % n;
        int len = Math.Min(sound.Length, n);
        int first = Math.Min(len, n - at);
        AddSpan(sound[..first], _dry.AsSpan(at), _send.AsSpan(at), gain, gain * send);
        AddSpan(sound[first..len], _dry, _send, gain, gain * send);
    }

    private static void AddSpan(ReadOnlySpan<float> src, Span<float> dry, Span<float> send, float gain, float sendGain)
    {
        Dsp.AddScaled(src, dry, gain);
        if (sendGain != 0f) Dsp.AddScaled(src, send, sendGain);
    }

    /// <summary>How far the music sits under the sounds of the game: −5 dB.</summary>
    public const float Headroom = 0.5012f;

    /// <summary>Mixes in the echo (a delay in steps) and brings the loop to its level.</summary>
    public short[] Finish(int echoSteps, float feedback, float damp)
    {
        Echo.Apply(_send, _dry, echoSteps * StepSamples, feedback, damp, circular: true);
        // About -17 dBFS on average, 5 dB under where it once sat so that hits, a boss coming in
        // and the loss cut through it; the rare peaks are rounded off below half of full scale.
        return Mixdown.ToLevel(_dry, 0.25f * Headroom, 0.6f * Headroom, 0.88f * Headroom);
    }
}
