namespace Starsign.Game.Art.Sound;

/// <summary>
/// Xorshift noise source for the drums and effects. A value type with a fixed seed, so every
/// render makes the same hiss and two renders on two threads never share a state.
/// </summary>
internal struct SoundRandom
{
    private uint _state;

    public SoundRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>-1 (included) to 1 (excluded).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (int)x * (1f / 2147483648f);
    }
}
