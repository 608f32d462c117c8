using System.Numerics;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>
/// The one place where our left-handed world meets the right-handed GL eye space. Everything the renderer
/// builds is a System.Numerics matrix in the row-vector convention (point × matrix); <see cref="ToRaylib"/>
/// turns it into the layout raylib and the shaders read.
/// </summary>
internal static class Space
{
    /// <summary>Mirrors z: our view space looks along +z, GL's along −z. The picture stays the same.</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to GL eye space for a view matrix of ours (world to x right, y up, z forward).</summary>
    public static Matrix4x4 EyeFromWorld(Matrix4x4 view) => view * MirrorZ;

    /// <summary>
    /// Because the mirror leaves the picture as it is, front faces (clockwise seen from outside in our world)
    /// stay clockwise on screen; GL calls counter-clockwise "front", so the renderer culls GL's front faces.
    /// </summary>
    public const int CullGlFrontFaces = 0;

    public const int CullGlBackFaces = 1;

    /// <summary>GL perspective projection (depth −1…1) for an eye looking along −z; the extent is half the view at distance 1.</summary>
    public static Matrix4x4 Perspective(Vector2 extent, float near, float far) =>
        new(
            1f / extent.X, 0, 0, 0,
            0, 1f / extent.Y, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);

    /// <summary>GL orthographic projection (depth −1…1) of the box from <paramref name="near"/> to <paramref name="far"/> in front of the eye.</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) =>
        new(
            2f / (right - left), 0, 0, 0,
            0, 2f / (top - bottom), 0, 0,
            0, 0, -2f / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    /// <summary>The projection of one of our cameras, with the camera's limits for bad settings.</summary>
    public static Matrix4x4 Projection(Camera camera)
    {
        var (near, far) = camera.ClipRange;
        var extent = camera.ViewExtent;
        return camera.Orthographic
            ? Orthographic(-extent.X, extent.X, -extent.Y, extent.Y, near, far)
            : Perspective(extent, near, far);
    }

    /// <summary>Raylib's matrices hold the same numbers transposed relative to System.Numerics.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Raylib_cs.Color ToRaylib(Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
