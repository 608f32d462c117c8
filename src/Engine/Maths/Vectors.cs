using System.Numerics;

namespace Vellowick.Engine;

/// <summary>Helpers on System.Numerics vectors in the world's convention. Angles in degrees.</summary>
public static class Vectors
{
    /// <summary>Lengths at or below this normalise to zero instead of blowing up.</summary>
    public const float NormalizeThreshold = 1e-5f;

    public static Vector2 NormalizeSafe(Vector2 v)
    {
        var length = v.Length();
        return length > NormalizeThreshold ? v / length : Vector2.Zero;
    }

    public static Vector3 NormalizeSafe(Vector3 v)
    {
        var length = v.Length();
        return length > NormalizeThreshold ? v / length : Vector3.Zero;
    }

    /// <summary>Steps current towards target by at most maxDistanceDelta and lands exactly on it.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var distance = delta.Length();
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }
        return current + delta / distance * maxDistanceDelta;
    }

    /// <inheritdoc cref="MoveTowards(Vector2, Vector2, float)"/>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var distance = delta.Length();
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }
        return current + delta / distance * maxDistanceDelta;
    }

    /// <summary>The vector form of <see cref="MathX.SmoothDamp(float, float, ref float, float, float, float)"/>; maxSpeed limits the length of the step's target offset.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        var originalTarget = target;
        var change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;

        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;

        // Past the target along the approach direction: stop on it.
        if (Vector2.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            velocity = Vector2.Zero;
        }
        return output;
    }

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <inheritdoc cref="SmoothDamp(Vector2, Vector2, ref Vector2, float, float, float)"/>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        var originalTarget = target;
        var change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;

        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;

        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            velocity = Vector3.Zero;
        }
        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>Unsigned angle between two directions, 0..180 degrees; 0 when either is (near) zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }
        return MathF.Acos(MathX.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f)) * MathX.Rad2Deg;
    }

    /// <inheritdoc cref="Angle(Vector2, Vector2)"/>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }
        return MathF.Acos(MathX.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f)) * MathX.Rad2Deg;
    }

    /// <summary>Angle from one 2D direction to another, −180..180; counter-clockwise (+x towards +y) is positive.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        var cross = from.X * to.Y - from.Y * to.X;
        return Angle(from, to) * MathX.Sign(cross);
    }

    /// <summary>
    /// Angle from one direction to another as a turn about axis, −180..180. Positive is the
    /// world's positive turn: about +y, +z towards +x (clockwise seen from above).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var cross = Vector3.Cross(from, to);
        return Angle(from, to) * MathX.Sign(Vector3.Dot(axis, cross));
    }

    /// <summary>The part of v along onNormal; zero when onNormal is (near) zero.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        var sqr = onNormal.LengthSquared();
        return sqr < 1e-12f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sqr);
    }

    /// <summary>v with its part along planeNormal removed; v itself when the normal is (near) zero.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>v mirrored off the plane with the given (unit) normal.</summary>
    public static Vector2 Reflect(Vector2 v, Vector2 normal) => v - 2f * Vector2.Dot(v, normal) * normal;

    /// <inheritdoc cref="Reflect(Vector2, Vector2)"/>
    public static Vector3 Reflect(Vector3 v, Vector3 normal) => v - 2f * Vector3.Dot(v, normal) * normal;

    public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
    {
        var sqr = v.LengthSquared();
        if (sqr <= maxLength * maxLength)
        {
            return v;
        }
        return v / MathF.Sqrt(sqr) * maxLength;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        var sqr = v.LengthSquared();
        if (sqr <= maxLength * maxLength)
        {
            return v;
        }
        return v / MathF.Sqrt(sqr) * maxLength;
    }

    /// <summary>
    /// Turns a towards b through the angle between them and blends the length linearly; t clamped.
    /// Opposite directions turn about an arbitrary perpendicular axis; a zero vector falls back to a straight blend.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = MathX.Clamp01(t);
        var lengthA = a.Length();
        var lengthB = b.Length();
        if (lengthA <= NormalizeThreshold || lengthB <= NormalizeThreshold)
        {
            return Vector3.Lerp(a, b, t);
        }

        var dirA = a / lengthA;
        var dirB = b / lengthB;
        var dot = MathX.Clamp(Vector3.Dot(dirA, dirB), -1f, 1f);
        var length = lengthA + (lengthB - lengthA) * t;
        if (dot > 0.9999f)
        {
            return NormalizeSafe(Vector3.Lerp(dirA, dirB, t)) * length;
        }

        var axis = Vector3.Cross(dirA, dirB);
        if (axis.LengthSquared() < 1e-12f)
        {
            axis = Perpendicular(dirA);
        }
        var angle = MathF.Acos(dot) * t;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        return Vector3.Transform(dirA, turn) * length;
    }

    /// <summary>Some unit vector at right angles to the (unit) direction.</summary>
    internal static Vector3 Perpendicular(Vector3 direction)
    {
        var other = MathF.Abs(direction.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(direction, other));
    }

    /// <summary>The board cell's centre in the world: cell (x, y) lies at (x, height, y).</summary>
    public static Vector3 CellToWorld(Vector2Int cell, float height = 0f) => new(cell.X, height, cell.Y);

    /// <summary>The board cell nearest to a world point (x and z rounded, y ignored).</summary>
    public static Vector2Int WorldToCell(Vector3 world) =>
        new(MathX.RoundToInt(world.X), MathX.RoundToInt(world.Z));

    /// <summary>Drops the world's height: (x, y, z) to (x, z).</summary>
    public static Vector2 ToXZ(Vector3 v) => new(v.X, v.Z);

    /// <summary>Lifts a ground-plane point into the world: (x, y) to (x, height, y).</summary>
    public static Vector3 FromXZ(Vector2 v, float height = 0f) => new(v.X, height, v.Y);
}
