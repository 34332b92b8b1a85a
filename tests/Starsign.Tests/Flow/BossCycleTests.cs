/*
 * Drives the game manager of a FlowScene by hand through the boss cycle: points, entry, defeat,
 * laps, and what is stored. The thread through it is indexBosses: it points at the next boss,
 * moves on as that one enters (by two for a pair) and returns to 0 after the Pisces pair, so
 * during a fight it is already past the boss on screen. Points go in through UploadScore and are
 * answered a frame later, while NextBoss acts at once. EnemyDefeat marks a fall; EnemyDestroyed
 * marks the exit, which opens the count again.
 */
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Game.Bosses;
using Starsign.Game.Ui;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Flow;

public class BossCycleTests
{
    // Counted so far, meteor value → does a boss enter in the next frame?
    [Theory]
    [InlineData(0, 100, false)]
    [InlineData(300, 99, false)]
    [InlineData(300, 100, true)]
    [InlineData(390, 100, true)]
    [InlineData(0, 1500, true)]
    public void Four_hundred_points_between_bosses_bring_the_next_one_and_the_rest_is_lost(int counted, int value, bool boss)
    {
        var s = new FlowScene();
        s.StartRun();
        // The count towards the next boss and the score are separate totals, so the starting
        // figure is put into both.
        s.Gm.scoreInterBoses = counted;
        s.Gm.actualScore = counted;

        s.Gm.UploadScore(value);
        Assert.Equal($"{counted + value} :SCORE", s.Gm.scoreText.Text);
        s.Frames(1);

        Assert.Equal(boss, s.BossesOnScreen.Any());
        Assert.Equal(!boss, s.Gm.isInterBosses);
        // With 390 counted, a meteor of 100 makes 490: the boss enters, the count restarts at 0
        // and the 90 beyond 400 are not carried over, while the score keeps all 490.
        Assert.Equal(boss ? 0 : counted + value, s.Gm.scoreInterBoses);
        Assert.Equal(boss ? 1 : 0, s.Gm.indexBosses);
        Assert.Equal(counted + value, s.Gm.actualScore);
        if (boss) Assert.Equal("Aries(Clone)", Assert.Single(s.BossesOnScreen).Name);
    }

    [Fact]
    public void Points_during_a_boss_raise_the_score_but_not_the_count_towards_the_next()
    {
        var s = new FlowScene();
        s.StartRun();
        s.Gm.UploadScore(400);
        s.Frames(1);
        // These 500 points would be enough for another boss, yet the count stays at 0 and no
        // second boss enters.
        s.Gm.UploadScore(100);
        s.Gm.UploadScore(400);
        s.Frames(1);

        Assert.Equal(900, s.Gm.actualScore);
        Assert.Equal("900 :SCORE", s.Gm.scoreText.Text);
        Assert.Equal(0, s.Gm.scoreInterBoses);
        Assert.Single(s.BossesOnScreen);

        // The boss has flown off: the count opens again.
        s.Gm.EnemyDestroyed();
        s.Gm.UploadScore(100);
        Assert.Equal(100, s.Gm.scoreInterBoses);
    }

    [Theory]
    [InlineData(2, "Gemini1", "Gemini2", 4)]
    [InlineData(12, "Pisces1", "Pisces2", 0)]
    public void A_pair_enters_together_on_one_bar_of_their_summed_life(int index, string first, string second, int next)
    {
        var s = new FlowScene();
        s.StartRun();
        s.Gm.indexBosses = index;
        s.Gm.NextBoss();

        Assert.Equal([first + "(Clone)", second + "(Clone)"], s.BossesOnScreen.Select(b => b.Name));
        Assert.True(s.Gm.doubleEnemyException);
        Assert.Equal(0, s.Gm.doubleEnemyCount);
        Assert.Equal(next, s.Gm.indexBosses);
        float sum = FlowScene.BossLife(index) + FlowScene.BossLife(index + 1);
        Assert.Equal(sum, s.Gm.maxLifeBoss);
        var fill = s.Gm.LifeBar.GetChild(Children.LifeBarFill).Image!;
        Assert.Equal(1f, fill.FillAmount);
        Assert.True(fill.Enabled);
        Assert.True(s.Gm.LifeBar.Image!.Enabled);

        // Either boss shortens the shared bar.
        s.Gm.UpdateBarLife(FlowScene.BossLife(index));
        Assert.Equal(FlowScene.BossLife(index + 1) / sum, fill.FillAmount, 6);
        // This is more damage than the bar has left, and the fill must stop at 0 and not go below
        // it.
        s.Gm.UpdateBarLife(sum);
        Assert.Equal(0f, fill.FillAmount);
    }

    [Theory]
    [InlineData(2, "Boss3", "Boss2")]
    [InlineData(12, "Boss13", "Boss12")]
    public void Only_the_second_of_a_pair_to_fall_drops_a_relic_counts_and_ends_the_bar(int index, string counted, string never)
    {
        var s = new FlowScene();
        s.StartRun();
        s.Gm.indexBosses = index;
        s.Gm.UploadScore(400);
        s.Frames(70); // the pair is in and the bar has faded in
        var pair = s.BossesOnScreen.ToArray();
        var fill = s.Gm.LifeBar.GetChild(Children.LifeBarFill).Image!;
        string lap = s.Gm.lapText.Text;

        // The second twin falls first. The defeat is still stored under the pair's higher index,
        // Boss3 for Gemini, so the key does not follow whichever twin falls last.
        s.Gm.EnemyDefeat(pair[1]);
        s.Frames(70);
        Assert.Equal(0, s.Relics);
        Assert.Equal(1, s.Gm.doubleEnemyCount);
        Assert.True(s.Gm.doubleEnemyException);
        Assert.False(s.Settings.HasKey(counted));
        // Read after 70 frames, as long as the bar was given to fade in, so a bar that had begun
        // to go would be noticed.
        Assert.True(fill.Enabled);
        Assert.Equal(lap, s.Gm.lapText.Text);
        // Its exit does not open the count while its partner fights on.
        s.Gm.EnemyDestroyed();
        Assert.False(s.Gm.isInterBosses);

        s.Gm.EnemyDefeat(pair[0]);
        Assert.Equal(1, s.Relics);
        Assert.False(s.Gm.doubleEnemyException);
        Assert.Equal(1, s.Settings.GetInt(counted, 0));
        Assert.False(s.Settings.HasKey(never));
        s.Frames(70);
        Assert.False(fill.Enabled);
        Assert.False(s.Gm.LifeBar.Image!.Enabled);
        s.Gm.EnemyDestroyed();
        Assert.True(s.Gm.isInterBosses);
    }

    [Fact]
    public void A_single_boss_drops_one_relic_and_counts_its_defeat_under_its_own_index()
    {
        // The store already holds two defeats, so a result of 3 shows that the new one is added
        // and does not overwrite them. By then indexBosses is 1, and the key uses the index before
        // it.
        var s = new FlowScene(new MemorySettings([new("Boss0", 2)]));
        s.StartRun();
        s.Gm.NextBoss();
        var aries = Assert.Single(s.BossesOnScreen);
        s.Gm.EnemyDefeat(aries);
        Assert.Equal(1, s.Relics);
        Assert.Equal(3, s.Settings.GetInt("Boss0", 0));
        Assert.True(s.Gm.AriesDefeated);
    }

    // Score when the Pisces pair falls → lap ended with the minimum score?
    [Theory]
    [InlineData(26200, true)]
    [InlineData(26201, false)]
    [InlineData(0, true)]
    public void Defeating_the_Pisces_pair_ends_a_lap(int score, bool minScore)
    {
        var s = new FlowScene();
        s.StartRun();
        s.Gm.indexBosses = 12;
        s.Gm.NextBoss();
        // Written straight into the field after the pair has entered, so the lap ends on exactly
        // this score. The limit is inclusive: 26200 still counts as the minimum, 26201 does not.
        s.Gm.actualScore = score;
        var pair = s.BossesOnScreen.ToArray();
        s.Gm.EnemyDefeat(pair[0]);
        // One twin alone must not end the lap.
        Assert.False(s.Gm.CompleteOneLap);
        s.Gm.EnemyDefeat(pair[1]);

        Assert.True(s.Gm.CompleteOneLap);
        Assert.Equal(1, s.Gm.actualLap);
        Assert.Equal("1 :LAP", s.Gm.lapText.Text);
        Assert.Equal(minScore, s.Gm.EndALapWithMinScore);
        Assert.False(s.Gm.ThreeLapsClear);
    }

    [Fact]
    public void The_music_turns_to_the_fight_with_a_boss_and_back_at_its_defeat()
    {
        var s = new FlowScene();
        s.StartRun();
        var source = s.Audio.audioSource;
        Assert.Equal("calm", source.Clip!.Name);
        Assert.True(source.IsPlaying);

        s.Gm.UploadScore(400);
        s.Frames(1);
        Assert.Equal("fight", source.Clip!.Name);
        // The cue for the entry is a one-shot on the same source, so it must leave the looping
        // clip in place; both are checked.
        Assert.Equal("boss", source.LastOneShot!.Name);

        s.Gm.EnemyDefeat(Assert.Single(s.BossesOnScreen));
        Assert.Equal("calm", source.Clip!.Name);
        Assert.Equal("defeat", source.LastOneShot!.Name);
    }

    [Fact]
    public void The_third_lap_is_marked_and_laps_go_on()
    {
        var s = new FlowScene();
        s.StartRun();
        for (int lap = 1; lap <= 4; lap++)
        {
            s.Gm.indexBosses = 12;
            s.Gm.NextBoss();
            // Clears the pair by hand in place of its flight off the screen, so that the next lap
            // finds only its own two bosses. The list is copied because Destroy changes what is on
            // screen.
            foreach (var b in s.BossesOnScreen.ToArray())
            {
                s.Gm.EnemyDefeat(b);
                b.Get<FollowThePath>()!.defeated = true;
                s.World.Destroy(b);
            }
            s.Frames(1);
            Assert.Equal(lap, s.Gm.actualLap);
            // The mark comes with lap 3 and must still stand at lap 4, where the count itself goes
            // on.
            Assert.Equal(lap >= 3, s.Gm.ThreeLapsClear);
        }
        Assert.Equal("4 :LAP", s.Gm.lapText.Text);
    }

    [Fact]
    public void After_the_first_lap_bosses_enter_upgraded_and_the_bar_starts_full_at_the_upgraded_life()
    {
        var s = new FlowScene();
        s.StartRun();
        // Finished laps count from 0, so 1 means the second lap: a base life of 100 becomes 100 +
        // 100 × 2 = 300.
        s.Gm.actualLap = 1;
        s.Gm.NextBoss();
        var aries = Assert.Single(s.BossesOnScreen).Get<BossScript>()!;
        float upgraded = FlowScene.BossLife(0) * 3; // life + life × (lap + 1)
        Assert.Equal(upgraded, aries.life);
        Assert.Equal(upgraded, s.Gm.maxLifeBoss);
        Assert.Equal(upgraded, s.Gm.actualLifeBoss);
        Assert.Equal(1f, s.Gm.LifeBar.GetChild(Children.LifeBarFill).Image!.FillAmount);

        // On the first lap they enter as they are.
        var first = new FlowScene();
        first.StartRun();
        first.Gm.NextBoss();
        Assert.Equal(FlowScene.BossLife(0), Assert.Single(first.BossesOnScreen).Get<BossScript>()!.life);
    }

    [Fact]
    public void The_cycle_wraps_after_the_Pisces_pair()
    {
        var s = new FlowScene();
        s.StartRun();
        var entered = new List<string>();
        // Fourteen bosses, two pairs among them, make twelve fights; the thirteenth must bring
        // Aries again and leave the index at 1.
        for (int fight = 0; fight < 13; fight++)
        {
            s.Gm.NextBoss();
            foreach (var b in s.BossesOnScreen.ToArray())
            {
                entered.Add(b.Name.Replace("(Clone)", ""));
                s.World.Destroy(b);
            }
            s.Frames(1);
        }
        Assert.Equal(FlowScene.BossNames.Append("Aries"), entered);
        Assert.Equal(1, s.Gm.indexBosses);
    }

    // indexBosses at the defeat → the flag it sets.
    [Theory]
    [InlineData(1, "AriesDefeated")]
    [InlineData(8, "LibraDefeated")]
    [InlineData(9, "ScorpioDefeated")]
    [InlineData(7, null)]
    [InlineData(10, null)]
    public void A_defeat_marks_Aries_Libra_or_Scorpio_by_the_index_after_them(int index, string? flag)
    {
        var s = new FlowScene();
        s.StartRun();
        // NextBoss moves the index on by one for a single boss, so it stands at the tested value
        // when the defeat comes.
        s.Gm.indexBosses = index - 1;
        s.Gm.NextBoss();
        s.Gm.EnemyDefeat(Assert.Single(s.BossesOnScreen));
        var flags = new Dictionary<string, bool>
        {
            ["AriesDefeated"] = s.Gm.AriesDefeated,
            ["LibraDefeated"] = s.Gm.LibraDefeated,
            ["ScorpioDefeated"] = s.Gm.ScorpioDefeated,
        };
        // The whole list of raised flags is compared, so a defeat that sets a second flag, or one
        // where none is due, fails too.
        Assert.Equal(flag is null ? [] : [flag], flags.Where(kv => kv.Value).Select(kv => kv.Key));
        Assert.Equal(1, s.Settings.GetInt("Boss" + (index - 1), 0));
    }

    [Fact]
    public void Protections_count_only_against_Scorpio_and_meteors_only_during_the_Aries_fight()
    {
        var s = new FlowScene();
        s.StartRun();
        // As the index is already past the boss being fought, 9 stands for the Scorpio fight and 1
        // for the Aries fight; 8 is one boss too early.
        s.Gm.indexBosses = 8;
        s.Gm.EnemyProtects();
        Assert.False(s.Gm.ScorpioProtected);
        s.Gm.indexBosses = 9;
        s.Gm.EnemyProtects();
        Assert.True(s.Gm.ScorpioProtected);

        // The flag starts true and falls only when the index is 1 and the count is closed. The
        // first two calls each miss one of these conditions, the third meets both.
        s.Gm.indexBosses = 1;
        s.Gm.isInterBosses = true; // Aries gone: meteors are free again
        s.Gm.MeteorDestroyed();
        Assert.True(s.Gm.NoMeteorDestroyedAgainstAries);
        s.Gm.indexBosses = 2;
        s.Gm.isInterBosses = false;
        s.Gm.MeteorDestroyed();
        Assert.True(s.Gm.NoMeteorDestroyedAgainstAries);
        s.Gm.indexBosses = 1;
        s.Gm.MeteorDestroyed();
        Assert.False(s.Gm.NoMeteorDestroyedAgainstAries);
    }

    // Icons in the scene, lives reported → icons shown.
    [Theory]
    [InlineData(4, 5, 3)]
    [InlineData(4, 3, 3)]
    [InlineData(4, 2, 2)]
    [InlineData(4, 0, 0)]
    [InlineData(4, -2, 0)]
    [InlineData(1, 3, 0)]
    [InlineData(0, 3, 0)]
    public void The_lives_display_shows_at_most_one_icon_fewer_than_it_has(int icons, int lives, int shown)
    {
        var s = new FlowScene(lifeIcons: icons);
        s.StartRun();
        s.Gm.UploadLifes(lives);
        var all = s.Gm.VidasText.Children.Select(c => c.Image!).ToArray();
        // The number shown is the smaller of the lives and the icons less one, and never below 0:
        // 4 icons with 5 lives show 3, and a single icon shows none.
        Assert.Equal(shown, all.Count(i => i.Enabled));
        // The count alone would accept gaps, so the lit icons must also be the first ones in the
        // row.
        Assert.All(all.Take(shown), i => Assert.True(i.Enabled));
    }
}
