using System.Numerics;

namespace Vellowick.Engine;

/// <summary>
/// Draws a polyline as a flat ribbon of a given width and colour, through a built mesh on a
/// <see cref="MeshRenderer"/> of its own object, so every backend that draws meshes draws lines.
/// The ribbon faces <see cref="Normal"/> (up by default: a line lying on a map) and is visible from both sides.
/// Points are world positions unless <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = [];
    private int _count;
    private float _width = 0.1f;
    private Color _color = Color.White;
    private Vector3 _normal = Vector3.UnitY;
    private bool _useWorldSpace = true;
    private bool _dirty = true;
    private Matrix4x4 _builtFrom;
    private Mesh? _mesh;
    private MeshRenderer? _renderer;

    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value == _count)
                return;
            if (value > _positions.Length)
                Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (var i = _count; i < value; i++)
                _positions[i] = Vector3.Zero;
            _count = value;
            _dirty = true;
        }
    }

    public float Width
    {
        get => _width;
        set
        {
            _width = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            _dirty = true;
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            if (_renderer.IsAlive())
                _renderer.Material.Color = value;
        }
    }

    /// <summary>The way the ribbon's face looks.</summary>
    public Vector3 Normal
    {
        get => _normal;
        set
        {
            _normal = Vectors.NormalizeSafe(value);
            _dirty = true;
        }
    }

    public bool UseWorldSpace
    {
        get => _useWorldSpace;
        set
        {
            _useWorldSpace = value;
            _dirty = true;
        }
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
        _dirty = true;
    }

    /// <summary>Sets the first <see cref="PositionCount"/> points from <paramref name="positions"/> (as many as it holds).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        var n = Math.Min(_count, positions.Length);
        positions[..n].CopyTo(_positions);
        _dirty = true;
    }

    /// <summary>The ribbon as it is drawn, in the object's local space; built now if anything changed.</summary>
    public Mesh Mesh
    {
        get
        {
            EnsureRenderer();
            if (_dirty || (_useWorldSpace && _builtFrom != Transform.LocalToWorld))
                Build();
            return _mesh!;
        }
    }

    protected override void OnCreated() => EnsureRenderer();

    protected override void OnEnabled()
    {
        EnsureRenderer();
        _renderer!.Enabled = _count >= 2;
    }

    protected override void OnDisabled()
    {
        if (_renderer.IsAlive())
            _renderer.Enabled = false;
    }

    protected override void OnLateUpdate()
    {
        // After every move of the frame, before drawing.
        _ = Mesh;
    }

    protected internal override void OnCloned(Component original)
    {
        var source = (LineRenderer)original;
        _positions = (Vector3[])source._positions.Clone();
        _local = [];
        _vertices = [];
        _normals = [];
        _triangles = [];
        _mesh = null;
        _renderer = null;
        _dirty = true;
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
    }

    private void EnsureRenderer()
    {
        if (_renderer.IsAlive())
            return;
        _renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        _renderer.CastShadows = false;
        _renderer.ReceiveShadows = false;
        _renderer.SharedMaterial = new Material("Line", _color, ShaderKind.Unlit);
        _mesh = new Mesh("Line");
        _renderer.Mesh = _mesh;
        _dirty = true;
    }

    // The ribbon's arrays, kept while the line's capacity stays: points beyond the count share the last point's
    // place and their triangles collapse, so a line that grows and shrinks within it allocates nothing.
    private Vector3[] _local = [];
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private int[] _triangles = [];

    private void Build()
    {
        _dirty = false;
        _builtFrom = Transform.LocalToWorld;
        var mesh = _mesh!;
        if (_count < 2)
        {
            mesh.Triangles = [];
            mesh.Vertices = [];
            _renderer!.Enabled = false;
            return;
        }
        _renderer!.Enabled = Enabled;
        var capacity = _positions.Length;
        if (_local.Length != capacity)
        {
            _local = new Vector3[capacity];
            _vertices = new Vector3[capacity * 2];
            _normals = new Vector3[capacity * 2];
            _triangles = new int[(capacity - 1) * 12];
        }
        var toLocal = Transform.WorldToLocal;
        var local = _local;
        for (var i = 0; i < _count; i++)
            local[i] = _useWorldSpace ? Vector3.Transform(_positions[i], toLocal) : _positions[i];
        var normal = _useWorldSpace ? Vectors.NormalizeSafe(Vector3.TransformNormal(_normal, toLocal)) : _normal;
        var half = _width * 0.5f;
        if (_useWorldSpace)
        {
            // The width is a world length; the local mesh is scaled back up by the transform.
            var scale = Transform.LossyScale;
            var s = (MathF.Abs(scale.X) + MathF.Abs(scale.Y) + MathF.Abs(scale.Z)) / 3f;
            if (s > 1e-6f)
                half /= s;
        }

        var vertices = _vertices;
        var normals = _normals;
        for (var i = 0; i < _count; i++)
        {
            var along = local[Math.Min(i + 1, _count - 1)] - local[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(normal, along);
            if (side.LengthSquared() < 1e-12f)
                side = Vector3.Cross(Vector3.UnitX, along).LengthSquared() > 1e-12f ? Vector3.Cross(Vector3.UnitX, along) : Vector3.UnitZ;
            side = Vector3.Normalize(side) * half;
            vertices[i * 2] = local[i] - side;
            vertices[i * 2 + 1] = local[i] + side;
            normals[i * 2] = normal;
            normals[i * 2 + 1] = normal;
        }
        for (var i = _count * 2; i < vertices.Length; i++)
        {
            vertices[i] = vertices[_count * 2 - 2 + (i & 1)];
            normals[i] = normal;
        }
        // Both windings, so the ribbon shows from either side.
        var triangles = _triangles;
        for (var i = 0; i < _count - 1; i++)
        {
            int a = i * 2, b = a + 1, c = a + 2, d = a + 3, t = i * 12;
            triangles[t] = a;
            triangles[t + 1] = c;
            triangles[t + 2] = b;
            triangles[t + 3] = b;
            triangles[t + 4] = c;
            triangles[t + 5] = d;
            triangles[t + 6] = a;
            triangles[t + 7] = b;
            triangles[t + 8] = c;
            triangles[t + 9] = b;
            triangles[t + 10] = d;
            triangles[t + 11] = c;
        }
        Array.Clear(triangles, (_count - 1) * 12, triangles.Length - (_count - 1) * 12);
        mesh.Normals = normals;
        mesh.Triangles = [];
        mesh.Vertices = vertices;
        mesh.Triangles = triangles;
    }
}
