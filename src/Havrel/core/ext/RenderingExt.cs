using System.Numerics;
using Vellowick.Engine;

namespace Quorrin.Havrel;

/// <summary>Comparisons of rotations; a rotation and its negation are the same orientation.</summary>
public static class QuaternionExt
{
    private const float SameThreshold = 0.999999f;

    public static bool SameOrientation(this Quaternion q1, Quaternion q2) => MathF.Abs(Quaternion.Dot(q1, q2)) > SameThreshold;

    public static bool DifferentOrientation(this Quaternion q1, Quaternion q2) => MathF.Abs(Quaternion.Dot(q1, q2)) <= SameThreshold;
}

/// <summary>Helpers on built meshes.</summary>
public static class MeshExt
{
    /// <summary>
    /// Per-vertex tangents from the first texture coordinates: each triangle adds its u and v directions to its
    /// corners, then each vertex's u direction is made perpendicular to its normal, with w the handedness. A mesh
    /// without texture coordinates is left alone; the normals are not changed.
    /// </summary>
    public static void CalculateTangents(this Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var triangles = mesh.Triangles;
        var vertices = mesh.Vertices;
        var uv = mesh.Uv;
        var normals = mesh.Normals;
        if (uv is null || uv.Length == 0)
            return;
        var s = new Vector3[vertices.Length];
        var t = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int k1 = triangles[i], k2 = triangles[i + 1], k3 = triangles[i + 2];
            var e1 = vertices[k2] - vertices[k1];
            var e2 = vertices[k3] - vertices[k1];
            var s1 = uv[k2].X - uv[k1].X;
            var s2 = uv[k3].X - uv[k1].X;
            var t1 = uv[k2].Y - uv[k1].Y;
            var t2 = uv[k3].Y - uv[k1].Y;
            var d = s1 * t2 - s2 * t1;
            var r = MathX.Approximately(d, 0f) ? 0f : 1f / d;
            var sdir = (t2 * e1 - t1 * e2) * r;
            var tdir = (s1 * e2 - s2 * e1) * r;
            s[k1] += sdir;
            s[k2] += sdir;
            s[k3] += sdir;
            t[k1] += tdir;
            t[k2] += tdir;
            t[k3] += tdir;
        }
        var tangents = new Vector4[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var n = Vectors.NormalizeSafe(normals is not null && i < normals.Length ? normals[i] : Vector3.Zero);
            var u = Vectors.NormalizeSafe(s[i] - n * Vector3.Dot(n, s[i]));
            var w = Vector3.Dot(Vector3.Cross(n, u), t[i]) < 0f ? -1f : 1f;
            tangents[i] = new Vector4(u, w);
        }
        mesh.Tangents = tangents;
    }
}

/// <summary>Helpers on a renderer's mesh, the mesh holder of this engine.</summary>
public static class MeshFilterExt
{
    /// <summary>
    /// The holder's mesh made ready to be built anew under <paramref name="name"/>: a new dynamic mesh when it has
    /// none (or only a shared primitive, which stays untouched), else its own mesh cleared, renamed and without
    /// sub-meshes. Nothing when the holder is absent.
    /// </summary>
    public static Mesh? PrepareNewShared(this MeshRenderer? meshFilter, string name)
    {
        if (!meshFilter.IsAlive())
            return null;
        var mesh = meshFilter.Mesh;
        if (mesh is null || mesh.Shape is not null)
        {
            mesh = new Mesh(name);
            mesh.MarkDynamic();
            meshFilter.Mesh = mesh;
            return mesh;
        }
        mesh.Clear();
        mesh.Name = name;
        mesh.SubMeshCount = 0;
        return mesh;
    }
}

/// <summary>Helpers on textures.</summary>
public static class Texture2DExt
{
    /// <summary>A sprite over the whole texture, pivot in the middle, 100 pixels per unit.</summary>
    public static Sprite ToSprite(this Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f);
    }

    public static float AspectRatio(this Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return texture.Width / (float)texture.Height;
    }
}

public static class RenderUtils
{
    /// <summary>(u scale, v scale, u offset, v offset) that turns texture coordinates the device's way up.</summary>
    public static Vector4 UvScaleTransform => GraphicsDevice.UvStartsAtTop ? new Vector4(1, -1, 0, 1) : new Vector4(1, 1, 0, 0);
}
