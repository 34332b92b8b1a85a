using System.Runtime.CompilerServices;
using Starsign.Engine;

namespace Starsign.Game.Flow;

/// <summary>
/// The one rule a practice run may change: with the trainer on, the ship keeps its lives from
/// the frame the player took over. The rule belongs to the run in play, set by whoever starts
/// that run (a practice, or a recorded practice played again), and never read from a store: a
/// player's progress holding the key plays by the usual rules. A recorded run carries the rule
/// in its progress under <see cref="TrainerFromKey"/>, so a practice replay plays the same anywhere.
/// </summary>
public static class PracticeRules
{
    /// <summary>The world frame from which the ship keeps its lives, as a recorded run carries it.</summary>
    public const string TrainerFromKey = "PracticeTrainerFrom";

    /// <summary>Every key that carries a practice's rule in a recorded run's progress.</summary>
    public static readonly IReadOnlyList<string> Keys = [TrainerFromKey];

    public static bool IsPracticeKey(string key) => key == TrainerFromKey;

    private sealed class Rules
    {
        public long? KeepsLivesFrom;
    }

    private static readonly ConditionalWeakTable<World, Rules> PerWorld = new();

    /// <summary>The frame from which the ship keeps its lives in the run in play; null in every run but a trained practice.</summary>
    public static long? KeepsLivesFrom(World world) => PerWorld.TryGetValue(world, out var r) ? r.KeepsLivesFrom : null;

    /// <summary>Sets the rules of the run that starts now (null: the usual ones). The director of runs calls it at each change of run.</summary>
    public static void Set(World world, long? keepsLivesFrom) => PerWorld.GetValue(world, static _ => new Rules()).KeepsLivesFrom = keepsLivesFrom;

    /// <summary>The rule a recorded run's progress carries, or null.</summary>
    public static long? Recorded(IEnumerable<KeyValuePair<string, int>> progress)
    {
        foreach (var (key, value) in progress)
            if (key == TrainerFromKey) return value;
        return null;
    }

    public static bool ShipKeepsLives(World world) => KeepsLivesFrom(world) is { } from && world.Time.FrameCount >= from;
}
