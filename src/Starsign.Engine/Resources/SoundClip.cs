namespace Starsign.Engine;

/// <summary>A sound in memory: signed 16-bit samples, interleaved when stereo.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, int sampleRate, int channels, short[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public short[] Samples { get; }

    public int FrameCount => Samples.Length / Channels;
    public float Length => (float)FrameCount / SampleRate;

    public SoundClip WithName(string name) => name == Name ? this : new SoundClip(name, SampleRate, Channels, Samples);

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
