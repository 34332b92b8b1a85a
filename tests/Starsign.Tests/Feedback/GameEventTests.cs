/*
 * Records the events a game raises and checks their kinds, order and figures. The first class
 * plays whole runs with an autopilot, its listeners attached before the first step so that even
 * the start of the run is heard. The pair and lap test skips the flying and calls the manager and
 * boss scripts of a FlowScene directly. The last test needs no scene at all, only the names of
 * boss clones.
 */
using Starsign.Engine.Headless;
using Starsign.Engine.Settings;
using Starsign.Game.Flow;
using Starsign.Game.Pilot;
using Starsign.Tests.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Feedback;

/// <summary>The game tells its watchers what happened, where and how much, as it happens.</summary>
public class GameEventTests
{
    /// <summary>
    /// Steps until the condition holds for the events heard so far, or for 12,000 frames at most.
    /// Reaching the cap is no failure here: the caller gets a shorter list and its own asserts must
    /// notice. The condition is looked at between frames, so the list ends with the frame that met
    /// it.
    /// </summary>
    private static List<GameEvent> Play(IStoredSettings settings, Autopilot pilot, Func<List<GameEvent>, bool> until)
    {
        var world = GameWorld.Load(settings, 11);
        var seen = new List<GameEvent>();
        GameEvents.Of(world).Listen((in GameEvent e) => seen.Add(e));
        var run = new HeadlessRunner(world);
        run.Drivers.Add(pilot);
        for (int i = 0; i < 12_000 && !until(seen); i++) run.Step();
        return seen;
    }

    [Fact]
    public void A_boss_fight_tells_of_shots_breaks_the_entry_hits_the_defeat_and_the_record_with_their_figures()
    {
        var settings = new MemorySettings();
        // Gives the run an old best to beat. The lost run below starts from an empty store and
        // expects no RecordPassed.
        settings.SetInt("MaxScore", 300);
        var seen = Play(settings, new Autopilot(5), s => s.Any(e => e.Kind == GameEventKind.BossDefeated));

        Assert.Equal(GameEventKind.RunStarted, seen[0].Kind);
        var kinds = seen.Select(e => e.Kind).ToHashSet();
        foreach (var k in new[] { GameEventKind.ShotFired, GameEventKind.MeteorHit, GameEventKind.MeteorBroken, GameEventKind.BossHit })
            Assert.Contains(k, kinds);

        var broken = seen.First(e => e.Kind == GameEventKind.MeteorBroken);
        Assert.Equal(100, broken.Value);
        Assert.Equal(Tags.Enemy, broken.Source!.Tag);
        var boss = Assert.Single(seen, e => e.Kind == GameEventKind.BossEntered);
        Assert.Equal(("Aries", 0), (boss.Name, boss.Value));
        // The hits must come from the very object that entered, so references are compared and not
        // names.
        Assert.All(seen.Where(e => e.Kind == GameEventKind.BossHit), e => Assert.Same(boss.Source, e.Source));
        // Play stops after the frame of the defeat, so this holds only while nothing else is
        // raised after BossDefeated in that frame.
        var beaten = seen.Last();
        Assert.Equal((GameEventKind.BossDefeated, "Aries", 1500), (beaten.Kind, beaten.Name, beaten.Value));
        Assert.Same(boss.Source, beaten.Source);

        // Once a run, the moment the score first goes beyond the old best.
        var record = Assert.Single(seen, e => e.Kind == GameEventKind.RecordPassed);
        // The lowest whole score beyond the stored 300 is 301. The upper end allows the 400 points
        // that bring the boss and the 1500 for beating it.
        Assert.InRange(record.Value, 301, 400 + 1500);
    }

    [Fact]
    public void A_lost_first_run_tells_of_each_hit_down_to_no_lives_and_of_no_record()
    {
        var seen = Play(new MemorySettings(), new Autopilot(5, 0.1f), s => s.Any(e => e.Kind == GameEventKind.RunLost));
        var hits = seen.Where(e => e.Kind == GameEventKind.ShipHit).ToList();
        Assert.NotEmpty(hits);
        // A ShipHit carries the lives left after it, so the last hit of a lost run holds 0.
        Assert.Equal(0, hits[^1].Value);
        Assert.All(hits, h => Assert.InRange(h.Position.Y, -5f, 5f));
        Assert.DoesNotContain(seen, e => e.Kind == GameEventKind.RecordPassed);
    }

    private sealed class BrokenEffects
    {
        /// <summary>
        /// Raised before the throw, so it includes the event that broke the listener.
        /// </summary>
        public int Heard;

        public void OnEvent(in GameEvent e)
        {
            Heard++;
            if (e.Kind == GameEventKind.MeteorHit) throw new InvalidOperationException("no particles left");
        }
    }

    [Fact]
    public void A_listener_that_throws_is_named_in_the_log_once_and_switched_off_and_the_game_and_the_other_listeners_go_on()
    {
        var world = GameWorld.Load(new MemorySettings(), 11);
        world.Log.Keep();
        var broken = new BrokenEffects();
        var before = new List<GameEventKind>();
        var after = new List<GameEventKind>();
        // One listener is added on each side of the failing one, so equal lists at the end show
        // that the throw cost neither of them an event.
        GameEvents.Of(world).Listen((in GameEvent e) => before.Add(e.Kind));
        GameEvents.Of(world).Listen(broken.OnEvent);
        GameEvents.Of(world).Listen((in GameEvent e) => after.Add(e.Kind), "the counting listener");
        var run = new HeadlessRunner(world);
        run.Drivers.Add(new Autopilot(5));

        // The shot that strikes the meteor is inside a contact of the game's own code.
        for (int i = 0; i < 3_000; i++) run.Step();

        // Meteors go on being hit after the first failure, so a single error line also shows that
        // the broken listener was not called again.
        var error = Assert.Single(world.Log.Lines, l => l.StartsWith("ERROR:"));
        Assert.StartsWith("ERROR: the game event listener BrokenEffects.OnEvent failed on MeteorHit at frame ", error);
        Assert.Contains("in scene SampleScene and is switched off; the game goes on", error);
        Assert.Contains("no particles left", error);
        // Only the first line is searched, because the exception's stack trace may name the game
        // code that raised the event.
        Assert.DoesNotContain("ShootScript", error.Split(Environment.NewLine)[0]);
        int firstHit = before.IndexOf(GameEventKind.MeteorHit);
        // The index counts from 0: with the first hit at index 7, the broken listener has heard 8
        // events, and any more would mean it was still being called.
        Assert.Equal(firstHit + 1, broken.Heard);
        Assert.Equal(before, after);
        Assert.True(before.Count(k => k == GameEventKind.MeteorHit) > 1, "the game stopped at the first hit");
    }
}

/// <summary>The pairs and the end of a lap, told once each.</summary>
public class PairAndLapEventTests
{
    [Theory]
    [InlineData(2, "Gemini")]
    [InlineData(12, "Pisces")]
    public void A_pair_enters_as_one_sign_and_each_twin_falls_with_its_points(int index, string sign)
    {
        var s = new Starsign.Tests.Flow.FlowScene();
        var seen = new List<GameEvent>();
        GameEvents.Of(s.World).Listen((in GameEvent e) => seen.Add(e));
        s.StartRun();
        // Set just before NextBoss, which brings in the boss at this index, and its twin where the
        // index opens a pair.
        s.Gm.indexBosses = index;
        s.Gm.NextBoss();
        var entered = Assert.Single(seen, e => e.Kind == GameEventKind.BossEntered);
        Assert.Equal((sign, index), (entered.Name, entered.Value));

        // The list is copied first, since felling a twin may change what is on screen during the
        // loop.
        foreach (var twin in s.BossesOnScreen.ToArray())
            twin.Require<Starsign.Game.Bosses.BossScript>().SetDamage(1000);
        var beaten = seen.Where(e => e.Kind == GameEventKind.BossDefeated).ToList();
        Assert.Equal(2, beaten.Count);
        Assert.All(beaten, b => Assert.Equal(sign, b.Name));
        // Only the Pisces pair closes the cycle; the second lap is lap 2.
        var laps = seen.Where(e => e.Kind == GameEventKind.LapBegun).Select(e => e.Value);
        Assert.Equal(sign == "Pisces" ? [2] : Array.Empty<int>(), laps);
    }
}

/// <summary>
/// Covers the forms a clone's name can take: the "(Clone)" ending, a twin's letter, and the
/// spellings "Sagitarius" and "Aquario", which differ from the sign they must give.
/// </summary>
public class ZodiacSignTests
{
    [Theory]
    [InlineData("Aries(Clone)", "Aries")]
    [InlineData("GeminiB(Clone)", "Gemini")]
    [InlineData("Sagittarius(Clone)", "Sagittarius")]
    [InlineData("Sagitarius(Clone)", "Sagittarius")]
    [InlineData("Aquario(Clone)", "Aquarius")]
    [InlineData("PiscesA(Clone)", "Pisces")]
    [InlineData("Ophiuchus(Clone)", "Ophiuchus")]
    public void A_boss_clone_is_told_by_its_sign(string name, string sign) => Assert.Equal(sign, ZodiacSigns.OfBoss(name));
}
