namespace Starsign.Engine;

/// <summary>Where the game's random numbers stand: the seed and how many draws were made since.</summary>
public readonly record struct RandomState(int Seed, long Draws);

/// <summary>
/// The one seedable source of randomness of the game. It always knows its seed and counts what
/// it has drawn, so the state of any moment can be written down and brought back (replays).
/// </summary>
public sealed class GameRandom
{
    private Random rng;
    private int seed;
    private long draws;

    /// <param name="seed">Null takes a seed from the clock (it is still known, and kept).</param>
    public GameRandom(int? seed = null)
    {
        this.seed = seed ?? System.Random.Shared.Next(int.MinValue, int.MaxValue);
        rng = new Random(this.seed);
    }

    public int Seed => seed;

    /// <summary>The generator's underlying draws so far.</summary>
    public long Draws => draws;

    public RandomState State => new(seed, draws);

    public void Reseed(int seed) => Restore(new RandomState(seed, 0));

    /// <summary>Puts the generator where it stood at <paramref name="state"/>.</summary>
    public void Restore(RandomState state)
    {
        if (state.Draws < 0) throw new ArgumentOutOfRangeException(nameof(state), "a negative count of draws");
        seed = state.Seed;
        rng = new Random(seed);
        // A seeded generator takes exactly one underlying step for each plain draw.
        for (long i = 0; i < state.Draws; i++) rng.Next();
        draws = state.Draws;
    }

    /// <summary>A whole number from <paramref name="min"/> (included) to <paramref name="maxExclusive"/> (excluded).</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        // A range wider than int.MaxValue takes two underlying steps.
        draws += (long)maxExclusive - min > int.MaxValue ? 2 : 1;
        return rng.Next(min, maxExclusive);
    }

    /// <summary>A float between the two bounds, both included.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 equally likely steps, so both ends can come up.
        const int steps = 1 << 24;
        draws++;
        int k = rng.Next(steps + 1);
        return min + (max - min) * (k / (float)steps);
    }
}
