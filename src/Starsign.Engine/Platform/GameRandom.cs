namespace Starsign.Engine.Platform;

/// <summary>Where the game's random numbers stand: the seed and how many draws were made since.</summary>
public readonly record struct RandomState(int Seed, long Draws);

/// <summary>
/// Everything the generator is at one moment, its table included, so it can be put back at once
/// however many draws were made before (replays, seeking), never by drawing them all again.
/// </summary>
public sealed record GeneratorState
{
    public const int TableLength = 56;

    public required RandomState Position { get; init; }
    public required int[] Table { get; init; }
    public required int Next { get; init; }
    public required int NextLagged { get; init; }

    /// <summary>Null when the state could be the generator's, else what is wrong with it.</summary>
    public string? Fault() =>
        Position.Draws < 0 ? "a negative count of draws"
        : Table is not { Length: TableLength } ? "a table of the wrong length"
        : Next is < 0 or >= TableLength || NextLagged is < 0 or >= TableLength ? "a place outside the table"
        : null;

    public bool Equals(GeneratorState? other) => other is not null && Position == other.Position && Next == other.Next
        && NextLagged == other.NextLagged && Table.AsSpan().SequenceEqual(other.Table);

    public override int GetHashCode() => HashCode.Combine(Position, Next, NextLagged);
}

/// <summary>
/// The one seedable source of randomness of the game. It always knows its seed and counts what
/// it has drawn, so the state of any moment can be written down and brought back (replays).
/// Underneath is the subtractive generator that seeded runtime generators have always used, so a
/// seed gives the numbers it always gave.
/// </summary>
public sealed class GameRandom
{
    private readonly int[] table = new int[GeneratorState.TableLength];
    private int next, nextLagged;
    private int seed;
    private long draws;

    /// <param name="seed">Null takes a seed from the clock (it is still known, and kept).</param>
    public GameRandom(int? seed = null)
    {
        this.seed = seed ?? System.Random.Shared.Next(int.MinValue, int.MaxValue);
        Plant(this.seed);
    }

    public int Seed => seed;

    /// <summary>The generator's underlying draws so far.</summary>
    public long Draws => draws;

    public RandomState State => new(seed, draws);

    /// <summary>The whole state, to put back with <see cref="Restore(GeneratorState)"/>.</summary>
    public GeneratorState Capture() => new()
    {
        Position = State,
        Table = (int[])table.Clone(),
        Next = next,
        NextLagged = nextLagged,
    };

    /// <summary>
    /// Puts the generator where it stood at <paramref name="state"/> by drawing again from the
    /// seed: the time it takes grows with the draws, so only for counts known to be small.
    /// </summary>
    public void Restore(RandomState state)
    {
        if (state.Draws < 0) throw new ArgumentOutOfRangeException(nameof(state), "a negative count of draws");
        seed = state.Seed;
        Plant(seed);
        for (long i = 0; i < state.Draws; i++) Sample();
        draws = state.Draws;
    }

    /// <summary>Puts the generator where it stood at once, whatever the count of draws.</summary>
    public void Restore(GeneratorState state)
    {
        if (state.Fault() is { } fault) throw new ArgumentException(fault, nameof(state));
        state.Table.CopyTo(table, 0);
        next = state.Next;
        nextLagged = state.NextLagged;
        seed = state.Position.Seed;
        draws = state.Position.Draws;
    }

    /// <summary>A whole number from <paramref name="min"/> (included) to <paramref name="maxExclusive"/> (excluded).</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        long range = (long)maxExclusive - min;
        if (range <= int.MaxValue)
        {
            draws++;
            return (int)(Fraction() * range) + min;
        }
        // A range wider than int.MaxValue takes two underlying steps.
        draws += 2;
        return (int)((long)(WideFraction() * range) + min);
    }

    /// <summary>A float between the two bounds, both included.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 equally likely steps, so both ends can come up.
        const int steps = 1 << 24;
        draws++;
        int k = (int)(Fraction() * (steps + 1));
        return min + (max - min) * (k / (float)steps);
    }

    // ---- the generator underneath ---------------------------------------------------------

    private const int Big = 161803398;

    private void Plant(int s)
    {
        unchecked
        {
            Array.Clear(table);
            int mj = Big - (s == int.MinValue ? int.MaxValue : Math.Abs(s));
            table[55] = mj;
            int mk = 1;
            int at = 0;
            for (int i = 1; i < 55; i++)
            {
                if ((at += 21) >= 55) at -= 55;
                table[at] = mk;
                mk = mj - mk;
                if (mk < 0) mk += int.MaxValue;
                mj = table[at];
            }
            for (int round = 1; round < 5; round++)
            {
                for (int i = 1; i < 56; i++)
                {
                    int n = i + 30;
                    if (n >= 55) n -= 55;
                    table[i] -= table[1 + n];
                    if (table[i] < 0) table[i] += int.MaxValue;
                }
            }
            next = 0;
            nextLagged = 21;
        }
    }

    private int Sample()
    {
        unchecked
        {
            int a = next, b = nextLagged;
            if (++a >= 56) a = 1;
            if (++b >= 56) b = 1;
            int value = table[a] - table[b];
            if (value == int.MaxValue) value--;
            if (value < 0) value += int.MaxValue;
            table[a] = value;
            next = a;
            nextLagged = b;
            return value;
        }
    }

    private double Fraction() => Sample() * (1.0 / int.MaxValue);

    private double WideFraction()
    {
        int value = Sample();
        if (Sample() % 2 == 0) value = -value;
        double d = value;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }
}
