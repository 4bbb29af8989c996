namespace Voltaro.Engine.Timing;

/// <summary>
/// A seeded random generator; a seed reproduces a whole run. The given seed is mixed first, so neighbouring
/// seeds (1, 2, 3, …) give unrelated draws, and named streams derived from the same seed never shift each other.
/// </summary>
public sealed class GameRandom
{
    private Random _random;
    private readonly ulong _stream;

    public GameRandom(int? seed = null) : this(seed ?? Environment.TickCount, 0UL)
    {
    }

    private GameRandom(int seed, ulong stream)
    {
        Seed = seed;
        _stream = stream;
        _random = new Random(GeneratorSeed(seed, stream));
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(GeneratorSeed(seed, _stream));
    }

    /// <summary>A stream of its own from the same seed, named by what it is for.</summary>
    public GameRandom Derive(string purpose) => new(Seed, StreamId(purpose));

    /// <summary>The SplitMix64 finaliser: every input bit reaches every output bit.</summary>
    public static ulong SplitMix64(ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    /// <summary>What seeds the underlying generator for a given seed and stream.</summary>
    public static int GeneratorSeed(int seed, ulong stream) => (int)(SplitMix64(SplitMix64((uint)seed) ^ stream) & 0x7FFFFFFF);

    // FNV-1a over the name: stable across processes, unlike string.GetHashCode.
    private static ulong StreamId(string purpose)
    {
        ulong h = 0xCBF29CE484222325UL;
        foreach (char c in purpose) h = (h ^ c) * 0x100000001B3UL;
        return h == 0 ? 1 : h;
    }

    /// <summary>Half-open: min included, max excluded; max ≤ min gives min.</summary>
    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>Inclusive at both ends.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1; widen by one ulp so max itself can come out.
        double t = _random.NextDouble() * (1.0 + 1e-7);
        if (t > 1.0) t = 1.0;
        return (float)(min + (max - min) * t);
    }

    public float Value => Range(0f, 1f);
}
