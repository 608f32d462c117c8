/*
 * Turns a progress value, normally 0 to 1, into an eased one with pure functions that hold no
 * changing state, so calls may come in any order. Callers use an easing directly, pick one by
 * TweenType through Get and keep the delegate, or let Do look it up and run it once. Each Out
 * easing is its In partner turned about the middle, 1 − In(1 − t), and each InOut easing squeezes
 * an accelerating and a decelerating half together so that they meet at 0.5.
 */
namespace Quorrin.Havrel;

/// <summary>
/// Each member needs its own arm in Tween.Get, which throws for a value without one, so a new
/// easing has to be added in both places.
/// </summary>
public enum TweenType
{
    Original = 0,
    EaseInQuad = 1,
    EaseOutQuad = 2,
    EaseInOutQuad = 3,
    EaseInCubic = 4,
    EaseOutCubic = 5,
    EaseInOutCubic = 6,
    EaseInQuart = 7,
    EaseOutQuart = 8,
    EaseInOutQuart = 9,
    EaseInQuint = 10,
    EaseOutQuint = 11,
    EaseInOutQuint = 12,
    EaseInSine = 13,
    EaseOutSine = 14,
    EaseInOutSine = 15,
    EaseInExpo = 16,
    EaseOutExpo = 17,
    EaseInOutExpo = 18,
    EaseInCirc = 19,
    EaseOutCirc = 20,
    EaseInOutCirc = 21,
    EaseInBack = 22,
    EaseOutBack = 23,
    EaseInOutBack = 24,
    EaseInElastic = 25,
    EaseOutElastic = 26,
    EaseInOutElastic = 27,
    EaseInBounce = 28,
    EaseOutBounce = 29,
    EaseInOutBounce = 30,
    SmoothStep = 31,
    SmootherStep = 32,
}

/// <summary>
/// Easing functions from progress to eased progress, in float. Only the expo, circ and elastic ones pin their ends;
/// the others extrapolate outside 0..1. Tests against 0.5 are strict, so 0.5 takes the second half's formula.
/// </summary>
public static class Tween
{
    /// <summary>
    /// RandomUtil also builds its full turn from this.
    /// </summary>
    public const float Pi = 3.1415927f;
    public const float C1 = 1.70158f;
    /// <summary>
    /// C1 × 1.525, a larger overshoot for EaseInOutBack, whose halves each cover only half the
    /// height.
    /// </summary>
    public const float C2 = 2.5949094f;
    /// <summary>
    /// Has to stay C1 + 1: EaseInBack ends at C3 − C1 and EaseOutBack starts at 1 − C3 + C1, which
    /// give 1 and 0 only then.
    /// </summary>
    public const float C3 = 2.70158f;
    /// <summary>
    /// 2π/3, so the elastic sine, fed 10t, repeats every 0.3 of progress.
    /// </summary>
    public const float C4 = 2.0943952f;
    /// <summary>
    /// 2π/4.5, so the sine in EaseInOutElastic, fed 20t, repeats every 0.225 of progress.
    /// </summary>
    public const float C5 = 1.3962634f;
    /// <summary>
    /// D1 squared, which makes the first bounce arc reach exactly 1 at t = 1/D1.
    /// </summary>
    public const float N1 = 7.5625f;
    public const float D1 = 2.75f;

    private static readonly Func<float, float> Identity = t => t;

    /// <summary>The easing of that kind; the same shared object for <see cref="TweenType.Original"/>, a new one for the others.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A kind that is not declared.</exception>
    public static Func<float, float> Get(TweenType type) => type switch
    {
        TweenType.Original => Identity,
        TweenType.EaseInQuad => new Func<float, float>(EaseInQuad),
        TweenType.EaseOutQuad => new Func<float, float>(EaseOutQuad),
        TweenType.EaseInOutQuad => new Func<float, float>(EaseInOutQuad),
        TweenType.EaseInCubic => new Func<float, float>(EaseInCubic),
        TweenType.EaseOutCubic => new Func<float, float>(EaseOutCubic),
        TweenType.EaseInOutCubic => new Func<float, float>(EaseInOutCubic),
        TweenType.EaseInQuart => new Func<float, float>(EaseInQuart),
        TweenType.EaseOutQuart => new Func<float, float>(EaseOutQuart),
        TweenType.EaseInOutQuart => new Func<float, float>(EaseInOutQuart),
        TweenType.EaseInQuint => new Func<float, float>(EaseInQuint),
        TweenType.EaseOutQuint => new Func<float, float>(EaseOutQuint),
        TweenType.EaseInOutQuint => new Func<float, float>(EaseInOutQuint),
        TweenType.EaseInSine => new Func<float, float>(EaseInSine),
        TweenType.EaseOutSine => new Func<float, float>(EaseOutSine),
        TweenType.EaseInOutSine => new Func<float, float>(EaseInOutSine),
        TweenType.EaseInExpo => new Func<float, float>(EaseInExpo),
        TweenType.EaseOutExpo => new Func<float, float>(EaseOutExpo),
        TweenType.EaseInOutExpo => new Func<float, float>(EaseInOutExpo),
        TweenType.EaseInCirc => new Func<float, float>(EaseInCirc),
        TweenType.EaseOutCirc => new Func<float, float>(EaseOutCirc),
        TweenType.EaseInOutCirc => new Func<float, float>(EaseInOutCirc),
        TweenType.EaseInBack => new Func<float, float>(EaseInBack),
        TweenType.EaseOutBack => new Func<float, float>(EaseOutBack),
        TweenType.EaseInOutBack => new Func<float, float>(EaseInOutBack),
        TweenType.EaseInElastic => new Func<float, float>(EaseInElastic),
        TweenType.EaseOutElastic => new Func<float, float>(EaseOutElastic),
        TweenType.EaseInOutElastic => new Func<float, float>(EaseInOutElastic),
        TweenType.EaseInBounce => new Func<float, float>(EaseInBounce),
        TweenType.EaseOutBounce => new Func<float, float>(EaseOutBounce),
        TweenType.EaseInOutBounce => new Func<float, float>(EaseInOutBounce),
        TweenType.SmoothStep => new Func<float, float>(SmoothStep),
        TweenType.SmootherStep => new Func<float, float>(SmootherStep),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a tween type."),
    };

    /// <summary>
    /// Looks the easing up on each call, so code that runs one easing repeatedly can keep the
    /// result of Get instead.
    /// </summary>
    public static float Do(TweenType type, float t) => Get(type)(t);

    /// <summary>
    /// Multiplies n times, so a negative base keeps its sign for odd n, as EaseOutBack needs for t
    /// − 1; n of 0 gives 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        var r = 1f;
        for (var i = 0; i < n; i++)
            r *= x;
        return r;
    }

    private static float Exp2(float x) => MathF.Pow(2f, x);

    public static float EaseInQuad(float t) => t * t;

    public static float EaseOutQuad(float t) => 1f - Pow(1f - t, 2);

    public static float EaseInOutQuad(float t) => t < 0.5f ? 2f * t * t : 1f - Pow(2f - 2f * t, 2) / 2f;

    public static float EaseInCubic(float t) => t * t * t;

    public static float EaseOutCubic(float t) => 1f - Pow(1f - t, 3);

    /// <summary>
    /// The factor 4 makes the first half reach 0.5 at the middle, where 2 − 2t is 1 and the second
    /// half also gives 0.5. The quad, quart and quint versions use 2, 8 and 16 for the same reason.
    /// </summary>
    public static float EaseInOutCubic(float t) => t < 0.5f ? 4f * t * t * t : 1f - Pow(2f - 2f * t, 3) / 2f;

    public static float EaseInQuart(float t) => Pow(t, 4);

    public static float EaseOutQuart(float t) => 1f - Pow(1f - t, 4);

    public static float EaseInOutQuart(float t) => t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(2f - 2f * t, 4) / 2f;

    public static float EaseInQuint(float t) => Pow(t, 5);

    public static float EaseOutQuint(float t) => 1f - Pow(1f - t, 5);

    public static float EaseInOutQuint(float t) => t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(2f - 2f * t, 5) / 2f;

    public static float EaseInSine(float t) => 1f - MathF.Cos(t * Pi / 2f);

    public static float EaseOutSine(float t) => MathF.Sin(t * Pi / 2f);

    public static float EaseInOutSine(float t) => -(MathF.Cos(Pi * t) - 1f) / 2f;

    /// <summary>
    /// Without the test, progress 0 would give 2^−10, about 0.001. Only the lower end is held: 1
    /// gives 1 by the formula, and 1.1 gives 2.
    /// </summary>
    public static float EaseInExpo(float t) => t <= 0f ? 0f : Exp2(10f * t - 10f);

    /// <summary>
    /// Only the upper end is held, since the formula stops at about 0.999 there; progress below 0
    /// gives negative results.
    /// </summary>
    public static float EaseOutExpo(float t) => t >= 1f ? 1f : 1f - Exp2(-10f * t);

    public static float EaseInOutExpo(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f : t < 0.5f ? Exp2(20f * t - 10f) / 2f : (2f - Exp2(10f - 20f * t)) / 2f;

    /// <summary>
    /// The end tests also keep the square root real: beyond 1, 1 − t² is negative and the result
    /// would be NaN.
    /// </summary>
    public static float EaseInCirc(float t) => t <= 0f ? 0f : t >= 1f ? 1f : 1f - MathF.Sqrt(1f - t * t);

    public static float EaseOutCirc(float t) => t <= 0f ? 0f : t >= 1f ? 1f : MathF.Sqrt(1f - Pow(t - 1f, 2));

    public static float EaseInOutCirc(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f : t < 0.5f ? (1f - MathF.Sqrt(1f - Pow(2f * t, 2))) / 2f : (MathF.Sqrt(1f - Pow(2f - 2f * t, 2)) + 1f) / 2f;

    /// <summary>
    /// Dips below 0 before rising, to about −0.1 near t = 0.42, so the result must not be assumed
    /// to stay within 0..1.
    /// </summary>
    public static float EaseInBack(float t) => C3 * t * t * t - C1 * t * t;

    public static float EaseOutBack(float t) => 1f + C3 * Pow(t - 1f, 3) + C1 * Pow(t - 1f, 2);

    public static float EaseInOutBack(float t) => t < 0.5f
        ? Pow(2f * t, 2) * ((C2 + 1f) * 2f * t - C2) / 2f
        : (Pow(2f * t - 2f, 2) * ((C2 + 1f) * (2f * t - 2f) + C2) + 2f) / 2f;

    /// <summary>
    /// At t = 1 the sine's argument is −0.75 × C4 = −π/2, so the wave arrives at 1 without a jump;
    /// at 0 the test removes a remainder of about −0.0005.
    /// </summary>
    public static float EaseInElastic(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f : -Exp2(10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * C4);

    public static float EaseOutElastic(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f : Exp2(-10f * t) * MathF.Sin((10f * t - 0.75f) * C4) + 1f;

    /// <summary>
    /// The shift of 11.125 puts the sine at −π/2 when t = 0.5, so both halves give 0.5 there;
    /// changing it or C5 alone would break the join.
    /// </summary>
    public static float EaseInOutElastic(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f : t < 0.5f
            ? -(Exp2(20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * C5)) / 2f
            : Exp2(10f - 20f * t) * MathF.Sin((20f * t - 11.125f) * C5) / 2f + 1f;

    public static float EaseInBounce(float t) => 1f - BounceOut(1f - t);

    public static float EaseOutBounce(float t) => BounceOut(t);

    /// <summary>
    /// Each half runs a whole bounce at half height: 0.25 gives (1 − BounceOut(0.5)) / 2 =
    /// 0.1171875.
    /// </summary>
    public static float EaseInOutBounce(float t) => t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;

    public static float SmoothStep(float t) => t * t * (3f - 2f * t);

    /// <summary>
    /// Both slope and curvature are zero at 0 and 1, while SmoothStep flattens only the slope; 0.25
    /// gives about 0.104 here and 0.156 there.
    /// </summary>
    public static float SmootherStep(float t) => t * t * t * (t * (6f * t - 15f) + 10f);

    /// <summary>The bounce behind the three bounce easings: four arcs meeting at 1/D1, 2/D1 and 2.5/D1.</summary>
    public static float BounceOut(float t)
    {
        if (t < 1f / D1)
            return N1 * t * t;
        if (t < 2f / D1)
        {
            // Recentres t on the arc's lowest point, so the added constant is the arc's minimum.
            // For t = 0.5 this leaves about −0.045, and the result is 0.015625 + 0.75 = 0.765625.
            t -= 1.5f / D1;
            return N1 * t * t + 0.75f;
        }
        if (t < 2.5f / D1)
        {
            t -= 2.25f / D1;
            return N1 * t * t + 0.9375f;
        }
        // The last arc is 0.25/D1 wide and returns to 1 at t = 1; beyond that it keeps rising.
        t -= 2.625f / D1;
        return N1 * t * t + 0.984375f;
    }
}
