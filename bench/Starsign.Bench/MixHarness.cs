using System.Globalization;
using Starsign.Desktop;
using Starsign.Effects;
using Starsign.Engine.Audio;
using Starsign.Engine.Resources;
using Starsign.Game.Art.Sound;

namespace Starsign.Bench;

/// <summary>
/// The mix of a seeded autopilot run, made offline: the run is flown headless with every sound
/// made, the game's sounds and the effect layer's, at full volumes, into the real mixer, frame by
/// frame (735 stereo frames of sound to each of the game's), with no sound device. It reports in
/// how many quarter-second windows the sound reaches the master bus limiter's ceiling, and the
/// loudest sample.
/// </summary>
internal static class MixHarness
{
    private sealed class Offline : IAudioOutput, IFeedbackSpeaker
    {
        public SoundMixer Core { get; } = new() { FieldHalfWidth = ViewMapping.HalfWidth };
        public void Play(AudioSource source) => Core.Play(source);
        public void Stop(AudioSource source) => Core.Stop(source);
        public void PlayOneShot(AudioSource source, SoundClip clip) => Core.PlayOneShot(source, clip);
        public void Play(SoundClip clip, float volume, float fieldX) => Core.Play(clip, volume, fieldX);
        public void Update(IReadOnlyList<AudioSource> sources) => Core.Keep(sources);
    }

    private const int FramesPerWindow = 15, SoundPerFrame = SoundMixer.OutputRate / 60;

    public static int Run(int seed, double seconds, string? wav)
    {
        var run = BenchWorld.Game(seed, autoplay: true);
        var world = run.World;
        // Every sound made before the first frame: a clip still in the making would be silent.
        foreach (var path in SoundPaths.Generated) _ = world.Resources.TryLoadSound(path)?.Samples;
        var output = new Offline();
        world.AudioOutput = output;
        EffectLayer.Attach(world, output);
        var chunk = new short[SoundPerFrame * SoundMixer.Channels];
        using var file = wav is null ? null : new BinaryWriter(File.Create(wav));
        int frames = (int)(seconds * 60);
        file?.Write(new byte[44]);
        // The ceiling counts as reached by a window whose loudest sample is within 0.1 dB of it.
        int atCeiling = (int)(PeakLimiter.Ceiling * 32767 * 0.9886f);
        int windows = 0, reached = 0, peak = 0, windowPeak = 0;
        for (int f = 1; f <= frames; f++)
        {
            run.Step();
            output.Core.Mix(chunk);
            foreach (short s in chunk) windowPeak = Math.Max(windowPeak, Math.Abs((int)s));
            if (file is not null) foreach (short s in chunk) file.Write(s);
            if (f % FramesPerWindow != 0) continue;
            windows++;
            if (windowPeak >= atCeiling) reached++;
            peak = Math.Max(peak, windowPeak);
            windowPeak = 0;
        }
        if (file is not null) WavHeader(file, frames * SoundPerFrame);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"seed {seed}, {frames / 60.0:0.0} s: the limiter's ceiling reached in {reached} of {windows} quarter-second windows ({100.0 * reached / windows:0.0} %); " +
                                          $"peak {peak} ({20 * Math.Log10(peak / 32767.0):0.00} dBFS)"));
        return 0;
    }

    private static void WavHeader(BinaryWriter w, int soundFrames)
    {
        int bytes = soundFrames * SoundMixer.Channels * 2;
        w.Seek(0, SeekOrigin.Begin);
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)SoundMixer.Channels);
        w.Write(SoundMixer.OutputRate);
        w.Write(SoundMixer.OutputRate * SoundMixer.Channels * 2);
        w.Write((short)(SoundMixer.Channels * 2));
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(bytes);
    }
}
