using System.Numerics;

namespace Vellowick.Engine;

/// <summary>A point a spline passes through, with the up direction it leans to there.</summary>
public readonly record struct SplineKnot(Vector3 Position, Vector3 Up)
{
    public SplineKnot(Vector3 position) : this(position, Vector3.UnitY)
    {
    }
}

/// <summary>
/// A smooth path through its knots (a centripetal Catmull-Rom curve, the ends extended straight). It is evaluated at a
/// normalised t: 0 is the first knot, 1 the last, and equal steps of t cover equal lengths of the path. Each
/// evaluation gives the position, the unit tangent (the way the path runs) and an up direction at right angles
/// to the tangent, blended from the knots' ups.
/// </summary>
public sealed class Spline
{
    private const int SamplesPerSegment = 32;

    private readonly List<SplineKnot> _knots = [];
    // Cumulative length at each sample: index = segment * SamplesPerSegment + step.
    private float[] _lengths = [];
    private bool _dirty = true;

    public Spline()
    {
    }

    public Spline(IEnumerable<Vector3> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        foreach (var p in positions)
            _knots.Add(new SplineKnot(p));
    }

    public IReadOnlyList<SplineKnot> Knots => _knots;

    public int Count => _knots.Count;

    public void Add(Vector3 position) => Add(new SplineKnot(position));

    public void Add(SplineKnot knot)
    {
        _knots.Add(knot);
        _dirty = true;
    }

    public void SetKnot(int index, SplineKnot knot)
    {
        _knots[index] = knot;
        _dirty = true;
    }

    public void Clear()
    {
        _knots.Clear();
        _dirty = true;
    }

    /// <summary>The length of the path.</summary>
    public float Length
    {
        get
        {
            Prepare();
            return _lengths.Length == 0 ? 0f : _lengths[^1];
        }
    }

    public Vector3 EvaluatePosition(float t)
    {
        Evaluate(t, out var position, out _, out _);
        return position;
    }

    public Vector3 EvaluateTangent(float t)
    {
        Evaluate(t, out _, out var tangent, out _);
        return tangent;
    }

    public Vector3 EvaluateUp(float t)
    {
        Evaluate(t, out _, out _, out var up);
        return up;
    }

    /// <summary>Position, unit tangent and up at a normalised t (clamped to 0…1; a non-number counts as 0).</summary>
    public void Evaluate(float t, out Vector3 position, out Vector3 tangent, out Vector3 up)
    {
        if (float.IsNaN(t))
            t = 0f;
        t = Math.Clamp(t, 0f, 1f);
        switch (_knots.Count)
        {
            case 0:
                position = Vector3.Zero;
                tangent = Vector3.UnitZ;
                up = Vector3.UnitY;
                return;
            case 1:
                position = _knots[0].Position;
                tangent = Vector3.UnitZ;
                up = Orthogonal(_knots[0].Up, tangent);
                return;
        }
        Prepare();
        var (segment, u) = Locate(t);
        position = PointOn(segment, u);
        var derivative = DerivativeOn(segment, u);
        tangent = derivative.LengthSquared() > 1e-12f ? Vector3.Normalize(derivative) : FallbackTangent(segment);
        var blendedUp = Vector3.Lerp(_knots[segment].Up, _knots[segment + 1].Up, u);
        up = Orthogonal(blendedUp, tangent);
    }

    // ---- curve

    private Vector3 Control(int i)
    {
        var n = _knots.Count;
        if (i < 0)
            return 2f * _knots[0].Position - _knots[1].Position;
        if (i >= n)
            return 2f * _knots[n - 1].Position - _knots[n - 2].Position;
        return _knots[i].Position;
    }

    // Centripetal Catmull-Rom (Barry and Goldman's form): no loops or overshoot however unevenly the knots lie.
    private Vector3 PointOn(int segment, float u)
    {
        var p0 = Control(segment - 1);
        var p1 = Control(segment);
        var p2 = Control(segment + 1);
        var p3 = Control(segment + 2);
        const float t0 = 0f;
        var t1 = t0 + Knot(p0, p1);
        var t2 = t1 + Knot(p1, p2);
        var t3 = t2 + Knot(p2, p3);
        var t = t1 + (t2 - t1) * u;
        var a1 = Blend(p0, p1, t0, t1, t);
        var a2 = Blend(p1, p2, t1, t2, t);
        var a3 = Blend(p2, p3, t2, t3, t);
        var b1 = Blend(a1, a2, t0, t2, t);
        var b2 = Blend(a2, a3, t1, t3, t);
        return Blend(b1, b2, t1, t2, t);
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    private static Vector3 Blend(Vector3 a, Vector3 b, float ta, float tb, float t) =>
        (tb - t) / (tb - ta) * a + (t - ta) / (tb - ta) * b;

    private Vector3 DerivativeOn(int segment, float u)
    {
        const float h = 1e-3f;
        var lo = MathF.Max(0f, u - h);
        var hi = MathF.Min(1f, u + h);
        return (PointOn(segment, hi) - PointOn(segment, lo)) / (hi - lo);
    }

    private Vector3 FallbackTangent(int segment)
    {
        var d = _knots[segment + 1].Position - _knots[segment].Position;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    private static Vector3 Orthogonal(Vector3 up, Vector3 tangent)
    {
        var o = up - Vector3.Dot(up, tangent) * tangent;
        if (o.LengthSquared() > 1e-10f)
            return Vector3.Normalize(o);
        // Up along the path: any direction at right angles will do, world up preferred.
        o = Vector3.UnitY - Vector3.Dot(Vector3.UnitY, tangent) * tangent;
        if (o.LengthSquared() > 1e-10f)
            return Vector3.Normalize(o);
        return Vector3.Normalize(Vector3.UnitX - Vector3.Dot(Vector3.UnitX, tangent) * tangent);
    }

    // ---- length table

    private void Prepare()
    {
        if (!_dirty)
            return;
        _dirty = false;
        var segments = Math.Max(0, _knots.Count - 1);
        if (segments == 0)
        {
            _lengths = [];
            return;
        }
        _lengths = new float[segments * SamplesPerSegment + 1];
        var total = 0f;
        var previous = PointOn(0, 0f);
        for (var s = 0; s < segments; s++)
        {
            for (var k = 1; k <= SamplesPerSegment; k++)
            {
                var p = PointOn(s, (float)k / SamplesPerSegment);
                total += Vector3.Distance(previous, p);
                _lengths[s * SamplesPerSegment + k] = total;
                previous = p;
            }
        }
    }

    /// <summary>The segment and its own parameter at a normalised length.</summary>
    private (int Segment, float U) Locate(float t)
    {
        var segments = _knots.Count - 1;
        var total = _lengths[^1];
        if (total <= 1e-12f)
        {
            // Every knot in one place: spread t evenly over the segments.
            var x = t * segments;
            var s0 = Math.Min((int)x, segments - 1);
            return (s0, x - s0);
        }
        var target = t * total;
        var index = Array.BinarySearch(_lengths, target);
        if (index < 0)
            index = ~index;
        index = Math.Clamp(index, 1, _lengths.Length - 1);
        var a = _lengths[index - 1];
        var b = _lengths[index];
        var within = b > a ? (target - a) / (b - a) : 0f;
        var sample = index - 1 + within;
        var segment = Math.Min((int)(sample / SamplesPerSegment), segments - 1);
        var u = sample / SamplesPerSegment - segment;
        return (segment, Math.Clamp(u, 0f, 1f));
    }
}

/// <summary>A spline placed in the world by its object's transform.</summary>
public sealed class SplineContainer : Component
{
    public Spline Spline { get; set; } = new();

    /// <summary>Position, unit tangent and up in world space at a normalised t.</summary>
    public void Evaluate(float t, out Vector3 position, out Vector3 tangent, out Vector3 up)
    {
        Spline.Evaluate(t, out var p, out var tan, out var u);
        position = Transform.TransformPoint(p);
        tangent = Vectors.NormalizeSafe(Transform.TransformDirection(tan));
        up = Vectors.NormalizeSafe(Transform.TransformDirection(u));
    }

    public Vector3 EvaluatePosition(float t)
    {
        Evaluate(t, out var position, out _, out _);
        return position;
    }

    protected internal override void OnCloned(Component original)
    {
        // A copy gets its own path so editing one never bends the other.
        var source = ((SplineContainer)original).Spline;
        var copy = new Spline();
        foreach (var knot in source.Knots)
            copy.Add(knot);
        Spline = copy;
    }
}
