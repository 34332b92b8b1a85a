using Starsign.Engine.Resources;
using Starsign.Engine.Scene;

namespace Starsign.Engine.Audio;

/// <summary>
/// A player with a current clip and a volume held within 0..1. One-shots play over the current
/// clip without changing it, follow the source's volume and stop with it.
/// </summary>
public sealed class AudioSource : IComponentPart
{
    private float volume = 1f;

    internal AudioSource(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Written values are held within 0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How many one-shots this source has played (tests and the pilot read it).</summary>
    public int OneShotCount { get; private set; }
    public SoundClip? LastOneShot { get; private set; }

    internal IAudioOutput? Output { get; set; }

    public void Play()
    {
        IsPlaying = Clip is not null;
        if (IsPlaying) Output?.Play(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        Output?.Stop(this);
    }

    public void PlayOneShot(SoundClip clip)
    {
        OneShotCount++;
        LastOneShot = clip;
        Output?.PlayOneShot(this, clip);
    }

    internal void CopyFrom(AudioSource other)
    {
        Clip = other.Clip;
        Loop = other.Loop;
        volume = other.volume;
    }
}

/// <summary>Where audio sources send their sound: the desktop mixer, or nothing when headless or mute.</summary>
public interface IAudioOutput
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void PlayOneShot(AudioSource source, SoundClip clip);

    /// <summary>Once a frame: follow volumes, loop clips, drop finished one-shots and removed sources.</summary>
    void Update(IReadOnlyList<AudioSource> sources);
}
