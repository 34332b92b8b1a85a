namespace Starsign.Engine;

/// <summary>
/// The mixer itself, apart from any sound device: every audio source's current clip (looping
/// seamlessly when asked) and one-shots at the source's volume, plus free sounds at their own
/// volume, mixed into mono 16-bit samples at 44.1 kHz. Clips of other rates are resampled
/// (linearly) and stereo clips heard on both channels, so they play at their own speed. Voices
/// live in a fixed table, so mixing and playing allocate nothing.
/// </summary>
public sealed class SoundMixer
{
    public const int OutputRate = 44100;
    public const int MaxOneShots = 24;
    public const int MaxFreeSounds = 8;
    private const int FracBits = 16;
    private const long One = 1L << FracBits;

    private struct Voice
    {
        public AudioSource? Source; // null for free sounds, which belong to no source of the scene
        public SoundClip Clip;
        public float Volume;
        public long Position; // in clip frames, 16 fractional bits
        public long Step;
        public bool Main;
    }

    private readonly Voice[] voices = new Voice[1 + MaxOneShots + MaxFreeSounds + 64];
    private int count;
    private float[] mix = new float[1024];
    private readonly HashSet<AudioSource> alive = new(ReferenceEqualityComparer.Instance);
    private readonly AudioSource?[] ended = new AudioSource?[1 + MaxOneShots + MaxFreeSounds + 64];

    /// <summary>Level of every source's own clip (the music), 0..1, on top of the source's volume.</summary>
    public float MusicLevel { get; set; } = 1;

    /// <summary>Level of one-shots and free sounds, 0..1.</summary>
    public float EffectsLevel { get; set; } = 1;

    public int VoiceCount => count;

    /// <summary>Starts the source's current clip from its beginning, in place of what it played.</summary>
    public void Play(AudioSource source)
    {
        Remove(static (in Voice v, AudioSource s) => v.Main && v.Source == s, source);
        if (source.Clip is { } clip) Add(source, clip, 1, main: true);
    }

    /// <summary>Silences the source: its clip and its one-shots.</summary>
    public void Stop(AudioSource source) => Remove(static (in Voice v, AudioSource s) => v.Source == s, source);

    public void PlayOneShot(AudioSource source, SoundClip clip)
    {
        // A burst of the same shot in one frame adds nothing but clipping.
        if (Count(oneShots: true) >= MaxOneShots) return;
        Add(source, clip, 1, main: false);
    }

    /// <summary>A sound of no source: plays once at its own volume, whatever the scene's sources do.</summary>
    public void Play(SoundClip clip, float volume)
    {
        if (Count(oneShots: false) >= MaxFreeSounds) return;
        Add(null, clip, Math.Clamp(volume, 0f, 1f), main: false);
    }

    /// <summary>Drops the voices of sources that have left the scene.</summary>
    public void Keep(IReadOnlyList<AudioSource> sources)
    {
        alive.Clear();
        for (int i = 0; i < sources.Count; i++) alive.Add(sources[i]);
        for (int i = count - 1; i >= 0; i--)
            if (voices[i].Source is { } s && !alive.Contains(s)) RemoveAt(i);
    }

    /// <summary>Mixes the next <paramref name="output"/>.Length samples and moves every voice on.</summary>
    public void Mix(Span<short> output)
    {
        int n = output.Length;
        if (mix.Length < n) mix = new float[n];
        var buffer = mix.AsSpan(0, n);
        buffer.Clear();
        int stops = 0;
        for (int vi = count - 1; vi >= 0; vi--)
        {
            ref var v = ref voices[vi];
            bool loop = v.Main && v.Source is { Loop: true };
            float level = v.Main ? MusicLevel : EffectsLevel;
            float vol = (v.Source?.Volume ?? v.Volume) * level / 32768f;
            if (!MixVoice(ref v, buffer, vol, loop)) continue;
            if (v.Main && v.Source is { } finished) ended[stops++] = finished;
            RemoveAt(vi);
        }
        // A source whose clip ran out stops (its one-shots with it), once this chunk is mixed.
        for (int i = 0; i < stops; i++)
        {
            var source = ended[i]!;
            ended[i] = null;
            Stop(source);
            source.Stop();
        }
        for (int i = 0; i < n; i++)
        {
            float s = buffer[i];
            // Soft knee so overlapping effects never wrap around.
            if (s > 0.8f) s = 0.8f + (s - 0.8f) / (1 + (s - 0.8f) * 5);
            else if (s < -0.8f) s = -0.8f + (s + 0.8f) / (1 - (s + 0.8f) * 5);
            output[i] = (short)Math.Clamp((int)(s * 32767f), short.MinValue, short.MaxValue);
        }
    }

    /// <summary>Adds one voice into the buffer; true when it has played to its end.</summary>
    private static bool MixVoice(ref Voice v, Span<float> buffer, float vol, bool loop)
    {
        var samples = v.Clip.Samples;
        int channels = v.Clip.Channels;
        long frames = v.Clip.FrameCount;
        if (frames == 0) return !loop;
        long end = frames << FracBits;
        for (int i = 0; i < buffer.Length; i++)
        {
            if (v.Position >= end)
            {
                if (!loop) return true;
                v.Position -= end;
            }
            int f = (int)(v.Position >> FracBits);
            float here = Frame(samples, channels, f);
            if (v.Step != One)
            {
                // Between two frames of a clip of another rate; past the end a loop goes on from its start.
                int next = f + 1 < frames ? f + 1 : loop ? 0 : f;
                float t = (v.Position & (One - 1)) / (float)One;
                here += (Frame(samples, channels, next) - here) * t;
            }
            buffer[i] += here * vol;
            v.Position += v.Step;
        }
        return v.Position >= end && !loop;
    }

    private static float Frame(short[] samples, int channels, int frame) =>
        channels == 1 ? samples[frame] : (samples[2 * frame] + samples[2 * frame + 1]) * 0.5f;

    private void Add(AudioSource? source, SoundClip clip, float volume, bool main)
    {
        if (count == voices.Length) return;
        voices[count++] = new Voice
        {
            Source = source,
            Clip = clip,
            Volume = volume,
            Position = 0,
            Step = clip.SampleRate == OutputRate ? One : (long)Math.Round((double)clip.SampleRate / OutputRate * One),
            Main = main,
        };
    }

    private int Count(bool oneShots)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
            if (!voices[i].Main && (voices[i].Source is not null) == oneShots) n++;
        return n;
    }

    private delegate bool Match(in Voice v, AudioSource s);

    private void Remove(Match match, AudioSource source)
    {
        for (int i = count - 1; i >= 0; i--)
            if (match(voices[i], source)) RemoveAt(i);
    }

    // Keeps the order of the others, as mixing walks them from the end.
    private void RemoveAt(int i)
    {
        Array.Copy(voices, i + 1, voices, i, count - i - 1);
        voices[--count] = default;
    }
}
