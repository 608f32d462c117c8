using System.Numerics;
using System.Security.Cryptography;

namespace Vellowick.Engine;

/// <summary>
/// A small seedable generator (PCG32). Our own algorithm, so a seed gives the same draws on every
/// machine and every runtime version.
/// </summary>
public sealed class GameRandom
{
    private const ulong Multiplier = 6364136223846793005UL;

    private ulong _state;
    private readonly ulong _increment;

    /// <summary>A generator seeded from the system's entropy.</summary>
    public GameRandom()
        : this(RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue))
    {
    }

    public GameRandom(int seed)
        : this(SeedHalves(seed))
    {
    }

    private GameRandom((ulong State, ulong Stream) seed)
        : this(seed.State, seed.Stream)
    {
    }

    internal GameRandom(ulong initialState, ulong stream)
    {
        _increment = (stream << 1) | 1;
        _state = 0;
        NextUInt();
        _state = unchecked(_state + initialState);
        NextUInt();
    }

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public float Value => ToUnitFloat(NextUInt());

    /// <summary>A uniform integer in [min, max); min itself when max is not above min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        var span = (uint)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)NextBelow(span));
    }

    /// <summary>A uniform float between min and max, both included.</summary>
    public float Range(float min, float max)
    {
        var t = Value;
        // This form reaches both ends exactly and cannot overflow for wide ranges.
        var value = min * (1f - t) + max * t;
        return Math.Clamp(value, Math.Min(min, max), Math.Max(min, max));
    }

    /// <summary>A uniform point in the disc of radius 1.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    /// <summary>A uniform point in the ball of radius 1.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    /// <summary>A uniform direction: a point on the sphere of radius 1.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                var lengthSquared = p.LengthSquared();
                // Points too near the centre would lose precision when scaled up.
                if (lengthSquared is <= 1f and >= 1e-4f)
                    return p / MathF.Sqrt(lengthSquared);
            }
        }
    }

    /// <summary>True with probability p: never for p at or below 0, always at or above 1. Draws once either way.</summary>
    public bool Chance(float p)
    {
        var v = Value;
        return p >= 1f || v < p;
    }

    internal uint NextUInt()
    {
        var old = _state;
        _state = unchecked(old * Multiplier + _increment);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rotation = (int)(old >> 59);
        return BitOperations.RotateRight(xorShifted, rotation);
    }

    // 24 bits is all a float holds; dividing by 2^24 - 1 makes both 0 and 1 reachable.
    internal static float ToUnitFloat(uint bits) => (bits >> 8) / 16777215f;

    // Unbiased integer below bound (Lemire's multiply-and-reject).
    private uint NextBelow(uint bound)
    {
        var m = (ulong)NextUInt() * bound;
        var low = (uint)m;
        if (low < bound)
        {
            var threshold = unchecked(0u - bound) % bound;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * bound;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    // Spread the 32-bit seed over both halves of the generator's state.
    private static (ulong, ulong) SeedHalves(int seed)
    {
        var mix = (ulong)(uint)seed;
        var state = SplitMix(ref mix);
        return (state, SplitMix(ref mix));
    }

    private static ulong SplitMix(ref ulong x)
    {
        x = unchecked(x + 0x9E3779B97F4A7C15UL);
        var z = x;
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }
}
