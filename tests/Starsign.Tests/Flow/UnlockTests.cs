/*
 * Checks which ships a finished run unlocks; an unlock shows as a settings key named after the
 * ship's number. Many tests go through LoseWith, which seeds the stored counters, starts a run,
 * lets the test alter the game manager and then loses the run, after which ShipsUnlocked or a
 * direct key lookup reads the outcome. The lap tests and the Aries test drive the run by hand
 * instead, because they need bosses defeated between StartRun and Loose.
 */
using Starsign.Engine.Settings;
using Starsign.Game.Flow;

namespace Starsign.Tests.Flow;

public class UnlockTests
{
    /// <summary>
    /// The callback runs after StartRun and before Loose, so the flags it sets are in place when
    /// the loss is evaluated.
    /// </summary>
    private static FlowScene LoseWith(IEnumerable<KeyValuePair<string, int>> stored, Action<GameManager>? during = null)
    {
        var s = new FlowScene(new MemorySettings(stored));
        s.StartRun();
        during?.Invoke(s.Gm);
        s.Gm.Loose();
        return s;
    }

    /// <summary>
    /// Starts at 1 because the key of ship 0 is present even after a plain run. The result is in
    /// ascending ship number, not in order of unlocking.
    /// </summary>
    private static IEnumerable<string> ShipsUnlocked(FlowScene s) =>
        Enumerable.Range(1, FlowScene.ShipCount - 1).Select(i => i.ToString()).Where(s.Settings.HasKey);

    [Fact]
    public void A_plain_run_unlocks_nothing()
    {
        var s = LoseWith([]);
        Assert.Empty(ShipsUnlocked(s));
        Assert.True(s.Settings.HasKey("0"));
    }

    // Stored counter at its boundary → ship unlocked at the end of the run (null: none).
    [Theory]
    [InlineData("Boss0", 3, "1")]
    [InlineData("Boss0", 2, null)]
    [InlineData("numberOfDoubleShootGotten", 6, "3")]
    [InlineData("numberOfDoubleShootGotten", 5, null)]
    [InlineData("enemiesStoppedWhitProtection", 100, "4")]
    [InlineData("enemiesStoppedWhitProtection", 99, null)]
    [InlineData("Boss5", 4, "5")]
    [InlineData("Boss5", 3, null)]
    [InlineData("numberOfMultipleShootGotten", 5, "6")]
    [InlineData("numberOfMultipleShootGotten", 4, null)]
    [InlineData("enemies", 5000, "14")]
    [InlineData("enemies", 4999, null)]
    [InlineData("AdsCount", 31, "18")]
    [InlineData("AdsCount", 30, null)]
    public void Stored_counters_unlock_ships_past_their_boundary(string key, int value, string? ship)
    {
        var s = LoseWith([new(key, value)]);
        // Compares the whole list, so a counter that unlocks a second ship as well fails here too.
        Assert.Equal(ship is null ? [] : [ship], ShipsUnlocked(s));
    }

    // Both Taurus relics, in any runs.
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(2, 1, false)]
    public void Both_Taurus_relics_unlock_ship_two(int o10, int o11, bool unlocked)
    {
        // Only 1 and 1 unlock. The row with 2 and 1 expects nothing, so the values act as exact
        // matches and not as minimums.
        var s = LoseWith([new("O10", o10), new("O11", o11)]);
        Assert.Equal(unlocked, s.Settings.HasKey("2"));
    }

    public static TheoryData<string, Action<GameManager>, string?> RunConditions => new()
    {
        { "Libra, no relic", gm => gm.LibraDefeated = true, "7" },
        { "Libra after a relic", gm => { gm.LibraDefeated = true; gm.NoObjectGotten = false; }, null },
        { "Scorpio clean", gm => gm.ScorpioDefeated = true, "8" },
        { "Scorpio protected", gm => { gm.ScorpioDefeated = true; gm.ScorpioProtected = true; }, null },
        { "Aries, no meteor", gm => gm.AriesDefeated = true, "10" },
        { "Aries with a meteor", gm => { gm.AriesDefeated = true; gm.NoMeteorDestroyedAgainstAries = false; }, null },
        { "three laps", gm => gm.ThreeLapsClear = true, "12" },
        { "lap with low score", gm => gm.EndALapWithMinScore = true, "15" },
    };

    [Theory]
    [MemberData(nameof(RunConditions))]
    public void Flags_of_the_run_unlock_their_ship(string what, Action<GameManager> during, string? ship)
    {
        var s = LoseWith([], during);
        // SequenceEqual inside Assert.True lets the row's label serve as the failure message.
        Assert.True(ShipsUnlocked(s).SequenceEqual(ship is null ? [] : [ship]), what);
    }

    /// <summary>Defeats the Pisces pair: the lap ends.</summary>
    private static void EndALap(FlowScene s)
    {
        s.Gm.indexBosses = 12;
        s.Gm.NextBoss();
        // Works on a copy, since a defeat may change BossesOnScreen while the loop is running.
        foreach (var b in s.BossesOnScreen.ToArray()) s.Gm.EnemyDefeat(b);
        s.Gm.actualScore += 100000; // later laps are no minimum-score laps
    }

    // Hit before the first lap ends, hit after it → ship "17"?
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    public void A_first_lap_without_a_hit_unlocks_ship_seventeen_whatever_comes_later(bool hitBefore, bool hitAfter, bool unlocked)
    {
        var s = new FlowScene();
        s.StartRun();
        if (hitBefore) s.Gm.GetDamagedCondition = true;
        EndALap(s);
        if (hitAfter) s.Gm.GetDamagedCondition = true;
        EndALap(s);
        s.Gm.Loose();
        Assert.Equal(unlocked, s.Settings.HasKey("17"));
        Assert.True(s.Settings.HasKey("13"));
        // The first lap ends before EndALap adds its 100000 points, so every row earns the
        // low-score ship here.
        Assert.True(s.Settings.HasKey("15"));
    }

    [Fact]
    public void A_run_without_a_lap_never_unlocks_seventeen()
    {
        var s = LoseWith([]);
        Assert.False(s.Settings.HasKey("17"));
        Assert.False(s.Settings.HasKey("13"));
    }

    [Fact]
    public void The_third_Aries_defeat_ever_unlocks_ship_one_at_the_end_of_that_run()
    {
        // The stored 2 and the defeat below make 3, the boundary for ship 1. The key is still
        // missing right after the defeat, which shows that the counter is judged at the loss.
        var s = new FlowScene(new MemorySettings([new("Boss0", 2)]));
        s.StartRun();
        s.Gm.NextBoss();
        s.Gm.EnemyDefeat(Assert.Single(s.BossesOnScreen));
        Assert.False(s.Settings.HasKey("1"));
        s.Gm.Loose();
        Assert.True(s.Settings.HasKey("1"));
    }
}
