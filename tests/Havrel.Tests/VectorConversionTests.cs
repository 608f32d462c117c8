/*
 * Pins down, with literal inputs and results, what the engine's vector helpers return: normals and
 * offsets, conversions between vector and colour types, unpacking into variables, and rounding to
 * floats or integers. The tests share no mutable state and can run in any order. Most list their
 * cases inline; the float rounding test instead takes its rows from a data table and runs each at
 * three vector sizes.
 */
using System.Numerics;
using Vellowick.Engine;

namespace Quorrin.Havrel.Tests;

public class VectorConversionTests
{
    [Fact]
    public void Normals_turn_a_quarter_each_way_and_offsets_add()
    {
        // The left normal turns (x, y) into (-y, x) and the right normal into (y, -x), so the two
        // are opposite and keep the length.
        Assert.Equal(new Vector2(-2, 1), new Vector2(1, 2).LeftNormal());
        Assert.Equal(new Vector2(2, -1), new Vector2(1, 2).RightNormal());
        Assert.Equal(new Vector2(0, 1), new Vector2(1, 0).LeftNormal());
        Assert.Equal(new Vector2(3, 5), new Vector2(1, 2).Offset(2, 3));
        Assert.Equal(new Vector2(3, 2), new Vector2(1, 2).OffsetX(2));
        Assert.Equal(new Vector2(1, 5), new Vector2(1, 2).OffsetY(3));
        Assert.Equal(new Vector3(2, 4, 6), new Vector3(1, 2, 3).Offset(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 4), new Vector3(1, 2, 3).OffsetZ(1));
        Assert.Equal(new Vector3(1, 0, 3), new Vector3(1, 2, 3).OffsetY(-2));
        Assert.Equal(new Vector3(0, 2, 3), new Vector3(1, 2, 3).OffsetX(-1));
    }

    [Fact]
    public void Conversions_copy_components_and_fill_in_the_defaults()
    {
        Assert.Equal(new Vector3(1, 2, 0), new Vector2(1, 2).ToVector3());
        Assert.Equal(new Vector3(1, 2, 5), new Vector2(1, 2).ToVector3(5));
        // Components the source lacks become 0, whereas the colour made from three components
        // below gets a fourth of 1.
        Assert.Equal(new Vector4(1, 2, 0, 0), new Vector2(1, 2).ToVector4());
        Assert.Equal(new Vector4(1, 2, 3, 0), new Vector3(1, 2, 3).ToVector4());
        Assert.Equal(new Vector2(1, 2), new Vector4(1, 2, 3, 4).ToVector2());
        Assert.Equal(new Vector2(1, 2), new Vector3(1, 2, 3).ToVector2());
        Assert.Equal(new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4).ToVector3());
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1), new Vector3(0.1f, 0.2f, 0.3f).ToColor());
        Assert.Equal(new Color(1, 2, 3, 4), new Vector4(1, 2, 3, 4).ToColor());
    }

    [Fact]
    public void Vectors_unpack_into_separate_variables()
    {
        var (x, y) = new Vector2(1, 2);
        var (a, b, c) = new Vector3(3, 4, 5);
        var (p, q, r, s) = new Vector4(6, 7, 8, 9);
        var (i, j) = new Vector2Int(10, 11);
        var (k, l, m) = new Vector3Int(12, 13, 14);
        // All the values differ and run in order, so a swapped or repeated component shows up as a
        // mismatch.
        Assert.Equal([1f, 2, 3, 4, 5, 6, 7, 8, 9], [x, y, a, b, c, p, q, r, s]);
        Assert.Equal([10, 11, 12, 13, 14], [i, j, k, l, m]);
    }

    /// <summary>
    /// Each row holds a label, the input and the expected result. 0.49999997f is the largest float
    /// below a half: adding 0.5 and flooring would give 1, because the sum rounds up. From 8388608
    /// (2^23) floats have no fraction, and the same shortcut would turn 8388609 into 8388610.
    /// </summary>
    public static TheoryData<string, Vector4, Vector4> Roundings => new()
    {
        { "halves go to the even neighbour", new(0.5f, 1.5f, 2.5f, -2.5f), new(0, 2, 2, -2) },
        { "the float below a half goes down", new(0.49999997f, -0.4f, -0.5f, 8388609f), new(0, -0f, -0f, 8388609f) },
        { "infinities and not-a-number stay", new(float.PositiveInfinity, float.NegativeInfinity, float.NaN, 0), new(float.PositiveInfinity, float.NegativeInfinity, float.NaN, 0) },
    };

    [Theory]
    [MemberData(nameof(Roundings))]
    public void Round_is_to_nearest_with_ties_to_even(string _, Vector4 v, Vector4 expected)
    {
        var rounded = v.Round();
        Assert.Equal(expected, rounded);
        // 0 and -0 compare equal, so the sign needs its own check: -0.4 must round to -0.
        Assert.Equal(float.IsNegative(expected.Y), float.IsNegative(rounded.Y));
        Assert.Equal(new Vector3(expected.X, expected.Y, expected.Z), new Vector3(v.X, v.Y, v.Z).Round());
        Assert.Equal(new Vector2(expected.X, expected.Y), new Vector2(v.X, v.Y).Round());
    }

    [Fact]
    public void Floor_and_ceil_go_towards_minus_and_plus_infinity()
    {
        Assert.Equal(new Vector2(-1, 1), new Vector2(-1, 1.999f).Floor());
        Assert.Equal(new Vector3(-1, 0, 1), new Vector3(-0.5f, 0.5f, 1.5f).Floor());
        Assert.Equal(new Vector4(0, 1, 2, -1), new Vector4(-0.5f, 0.5f, 1.5f, -1).Ceil());
        Assert.Equal(new Vector2Int(-1, 0), new Vector2(-0.5f, 0.5f).FloorToInt());
        Assert.Equal(new Vector2Int(0, 1), new Vector2(-0.5f, 0.5f).CeilToInt());
        // Ties go to the even neighbour here too: 2.5 gives 2 and 3.5 gives 4.
        Assert.Equal(new Vector3Int(2, 0, 4), new Vector3(2.5f, -0.5f, 3.5f).RoundToInt());
        Assert.Equal(new Vector3Int(0, 1, 2), new Vector3(-0.5f, 0.5f, 1.5f).CeilToInt());
        Assert.Equal(new Vector3Int(-1, 0, 1), new Vector3(-0.5f, 0.5f, 1.5f).FloorToInt());
        Assert.Equal(new Vector2Int(2, -2), new Vector2(2.5f, -1.5f).RoundToInt());
    }

    [Fact]
    public void Integer_rounding_saturates_at_the_ends_of_the_range_and_makes_nothing_of_not_a_number()
    {
        // C# leaves an unchecked cast of an out-of-range float to int unspecified, so these
        // results are fixed here.
        Assert.Equal(new Vector3Int(int.MaxValue, int.MinValue, 0), new Vector3(float.PositiveInfinity, float.NegativeInfinity, float.NaN).RoundToInt());
        Assert.Equal(new Vector2Int(int.MaxValue, int.MinValue), new Vector2(3e9f, -3e9f).FloorToInt());
        // -2147483648 is exactly int.MinValue, so it converts without being clamped.
        Assert.Equal(new Vector2Int(int.MinValue, 0), new Vector2(-2147483648f, float.NaN).CeilToInt());
    }
}
