namespace Vellowick.Engine;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per unit of
/// time) the curve has arriving at it and leaving it. An infinite tangent makes the segment a step.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent, float OutTangent)
{
    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f)
    {
    }
}

/// <summary>How a curve continues before its first key or after its last.</summary>
public enum CurveWrapMode
{
    /// <summary>Holds the end key's value.</summary>
    Clamp,

    /// <summary>Repeats the curve.</summary>
    Loop,

    /// <summary>Plays the curve back and forth.</summary>
    PingPong,
}

/// <summary>
/// A float as a function of time, given by keys sorted by time and evaluated as a cubic Hermite
/// spline between neighbouring keys. No keys evaluates to 0; one key to its value everywhere.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;
    private int _count;

    public AnimationCurve()
    {
        _keys = [];
    }

    /// <summary>A curve of the given keys, sorted by time (keys with equal times keep their order).</summary>
    public AnimationCurve(params ReadOnlySpan<Keyframe> keys)
    {
        _keys = [];
        SetKeys(keys);
    }

    public CurveWrapMode PreWrapMode { get; set; }
    public CurveWrapMode PostWrapMode { get; set; }

    public int Length => _count;

    public Keyframe this[int index] =>
        (uint)index < (uint)_count ? _keys[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {_count} keys.");

    /// <summary>A copy of the keys in time order; setting replaces them all (sorted by time).</summary>
    public Keyframe[] Keys
    {
        get => _keys.AsSpan(0, _count).ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            SetKeys(value);
        }
    }

    private void SetKeys(ReadOnlySpan<Keyframe> keys)
    {
        foreach (var key in keys)
        {
            CheckTime(key.Time);
        }
        // OrderBy is stable, so authored keys at the same time keep their order.
        var sorted = keys.ToArray().OrderBy(key => key.Time).ToArray();
        _keys = sorted;
        _count = sorted.Length;
    }

    /// <summary>Adds a key with flat tangents; see <see cref="AddKey(Keyframe)"/>.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Inserts the key in time order and returns its index, or −1 (and changes nothing) when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        CheckTime(key.Time);
        var index = 0;
        while (index < _count && _keys[index].Time < key.Time)
        {
            index++;
        }
        if (index < _count && _keys[index].Time == key.Time)
        {
            return -1;
        }

        if (_count == _keys.Length)
        {
            Array.Resize(ref _keys, Math.Max(4, _count * 2));
        }
        Array.Copy(_keys, index, _keys, index + 1, _count - index);
        _keys[index] = key;
        _count++;
        return index;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {_count} keys.");
        }
        Array.Copy(_keys, index + 1, _keys, index, _count - index - 1);
        _count--;
        _keys[_count] = default;
    }

    private static void CheckTime(float time)
    {
        if (!float.IsFinite(time))
        {
            throw new ArgumentException($"A key's time must be a finite number, not {time}.", nameof(time));
        }
    }

    /// <summary>The curve's value at time; outside the keys' range as the wrap modes say. Does not allocate.</summary>
    public float Evaluate(float time)
    {
        if (_count == 0)
        {
            return 0f;
        }
        var first = _keys[0];
        if (_count == 1)
        {
            return first.Value;
        }
        var last = _keys[_count - 1];

        if (time < first.Time || time > last.Time)
        {
            var mode = time < first.Time ? PreWrapMode : PostWrapMode;
            var span = last.Time - first.Time;
            if (mode == CurveWrapMode.Clamp || span <= 0f || !float.IsFinite(time))
            {
                return time < first.Time ? first.Value : last.Value;
            }
            var offset = mode == CurveWrapMode.Loop ? MathX.Repeat(time - first.Time, span) : MathX.PingPong(time - first.Time, span);
            time = first.Time + offset;
        }

        // The last key at or before time; keys beyond the first are strictly later.
        var lo = 0;
        var hi = _count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return Hermite(_keys[lo], _keys[hi], time);
    }

    private static float Hermite(in Keyframe k0, in Keyframe k1, float time)
    {
        var dt = k1.Time - k0.Time;
        if (dt <= 0f)
        {
            return k1.Value;
        }
        if (!float.IsFinite(k0.OutTangent) || !float.IsFinite(k1.InTangent))
        {
            return time < k1.Time ? k0.Value : k1.Value;
        }

        var s = (time - k0.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * k0.Value + h10 * dt * k0.OutTangent + h01 * k1.Value + h11 * dt * k1.InTangent;
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd), held outside.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>A smooth S from (timeStart, valueStart) to (timeEnd, valueEnd), flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>The same value from timeStart to timeEnd (and beyond).</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, value));
        }
        return new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
    }
}
