using Starsign.Desktop;
using Starsign.Engine.Audio;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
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

    /// <summary>
    /// The next n frames of one channel as they come out of the limiter's delay: the mixer runs
    /// on by the delay more, and what it gives first is what the call before mixed last.
    /// </summary>
    private static short[] Mix(SoundMixer m, int n, int channel = 0)
    {
        var frames = new short[(n + SoundMixer.Latency) * SoundMixer.Channels];
        m.Mix(frames);
        return [.. Enumerable.Range(SoundMixer.Latency, n).Select(i => frames[i * SoundMixer.Channels + channel])];
    }

    /// <summary>
    /// A song still being made is never made, nor waited for, where the mix runs: its voice stays
    /// silent and in place, the making goes to a worker, and the song starts from its beginning
    /// once it is there.
    /// </summary>
    [Fact]
    public void A_clip_not_made_yet_is_made_elsewhere_and_starts_from_its_beginning_once_made()
    {
        var world = new World();
        var music = Source(world, "Music");
        using var gate = new ManualResetEventSlim();
        int mixingThread = Environment.CurrentManagedThreadId, madeOn = 0;
        music.Clip = new SoundClip("song", SoundMixer.OutputRate, 1, new Lazy<short[]>(() =>
        {
            madeOn = Environment.CurrentManagedThreadId;
            gate.Wait(TimeSpan.FromSeconds(30));
            short[] s = new short[1000];
            for (int i = 0; i < s.Length; i++) s[i] = (short)(1000 + i);
            return s;
        }));
        var m = new SoundMixer();
        m.Play(music);

        Assert.All(Mix(m, 64), v => Assert.Equal(0, v));
        Assert.All(Mix(m, 64), v => Assert.Equal(0, v));
        Assert.False(music.Clip.IsReady);
        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => music.Clip.IsReady, TimeSpan.FromSeconds(30)), "the song was never made");
        Assert.NotEqual(0, madeOn);
        Assert.NotEqual(mixingThread, madeOn);

        // The song's first samples, give or take the last step of the scale.
        var first = Mix(m, 4);
        for (int i = 0; i < 4; i++) Assert.InRange(first[i], 999 + i, 1000 + i);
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
    public void A_one_shot_plays_once_and_bursts_steal_from_the_oldest()
    {
        var world = new World();
        var ship = Source(world);
        var m = new SoundMixer();
        m.PlayOneShot(ship, Clip(1000, 1000));
        Assert.Equal([999, 999, 0], Mix(m, 3));
        Assert.Equal(0, m.VoiceCount);

        // Forty different sounds and twenty free ones: the oldest fade out, the kinds' limits hold.
        for (int i = 0; i < 40; i++) m.PlayOneShot(ship, Constant(100, 10_000));
        for (int i = 0; i < 20; i++) m.Play(Constant(100, 10_000), 1);
        Mix(m, 200);
        Assert.Equal(SoundMixer.MaxOneShots + SoundMixer.MaxFreeSounds, m.VoiceCount);

        // A volley of one shot, a frame apart: only the newest few are heard, the first is gone.
        var shots = new SoundMixer();
        var shot = Constant(1000, 10_000);
        for (int i = 0; i < 8; i++)
        {
            shots.PlayOneShot(ship, shot);
            Mix(shots, 735);
        }
        Mix(shots, 200);
        Assert.Equal(SoundMixer.MaxSameClip, shots.VoiceCount);
        Assert.All(Mix(shots, 50), v => Assert.InRange(v, SoundMixer.MaxSameClip * 1000 - 3, SoundMixer.MaxSameClip * 1000));
    }

    [Fact]
    public void A_stolen_voice_fades_out_rather_than_stopping_dead()
    {
        var ship = Source(new World());
        var m = new SoundMixer();
        var shot = Constant(8000, 100_000);
        for (int i = 0; i < SoundMixer.MaxSameClip; i++) m.PlayOneShot(ship, shot);
        Mix(m, 10);
        // One more of the same: the oldest makes way, the new one starts at once.
        m.PlayOneShot(ship, shot);
        var s = Mix(m, 400);
        int biggestStep = s.Zip(s.Skip(1)).Max(p => Math.Abs(p.Second - p.First));
        // Dropping 8000 at once would be a click; the fade moves by well under a tenth of it a frame.
        Assert.True(biggestStep < 400, $"a step of {biggestStep}");
        Assert.InRange(s[^1], SoundMixer.MaxSameClip * 8000 * 0.87 - 30, 32767);
    }

    [Theory]
    [InlineData(0f, 1000, 1000)]
    [InlineData(1f, 400, 1000)]   // the field's right edge: the left side hears 1 − 0.6 of it
    [InlineData(-0.5f, 1000, 700)]
    [InlineData(3f, 400, 1000)]   // beyond the edge is the edge
    public void One_shots_and_free_sounds_are_panned_by_their_x_on_the_field(float x, int left, int right)
    {
        var world = new World();
        var source = Source(world);
        source.SceneObject.Position = new System.Numerics.Vector3(x * 2.8125f, 0, 0);
        var shots = new SoundMixer { FieldHalfWidth = 2.8125f };
        shots.PlayOneShot(source, Constant(1000, 500));
        var free = new SoundMixer { FieldHalfWidth = 2.8125f };
        free.Play(Constant(1000, 500), 1, x * 2.8125f);
        foreach (var m in new[] { shots, free })
        {
            var frames = new short[(100 + SoundMixer.Latency) * 2];
            m.Mix(frames);
            Assert.InRange(frames[2 * 120], left - 2, left);
            Assert.InRange(frames[2 * 120 + 1], right - 2, right);
        }
    }

    /// <summary>Sums far above full scale: a wall of loud voices, a square wave, a sudden bang after silence.</summary>
    public static TheoryData<string> Overloads => new() { "wall", "square", "bang" };

    [Theory]
    [MemberData(nameof(Overloads))]
    public void A_sum_far_above_full_scale_comes_out_limited_with_no_sample_clipped(string overload)
    {
        var world = new World();
        var m = new SoundMixer();
        int frames = SoundMixer.OutputRate;
        var chunk = new short[1024 * SoundMixer.Channels];
        var all = new List<short>();
        void Run(int n)
        {
            for (int done = 0; done < n; done += 1024)
            {
                m.Mix(chunk);
                all.AddRange(chunk);
            }
        }
        switch (overload)
        {
            case "wall":
                for (int i = 0; i < 24; i++) m.PlayOneShot(Source(world, "S" + i), Constant(30000, frames));
                for (int i = 0; i < 8; i++) m.Play(Constant(-30000, frames / 2), 1);
                Run(frames);
                break;
            case "square":
                var wave = new short[frames];
                for (int i = 0; i < frames; i++) wave[i] = (short)((i / 50) % 2 == 0 ? 32000 : -32000);
                for (int i = 0; i < 12; i++) m.PlayOneShot(Source(world, "S" + i), new SoundClip("sq" + i, SoundMixer.OutputRate, 1, wave));
                Run(frames);
                break;
            case "bang":
                Run(4096);
                var bang = new short[2000];
                bang[0] = bang[1] = 32767;
                bang[2] = -32768;
                for (int i = 3; i < bang.Length; i++) bang[i] = (short)(i % 7 < 3 ? 32767 : -32768);
                for (int i = 0; i < 16; i++) m.Play(new SoundClip("bang" + i, SoundMixer.OutputRate, 1, bang), 1);
                Run(8192);
                break;
        }
        int peak = all.Max(v => Math.Abs((int)v));
        Assert.DoesNotContain(short.MaxValue, all);
        Assert.DoesNotContain(short.MinValue, all);
        Assert.True(peak <= PeakLimiter.Ceiling * 32767 + 1, $"peak {peak}");
        // Limited, not silenced: the loud part still comes out near the ceiling.
        Assert.True(peak > PeakLimiter.Ceiling * 32767 * 0.95, $"peak {peak}");
    }

    [Fact]
    public void Under_the_ceiling_the_limiter_leaves_every_sample_as_it_was()
    {
        var limiter = new PeakLimiter();
        var rng = new Random(5);
        var input = new float[20_000];
        for (int i = 0; i < input.Length; i++) input[i] = (float)(rng.NextDouble() * 2 - 1) * (PeakLimiter.Ceiling - 0.001f);
        var frames = (float[])input.Clone();
        limiter.Process(frames);
        int delay = PeakLimiter.Latency * 2;
        for (int i = delay; i < frames.Length; i++) Assert.Equal(input[i - delay], frames[i]);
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
