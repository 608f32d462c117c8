using System.Numerics;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>
/// Vertex data ready for upload: positions, normals, texture coordinates, colours and triangles. Front faces
/// are clockwise seen from outside, as everywhere in our world: cross(b − a, c − a) points outwards.
/// </summary>
internal sealed class MeshData
{
    public readonly List<Vector3> Positions = [];
    public readonly List<Vector3> Normals = [];
    public readonly List<Vector2> Uvs = [];
    public readonly List<Color> Colors = [];
    public readonly List<int> Triangles = [];

    public int VertexCount => Positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        Colors.Add(Color.White);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle, turning it so that its front faces along <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (n.LengthSquared() < 1e-14f)
            return; // degenerate (a pole of a sphere): nothing to draw
        if (Vector3.Dot(n, outward) < 0)
            (b, c) = (c, b);
        Triangles.Add(a);
        Triangles.Add(b);
        Triangles.Add(c);
    }

    /// <summary>Two triangles a-b-c and a-c-d facing <paramref name="outward"/>.</summary>
    public void AddQuad(int a, int b, int c, int d, Vector3 outward)
    {
        AddTriangle(a, b, c, outward);
        AddTriangle(a, c, d, outward);
    }

    /// <summary>
    /// The data of a mesh built by the game. Missing or mismatched normals are computed from the triangles,
    /// missing colours are white; a triangle with an index out of range makes the mesh undrawable (null).
    /// </summary>
    public static MeshData? FromMesh(Mesh mesh, out string? fault)
    {
        fault = null;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var data = new MeshData();
        var count = triangles.Length - triangles.Length % 3;
        for (var i = 0; i < count; i++)
        {
            if ((uint)triangles[i] >= (uint)vertices.Length)
            {
                fault = $"triangle index {triangles[i]} at {i} is outside its {vertices.Length} vertices";
                return null;
            }
        }
        var normals = mesh.Normals is { } n && n.Length == vertices.Length ? n : ComputeNormals(vertices, triangles, count);
        var uvs = mesh.Uv is { } u && u.Length == vertices.Length ? u : null;
        var colors = mesh.Colors is { } c && c.Length == vertices.Length ? c : null;
        for (var i = 0; i < vertices.Length; i++)
        {
            data.Positions.Add(vertices[i]);
            data.Normals.Add(normals[i]);
            data.Uvs.Add(uvs?[i] ?? Vector2.Zero);
            data.Colors.Add(colors?[i] ?? Color.White);
        }
        for (var i = 0; i < count; i++)
            data.Triangles.Add(triangles[i]);
        return data;
    }

    private static Vector3[] ComputeNormals(Vector3[] vertices, int[] triangles, int count)
    {
        var normals = new Vector3[vertices.Length];
        for (var i = 0; i < count; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }
}
