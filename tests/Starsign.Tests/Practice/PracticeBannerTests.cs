/*
 * Tests that bosses passed on the way to a chosen frame are not announced, while the boss at that
 * frame is. A recorded run is read once and its boss entries are worked out once, both lazily and
 * shared by the tests. Each test attaches an effect layer to a new world before a practice begins
 * or a replay seeks, then reads the layer's banner words or the glyphs it draws.
 */
using System.Runtime.CompilerServices;
using Starsign.Effects;
using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Practice;
using Starsign.Replays;
using Starsign.Tests.ProgramLayer;
using Starsign.Tests.Replays;
using Starsign.Tests.Scene;

namespace Starsign.Tests.Practice;

/// <summary>
/// The way to a practice's moment (or a replay's seek) is played quietly: its bosses are not
/// announced over the fight that follows, and the boss the practice starts at is.
/// </summary>
public class PracticeBannerTests
{
    /// <summary>
    /// The compiler fills in the path of this source file at the call, so the recording is found
    /// beside the sources and not in the build output. Moving this file or the Replays folder
    /// breaks the path.
    /// </summary>
    private static string Committed([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "Replays", "autoplay-run.ssreplay");

    private static readonly Lazy<Replay> Run = new(() => ReplayFile.Read(Committed()));

    /// <summary>
    /// Depends on the recording above, and builds its own world to find the frame at which each
    /// boss comes in.
    /// </summary>
    private static readonly Lazy<List<BossEntry>> Entries = new(() => BossEntries.Of(Run.Value, RecordingTests.NewWorld));

    [Theory]
    [InlineData("Aries")]
    [InlineData("Cancer")]
    [InlineData("Virgo")]
    public void A_practice_at_a_boss_announces_that_boss_alone(string sign)
    {
        var entry = Entries.Value.First(e => e.Sign == sign);
        var world = RecordingTests.NewWorld();
        var effects = EffectLayer.Attach(world);
        // The practice starts exactly on the entry frame, so the comparison with a single name
        // fails both when an earlier boss is announced and when this one is left out.
        new PracticeRun(new PracticeStart(Run.Value, entry.Frame, PracticeStart.FromBestRun), trainer: true).Begin(world);
        Assert.Equal([sign.ToUpperInvariant()], effects.BannerWords);
    }

    [Fact]
    public void A_practice_taken_over_between_two_fights_announces_nothing_until_the_next_boss_comes_in()
    {
        var leo = Entries.Value.First(e => e.Sign == "Leo");
        var world = RecordingTests.NewWorld();
        var effects = EffectLayer.Attach(world);
        // Taken over 30 frames before Leo comes in: earlier bosses lie behind and the next has not
        // arrived, so no banner is due.
        var run = new PracticeRun(new PracticeStart(Run.Value, leo.Frame - 30, PracticeStart.FromYourRun), trainer: false);
        run.Begin(world);
        Assert.Empty(effects.BannerWords);
    }

    [Fact]
    public void A_seek_in_a_replay_announces_none_of_the_bosses_it_passes()
    {
        var virgo = Entries.Value.First(e => e.Sign == "Virgo");
        var world = GameWorld.Create(new MemorySettings());
        world.LoadSceneNow(StarsignGame.FirstScene);
        var effects = EffectLayer.Attach(world);
        using var tmp = new TempFolder();
        var screen = new ReplayScreen(world, tmp.Path, StarsignGame.FirstScene);
        screen.Watch(Run.Value);
        // Stops 60 frames short of Virgo's entry, after the bosses before it have gone by.
        screen.SeekTo(virgo.Frame - 60);
        Assert.Empty(effects.BannerWords);
        // Landing on a boss's entry shows it come in.
        screen.SeekTo(virgo.Frame);
        Assert.Equal(["VIRGO"], effects.BannerWords);
    }

    /// <summary>The names of the glyphs the layer draws over play.</summary>
    private sealed class GlyphCanvas : IEffectCanvas
    {
        public readonly List<string> Glyphs = new();
        public void Rect(float x, float y, float width, float height, Color colour) { }

        public void Picture(Sprite sprite, float x, float y, float width, float height, float rotation, Color tint)
        {
            // Only sprites whose names end in Glyph are kept, so other pictures drawn over play do
            // not disturb the comparison.
            if (sprite.Name.EndsWith("Glyph", StringComparison.Ordinal)) Glyphs.Add(sprite.Name);
        }

        public void EdgeGlow(float depth, Color colour) { }
    }

    [Fact]
    public void After_a_seek_into_a_fight_the_life_bar_carries_the_glyph_of_the_boss_flying()
    {
        var virgo = Entries.Value.First(e => e.Sign == "Virgo");
        var world = GameWorld.Create(new MemorySettings());
        world.LoadSceneNow(StarsignGame.FirstScene);
        var effects = EffectLayer.Attach(world);
        using var tmp = new TempFolder();
        var screen = new ReplayScreen(world, tmp.Path, StarsignGame.FirstScene);
        screen.Watch(Run.Value);
        // Aries's fight heard as it plays, then a jump into Virgo's.
        var aries = Entries.Value.First(e => e.Sign == "Aries");
        while (world.Time.FrameCount < aries.Frame + 60) screen.Step(world, 1);
        // Lands 200 frames into Virgo's fight after 60 frames of Aries's were played normally. A
        // glyph left over from Aries would show up in the list below.
        screen.SeekTo(virgo.Frame + 200);
        var canvas = new GlyphCanvas();
        effects.DrawOverPlay(canvas);
        Assert.Equal(["VirgoGlyph"], canvas.Glyphs);
    }
}
