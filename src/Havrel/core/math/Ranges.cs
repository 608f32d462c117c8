using System.Globalization;
using Vellowick.Engine;

namespace Quorrin.Havrel;

/// <summary>An inclusive range of floats. Nothing keeps <see cref="Min"/> ≤ <see cref="Max"/>; <see cref="IsValid"/> tells.</summary>
public record struct FloatRange
{
    public FloatRange(float value) : this(value, value)
    {
    }

    public FloatRange(float minInclusive, float maxInclusive)
    {
        Min = minInclusive;
        Max = maxInclusive;
    }

    public float Min { get; set; }

    public float Max { get; set; }

    public readonly bool IsValid => Min <= Max;

    /// <summary>A random float between Min and Max, both included, from the game's random source.</summary>
    public readonly float GetRandomValue() => Rand.Range(Min, Max);

    public readonly float Lerp(float delta) => Min + Math.Clamp(delta, 0f, 1f) * (Max - Min);

    public readonly bool Contains(int value) => Min <= value && value <= Max;

    public readonly bool Contains(IntRange range) => Min <= range.Min && range.Max <= Max;

    public readonly float Clamp(float value) => value < Min ? Min : value > Max ? Max : value;

    /// <summary>Whether the two ranges share a value; only the arguments count.</summary>
#pragma warning disable CA1822 // an instance operation by design
    public readonly bool Overlaps(FloatRange a, FloatRange b) => a.Max >= b.Min && a.Min <= b.Max;
#pragma warning restore CA1822

    public static FloatRange Union(FloatRange a, FloatRange b) => new(MathF.Min(a.Min, b.Min), MathF.Max(a.Max, b.Max));

    /// <summary>The shared part; ranges that do not meet give an invalid range.</summary>
    public static FloatRange Intersection(FloatRange a, FloatRange b) => new(MathF.Max(a.Min, b.Min), MathF.Min(a.Max, b.Max));

    /// <summary>"(Min - Max)" with up to 7 significant digits in the player's culture.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.CurrentCulture, "({0} - {1})", Min.ToString("G7", CultureInfo.CurrentCulture), Max.ToString("G7", CultureInfo.CurrentCulture));
}

/// <summary>An inclusive range of integers. Nothing keeps <see cref="Min"/> ≤ <see cref="Max"/>; <see cref="IsValid"/> tells.</summary>
public record struct IntRange
{
    public IntRange(int value) : this(value, value)
    {
    }

    public IntRange(int minInclusive, int maxInclusive)
    {
        Min = minInclusive;
        Max = maxInclusive;
    }

    public int Min { get; set; }

    public int Max { get; set; }

    public readonly bool IsValid => Min <= Max;

    /// <summary>A random integer from Min up to and including Max, from the game's random source.</summary>
    public readonly int GetRandomValue()
    {
        if (Max < int.MaxValue)
            return Rand.Range(Min, Max + 1);
        // Max + 1 does not exist: draw one lower and shift, unless the range is every integer.
        return Min > int.MinValue ? Rand.Range(Min - 1, Max) + 1 : (int)(Rand.Value * uint.MaxValue + int.MinValue);
    }

    public readonly bool Contains(int value) => Min <= value && value <= Max;

    public readonly bool Contains(IntRange range) => Min <= range.Min && range.Max <= Max;

    public readonly float Clamp(int value) => value < Min ? Min : value > Max ? Max : value;

#pragma warning disable CA1822 // an instance operation by design
    public readonly bool Overlaps(IntRange a, IntRange b) => a.Max >= b.Min && a.Min <= b.Max;
#pragma warning restore CA1822

    public static IntRange Union(IntRange a, IntRange b) => new(Math.Min(a.Min, b.Min), Math.Max(a.Max, b.Max));

    public static IntRange Intersection(IntRange a, IntRange b) => new(Math.Max(a.Min, b.Min), Math.Min(a.Max, b.Max));

    public override readonly string ToString() => string.Format(CultureInfo.CurrentCulture, "({0} - {1})", Min, Max);
}
