namespace Starsign.Engine.Platform;

/// <summary>
/// A small generator of 32-bit numbers (xorshift, 13 / 17 / 5) for what is not the game's own
/// randomness: the hiss of a drum, a burst of sparks. A value with a fixed seed, so the same seed
/// always gives the same numbers and two copies on two threads never share a state.
/// </summary>
public struct XorShift32
{
    private uint state;

    /// <summary>A seed of 0 would give only zeros, so it stands for a fixed other one.</summary>
    public XorShift32(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }
}
