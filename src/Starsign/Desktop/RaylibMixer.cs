using Raylib_cs;
using Starsign.Effects;
using Starsign.Engine.Audio;
using Starsign.Engine.Resources;
namespace Starsign.Desktop;

/// <summary>
/// Plays the game's sound through one Raylib stream, fed on the game's thread by our own mixer
/// (<see cref="SoundMixer"/>), which holds every voice.
/// </summary>
public sealed unsafe class RaylibMixer : IAudioOutput, IFeedbackSpeaker, IDisposable
{
    public const int SampleRate = SoundMixer.OutputRate;
    private const int Chunk = 1024;

    private readonly short[] output = new short[Chunk * SoundMixer.Channels];
    private AudioStream stream;

    public RaylibMixer()
    {
        Raylib.SetAudioStreamBufferSizeDefault(Chunk);
        stream = Raylib.LoadAudioStream(SampleRate, 16, SoundMixer.Channels);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>The mixer proper; its music and effects levels are the player's volumes.</summary>
    public SoundMixer Core { get; } = new() { FieldHalfWidth = ViewMapping.HalfWidth };

    public void Play(AudioSource source) => Core.Play(source);

    public void Stop(AudioSource source) => Core.Stop(source);

    public void PlayOneShot(AudioSource source, SoundClip clip) => Core.PlayOneShot(source, clip);

    /// <summary>An effect-layer sound: plays once, at its own volume and place, whatever the scene's sources do.</summary>
    public void Play(SoundClip clip, float volume, float fieldX) => Core.Play(clip, volume, fieldX);

    public void Update(IReadOnlyList<AudioSource> sources)
    {
        Core.Keep(sources);
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(stream) && guard++ < 4)
        {
            Core.Mix(output);
            fixed (short* p = output) Raylib.UpdateAudioStream(stream, p, Chunk);
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
