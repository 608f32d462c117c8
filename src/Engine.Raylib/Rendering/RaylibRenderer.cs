using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using Rl = Raylib_cs.Raylib;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>
/// Draws a world's frame with raylib: the sun's shadow map, then every enabled camera by depth (its clear,
/// the meshes on layers it sees, the tile maps, the world's text labels), then the interface's canvases, then the
/// screen texts over everything.
/// Create it once the window is open; it becomes the world's draw step.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private const int ShadowTextureSlot = 10;
    private const float ShadowStrength = 0.8f;

    private static readonly Color NoCameraTop = new(0.42f, 0.55f, 0.68f);
    private static readonly Color NoCameraBottom = new(0.2f, 0.26f, 0.34f);

    // BeginMode3D wants some camera; the renderer replaces its matrices with our own straight after.
    private static readonly Camera3D Placeholder = new()
    {
        Position = new Vector3(0, 0, 1),
        Target = Vector3.Zero,
        Up = Vector3.UnitY,
        FovY = 45f,
        Projection = CameraProjection.Perspective,
    };

    private readonly World _world;
    private readonly GpuMeshes _meshes = new();
    private readonly Fonts _fonts = new();
    private readonly UiDrawer _ui = new();
    private readonly TilemapDrawer _tilemaps = new();
    private readonly PostEffects _post = new();
    private readonly List<EffectSwitches> _switches = [];
    private readonly ShadowMap _shadow;
    private readonly List<DrawItem> _items = [];
    private readonly List<int> _transparent = [];
    private readonly List<Camera> _cameras = [];
    private readonly Comparison<int> _farthestFirst;
    private Matrix4x4 _sortView;

    private RlMaterial _surface;
    private RlMaterial _depth;
    private readonly bool _surfaceReady;
    private readonly bool _depthReady;
    private bool _shadowsThisFrame;
    private long _frame;

    private readonly int _locBaseColor, _locEmission, _locLit, _locReceiveShadow, _locGlowOut;
    private readonly int _locSunDirection, _locSunColor, _locAmbientSky, _locAmbientEquator, _locAmbientGround;
    private readonly int _locLightViewProjection, _locShadowMap, _locShadowTexel, _locShadowStrength, _locShadowNormalOffset;

    private struct DrawItem
    {
        public MeshRenderer Renderer;
        public GpuMesh Mesh;
        public Matrix4x4 Model;
        public Vector3 Centre;
        public ShaderKind Shader;
        public Color Color;
        public Color Emission;
        public int LayerBit;
    }

    public RaylibRenderer(World world)
    {
        _world = world;
        _farthestFirst = CompareFarthestFirst;

        var surface = Rl.LoadShaderFromMemory(Shaders.SurfaceVertex, Shaders.SurfaceFragment);
        _surface = Rl.LoadMaterialDefault();
        if (IsOwnShader(surface))
        {
            _surface.Shader = surface;
            _surfaceReady = true;
        }
        else
        {
            Log.Error("The surface shader did not compile; meshes are drawn flat in their colours.");
        }
        _locBaseColor = Location("baseColor");
        _locEmission = Location("emission");
        _locLit = Location("lit");
        _locReceiveShadow = Location("receiveShadow");
        _locGlowOut = Location("glowOut");
        _locSunDirection = Location("sunDirection");
        _locSunColor = Location("sunColor");
        _locAmbientSky = Location("ambientSky");
        _locAmbientEquator = Location("ambientEquator");
        _locAmbientGround = Location("ambientGround");
        _locLightViewProjection = Location("lightViewProjection");
        _locShadowMap = Location("shadowMap");
        _locShadowTexel = Location("shadowTexel");
        _locShadowStrength = Location("shadowStrength");
        _locShadowNormalOffset = Location("shadowNormalOffset");

        var depth = Rl.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depth = Rl.LoadMaterialDefault();
        if (IsOwnShader(depth))
        {
            _depth.Shader = depth;
            _depthReady = true;
        }
        _shadow = new ShadowMap();
        if (!_depthReady || !_surfaceReady)
            Log.Warning("Shadows are off: their shaders are not available.");
    }

    /// <summary>
    /// Runs between the frame's passes, where nothing is bound: the host reads the system's events there, so that a
    /// long frame does not swallow a quick press.
    /// </summary>
    public Action? BetweenPasses
    {
        get => _post.BetweenPasses;
        set => _post.BetweenPasses = value;
    }

    /// <summary>When set, the next frame is saved there as a PNG once drawn.</summary>
    public string? CapturePath { get; set; }

    /// <summary>Whether the last capture was saved; null before any.</summary>
    public bool? CaptureSucceeded { get; private set; }

    /// <summary>The font file text is drawn with, or null for raylib's built-in font.</summary>
    public string? FontPath => _fonts.FontPath;

    private static bool IsOwnShader(RlShader shader) =>
        shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && Rl.IsShaderValid(shader);

    private int Location(string name) => _surfaceReady ? Rl.GetShaderLocation(_surface.Shader, name) : -1;

    /// <summary>Draws one frame; the world's draw step.</summary>
    public void DrawFrame()
    {
        _frame++;
        _fonts.Refresh();
        Rl.BeginDrawing();
        try
        {
            DrawContents();
            if (CapturePath is { } path)
            {
                CapturePath = null;
                Rlgl.DrawRenderBatchActive();
                CaptureSucceeded = SaveScreen(path);
            }
        }
        finally
        {
            Rl.EndDrawing();
        }
        if (_frame % 120 == 0)
            _meshes.Collect(_frame);
    }

    private void DrawContents()
    {
        CollectCameras();
        CollectItems(out var boundsMin, out var boundsMax, out var anyBounds);
        var sun = FindSun();
        _shadowsThisFrame = sun is not null && sun.Shadows && anyBounds && _shadow.Available && _depthReady && _surfaceReady;
        if (_shadowsThisFrame)
        {
            _shadow.Fit(sun!.Transform.Rotation, boundsMin, boundsMax);
            DrawShadowMap();
            ReadBetweenPasses();
        }
        SetFrameUniforms(sun);

        if (_cameras.Count == 0)
            ClearGradient(NoCameraTop, NoCameraBottom, intoFrame: false, Rl.GetScreenWidth(), Rl.GetScreenHeight());
        DrawCameras();
        ReadBetweenPasses();
        _ui.Draw(_fonts);
        DrawScreenTexts();
        _ui.DrawImmediateGui(_fonts);
        // The interface's batch goes out with the frame; reading here leaves only the swap to wait for.
        Rlgl.DrawRenderBatchActive();
        ReadBetweenPasses();
    }

    private void ReadBetweenPasses() => _post.BetweenPasses?.Invoke();

    // ------------------------------------------------------------------ gathering

    private void CollectCameras()
    {
        _cameras.Clear();
        foreach (var camera in _world.FindAll<Camera>())
        {
            if (!camera.IsActiveAndEnabled)
                continue;
            // Stable by depth: equal depths keep scene order.
            var i = _cameras.Count;
            while (i > 0 && _cameras[i - 1].Depth > camera.Depth)
                i--;
            _cameras.Insert(i, camera);
        }
    }

    private void CollectItems(out Vector3 min, out Vector3 max, out bool any)
    {
        _items.Clear();
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        any = false;
        foreach (var renderer in _world.FindAll<MeshRenderer>())
        {
            var mesh = renderer.Mesh;
            if (!renderer.IsActiveAndEnabled || !mesh.IsAlive())
                continue;
            var gpu = _meshes.Get(mesh, _frame);
            if (gpu is null)
                continue;
            var model = renderer.Transform.LocalToWorld;
            var material = renderer.SharedMaterial;
            var item = new DrawItem
            {
                Renderer = renderer,
                Mesh = gpu,
                Model = model,
                Centre = Vector3.Transform((gpu.BoundsMin + gpu.BoundsMax) * 0.5f, model),
                Shader = material?.Shader ?? ShaderKind.Lit,
                Color = material?.Color ?? Color.White,
                Emission = material is not null && material.TryGetColor(Engine.Material.EmissionProperty, out var e) ? e : Color.Black,
                LayerBit = 1 << (renderer.SceneObject.Layer & 31),
            };
            _items.Add(item);
            if (renderer.CastShadows || renderer.ReceiveShadows)
            {
                for (var c = 0; c < 8; c++)
                {
                    var corner = new Vector3(
                        (c & 1) == 0 ? gpu.BoundsMin.X : gpu.BoundsMax.X,
                        (c & 2) == 0 ? gpu.BoundsMin.Y : gpu.BoundsMax.Y,
                        (c & 4) == 0 ? gpu.BoundsMin.Z : gpu.BoundsMax.Z);
                    var p = Vector3.Transform(corner, model);
                    if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                        continue;
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                    any = true;
                }
            }
        }
    }

    private Light? FindSun()
    {
        foreach (var light in _world.FindAll<Light>())
        {
            if (light.IsActiveAndEnabled && light.Kind == LightKind.Directional)
                return light;
        }
        return null;
    }

    // ------------------------------------------------------------------ shader state

    private void SetFrameUniforms(Light? sun)
    {
        if (!_surfaceReady)
            return;
        var shader = _surface.Shader;
        var direction = sun is null ? -Vector3.UnitY : sun.Direction;
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        var sunColor = sun is null ? Vector3.Zero : Rgb(sun.Color) * MathF.Max(0f, sun.Intensity);
        var ambient = _world.RenderSettings;
        var intensity = MathF.Max(0f, ambient.AmbientIntensity);
        SetVec3(_locSunDirection, direction);
        SetVec3(_locSunColor, sunColor);
        SetVec3(_locAmbientSky, Rgb(ambient.AmbientSky) * intensity);
        SetVec3(_locAmbientEquator, Rgb(ambient.AmbientEquator) * intensity);
        SetVec3(_locAmbientGround, Rgb(ambient.AmbientGround) * intensity);
        if (_locLightViewProjection >= 0)
            Rl.SetShaderValueMatrix(shader, _locLightViewProjection, Space.ToRaylib(_shadow.LightViewProjection));
        SetFloat(_locShadowTexel, 1f / ShadowMap.Size);
        SetFloat(_locShadowStrength, ShadowStrength);
        SetFloat(_locShadowNormalOffset, _shadowsThisFrame ? _shadow.TexelWorldSize * 1.5f : 0f);
        SetInt(_locShadowMap, ShadowTextureSlot);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0)
            Rl.SetShaderValue(_surface.Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    private void SetFloat(int loc, float v)
    {
        if (loc >= 0)
            Rl.SetShaderValue(_surface.Shader, loc, v, ShaderUniformDataType.Float);
    }

    private void SetInt(int loc, int v)
    {
        if (loc >= 0)
            Rl.SetShaderValue(_surface.Shader, loc, v, ShaderUniformDataType.Int);
    }

    // ------------------------------------------------------------------ passes

    private void DrawShadowMap()
    {
        Rlgl.DrawRenderBatchActive();
        Rl.BeginTextureMode(_shadow.Target);
        Rlgl.ClearScreenBuffers();
        Rl.BeginMode3D(Placeholder);
        Rlgl.SetMatrixProjection(Space.ToRaylib(_shadow.LightProjection));
        Rlgl.SetMatrixModelView(Space.ToRaylib(Space.EyeFromWorld(_shadow.LightView)));
        Rlgl.DisableBackfaceCulling();
        foreach (var item in _items)
        {
            if (item.Renderer.CastShadows && item.Shader != ShaderKind.Transparent)
                Rl.DrawMesh(item.Mesh.Handle, _depth, Space.ToRaylib(item.Model));
        }
        Rlgl.EnableBackfaceCulling();
        Rl.EndMode3D();
        Rl.EndTextureMode();
    }

    /// <summary>
    /// Cameras up to the last one with picture switches draw into the off-screen frame picture, each with
    /// switches running its passes after it; the last of them puts the picture on the screen, and the cameras
    /// after it draw straight onto the screen. Without switches (or without the off-screen path) every camera
    /// draws straight to the screen.
    /// </summary>
    private void DrawCameras()
    {
        _switches.Clear();
        var last = -1;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var switches = EffectSwitches.Of(_cameras[i]);
            _switches.Add(switches);
            if (switches.Any)
                last = i;
        }
        var offScreen = last >= 0 && _post.Prepare(Rl.GetRenderWidth(), Rl.GetRenderHeight());
        for (var i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            if (!offScreen || i > last)
            {
                DrawCamera(camera, intoFrame: false, Rl.GetScreenWidth(), Rl.GetScreenHeight());
                continue;
            }
            Rl.BeginTextureMode(_post.Frame.Handle);
            DrawCamera(camera, intoFrame: true, _post.Width, _post.Height);
            Rl.EndTextureMode();
            ReadBetweenPasses();
            if (_switches[i].Any)
                _post.Apply(_switches[i], camera, toScreen: i == last);
            ReadBetweenPasses();
        }
    }

    // In the frame picture, alpha is how much a pixel glows: only opaque surfaces write it; everything blended
    // over them keeps it.
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private void DrawCamera(Camera camera, bool intoFrame, int width, int height)
    {
        if (intoFrame)
        {
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
            Rl.BeginBlendMode(BlendMode.CustomSeparate);
        }
        try
        {
            DrawCameraContents(camera, intoFrame, width, height);
        }
        finally
        {
            if (intoFrame)
                Rl.EndBlendMode();
        }
    }

    private void DrawCameraContents(Camera camera, bool intoFrame, int width, int height)
    {
        Clear(camera, intoFrame, width, height);
        var view = camera.ViewMatrix;
        var mask = camera.CullingMask;

        Rl.BeginMode3D(Placeholder);
        Rlgl.SetMatrixProjection(Space.ToRaylib(Space.Projection(camera)));
        Rlgl.SetMatrixModelView(Space.ToRaylib(Space.EyeFromWorld(view)));
        if (_shadowsThisFrame)
        {
            Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rlgl.EnableTexture(_shadow.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(Space.CullGlFrontFaces);

        _transparent.Clear();
        if (intoFrame)
        {
            // Opaque surfaces replace what is under them anyway; unblended, their alpha is free to carry the glow.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            SetGlowOut(true);
        }
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if ((item.LayerBit & mask) == 0)
                continue;
            if (item.Shader == ShaderKind.Transparent)
                _transparent.Add(i);
            else
                DrawItemMesh(item);
        }
        if (intoFrame)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            SetGlowOut(false);
        }
        if (_transparent.Count > 0)
        {
            _sortView = view;
            _transparent.Sort(_farthestFirst);
            Rlgl.DisableDepthMask();
            foreach (var i in _transparent)
                DrawItemMesh(_items[i]);
            Rlgl.EnableDepthMask();
        }
        Rlgl.SetCullFace(Space.CullGlBackFaces);

        _tilemaps.Draw(_world, mask, _fonts.World);
        DrawLabels(mask);

        if (_shadowsThisFrame)
        {
            Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rl.EndMode3D();
    }

    private void SetGlowOut(bool on)
    {
        if (_surfaceReady && _locGlowOut >= 0)
            Rl.SetShaderValue(_surface.Shader, _locGlowOut, on ? 1 : 0, ShaderUniformDataType.Int);
    }

    private int CompareFarthestFirst(int a, int b)
    {
        var za = Vector3.Transform(_items[a].Centre, _sortView).Z;
        var zb = Vector3.Transform(_items[b].Centre, _sortView).Z;
        var byDistance = zb.CompareTo(za);
        return byDistance != 0 ? byDistance : a.CompareTo(b);
    }

    private void DrawItemMesh(in DrawItem item)
    {
        var transform = Space.ToRaylib(item.Model);
        if (!_surfaceReady)
        {
            _surface.Maps[(int)MaterialMapIndex.Albedo].Color = Space.ToRaylib(item.Color);
            Rl.DrawMesh(item.Mesh.Handle, _surface, transform);
            return;
        }
        var shader = _surface.Shader;
        var color = item.Color;
        if (item.Shader != ShaderKind.Transparent)
            color = color with { A = 1f };
        Rl.SetShaderValue(shader, _locBaseColor, new Vector4(color.R, color.G, color.B, color.A), ShaderUniformDataType.Vec4);
        var emission = item.Shader == ShaderKind.Unlit ? Vector3.Zero : Rgb(item.Emission);
        Rl.SetShaderValue(shader, _locEmission, emission, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, _locLit, item.Shader == ShaderKind.Unlit ? 0 : 1, ShaderUniformDataType.Int);
        var receive = _shadowsThisFrame && item.Renderer.ReceiveShadows ? 1 : 0;
        Rl.SetShaderValue(shader, _locReceiveShadow, receive, ShaderUniformDataType.Int);
        Rl.DrawMesh(item.Mesh.Handle, _surface, transform);
    }

    private void DrawLabels(int mask)
    {
        var labels = _world.FindAll<TextLabel3D>();
        if (labels.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var face = _fonts.World;
        foreach (var label in labels)
        {
            if (!label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text) || (mask & (1 << (label.SceneObject.Layer & 31))) == 0)
                continue;
            var m = label.Transform.LocalToWorld;
            var origin = new Vector3(m.M41, m.M42, m.M43);
            var right = new Vector3(m.M11, m.M12, m.M13);
            var up = new Vector3(m.M21, m.M22, m.M23);
            var pivotX = label.Align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => 1f,
                _ => 0.5f,
            };
            TextDrawer.Draw(face, label.Text, label.FontSize, label.Color, label.Align, pivotX, 0.5f,
                new TextDrawer.Placement(origin, right, -up, InWorld: true));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawScreenTexts()
    {
        var texts = _world.FindAll<ScreenText>();
        if (texts.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var width = Screen.Width;
        var height = Screen.Height;
        foreach (var text in texts)
        {
            if (!text.IsActiveAndEnabled || string.IsNullOrEmpty(text.Text) || !(text.FontSize > 0))
                continue;
            var (ax, ay) = AnchorFractions(text.Anchor);
            var origin = new Vector3(MathF.Round(ax * width + text.Offset.X), MathF.Round(ay * height + text.Offset.Y), 0);
            var face = _fonts.ForScreen(text.FontSize, out var size);
            TextDrawer.Draw(face, text.Text, size, text.Color, text.Align, ax, ay,
                new TextDrawer.Placement(origin, Vector3.UnitX, Vector3.UnitY, InWorld: false));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The anchor's point on the screen as fractions of its size; the text block pivots on the same point.</summary>
    internal static (float X, float Y) AnchorFractions(ScreenAnchor anchor) => anchor switch
    {
        ScreenAnchor.TopLeft => (0f, 0f),
        ScreenAnchor.Top => (0.5f, 0f),
        ScreenAnchor.TopRight => (1f, 0f),
        ScreenAnchor.Left => (0f, 0.5f),
        ScreenAnchor.Center => (0.5f, 0.5f),
        ScreenAnchor.Right => (1f, 0.5f),
        ScreenAnchor.BottomLeft => (0f, 1f),
        ScreenAnchor.Bottom => (0.5f, 1f),
        ScreenAnchor.BottomRight => (1f, 1f),
        _ => (0f, 0f),
    };

    // ------------------------------------------------------------------ clears

    /// <summary>Clears for a camera; into the frame picture the clear leaves alpha (the glow) at 0.</summary>
    private static void Clear(Camera camera, bool intoFrame, int width, int height)
    {
        switch (camera.Clear)
        {
            case CameraClear.Gradient:
                ClearGradient(camera.BackgroundColor, camera.BackgroundBottom, intoFrame, width, height);
                break;
            case CameraClear.SolidColor:
                Rlgl.DrawRenderBatchActive();
                Rl.ClearBackground(Space.ToRaylib(camera.BackgroundColor with { A = intoFrame ? 0f : 1f }));
                break;
            case CameraClear.DepthOnly:
                // A clear leaves masked-off channels alone, so this clears depth and keeps the picture.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            case CameraClear.Nothing:
                break;
        }
    }

    private static void ClearGradient(Color top, Color bottom, bool intoFrame, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rl.ClearBackground(Space.ToRaylib(bottom with { A = intoFrame ? 0f : 1f }));
        Rl.DrawRectangleGradientV(0, 0, width, height,
            Space.ToRaylib(top with { A = 1f }), Space.ToRaylib(bottom with { A = 1f }));
        Rlgl.DrawRenderBatchActive();
    }

    // ------------------------------------------------------------------ capture

    private static bool SaveScreen(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            var image = Rl.LoadImageFromScreen();
            try
            {
                if (image.Data == null || image.Width <= 0 || image.Height <= 0)
                {
                    Log.Error("The screenshot could not be read back from the window.");
                    return false;
                }
                if (!Rl.ExportImage(image, full))
                {
                    Log.Error($"The screenshot could not be written to '{full}'.");
                    return false;
                }
            }
            finally
            {
                Rl.UnloadImage(image);
            }
            Log.Info($"Screenshot saved to '{full}' ({image.Width} × {image.Height}).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be saved to '{path}': {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        UiSprites.ReleaseLoaded();
        _fonts.Dispose();
        _meshes.Dispose();
        _shadow.Dispose();
        _post.Dispose();
        // Unloading a material unloads its shader, unless it is raylib's default one.
        Rl.UnloadMaterial(_surface);
        Rl.UnloadMaterial(_depth);
    }
}
