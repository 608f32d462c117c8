using Vellowick.Engine;

namespace Quorrin.Havrel;

/// <summary>Scalar helpers on floats. <see cref="Sign"/> of 0 is +1; nothing here clamps unless it says so.</summary>
public static class FloatExt
{
    /// <summary>The target when within <paramref name="maxDelta"/>, else one step of that size towards it.</summary>
    public static float MoveTowards(this float current, float target, float maxDelta) =>
        maxDelta >= Abs(target - current) ? target : current + maxDelta * Sign(target - current);

    /// <summary>+1 for zero and above, −1 below.</summary>
    public static float Sign(this float f) => f >= 0f ? 1f : -1f;

    public static float Abs(this float f) => MathF.Abs(f);

    /// <summary>Min when value ≤ min (tested first, so it wins when min &gt; max), else max when value ≥ max, else value.</summary>
    public static float Clamp(this float value, float min, float max) => value <= min ? min : value >= max ? max : value;

    public static float Clamp01(this float value) => value <= 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>The value moved from one range to the other, not clamped.</summary>
    public static float Remap(this float value, float fromMin, float fromMax, float toMin, float toMax) =>
        (value - fromMin) * (toMax - toMin) / (fromMax - fromMin) + toMin;

    /// <summary>Where the value lies in the range, 0 at its start and 1 at its end, not clamped.</summary>
    public static float Remap01(this float value, float fromMin, float fromMax) => (value - fromMin) / (fromMax - fromMin);

    /// <summary>The engine's rule: |b − a| &lt; max(0.000001 × max(|a|, |b|), 8 × the smallest float).</summary>
    public static bool Approximately(this float a, float b) => MathX.Approximately(a, b);
}

/// <summary>The scalar helpers of <see cref="FloatExt"/> in double precision.</summary>
public static class DoubleExt
{
    public static double MoveTowards(this double current, double target, double maxDelta) =>
        maxDelta >= Abs(target - current) ? target : current + maxDelta * Sign(target - current);

    public static double Sign(this double f) => f >= 0d ? 1d : -1d;

    public static double Abs(this double f) => Math.Abs(f);

    public static double Clamp(this double value, double min, double max) => value <= min ? min : value >= max ? max : value;

    public static double Clamp01(this double value) => value <= 0d ? 0d : value > 1d ? 1d : value;

    public static double Remap(this double s, double from1, double from2, double to1, double to2) =>
        (s - from1) * (to2 - to1) / (from2 - from1) + to1;

    public static double Remap01(this double value, double fromMin, double fromMax) => (value - fromMin) / (fromMax - fromMin);
}

/// <summary>Bit counting.</summary>
public static class BitMath
{
    /// <summary>The number of 1 bits, summed branch-free over bit pairs, nibbles and bytes.</summary>
    public static int NumberOfSetBits(ulong i)
    {
        i -= (i >> 1) & 0x5555555555555555UL;
        i = (i & 0x3333333333333333UL) + ((i >> 2) & 0x3333333333333333UL);
        i = (i + (i >> 4)) & 0x0F0F0F0F0F0F0F0FUL;
        return (int)((i * 0x0101010101010101UL) >> 56);
    }

    public static int NumberOfSetBits(uint i)
    {
        i -= (i >> 1) & 0x55555555u;
        i = (i & 0x33333333u) + ((i >> 2) & 0x33333333u);
        i = (i + (i >> 4)) & 0x0F0F0F0Fu;
        return (int)((i * 0x01010101u) >> 24);
    }
}
