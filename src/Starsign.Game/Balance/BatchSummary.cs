using System.Globalization;
using System.Text;
using Starsign.Game.Flow;

namespace Starsign.Game.Balance;

/// <summary>The fights with one boss on one lap, over all runs of a batch.</summary>
public sealed record BossFights(int Lap, string Boss, double[] Seconds, int Defeated, int Lost, int Hits, double TopMax)
{
    /// <summary>Each fight's p50 of boss shots on screen, sorted.</summary>
    public double[] ShotsP50s { get; init; } = [];

    /// <summary>Each fight's p90 of boss shots on screen, sorted.</summary>
    public double[] ShotsP90s { get; init; } = [];

    /// <summary>Each fight's share of frames with the boss low in the field.</summary>
    public double[] LowShares { get; init; } = [];

    /// <summary>The median fight's p50 of boss shots on screen.</summary>
    public double ShotsP50 => BatchSummary.Percentile(ShotsP50s, 0.5);

    /// <summary>The quietest fight's p50 of boss shots on screen.</summary>
    public double ShotsP50Min => ShotsP50s.Length == 0 ? 0 : ShotsP50s[0];

    /// <summary>The median fight's p90 of boss shots on screen.</summary>
    public double ShotsP90 => BatchSummary.Percentile(ShotsP90s, 0.5);

    /// <summary>The share of frames with the boss low, the mean over the fights.</summary>
    public double LowShare => LowShares.Length == 0 ? 0 : LowShares.Average();

    /// <summary>Hits the ship took in these fights, a fight on average.</summary>
    public double HitsPerFight => Fights == 0 ? 0 : (double)Hits / Fights;

    /// <summary>Share of these fights that the run was lost in.</summary>
    public double LostShare => Fights == 0 ? 0 : (double)Lost / Fights;

    /// <summary>Runs that met this boss on this lap (a run meets each at most once a lap).</summary>
    public int Fights => Seconds.Length;
    public double P50 => BatchSummary.Percentile(Seconds, 0.5);
    public double P95 => BatchSummary.Percentile(Seconds, 0.95);
    public double Max => Seconds.Length == 0 ? 0 : Seconds.Max();
}

/// <summary>What a batch came to: fight lengths per boss and lap, where runs were lost, how long they lasted.</summary>
public sealed class BatchSummary
{
    public BatchSummary(BatchSettings batch, IReadOnlyList<RunRecord> runs)
    {
        Batch = batch;
        Runs = runs;
        var order = ZodiacSigns.All.ToList();
        Bosses = runs.SelectMany(r => r.Fights)
            .GroupBy(f => (f.Lap, f.Boss))
            .OrderBy(g => g.Key.Lap).ThenBy(g => order.IndexOf(g.Key.Boss))
            .Select(g => new BossFights(g.Key.Lap, g.Key.Boss, g.Select(f => f.FightSeconds).Order().ToArray(),
                g.Count(f => f.Defeated), g.Count(f => !f.Defeated), g.Sum(f => f.HitsTaken),
                g.Where(f => f.Defeated).Select(f => f.DefeatTop).DefaultIfEmpty(double.NaN).Max())
            {
                ShotsP50s = g.Select(f => f.BossShotsP50).Order().ToArray(),
                ShotsP90s = g.Select(f => f.BossShotsP90).Order().ToArray(),
                LowShares = g.Select(f => f.BossLowShare).ToArray(),
            })
            .ToArray();
        RunSecondsP50 = Percentile(runs.Select(r => r.Seconds).Order().ToArray(), 0.5);
        ClearedLapOne = runs.Count(r => r.ClearedLapOne);
        Capped = runs.Where(r => r.Capped).ToArray();
        LostBetweenBosses = runs.Count(r => !r.Capped && r.LostIn is null);
        EarlyMeteors = runs.Count == 0 ? 0 : runs.Average(r => r.EarlyMeteors);
        FirstBoosterP50 = Percentile(runs.Select(r => r.FirstBoosterSeconds ?? double.PositiveInfinity).Order().ToArray(), 0.5);
        FirstBoosterWithin40 = runs.Count(r => r.FirstBoosterSeconds <= 40);
    }

    public BatchSettings Batch { get; }
    public IReadOnlyList<RunRecord> Runs { get; }
    public IReadOnlyList<BossFights> Bosses { get; }
    public double RunSecondsP50 { get; }
    public int ClearedLapOne { get; }
    public IReadOnlyList<RunRecord> Capped { get; }
    public int LostBetweenBosses { get; }

    /// <summary>Meteors in view over the first 30 s of play, the mean over the runs.</summary>
    public double EarlyMeteors { get; }

    /// <summary>Seconds until the first planet meteor came into view, p50 (infinite when most saw none in 120 s).</summary>
    public double FirstBoosterP50 { get; }

    /// <summary>Runs whose first planet meteor came into view within 40 s.</summary>
    public int FirstBoosterWithin40 { get; }

    /// <summary>The highest top edge of a boss at its defeat over all fights (NaN when none was defeated).</summary>
    public double DefeatTopMax => Bosses.Select(b => b.TopMax).Where(t => !double.IsNaN(t)).DefaultIfEmpty(double.NaN).Max();

    /// <summary>Share of the runs that ended before their n-th boss fight (counted over laps, from 1).</summary>
    public double EndedBeforeFight(int n) => Share(Runs.Count(r => r.Fights.Count < n));

    public double Share(int count) => Runs.Count == 0 ? 0 : (double)count / Runs.Count;

    /// <summary>The p-quantile of sorted values, between the two nearest ranks.</summary>
    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        double at = p * (sorted.Length - 1);
        int below = (int)Math.Floor(at);
        int above = Math.Min(below + 1, sorted.Length - 1);
        return sorted[below] + (sorted[above] - sorted[below]) * (at - below);
    }

    /// <summary>
    /// The table's heading: "lost here" is the share of all runs that ended in the fight, "of
    /// fights" the share of its fights; "shots p50" is the median fight's p50 of boss shots on
    /// screen and "min" the quietest fight's, "shots p90" the median fight's p90, "low" the mean
    /// share of a fight's frames with the boss's centre below y = 1.
    /// </summary>
    public const string Heading = "lap  boss         fights    p50 s    p95 s    max s  defeated  lost here  of fights  hits/fight  top max  shots p50   min  shots p90    low";

    /// <summary>One line of the table.</summary>
    public string Row(BossFights b) => string.Create(CultureInfo.InvariantCulture,
        $"{b.Lap,3}  {b.Boss,-11} {b.Fights,7} {b.P50,8:0.0} {b.P95,8:0.0} {b.Max,8:0.0} {b.Defeated,9} {Share(b.Lost),10:0.0%} {b.LostShare,10:0.0%} {b.HitsPerFight,11:0.00} {(double.IsNaN(b.TopMax) ? "-" : b.TopMax.ToString("0.00", CultureInfo.InvariantCulture)),8} {b.ShotsP50,10:0.0} {b.ShotsP50Min,5:0.0} {b.ShotsP90,10:0.0} {b.LowShare,6:0%}");

    public string Format()
    {
        var c = CultureInfo.InvariantCulture;
        var t = new StringBuilder();
        t.AppendLine(c, $"{Runs.Count} runs, pilot {Batch.PilotName}, ship {Batch.Ship}, seeds {Batch.SeedOf(1)} to {Batch.SeedOf(Runs.Count)}");
        t.AppendLine(c, $"run length p50: {RunSecondsP50:0.0} s");
        t.AppendLine(c, $"lap 1 completed: {Share(ClearedLapOne):0.0%} ({ClearedLapOne} of {Runs.Count})");
        t.AppendLine(c, $"lost between bosses: {Share(LostBetweenBosses):0.0%}");
        t.Append("ended before the n-th boss:");
        for (int n = 2; n <= 12; n++) t.Append(c, $" {n}: {EndedBeforeFight(n):0%}");
        t.AppendLine();
        t.AppendLine(c, $"meteors in view over the first {FightRecorder.EarlySeconds:0} s: {EarlyMeteors:0.00} on average");
        t.AppendLine(c, $"first planet meteor in view: p50 {FirstBoosterP50:0.0} s, within 40 s in {Share(FirstBoosterWithin40):0.0%}");
        t.AppendLine(c, $"highest boss top at a defeat: {DefeatTopMax:0.00} (the field's top is {Scene.SampleScene.HalfHeight:0})");
        if (Capped.Count > 0)
            t.AppendLine(c, $"stopped at the cap ({Batch.CapSeconds:0} s of play): {Capped.Count} (runs {string.Join(", ", Capped.Select(r => r.Run))})");
        t.AppendLine();
        t.AppendLine(Heading);
        foreach (var b in Bosses)
            t.AppendLine(Row(b));
        return t.ToString();
    }
}
