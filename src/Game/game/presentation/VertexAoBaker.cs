using System.Numerics;
using Vellowick.Engine;

/// <summary>
/// Signed distances on a grid (negative inside a solid), read with trilinear filtering in 0…1 texture
/// coordinates; outside the grid the nearest edge value is read. The values are world distances times the
/// field's distance scale, as the baker reads them.
/// </summary>
public sealed class SignedDistanceField
{
    public SignedDistanceField(int width, int height, int depth, float[] distances)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(depth, 1);
        ArgumentNullException.ThrowIfNull(distances);
        if (distances.Length != width * height * depth)
            throw new ArgumentException($"A {width} × {height} × {depth} field holds {width * height * depth} distances, not {distances.Length}.", nameof(distances));
        Width = width;
        Height = height;
        Depth = depth;
        Distances = distances;
    }

    public int Width { get; }
    public int Height { get; }
    public int Depth { get; }
    public float[] Distances { get; }

    /// <summary>
    /// The field of a set of boxes (world minimum and maximum corners) over the box of <paramref name="size"/>
    /// centred at <paramref name="centre"/>: the distance to the nearest box at each grid point, times
    /// <paramref name="distanceScale"/>.
    /// </summary>
    public static SignedDistanceField FromBoxes(IReadOnlyList<(Vector3 Min, Vector3 Max)> boxes, Vector3 centre, Vector3 size, int resolution, float distanceScale)
    {
        ArgumentNullException.ThrowIfNull(boxes);
        ArgumentOutOfRangeException.ThrowIfLessThan(resolution, 2);
        var data = new float[resolution * resolution * resolution];
        var origin = centre - size / 2f;
        for (var z = 0; z < resolution; z++)
        {
            for (var y = 0; y < resolution; y++)
            {
                for (var x = 0; x < resolution; x++)
                {
                    var p = origin + size * new Vector3(x, y, z) / (resolution - 1);
                    var nearest = float.MaxValue;
                    foreach (var (min, max) in boxes)
                        nearest = MathF.Min(nearest, BoxDistance(p, (min + max) / 2f, (max - min) / 2f));
                    data[(z * resolution + y) * resolution + x] = nearest * distanceScale;
                }
            }
        }
        return new SignedDistanceField(resolution, resolution, resolution, data);
    }

    private static float BoxDistance(Vector3 p, Vector3 centre, Vector3 half)
    {
        var q = Vector3.Abs(p - centre) - half;
        return Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
    }

    public float Sample(Vector3 uvw)
    {
        var f = Vector3.Clamp(uvw, Vector3.Zero, Vector3.One) * new Vector3(Width - 1, Height - 1, Depth - 1);
        int x0 = (int)f.X, y0 = (int)f.Y, z0 = (int)f.Z;
        int x1 = Math.Min(x0 + 1, Width - 1), y1 = Math.Min(y0 + 1, Height - 1), z1 = Math.Min(z0 + 1, Depth - 1);
        var t = f - new Vector3(x0, y0, z0);
        float At(int x, int y, int z) => Distances[(z * Height + y) * Width + x];
        float Row(int y, int z) => At(x0, y, z) + (At(x1, y, z) - At(x0, y, z)) * t.X;
        float Plane(int z) => Row(y0, z) + (Row(y1, z) - Row(y0, z)) * t.Y;
        return Plane(z0) + (Plane(z1) - Plane(z0)) * t.Z;
    }
}

/// <summary>
/// The occlusion kernel run over a mesh's vertices, set up by named parameters and buffers the way a compute
/// kernel is. Its one kernel, "CSMain", writes a grey per vertex: 1 in the open, darker where the field says
/// solids are near along the vertex's normal.
/// </summary>
public sealed class AoCompute
{
    public const string KernelName = "CSMain";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>Whether making a copy fails (a broken kernel); tests set it.</summary>
    internal bool FailsToCopy { get; set; }

    /// <summary>A fresh copy to bake with, or null when none can be made.</summary>
    public AoCompute? Instantiate() => FailsToCopy ? null : new AoCompute();

    /// <summary>The kernel's index, or −1 when there is no kernel of that name.</summary>
    public int FindKernel(string name) => name == KernelName ? 0 : -1;

    public void SetInts(string name, params int[] values) => _values[name] = values;
    public void SetVector(string name, Vector4 value) => _values[name] = value;
    public void SetFloat(string name, float value) => _values[name] = value;
    public void SetInt(string name, int value) => _values[name] = value;
    public void SetMatrix(string name, Matrix4x4 value) => _values[name] = value;
    public void SetTexture(int kernel, string name, SignedDistanceField? texture) => _values[name] = texture!;
    public void SetBuffer(int kernel, string name, Array buffer) => _values[name] = buffer;

    /// <summary>Runs the kernel over groups of 256 vertices.</summary>
    public void Dispatch(int kernel, int groupsX, int groupsY, int groupsZ)
    {
        if (kernel != 0)
            throw new ArgumentOutOfRangeException(nameof(kernel), kernel, "There is one kernel, CSMain.");
        var count = Math.Min(Get<int>("vertexCount"), groupsX * groupsY * groupsZ * 256);
        var vertices = Get<Vector3[]>("vertices");
        var normals = Get<Vector3[]>("normals");
        var colors = Get<Vector4[]>("colors");
        var sdf = _values.GetValueOrDefault("Sdf") as SignedDistanceField;
        var localToWorld = Get<Matrix4x4>("localToWorld");
        var worldToTexel = Get<Matrix4x4>("worldToTexel");
        var maxDist = Get<float>("maxDist");
        var normalOffset = Get<float>("normalOffset");
        var distanceScale = Get<float>("distanceScale");
        for (var i = 0; i < count; i++)
        {
            var p = Vector3.Transform(vertices[i], localToWorld);
            var n = Vector3.Normalize(Vector3.TransformNormal(normals[i], localToWorld));
            if (!float.IsFinite(n.X))
                n = Vector3.UnitY;
            var occlusion = 0f;
            if (sdf is not null && maxDist > 0f)
            {
                // Four steps out along the normal: the nearer a solid is than the step, the darker.
                for (var k = 1; k <= 4; k++)
                {
                    var d = maxDist * k / 4f;
                    var uvw = Vector3.Transform(p + n * (d + normalOffset), worldToTexel);
                    var free = MathF.Max(0f, sdf.Sample(uvw) / MathF.Max(distanceScale, 1e-6f));
                    occlusion += MathF.Max(0f, d - free) / d / k;
                }
            }
            var ao = Math.Clamp(1f - occlusion * 0.6f, 0f, 1f);
            colors[i] = new Vector4(ao, ao, ao, 1f);
        }
    }

    private T Get<T>(string name) =>
        _values.TryGetValue(name, out var value) && value is T typed ? typed : throw new InvalidOperationException($"AoCompute: '{name}' is not set.");
}

/// <summary>
/// A development tool that bakes ambient occlusion from a distance field into the vertex colours of the meshes
/// under it. Nothing runs it during play; a baked mesh is drawn in place of the original.
/// </summary>
public class VertexAoBaker : Component
{
    /// <summary>One gathered mesh with its renderer and its object's matrices.</summary>
    public sealed record MeshData(Mesh Mesh, MeshRenderer MeshRenderer, Matrix4x4 LocalToWorld, Matrix4x4 WorldToLocal);

    internal SignedDistanceField? _sdfTexture;
    internal Vector3 _sdfCenter;
    internal Vector3 _sdfScale = Vector3.One;
    internal float _sdfDistScale = 8f;
    internal float _maxDistance = 0.5f;
    internal float _normalOffset = 0.001f;
    internal Material? _debugMaterial;
    internal AoCompute? _aoCompute = new();
    internal List<MeshData> _meshData = [];

    public IReadOnlyList<MeshData> Gathered => _meshData;

    public void GatherMeshData()
    {
        _meshData.Clear();
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>())
        {
            if (Geometry(renderer.Mesh) is not { } mesh)
                continue;
            _meshData.Add(new MeshData(mesh, renderer, renderer.Transform.LocalToWorld, renderer.Transform.WorldToLocal));
        }
    }

    public void ApplyDebugMaterial()
    {
        if (_debugMaterial is null)
            return;
        GatherMeshData();
        foreach (var data in _meshData)
            data.MeshRenderer.SharedMaterial = _debugMaterial;
    }

    public void Bake()
    {
        GatherMeshData();
        var compute = _aoCompute?.Instantiate();
        if (compute is null)
        {
            Log.Error("Failed to create compute shader");
            return;
        }
        var kernel = compute.FindKernel(AoCompute.KernelName);
        var texture = _sdfTexture;
        compute.SetInts("textureSize", texture?.Width ?? 0, texture?.Height ?? 0, texture?.Depth ?? 0);
        compute.SetVector("sdfCenter", new Vector4(_sdfCenter, 0f));
        compute.SetVector("sdfScale", new Vector4(_sdfScale, 0f));
        compute.SetFloat("distanceScale", _sdfDistScale);
        compute.SetFloat("normalOffset", _normalOffset);
        compute.SetTexture(kernel, "Sdf", texture);
        compute.SetFloat("maxDist", _maxDistance);
        compute.SetMatrix("worldToTexel", WorldToTexel(_sdfCenter, _sdfScale));

        foreach (var data in _meshData)
        {
            var mesh = data.Mesh;
            var n = mesh.Vertices.Length;
            var normals = mesh.Normals is { } given && given.Length == n ? given : new Vector3[n];
            var colors = new Vector4[n];
            compute.SetBuffer(kernel, "vertices", mesh.Vertices.ToArray());
            compute.SetBuffer(kernel, "normals", normals.ToArray());
            compute.SetBuffer(kernel, "colors", colors);
            compute.SetInt("vertexCount", n);
            compute.SetMatrix("localToWorld", data.LocalToWorld);
            compute.SetMatrix("worldToLocal", data.WorldToLocal);
            compute.Dispatch(kernel, n / 256 + 1, 1, 1);

            var baked = new Mesh(mesh.Name + " (baked)")
            {
                Vertices = mesh.Vertices,
                Normals = mesh.Normals,
                Uv = mesh.Uv,
                Triangles = mesh.Triangles,
                Colors = colors.Select(c => new Color(c.X, c.Y, c.Z, c.W)).ToArray(),
            };
            data.MeshRenderer.Mesh = baked;
        }
    }

    // Built meshes carry their vertices; of the primitives only the cube, the tiles' shape, is spelled out here.
    private static Mesh? Geometry(Mesh? mesh)
    {
        if (mesh is null)
            return null;
        if (mesh.Shape is null)
            return mesh.Vertices.Length > 0 ? mesh : null;
        if (mesh.Shape == PrimitiveShape.Cube)
            return Cube();
        Log.Info($"VertexAoBaker: a {mesh.Shape} primitive has no vertices of its own; only built meshes and cubes are baked.");
        return null;
    }

    /// <summary>A unit cube centred on its origin: four vertices per face with the face's normal.</summary>
    internal static Mesh Cube()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var start = vertices.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                vertices.Add((n + u * a + v * b) * 0.5f);
                normals.Add(n);
                uv.Add(new Vector2((a + 1f) / 2f, (b + 1f) / 2f));
            }
            triangles.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
        }
        return new Mesh("Cube") { Vertices = [.. vertices], Normals = [.. normals], Uv = [.. uv], Triangles = [.. triangles] };
    }

    /// <summary>Maps the field's box onto 0…1 on each axis.</summary>
    public static Matrix4x4 WorldToTexel(Vector3 centre, Vector3 scale) =>
        Matrix4x4.CreateTranslation(scale / 2f - centre) * Matrix4x4.CreateScale(Vector3.One / scale);

    public void Compute(AoCompute compute, MeshData data)
    {
    }
}
