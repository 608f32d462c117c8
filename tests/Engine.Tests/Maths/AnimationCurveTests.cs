/*
 * Checks AnimationCurve: interpolation between keys, behaviour outside them, the ready-made curves
 * and the editing of keys. Expected values are worked out by hand from the cubic Hermite formula
 * and compared with a small tolerance where rounding matters. Several tests pass keys out of
 * order, because the curve itself keeps them sorted by time.
 */
namespace Vellowick.Engine.Tests.Maths;

public class AnimationCurveTests
{
    // From (0, 1) leaving with slope 2 to (2, 3) arriving with slope −1.
    private static AnimationCurve Sloped() => new(new Keyframe(0f, 1f, 0f, 2f), new Keyframe(2f, 3f, -1f, 0f));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 3f)]
    // s = 0.5, dt = 2: h00 = h01 = 0.5, h10 = 0.125, h11 = −0.125 → 0.5 + 0.125·2·2 + 1.5 + 0.125·2·1
    [InlineData(1f, 2.75f)]
    // s = 0.25: h00 = 0.84375, h10 = 0.140625, h01 = 0.15625, h11 = −0.046875
    [InlineData(0.5f, 1.96875f)]
    // held outside the keys
    [InlineData(-1f, 1f)]
    [InlineData(10f, 3f)]
    public void Evaluate_is_cubic_hermite_between_keys(float time, float expected) =>
        Assert.Equal(expected, Sloped().Evaluate(time), 1e-5f);

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 4f)]
    [InlineData(3f, -2f)]
    [InlineData(5f, -2f)]
    public void Evaluate_picks_the_segment_around_the_time(float time, float expected)
    {
        // The keys are given out of order. At time 2 the right segment runs from 10 to -2, and
        // halfway is 4.
        var curve = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f), new Keyframe(3f, -2f));
        Assert.Equal(expected, curve.Evaluate(time), 1e-5f);
    }

    /// <summary>
    /// With flat ends easing follows 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.75f, 0.75f, 0.84375f)]
    public void Linear_and_EaseInOut(float time, float linear, float eased)
    {
        Assert.Equal(linear, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(time), 1e-6f);
        Assert.Equal(eased, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time), 1e-6f);
        Assert.Equal(4f, AnimationCurve.Constant(0f, 1f, 4f).Evaluate(time));
    }

    [Fact]
    public void Degenerate_curves()
    {
        // A curve without keys gives 0, and one with a single key gives its value at any time.
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(3f, 7f)).Evaluate(-100f));
        // Both ends lie at time 1, so there is no span to divide by; the start value is returned.
        Assert.Equal(2f, AnimationCurve.Linear(1f, 2f, 1f, 5f).Evaluate(1f));
    }

    [Fact]
    public void An_infinite_tangent_makes_a_step()
    {
        // An infinite slope cannot go through the Hermite formula, so the left value holds until
        // the next key's time is reached.
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    /// <summary>
    /// Loop repeats the span, so 1.25 reads as 0.25 and -0.25 as 0.75. PingPong mirrors it, so 1.25
    /// reads as 0.75 and -0.25 as 0.25.
    /// </summary>
    [Theory]
    [InlineData(CurveWrapMode.Clamp, 1.25f, 1f)]
    [InlineData(CurveWrapMode.Clamp, -0.25f, 0f)]
    [InlineData(CurveWrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(CurveWrapMode.PingPong, -0.25f, 0.25f)]
    public void Wrap_modes_outside_the_keys(CurveWrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 1e-5f);
    }

    [Fact]
    public void AddKey_keeps_time_order_and_refuses_a_second_key_at_the_same_time()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0, curve.AddKey(1f, 10f));
        // AddKey returns the index where the key landed: time 0 goes in front of time 1.
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(2, curve.AddKey(new Keyframe(2f, 20f)));
        // -1 means that nothing was added; the key at time 1 keeps its value of 10, as checked
        // below.
        Assert.Equal(-1, curve.AddKey(1f, 99f));
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(10f, curve.Evaluate(1f));

        curve.RemoveKey(1);
        Assert.Equal(2, curve.Length);
        // With the middle key gone, 10 is now the halfway value between 0 and 20.
        Assert.Equal(10f, curve.Evaluate(1f));
    }

    [Fact]
    public void Keys_are_a_copy_and_setting_them_sorts()
    {
        var curve = new AnimationCurve { Keys = [new Keyframe(2f, 1f), new Keyframe(0f, 3f)] };
        var keys = curve.Keys;
        // Writes to the returned array only. After sorting, index 0 is the key at time 0, and its
        // value in the curve stays 3.
        keys[0] = new Keyframe(0f, 100f);
        Assert.Equal(3f, curve.Evaluate(0f));
        Assert.Equal(3f, curve[0].Value);
    }

    [Fact]
    public void A_key_time_that_is_not_a_number_is_refused()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Assert.Throws<ArgumentException>(() => curve.AddKey(float.NaN, 1f));
        Assert.Throws<ArgumentException>(() => curve.Keys = [new Keyframe(float.PositiveInfinity, 1f)]);
        // Neither refused call has changed the curve; it still has its two keys.
        Assert.Equal(2, curve.Length);
    }
}
