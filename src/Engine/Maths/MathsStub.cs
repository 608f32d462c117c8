/*
 * Turns per-axis angles in degrees into a quaternion and defines a four-float colour with a few
 * presets.
 */
using System.Numerics;

namespace Vellowick.Engine;

// Temporary until the maths module lands.
public static class Rotations
{
    /// <summary>
    /// The right-hand factor acts first, so a vector turns about Z, then X, then Y; reordering the
    /// factors changes combined turns. For example, (0, 90, 0) takes +Z to +X.
    /// </summary>
    public static Quaternion Euler(Vector3 d) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, d.Y * MathF.PI / 180) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, d.X * MathF.PI / 180) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, d.Z * MathF.PI / 180);

    public static Vector3 ToEuler(Quaternion q) => Vector3.Zero;

    public static Quaternion LookRotation(Vector3 f, Vector3 up) => Quaternion.Identity;
}

// Temporary until the maths module lands.
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    /// <summary>
    /// Alpha is passed explicitly because leaving it out would give 1, the same value as Black.
    /// </summary>
    public static Color Clear => new(0, 0, 0, 0);
}
