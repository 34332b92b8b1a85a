namespace Starsign.Engine.Resources;

/// <summary>A sound in memory: signed 16-bit samples, interleaved when stereo.</summary>
public sealed class SoundClip
{
    private readonly Lazy<short[]> samples;

    public SoundClip(string name, int sampleRate, int channels, short[] samples)
        : this(name, sampleRate, channels, new Lazy<short[]>(samples))
    {
    }

    /// <summary>
    /// A clip whose samples are made when first needed (the long music, made in the background
    /// while the start screen shows); whoever needs them first waits for them.
    /// </summary>
    public SoundClip(string name, int sampleRate, int channels, Lazy<short[]> samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        this.samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public short[] Samples => samples.Value;

    /// <summary>Whether the samples are made (a deferred clip may still be in the making).</summary>
    public bool IsReady => samples.IsValueCreated;

    private int askedFor;
    private volatile bool couldNotMake;

    /// <summary>
    /// True when the samples are made; otherwise has them made on a pool thread (asked once) and
    /// says false, so whoever plays the clip need not make it, nor wait for it, on its own thread.
    /// True too once the making has failed: the fault is then met where the samples are used.
    /// </summary>
    public bool ReadyOrMaking()
    {
        if (samples.IsValueCreated || couldNotMake) return true;
        if (Interlocked.Exchange(ref askedFor, 1) == 0)
            ThreadPool.QueueUserWorkItem(static c => c.MakeHere(), this, preferLocal: false);
        return false;
    }

    private void MakeHere()
    {
        // A sound that cannot be made throws again where the game first uses it, on the game
        // thread, whose guard names it: left on a worker it would end the program with no line
        // in the log.
        try { _ = samples.Value; }
        catch (Exception) { couldNotMake = true; }
    }

    public int FrameCount => Samples.Length / Channels;
    public float Length => (float)FrameCount / SampleRate;

    public SoundClip WithName(string name) => name == Name ? this : new SoundClip(name, SampleRate, Channels, samples);

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
