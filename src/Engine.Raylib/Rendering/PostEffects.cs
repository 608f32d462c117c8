using System.Numerics;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;
using Rl = Raylib_cs.Raylib;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>A camera's picture switches for one frame.</summary>
internal readonly record struct EffectSwitches(bool PostProcessing, bool Bloom, bool AntiAliasing, bool AmbientOcclusion)
{
    /// <summary>What a camera without the component gets: post-processing only.</summary>
    public static readonly EffectSwitches Default = new(true, false, false, false);

    /// <summary>Whether the camera draws through the off-screen picture at all.</summary>
    public bool Any => PostProcessing || Bloom || AntiAliasing || AmbientOcclusion;

    /// <summary>The camera's enabled component's switches; a camera without one (or with it disabled) gets <see cref="Default"/>.</summary>
    public static EffectSwitches Of(Camera camera)
    {
        var c = camera.GetComponent<CameraEffects>();
        return c is { Enabled: true }
            ? new EffectSwitches(c.PostProcessing, c.Bloom, c.AntiAliasing, c.AmbientOcclusion)
            : Default;
    }
}

/// <summary>A frame buffer with one colour texture and, optionally, a depth texture it does not own.</summary>
internal sealed unsafe class RenderTarget : IDisposable
{
    private RenderTarget(RenderTexture2D handle) => Handle = handle;

    public RenderTexture2D Handle { get; }

    public Texture2D Color => Handle.Texture;

    public int Width => Handle.Texture.Width;

    public int Height => Handle.Texture.Height;

    public static RenderTarget? Create(int width, int height, PixelFormat format, uint depth, bool filtered)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
            return null;
        var colour = Rlgl.LoadTexture(null, width, height, format, 1);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depth != 0)
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (colour == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            if (depth != 0)
                Rlgl.FramebufferAttach(fbo, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.UnloadFramebuffer(fbo);
            if (colour != 0)
                Rlgl.UnloadTexture(colour);
            return null;
        }
        var texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = format };
        Rl.SetTextureFilter(texture, filtered ? TextureFilter.Bilinear : TextureFilter.Point);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        return new RenderTarget(new RenderTexture2D
        {
            Id = fbo,
            Texture = texture,
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 },
        });
    }

    public void Dispose()
    {
        // Raylib deletes a frame buffer's depth texture with it; the depth here is shared, so detach it first.
        if (Handle.Depth.Id != 0)
            Rlgl.FramebufferAttach(Handle.Id, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.UnloadFramebuffer(Handle.Id);
        Rlgl.UnloadTexture(Handle.Texture.Id);
    }
}

/// <summary>One post-processing shader and its uniform locations.</summary>
internal sealed class PostShader : IDisposable
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public PostShader(RlShader shader) => Shader = shader;

    public RlShader Shader { get; }

    private int Location(string name)
    {
        if (!_locations.TryGetValue(name, out var loc))
            _locations[name] = loc = Rl.GetShaderLocation(Shader, name);
        return loc;
    }

    public void Set(string name, int value)
    {
        var loc = Location(name);
        if (loc >= 0)
            Rl.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Int);
    }

    public void Set(string name, float value)
    {
        var loc = Location(name);
        if (loc >= 0)
            Rl.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Float);
    }

    public void Set(string name, int x, int y)
    {
        var loc = Location(name);
        if (loc >= 0)
            Rl.SetShaderValue(Shader, loc, new Int2(x, y), ShaderUniformDataType.IVec2);
    }

    public void Set(string name, Vector3 value)
    {
        var loc = Location(name);
        if (loc >= 0)
            Rl.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec3);
    }

    public void Set(string name, Vector2 value)
    {
        var loc = Location(name);
        if (loc >= 0)
            Rl.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec2);
    }

    /// <summary>Binds a texture to a sampler for the pass being drawn (call after the pass began).</summary>
    public void Set(string name, Texture2D texture)
    {
        var loc = Location(name);
        if (loc >= 0)
            Rl.SetShaderValueTexture(Shader, loc, texture);
    }

    public void Dispose() => Rl.UnloadShader(Shader);

    private readonly record struct Int2(int X, int Y);
}

/// <summary>
/// The off-screen side of the renderer. Cameras that need it draw into a frame picture (colour, with how much
/// each pixel glows in its alpha, and a depth texture); each such camera's switches then run passes over it:
/// ambient occlusion from depth at a quarter of the size, bloom as a chain of half sizes blurred down and back up
/// (its largest level also carrying the occlusion when both are on), and one composite pass (antialiasing,
/// occlusion, bloom, colour grading, vignette, dither). The result goes to the screen, or back into the frame
/// picture when another camera still draws over it. Each pass's program is compiled the first time a switch needs it.
/// </summary>
internal sealed class PostEffects : IDisposable
{
    private const int BloomLevels = 5;
    private const float BloomStrength = 0.45f;
    // The bloom chain is 8-bit (llvmpipe's fast path), holding its light divided by this so that levels added up
    // past white keep their headroom until the composite.
    private const float BloomRange = 2f;
    private const float OcclusionRadius = 0.4f;
    private const float OcclusionStrength = 2.2f;
    private const int GlZero = 0, GlOne = 1, GlFuncAdd = 0x8006;

    private PostShader? _occlusionBlur, _down, _up;
    // Without and with the occlusion carried in the chain's alpha.
    private readonly PostShader?[] _prefilters = new PostShader?[2];
    private readonly PostShader?[] _occlusions = new PostShader?[2];
    private readonly PostShader?[] _composites = new PostShader?[64];
    private bool _failed;

    private int _width, _height;
    private uint _depth;
    private RenderTarget? _frameA, _frameB, _occlusionA, _occlusionB;
    private readonly RenderTarget?[] _bloom = new RenderTarget?[BloomLevels];

    /// <summary>The frame picture cameras draw into now.</summary>
    public RenderTarget Frame => _frameA!;

    public int Width => _width;

    public int Height => _height;

    private static PostShader? Load(string vertex, string fragment)
    {
        var shader = Rl.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && Rl.IsShaderValid(shader))
            return new PostShader(shader);
        return null;
    }

    private static int CompositeIndex(in EffectSwitches s, bool orthographic) =>
        (s.Bloom ? 1 : 0) | (s.AmbientOcclusion ? 2 : 0) | (s.PostProcessing ? 4 : 0) | (s.AntiAliasing ? 8 : 0) | (orthographic ? 16 : 0);

    /// <summary>Compiles what a camera's switches need, once; false when a program does not compile.</summary>
    private bool Ready(in EffectSwitches s, bool orthographic)
    {
        var o = orthographic ? 1 : 0;
        if (s.AmbientOcclusion)
        {
            if (_occlusions[o] is null && !Compile(ref _occlusions[o], PostShaders.AmbientOcclusion(orthographic)))
                return false;
            if (_occlusionBlur is null && !Compile(ref _occlusionBlur, PostShaders.OcclusionBlur))
                return false;
        }
        if (s.Bloom)
        {
            var withOcclusion = s.AmbientOcclusion ? 1 : 0;
            if (_prefilters[withOcclusion] is null && !Compile(ref _prefilters[withOcclusion], PostShaders.BloomPrefilter(s.AmbientOcclusion)))
                return false;
            if (_down is null && !Compile(ref _down, PostShaders.BloomDown))
                return false;
            if (_up is null && !Compile(ref _up, PostShaders.BloomUp))
                return false;
        }
        // Antialiasing onto the screen also needs the composite without it that marks the edges.
        return CompileComposite(s, orthographic, markEdges: false)
            && (!s.AntiAliasing || CompileComposite(s with { AntiAliasing = false }, orthographic, markEdges: true));
    }

    private bool CompileComposite(in EffectSwitches s, bool orthographic, bool markEdges)
    {
        ref var composite = ref _composites[CompositeIndex(s, orthographic) | (markEdges ? MarkEdges : 0)];
        return composite is not null || Compile(ref composite,
            PostShaders.Composite(s.Bloom, s.AmbientOcclusion, s.PostProcessing, s.AntiAliasing, orthographic, markEdges), PostShaders.CompositeVertex);
    }

    private bool Compile(ref PostShader? pass, string fragment, string vertex = PostShaders.Vertex)
    {
        if (_failed)
            return false;
        pass = Load(vertex, fragment);
        if (pass is not null)
            return true;
        Log.Error("A post-processing shader did not compile; cameras draw straight to the screen.");
        _failed = true;
        return false;
    }

    /// <summary>
    /// Makes the pictures for a window of this size and the programs the frame's switches need; false when the
    /// off-screen path is not available.
    /// </summary>
    public bool Prepare(int width, int height, List<EffectSwitches> switches, List<CameraDraw> passes)
    {
        if (_failed || width <= 0 || height <= 0)
            return false;
        for (var i = 0; i < switches.Count; i++)
        {
            if (switches[i].Any && !Ready(switches[i], passes[i].Camera.Orthographic))
                return false;
        }
        if (width != _width || height != _height || _frameA is null)
        {
            ReleaseTargets();
            _depth = Rlgl.LoadTextureDepth(width, height, false);
            _frameA = RenderTarget.Create(width, height, PixelFormat.UncompressedR8G8B8A8, _depth, filtered: true);
            if (_depth == 0 || _frameA is null)
                return Unavailable();
            _width = width;
            _height = height;
        }
        // The effects' pictures only once a camera asks for the effect, and the second frame picture once two cameras
        // draw through it: the first frames (the splash screens) need neither.
        var occlusion = false;
        var bloom = false;
        var through = 0;
        foreach (var s in switches)
        {
            occlusion |= s.AmbientOcclusion;
            bloom |= s.Bloom;
            through += s.Any ? 1 : 0;
        }
        if (through > 1 && _frameB is null)
        {
            _frameB = RenderTarget.Create(width, height, PixelFormat.UncompressedR8G8B8A8, _depth, filtered: true);
            if (_frameB is null)
                return Unavailable();
        }
        if (occlusion && _occlusionA is null)
        {
            // Occlusion is soft and is blurred anyway: a quarter of the size in each direction looks the same and
            // costs a sixteenth, where a software rasterizer pays for every pixel of every pass.
            var quarterW = Math.Max(1, (width + 3) / 4);
            var quarterH = Math.Max(1, (height + 3) / 4);
            _occlusionA = RenderTarget.Create(quarterW, quarterH, PixelFormat.UncompressedR8G8B8A8, 0, filtered: true);
            _occlusionB = RenderTarget.Create(quarterW, quarterH, PixelFormat.UncompressedR8G8B8A8, 0, filtered: true);
            if (_occlusionA is null || _occlusionB is null)
                return Unavailable();
        }
        if (bloom && _bloom[0] is null)
        {
            int w = Math.Max(1, (width + 1) / 2), h = Math.Max(1, (height + 1) / 2);
            for (var i = 0; i < BloomLevels; i++)
            {
                _bloom[i] = RenderTarget.Create(w, h, PixelFormat.UncompressedR8G8B8A8, 0, filtered: true);
                w = Math.Max(1, (w + 1) / 2);
                h = Math.Max(1, (h + 1) / 2);
            }
            if (Array.IndexOf(_bloom, null) >= 0)
                return Unavailable();
        }
        return true;
    }

    private bool Unavailable()
    {
        Log.Error("The off-screen pictures could not be made; cameras draw straight to the screen.");
        ReleaseTargets();
        _failed = true;
        return false;
    }

    /// <summary>Runs after each pass into a target, where nothing is bound (see <see cref="RaylibRenderer.BetweenPasses"/>).</summary>
    public Action? BetweenPasses { get; set; }

    /// <summary>Runs a camera's passes over the frame picture; the result goes to the screen or, when more cameras follow, into the frame picture.</summary>
    /// <remarks>With <paramref name="backdrop"/> the camera's gradient goes under the picture, as much as its alpha leaves uncovered.</remarks>
    public void Apply(EffectSwitches switches, Camera camera, bool toScreen, bool backdrop)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            var source = _frameA!;
            if (switches.AmbientOcclusion)
                Occlusion(camera);
            if (switches.Bloom)
                Bloom(source, switches.AmbientOcclusion);
            var dest = toScreen ? null : _frameB;
            Composite(switches, camera, source, dest, toScreen ? 1f : 0f, backdrop);
            if (!toScreen)
                (_frameA, _frameB) = (_frameB, _frameA);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void Occlusion(Camera camera)
    {
        var depth = new Texture2D { Id = _depth, Width = _width, Height = _height, Mipmaps = 1 };
        var occlusion = Begin(_occlusions[camera.Orthographic ? 1 : 0]!, _occlusionA);
        SetDepthUniforms(occlusion, camera);
        occlusion.Set("depthTexel", new Vector2(1f / _width, 1f / _height));
        occlusion.Set("radius", OcclusionRadius);
        occlusion.Set("strength", OcclusionStrength);
        Quad(depth, _occlusionA);
        Begin(_occlusionBlur!, _occlusionB).Set("blurAxis", 1, 0);
        _occlusionBlur!.Set("farClip", camera.ClipRange.Far);
        Quad(_occlusionA!.Color, _occlusionB);
        Begin(_occlusionBlur!, _occlusionA).Set("blurAxis", 0, 1);
        Quad(_occlusionB!.Color, _occlusionA);
    }

    private void Bloom(RenderTarget source, bool occlusion)
    {
        var prefilter = Begin(_prefilters[occlusion ? 1 : 0]!, _bloom[0]);
        prefilter.Set("scale", 1f / BloomRange);
        if (occlusion)
            prefilter.Set("occlusionTexture", _occlusionA!.Color);
        Quad(source.Color, _bloom[0]);
        for (var i = 1; i < BloomLevels; i++)
        {
            var from = _bloom[i - 1]!;
            Begin(_down!, _bloom[i]).Set("texel", new Vector2(1f / from.Width, 1f / from.Height));
            Quad(from.Color, _bloom[i]);
        }
        // Back up the chain, each level adding the blurred smaller one and keeping its own alpha.
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendFactorsSeparate(GlOne, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
        for (var i = BloomLevels - 1; i > 0; i--)
        {
            var from = _bloom[i]!;
            Begin(_up!, _bloom[i - 1]).Set("texel", new Vector2(1f / from.Width, 1f / from.Height));
            Quad(from.Color, _bloom[i - 1]);
        }
        Rl.EndBlendMode();
        Rlgl.DisableColorBlend();
    }

    private void Composite(EffectSwitches switches, Camera camera, RenderTarget source, RenderTarget? dest, float alpha, bool backdrop)
    {
        if (!switches.AntiAliasing || dest is not null || !GlCalls.CanSetDepthFunction)
        {
            CompositePass(_composites[CompositeIndex(switches, camera.Orthographic)]!, camera, source, dest, alpha, backdrop, 0f);
            return;
        }
        // On the screen, antialiasing is two passes. The composite without it writes every pixel's depth: near on
        // an edge, far (as a clear leaves it) elsewhere. The antialiased composite's quad lies on the far plane and
        // draws only where that is behind the depth, so only on the edges, and writes the far plane there. A
        // software rasterizer skips a block of pixels that all fail an early depth test, and most blocks hold no
        // edge; the screen's depth ends as a clear leaves it, with no clear before or after.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        var function = GlCalls.SwapDepthFunction(GlCalls.Always);
        CompositePass(_composites[CompositeIndex(switches with { AntiAliasing = false }, camera.Orthographic) | MarkEdges]!, camera, source, dest, alpha, backdrop, 0f);
        GlCalls.SwapDepthFunction(GlCalls.Greater);
        CompositePass(_composites[CompositeIndex(switches, camera.Orthographic)]!, camera, source, dest, alpha, backdrop, FarDepth);
        GlCalls.SwapDepthFunction(function);
        Rlgl.DisableDepthTest();
    }

    private const int MarkEdges = 32;
    // The 2D projection puts a quad at this depth on the far plane.
    private const float FarDepth = -1f;

    private void CompositePass(PostShader program, Camera camera, RenderTarget source, RenderTarget? dest, float alpha, bool backdrop, float depth)
    {
        var s = Begin(program, dest);
        s.Set("backdropTop", backdrop ? Rgb(camera.BackgroundColor) : Vector3.Zero);
        s.Set("backdropBottom", backdrop ? Rgb(camera.BackgroundBottom) : Vector3.Zero);
        SetDepthUniforms(s, camera);
        s.Set("bloomStrength", BloomStrength * BloomRange);
        s.Set("aspect", _width / (float)_height);
        s.Set("outAlpha", alpha);
        // Without the effect its picture may not exist; the program then reads nothing from that unit.
        s.Set("bloomTexture", (_bloom[0] ?? source).Color);
        s.Set("occlusionTexture", (_occlusionA ?? source).Color);
        Quad(source.Color, dest, depth);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static void SetDepthUniforms(PostShader s, Camera camera)
    {
        var (near, far) = camera.ClipRange;
        s.Set("nearClip", near);
        s.Set("farClip", far);
        s.Set("viewExtent", camera.ViewExtent);
    }

    /// <summary>Starts a pass into a target (null: the screen); set its uniforms, then draw its <see cref="Quad"/>.</summary>
    private static PostShader Begin(PostShader pass, RenderTarget? into)
    {
        if (into is not null)
            Rl.BeginTextureMode(into.Handle);
        Rl.BeginShaderMode(pass.Shader);
        return pass;
    }

    /// <summary>Draws the pass's one full-size quad of <paramref name="source"/> and ends the pass.</summary>
    private void Quad(Texture2D source, RenderTarget? into, float depth = 0f)
    {
        float w = into?.Width ?? _width;
        float h = into?.Height ?? _height;
        Rlgl.SetTexture(source.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Render targets hold the picture with v = 1 at the top.
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(0, 0, depth);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(0, h, depth);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(w, h, depth);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(w, 0, depth);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rl.EndShaderMode();
        if (into is not null)
        {
            Rl.EndTextureMode();
            BetweenPasses?.Invoke();
        }
    }

    private void ReleaseTargets()
    {
        _frameA?.Dispose();
        _frameB?.Dispose();
        _occlusionA?.Dispose();
        _occlusionB?.Dispose();
        foreach (var t in _bloom)
            t?.Dispose();
        _frameA = _frameB = _occlusionA = _occlusionB = null;
        Array.Clear(_bloom);
        if (_depth != 0)
            Rlgl.UnloadTexture(_depth);
        _depth = 0;
        _width = _height = 0;
    }

    public void Dispose()
    {
        ReleaseTargets();
        foreach (var s in new[] { _occlusionBlur, _down, _up }.Concat(_prefilters).Concat(_occlusions).Concat(_composites))
            s?.Dispose();
    }
}
