/*
 * Checks that a replay screen seeking through worlds held at regular frames shows the same scene
 * as plain playback. Most tests build a Rig, await its Watch so that every rung of the ladder is
 * held, seek, then inspect the world now shown, the frames the seek had to play, the first
 * mismatch or the effect layer. Straight supplies the yardstick: it plays the same replay in a
 * fresh world without screen or ladder, and the two scene dumps are compared byte for byte. The
 * last tests need no held worlds and check only how rungs are spaced and in what order they are
 * made.
 */
using System.Runtime.CompilerServices;
using Starsign.Desktop;
using Starsign.Effects;
using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Practice;
using Starsign.Replays;
using Starsign.Run;
using Starsign.Tests.ProgramLayer;
using Starsign.Tests.Scene;

namespace Starsign.Tests.Replays;

/// <summary>
/// Seeks from the worlds held at checkpoints: the world shown after one is the world a straight
/// play from the load gives, the effects follow it, and the replay verifies as it did.
/// </summary>
public class CheckpointsTests
{
    /// <summary>
    /// The compiler fills in this source file's path, so the replay is read from the source folder
    /// and not from the build output.
    /// </summary>
    private static string Committed([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "autoplay-run.ssreplay");

    /// <summary>
    /// Read once and shared by the tests, so it must not be changed in place; variants are made
    /// with a "with" copy.
    /// </summary>
    private static readonly Lazy<Replay> Run = new(() => ReplayFile.Read(Committed()));

    private static readonly Lazy<(List<BossEntry> Entries, int Beaten)> Bosses = new(() => BossEntries.Summary(Run.Value, RecordingTests.NewWorld));

    /// <summary>
    /// A rung lies at each multiple of this, so a seek plays at most 999 frames after taking one.
    /// </summary>
    private const int Spacing = 1000;

    /// <summary>The scene as the replay shows it after <paramref name="frames"/> of its frames, played straight in a world of its own.</summary>
    private static byte[] Straight(Replay replay, int frames)
    {
        var world = GameWorld.Load(new MemorySettings());
        var p = new ReplayPlayer(replay);
        p.Begin(world);
        while (p.Frame < frames) p.Step(world);
        return SceneDump.ToJson(world);
    }

    /// <summary>
    /// A window's world with its effect layer and replay screen. Tmp and World are set by field
    /// initialisers, so both exist before the constructor hands them to the layer and the screen.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly TempFolder Tmp = new();
        public readonly World World = GameWorld.Load(new MemorySettings());
        public readonly ReplayScreen Screen;
        public readonly EffectLayer Effects;

        public Rig(int spacing = Spacing)
        {
            Effects = EffectLayer.Attach(World);
            Screen = new ReplayScreen(World, Tmp.Path, StarsignGame.FirstScene) { CheckpointSpacing = spacing };
        }

        /// <summary>
        /// Asked of the director on each read, because a seek can swap the world shown; a value
        /// kept from before a seek is the old world.
        /// </summary>
        public World Shown => RunDirector.Of(World).Shown;

        public async Task Watch(Replay replay)
        {
            Screen.Watch(replay);
            // The rungs are made in the background. Waiting until the ladder is idle makes the
            // later counts of held worlds and played frames repeatable.
            await Screen.Ladder!.Idle;
            Assert.Equal(Screen.Ladder.Rungs, Screen.Ladder.HeldCount);
        }

        public void Dispose()
        {
            // Some tests have already stopped the screen themselves, so Stop has to bear a second
            // call.
            Screen.Stop();
            Tmp.Dispose();
        }
    }

    /// <summary>Frames to seek back to, by what they are in the run.</summary>
    private static int FrameOf(string what)
    {
        // Boss frames come from the run itself, so these cases move along if another run is
        // committed. With a spacing of 1000, "on a checkpoint" is frame 3000 with nothing to play,
        // and "just before" is 2999, which plays 999 frames from the rung at 2000: the two ends of
        // the range the test allows.
        var (entries, _) = Bosses.Value;
        var replay = Run.Value;
        return what switch
        {
            "the first frames" => 10,
            "on a checkpoint" => 3 * Spacing,
            "just before a checkpoint" => 3 * Spacing - 1,
            "inside the first fight" => entries[0].Frame + 300,
            "between two fights, a boss beaten" => entries[1].Frame - 30,
            "a later lap" => entries.First(e => e.Lap > 1).Frame + 120,
            "the last frame" => replay.Frames - 1,
            _ => throw new ArgumentException(what),
        };
    }

    [Theory]
    [InlineData("the first frames")]
    [InlineData("on a checkpoint")]
    [InlineData("just before a checkpoint")]
    [InlineData("inside the first fight")]
    [InlineData("between two fights, a boss beaten")]
    [InlineData("a later lap")]
    [InlineData("the last frame")]
    public async Task A_seek_back_from_a_checkpoint_shows_the_world_a_straight_play_shows(string what)
    {
        int frame = FrameOf(what);
        using var rig = new Rig();
        await rig.Watch(Run.Value);
        // From the end of the run back: the seek takes a held world, never the window's own.
        rig.Screen.SeekTo(Run.Value.Frames - 1);
        var before = rig.Shown;
        // The last frame is already shown by the first seek, so that case makes no second one and
        // is excused from the check for a changed world.
        if (frame != Run.Value.Frames - 1) rig.Screen.SeekTo(frame);
        Assert.Equal(frame, rig.Screen.Frame);
        Assert.NotSame(rig.World, rig.Shown);
        Assert.True(frame == Run.Value.Frames - 1 || rig.Shown != before, "the seek back took no checkpoint");
        Assert.InRange(rig.Screen.LastSeekPlayed, 0, Spacing - 1);
        Assert.Equal(Straight(Run.Value, frame), SceneDump.ToJson(rig.Shown));
    }

    [Fact]
    public async Task A_run_recorded_after_an_earlier_load_seeks_back_from_a_checkpoint_to_the_world_a_straight_play_shows()
    {
        // The second run of a session found the objects kept across loads already there: a held world, made fresh, loads once more first.
        var replay = RecordingTests.SessionReplays.First(r => r.AfterEarlierLoad && r.Frames > 900);
        // Rungs lie at 0, 300, 600 and so on. The replay has over 900 frames, so the first seek
        // lands at 900 or later and the seek to 700 must go back to the rung at 600.
        using var rig = new Rig(spacing: 300);
        await rig.Watch(replay);
        rig.Screen.SeekTo(replay.Frames - 1);
        rig.Screen.SeekTo(700);
        Assert.NotSame(rig.World, rig.Shown);
        Assert.InRange(rig.Screen.LastSeekPlayed, 0, 299);
        Assert.Equal(Straight(replay, 700), SceneDump.ToJson(rig.Shown));
    }

    [Fact]
    public void The_committed_run_meets_a_later_lap_and_beats_bosses()
    {
        // The table above seeks across them.
        Assert.Contains(Bosses.Value.Entries, e => e.Lap > 1);
        Assert.True(Bosses.Value.Beaten > 1);
    }

    [Fact]
    public async Task The_checkpoint_taken_is_made_again_and_a_second_seek_back_finds_it()
    {
        using var rig = new Rig();
        await rig.Watch(Run.Value);
        rig.Screen.SeekTo(5 * Spacing + 400);
        var first = rig.Shown;
        // The seek to 5400 takes the world at 5000 out of the ladder to play it on, so one rung is
        // empty until it is made again.
        Assert.Equal(rig.Screen.Ladder!.Rungs - 1, rig.Screen.Ladder.HeldCount);
        await rig.Screen.Ladder.Idle;
        Assert.Equal(rig.Screen.Ladder.Rungs, rig.Screen.Ladder.HeldCount);
        // Frame 5100 needs the rung at 5000 once more. The world taken first has already played
        // past it, so only a remade one can get there with 100 frames.
        rig.Screen.SeekTo(5 * Spacing + 100);
        Assert.NotSame(first, rig.Shown);
        Assert.Equal(100, rig.Screen.LastSeekPlayed);
        Assert.Equal(Straight(Run.Value, 5 * Spacing + 100), SceneDump.ToJson(rig.Shown));
    }

    [Fact]
    public async Task A_replay_seeked_through_its_checkpoints_still_verifies_to_its_end()
    {
        using var rig = new Rig();
        await rig.Watch(Run.Value);
        rig.Screen.HoldAtEnd = true;
        rig.Screen.SeekTo(Run.Value.Frames / 2);
        // Goes back to 2017, then plays the rest, so the checks from there to the end are met by a
        // world that came from a rung.
        rig.Screen.SeekTo(2 * Spacing + 17);
        while (rig.Screen.Frame < Run.Value.Frames) rig.Screen.Step(rig.World, 60);
        Assert.NotSame(rig.World, rig.Shown);
        Assert.Null(rig.Screen.FirstMismatch);
    }

    [Fact]
    public async Task A_replay_that_goes_its_own_way_says_so_at_the_same_frame_after_a_seek_from_a_checkpoint()
    {
        // One check changed: the run differs from it at that frame, however it was reached.
        var replay = Run.Value;
        int bad = 7;
        var checksums = replay.Checksums.ToArray();
        // Flips the lowest bit, which surely changes the value. The array is a copy, so the shared
        // run keeps its own checks.
        checksums[bad] ^= 1;
        var tampered = replay with { Checksums = checksums };
        // Check 0 belongs to the end of the first interval, so check 7 belongs to frame 8 times
        // ChecksumEvery.
        int at = (bad + 1) * Starsign.Replays.Replay.ChecksumEvery;
        using var rig = new Rig();
        await rig.Watch(tampered);
        // The rung used lies less than 1000 frames before the target, so more than 2000 past the
        // bad check. The mismatch can't be met while playing on from it; it has to come along with
        // the held world.
        rig.Screen.SeekTo(at + 3 * Spacing);
        Assert.NotSame(rig.World, rig.Shown);
        Assert.Equal(at, rig.Screen.FirstMismatch);
    }

    [Fact]
    public async Task Landing_from_a_checkpoint_on_a_boss_entry_shows_that_boss_come_in_and_none_passed()
    {
        var entries = Bosses.Value.Entries;
        var second = entries[1];
        // A rung exactly on the boss's entry: nothing is played after the held world is taken.
        using var rig = new Rig(spacing: second.Frame);
        await rig.Watch(Run.Value);
        rig.Screen.SeekTo(second.Frame);
        Assert.NotSame(rig.World, rig.Shown);
        Assert.Equal(0, rig.Screen.LastSeekPlayed);
        // The first boss came in earlier in the held world's past; its banner must not show up
        // beside the second one's.
        Assert.Equal([second.Sign.ToUpperInvariant()], rig.Effects.BannerWords);
    }

    [Fact]
    public async Task The_effects_follow_the_world_shown_and_hear_nothing_of_the_windows_own()
    {
        var entries = Bosses.Value.Entries;
        using var rig = new Rig();
        await rig.Watch(Run.Value);
        rig.Screen.SeekTo(Run.Value.Frames - 1);
        rig.Screen.SeekTo(entries[0].Frame + 200);
        Assert.NotSame(rig.World, rig.Shown);
        var canvas = new GlyphCanvas();
        rig.Effects.DrawOverPlay(canvas);
        Assert.Equal([entries[0].Sign + "Glyph"], canvas.Glyphs);
        // Leaving the replay shows the window's own world again.
        rig.Screen.Stop();
        Assert.Same(rig.World, rig.Shown);
        // The canvas only adds names, so the glyph from the first drawing has to go before the
        // second is judged.
        canvas.Glyphs.Clear();
        rig.Effects.DrawOverPlay(canvas);
        Assert.Empty(canvas.Glyphs);
    }

    [Fact]
    public async Task Leaving_the_replay_lets_every_held_world_go()
    {
        using var rig = new Rig();
        await rig.Watch(Run.Value);
        // Kept in a local because Stop clears the screen's own reference.
        var ladder = rig.Screen.Ladder!;
        rig.Screen.Stop();
        Assert.Null(rig.Screen.Ladder);
        Assert.Equal(0, ladder.HeldCount);
        Assert.Null(ladder.Take(Run.Value.Frames - 1));
    }

    [Theory]
    [InlineData(216_000, true)]
    [InlineData(40_000, true)]
    [InlineData(1_000_000, false)]
    public void A_long_run_holds_no_more_than_its_cap_of_worlds_spread_as_little_as_it_can(int frames, bool atTheSpacing)
    {
        // No workers and a factory that throws: only the arithmetic of spacing and rungs is under
        // test.
        using var ladder = new Checkpoints(Run.Value with { Frames = frames }, () => throw new InvalidOperationException("not made here"), workers: 0);
        Assert.Equal(atTheSpacing, ladder.Spacing == Checkpoints.DefaultSpacing);
        Assert.InRange(ladder.Rungs, 1, Checkpoints.MaxRungs);
        // Every frame has a rung at most a spacing before it, and a closer spacing would need more rungs than the cap.
        Assert.Equal((frames - 1) / ladder.Spacing + 1, ladder.Rungs);
        // Where the spacing was widened, one frame less would already break the cap, so it is the
        // smallest that fits.
        Assert.True(ladder.Spacing == Checkpoints.DefaultSpacing || (frames - 1) / (ladder.Spacing - 1) + 1 > Checkpoints.MaxRungs);
    }

    /// <summary>
    /// Each pass halves the stride and fills the gaps between rungs already placed: for 8 rungs 0,
    /// then 4, then 2 and 6, then the odd ones.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(5, new[] { 0, 4, 2, 1, 3 })]
    [InlineData(8, new[] { 0, 4, 2, 6, 1, 3, 5, 7 })]
    public void The_rungs_are_made_coarsely_first_then_ever_finer(int rungs, int[] order) =>
        Assert.Equal(order, Checkpoints.Order(rungs));

    [Fact]
    public void Early_on_a_seek_anywhere_in_an_hour_finds_a_rung_a_sixteenth_of_the_run_before_it()
    {
        // After the first 17 of 121 rungs are made.
        var first = Checkpoints.Order(121).Take(17).Order().ToList();
        Assert.Equal(121, Checkpoints.Order(121).Distinct().Count());
        // Strides of 64, 32, 16 and 8 place the 16 multiples of 8 from 0 to 120, and the 17th rung
        // opens the next pass. The pairs cover only gaps between rungs, so the stretch after the
        // last one is checked apart.
        Assert.True(first.Zip(first.Skip(1)).All(p => p.Second - p.First <= 8) && 120 - first[^1] <= 8, string.Join(",", first));
    }

    /// <summary>The names of the glyphs the layer draws over play.</summary>
    private sealed class GlyphCanvas : IEffectCanvas
    {
        public readonly List<string> Glyphs = new();
        public void Rect(float x, float y, float width, float height, Color colour) { }

        public void Picture(Sprite sprite, float x, float y, float width, float height, float rotation, Color tint)
        {
            // Only pictures named as glyphs count. Each drawing is added, so a glyph drawn twice
            // would fail the tests that expect one.
            if (sprite.Name.EndsWith("Glyph", StringComparison.Ordinal)) Glyphs.Add(sprite.Name);
        }

        public void EdgeGlow(float depth, Color colour) { }
    }
}
