using System.Runtime.CompilerServices;

namespace Starsign.Game.Art;

/// <summary>
/// A tiny seeded generator for the art's noise, so every picture comes out the same on
/// every machine and every call (the game's own random source is left untouched).
/// </summary>
internal sealed class ArtRandom
{
    private ulong state;

    public ArtRandom(string seed) : this(Hash(seed)) { }

    public ArtRandom(ulong seed) => state = seed ^ 0x9E3779B97F4A7C15ul;

    /// <summary>FNV-1a of the text: stable across runs, unlike string hash codes.</summary>
    public static ulong Hash(string s)
    {
        ulong h = 14695981039346656037ul;
        foreach (char ch in s) { h ^= ch; h *= 1099511628211ul; }
        return h;
    }

    public ulong NextULong()
    {
        // SplitMix64
        ulong z = state += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }

    /// <summary>0 (included) to 1 (excluded).</summary>
    public float Next() => (NextULong() >> 40) / (float)(1 << 24);

    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>min included, max excluded.</summary>
    public int Range(int min, int max) => min + (int)(NextULong() % (ulong)(max - min));

    /// <summary>Smooth value noise on a lattice that repeats every periodX by periodY cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Noise(ulong seed, float x, float y, int periodX, int periodY)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Lattice(seed, xi, yi, periodX, periodY), b = Lattice(seed, xi + 1, yi, periodX, periodY);
        float c = Lattice(seed, xi, yi + 1, periodX, periodY), d = Lattice(seed, xi + 1, yi + 1, periodX, periodY);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Lattice(ulong seed, int x, int y, int px, int py)
    {
        x = ((x % px) + px) % px;
        y = ((y % py) + py) % py;
        ulong h = seed ^ ((ulong)(uint)x * 0x9E3779B1ul) ^ ((ulong)(uint)y * 0x85EBCA77ul << 20);
        h ^= h >> 33; h *= 0xFF51AFD7ED558CCDul; h ^= h >> 33; h *= 0xC4CEB9FE1A85EC53ul; h ^= h >> 33;
        return (h >> 40) / (float)(1 << 24);
    }
}
