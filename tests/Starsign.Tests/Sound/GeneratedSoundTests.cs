using System.Collections.Concurrent;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Game.Art.Sound;

namespace Starsign.Tests.Sound;

public class GeneratedSoundTests
{
    /// <summary>
    /// The largest 16-bit sample. Levels are divided by it, so 1 stands for full scale and 20 *
    /// log10 of a level gives dBFS.
    /// </summary>
    private const double Full = 32767;
    private static readonly GeneratedSound Provider = new();
    /// <summary>
    /// GetOrAdd may run its factory twice when two threads miss together, but only one Lazy is
    /// stored and used, so the costly making happens once per path. The cached arrays are shared
    /// among the tests, so none may write to them.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<SoundClip>> Made = new();

    // The music takes a while to make, so each clip is made once for all the checks that only read it.
    private static SoundClip Load(string path) =>
        Made.GetOrAdd(path, p => new Lazy<SoundClip>(() => Provider.LoadSound(p) ?? throw new Xunit.Sdk.XunitException($"nothing at {p}"))).Value;

    public static TheoryData<string> AllPaths => new(SoundPaths.Generated);
    public static TheoryData<string> MusicPaths => new(SoundPaths.Musics);

    /// <summary>Each path with the shortest and longest it may last, in seconds.</summary>
    public static TheoryData<string, double, double> Lengths()
    {
        var rows = new TheoryData<string, double, double>();
        foreach (var p in SoundPaths.Musics) rows.Add(p, 30, 60);
        foreach (var p in SoundPaths.Starts.Concat(SoundPaths.BossEnters).Concat(SoundPaths.BossDefeats).Concat(SoundPaths.Loses)) rows.Add(p, 0.8, 3.5);
        foreach (var p in SoundPaths.Hurts) rows.Add(p, 0.1, 0.5);
        rows.Add(SoundPaths.Shot, 0.05, 0.1);
        rows.Add(SoundPaths.Click, 0.015, 0.04);
        rows.Add(SoundPaths.MeteorCrunch, 0.1, 0.4);
        rows.Add(SoundPaths.BoosterArpeggio, 0.4, 2);
        rows.Add(SoundPaths.RelicChime, 0.6, 3);
        rows.Add(SoundPaths.BossHitTick, 0.02, 0.08);
        rows.Add(SoundPaths.BossExplosion, 1.5, 3.5);
        rows.Add(SoundPaths.LowLife, 0.3, 1.2);
        rows.Add(SoundPaths.RecordFanfare, 0.8, 2.5);
        rows.Add(SoundPaths.BossSting, 0.5, 1.6);
        return rows;
    }

    public static TheoryData<string, string> VariantPairs()
    {
        // Starting j at i + 1 gives each pair once and never pairs a sound with itself: a group of
        // three yields (0,1), (0,2) and (1,2). Sounds of different events are not compared.
        var rows = new TheoryData<string, string>();
        foreach (var group in new[] { SoundPaths.Starts, SoundPaths.BossEnters, SoundPaths.BossDefeats, SoundPaths.Loses, SoundPaths.Hurts })
            for (int i = 0; i < group.Count; i++)
                for (int j = i + 1; j < group.Count; j++)
                    rows.Add(group[i], group[j]);
        return rows;
    }

    [Theory]
    [MemberData(nameof(AllPaths))]
    public void Every_path_loads_as_a_mono_44100_clip_named_after_its_last_segment(string path)
    {
        var clip = Load(path);
        // Takes what follows the last slash, so "Sounds/Shot" must load as a clip named "Shot".
        Assert.Equal(path[(path.LastIndexOf('/') + 1)..], clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_clip_lasts_as_long_as_its_event_needs(string path, double shortest, double longest)
    {
        Assert.InRange(Load(path).Length, shortest, longest);
    }

    [Theory]
    [MemberData(nameof(AllPaths))]
    public void Every_clip_is_clearly_audible_without_clipping_or_offset(string path)
    {
        var s = Load(path).Samples;
        // The cast to int comes first because Math.Abs on a short throws for -32768, which has no
        // positive counterpart in 16 bits.
        double peak = s.Max(v => Math.Abs((int)v)) / Full;
        Assert.InRange(peak, 0.3, 0.9);
        // The peak alone would let a single loud sample in a silent clip pass; the RMS over the
        // whole clip rules that out.
        Assert.True(Rms(s) > 0.03, $"{path} is close to silent");
        // The mean of the samples should lie near zero. The bound of 0.002 of full scale is about
        // 65 sample steps.
        Assert.True(Math.Abs(s.Average(v => (double)v)) / Full < 0.002, $"{path} carries an offset");
    }

    // The music sat at about -12 dBFS, as loud as the event sounds, and with the shots the bus
    // was at its limiter's ceiling in a quarter to a half of a run's quarter seconds; it now sits
    // 6 dB under them, so hits, a boss coming in and the loss cut through.
    [Theory]
    [MemberData(nameof(MusicPaths))]
    public void Music_sits_around_minus_18_dBFS_under_the_event_sounds(string path)
    {
        Assert.InRange(20 * Math.Log10(Rms(Load(path).Samples)), -20, -16);
    }

    [Theory]
    [MemberData(nameof(MusicPaths))]
    public void Music_joins_its_own_start_without_a_click(string path)
    {
        var s = Load(path).Samples;
        int n = s.Length;
        // The jump heard when the last sample is followed by the first again. It is left out of
        // the nearby steps, so it cannot influence the value it is judged against.
        int join = Math.Abs(s[0] - s[n - 1]);
        // The steps within a few milliseconds either side of the loop point, as heard going round.
        var nearby = new List<int>();
        // 255 steps come from the end and 256 from the start, 511 in all, so index 255 of the
        // sorted list is the exact median. A few large steps hardly move a median, whereas they
        // would raise an average and let a click through.
        for (int i = n - 256; i < n - 1; i++) nearby.Add(Math.Abs(s[i + 1] - s[i]));
        for (int i = 0; i < 256; i++) nearby.Add(Math.Abs(s[i + 1] - s[i]));
        nearby.Sort();
        int typical = nearby[nearby.Count / 2];
        // The limit grows with the music around the join: where steps of 300 are typical, 600
        // passes, while near silence only a tiny step does.
        Assert.True(join <= 2 * typical, $"{path}: the step over the loop point is {join}, the typical step nearby {typical}");
    }

    [Theory]
    [MemberData(nameof(AllPaths))]
    public void A_fresh_provider_makes_the_same_samples_again(string path)
    {
        var a = new GeneratedSound().LoadSound(path)!;
        var b = new GeneratedSound().LoadSound(path)!;
        // Makes sure there are two arrays to compare; one array handed out twice would match
        // itself and prove nothing.
        Assert.NotSame(a.Samples, b.Samples);
        Assert.True(a.Samples.AsSpan().SequenceEqual(b.Samples), $"{path} differs between loads");
    }

    [Fact]
    public void Loads_on_several_threads_at_once_match_loads_one_at_a_time()
    {
        var paths = SoundPaths.Generated.Concat(SoundPaths.Musics).ToArray();
        // One new provider serves four workers at once, so any state it shared between loads could
        // disturb the samples. The expected ones come from the cached provider.
        var provider = new GeneratedSound();
        var together = paths.AsParallel().WithDegreeOfParallelism(4).Select(p => provider.LoadSound(p)!.Samples).ToArray();
        for (int i = 0; i < paths.Length; i++)
            Assert.True(together[i].AsSpan().SequenceEqual(Load(paths[i]).Samples), $"{paths[i]} came out different on a worker thread");
    }

    /// <summary>
    /// The effect layer's sounds with the range their loudest tenth of a second keeps, in dBFS
    /// RMS: the event sounds sit at about -12, the ones heard over and over well under it.
    /// </summary>
    public static TheoryData<string, double, double> FeedbackLevels() => new()
    {
        { SoundPaths.MeteorCrunch, -20, -14 },
        { SoundPaths.BoosterArpeggio, -17, -12 },
        { SoundPaths.RelicChime, -17, -12 },
        { SoundPaths.BossHitTick, -30, -18 },
        { SoundPaths.BossExplosion, -14, -10 },
        { SoundPaths.LowLife, -17, -12 },
        { SoundPaths.RecordFanfare, -14, -10 },
        { SoundPaths.BossSting, -14, -10 },
    };

    [Theory]
    [MemberData(nameof(FeedbackLevels))]
    public void Feedback_sounds_sit_beside_the_event_sounds_and_the_frequent_ones_under_them(string path, double quietest, double loudest)
    {
        var s = Load(path).Samples;
        // Measures the loudest tenth of a second, not the whole clip, so a long fading tail does
        // not make a sound count as quiet.
        Assert.InRange(20 * Math.Log10(LoudestTenth(s)), quietest, loudest);
        // The tick plays with every hit on a boss: never louder than the ship's own shot.
        if (path == SoundPaths.BossHitTick) Assert.True(s.Max(v => Math.Abs((int)v)) <= Load(SoundPaths.Shot).Samples.Max(v => Math.Abs((int)v)));
    }

    [Fact]
    public void The_preload_makes_the_effect_layers_sounds_ready_too()
    {
        var world = new World(new MemorySettings(), 1);
        // AskedFor is the world's added provider and answers at once, so the test sees what the
        // preload requests without waiting for real sounds to be made.
        var asked = new AskedFor();
        world.Resources.Add(asked);
        StarsignGame.Preload(world);
        // The first set is the part that must be present; the preload may ask for more than that.
        Assert.Superset(SoundPaths.Feedback.ToHashSet(), asked.Sounds.ToHashSet());
        Assert.Superset(SoundPaths.All.ToHashSet(), asked.Sounds.ToHashSet());
    }

    // Sounds made while the window opens slow the opening down: the window's preload leaves them.
    [Fact]
    public void The_pictures_preload_asks_for_no_sound_until_the_sounds_are_started()
    {
        var world = new World(new MemorySettings(), 1);
        var asked = new AskedFor();
        world.Resources.Add(asked);
        StarsignGame.PreloadPictures(world);
        Assert.Empty(asked.Sounds);
        StarsignGame.StartSounds(world);
        // Looked at without waiting, so the requests must have reached the provider by the time
        // StartSounds returns, even if the samples themselves are made later on a worker.
        Assert.Superset(SoundPaths.All.ToHashSet(), asked.Sounds.ToHashSet());
    }

    /// <summary>Answers every request with a one-sample stand-in and notes what was asked.</summary>
    private sealed class AskedFor : IResourceProvider
    {
        /// <summary>
        /// A concurrent collection, since requests may come from worker threads. It keeps repeats,
        /// which the tests drop by turning it into a set.
        /// </summary>
        public readonly ConcurrentBag<string> Sounds = new();

        /// <summary>
        /// Pictures are answered too, so that a preload can run through, but they are not recorded.
        /// </summary>
        public Sprite? LoadSprite(string path) => new(path, 1, 1, new byte[4]);

        public SoundClip? LoadSound(string path)
        {
            Sounds.Add(path);
            return new SoundClip(path, 44100, 1, [0]);
        }
    }

    [Theory]
    [MemberData(nameof(VariantPairs))]
    public void Variants_of_an_event_sound_different(string first, string second)
    {
        var a = Load(first).Samples;
        var b = Load(second).Samples;
        // Not a copy or a louder or quieter copy ...
        Assert.True(Math.Abs(Correlation(a, b)) < 0.5, $"{first} and {second} move together sample by sample");
        // ... and apart in length, pitch and brightness, or in the shape of their loudness.
        double lengths = Ratio(a.Length, b.Length);
        double crossings = Ratio(ZeroCrossings(a), ZeroCrossings(b));
        // The envelope covers variants that agree in length and crossings but swell or fade
        // differently.
        double shape = EnvelopeDistance(a, b);
        // One clear difference is enough. Lengths of 50000 and 40000 samples give a ratio of 1.25
        // and pass, even if crossings and envelope are alike.
        Assert.True(lengths >= 1.1 || crossings >= 1.05 || shape >= 0.2,
            $"{first} and {second} are too alike: length ratio {lengths:0.00}, crossings ratio {crossings:0.00}, envelope distance {shape:0.00}");
    }

    [Theory]
    [InlineData("Sounds/Start3")]
    [InlineData("Sounds/Hurt")]
    [InlineData("sounds/Shot")]
    [InlineData("Sounds/Shot.wav")]
    [InlineData("Sounds/Music/Boss")]
    [InlineData("Shot")]
    [InlineData("Sprites/meteoro")]
    [InlineData("")]
    public void Unknown_paths_give_nothing(string path)
    {
        // An unknown path gives null, not an exception. The cases show that matching is exact:
        // letter case, folder and a missing or added ending all count.
        Assert.Null(Provider.LoadSound(path));
    }


    /// <summary>
    /// Returns the highest RMS of any stretch of 4410 samples, a tenth of a second at 44100 Hz, or
    /// of the whole clip if it is shorter.
    /// </summary>
    private static double LoudestTenth(short[] s)
    {
        int window = Math.Min(s.Length, 4410);
        double run = 0, best = 0;
        for (int i = 0; i < s.Length; i++)
        {
            run += (double)s[i] * s[i];
            // Drops the sample that has just left the window, so the sum is updated in one step
            // instead of being added up again. The squares are whole numbers and their sum stays
            // far below 2^53, so the double stays exact and no error builds up.
            if (i >= window) run -= (double)s[i - window] * s[i - window];
            // Waits until the window is full. With a window of 3 and five samples, the sums ending
            // at indices 2, 3 and 4 are compared.
            if (i >= window - 1) best = Math.Max(best, run);
        }
        return Math.Sqrt(best / window) / Full;
    }

    private static double Rms(short[] s) => Math.Sqrt(s.Average(v => (double)v * v)) / Full;

    /// <summary>
    /// The larger over the smaller, so the order of the arguments does not matter. The floor keeps
    /// a zero, as from a clip without crossings, from dividing by zero; it gives a huge ratio
    /// instead.
    /// </summary>
    private static double Ratio(double x, double y) => Math.Max(x, y) / Math.Max(1e-9, Math.Min(x, y));

    /// <summary>
    /// Compares the clips sample by sample from their starts, over the length of the shorter one.
    /// Dividing by both energies removes loudness: a copy at half volume still gives 1 and an
    /// inverted copy -1, which is why the caller takes the absolute value. If either is silent over
    /// that stretch the result is NaN, and the caller's comparison then fails.
    /// </summary>
    private static double Correlation(short[] a, short[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++)
        {
            ab += (double)a[i] * b[i];
            aa += (double)a[i] * a[i];
            bb += (double)b[i] * b[i];
        }
        return ab / Math.Sqrt(aa * bb);
    }

    /// <summary>Sign changes per second: follows the pitch and brightness of a sound.</summary>
    private static double ZeroCrossings(short[] s)
    {
        int count = 0;
        // Zero counts as positive, so going from 5 to 0 is no change, while 0 to -1 is one.
        for (int i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) count++;
        // Scaled to one second so that clips of different length compare fairly. A 440 Hz sine,
        // crossing twice a cycle, gives about 880.
        return count * 44100.0 / s.Length;
    }

    /// <summary>How far apart two loudness curves (RMS of 10 ms frames) are, 0 the same, 1 nothing shared.</summary>
    private static double EnvelopeDistance(short[] a, short[] b)
    {
        const int frame = 441;
        // Counts frames of the longer clip, so a tail that only one of them has adds to the
        // distance. A remainder shorter than a frame is dropped.
        int frames = Math.Max(a.Length, b.Length) / frame;
        double diff = 0, total = 0;
        for (int f = 0; f < frames; f++)
        {
            double x = FrameRms(a, f * frame, frame), y = FrameRms(b, f * frame, frame);
            diff += (x - y) * (x - y);
            total += x * x + y * y;
        }
        // Dividing by the total energy keeps the result between 0 and 1: equal frames give 0, and
        // clips never loud in the same frame give 1. Loudness does count here: a copy at half
        // volume, with x = 2 and y = 1, gives the root of 1/5, about 0.45. Such copies are left to
        // the correlation check.
        return Math.Sqrt(diff / total);
    }

    private static double FrameRms(short[] s, int from, int length)
    {
        double sum = 0;
        // Stops at the end of the clip, yet the sum is still divided by the full frame length, so
        // missing samples count as silence and a frame wholly past the end gives 0.
        for (int i = from; i < from + length && i < s.Length; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / length);
    }
}

/// <summary>Sounds made in the background while the start screen shows.</summary>
public class BackgroundSoundTests
{
    /// <summary>A sound whose making fails, and says when it has been tried.</summary>
    private sealed class BrokenMusic : IResourceProvider
    {
        public readonly ManualResetEventSlim Tried = new();
        public readonly SoundClip Clip;

        /// <summary>
        /// The samples are wrapped in a Lazy, so the failure comes when they are first wanted, not
        /// when the clip is created or loaded. A Lazy built this way remembers its exception and
        /// throws it again on later reads.
        /// </summary>
        public BrokenMusic() => Clip = new SoundClip("Calm", 44100, 2, new Lazy<short[]>(() =>
        {
            // Set before throwing, or the waiting test would never learn that the attempt was
            // made.
            Tried.Set();
            throw new InvalidOperationException("the song has no notes");
        }));

        public Sprite? LoadSprite(string path) => null;
        /// <summary>
        /// Hands out the same clip on each request, so the worker and the test share one Lazy and
        /// with it the one remembered failure.
        /// </summary>
        public SoundClip? LoadSound(string path) => path == SoundPaths.Calm ? Clip : null;
    }

    [Fact]
    public void A_sound_that_cannot_be_made_in_the_background_leaves_the_program_running_and_fails_where_the_game_plays_it()
    {
        var world = new World(new MemorySettings(), 1);
        var broken = new BrokenMusic();
        // Put at the front so that the request for this song reaches the failing provider before
        // any other could answer it.
        world.Resources.AddFirst(broken);

        StarsignGame.StartSounds(world);

        // Wait returns as soon as the worker has tried; the thirty seconds are only the limit
        // after which the test gives up.
        Assert.True(broken.Tried.Wait(TimeSpan.FromSeconds(30)), "the music was never made");
        // Made on a worker, the fault waits there for the game thread: the same fault, at the first use.
        var e = Assert.Throws<InvalidOperationException>(() => _ = broken.Clip.Samples);
        Assert.Equal("the song has no notes", e.Message);
    }
}
