/*
 * Checks the scalar helpers: tolerant comparison, damped motion, stepping, angles, wrapping,
 * rounding and the gamma curve. Most cases are tables of inputs and hand-worked results, picked at
 * the edges where a rule changes. The damping tests instead run a simulation, feeding each
 * returned value and the ref velocity into the next call, because the velocity is the damper's
 * memory between frames. Angles are in degrees.
 */
namespace Vellowick.Engine.Tests.Maths;

public class MathXTests
{
    /// <summary>
    /// In C# float.Epsilon is the smallest positive denormal, not the machine epsilon, so multiples
    /// of it count the smallest possible float steps away from zero.
    /// </summary>
    private const float Eps = float.Epsilon;

    [Theory]
    // exact equality, including zero and the extremes
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 1f, true)]
    [InlineData(-5f, -5f, true)]
    [InlineData(float.MaxValue, float.MaxValue, true)]
    // against zero only differences below 8 ε pass
    [InlineData(0f, 7 * Eps, true)]
    [InlineData(0f, 8 * Eps, false)]
    [InlineData(-7 * Eps, 0f, true)]
    // tiny values of opposite signs
    [InlineData(Eps, -Eps, true)]
    [InlineData(4 * Eps, -4 * Eps, false)]
    [InlineData(1e-6f, -1e-6f, false)]
    [InlineData(1f, -1f, false)]
    // relative bound 1e-6 × max(|a|, |b|) around 1: 2^-20 ≈ 0.95e-6 passes, 2^-19 ≈ 1.9e-6 does not
    [InlineData(1f, 1.00000095367431640625f, true)]
    [InlineData(1f, 1.0000019073486328125f, false)]
    [InlineData(-1f, -1.00000095367431640625f, true)]
    // and at 1e7, where floats are whole numbers: 10 passes, 11 does not
    [InlineData(1e7f, 10000010f, true)]
    [InlineData(1e7f, 10000011f, false)]
    [InlineData(float.NaN, float.NaN, false)]
    public void Approximately_follows_the_relative_rule_with_a_denormal_floor(float a, float b, bool expected)
    {
        // Checked in both orders, since the larger magnitude sets the bound and the result must
        // not depend on which argument holds it.
        Assert.Equal(expected, MathX.Approximately(a, b));
        Assert.Equal(expected, MathX.Approximately(b, a));
    }

    [Fact]
    public void SmoothDamp_matches_the_formula_step_by_step()
    {
        // current 0, target 1, smoothTime 1, dt 0.5: ω = 2, x = 1, e = 1 / (1 + 1 + 0.48 + 0.235).
        // Step 1: change = −1, temp = (0 + 2·−1)·0.5 = −1, v = (0 + 2)·e, out = 1 + (−1 − 1)·e.
        const float e = 1f / 2.715f;
        // Step 2 starts from change = −0.73665 and v = 0.73665: temp = (0.73665 − 1.47330)·0.5 =
        // −0.36832, which gives v = 1.47330·e ≈ 0.54265 and out = 1 − 1.10497·e ≈ 0.59301.
        var expected = new (float Value, float Velocity)[]
        {
            (1f - 2f * e, 2f * e),
            (0.59301202f, 0.54265064f),
            (0.80012868f, 0.29980699f),
        };

        float current = 0f, velocity = 0f;
        foreach (var (value, v) in expected)
        {
            // Both current and velocity carry over, so an error in an early step also spoils the
            // later ones.
            current = MathX.SmoothDamp(current, 1f, ref velocity, 1f, float.PositiveInfinity, 0.5f);
            Assert.Equal(value, current, 1e-5f);
            Assert.Equal(v, velocity, 1e-5f);
        }
    }

    [Fact]
    public void SmoothDamp_max_speed_limits_the_target_offset()
    {
        // maxSpeed 0.5 × smoothTime 1: the target 10 is treated as 0.5 away.
        float limited = 0f, free = 0f;
        var a = MathX.SmoothDamp(0f, 10f, ref limited, 1f, 0.5f, 0.5f);
        var b = MathX.SmoothDamp(0f, 0.5f, ref free, 1f, float.PositiveInfinity, 0.5f);
        // Exact equality holds because both calls must reduce to the same arithmetic once the
        // offset of 10 is cut to 0.5.
        Assert.Equal(b, a);
        Assert.Equal(free, limited);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, -2f)]
    public void SmoothDamp_converges_without_overshoot(float start, float target)
    {
        // 640 frames of 1/64 s make ten seconds, long against a smoothTime of 0.3. The step 1/64
        // is exact in binary.
        float current = start, velocity = 0f, previous = start;
        // Multiplying by the direction lets one pair of checks serve both rising and falling
        // motion.
        var direction = MathF.Sign(target - start);
        for (var frame = 0; frame < 64 * 10; frame++)
        {
            current = MathX.SmoothDamp(current, target, ref velocity, 0.3f, float.PositiveInfinity, 1f / 64f);
            Assert.True((current - previous) * direction >= 0f, $"moved backwards at frame {frame}");
            Assert.True((target - current) * direction >= 0f, $"overshot at frame {frame}: {current}");
            previous = current;
        }
        Assert.Equal(target, current, 1e-4f);
    }

    [Fact]
    public void SmoothDamp_stops_on_the_target_instead_of_passing_it()
    {
        // At speed 100 a step of 0.1 s would carry the value well beyond 1. The result must be the
        // target itself, with the velocity cleared so that the next frame does not push on past
        // it.
        var velocity = 100f;
        var result = MathX.SmoothDamp(0f, 1f, ref velocity, 1f, float.PositiveInfinity, 0.1f);
        Assert.Equal(1f, result);
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void SmoothDamp_with_no_time_passed_changes_nothing()
    {
        // At the target with dt 0 the overshoot branch would otherwise compute 0 / 0.
        var velocity = 0f;
        Assert.Equal(1f, MathX.SmoothDamp(1f, 1f, ref velocity, 0.3f, float.PositiveInfinity, 0f));
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void SmoothDampAngle_goes_the_short_way_round()
    {
        var velocity = 0f;
        var angle = 350f;
        for (var frame = 0; frame < 64 * 5; frame++)
        {
            // The angle is not wrapped on the way: it climbs from 350 towards 370, which is the
            // same heading as 10. Going the long way would drop below 350 and fail the range
            // check.
            angle = MathX.SmoothDampAngle(angle, 10f, ref velocity, 0.2f, 1f / 64f);
            Assert.InRange(angle, 350f, 370f);
        }
        // DeltaAngle does the comparison because the final angle is near 370, not 10.
        Assert.Equal(0f, MathX.DeltaAngle(angle, 10f), 1e-3f);
    }

    /// <summary>
    /// A step larger than the gap lands on the target, and a negative step moves away from it: 0
    /// towards 1 by −0.25 gives −0.25.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 1f, 5f)]
    [InlineData(0f, 1f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, 2f, 1f)]
    [InlineData(0f, -1f, 0.25f, -0.25f)]
    [InlineData(0f, 1f, -0.25f, -0.25f)]
    public void MoveTowards_steps_and_lands_exactly(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, MathX.MoveTowards(current, target, maxDelta));

    /// <summary>
    /// Results lie above −180 and up to 180, so a half turn is reported as positive. From 720 to
    /// −90 the raw difference is −810, which is 270 after adding three turns and −90 the short way.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(720f, -90f, -90f)]
    public void DeltaAngle_is_the_shortest_signed_difference(float current, float target, float expected) =>
        Assert.Equal(expected, MathX.DeltaAngle(current, target), 1e-4f);

    /// <summary>
    /// The gap from 350 to 10 is +20. A step of 5 gives 355, while a step of 30 covers it and
    /// returns the target as given, 10 and not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    public void MoveTowardsAngle_takes_the_shorter_way(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, MathX.MoveTowardsAngle(current, target, maxDelta), 1e-4f);

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-1e-30f, -1f)]
    public void Sign_counts_zero_as_positive(float f, float expected) => Assert.Equal(expected, MathX.Sign(f));

    /// <summary>
    /// Negative zero compares equal to zero, so a test of the sign bit would give the wrong answer
    /// here.
    /// </summary>
    [Fact]
    public void Sign_of_negative_zero_is_positive() => Assert.Equal(1f, MathX.Sign(-0f));

    /// <summary>
    /// The result stays in 0 up to but not including length, also for negative input: −0.5 becomes
    /// 1.5, where the % operator would leave −0.5.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(4f, 2f, 0f)]
    public void Repeat_wraps_into_range(float t, float length, float expected) => Assert.Equal(expected, MathX.Repeat(t, length));

    /// <summary>
    /// The period is twice the length: with length 1, t = 1.5 is on the way back at 0.5, and t =
    /// 2.25 has started again at 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(1.5f, 1f, 0.5f)]
    [InlineData(2f, 1f, 0f)]
    [InlineData(2.25f, 1f, 0.25f)]
    public void PingPong_bounces(float t, float length, float expected) => Assert.Equal(expected, MathX.PingPong(t, length));

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    public void RoundToInt_sends_halves_to_even(float f, int expected) => Assert.Equal(expected, MathX.RoundToInt(f));

    /// <summary>
    /// With equal ends the division would be 3 / 0, so the first row expects 0 instead of infinity
    /// or NaN.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 5f, 0f)]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, 15f, 1f)]
    public void InverseLerp_is_clamped_and_safe_for_equal_ends(float a, float b, float v, float expected) =>
        Assert.Equal(expected, MathX.InverseLerp(a, b, v));

    /// <summary>
    /// A power of two is returned unchanged, and 0 gives 1, the smallest power.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(5, 8)]
    [InlineData(64, 64)]
    [InlineData(65, 128)]
    public void NextPowerOfTwo(int value, int expected) => Assert.Equal(expected, MathX.NextPowerOfTwo(value));

    /// <summary>
    /// 0.002 falls on the straight part of the sRGB curve near black and the larger values on the
    /// power part, so both branches are covered.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.002f)]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Gamma_and_linear_round_trip(float value) =>
        Assert.Equal(value, MathX.LinearToGammaSpace(MathX.GammaToLinearSpace(value)), 1e-5f);

    [Fact]
    public void Mid_grey_in_linear_light_is_the_srgb_value() =>
        Assert.Equal(0.21404114f, MathX.GammaToLinearSpace(0.5f), 1e-5f);
}
