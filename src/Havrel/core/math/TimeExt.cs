using Vellowick.Engine;

namespace Quorrin.Havrel;

/// <summary>Frame times and clocks chosen by kind.</summary>
public static class TimeExt
{
    public enum TimeScaleType
    {
        ScaledTime = 0,
        UnscaledTime = 1,
        FixedTime = 2,
    }

    /// <exception cref="ArgumentOutOfRangeException">A kind that is not declared.</exception>
    public static float GetDeltaTime(this TimeScaleType timeScaleType) => timeScaleType switch
    {
        TimeScaleType.ScaledTime => Time.DeltaTime,
        TimeScaleType.UnscaledTime => Time.UnscaledDeltaTime,
        TimeScaleType.FixedTime => Time.FixedDeltaTime,
        _ => throw new ArgumentOutOfRangeException(nameof(timeScaleType), timeScaleType, "Not a time scale type."),
    };

    /// <exception cref="ArgumentOutOfRangeException">A kind that is not declared.</exception>
    public static float GetTime(this TimeScaleType timeScaleType) => timeScaleType switch
    {
        TimeScaleType.ScaledTime => Time.Now,
        TimeScaleType.UnscaledTime => Time.Unscaled,
        TimeScaleType.FixedTime => Time.FixedTime,
        _ => throw new ArgumentOutOfRangeException(nameof(timeScaleType), timeScaleType, "Not a time scale type."),
    };
}

/// <summary>Helpers on the engine's keyframed curves.</summary>
public static class AnimationCurveExt
{
    public static float LastKeyframeTime(this AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        return curve.Length == 0 ? 0f : curve[curve.Length - 1].Time;
    }

    /// <summary>Gives dest a copy of the keys, then the pre-wrap and post-wrap modes.</summary>
    public static void CopyTo(this AnimationCurve source, AnimationCurve dest)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(dest);
        dest.Keys = source.Keys;
        dest.PreWrapMode = source.PreWrapMode;
        dest.PostWrapMode = source.PostWrapMode;
    }

    public static AnimationCurve CreateCopy(this AnimationCurve source)
    {
        var copy = new AnimationCurve();
        source.CopyTo(copy);
        return copy;
    }

    /// <summary>How much faster the curve must run to last <paramref name="targetDuration"/>.</summary>
    public static float TimescaleFactor(this AnimationCurve curve, float targetDuration) => curve.LastKeyframeTime() / targetDuration;
}
