/*
 * Runs a game world through demo, replay and practice runs and checks what each may touch.
 * RunDirector.Enter puts a run's own progress and adverts into the world, and BackToStart hands
 * the player's store and adverts back, while preferences are read from the player's store
 * throughout. The tests look at both sides of that split: the world's settings as the run sees
 * them, and the player's MemorySettings, whose score of 7 must survive. Counting canvases stand
 * for the screen, so flashes and edge glows can be asserted as numbers.
 */
using Starsign.Effects;
using Starsign.Engine.Headless;
using Starsign.Engine.Settings;
using Starsign.Game;
using Starsign.Game.Feedback;
using Starsign.Game.Pilot;
using Starsign.Game.Ui;
using Starsign.Replays;
using Starsign.Run;
using Starsign.Settings;
using Starsign.Tests.Feedback;
using Starsign.Tests.Scene;

namespace Starsign.Tests.Replays;

/// <summary>Runs that are not the player's: one owner swaps the progress and the adverts, and the player's preferences hold in all of them.</summary>
public class SandboxTests
{
    /// <summary>
    /// Builds the player's store. Flashes and shake share one value, so a single argument turns
    /// both on or off, and the score of 7 is a marker that later asserts look for to show that no
    /// run wrote its progress here.
    /// </summary>
    private static MemorySettings Player(int switches, int master = 30)
    {
        var s = new MemorySettings();
        s.SetInt("MaxScore", 7);
        s.SetInt(EffectSettings.FlashesKey, switches);
        s.SetInt(EffectSettings.ScreenShakeKey, switches);
        s.SetInt(VolumeLevels.MasterKey, master);
        return s;
    }

    [Theory]
    [InlineData("replay", 0)]
    [InlineData("replay", 1)]
    [InlineData("demo", 0)]
    [InlineData("demo", 1)]
    public void A_replay_and_the_demo_flash_shake_and_sound_as_the_player_set_them(string run, int switches)
    {
        var mine = Player(switches);
        var world = GameWorld.Load(mine, 3);
        // The layer is attached while the run is still the player's, so it has to pick up the
        // preferences across the swap that follows.
        var layer = EffectLayer.Attach(world, new CountingSpeaker());
        var canvas = new CountingCanvas();
        var sandbox = RunDirector.Of(world);
        Action step;
        if (run == "replay")
        {
            var player = new ReplayPlayer(RecordingTests.SessionReplays[0]);
            player.Begin(world);
            step = () => player.Step(world);
        }
        else
        {
            // The demo starts from a copy of the player's own entries, preferences included; the
            // replay branch brings its progress with the recording.
            sandbox.Enter(RunKind.Demo, mine.Snapshot(), scene: StarsignGame.FirstScene);
            var runner = new HeadlessRunner(world);
            runner.Drivers.Add(new Autopilot(21, 0.1f));
            step = runner.Step;
        }
        Assert.False(sandbox.IsPlayersRun);
        bool shook = false;
        for (int i = 0; i < 6000; i++)
        {
            step();
            layer.Draw(canvas);
            // Shake is sampled on each frame and accumulated, because a shake that has died down
            // by the last frame would otherwise go unseen.
            shook |= layer.Shake != System.Numerics.Vector2.Zero;
        }
        // The player's store is still the one the preferences come from, and what the run shows of them.
        Assert.Same(mine, world.Preferences);
        Assert.Equal(30, VolumeLevels.Level(world.Settings, VolumeLevels.MasterKey));
        // The fallback of -1 matches neither switch value, so a missing key fails in the rows for
        // 0 and for 1 alike.
        Assert.Equal(switches, world.Settings.GetInt(EffectSettings.FlashesKey, -1));
        if (switches == 0)
        {
            Assert.Equal(0, canvas.FullScreen);
            Assert.Equal(0, canvas.EdgeGlows);
            Assert.False(shook, "the screen shook with shake off");
        }
        else
        {
            // The same run with the switches on does hit and flash: the rows above are not empty.
            Assert.True(canvas.EdgeGlows > 0, "no hit glowed");
            Assert.True(shook, "nothing shook");
        }
        Assert.Equal(7, mine.GetInt("MaxScore"));
    }

    [Fact]
    public void Entering_swaps_progress_adverts_and_time_scale_and_leaving_brings_the_players_back()
    {
        var mine = Player(1);
        var world = GameWorld.Load(mine);
        var ads = world.Ads;
        var standIn = new ReplayedAdverts();
        var sandbox = RunDirector.Of(world);
        Assert.Same(sandbox, RunDirector.Of(world));
        Assert.True(sandbox.IsPlayersRun);
        // A slowed clock is left behind on purpose: without it, the scale of 1 asserted after
        // Enter would prove nothing.
        world.Time.TimeScale = 0.3f;

        // Both carried values differ from the player's: the score of 3 must win over 7 because it
        // is progress, while the flashes value of 0 must lose to the player's 1.
        sandbox.Enter(RunKind.Practice, [new("MaxScore", 3), new(EffectSettings.FlashesKey, 0)], standIn, scene: StarsignGame.FirstScene);
        Assert.Equal(RunKind.Practice, sandbox.Kind);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Same(standIn, world.Ads);
        Assert.Equal(3, world.Settings.GetInt("MaxScore"));
        // A preference carried with the progress is not the player's: theirs is read.
        Assert.Equal(1, world.Settings.GetInt(EffectSettings.FlashesKey));
        world.Settings.SetInt("MaxScore", 900);

        // A second sandboxed run in place of the first still leaves to the player's.
        sandbox.Enter(RunKind.Replay, [], scene: StarsignGame.FirstScene);
        Assert.Same(ads, world.Ads);
        // The 900 went with the first run's progress; the second began with an empty list and
        // inherits nothing.
        Assert.False(world.Settings.HasKey("MaxScore"));

        // The result tells whether there was a sandbox to leave: true here, and false for the
        // repeated call below, when the run is already the player's.
        Assert.True(sandbox.BackToStart(StarsignGame.FirstScene));
        Assert.True(sandbox.IsPlayersRun);
        Assert.Same(mine, world.Settings);
        Assert.Same(ads, world.Ads);
        Assert.Equal(7, mine.GetInt("MaxScore"));
        Assert.Equal(StarsignGame.FirstScene, world.SceneName);
        Assert.False(sandbox.BackToStart(StarsignGame.FirstScene));
    }

    [Theory]
    [InlineData(RunKind.Demo, false)]
    [InlineData(RunKind.Replay, false)]
    [InlineData(RunKind.Practice, true)]
    public void Progress_stays_in_the_sandbox_and_a_preference_set_there_is_kept_only_when_the_player_flies(RunKind kind, bool kept)
    {
        var mine = Player(1, master: 80);
        var world = GameWorld.Create(mine);
        // No scene is named and none was loaded, since only the stores matter here.
        RunDirector.Of(world).Enter(kind, mine.Snapshot());
        world.Settings.SetInt("MaxScore", 1234);
        world.Settings.SetInt("3", 1);
        world.Settings.SetInt(VolumeLevels.MasterKey, 40);

        Assert.Equal(40, world.Settings.GetInt(VolumeLevels.MasterKey));
        // The run itself reads 40 in each row, but only practice writes it through; after a demo
        // or replay the player still has 80.
        Assert.Equal(kept ? 40 : 80, mine.GetInt(VolumeLevels.MasterKey));
        Assert.Equal(7, mine.GetInt("MaxScore"));
        Assert.False(mine.HasKey("3"));
        Assert.Contains(world.Settings.Snapshot(), kv => kv.Key == VolumeLevels.MasterKey && kv.Value == 40);
    }

    [Fact]
    public void A_flash_stamped_before_the_clock_was_set_back_draws_nothing()
    {
        var world = GameWorld.Load(Player(1), 3);
        // The clock is saved before the first step, so the 600 steps below put the event stamps
        // well after it.
        var start = world.Time.State;
        var layer = EffectLayer.Attach(world);
        var run = new HeadlessRunner(world);
        for (int i = 0; i < 600; i++) run.Step();
        var events = Starsign.Game.Flow.GameEvents.Of(world);
        events.Publish(new(Starsign.Game.Flow.GameEventKind.BossDefeated, Value: 100, Name: "Aries"));
        events.Publish(new(Starsign.Game.Flow.GameEventKind.ShipHit, Value: 2));
        var live = new CountingCanvas();
        layer.Draw(live);
        // Proves that both effects were live before the clock moves; otherwise the zero counts at
        // the end could pass for the wrong reason.
        Assert.True(live.FullScreen > 0 && live.EdgeGlows > 0, "the flash and the glow did not show at all");

        // As a replay does: the clock goes back to where its run began.
        world.Time.Restore(start);
        var after = new CountingCanvas();
        // With 120 steps against the 600 run before, the clock stays short of the old stamps for
        // the whole loop, so the effects have to be dropped although their time still lies ahead.
        for (int i = 0; i < 120; i++)
        {
            run.Step();
            layer.Draw(after);
            Assert.Equal(System.Numerics.Vector2.Zero, layer.Shake);
        }
        Assert.Equal(0, after.FullScreen);
        Assert.Equal(0, after.EdgeGlows);
    }
}
