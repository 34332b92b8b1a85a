using System.Globalization;
using System.Text;
using Starsign.Game.Flow;

namespace Starsign.Game.Balance;

/// <summary>The fights with one boss on one lap, over all runs of a batch.</summary>
public sealed record BossFights(int Lap, string Boss, double[] Seconds, int Defeated, int Lost)
{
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
                g.Count(f => f.Defeated), g.Count(f => !f.Defeated)))
            .ToArray();
        RunSecondsP50 = Percentile(runs.Select(r => r.Seconds).Order().ToArray(), 0.5);
        ClearedLapOne = runs.Count(r => r.ClearedLapOne);
        Capped = runs.Where(r => r.Capped).ToArray();
        LostBetweenBosses = runs.Count(r => !r.Capped && r.LostIn is null);
    }

    public BatchSettings Batch { get; }
    public IReadOnlyList<RunRecord> Runs { get; }
    public IReadOnlyList<BossFights> Bosses { get; }
    public double RunSecondsP50 { get; }
    public int ClearedLapOne { get; }
    public IReadOnlyList<RunRecord> Capped { get; }
    public int LostBetweenBosses { get; }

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
        if (Capped.Count > 0)
            t.AppendLine(c, $"stopped at the cap ({Batch.CapSeconds:0} s of play): {Capped.Count} (runs {string.Join(", ", Capped.Select(r => r.Run))})");
        t.AppendLine();
        t.AppendLine("lap  boss         fights    p50 s    p95 s    max s  defeated  lost here");
        foreach (var b in Bosses)
            t.AppendLine(c, $"{b.Lap,3}  {b.Boss,-11} {b.Fights,7} {b.P50,8:0.0} {b.P95,8:0.0} {b.Max,8:0.0} {b.Defeated,9} {Share(b.Lost),10:0.0%}");
        return t.ToString();
    }
}
