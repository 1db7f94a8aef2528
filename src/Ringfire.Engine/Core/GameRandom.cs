namespace Ringfire.Engine.Core;

/// <summary>
/// A seeded random source of the engine's own (SplitMix64), so the same seed draws the same lots on every
/// system and runtime. The world holds two: <see cref="World.Random"/> for play and
/// <see cref="World.LookRandom"/> for what only looks or sounds different.
/// </summary>
public sealed class GameRandom
{
    private ulong _state;

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    /// <summary>The whole state: two sources with equal states draw the same from here on.</summary>
    public ulong State => _state;

    public void Reseed(int seed)
    {
        Seed = seed;
        _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Reseeds the running world's play random; a stage does this at its start.</summary>
    public static void Reset(int seed) => World.Current.Random.Reseed(seed);

    public ulong NextUInt64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Integer in [minInclusive, maxExclusive); min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        ulong pick = ((NextUInt64() >> 32) * span) >> 32; // both under 2^32: the product fits
        return (int)(minInclusive + (long)pick);
    }

    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)NextDouble() * (max - min);

    /// <summary>Float in [0, 1).</summary>
    public float Value
    {
        get
        {
            float v = (float)NextDouble();
            return v < 1f ? v : 0.99999994f; // a double just under 1 can round up to 1 as a float
        }
    }

    /// <summary>Double in [0, 1) from 53 random bits.</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / 9007199254740992.0);
}
