using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vellowick.Engine;

/// <summary>
/// One mesh renderer as the shaders see it this frame: its world matrix (ours, row vectors), its base colour
/// (alpha 1 unless it is transparent) and its glow colour (black when it is unlit).
/// </summary>
public struct DrawInstance
{
    public Matrix4x4 Model;
    public Color Color;
    public Color Emission;
}

/// <summary>Neighbouring instances that share a mesh and the shader's switches: one instanced draw.</summary>
public readonly record struct DrawBatch(Mesh Mesh, ShaderKind Shader, bool ReceiveShadows, int Start, int Count);

/// <summary>What one camera draws this frame: its opaque batches, then its transparent meshes farthest first.</summary>
public sealed class CameraDraw
{
    public Camera Camera { get; internal set; } = null!;

    public List<DrawBatch> Opaque { get; } = [];

    /// <summary>One instance each, farthest from the camera first.</summary>
    public List<DrawBatch> Transparent { get; } = [];

    /// <summary>The instances the batches point into.</summary>
    public List<DrawInstance> Instances { get; } = [];

    internal readonly List<int> Visible = [];
    internal readonly List<int> SeeThrough = [];
}

/// <summary>
/// The sun's shadow map this frame: the box it covers (in the light's space, fitted around everything that casts
/// or receives a shadow) and the casters over what the cameras see. Casters that have not moved for a few frames are "settled":
/// they are drawn into the map again only when <see cref="SettledChanged"/> says so; the moving ones over a copy of
/// the settled map, when <see cref="MovingChanged"/> says so.
/// </summary>
public sealed class ShadowDraw
{
    public bool Enabled { get; internal set; }

    public Light? Sun { get; internal set; }

    /// <summary>World to light space (x, y across the light, +z along it).</summary>
    public Matrix4x4 LightView { get; internal set; } = Matrix4x4.Identity;

    /// <summary>The box in light space the map covers: x from left to right, y from bottom to top, z from near to far.</summary>
    public float Left { get; internal set; }
    public float Right { get; internal set; }
    public float Bottom { get; internal set; }
    public float Top { get; internal set; }
    public float Near { get; internal set; }
    public float Far { get; internal set; }

    /// <summary>World size of one texel of the map.</summary>
    public float TexelWorldSize { get; internal set; }

    /// <summary>The settled casters, the light or the box changed since the map was last drawn.</summary>
    public bool SettledChanged { get; internal set; }

    /// <summary>How many times the settled casters had to be drawn again so far.</summary>
    public long SettledRedraws { get; internal set; }

    /// <summary>Filled only in frames where <see cref="SettledChanged"/> is set.</summary>
    public List<DrawBatch> Settled { get; } = [];

    /// <summary>
    /// The moving casters must be drawn into the map again: some moved further than
    /// <see cref="DrawPlan.MovingTolerance"/> of a texel since they last were, or came, went or changed shape, or the
    /// settled map changed. Otherwise the map as the moving casters were last drawn into it still holds.
    /// </summary>
    public bool MovingChanged { get; internal set; }

    public List<DrawBatch> Moving { get; } = [];

    /// <summary>
    /// The light-space box around the moving casters (empty, low above high, when none moves): only there does this
    /// frame's map differ from the settled one.
    /// </summary>
    public Vector3 MovingLow { get; internal set; }
    public Vector3 MovingHigh { get; internal set; }

    /// <summary>The instances both lists of batches point into.</summary>
    public List<DrawInstance> Instances { get; } = [];
}

/// <summary>
/// What a frame draws, gathered from the world without allocating: the enabled cameras by depth, the sun, and for
/// each camera the mesh renderers on layers it sees whose bounds lie in its view, grouped into batches of one mesh
/// and one shader state; the shadow map's box and casters. A backend calls <see cref="Gather"/> once a frame and
/// draws what it finds.
/// </summary>
public sealed class DrawPlan
{
    /// <summary>Frames a caster must stay still before it counts as settled.</summary>
    public const int SettleFrames = 8;

    /// <summary>
    /// How far, in texels of the map, a moving caster may have gone since it was last drawn into the map before it
    /// is drawn again. A shadow that lags by less is not to be seen under the map's soft 4 × 4 texel edge, and
    /// drawing into the map costs a software rasterizer a large share of the frame.
    /// </summary>
    public const float MovingTolerance = 0.5f;

    /// <summary>The shadow map's box never grows beyond this many world units across.</summary>
    public const float MaxShadowExtent = 400f;

    /// <summary>How much larger than needed a new shadow box is made.</summary>
    private const float FitSlack = 1.25f;

    private readonly World _world;
    private readonly int _shadowMapSize;
    private readonly List<CameraDraw> _passes = [];
    private readonly List<CameraDraw> _passPool = [];
    private Item[] _items = new Item[256];
    private int _itemCount;
    private readonly Dictionary<BatchKey, int> _keyIds = [];
    private readonly List<BatchKey> _keys = [];
    private int[] _keyOf = new int[256];
    private int[] _keyCounts = new int[16];
    private int[] _order = new int[256];
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly List<int> _shadowCasters = [];
    private readonly Dictionary<Mesh, int> _meshIds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _meshes = [];
    private readonly Comparison<int> _farthestFirst;
    private readonly Comparison<int> _nearestFirst;
    private Matrix4x4 _sortView;
    private ShadowFit _fit;
    private long _settledSignature;
    private int _settledCount = -1;
    private bool _shadowInvalid = true;

    public DrawPlan(World world, int shadowMapSize = 1024)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _shadowMapSize = Math.Max(1, shadowMapSize);
        _farthestFirst = CompareFarthestFirst;
        _nearestFirst = (a, b) => CompareFarthestFirst(b, a);
    }

    /// <summary>The enabled cameras' passes, lowest depth first (equal depths in find order).</summary>
    public List<CameraDraw> Passes => _passes;

    /// <summary>How many frames were gathered.</summary>
    public long Frame { get; private set; }

    /// <summary>
    /// Meshes of this frame's renderers, seen or not, that are new to the plan or changed since it last saw them:
    /// a backend uploads them now rather than when a camera first turns to them.
    /// </summary>
    public List<Mesh> ChangedMeshes { get; } = [];

    /// <summary>Whether a mesh belonged to a renderer in any of the last <paramref name="frames"/> frames gathered.</summary>
    public bool UsedWithin(Mesh mesh, long frames) => ReferenceEquals(mesh.PlannedBy, this) && Frame - mesh.PlannedFrame <= frames;

    /// <summary>The first enabled directional light in find order, or null.</summary>
    public Light? Sun { get; private set; }

    public ShadowDraw Shadow { get; } = new();

    /// <summary>Asks for the settled casters to be drawn again next frame (the backend lost its map).</summary>
    public void InvalidateShadows() => _shadowInvalid = true;

    private struct Item
    {
        public MeshRenderer Renderer;
        public Mesh Mesh;
        public Matrix4x4 Model;
        public Vector3 Centre;
        public Vector3 Extents;
        public ShaderKind Shader;
        public Color Color;
        public Color Emission;
        public int LayerBit;
        public bool Casts;
        public bool Receives;
        public bool Shadowed;
        public bool Seen;
        public float Depth;
    }

    private readonly record struct BatchKey(Mesh Mesh, ShaderKind Shader, bool Receive);

    private struct ShadowFit
    {
        public bool Valid;
        public Quaternion Rotation;
        public float Left, Bottom, Extent, Near, Far;
    }

    // ------------------------------------------------------------------ the frame

    /// <summary>Gathers this frame's cameras, batches and shadow casters.</summary>
    public void Gather()
    {
        Frame++;
        GatherCameras();
        Sun = null;
        foreach (var light in _world.Registry<Light>().InFindOrder())
        {
            if (light.Kind == LightKind.Directional)
            {
                Sun = light;
                break;
            }
        }
        GatherItems();
        MakeRoom();
        foreach (var pass in _passes)
            Cull(pass);
        PlanShadows();
        foreach (var pass in _passes)
            Batch(pass);
    }

    private void GatherCameras()
    {
        foreach (var pass in _passes)
            _passPool.Add(pass);
        _passes.Clear();
        foreach (var camera in _world.Registry<Camera>().InFindOrder())
        {
            CameraDraw pass;
            if (_passPool.Count > 0)
            {
                pass = _passPool[^1];
                _passPool.RemoveAt(_passPool.Count - 1);
            }
            else
            {
                pass = new CameraDraw();
            }
            pass.Camera = camera;
            // Stable by depth: equal depths keep find order.
            var i = _passes.Count;
            while (i > 0 && _passes[i - 1].Camera.Depth > camera.Depth)
                i--;
            _passes.Insert(i, pass);
        }
    }

    /// <summary>
    /// Room in every list a frame fills for all of this frame's renderers: they grow when the world does, not
    /// frames later when a camera turns to more of it (a flight over the world would allocate as it goes).
    /// </summary>
    private void MakeRoom()
    {
        var n = _itemCount;
        foreach (var pass in _passes)
        {
            pass.Instances.EnsureCapacity(n);
            pass.Opaque.EnsureCapacity(n);
            pass.Transparent.EnsureCapacity(n);
            pass.Visible.EnsureCapacity(n);
            pass.SeeThrough.EnsureCapacity(n);
        }
        Shadow.Instances.EnsureCapacity(n);
        Shadow.Settled.EnsureCapacity(n);
        Shadow.Moving.EnsureCapacity(n);
        _movingDrawn.EnsureCapacity(n);
        _movingDrawnModels.EnsureCapacity(n);
        _shadowCasters.EnsureCapacity(n);
        _keyIds.EnsureCapacity(n);
        _keys.EnsureCapacity(n);
        _meshIds.EnsureCapacity(n);
        _meshes.EnsureCapacity(n);
        EnsureLength(ref _keyOf, n);
        EnsureLength(ref _order, n);
        EnsureLength(ref _keyCounts, n + 1);
    }

    private void GatherItems()
    {
        _itemCount = 0;
        ChangedMeshes.Clear();
        foreach (var renderer in _world.Registry<MeshRenderer>())
        {
            var mesh = renderer.Mesh;
            if (!mesh.IsAlive() || (mesh.Shape is null && (mesh.Vertices.Length == 0 || mesh.Triangles.Length == 0)))
                continue;
            if (!ReferenceEquals(mesh.PlannedBy, this) || mesh.PlannedVersion != mesh.Version)
            {
                mesh.PlannedBy = this;
                mesh.PlannedVersion = mesh.Version;
                ChangedMeshes.Add(mesh);
            }
            mesh.PlannedFrame = Frame;
            var model = renderer.Transform.LocalToWorld;
            var (min, max) = mesh.LocalBounds;
            var centre = Vector3.Transform((min + max) * 0.5f, model);
            var extents = AbsTransform((max - min) * 0.5f, model);
            if (!IsFinite(centre) || !IsFinite(extents))
                continue;
            var material = renderer.SharedMaterial;
            var shader = material?.Shader ?? ShaderKind.Lit;
            var color = material?.Color ?? Color.White;
            if (shader != ShaderKind.Transparent)
                color = color with { A = 1f };
            var emission = shader != ShaderKind.Unlit && material is not null && material.TryGetColor(Material.EmissionProperty, out var e)
                ? e : Color.Black;
            if (_itemCount == _items.Length)
                Array.Resize(ref _items, _items.Length * 2);
            _items[_itemCount++] = new Item
            {
                Renderer = renderer,
                Mesh = mesh,
                Model = model,
                Centre = centre,
                Extents = extents,
                Shader = shader,
                Color = color,
                Emission = emission,
                LayerBit = 1 << (renderer.SceneObject.Layer & 31),
                Casts = renderer.CastShadows && shader != ShaderKind.Transparent,
                Receives = renderer.ReceiveShadows,
                Shadowed = renderer.CastShadows || renderer.ReceiveShadows,
            };
        }
    }

    // ------------------------------------------------------------------ culling

    private void Cull(CameraDraw pass)
    {
        var camera = pass.Camera;
        pass.Visible.Clear();
        pass.SeeThrough.Clear();
        SetPlanes(camera);
        var mask = camera.CullingMask;
        for (var i = 0; i < _itemCount; i++)
        {
            ref var item = ref _items[i];
            if ((item.LayerBit & mask) == 0 || !InView(item.Centre, item.Extents))
                continue;
            item.Seen = true;
            if (item.Shader == ShaderKind.Transparent)
                pass.SeeThrough.Add(i);
            else
                pass.Visible.Add(i);
        }
    }

    /// <summary>The six planes of the camera's view in world space; inside is where n·p + d ≥ 0.</summary>
    private void SetPlanes(Camera camera)
    {
        var (near, far) = camera.ClipRange;
        var extent = camera.ViewExtent;
        if (camera.Orthographic)
        {
            _planes[0] = new Vector4(1, 0, 0, extent.X);
            _planes[1] = new Vector4(-1, 0, 0, extent.X);
            _planes[2] = new Vector4(0, 1, 0, extent.Y);
            _planes[3] = new Vector4(0, -1, 0, extent.Y);
        }
        else
        {
            _planes[0] = new Vector4(1, 0, extent.X, 0);
            _planes[1] = new Vector4(-1, 0, extent.X, 0);
            _planes[2] = new Vector4(0, 1, extent.Y, 0);
            _planes[3] = new Vector4(0, -1, extent.Y, 0);
        }
        _planes[4] = new Vector4(0, 0, 1, -near);
        _planes[5] = new Vector4(0, 0, -1, far);
        // From view space to world space: n·(p × V) = p·(V n) + (the translation row)·n.
        var v = camera.ViewMatrix;
        for (var i = 0; i < 6; i++)
        {
            var p = _planes[i];
            _planes[i] = new Vector4(
                v.M11 * p.X + v.M12 * p.Y + v.M13 * p.Z,
                v.M21 * p.X + v.M22 * p.Y + v.M23 * p.Z,
                v.M31 * p.X + v.M32 * p.Y + v.M33 * p.Z,
                p.W + v.M41 * p.X + v.M42 * p.Y + v.M43 * p.Z);
        }
    }

    private bool InView(Vector3 centre, Vector3 extents)
    {
        foreach (var p in _planes)
        {
            var distance = p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W;
            var reach = MathF.Abs(p.X) * extents.X + MathF.Abs(p.Y) * extents.Y + MathF.Abs(p.Z) * extents.Z;
            if (distance + reach < 0)
                return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ batches

    private void Batch(CameraDraw pass)
    {
        pass.Opaque.Clear();
        pass.Transparent.Clear();
        pass.Instances.Clear();
        var shadows = Shadow.Enabled;
        _keyIds.Clear();
        _keys.Clear();
        var visible = pass.Visible;
        EnsureLength(ref _keyOf, visible.Count);
        EnsureLength(ref _order, visible.Count);
        for (var v = 0; v < visible.Count; v++)
        {
            ref var item = ref _items[visible[v]];
            var key = new BatchKey(item.Mesh, item.Shader, shadows && item.Receives);
            if (!_keyIds.TryGetValue(key, out var id))
            {
                id = _keys.Count;
                _keyIds[key] = id;
                _keys.Add(key);
            }
            _keyOf[v] = id;
        }
        // Counting sort by batch: each batch's instances in the order the renderers were met.
        EnsureLength(ref _keyCounts, _keys.Count + 1);
        Array.Clear(_keyCounts, 0, _keys.Count + 1);
        for (var v = 0; v < visible.Count; v++)
            _keyCounts[_keyOf[v] + 1]++;
        for (var k = 0; k < _keys.Count; k++)
            _keyCounts[k + 1] += _keyCounts[k];
        for (var k = 0; k < _keys.Count; k++)
            pass.Opaque.Add(new DrawBatch(_keys[k].Mesh, _keys[k].Shader, _keys[k].Receive, _keyCounts[k], _keyCounts[k + 1] - _keyCounts[k]));
        for (var v = 0; v < visible.Count; v++)
            _order[_keyCounts[_keyOf[v]]++] = visible[v];
        // Nearest first within each batch, so that what lies behind is mostly rejected by depth before it is shaded.
        var view = pass.Camera.ViewMatrix;
        foreach (var i in visible)
            _items[i].Depth = Vector3.Transform(_items[i].Centre, view).Z;
        foreach (var batch in pass.Opaque)
            _order.AsSpan(batch.Start, batch.Count).Sort(_nearestFirst);
        for (var v = 0; v < visible.Count; v++)
            pass.Instances.Add(InstanceOf(_order[v]));

        if (pass.SeeThrough.Count == 0)
            return;
        _sortView = pass.Camera.ViewMatrix;
        foreach (var i in pass.SeeThrough)
            _items[i].Depth = Vector3.Transform(_items[i].Centre, _sortView).Z;
        pass.SeeThrough.Sort(_farthestFirst);
        foreach (var i in pass.SeeThrough)
        {
            ref var item = ref _items[i];
            pass.Transparent.Add(new DrawBatch(item.Mesh, item.Shader, shadows && item.Receives, pass.Instances.Count, 1));
            pass.Instances.Add(InstanceOf(i));
        }
    }

    private int CompareFarthestFirst(int a, int b)
    {
        var byDistance = _items[b].Depth.CompareTo(_items[a].Depth);
        return byDistance != 0 ? byDistance : a.CompareTo(b);
    }

    private DrawInstance InstanceOf(int index)
    {
        ref var item = ref _items[index];
        return new DrawInstance { Model = item.Model, Color = item.Color, Emission = item.Emission };
    }

    // ------------------------------------------------------------------ shadows

    private void PlanShadows()
    {
        var shadow = Shadow;
        shadow.Sun = Sun;
        shadow.Settled.Clear();
        shadow.Moving.Clear();
        shadow.Instances.Clear();
        shadow.SettledChanged = false;
        shadow.MovingChanged = false;
        shadow.Enabled = false;
        shadow.MovingLow = new Vector3(float.MaxValue);
        shadow.MovingHigh = new Vector3(float.MinValue);
        if (Sun is not { Shadows: true } sun)
        {
            ForgetShadows();
            return;
        }
        var rotation = Quaternion.Normalize(sun.Transform.Rotation);
        var view = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));

        // The map covers what the cameras see and the casters over it, not the whole world: its texels are spent
        // where a shadow can show (the other levels of a world would only make them coarser).
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (var i = 0; i < _itemCount; i++)
        {
            ref var item = ref _items[i];
            if (!item.Shadowed || !item.Seen)
                continue;
            var c = Vector3.Transform(item.Centre, view);
            var e = AbsTransform(item.Extents, view);
            lo = Vector3.Min(lo, c - e);
            hi = Vector3.Max(hi, c + e);
        }
        if (lo.X > hi.X)
        {
            ForgetShadows();
            return;
        }
        // Every caster over what is seen, seen itself or not, may throw its shadow into the picture.
        var seenLo = new Vector2(lo.X, lo.Y);
        var seenHi = new Vector2(hi.X, hi.Y);
        _shadowCasters.Clear();
        for (var i = 0; i < _itemCount; i++)
        {
            ref var item = ref _items[i];
            if (!item.Casts)
                continue;
            var c = Vector3.Transform(item.Centre, view);
            var e = AbsTransform(item.Extents, view);
            if (c.X + e.X < seenLo.X || c.X - e.X > seenHi.X || c.Y + e.Y < seenLo.Y || c.Y - e.Y > seenHi.Y)
                continue;
            _shadowCasters.Add(i);
            lo = Vector3.Min(lo, c - e);
            hi = Vector3.Max(hi, c + e);
        }
        var fitChanged = Fit(rotation, lo, hi);
        shadow.Enabled = true;
        shadow.LightView = view;
        shadow.Left = _fit.Left;
        shadow.Right = _fit.Left + _fit.Extent;
        shadow.Bottom = _fit.Bottom;
        shadow.Top = _fit.Bottom + _fit.Extent;
        shadow.Near = _fit.Near;
        shadow.Far = _fit.Far;
        shadow.TexelWorldSize = _fit.Extent / _shadowMapSize;

        // Which casters are settled, and whether the settled set is the one the map holds.
        long signature = 0;
        var settledCount = 0;
        foreach (var i in _shadowCasters)
        {
            ref var item = ref _items[i];
            if (!Settles(item.Renderer, item.Mesh))
                continue;
            settledCount++;
            signature += Mix(RuntimeHelpers.GetHashCode(item.Renderer));
        }
        var changed = fitChanged || _shadowInvalid || settledCount != _settledCount || signature != _settledSignature;
        _settledCount = settledCount;
        _settledSignature = signature;
        _shadowInvalid = false;
        if (changed)
        {
            shadow.SettledChanged = true;
            shadow.SettledRedraws++;
            AddCasterBatches(shadow.Settled, settled: true);
        }
        AddCasterBatches(shadow.Moving, settled: false);
        shadow.MovingChanged = shadow.Moving.Count > 0 && (changed || MovedSinceDrawn(shadow));
        if (shadow.MovingChanged)
            RememberMoving(shadow);
        else if (shadow.Moving.Count == 0)
            ForgetMoving();

        var movingLow = new Vector3(float.MaxValue);
        var movingHigh = new Vector3(float.MinValue);
        foreach (var i in _shadowCasters)
        {
            ref var item = ref _items[i];
            if (item.Renderer.ShadowTracking.StillFrames >= SettleFrames)
                continue;
            var c = Vector3.Transform(item.Centre, view);
            var e = AbsTransform(item.Extents, view);
            movingLow = Vector3.Min(movingLow, c - e);
            movingHigh = Vector3.Max(movingHigh, c + e);
        }
        shadow.MovingLow = movingLow;
        shadow.MovingHigh = movingHigh;
    }

    // The moving casters as they were last drawn into the map: each batch's mesh, its version and count, and the
    // instances' placements in order.
    private readonly List<(Mesh Mesh, int Version, int Count)> _movingDrawn = [];
    private readonly List<Matrix4x4> _movingDrawnModels = [];

    private bool MovedSinceDrawn(ShadowDraw shadow)
    {
        if (_movingDrawn.Count != shadow.Moving.Count)
            return true;
        var tolerance = shadow.TexelWorldSize * MovingTolerance;
        var k = 0;
        for (var b = 0; b < shadow.Moving.Count; b++)
        {
            var batch = shadow.Moving[b];
            var drawn = _movingDrawn[b];
            if (!ReferenceEquals(batch.Mesh, drawn.Mesh) || batch.Mesh.Version != drawn.Version || batch.Count != drawn.Count)
                return true;
            var (min, max) = batch.Mesh.LocalBounds;
            for (var i = 0; i < batch.Count; i++, k++)
            {
                if (FarthestCornerMove(_movingDrawnModels[k], shadow.Instances[batch.Start + i].Model, min, max) > tolerance * tolerance)
                    return true;
            }
        }
        return false;
    }

    private void ForgetMoving()
    {
        _movingDrawn.Clear();
        _movingDrawnModels.Clear();
    }

    private void RememberMoving(ShadowDraw shadow)
    {
        ForgetMoving();
        foreach (var batch in shadow.Moving)
        {
            _movingDrawn.Add((batch.Mesh, batch.Mesh.Version, batch.Count));
            for (var i = 0; i < batch.Count; i++)
                _movingDrawnModels.Add(shadow.Instances[batch.Start + i].Model);
        }
    }

    /// <summary>The squared distance the farthest-moving corner of a mesh's box went from one placement to the other.</summary>
    private static float FarthestCornerMove(in Matrix4x4 from, in Matrix4x4 to, Vector3 min, Vector3 max)
    {
        var farthest = 0f;
        for (var corner = 0; corner < 8; corner++)
        {
            var c = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            farthest = MathF.Max(farthest, Vector3.DistanceSquared(Vector3.Transform(c, from), Vector3.Transform(c, to)));
        }
        return farthest;
    }

    private void ForgetShadows()
    {
        ForgetMoving();
        _fit.Valid = false;
        _shadowInvalid = true;
    }

    /// <summary>
    /// Fits the map's box around light-space <paramref name="lo"/>…<paramref name="hi"/>: a square of whole world
    /// units with its edges on whole texels, so shadows do not crawl as things move, a little larger than needed.
    /// The last box stays while it still holds everything and is not much larger than needed, so small motions and
    /// a camera's drift do not make the settled casters draw again.
    /// </summary>
    private bool Fit(Quaternion rotation, Vector3 lo, Vector3 hi)
    {
        var needed = MathF.Max(hi.X - lo.X, hi.Y - lo.Y) + 0.5f;
        if (_fit.Valid && _fit.Rotation == rotation && _fit.Extent <= MathF.Max(needed * FitSlack * FitSlack, 1f)
            && lo.X >= _fit.Left && hi.X <= _fit.Left + _fit.Extent && lo.Y >= _fit.Bottom && hi.Y <= _fit.Bottom + _fit.Extent
            && lo.Z >= _fit.Near && hi.Z <= _fit.Far)
            return false;
        var extent = Math.Clamp(MathF.Ceiling(needed * FitSlack), 1f, MaxShadowExtent);
        var texel = extent / _shadowMapSize;
        _fit = new ShadowFit
        {
            Valid = true,
            Rotation = rotation,
            Extent = extent,
            Left = MathF.Floor(((lo.X + hi.X) * 0.5f - extent * 0.5f) / texel) * texel,
            Bottom = MathF.Floor(((lo.Y + hi.Y) * 0.5f - extent * 0.5f) / texel) * texel,
            Near = lo.Z - 1f,
            Far = hi.Z + 1f,
        };
        return true;
    }

    /// <summary>Whether a caster has stood still (same placement, same mesh data) for <see cref="SettleFrames"/> frames.</summary>
    private static bool Settles(MeshRenderer renderer, Mesh mesh)
    {
        ref var t = ref renderer.ShadowTracking;
        var placement = renderer.Transform.WorldVersion;
        if (t.Placement != placement || t.MeshVersion != mesh.Version || !ReferenceEquals(t.Mesh, mesh))
        {
            t = new ShadowTracking { Placement = placement, MeshVersion = mesh.Version, Mesh = mesh };
            return false;
        }
        if (t.StillFrames < SettleFrames)
            t.StillFrames++;
        return t.StillFrames >= SettleFrames;
    }

    private void AddCasterBatches(List<DrawBatch> into, bool settled)
    {
        // Grouped by mesh, in the order the meshes were met.
        _meshIds.Clear();
        _meshes.Clear();
        foreach (var i in _shadowCasters)
        {
            ref var item = ref _items[i];
            if ((item.Renderer.ShadowTracking.StillFrames >= SettleFrames) != settled)
                continue;
            if (!_meshIds.ContainsKey(item.Mesh))
            {
                _meshIds[item.Mesh] = _meshes.Count;
                _meshes.Add(item.Mesh);
            }
        }
        foreach (var mesh in _meshes)
        {
            var start = Shadow.Instances.Count;
            foreach (var i in _shadowCasters)
            {
                ref var item = ref _items[i];
                if (ReferenceEquals(item.Mesh, mesh) && (item.Renderer.ShadowTracking.StillFrames >= SettleFrames) == settled)
                    Shadow.Instances.Add(InstanceOf(i));
            }
            into.Add(new DrawBatch(mesh, ShaderKind.Lit, false, start, Shadow.Instances.Count - start));
        }
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>Half-sizes of a box after a matrix: each axis reaches as far as the matrix's absolute rows carry it.</summary>
    private static Vector3 AbsTransform(Vector3 e, Matrix4x4 m) => new(
        MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
        MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
        MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static long Mix(int hash)
    {
        var x = (ulong)(uint)hash * 0x9E3779B97F4A7C15UL;
        return (long)(x ^ (x >> 29));
    }

    private static void EnsureLength(ref int[] array, int length)
    {
        if (array.Length < length)
            Array.Resize(ref array, Math.Max(length, array.Length * 2));
    }
}

/// <summary>What the draw plan remembers of a shadow caster between frames, to tell whether it stood still.</summary>
internal struct ShadowTracking
{
    public long Placement;
    public int MeshVersion;
    public Mesh? Mesh;
    public int StillFrames;
}
