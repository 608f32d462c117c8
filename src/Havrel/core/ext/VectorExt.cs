using System.Numerics;
using Vellowick.Engine;

namespace Quorrin.Havrel;

/// <summary>Perpendiculars and offsets of 2D vectors (x to the right, y up).</summary>
public static class Vector2Ext
{
    /// <summary>A quarter turn counter-clockwise, same length.</summary>
    public static Vector2 LeftNormal(this Vector2 v) => new(-v.Y, v.X);

    /// <summary>A quarter turn clockwise, same length.</summary>
    public static Vector2 RightNormal(this Vector2 v) => new(v.Y, -v.X);

    public static Vector2 Offset(this Vector2 v, float x, float y) => new(v.X + x, v.Y + y);

    public static Vector2 OffsetX(this Vector2 v, float xOffset) => v with { X = v.X + xOffset };

    public static Vector2 OffsetY(this Vector2 v, float yOffset) => v with { Y = v.Y + yOffset };
}

/// <summary>Offsets of 3D vectors.</summary>
public static class Vector3Ext
{
    public static Vector3 Offset(this Vector3 v, float x, float y, float z) => new(v.X + x, v.Y + y, v.Z + z);

    public static Vector3 OffsetX(this Vector3 v, float xOffset) => v with { X = v.X + xOffset };

    public static Vector3 OffsetY(this Vector3 v, float yOffset) => v with { Y = v.Y + yOffset };

    public static Vector3 OffsetZ(this Vector3 v, float zOffset) => v with { Z = v.Z + zOffset };
}

/// <summary>Conversions between the vector kinds and colours, components copied as they are, and unpacking.</summary>
public static class VectorConvertExt
{
    public static Color ToColor(this Vector3 v, float a = 1f) => new(v.X, v.Y, v.Z, a);

    public static Color ToColor(this Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);

    public static Vector2 ToVector2(this Vector4 v) => new(v.X, v.Y);

    public static Vector3 ToVector3(this Vector2 v, float z = 0f) => new(v.X, v.Y, z);

    public static Vector3 ToVector3(this Vector4 v) => new(v.X, v.Y, v.Z);

    public static Vector4 ToVector4(this Vector2 v, float z = 0f, float w = 0f) => new(v.X, v.Y, z, w);

    public static Vector4 ToVector4(this Vector3 v, float w = 0f) => new(v.X, v.Y, v.Z, w);

    public static void Deconstruct(this Vector2 v, out float x, out float y) => (x, y) = (v.X, v.Y);

    public static void Deconstruct(this Vector3 v, out float x, out float y, out float z) => (x, y, z) = (v.X, v.Y, v.Z);

    public static void Deconstruct(this Vector4 v, out float x, out float y, out float z, out float w) => (x, y, z, w) = (v.X, v.Y, v.Z, v.W);

    public static void Deconstruct(this Vector2Int v, out int x, out int y) => (x, y) = (v.X, v.Y);

    public static void Deconstruct(this Vector3Int v, out int x, out int y, out int z) => (x, y, z) = (v.X, v.Y, v.Z);
}

/// <summary>
/// Rounding of every component on its own: down, up, or to the nearest with halves to even. The float forms keep
/// infinities and not-a-number; the integer forms saturate to the 32-bit range (plus infinity to the largest
/// integer, minus infinity to the smallest) and give 0 for not-a-number.
/// </summary>
public static class VectorRoundingExt
{
    public static Vector2 Floor(this Vector2 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y));

    public static Vector3 Floor(this Vector3 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y), MathF.Floor(v.Z));

    public static Vector4 Floor(this Vector4 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y), MathF.Floor(v.Z), MathF.Floor(v.W));

    public static Vector2 Ceil(this Vector2 v) => new(MathF.Ceiling(v.X), MathF.Ceiling(v.Y));

    public static Vector3 Ceil(this Vector3 v) => new(MathF.Ceiling(v.X), MathF.Ceiling(v.Y), MathF.Ceiling(v.Z));

    public static Vector4 Ceil(this Vector4 v) => new(MathF.Ceiling(v.X), MathF.Ceiling(v.Y), MathF.Ceiling(v.Z), MathF.Ceiling(v.W));

    public static Vector2 Round(this Vector2 v) => new(Even(v.X), Even(v.Y));

    public static Vector3 Round(this Vector3 v) => new(Even(v.X), Even(v.Y), Even(v.Z));

    public static Vector4 Round(this Vector4 v) => new(Even(v.X), Even(v.Y), Even(v.Z), Even(v.W));

    public static Vector2Int FloorToInt(this Vector2 v) => new(ToInt(MathF.Floor(v.X)), ToInt(MathF.Floor(v.Y)));

    public static Vector3Int FloorToInt(this Vector3 v) => new(ToInt(MathF.Floor(v.X)), ToInt(MathF.Floor(v.Y)), ToInt(MathF.Floor(v.Z)));

    public static Vector2Int CeilToInt(this Vector2 v) => new(ToInt(MathF.Ceiling(v.X)), ToInt(MathF.Ceiling(v.Y)));

    public static Vector3Int CeilToInt(this Vector3 v) => new(ToInt(MathF.Ceiling(v.X)), ToInt(MathF.Ceiling(v.Y)), ToInt(MathF.Ceiling(v.Z)));

    public static Vector2Int RoundToInt(this Vector2 v) => new(ToInt(Even(v.X)), ToInt(Even(v.Y)));

    public static Vector3Int RoundToInt(this Vector3 v) => new(ToInt(Even(v.X)), ToInt(Even(v.Y)), ToInt(Even(v.Z)));

    private static float Even(float f) => MathF.Round(f, MidpointRounding.ToEven);

    /// <summary>The runtime's conversion saturates (since .NET 9) on every platform; spelled out so it reads as meant.</summary>
    private static int ToInt(float f) => float.IsNaN(f) ? 0 : f >= 2147483648f ? int.MaxValue : f <= -2147483648f ? int.MinValue : (int)f;
}
