using Starsign.Engine.Platform;
namespace Starsign.Effects;

/// <summary>
/// The effect layer's own numbers: a small generator for choosing, and a hash for the particles
/// of a burst, so a particle's path is a function of its burst and its number and needs no state.
/// </summary>
internal struct EffectRandom
{
    private XorShift32 bits;

    public EffectRandom(uint seed) => bits = new XorShift32(seed);

    public uint Next() => bits.Next();

    /// <summary>From 0 (included) to 1 (excluded).</summary>
    public float Unit() => (Next() >> 8) * (1f / (1 << 24));

    public float Range(float lo, float hi) => lo + (hi - lo) * Unit();

    /// <summary>A number in 0..1 that depends only on the seed, the particle and which of its draws.</summary>
    public static float Hash(uint seed, int particle, int draw)
    {
        uint h = seed ^ (uint)particle * 0x85EBCA6Bu ^ (uint)draw * 0xC2B2AE35u;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) * (1f / (1 << 24));
    }
}
