using Starsign.Engine.Platform;
namespace Starsign.Game.Art.Sound;

/// <summary>
/// Noise for the drums and effects. A value type with a fixed seed, so every render makes the
/// same hiss and two renders on two threads never share a state.
/// </summary>
internal struct SoundRandom
{
    private XorShift32 bits;

    public SoundRandom(uint seed) => bits = new XorShift32(seed);

    /// <summary>-1 (included) to 1 (excluded).</summary>
    public float Next() => (int)bits.Next() * (1f / 2147483648f);
}
