namespace Vellowick.Engine;

/// <summary>The world's clocks. Frame time is capped at 1/3 s so a stall never becomes a leap.</summary>
public sealed class Clock
{
    public const float MaxDeltaTime = 1f / 3f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public double LevelLoadTime { get; private set; }

    internal void Advance(float rawDelta)
    {
        if (!float.IsFinite(rawDelta) || rawDelta < 0)
            rawDelta = 0;
        UnscaledDeltaTime = Math.Min(rawDelta, MaxDeltaTime);
        DeltaTime = UnscaledDeltaTime * Math.Max(0f, TimeScale);
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }

    internal void MarkLevelLoad() => LevelLoadTime = Time;
}

/// <summary>Frame time and clocks of the current world.</summary>
public static class Time
{
    private static Clock C => World.Current.Clock;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;

    /// <summary>
    /// Scaled seconds at the start of the current fixed step. Nothing runs on fixed steps; this is the last
    /// multiple of <see cref="FixedDeltaTime"/> that the scaled clock has reached.
    /// </summary>
    public static float FixedTime => C.FixedDeltaTime > 0 ? (float)(Math.Floor(C.Time / C.FixedDeltaTime) * C.FixedDeltaTime) : (float)C.Time;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    /// <summary>Scaled seconds since start.</summary>
    public static float Now => (float)C.Time;
    public static double NowPrecise => C.Time;
    public static float Unscaled => (float)C.UnscaledTime;
    public static float RealtimeSinceStartup => (float)C.UnscaledTime;
    public static long FrameCount => C.FrameCount;

    /// <summary>Scaled seconds since the last single scene load.</summary>
    public static float SinceLevelLoad => (float)(C.Time - C.LevelLoadTime);
}
