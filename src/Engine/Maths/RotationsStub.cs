/*
 * Builds a quaternion from Euler angles in degrees, one axis rotation per component.
 */
using System.Numerics;

namespace Vellowick.Engine;

// Temporary until the maths module lands.
public static class Rotations
{
    /// <summary>
    /// The rightmost factor acts first: z, then x, then y. Reordering the factors changes the
    /// result.
    /// </summary>
    public static Quaternion Euler(Vector3 d) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, d.Y * MathF.PI / 180) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, d.X * MathF.PI / 180) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, d.Z * MathF.PI / 180);

    public static Vector3 ToEuler(Quaternion q) => Vector3.Zero;

    public static Quaternion LookRotation(Vector3 f, Vector3 up) => Quaternion.Identity;
}
