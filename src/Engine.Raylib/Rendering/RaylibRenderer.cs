using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using Rl = Raylib_cs.Raylib;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>
/// Draws a world's frame with raylib from the world's <see cref="DrawPlan"/>: the sun's shadow maps (the settled
/// casters only when they changed, the moving ones every frame), then every enabled camera by depth (its clear,
/// the batches it sees, each one instanced draw, the tile maps, the world's text labels), then the interface's
/// canvases, then the screen texts over everything.
/// Create it once the window is open; it becomes the world's draw step.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private const int ShadowTextureSlot = 10;
    private const float ShadowStrength = 0.8f;
    private const int GlFloat = 0x1406;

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
    private readonly DrawPlan _plan;
    private readonly GpuMeshes _meshes = new();
    private readonly Fonts _fonts = new();
    private readonly UiDrawer _ui = new();
    private readonly TilemapDrawer _tilemaps = new();
    private readonly PostEffects _post = new();
    private readonly List<EffectSwitches> _switches = [];
    // The 3D programs and the shadow maps are made for the first frame that draws a mesh, or else on the third: the
    // first picture (the splash screens draw none) does not wait for them, and the second makes the splash's text.
    private ShadowMap _shadow = null!;
    private bool _sceneReady;
    private readonly InstanceBuffer _instances = new();
    private readonly List<int> _passStart = [];
    private int _shadowStart;

    // Without our shaders meshes are drawn flat with raylib's own.
    private RlMaterial _flat;
    private SurfaceProgram? _surface;
    private SurfaceProgram? _glowingSurface;
    private bool _glowingFailed;
    private RlMaterial _depth;
    private bool _depthReady;
    private int _locDepthViewProjection = -1;
    // Paints a gradient behind the opaque surfaces; without it (or the depth function) the gradient goes first.
    private RlShader? _backdrop;
    private bool _shadowsThisFrame;
    private long _frame;

    public RaylibRenderer(World world)
    {
        _world = world;
        _plan = new DrawPlan(world, ShadowMap.Size);
        _flat = Rl.LoadMaterialDefault();
    }

    private void PrepareScene()
    {
        _sceneReady = true;
        _shadow = new ShadowMap();
        _surface = SurfaceProgram.Compile(_shadow.HardwareCompare, glowOut: false);
        if (_surface is null)
            Log.Error("The surface shader did not compile; meshes are drawn flat in their colours.");

        var depth = Rl.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depth = Rl.LoadMaterialDefault();
        if (IsOwnShader(depth))
        {
            _depth.Shader = depth;
            _depthReady = true;
        }
        _locDepthViewProjection = _depthReady ? Rl.GetShaderLocation(_depth.Shader, "viewProjection") : -1;
        var backdrop = Rl.LoadShaderFromMemory(Shaders.BackdropVertex, Shaders.BackdropFragment);
        if (IsOwnShader(backdrop) && GlCalls.CanSetDepthFunction)
        {
            _backdrop = backdrop;
        }
        else
        {
            if (IsOwnShader(backdrop))
                Rl.UnloadShader(backdrop);
            Log.Warning("Gradient backgrounds are painted before the scene: the program that paints them behind it is not available.");
        }
        if (!_depthReady || _surface is null)
            Log.Warning("Shadows are off: their shaders are not available.");
        else if (_shadow.Available && !_shadow.HardwareCompare)
            Log.Info("Shadow maps are compared in the shader: the texture unit's comparison is not available.");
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
            _meshes.Collect(_plan);
    }

    private void DrawContents()
    {
        _plan.Gather();
        if (!_sceneReady && (_frame > 2 || DrawsMeshes()))
            PrepareScene();
        // Meshes go up as soon as a renderer holds them, not when a camera first turns to them mid-flight.
        foreach (var mesh in _plan.ChangedMeshes)
            _meshes.Get(mesh);
        var shadow = _plan.Shadow;
        _shadowsThisFrame = shadow.Enabled && _sceneReady && _shadow.Available && _depthReady && _surface is not null;
        UploadInstances();
        if (_shadowsThisFrame)
        {
            DrawShadowMaps(shadow);
            ReadBetweenPasses();
        }
        else
        {
            _plan.InvalidateShadows();
        }

        if (_plan.Passes.Count == 0)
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

    private bool DrawsMeshes()
    {
        if (_plan.Shadow.Enabled)
            return true;
        foreach (var pass in _plan.Passes)
        {
            if (pass.Opaque.Count > 0 || pass.Transparent.Count > 0)
                return true;
        }
        return false;
    }

    private void ReadBetweenPasses() => _post.BetweenPasses?.Invoke();

    // ------------------------------------------------------------------ instances

    /// <summary>Every instance of the frame in one buffer: the shadow casters', then each camera's.</summary>
    private void UploadInstances()
    {
        _instances.Clear();
        _shadowStart = _instances.Append(_plan.Shadow.Instances);
        _passStart.Clear();
        foreach (var pass in _plan.Passes)
            _passStart.Add(_instances.Append(pass.Instances));
        _instances.Upload();
    }

    /// <summary>One batch as one instanced draw of its mesh, the instances' attributes read from the frame's buffer.</summary>
    private void DrawInstanced(Mesh mesh, int firstInstance, int count)
    {
        if (count <= 0 || _instances.Id == 0)
            return;
        var gpu = _meshes.Get(mesh);
        if (gpu is null)
            return;
        var handle = gpu.Handle;
        if (!Rlgl.EnableVertexArray(handle.VaoId))
            return;
        Rlgl.EnableVertexBuffer(_instances.Id);
        const int stride = Shaders.InstanceFloats * sizeof(float);
        var offset = firstInstance * stride;
        for (var column = 0; column < 4; column++)
            Attribute(Shaders.InstanceModelLocation + column, offset + column * 4 * sizeof(float));
        Attribute(Shaders.InstanceColorLocation, offset + 16 * sizeof(float));
        Attribute(Shaders.InstanceEmissionLocation, offset + 20 * sizeof(float));
        if (handle.Indices != null)
            Rlgl.DrawVertexArrayElementsInstanced(0, handle.TriangleCount * 3, null, count);
        else
            Rlgl.DrawVertexArrayInstanced(0, handle.VertexCount, count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();

        static void Attribute(int location, int byteOffset)
        {
            Rlgl.SetVertexAttribute((uint)location, 4, GlFloat, false, stride, byteOffset);
            Rlgl.EnableVertexAttribute((uint)location);
            Rlgl.SetVertexAttributeDivisor((uint)location, 1);
        }
    }

    // ------------------------------------------------------------------ shader state

    /// <summary>The surface program for a camera: the one that writes the glow when a camera this frame blooms.</summary>
    private SurfaceProgram? SurfaceFor(bool glow)
    {
        if (!glow || _surface is null || _glowingFailed)
            return _surface;
        if (_glowingSurface is null)
        {
            _glowingSurface = SurfaceProgram.Compile(_shadow.HardwareCompare, glowOut: true);
            if (_glowingSurface is null)
            {
                _glowingFailed = true;
                Log.Error("The glowing surface shader did not compile; nothing glows.");
                return _surface;
            }
        }
        return _glowingSurface;
    }

    private SurfaceFrame FrameUniforms(Matrix4x4 viewProjection)
    {
        var sun = _plan.Sun;
        var direction = sun is null ? -Vector3.UnitY : sun.Direction;
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        var sunColor = sun is null ? Vector3.Zero : Rgb(sun.Color) * MathF.Max(0f, sun.Intensity);
        var ambient = _world.RenderSettings;
        var intensity = MathF.Max(0f, ambient.AmbientIntensity);
        return new SurfaceFrame(
            direction,
            sunColor,
            Rgb(ambient.AmbientSky) * intensity,
            Rgb(ambient.AmbientEquator) * intensity,
            Rgb(ambient.AmbientGround) * intensity,
            _shadowsThisFrame ? Space.ToRaylib(ShadowMap.ViewProjection(_plan.Shadow)) : Matrix4x4.Identity,
            1f / ShadowMap.Size,
            ShadowStrength,
            _shadowsThisFrame ? _plan.Shadow.TexelWorldSize * 1.5f : 0f,
            ShadowTextureSlot,
            viewProjection);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    // ------------------------------------------------------------------ passes

    /// <summary>
    /// The settled casters when they changed, then, when anything moves, a copy with the moving casters over it,
    /// drawn again only when they moved enough to show.
    /// </summary>
    private void DrawShadowMaps(ShadowDraw shadow)
    {
        var viewProjection = Space.ToRaylib(ShadowMap.ViewProjection(shadow));
        if (shadow.SettledChanged)
        {
            DrawCasters(_shadow.Settled, shadow.Settled, viewProjection, clear: true);
            _shadow.SettledRedrawn();
        }
        if (shadow.Moving.Count == 0)
        {
            _shadow.UseSettled();
            return;
        }
        if (!shadow.MovingChanged)
        {
            _shadow.UseWorking();
            return;
        }
        var (x0, y0, x1, y1) = MovingTexels(shadow);
        _shadow.RestoreWorking(x0, y0, x1, y1);
        DrawCasters(_shadow.Working, shadow.Moving, viewProjection, clear: false);
    }

    /// <summary>The shadow map's texels the moving casters can touch, with a texel or two to spare.</summary>
    private static (int X0, int Y0, int X1, int Y1) MovingTexels(ShadowDraw shadow)
    {
        Matrix4x4.Invert(shadow.LightView, out var lightToWorld);
        var toClip = ShadowMap.ViewProjection(shadow);
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (var corner = 0; corner < 4; corner++)
        {
            var light = new Vector3((corner & 1) == 0 ? shadow.MovingLow.X : shadow.MovingHigh.X,
                (corner & 2) == 0 ? shadow.MovingLow.Y : shadow.MovingHigh.Y, shadow.MovingLow.Z);
            var clip = Vector4.Transform(new Vector4(Vector3.Transform(light, lightToWorld), 1f), toClip);
            var texel = (new Vector2(clip.X, clip.Y) / clip.W * 0.5f + new Vector2(0.5f)) * ShadowMap.Size;
            lo = Vector2.Min(lo, texel);
            hi = Vector2.Max(hi, texel);
        }
        const float Spare = 2f;
        static int Clamp(float v) => (int)Math.Clamp(v, 0f, ShadowMap.Size);
        return (Clamp(MathF.Floor(lo.X - Spare)), Clamp(MathF.Floor(lo.Y - Spare)), Clamp(MathF.Ceiling(hi.X + Spare)), Clamp(MathF.Ceiling(hi.Y + Spare)));
    }

    private void DrawCasters(RenderTexture2D target, List<DrawBatch> batches, Matrix4x4 viewProjection, bool clear)
    {
        Rlgl.DrawRenderBatchActive();
        Rl.BeginTextureMode(target);
        if (clear)
            Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_depth.Shader.Id);
        Rlgl.SetUniformMatrix(_locDepthViewProjection, viewProjection);
        foreach (var batch in batches)
            DrawInstanced(batch.Mesh, _shadowStart + batch.Start, batch.Count);
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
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
        var passes = _plan.Passes;
        _switches.Clear();
        var last = -1;
        var bloom = false;
        for (var i = 0; i < passes.Count; i++)
        {
            var switches = EffectSwitches.Of(passes[i].Camera);
            _switches.Add(switches);
            if (switches.Any)
                last = i;
            bloom |= switches.Bloom;
        }
        var offScreen = last >= 0 && _post.Prepare(Rl.GetRenderWidth(), Rl.GetRenderHeight(), _switches, passes);
        for (var i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            if (!offScreen || i > last)
            {
                DrawCamera(pass, _passStart[i], intoFrame: false, glow: false, backdrop: false, Rl.GetScreenWidth(), Rl.GetScreenHeight());
                continue;
            }
            // A gradient backdrop is painted by the composite that follows the camera, under what it drew: one
            // full-screen pass fewer. The picture's alpha then says how much the camera covered, so it is only done
            // when nothing this frame reads the alpha as glow.
            var backdrop = !bloom && _switches[i].Any && pass.Camera.Clear == CameraClear.Gradient;
            Rl.BeginTextureMode(_post.Frame.Handle);
            DrawCamera(pass, _passStart[i], intoFrame: true, glow: bloom, backdrop, _post.Width, _post.Height);
            Rl.EndTextureMode();
            ReadBetweenPasses();
            if (_switches[i].Any)
                _post.Apply(_switches[i], pass.Camera, toScreen: i == last, backdrop);
            ReadBetweenPasses();
        }
    }

    // In the frame picture, alpha is how much a pixel glows: only opaque surfaces write it; everything blended
    // over them keeps it. Under a backdrop the composite paints, alpha is instead how much the camera covered.
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private void DrawCamera(CameraDraw pass, int start, bool intoFrame, bool glow, bool backdrop, int width, int height)
    {
        if (intoFrame)
        {
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, backdrop ? GlOne : GlZero, backdrop ? GlOneMinusSrcAlpha : GlOne, GlFuncAdd, GlFuncAdd);
            Rl.BeginBlendMode(BlendMode.CustomSeparate);
        }
        try
        {
            // A gradient the composite does not paint goes behind the opaque surfaces once they are drawn, where
            // the depth test can pass it over the pixels they covered (see PaintGradientBehind).
            var behind = !backdrop && pass.Camera.Clear == CameraClear.Gradient && _backdrop is not null;
            if (backdrop || behind)
            {
                Rlgl.DrawRenderBatchActive();
                Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            }
            else
            {
                Clear(pass.Camera, intoFrame, width, height);
            }
            DrawCameraContents(pass, start, intoFrame, glow, behind);
        }
        finally
        {
            if (intoFrame)
                Rl.EndBlendMode();
        }
    }

    private void DrawCameraContents(CameraDraw pass, int start, bool intoFrame, bool glow, bool gradientBehind)
    {
        var camera = pass.Camera;
        var view = camera.ViewMatrix;
        var projection = Space.Projection(camera);

        Rl.BeginMode3D(Placeholder);
        Rlgl.SetMatrixProjection(Space.ToRaylib(projection));
        Rlgl.SetMatrixModelView(Space.ToRaylib(Space.EyeFromWorld(view)));
        Rlgl.DrawRenderBatchActive();
        if (_shadowsThisFrame)
        {
            Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rlgl.EnableTexture(_shadow.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(Space.CullGlFrontFaces);

        var frame = FrameUniforms(Space.ToRaylib(Space.EyeFromWorld(view) * projection));
        var program = SurfaceFor(glow);
        program?.SetFrame(frame);
        // Opaque surfaces replace what is under them anyway; unblended, their alpha is free to carry the glow.
        if (intoFrame)
            Rlgl.DisableColorBlend();
        foreach (var batch in pass.Opaque)
            DrawBatch(program, pass, start, batch);
        if (gradientBehind)
        {
            PaintGradientBehind(camera, intoFrame);
            if (program is not null)
                Rlgl.EnableShader(program.Shader.Id);
        }
        if (intoFrame)
            Rlgl.EnableColorBlend();
        if (pass.Transparent.Count > 0)
        {
            // Blended surfaces keep their own alpha for the blend, so they never take the glowing program.
            if (program != _surface)
            {
                program = _surface;
                program?.SetFrame(frame);
            }
            Rlgl.DisableDepthMask();
            foreach (var batch in pass.Transparent)
                DrawBatch(program, pass, start, batch);
            Rlgl.EnableDepthMask();
        }
        if (program is not null)
            Rlgl.DisableShader();
        Rlgl.SetCullFace(Space.CullGlBackFaces);

        _tilemaps.Draw(_world, camera.CullingMask, _fonts);
        DrawLabels(camera.CullingMask);

        if (_shadowsThisFrame)
        {
            Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rl.EndMode3D();
    }

    /// <summary>
    /// Paints the camera's gradient where no opaque surface drew, before anything blends over it: the same picture
    /// as painting it first, but a software rasterizer skips by depth the blocks of pixels the surfaces covered
    /// instead of shading the whole screen once more. Its quad lies on the far plane, which only a cleared pixel's
    /// depth does not lie in front of; it writes no depth and, into the frame picture, an alpha of no glow.
    /// </summary>
    private void PaintGradientBehind(Camera camera, bool intoFrame)
    {
        var top = BackdropColor(camera.BackgroundColor, intoFrame);
        var bottom = BackdropColor(camera.BackgroundBottom, intoFrame);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var function = GlCalls.SwapDepthFunction(GlCalls.LessOrEqual);
        Rl.BeginShaderMode(_backdrop!.Value);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Rl.EndShaderMode();
        GlCalls.SwapDepthFunction(function);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        if (!intoFrame)
            Rlgl.EnableColorBlend();
    }

    private void DrawBatch(SurfaceProgram? program, CameraDraw pass, int start, in DrawBatch batch)
    {
        if (program is null)
        {
            DrawFlat(pass, batch);
            return;
        }
        program.SetBatch(lit: batch.Shader != ShaderKind.Unlit, receiveShadow: _shadowsThisFrame && batch.ReceiveShadows);
        DrawInstanced(batch.Mesh, start + batch.Start, batch.Count);
    }

    /// <summary>Without our shader: each instance with raylib's own, in its colour.</summary>
    private void DrawFlat(CameraDraw pass, in DrawBatch batch)
    {
        var gpu = _meshes.Get(batch.Mesh);
        if (gpu is null)
            return;
        for (var i = batch.Start; i < batch.Start + batch.Count; i++)
        {
            var instance = pass.Instances[i];
            _flat.Maps[(int)MaterialMapIndex.Albedo].Color = Space.ToRaylib(instance.Color);
            Rl.DrawMesh(gpu.Handle, _flat, Space.ToRaylib(instance.Model));
        }
    }

    private void DrawLabels(int mask)
    {
        var labels = _world.Registry<TextLabel3D>().InFindOrder();
        if (labels.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var face = _fonts.World;
        foreach (var label in labels)
        {
            if (string.IsNullOrEmpty(label.Text) || (mask & (1 << (label.SceneObject.Layer & 31))) == 0)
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
        var texts = _world.Registry<ScreenText>().InFindOrder();
        if (texts.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var width = Screen.Width;
        var height = Screen.Height;
        foreach (var text in texts)
        {
            if (string.IsNullOrEmpty(text.Text) || !(text.FontSize > 0))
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
                Rl.ClearBackground(BackdropColor(camera.BackgroundColor, intoFrame));
                break;
            case CameraClear.DepthOnly:
                Rlgl.DrawRenderBatchActive();
                ClearDepth();
                break;
            case CameraClear.Nothing:
                break;
        }
    }

    /// <summary>Clears the bound target's depth and keeps its picture: a clear leaves masked-off channels alone.</summary>
    private static void ClearDepth()
    {
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>A backdrop's colour: opaque on the screen; into the frame picture, where alpha is glow, with none.</summary>
    private static Raylib_cs.Color BackdropColor(Color c, bool intoFrame) => Space.ToRaylib(c with { A = intoFrame ? 0f : 1f });

    private static void ClearGradient(Color top, Color bottom, bool intoFrame, int width, int height)
    {
        // The gradient covers everything: drawn unblended it is only written, never read back, and into the frame
        // picture its alpha (no glow) is the clear's. The clear still sets depth and stencil.
        Rlgl.DrawRenderBatchActive();
        Rl.ClearBackground(BackdropColor(bottom, intoFrame));
        Rlgl.DisableColorBlend();
        Rl.DrawRectangleGradientV(0, 0, width, height, BackdropColor(top, intoFrame), BackdropColor(bottom, intoFrame));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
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
        _instances.Dispose();
        _meshes.Dispose();
        _post.Dispose();
        // Unloading a material unloads its shader, unless it is raylib's default one.
        Rl.UnloadMaterial(_flat);
        if (!_sceneReady)
            return;
        _shadow.Dispose();
        _surface?.Dispose();
        _glowingSurface?.Dispose();
        Rl.UnloadMaterial(_depth);
        if (_backdrop is { } backdrop)
            Rl.UnloadShader(backdrop);
    }
}
