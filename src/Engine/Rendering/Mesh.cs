using System.Numerics;

namespace Vellowick.Engine;

public enum PrimitiveShape
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Quad,
    Capsule,
}

/// <summary>
/// A mesh: one of the primitives (unit sized, centred on the origin; the plane is 10 × 10 in x/z, the quad
/// 1 × 1 facing −z) or built from vertex data.
/// </summary>
public sealed class Mesh : EngineObject
{
    private static readonly Dictionary<PrimitiveShape, Mesh> Primitives = [];

    private Vector3[] _vertices = [];
    private int[] _triangles = [];

    public Mesh(string name = "Mesh") => Name = name;

    private Mesh(PrimitiveShape shape)
    {
        Name = shape.ToString();
        Shape = shape;
    }

    /// <summary>The shared mesh of a primitive.</summary>
    public static Mesh Primitive(PrimitiveShape shape)
    {
        lock (Primitives)
        {
            if (!Primitives.TryGetValue(shape, out var mesh))
                Primitives[shape] = mesh = new Mesh(shape);
            return mesh;
        }
    }

    public PrimitiveShape? Shape { get; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value;
            Version++;
        }
    }

    public Vector3[]? Normals { get; set; }

    public Vector2[]? Uv { get; set; }

    public Color[]? Colors { get; set; }

    /// <summary>Per-vertex tangents: x, y, z the direction along the first texture coordinate's u, w the handedness (±1).</summary>
    public Vector4[]? Tangents { get; set; }

    /// <summary>How many index lists the mesh draws with; a built mesh has one.</summary>
    public int SubMeshCount { get; set; } = 1;

    /// <summary>Marked as changed often, so a backend keeps it in memory it can update cheaply.</summary>
    public bool IsDynamic { get; private set; }

    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Removes all vertex data and triangles.</summary>
    public void Clear()
    {
        _vertices = [];
        _triangles = [];
        Normals = null;
        Uv = null;
        Colors = null;
        Tangents = null;
        Version++;
    }

    public int[] Triangles
    {
        get => _triangles;
        set
        {
            _triangles = value;
            Version++;
        }
    }

    /// <summary>Grows on every change of the vertex data so backends can re-upload.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    // What the draw plan last saw of this mesh: which plan, the version it handed on, the frame it was in use.
    internal object? PlannedBy;
    internal int PlannedVersion;
    internal long PlannedFrame;

    private (Vector3 Min, Vector3 Max) _bounds;
    private int _boundsVersion = -1;

    /// <summary>The box around the mesh's vertices in its own space (for a primitive, around its unit shape).</summary>
    public (Vector3 Min, Vector3 Max) LocalBounds
    {
        get
        {
            if (Shape is { } shape)
            {
                return shape switch
                {
                    PrimitiveShape.Plane => (new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, 5f)),
                    PrimitiveShape.Quad => (new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f)),
                    PrimitiveShape.Capsule => (new Vector3(-0.25f, -0.5f, -0.25f), new Vector3(0.25f, 0.5f, 0.25f)),
                    _ => (new Vector3(-0.5f), new Vector3(0.5f)),
                };
            }
            if (_boundsVersion != Version)
            {
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                foreach (var v in _vertices)
                {
                    min = Vector3.Min(min, v);
                    max = Vector3.Max(max, v);
                }
                _bounds = _vertices.Length == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
                _boundsVersion = Version;
            }
            return _bounds;
        }
    }
}
