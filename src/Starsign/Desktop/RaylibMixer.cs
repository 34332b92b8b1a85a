using Raylib_cs;
using Starsign.Effects;
using Starsign.Engine;

namespace Starsign.Desktop;

/// <summary>
/// Plays every audio source through one stream that we mix ourselves, on the game's thread:
/// each source has its current clip (looping seamlessly when asked) and its one-shots, all at
/// the source's volume, and stopping a source silences its one-shots too.
/// </summary>
public sealed unsafe class RaylibMixer : IAudioOutput, IFeedbackSpeaker, IDisposable
{
    public const int SampleRate = 44100;
    private const int Chunk = 1024;

    private sealed class Voice
    {
        // Null for the effect layer's sounds, which belong to no source of the scene.
        public required AudioSource? Source;
        public required SoundClip Clip;
        public float Volume = 1;
        public int Position;
        public bool Main;
    }

    private readonly List<Voice> voices = new();
    private readonly float[] mix = new float[Chunk];
    private readonly short[] output = new short[Chunk];
    private readonly HashSet<AudioSource> alive = new(ReferenceEqualityComparer.Instance);
    private AudioStream stream;

    public RaylibMixer()
    {
        Raylib.SetAudioStreamBufferSizeDefault(Chunk);
        stream = Raylib.LoadAudioStream(SampleRate, 16, 1);
        Raylib.PlayAudioStream(stream);
    }

    public void Play(AudioSource source)
    {
        voices.RemoveAll(v => v.Main && v.Source == source);
        if (source.Clip is { } clip) voices.Add(new Voice { Source = source, Clip = clip, Main = true });
    }

    public void Stop(AudioSource source) => voices.RemoveAll(v => v.Source == source);

    public void PlayOneShot(AudioSource source, SoundClip clip)
    {
        // A burst of the same shot in one frame adds nothing but clipping.
        if (voices.Count(v => !v.Main) > 24) return;
        voices.Add(new Voice { Source = source, Clip = clip });
    }

    /// <summary>An effect-layer sound: plays once, at its own volume, whatever the scene's sources do.</summary>
    public void Play(SoundClip clip, float volume)
    {
        if (voices.Count(v => v.Source is null) > 8) return;
        voices.Add(new Voice { Source = null, Clip = clip, Volume = Math.Clamp(volume, 0f, 1f) });
    }

    public void Update(IReadOnlyList<AudioSource> sources)
    {
        alive.Clear();
        foreach (var s in sources) alive.Add(s);
        voices.RemoveAll(v => v.Source is not null && !alive.Contains(v.Source));
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(stream) && guard++ < 4) Fill();
    }

    private void Fill()
    {
        Array.Clear(mix);
        for (int vi = voices.Count - 1; vi >= 0; vi--)
        {
            var v = voices[vi];
            var samples = v.Clip.Samples;
            int channels = v.Clip.Channels;
            int frames = v.Clip.FrameCount;
            float vol = (v.Source?.Volume ?? v.Volume) / 32768f;
            bool loop = v.Main && v.Source is { Loop: true };
            int i = 0;
            while (i < Chunk)
            {
                if (v.Position >= frames)
                {
                    if (!loop || frames == 0) break;
                    v.Position = 0;
                }
                int n = Math.Min(Chunk - i, frames - v.Position);
                int src = v.Position * channels;
                for (int k = 0; k < n; k++, src += channels) mix[i + k] += samples[src] * vol;
                i += n;
                v.Position += n;
            }
            if (v.Position >= frames && !loop)
            {
                voices.RemoveAt(vi);
                if (v.Main) v.Source?.Stop();
            }
        }
        for (int i = 0; i < Chunk; i++)
        {
            float s = mix[i];
            // Soft knee so overlapping effects never wrap around.
            if (s > 0.8f) s = 0.8f + (s - 0.8f) / (1 + (s - 0.8f) * 5);
            else if (s < -0.8f) s = -0.8f + (s + 0.8f) / (1 - (s + 0.8f) * 5);
            output[i] = (short)Math.Clamp((int)(s * 32767f), short.MinValue, short.MaxValue);
        }
        fixed (short* p = output) Raylib.UpdateAudioStream(stream, p, Chunk);
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
