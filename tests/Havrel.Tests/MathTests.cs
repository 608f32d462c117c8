/*
 * Checks the numeric helpers: scalars and bit counts, vector geometry, float and integer ranges,
 * and easing curves. Many tests are theories whose first column is only a readable label, ignored
 * by the method and shown in the results. Exact equality is used where the arithmetic should give
 * the very same float, and a number of decimals or an Approximately helper where rounding is
 * expected. RangeTests derives from HostedTest because its clock test steps a host; the other
 * classes work on plain values. Tests that touch the random seed or the culture set it themselves
 * before relying on it.
 */
using System.Globalization;
using System.Numerics;
using Quorrin.DrusselEdit;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;

namespace Quorrin.Havrel.Tests;

public class ScalarTests
{
    /// <summary>
    /// The helper calls run while the rows are being built, so the theory only compares two
    /// finished numbers, and a helper that throws breaks the data source instead of one row. Remap
    /// is linear and unbounded: 5 is halfway through 0 to 10 and gives 150, while 20 is twice the
    /// span and gives 300.
    /// </summary>
    public static TheoryData<string, float, float> Floats => new()
    {
        { "sign of zero is plus one", 0f.Sign(), 1f },
        { "sign of a negative is minus one", (-3f).Sign(), -1f },
        { "moving to where one is stays", 5f.MoveTowards(5f, 1f), 5f },
        { "a step towards the target", 0f.MoveTowards(1f, 0.25f), 0.25f },
        { "a step backwards", 1f.MoveTowards(0f, 0.25f), 0.75f },
        { "a step past the target lands on it", 0.9f.MoveTowards(1f, 0.25f), 1f },
        { "min wins when min is above max", 5f.Clamp(10f, 0f), 10f },
        { "clamp inside", 5f.Clamp(0f, 10f), 5f },
        { "clamp at max", 15f.Clamp(0f, 10f), 10f },
        { "clamp01 below", (-1f).Clamp01(), 0f },
        { "clamp01 above", 2f.Clamp01(), 1f },
        { "remap inside", 5f.Remap(0, 10, 100, 200), 150f },
        { "remap does not clamp", 20f.Remap(0, 10, 100, 200), 300f },
        { "remap01", 15f.Remap01(10, 20), 0.5f },
        { "abs", (-2f).Abs(), 2f },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Float_helpers(string _, float actual, float expected) => Assert.Equal(expected, actual);

    [Fact]
    public void Double_helpers_match_the_float_ones()
    {
        Assert.Equal(1d, 0d.Sign());
        Assert.Equal(10d, 5d.Clamp(10d, 0d));
        Assert.Equal(300d, 20d.Remap(0, 10, 100, 200));
        Assert.Equal(0.25d, 0d.MoveTowards(1d, 0.25d));
        Assert.Equal(0d, (-0.5d).Clamp01());
        Assert.Equal(0.5d, 15d.Remap01(10, 20));
        Assert.Equal(3d, (-3d).Abs());
        // Near 1 a float can't hold 1.0000001, so the sum rounds to the next float above 1. Plain
        // equality would be false there, and the helper must still accept it. A gap of a
        // thousandth is too wide.
        Assert.True(1f.Approximately(1f + 1e-7f));
        Assert.False(1f.Approximately(1.001f));
    }

    [Theory]
    [InlineData(0UL, 0)]
    [InlineData(1UL, 1)]
    [InlineData(0xFFUL, 8)]
    [InlineData(0x8000000000000001UL, 2)]
    [InlineData(ulong.MaxValue, 64)]
    public void Set_bits_are_counted(ulong value, int bits)
    {
        Assert.Equal(bits, BitMath.NumberOfSetBits(value));
        // The cast keeps the low 32 bits, so this line tests the 32-bit overload against the
        // platform's own count. For 0x8000000000000001 the 64-bit count is 2 but the 32-bit count
        // is 1.
        Assert.Equal(BitOperations.PopCount((uint)value), BitMath.NumberOfSetBits((uint)value));
    }
}

public class GeometryTests
{
    [Fact]
    public void Directions_between_points_closer_than_a_hundred_thousandth_are_zero()
    {
        // The points are 0.000005 apart, under the limit of 0.00001, so the result is zero and not
        // a unit vector built from rounding noise. Identical points take the same way out, where
        // dividing by a zero length would give NaN.
        Assert.Equal(Vector2.Zero, Math2D.NormalizedDirection(Vector2.Zero, new Vector2(0.000005f, 0)));
        Assert.Equal(new Vector2(0, 1), Math2D.NormalizedDirection(Vector2.Zero, new Vector2(0, 3)));
        Assert.Equal(Vector3.Zero, Math3D.NormalizedDirection(Vector3.One, Vector3.One));
        Assert.Equal(new Vector3(0, 0, -1), Math3D.NormalizedDirection(Vector3.Zero, new Vector3(0, 0, -2)));
        Assert.Equal(Vector4.Zero, Math4D.NormalizedDirection(Vector4.One, Vector4.One));
        Assert.Equal(Vector4.UnitW, Math4D.NormalizedDirection(Vector4.Zero, new Vector4(0, 0, 0, 5)));
    }

    /// <summary>
    /// The first two points define one line and the last two the other. In the third row the
    /// segments never touch, one ending at x = 1 and the other starting at y = 1, yet their
    /// extensions meet at (3, 0).
    /// </summary>
    public static TheoryData<string, Vector2[], Vector2, bool> Crossings => new()
    {
        { "parallel lines never cross", [new(0, 0), new(1, 0), new(0, 1), new(1, 1)], Vector2.Zero, false },
        { "a horizontal and a vertical line", [new(0, 0), new(1, 0), new(0.5f, -1), new(0.5f, 1)], new(0.5f, 0), true },
        { "segments that stop short still cross as lines", [new(0, 0), new(1, 0), new(3, 1), new(3, 2)], new(3, 0), true },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void Lines_cross_where_their_infinite_lines_meet(string _, Vector2[] p, Vector2 expected, bool found)
    {
        Assert.Equal(expected, Math2D.Intersection(p[0], p[1], p[2], p[3], out var f));
        // Parallel lines return the zero vector, which is also a possible crossing point, so only
        // the flag tells the two apart.
        Assert.Equal(found, f);
    }

    /// <summary>
    /// The opposite vectors fix the sign at the ambiguous half turn: it must be +180, not -180. The
    /// -2 also shows that inputs need not have unit length. A zero vector has no direction and
    /// gives 0 instead of NaN.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, float> Angles => new()
    {
        { "a quarter turn counter-clockwise", new(1, 0), new(0, 1), 90f },
        { "a quarter turn clockwise", new(0, 1), new(1, 0), -90f },
        { "a zero vector", Vector2.Zero, new(0, 1), 0f },
        { "opposite directions", new(1, 0), new(-2, 0), 180f },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Signed_angles_are_degrees_counter_clockwise_positive(string _, Vector2 a, Vector2 b, float degrees)
    {
        Assert.Equal(degrees, Math2D.AngleSigned(a, b), 4);
        Assert.Equal(MathF.Abs(degrees), Math2D.Angle(a, b), 4);
    }

    [Fact]
    public void Closest_points_clamp_to_the_segment()
    {
        // The point is projected on the line and the fraction t is then limited to the segment.
        // (0.5, 3) projects to t = 0.5, whereas (5, 1) would give 5 and stops at the end point.
        // The out value is the limited one, as the 0 for (-5, 1) shows.
        Assert.Equal(new Vector2(0.5f, 0), Math2D.ClosestPointOnLineSegment(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 3), out var t));
        Assert.Equal(0.5f, t);
        Assert.Equal(new Vector2(1, 0), Math2D.ClosestPointOnLineSegment(Vector2.Zero, new Vector2(1, 0), new Vector2(5, 1)));
        Assert.Equal(Vector2.Zero, Math2D.ClosestPointOnLineSegment(Vector2.Zero, new Vector2(1, 0), new Vector2(-5, 1), out t));
        Assert.Equal(0f, t);
    }

    [Fact]
    public void Turns_chords_and_averages()
    {
        // DirectionFromAngle and Rotate take radians, with zero along +x and counter-clockwise
        // positive. ChordLength below takes degrees, so the units must not be mixed up.
        Assert.True(Math2D.Approximately(new Vector2(0, 1), Math2D.DirectionFromAngle(Tween.Pi / 2)));
        Assert.True(Math2D.Approximately(new Vector2(-1, 0), Math2D.Rotate(new Vector2(0, 1), Tween.Pi / 2)));
        // Compared without tolerance, so the constant and the order of the multiplications matter
        // down to the last bit. The next line checks the same value against geometry: a
        // quarter-circle chord of radius 1 is √2.
        Assert.Equal(2f * MathF.Sin(90f * 0.017453292f * 0.5f), Math2D.ChordLength(1, 90));
        Assert.Equal(MathF.Sqrt(2), Math2D.ChordLength(1, 90), 5);
        Assert.Equal(new Vector2(2, 3), Math2D.Average([new(1, 2), new(3, 4)]));
        Assert.Equal(new Vector3(1, 1, 1), Math3D.Average([Vector3.Zero, new(2, 2, 2)]));
        // A gap of 0.001 already counts as different in 2D, while 0.0009 still passes in 3D and
        // 4D.
        Assert.False(Math2D.Approximately(Vector2.Zero, new Vector2(0.001f, 0)));
        Assert.True(Math3D.Approximately(Vector3.Zero, new Vector3(0.0009f, 0, 0)));
        Assert.True(Math4D.Approximately(Vector4.Zero, new Vector4(0, 0, 0, 0.0009f)));
    }

    [Fact]
    public void Three_d_angles_and_turns()
    {
        Assert.Equal(90f, Math3D.Angle(Vector3.UnitX, Vector3.UnitZ), 4);
        Assert.Equal(0f, Math3D.Angle(Vector3.Zero, Vector3.UnitZ));
        // The third argument is the axis that gives the angle its sign: seen along Z, X to Y is
        // +90 and the reverse is -90.
        Assert.Equal(90f, Math3D.AngleSigned(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), 4);
        Assert.Equal(-90f, Math3D.AngleSigned(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), 4);
        // The arguments are point, pivot and rotation. The offset from the pivot, (1, 0, 0), turns
        // half round to (-1, 0, 0), and adding the pivot back lands on the origin, give or take
        // rounding.
        var turned = Math3D.RotateAround(new Vector3(2, 0, 0), new Vector3(1, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, Tween.Pi));
        Assert.True(Math3D.Approximately(new Vector3(0, 0, 0), turned));
    }

    [Fact]
    public void Bounding_boxes_grow_from_the_first_point()
    {
        // A box started at the origin and not at the first point would stretch to include (0, 0,
        // 0). One point must give a box of zero size.
        Assert.Equal(new Bounds(new Vector3(1, 2, 3), Vector3.Zero), Math3D.BoundingBox([new(1, 2, 3)]));
        var box = Math3D.BoundingBox([new(0, 0, 0), new(2, -2, 4), new(1, 1, 1)]);
        Assert.Equal((new Vector3(0, -2, 0), new Vector3(2, 1, 4)), (box.Min, box.Max));
        var e = Assert.Throws<ArgumentException>(() => Math3D.BoundingBox([]));
        Assert.StartsWith("points must contain at least one entry", e.Message);
        // Assert.Throws wants the exact exception type, so changing the null case to
        // ArgumentNullException would fail even though that class derives from ArgumentException.
        Assert.Throws<ArgumentException>(() => Math3D.BoundingBox(null!));
    }
}

/// <summary>
/// Covers the range structs and several smaller helpers for clocks, curves, sliders and random
/// points. The base class gives each test its own host, which the clock test needs in order to
/// advance time.
/// </summary>
public class RangeTests : HostedTest
{
    [Fact]
    public void Float_ranges_lerp_clamped_and_contain_integers()
    {
        var r = new FloatRange(1, 3);
        // The factor is limited to 0..1 before use: -1 gives the minimum, 2 gives the maximum, and
        // 0.5 gives 1 + 0.5 × 2 = 2.
        Assert.Equal((1f, 3f, 2f), (r.Lerp(-1), r.Lerp(2), r.Lerp(0.5f)));
        Assert.True(r.Contains(3));
        Assert.False(r.Contains(4));
        // Both ends of the integer range must lie inside, and the bounds themselves count. (0, 2)
        // fails because 0 is below the minimum of 1.
        Assert.True(r.Contains(new IntRange(1, 3)));
        Assert.False(r.Contains(new IntRange(0, 2)));
        Assert.Equal((1f, 2.5f, 3f), (r.Clamp(0), r.Clamp(2.5f), r.Clamp(7)));
        Assert.Equal(new FloatRange(2, 2), new FloatRange(2));
    }

    /// <summary>
    /// An intersection is the larger minimum with the smaller maximum. For disjoint ranges that
    /// comes out inverted, as (2, 1), which IsValid reports as false; touching ranges give (1, 1),
    /// still valid. A union spans the gap, so (0, 1) and (2, 3) become (0, 3).
    /// </summary>
    public static TheoryData<string, FloatRange, FloatRange, bool, FloatRange, FloatRange> Pairs => new()
    {
        { "disjoint ranges", new(0, 1), new(2, 3), false, new(0, 3), new(2, 1) },
        { "touching ranges", new(0, 1), new(1, 3), true, new(0, 3), new(1, 1) },
        { "nested ranges", new(0, 5), new(1, 2), true, new(0, 5), new(1, 2) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Unions_intersections_and_overlaps(string _, FloatRange a, FloatRange b, bool overlaps, FloatRange union, FloatRange intersection)
    {
        // Overlaps is an instance method, but the answer comes from its two arguments, so a
        // default receiver will do.
        Assert.Equal(overlaps, default(FloatRange).Overlaps(a, b));
        Assert.Equal(union, FloatRange.Union(a, b));
        Assert.Equal(intersection, FloatRange.Intersection(a, b));
        Assert.Equal(overlaps, FloatRange.Intersection(a, b).IsValid);
        // The rows use whole numbers only, so the casts lose nothing and the integer range must
        // agree with the float one on each result.
        var ia = new IntRange((int)a.Min, (int)a.Max);
        var ib = new IntRange((int)b.Min, (int)b.Max);
        Assert.Equal(overlaps, default(IntRange).Overlaps(ia, ib));
        Assert.Equal(new IntRange((int)intersection.Min, (int)intersection.Max), IntRange.Intersection(ia, ib));
        Assert.Equal(new IntRange((int)union.Min, (int)union.Max), IntRange.Union(ia, ib));
    }

    [Fact]
    public void Integer_ranges_draw_both_ends_and_clamp_to_a_float()
    {
        var r = new IntRange(1, 3);
        // Two hundred draws from three values make it practically impossible for one to be missed
        // by chance, so a missing 3 means the upper end has become exclusive.
        var seen = Enumerable.Range(0, 200).Select(_ => r.GetRandomValue()).ToHashSet();
        Assert.Equal([1, 2, 3], seen.Order());
        Assert.Equal(3f, r.Clamp(7));
        Assert.Equal(1f, r.Clamp(-7));
        Assert.True(r.Contains(new IntRange(2, 3)));
        Assert.False(r.Contains(4));
        // An inclusive draw built as maximum plus one would overflow at int.MaxValue. These two
        // lines hold the helper to correct results at that edge.
        Assert.Equal(int.MaxValue, new IntRange(int.MaxValue).GetRandomValue());
        Assert.InRange(new IntRange(int.MaxValue - 1, int.MaxValue).GetRandomValue(), int.MaxValue - 1, int.MaxValue);
        Assert.InRange(new FloatRange(2, 4).GetRandomValue(), 2f, 4f);
    }

    [Fact]
    public void Range_text_has_up_to_seven_significant_digits_in_the_current_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // The invariant culture is read-only, so it is cloned before the separator is changed.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            // Seven significant digits turn 3.14159265 into 3,141593, while 0.1 is not padded with
            // zeros.
            Assert.Equal("(0,1 - 3,141593)", new FloatRange(0.1f, 3.14159265f).ToString());
            Assert.Equal("(-2 - 5)", new IntRange(-2, 5).ToString());
        }
        finally
        {
            // Restored even when an assertion fails, because otherwise the comma culture could
            // leak into later tests.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Min_max_sliders_make_a_new_range_of_their_bounds_on_every_read()
    {
        var slider = new MinMaxSliderAttribute(0.5f, 2f);
        Assert.Equal(new FloatRange(0.5f, 2f), slider.Range);
        // The range is computed on reading, not stored at construction, so a changed bound shows
        // in the next read.
        slider.Max = 3f;
        Assert.Equal(new FloatRange(0.5f, 3f), slider.Range);
        var ints = new MinMaxIntSliderAttribute { Min = 2 };
        Assert.Equal(new IntRange(2, 100), ints.Range);
    }

    [Fact]
    public void Time_kinds_pick_the_matching_clock()
    {
        // Powers of two keep the products exact in floats, so the deltas can be compared without
        // tolerance. With half speed a frame adds 1/128 to scaled time and 1/64 to unscaled time,
        // giving 4/128 and 4/64 after four steps.
        Host.FrameTime = 1f / 64f;
        Time.TimeScale = 0.5f;
        Host.Step(4);
        Assert.Equal(1f / 128f, TimeExt.TimeScaleType.ScaledTime.GetDeltaTime());
        Assert.Equal(1f / 64f, TimeExt.TimeScaleType.UnscaledTime.GetDeltaTime());
        Assert.Equal(Time.FixedDeltaTime, TimeExt.TimeScaleType.FixedTime.GetDeltaTime());
        Assert.Equal(4f / 128f, TimeExt.TimeScaleType.ScaledTime.GetTime());
        Assert.Equal(4f / 64f, TimeExt.TimeScaleType.UnscaledTime.GetTime());
        // After those four frames the fixed clock reads 0.02 while the scaled one reads 0.03125,
        // so a mix-up between the two would be noticed.
        Assert.Equal(0.02f, TimeExt.TimeScaleType.FixedTime.GetTime(), 6);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ((TimeExt.TimeScaleType)3).GetTime());
        Assert.Equal("timeScaleType", e.ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => ((TimeExt.TimeScaleType)(-1)).GetDeltaTime());
    }

    [Fact]
    public void Curves_copy_keys_and_wrap_modes_and_scale_to_a_duration()
    {
        // The two wrap modes differ on purpose, so a copy that swaps them or uses one for both
        // fails.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(2, 1)) { PreWrapMode = CurveWrapMode.Loop, PostWrapMode = CurveWrapMode.PingPong };
        var copy = curve.CreateCopy();
        Assert.Equal(curve.Keys, copy.Keys);
        Assert.Equal((CurveWrapMode.Loop, CurveWrapMode.PingPong), (copy.PreWrapMode, copy.PostWrapMode));
        Assert.Equal(2f, curve.LastKeyframeTime());
        Assert.Equal(0f, new AnimationCurve().LastKeyframeTime());
        // The factor is the last key time divided by the wanted duration, 2 / 0.5 = 4: the curve
        // has to be read four times as fast.
        Assert.Equal(4f, curve.TimescaleFactor(0.5f));
    }

    [Fact]
    public void Points_in_a_circle_take_the_angle_from_the_first_draw_and_the_radius_from_the_second()
    {
        // Seeding twice with the same number replays the sequence, so the helper must draw angle
        // first and radius second. The square root spreads points evenly over the area; without it
        // they would crowd the centre.
        Rand.Seed(3);
        var u1 = Rand.Value;
        var u2 = Rand.Value;
        Rand.Seed(3);
        var p = RandomUtil.PointInCircle(2);
        var angle = 2f * 3.1415927f * u1;
        Assert.Equal(new Vector2(MathF.Sqrt(u2) * MathF.Cos(angle), MathF.Sqrt(u2) * MathF.Sin(angle)) * 2, p);
        // The small excess over 1 allows for rounding in the sine and cosine.
        Assert.All(Enumerable.Range(0, 100), _ => Assert.True(RandomUtil.PointInUnitCircle().Length() <= 1.0001f));
    }
}

public class TweenTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added easing is tested without touching this list.
    /// </summary>
    public static TheoryData<TweenType> Types => [.. Enum.GetValues<TweenType>()];

    [Theory]
    [MemberData(nameof(Types))]
    public void Every_easing_runs_from_0_to_1(TweenType type)
    {
        Assert.Equal(0f, Tween.Do(type, 0f), 5);
        Assert.Equal(1f, Tween.Do(type, 1f), 5);
        // Do and Get must lead to the same function, hence no tolerance.
        Assert.Equal(Tween.Get(type)(0.3f), Tween.Do(type, 0.3f));
    }

    /// <summary>
    /// Inputs outside 0..1 are not treated alike: the exponential and elastic curves are pinned to
    /// 0 or 1, while the quadratic runs on and gives 4 at 2. Smooth step at a quarter is t²(3 − 2t)
    /// = 0.0625 × 2.5 = 0.15625.
    /// </summary>
    public static TheoryData<string, TweenType, float, float> Values => new()
    {
        { "quad in", TweenType.EaseInQuad, 0.5f, 0.25f },
        { "in-out quad takes the second formula at one half", TweenType.EaseInOutQuad, 0.5f, 0.5f },
        { "in-out cubic at one quarter", TweenType.EaseInOutCubic, 0.25f, 4f * 0.25f * 0.25f * 0.25f },
        { "in-out quint at three quarters", TweenType.EaseInOutQuint, 0.75f, 1f - 0.5f * 0.5f * 0.5f * 0.5f * 0.5f / 2f },
        { "smooth step", TweenType.SmoothStep, 0.25f, 0.15625f },
        { "smoother step", TweenType.SmootherStep, 0.5f, 0.5f },
        { "sine out", TweenType.EaseOutSine, 0.5f, MathF.Sin(0.5f * 3.1415927f / 2f) },
        { "expo in is pinned below 0", TweenType.EaseInExpo, -1f, 0f },
        { "quad in extrapolates", TweenType.EaseInQuad, 2f, 4f },
        { "elastic out is pinned above 1", TweenType.EaseOutElastic, 1.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Easings_follow_their_formulas(string _, TweenType type, float t, float expected) => Assert.Equal(expected, Tween.Do(type, t), 6);

    [Fact]
    public void Back_easings_overshoot_and_the_bounce_meets_its_arcs()
    {
        Assert.True(Tween.EaseInBack(0.2f) < 0f);
        Assert.True(Tween.EaseOutBack(0.8f) > 1f);
        // The first arc reaches 1 at 1/D1, and the next one is down at 0.75 by 1.5/D1. A wrong
        // offset in either piece would show as a jump between arcs.
        Assert.Equal(1f, Tween.BounceOut(1f / Tween.D1), 5);
        Assert.Equal(0.75f, Tween.BounceOut(1.5f / Tween.D1), 5);
        Assert.Equal(1f, Tween.BounceOut(1f), 5);
    }

    [Fact]
    public void The_constants_are_the_single_precision_literals()
    {
        Assert.Equal(Tween.C1 * 1.525f, Tween.C2);
        Assert.Equal(Tween.C1 + 1f, Tween.C3);
        Assert.Equal(2f * Tween.Pi / 3f, Tween.C4);
        Assert.Equal(1.3962634f, Tween.C5);
        // Compared to six decimals only, since a single-precision division need not end on the
        // same last bit as the literal above.
        Assert.Equal(2f * Tween.Pi / 4.5f, Tween.C5, 6);
        Assert.Equal(MathF.PI, Tween.Pi);
    }

    [Fact]
    public void Get_shares_the_identity_and_refuses_undeclared_types()
    {
        Assert.Same(Tween.Get(TweenType.Original), Tween.Get(TweenType.Original));
        // Only the identity function is shared; the quadratic easing is a new delegate on each
        // call, so its callers can't rely on reference equality.
        Assert.NotSame(Tween.Get(TweenType.EaseInQuad), Tween.Get(TweenType.EaseInQuad));
        Assert.Equal("type", Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Get((TweenType)33)).ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Do((TweenType)(-1), 0));
    }
}
