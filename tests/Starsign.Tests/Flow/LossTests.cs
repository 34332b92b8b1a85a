/*
 * Checks what Loose does at the end of a run: it stores the best score and lap, stops the
 * spawners, sends the boss away, fades music and pictures, and reloads the scene after 1.2 s of
 * game time. The reload also advances the stored AdCount, which decides when an advert is shown.
 * Tests place their frame counts on either side of 72 frames, the 1.2 s at 60 frames a second, and
 * use Loads to see whether the reload has happened.
 */
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Bosses;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Flow;

public class LossTests
{
    // Stored best (null: none yet), score of the run → best afterwards.
    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData(null, 700, 700)]
    [InlineData(500, 300, 500)]
    [InlineData(500, 500, 500)]
    [InlineData(500, 800, 800)]
    public void A_loss_keeps_the_best_score_and_the_first_loss_stores_even_zero(int? best, int score, int expected)
    {
        var settings = new MemorySettings();
        // For null the key stays absent, which is a different case from a stored 0.
        if (best is { } b) settings.SetInt("MaxScore", b);
        var s = new FlowScene(settings);
        s.StartRun();
        s.Gm.actualScore = score;
        s.Gm.Loose();
        // The default of -1 tells a missing key from a stored zero, so the first case proves that
        // 0 was really written.
        Assert.Equal(expected, s.Settings.GetInt("MaxScore", -1));
    }

    // Stored best lap (null: none), laps of the run → best lap afterwards.
    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData(2, 1, 2)]
    [InlineData(2, 3, 3)]
    public void A_loss_keeps_the_best_lap_the_same_way(int? best, int laps, int expected)
    {
        var settings = new MemorySettings();
        if (best is { } b) settings.SetInt("MaxLap", b);
        var s = new FlowScene(settings);
        s.StartRun();
        s.Gm.actualLap = laps;
        s.Gm.Loose();
        Assert.Equal(expected, s.Settings.GetInt("MaxLap", -1));
    }

    // Stored best, score of the run → the best ever reaches 120000?
    [Theory]
    [InlineData(119999, 0, false)]
    [InlineData(120000, 0, true)]
    [InlineData(0, 120000, true)]
    [InlineData(0, 119999, false)]
    public void The_big_score_flag_follows_the_best_score_ever_not_the_run(int best, int score, bool big)
    {
        var s = new FlowScene(new MemorySettings([new("MaxScore", best)]));
        s.StartRun();
        s.Gm.actualScore = score;
        s.Gm.Loose();
        // The flag looks at the larger of stored best and run score: 120000 with a run of 0 sets
        // it, while 119999 falls one short.
        Assert.Equal(big, s.Gm.Get120000Score);
        // Unlock keys are ship indices as text, so "16" is the key of ship 16.
        Assert.Equal(big, s.Settings.HasKey("16"));
    }

    [Fact]
    public void A_loss_stops_the_spawners_fades_the_ship_and_sends_the_boss_away()
    {
        var s = new FlowScene();
        s.StartRun();
        s.Gm.NextBoss();
        // The boss is looked for after one frame, and Single also checks that exactly one is on
        // screen.
        s.Frames(1);
        var boss = Assert.Single(s.BossesOnScreen);
        s.Gm.Loose();

        Assert.False(s.Gm.Spawners.ActiveSelf);
        // The child was not switched off itself; it is inactive in the hierarchy because its
        // parent is.
        Assert.False(s.Gm.Spawners.GetChild(0).ActiveInHierarchy);
        Assert.True(boss.Get<FollowThePath>()!.defeated);
        Assert.False(s.Gm.Player.Get<Starsign.Game.Player.Controller>()!.starts);
    }

    [Fact]
    public void A_loss_fades_the_music_the_ship_and_the_life_icons_away()
    {
        var s = new FlowScene();
        s.StartRun();
        s.Frames(65); // the music has risen to full
        s.Gm.UploadLifes(3);
        var source = s.Audio.audioSource;
        var icons = s.Gm.VidasText.Children.Select(c => c.Image!).ToArray();
        var ship = s.Gm.Player.GetChild(Children.Picture).Image!;

        s.Gm.Loose();
        Assert.Equal("lost", source.LastOneShot!.Name);
        // Right after the loss the icons are still opaque, so it is the following frames that fade
        // them.
        Assert.All(icons, i => Assert.Equal(1f, i.Color.A));
        // 66 frames are 1.1 s: long enough for both fades, yet short of the 1.2 s reload, which
        // would replace these objects.
        s.Frames(66); // a little over the 1 s of the music's fade and the 0.95 s of the pictures'

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Volume);
        Assert.All(icons, i => Assert.False(i.Enabled));
        Assert.False(ship.Enabled);
        Assert.Equal(1, s.Loads);
    }

    [Fact]
    public void A_loss_without_a_boss_on_screen_skips_the_boss()
    {
        var s = new FlowScene();
        s.StartRun();
        s.Gm.Loose();
        s.Frames(60);
        Assert.Equal(0, s.Settings.GetInt("MaxScore", -1));
        Assert.Equal(1, s.Loads);
    }

    [Fact]
    public void The_scene_reloads_after_one_point_two_seconds_of_game_time()
    {
        var s = new FlowScene();
        s.StartRun();
        s.Gm.Loose();
        s.Frames(70); // 1.17 s
        Assert.Equal(1, s.Loads);
        Assert.False(s.Settings.HasKey("AdCount"));
        // That makes 73 frames, about 1.22 s, just past the wait.
        s.Frames(3);
        Assert.Equal(2, s.Loads);
        Assert.Equal(1, s.Settings.GetInt("AdCount", 0));
        Assert.False(s.Gm.starts); // a fresh game manager on the start screen
    }

    [Fact]
    public void The_reload_waits_in_game_time()
    {
        var s = new FlowScene();
        s.StartRun();
        s.Gm.Loose();
        s.World.Time.TimeScale = 0;
        // These frames add no game time while the scale is 0, so the full 1.2 s still lies ahead;
        // the later 75 frames, 1.25 s, cover it.
        s.Frames(200);
        Assert.Equal(1, s.Loads);
        s.World.Time.TimeScale = 1;
        s.Frames(75);
        Assert.Equal(2, s.Loads);
    }

    [Fact]
    public void From_no_count_the_fourth_reload_and_every_third_after_it_show_an_advert()
    {
        var s = new FlowScene();
        s.Ads.AdLength = 0.2; // each advert is over before the next run ends
        var counts = new List<int>();
        var shows = new List<int>();
        for (int run = 0; run < 7; run++)
        {
            // s.Gm is read anew on each pass, because the reload at the end of the previous run
            // made a new manager.
            s.StartRun();
            s.Frames(2); // the advert has loaded
            s.Gm.Loose();
            s.Frames(75);
            counts.Add(s.Settings.GetInt("AdCount", 0));
            shows.Add(s.Ads.Shows);
        }
        Assert.Equal(8, s.Loads);
        Assert.Equal([1, 2, 3, 1, 2, 3, 1], counts);
        // The count climbs to 3 without an advert; the next reload shows one and sets it back to
        // 1. Runs 4 and 7 therefore raise Shows to 1 and 2.
        Assert.Equal([0, 0, 0, 1, 1, 1, 2], shows);
    }

    [Fact]
    public void A_second_loss_report_in_the_same_run_counts_nothing_twice()
    {
        // Starting from 2, one counted loss gives 3 and no advert. Counting the second as well
        // would show an advert and leave 1, so the two last checks would both fail.
        var s = new FlowScene(new MemorySettings([new("AdCount", 2)]));
        s.StartRun();
        s.Frames(2);
        s.Gm.Loose();
        // 20 frames are a third of a second, so the second report arrives while the first one's
        // reload is still pending.
        s.Frames(20);
        s.Gm.Loose();
        s.Frames(75);
        Assert.Equal(2, s.Loads);
        Assert.Equal(3, s.Settings.GetInt("AdCount", 0));
        Assert.Equal(0, s.Ads.Shows);
    }
}
