using Starsign.Engine.Resources;

namespace Starsign.Engine.Audio;

/// <summary>
/// The mixer itself, apart from any sound device: every audio source's current clip (looping
/// seamlessly when asked) and one-shots at the source's volume, plus free sounds at their own
/// volume, mixed into interleaved stereo 16-bit frames at 44.1 kHz. A one-shot is panned by its
/// source's x on the field and a free sound by the x it is given; the music stays in the middle,
/// and a sound in the middle is heard at its full level on both sides. Clips of other rates are
/// resampled (linearly) and stereo clips heard on both channels, so they play at their own speed.
/// Too many voices of one clip (a volley of shots) or of one kind steal from the oldest, which
/// fades out in a few milliseconds; the master bus ends in a <see cref="PeakLimiter"/>, so a
/// busy fight stays loud and never clips. Voices live in a fixed table, so mixing and playing
/// allocate nothing.
/// </summary>
public sealed class SoundMixer
{
    public const int OutputRate = 44100;
    public const int Channels = 2;
    public const int MaxOneShots = 24;
    public const int MaxFreeSounds = 8;

    /// <summary>Voices of one clip at once: the same shot stacked on itself only gets louder.</summary>
    public const int MaxSameClip = 3;

    /// <summary>How far to a side a sound at the field's edge is heard (1 would be one speaker only).</summary>
    public const float MaxPan = 0.6f;

    /// <summary>Frames over which a stolen voice fades out, about 3 ms.</summary>
    private const int StealFade = 128;

    private const int FracBits = 16;
    private const long One = 1L << FracBits;

    private struct Voice
    {
        public AudioSource? Source; // null for free sounds, which belong to no source of the scene
        public SoundClip Clip;
        public float Volume;
        public float Left, Right;
        public long Position; // in clip frames, 16 fractional bits
        public long Step;
        public bool Main;
        public int Fading; // frames left of a stolen voice's fade, 0 while it plays on
    }

    private readonly Voice[] voices = new Voice[1 + MaxOneShots + MaxFreeSounds + 64];
    private int count;
    private float[] mix = new float[2048];
    private readonly PeakLimiter limiter = new();
    private readonly HashSet<AudioSource> alive = new(ReferenceEqualityComparer.Instance);
    private readonly AudioSource?[] ended = new AudioSource?[1 + MaxOneShots + MaxFreeSounds + 64];

    /// <summary>Level of every source's own clip (the music), 0..1, on top of the source's volume.</summary>
    public float MusicLevel { get; set; } = 1;

    /// <summary>Level of one-shots and free sounds, 0..1.</summary>
    public float EffectsLevel { get; set; } = 1;

    public int VoiceCount => count;

    /// <summary>The field's half width: a source this far from the middle is heard at <see cref="MaxPan"/>.</summary>
    public float FieldHalfWidth { get; set; } = 1;

    /// <summary>Frames between what was mixed and when it comes out, from the limiter's look-ahead.</summary>
    public static int Latency => PeakLimiter.Latency;

    /// <summary>Starts the source's current clip from its beginning, in place of what it played.</summary>
    public void Play(AudioSource source)
    {
        Remove(static (in Voice v, AudioSource s) => v.Main && v.Source == s, source);
        if (source.Clip is { } clip) Add(source, clip, 1, 0, main: true);
    }

    /// <summary>Silences the source: its clip and its one-shots.</summary>
    public void Stop(AudioSource source) => Remove(static (in Voice v, AudioSource s) => v.Source == s, source);

    public void PlayOneShot(AudioSource source, SoundClip clip)
    {
        MakeRoom(clip, oneShots: true, MaxOneShots);
        Add(source, clip, 1, source.SceneObject.Position.X / FieldHalfWidth, main: false);
    }

    /// <summary>
    /// A sound of no source: plays once at its own volume, whatever the scene's sources do, from
    /// <paramref name="fieldX"/> across the field (0 the middle).
    /// </summary>
    public void Play(SoundClip clip, float volume, float fieldX = 0)
    {
        MakeRoom(clip, oneShots: false, MaxFreeSounds);
        Add(null, clip, Math.Clamp(volume, 0f, 1f), fieldX / FieldHalfWidth, main: false);
    }

    // The newest sound is the one the player just caused: the oldest of its clip, else of its kind, makes way.
    private void MakeRoom(SoundClip clip, bool oneShots, int kindLimit)
    {
        int same = 0, kind = 0, oldestSame = -1, oldestKind = -1;
        for (int i = 0; i < count; i++)
        {
            ref var v = ref voices[i];
            if (v.Main || v.Fading > 0 || (v.Source is not null) != oneShots) continue;
            if (oldestKind < 0) oldestKind = i;
            kind++;
            if (!ReferenceEquals(v.Clip, clip)) continue;
            if (oldestSame < 0) oldestSame = i;
            same++;
        }
        if (same >= MaxSameClip) voices[oldestSame].Fading = StealFade;
        else if (kind >= kindLimit) voices[oldestKind].Fading = StealFade;
    }

    /// <summary>Drops the voices of sources that have left the scene.</summary>
    public void Keep(IReadOnlyList<AudioSource> sources)
    {
        alive.Clear();
        for (int i = 0; i < sources.Count; i++) alive.Add(sources[i]);
        for (int i = count - 1; i >= 0; i--)
            if (voices[i].Source is { } s && !alive.Contains(s)) RemoveAt(i);
    }

    /// <summary>Mixes the next <paramref name="output"/>.Length / 2 stereo frames and moves every voice on.</summary>
    public void Mix(Span<short> output)
    {
        int n = output.Length & ~1;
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
        limiter.Process(buffer);
        // Limited below full scale: every sample fits as it is.
        for (int i = 0; i < n; i++) output[i] = (short)(int)(buffer[i] * 32767f);
        if (output.Length > n) output[n] = 0;
    }

    /// <summary>Adds one voice into the stereo buffer; true when it has played to its end or faded out.</summary>
    private static bool MixVoice(ref Voice v, Span<float> buffer, float vol, bool loop)
    {
        // A clip still in the making is not made, nor waited for, on the game's thread: its voice
        // keeps its place, silent, and starts once the samples are there.
        if (!v.Clip.ReadyOrMaking()) return false;
        var samples = v.Clip.Samples;
        int channels = v.Clip.Channels;
        long frames = v.Clip.FrameCount;
        if (frames == 0) return !loop;
        long end = frames << FracBits;
        float left = vol * v.Left, right = vol * v.Right;
        for (int i = 0; i < buffer.Length; i += 2)
        {
            if (v.Position >= end)
            {
                if (!loop) return true;
                v.Position -= end;
            }
            float fade = 1;
            if (v.Fading > 0)
            {
                if (--v.Fading == 0) return true;
                fade = v.Fading / (float)StealFade;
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
            buffer[i] += here * left * fade;
            buffer[i + 1] += here * right * fade;
            v.Position += v.Step;
        }
        return v.Position >= end && !loop;
    }

    private static float Frame(short[] samples, int channels, int frame) =>
        channels == 1 ? samples[frame] : (samples[2 * frame] + samples[2 * frame + 1]) * 0.5f;

    private void Add(AudioSource? source, SoundClip clip, float volume, float pan, bool main)
    {
        if (count == voices.Length) return;
        // Balance, not constant power: in the middle a sound keeps its level on both sides.
        pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) * MaxPan : 0;
        voices[count++] = new Voice
        {
            Source = source,
            Clip = clip,
            Volume = volume,
            Left = pan > 0 ? 1 - pan : 1,
            Right = pan < 0 ? 1 + pan : 1,
            Position = 0,
            Step = clip.SampleRate == OutputRate ? One : (long)Math.Round((double)clip.SampleRate / OutputRate * One),
            Main = main,
        };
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
