using System.Numerics;
using Vellowick.Engine;

namespace Quorrin.Havrel;

/// <summary>2D geometry; angles come back in degrees, turns and directions take radians.</summary>
public static class Math2D
{
    internal const float RadToDeg = 57.29578f;
    internal const float DegToRad = 0.017453292f;

    /// <summary>The sum of the points over their count (an empty list divides by zero).</summary>
    public static Vector2 Average(IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var sum = Vector2.Zero;
        for (var i = 0; i < points.Count; i++)
            sum += points[i];
        return sum / points.Count;
    }

    /// <summary>The unit direction from start to end; zero when they are 0.00001 or less apart.</summary>
    public static Vector2 NormalizedDirection(Vector2 start, Vector2 end)
    {
        var d = end - start;
        var length = d.Length();
        return length > 0.00001f ? d / length : Vector2.Zero;
    }

    /// <summary>
    /// Where the infinite lines a1-a2 and b1-b2 cross, which may lie outside both segments; parallel lines give
    /// zero and <paramref name="found"/> false.
    /// </summary>
    public static Vector2 Intersection(Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2, out bool found)
    {
        var d1 = a2 - a1;
        var d2 = b2 - b1;
        var den = d1.Y * d2.X - d1.X * d2.Y;
        if (MathX.Approximately(den, 0f))
        {
            found = false;
            return Vector2.Zero;
        }
        var t = (d1.Y * (a1.X - b1.X) - d1.X * (a1.Y - b1.Y)) / den;
        found = true;
        return b1 + t * d2;
    }

    /// <summary>The straight distance between the ends of an arc of that many degrees.</summary>
    public static float ChordLength(float radius, float degrees) => 2f * radius * MathF.Sin(degrees * DegToRad * 0.5f);

    public static Vector2 ClosestPointOnLineSegment(Vector2 segmentStart, Vector2 segmentEnd, Vector2 point) =>
        ClosestPointOnLineSegment(segmentStart, segmentEnd, point, out _);

    /// <summary>The point of the segment nearest to the point, at <paramref name="t"/> (0..1) along it.</summary>
    public static Vector2 ClosestPointOnLineSegment(Vector2 segmentStart, Vector2 segmentEnd, Vector2 point, out float t)
    {
        var d = segmentEnd - segmentStart;
        t = Math.Clamp(Vector2.Dot(d, point - segmentStart) / Vector2.Dot(d, d), 0f, 1f);
        return segmentStart + t * d;
    }

    public static Vector2 DirectionFromAngle(float radians) => new(MathF.Cos(radians), MathF.Sin(radians));

    /// <summary>The turn from a to b in degrees, −180..180, counter-clockwise positive; 0 with a zero vector.</summary>
    public static float AngleSigned(Vector2 a, Vector2 b)
    {
        var m = MathF.Sqrt(Vector2.Dot(a, a) * Vector2.Dot(b, b));
        if (m < 1e-15f)
            return 0f;
        var sign = a.X * b.Y - a.Y * b.X >= 0f ? 1f : -1f;
        return sign * MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / m, -1f, 1f)) * RadToDeg;
    }

    /// <summary>The angle between a and b in degrees, 0..180; 0 with a zero vector.</summary>
    public static float Angle(Vector2 a, Vector2 b)
    {
        var m = MathF.Sqrt(Vector2.Dot(a, a) * Vector2.Dot(b, b));
        return m < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / m, -1f, 1f)) * RadToDeg;
    }

    /// <summary>The vector turned counter-clockwise by that many radians.</summary>
    public static Vector2 Rotate(Vector2 v, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>Whether the squared distance is below 0.000001.</summary>
    public static bool Approximately(Vector2 v1, Vector2 v2) => Vector2.DistanceSquared(v1, v2) < 0.000001f;
}

/// <summary>3D geometry; angles in degrees.</summary>
public static class Math3D
{
    public static Vector3 Average(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var sum = Vector3.Zero;
        for (var i = 0; i < points.Count; i++)
            sum += points[i];
        return sum / points.Count;
    }

    /// <summary>The smallest axis-aligned box that holds every point, grown from a zero box on the first.</summary>
    /// <exception cref="ArgumentException">No points.</exception>
    public static Bounds BoundingBox(IReadOnlyList<Vector3> points)
    {
        if (points is null || points.Count == 0)
            throw new ArgumentException("points must contain at least one entry", nameof(points));
        var box = new Bounds(points[0], Vector3.Zero);
        for (var i = 1; i < points.Count; i++)
            box.Encapsulate(points[i]);
        return box;
    }

    public static float Angle(Vector3 a, Vector3 b)
    {
        var m = MathF.Sqrt(Vector3.Dot(a, a) * Vector3.Dot(b, b));
        return m < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / m, -1f, 1f)) * Math2D.RadToDeg;
    }

    /// <summary>The turn from a to b about the normal in degrees, −180..180.</summary>
    public static float AngleSigned(Vector3 a, Vector3 b, Vector3 normal) =>
        MathF.Atan2(Vector3.Dot(normal, Vector3.Cross(a, b)), Vector3.Dot(a, b)) * Math2D.RadToDeg;

    public static Vector3 RotateAround(Vector3 point, Vector3 origin, Quaternion rotation) =>
        origin + Vector3.Transform(point - origin, rotation);

    public static Vector3 NormalizedDirection(Vector3 start, Vector3 end)
    {
        var d = end - start;
        var length = d.Length();
        return length > 0.00001f ? d / length : Vector3.Zero;
    }

    public static bool Approximately(Vector3 v1, Vector3 v2) => Vector3.DistanceSquared(v1, v2) < 0.000001f;
}

/// <summary>4D directions and closeness.</summary>
public static class Math4D
{
    public static Vector4 NormalizedDirection(Vector4 start, Vector4 end)
    {
        var d = end - start;
        var length = d.Length();
        return length > 0.00001f ? d / length : Vector4.Zero;
    }

    public static bool Approximately(Vector4 v1, Vector4 v2) => Vector4.DistanceSquared(v1, v2) < 0.000001f;
}

/// <summary>Random points from the game's random source.</summary>
public static class RandomUtil
{
    /// <summary>A point uniform over the unit disc: an angle from the first draw, the square root of the second as radius.</summary>
    public static Vector2 PointInUnitCircle()
    {
        var u1 = Rand.Value;
        var u2 = Rand.Value;
        var angle = 2f * Tween.Pi * u1;
        var radius = MathF.Sqrt(u2);
        return new Vector2(radius * MathF.Cos(angle), radius * MathF.Sin(angle));
    }

    public static Vector2 PointInCircle(float radius) => PointInUnitCircle() * radius;
}
