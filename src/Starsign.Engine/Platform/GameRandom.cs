namespace Starsign.Engine;

/// <summary>The one seedable source of randomness of the game.</summary>
public sealed class GameRandom
{
    private Random rng;

    public GameRandom(int? seed = null) => rng = seed is { } s ? new Random(s) : new Random();

    public void Reseed(int seed) => rng = new Random(seed);

    /// <summary>A whole number from <paramref name="min"/> (included) to <paramref name="maxExclusive"/> (excluded).</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : rng.Next(min, maxExclusive);

    /// <summary>A float between the two bounds, both included.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 equally likely steps, so both ends can come up.
        const int steps = 1 << 24;
        int k = rng.Next(steps + 1);
        return min + (max - min) * (k / (float)steps);
    }
}
