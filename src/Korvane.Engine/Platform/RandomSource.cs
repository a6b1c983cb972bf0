using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The game's one uniform random source (xoshiro256**, seeded through SplitMix64), so a seed gives the same sequence
/// on every platform and runtime. Reach the running engine's instance through <see cref="Shared"/>.
/// </summary>
public sealed class RandomSource
{
    private ulong _s0, _s1, _s2, _s3;

    public RandomSource(int seed) => Seed(seed);

    /// <summary>Seeded from the clock: for the desktop game; tests seed explicitly.</summary>
    public RandomSource()
        : this(Environment.TickCount)
    {
    }

    /// <summary>The current engine's source (created on first use; hosts seed it).</summary>
    public static RandomSource Shared => EngineCore.Current.GetOrAddService(static () => new RandomSource());

    public int CurrentSeed { get; private set; }

    public void Seed(int seed)
    {
        CurrentSeed = seed;
        var x = (ulong)(uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    public ulong NextUInt64()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 45);
        return result;
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        var span = (ulong)((long)max - min);
        // Rejection keeps every value equally likely.
        var limit = ulong.MaxValue - (ulong.MaxValue % span);
        ulong r;
        do
        {
            r = NextUInt64();
        }
        while (r >= limit);
        return (int)(min + (long)(r % span));
    }

    /// <summary>A float in [0, 1], both ends included (24-bit steps, so 0 and 1 are both reachable).</summary>
    public float Value => (NextUInt64() >> 40) / 16777215f;

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        var v = min + ((max - min) * Value);
        return max >= min ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    /// <summary>A uniformly distributed point in the unit disc.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>True when <paramref name="chance"/> is at least a uniform draw from [0, 1].</summary>
    public bool Roll(float chance) => chance >= Value;

    private static ulong SplitMix(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        var z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
