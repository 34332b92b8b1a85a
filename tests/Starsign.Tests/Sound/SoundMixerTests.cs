using Starsign.Desktop;
using Starsign.Engine;
using Starsign.Tests.Engine;

namespace Starsign.Tests.Sound;

public class SoundMixerTests
{
    private static AudioSource Source(World world, string name = "S")
    {
        var o = world.CreateObject(name);
        return o.AddAudioSource();
    }

    private static SoundClip Clip(params short[] samples) => new("c", SoundMixer.OutputRate, 1, samples);

    private static SoundClip Constant(short value, int frames, int rate = SoundMixer.OutputRate, int channels = 1, short right = 0)
    {
        var s = new short[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            s[i * channels] = value;
            if (channels == 2) s[i * channels + 1] = right;
        }
        return new SoundClip("k", rate, channels, s);
    }

    private static short[] Mix(SoundMixer m, int n)
    {
        var out_ = new short[n];
        m.Mix(out_);
        return out_;
    }

    [Fact]
    public void Voices_add_up_at_their_sources_volume_and_the_levels()
    {
        var world = new World();
        var a = Source(world, "A");
        var b = Source(world, "B");
        a.Volume = 0.5f;
        var m = new SoundMixer { EffectsLevel = 0.5f };
        m.PlayOneShot(a, Constant(8000, 100));
        m.PlayOneShot(b, Constant(4000, 100));
        b.Clip = Constant(2000, 100);
        m.Play(b);
        var s = Mix(m, 10);
        // 8000 × 0.5 × 0.5 + 4000 × 0.5 + 2000 (the music level stays 1).
        Assert.All(s, v => Assert.InRange(v, 5998, 6000));
    }

    [Fact]
    public void A_looping_clip_goes_round_seamlessly_and_a_clip_that_ends_stops_its_source_and_one_shots()
    {
        var world = new World();
        var music = Source(world, "Music");
        music.Clip = Clip(1000, 2000, 3000);
        music.Loop = true;
        var m = new SoundMixer();
        m.Play(music);
        Assert.Equal([999, 1999, 2999, 999, 1999, 2999, 999], Mix(m, 7));

        var jingle = Source(world, "Jingle");
        jingle.Clip = Clip(500, 500);
        jingle.Play();
        m.Play(jingle);
        m.PlayOneShot(jingle, Constant(100, 1000));
        music.Loop = false;
        m.Stop(music);
        // The clip ends after two samples; its one-shot stops with it at the end of the chunk.
        Assert.Equal([599, 599, 99, 99], Mix(m, 4));
        Assert.False(jingle.IsPlaying);
        Assert.Equal(0, m.VoiceCount);
    }

    [Fact]
    public void A_one_shot_plays_once_and_bursts_are_capped()
    {
        var world = new World();
        var ship = Source(world);
        var m = new SoundMixer();
        m.PlayOneShot(ship, Clip(1000, 1000));
        Assert.Equal([999, 999, 0], Mix(m, 3));
        Assert.Equal(0, m.VoiceCount);

        for (int i = 0; i < 40; i++) m.PlayOneShot(ship, Clip(1));
        for (int i = 0; i < 20; i++) m.Play(Clip(1), 1);
        Assert.Equal(SoundMixer.MaxOneShots + SoundMixer.MaxFreeSounds, m.VoiceCount);
    }

    [Fact]
    public void Voices_of_sources_gone_from_the_scene_are_dropped()
    {
        var world = new World();
        var kept = Source(world, "Kept");
        var gone = Source(world, "Gone");
        var m = new SoundMixer();
        m.PlayOneShot(kept, Constant(1000, 10));
        m.PlayOneShot(gone, Constant(1000, 10));
        m.Keep([kept]);
        Assert.Equal(1, m.VoiceCount);
    }

    [Fact]
    public void A_48_kHz_stereo_wav_from_the_assets_folder_plays_at_its_own_speed_with_both_channels()
    {
        var dir = Path.Combine(Path.GetTempPath(), "starsign-wav-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Sounds"));
        // One second at 48 kHz: left 4000, right 2000.
        var clip = Constant(4000, 48000, 48000, 2, right: 2000);
        WriteWav(Path.Combine(dir, "Sounds", "Shot.wav"), clip);
        var loaded = new AssetsFolderProvider(dir, _ => null, _ => { }).LoadSound("Sounds/Shot")!;
        Assert.Equal((48000, 2), (loaded.SampleRate, loaded.Channels));

        var m = new SoundMixer();
        m.PlayOneShot(Source(new World()), loaded);
        var s = Mix(m, 50_000);
        int heard = s.Count(v => v != 0);
        Assert.InRange(heard, SoundMixer.OutputRate - 2, SoundMixer.OutputRate + 2);
        Assert.InRange(s[1000], 2998, 3000); // the two channels, each at half
    }

    [Fact]
    public void Mixing_and_playing_allocate_nothing_after_warm_up()
    {
        var world = new World();
        var ship = Source(world);
        ship.Clip = Constant(100, 5000, 48000, 2);
        ship.Loop = true;
        var sources = new List<AudioSource> { ship };
        var m = new SoundMixer();
        var shot = Clip(1, 2, 3, 4);
        var chunk = new short[1024];
        void Frame()
        {
            m.Play(ship);
            m.PlayOneShot(ship, shot);
            m.Play(shot, 0.5f);
            m.Keep(sources);
            m.Mix(chunk);
            m.Stop(ship);
        }
        for (int i = 0; i < 5; i++) Frame();
        Assert.Contains(0L, Allocation.Rounds(() => { for (int i = 0; i < 100; i++) Frame(); }));
    }

    private static void WriteWav(string file, SoundClip clip)
    {
        using var w = new BinaryWriter(File.Create(file));
        int data = clip.Samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)clip.Channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * clip.Channels * 2);
        w.Write((short)(clip.Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (var s in clip.Samples) w.Write(s);
    }
}
