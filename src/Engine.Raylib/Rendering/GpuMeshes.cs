using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using Rl = Raylib_cs.Raylib;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>A mesh on the GPU.</summary>
internal sealed class GpuMesh
{
    public RlMesh Handle;
    public int Version;
    public bool Drawable;
}

/// <summary>
/// Uploads primitives once and built meshes whenever their version changes (a change that keeps the vertex and
/// triangle counts overwrites the buffers in place, allocating nothing); forgets built meshes that were destroyed
/// or have not been drawn for a while.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<PrimitiveShape, GpuMesh> _primitives = [];
    private readonly Dictionary<Mesh, GpuMesh> _built = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Mesh> _reportedFaults = new(ReferenceEqualityComparer.Instance);
    // Room for a scene's worth of meshes: an eviction in the middle of a flight does not grow it.
    private readonly List<Mesh> _evict = new(256);

    /// <summary>The GPU copy of a mesh, or null when it has nothing to draw.</summary>
    public GpuMesh? Get(Mesh mesh)
    {
        if (mesh.Shape is { } shape)
        {
            if (!_primitives.TryGetValue(shape, out var p))
                _primitives[shape] = p = Upload(PrimitiveGeometry.Build(shape), 0);
            return p.Drawable ? p : null;
        }
        if (!_built.TryGetValue(mesh, out var gpu) || gpu.Version != mesh.Version)
        {
            if (gpu is not null && gpu.Drawable && Overwrite(gpu, mesh))
                return gpu;
            if (gpu is not null)
                Release(gpu);
            var data = MeshData.FromMesh(mesh, out var fault);
            if (data is null)
            {
                if (_reportedFaults.Add(mesh))
                    Log.Warning($"Mesh '{mesh.Name}' is not drawn: {fault}.");
                gpu = new GpuMesh { Version = mesh.Version };
            }
            else
            {
                gpu = Upload(data, mesh.Version);
            }
            _built[mesh] = gpu;
        }
        return gpu.Drawable ? gpu : null;
    }

    /// <summary>Drops built meshes that are destroyed or that no renderer of the plan has held for a while.</summary>
    public void Collect(DrawPlan plan)
    {
        foreach (var (mesh, _) in _built)
        {
            if (mesh.IsDestroyed || !plan.UsedWithin(mesh, EvictAfterFrames))
                _evict.Add(mesh);
        }
        foreach (var mesh in _evict)
        {
            Release(_built[mesh]);
            _built.Remove(mesh);
            _reportedFaults.Remove(mesh);
        }
        _evict.Clear();
    }

    /// <summary>
    /// Writes a changed mesh over its upload when it has as many vertices and triangles, its own normals and only
    /// valid indices; false when it needs a fresh upload.
    /// </summary>
    private static bool Overwrite(GpuMesh gpu, Mesh mesh)
    {
        var handle = gpu.Handle;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var count = triangles.Length - triangles.Length % 3;
        if (handle.Indices == null || handle.VertexCount != vertices.Length || handle.TriangleCount != count / 3
            || mesh.Normals is not { } normals || normals.Length != vertices.Length)
            return false;
        foreach (var t in triangles)
        {
            if ((uint)t >= (uint)vertices.Length)
                return false;
        }
        var uvs = mesh.Uv is { } u && u.Length == vertices.Length ? u : null;
        var colors = mesh.Colors is { } c && c.Length == vertices.Length ? c : null;
        for (var i = 0; i < vertices.Length; i++)
        {
            var p = vertices[i];
            var n = normals[i];
            var uv = uvs?[i] ?? Vector2.Zero;
            WriteVertex(handle, i, p, n, uv, colors?[i] ?? Color.White);
        }
        for (var i = 0; i < count; i++)
            handle.Indices[i] = (ushort)triangles[i];
        Rl.UpdateMeshBuffer(handle, 0, handle.Vertices, vertices.Length * 3 * sizeof(float), 0);
        Rl.UpdateMeshBuffer(handle, 1, handle.TexCoords, vertices.Length * 2 * sizeof(float), 0);
        Rl.UpdateMeshBuffer(handle, 2, handle.Normals, vertices.Length * 3 * sizeof(float), 0);
        Rl.UpdateMeshBuffer(handle, 3, handle.Colors, vertices.Length * 4, 0);
        Rl.UpdateMeshBuffer(handle, 6, handle.Indices, count * sizeof(ushort), 0);
        gpu.Version = mesh.Version;
        return true;
    }

    private static void WriteVertex(RlMesh mesh, int i, Vector3 p, Vector3 n, Vector2 uv, Color colour)
    {
        var c = Space.ToRaylib(colour);
        mesh.Vertices[i * 3] = p.X;
        mesh.Vertices[i * 3 + 1] = p.Y;
        mesh.Vertices[i * 3 + 2] = p.Z;
        mesh.Normals[i * 3] = n.X;
        mesh.Normals[i * 3 + 1] = n.Y;
        mesh.Normals[i * 3 + 2] = n.Z;
        mesh.TexCoords[i * 2] = uv.X;
        mesh.TexCoords[i * 2 + 1] = uv.Y;
        mesh.Colors[i * 4] = c.R;
        mesh.Colors[i * 4 + 1] = c.G;
        mesh.Colors[i * 4 + 2] = c.B;
        mesh.Colors[i * 4 + 3] = c.A;
    }

    private static GpuMesh Upload(MeshData data, int version)
    {
        var gpu = new GpuMesh { Version = version };
        if (data.VertexCount == 0 || data.Triangles.Count == 0)
            return gpu;

        // Raylib indexes with 16 bits; larger meshes are sent unindexed.
        var indexed = data.VertexCount <= ushort.MaxValue;
        var vertexCount = indexed ? data.VertexCount : data.Triangles.Count;
        var mesh = new RlMesh
        {
            VertexCount = vertexCount,
            TriangleCount = data.Triangles.Count / 3,
            Vertices = (float*)Alloc(vertexCount * 3 * sizeof(float)),
            Normals = (float*)Alloc(vertexCount * 3 * sizeof(float)),
            TexCoords = (float*)Alloc(vertexCount * 2 * sizeof(float)),
            Colors = (byte*)Alloc(vertexCount * 4),
        };
        for (var i = 0; i < vertexCount; i++)
        {
            var v = indexed ? i : data.Triangles[i];
            var p = data.Positions[v];
            var n = data.Normals[v];
            var uv = data.Uvs[v];
            WriteVertex(mesh, i, p, n, uv, data.Colors[v]);
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)Alloc(data.Triangles.Count * sizeof(ushort));
            for (var i = 0; i < data.Triangles.Count; i++)
                mesh.Indices[i] = (ushort)data.Triangles[i];
        }
        Rl.UploadMesh(ref mesh, false);
        gpu.Handle = mesh;
        gpu.Drawable = mesh.VaoId != 0;
        return gpu;
    }

    // Raylib frees these with its own allocator when the mesh is unloaded.
    private static void* Alloc(int bytes) => Rl.MemAlloc((uint)bytes);

    private static void Release(GpuMesh gpu)
    {
        if (gpu.Handle.VaoId != 0 || gpu.Handle.Vertices != null)
            Rl.UnloadMesh(gpu.Handle);
        gpu.Handle = default;
        gpu.Drawable = false;
    }

    public void Dispose()
    {
        foreach (var gpu in _primitives.Values)
            Release(gpu);
        foreach (var gpu in _built.Values)
            Release(gpu);
        _primitives.Clear();
        _built.Clear();
    }
}
