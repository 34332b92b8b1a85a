using System.Globalization;

namespace Starsign.Game.Balance;

/// <summary>The batch's fights as CSV, one row a fight, in the order of the runs.</summary>
public static class FightCsv
{
    public const string Header = "run,seed,pilot,ship,lap,boss,fight_seconds,hits_taken,outcome,defeat_top,boss_shots_p50,boss_shots_p90,boss_low_share,entry_cadence,entry_damage,entry_drift";

    /// <summary>The boss's top edge at its defeat; empty for a lost fight.</summary>
    private static string Top(FightRow f) =>
        double.IsNaN(f.DefeatTop) ? "" : f.DefeatTop.ToString("0.000", CultureInfo.InvariantCulture);

    private static string Stat(double v) =>
        double.IsNaN(v) ? "" : v.ToString("0.000", CultureInfo.InvariantCulture);

    public static void Write(TextWriter to, IEnumerable<RunRecord> runs)
    {
        to.WriteLine(Header);
        foreach (var run in runs)
            foreach (var f in run.Fights)
                to.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{f.Run},{f.Seed},{f.Pilot},{f.Ship},{f.Lap},{f.Boss},{f.FightSeconds:0.000},{f.HitsTaken},{f.Outcome},{Top(f)},{f.BossShotsP50:0.0},{f.BossShotsP90:0.0},{f.BossLowShare:0.000},{Stat(f.EntryCadence)},{Stat(f.EntryDamage)},{Stat(f.EntryDrift)}"));
    }
}
