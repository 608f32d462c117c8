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
}

/// <summary>
/// The off-screen side of the renderer. Cameras that need it draw into a frame picture (colour, with how much
/// each pixel glows in its alpha, and a depth texture); each such camera's switches then run passes over it:
/// ambient occlusion from depth at half size, bloom as a chain of half sizes blurred down and back up, one
/// composite pass (occlusion, bloom, colour grading, vignette, dither) and, last, antialiasing. The result goes
/// to the screen, or back into the frame picture when another camera still draws over it.
/// </summary>
internal sealed class PostEffects : IDisposable
{
    private const int BloomLevels = 5;
    private const float BloomStrength = 0.45f;
    private const float OcclusionRadius = 0.4f;
    private const float OcclusionStrength = 2.2f;

    private readonly PostShader? _occlusion, _occlusionBlur, _prefilter, _down, _up, _composite, _antiAliasing;
    private readonly bool _shadersReady;
    private bool _failed;

    private int _width, _height;
    private uint _depth;
    private RenderTarget? _frameA, _frameB, _resolve, _occlusionA, _occlusionB;
    private readonly RenderTarget?[] _bloom = new RenderTarget?[BloomLevels];

    public PostEffects()
    {
        _occlusion = Load(PostShaders.AmbientOcclusion, "ambient occlusion");
        _occlusionBlur = Load(PostShaders.OcclusionBlur, "occlusion blur");
        _prefilter = Load(PostShaders.BloomPrefilter, "bloom");
        _down = Load(PostShaders.BloomDown, "bloom");
        _up = Load(PostShaders.BloomUp, "bloom");
        _composite = Load(PostShaders.Composite, "composite");
        _antiAliasing = Load(PostShaders.AntiAliasing, "antialiasing");
        _shadersReady = _occlusion is not null && _occlusionBlur is not null && _prefilter is not null && _down is not null
            && _up is not null && _composite is not null && _antiAliasing is not null;
        if (!_shadersReady)
            Log.Error("A post-processing shader did not compile; cameras draw straight to the screen.");
    }

    /// <summary>The frame picture cameras draw into now.</summary>
    public RenderTarget Frame => _frameA!;

    public int Width => _width;

    public int Height => _height;

    private static PostShader? Load(string fragment, string what)
    {
        var shader = Rl.LoadShaderFromMemory(PostShaders.Vertex, fragment);
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && Rl.IsShaderValid(shader))
            return new PostShader(shader);
        Log.Warning($"The {what} shader did not compile.");
        return null;
    }

    /// <summary>Makes the pictures for a window of this size; false when the off-screen path is not available.</summary>
    public bool Prepare(int width, int height)
    {
        if (!_shadersReady || _failed || width <= 0 || height <= 0)
            return false;
        if (width == _width && height == _height && _frameA is not null)
            return true;
        ReleaseTargets();
        _depth = Rlgl.LoadTextureDepth(width, height, false);
        var halfW = Math.Max(1, (width + 1) / 2);
        var halfH = Math.Max(1, (height + 1) / 2);
        _frameA = RenderTarget.Create(width, height, PixelFormat.UncompressedR8G8B8A8, _depth, filtered: true);
        _frameB = RenderTarget.Create(width, height, PixelFormat.UncompressedR8G8B8A8, _depth, filtered: true);
        _resolve = RenderTarget.Create(width, height, PixelFormat.UncompressedR8G8B8A8, 0, filtered: true);
        _occlusionA = RenderTarget.Create(halfW, halfH, PixelFormat.UncompressedR16G16B16A16, 0, filtered: false);
        _occlusionB = RenderTarget.Create(halfW, halfH, PixelFormat.UncompressedR16G16B16A16, 0, filtered: false);
        int w = halfW, h = halfH;
        for (var i = 0; i < BloomLevels; i++)
        {
            _bloom[i] = RenderTarget.Create(w, h, PixelFormat.UncompressedR16G16B16A16, 0, filtered: true);
            w = Math.Max(1, (w + 1) / 2);
            h = Math.Max(1, (h + 1) / 2);
        }
        if (_depth == 0 || _frameA is null || _frameB is null || _resolve is null || _occlusionA is null || _occlusionB is null
            || _bloom.Any(b => b is null))
        {
            Log.Error("The off-screen pictures could not be made; cameras draw straight to the screen.");
            ReleaseTargets();
            _failed = true;
            return false;
        }
        _width = width;
        _height = height;
        return true;
    }

    /// <summary>Runs a camera's passes over the frame picture; the result goes to the screen or, when more cameras follow, into the frame picture.</summary>
    /// <summary>Runs after each pass into a target, where nothing is bound (see <see cref="RaylibRenderer.BetweenPasses"/>).</summary>
    public Action? BetweenPasses { get; set; }

    public void Apply(EffectSwitches switches, Camera camera, bool toScreen)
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
                Bloom(source);
            var dest = toScreen ? null : _frameB;
            var alpha = toScreen ? 1f : 0f;
            if (switches.AntiAliasing)
            {
                Composite(switches, camera, source, _resolve, 1f);
                Run(_antiAliasing!, _resolve!.Color, dest, s =>
                {
                    s.Set("texel", new Vector2(1f / _width, 1f / _height));
                    s.Set("outAlpha", alpha);
                });
            }
            else
            {
                Composite(switches, camera, source, dest, alpha);
            }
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
        Run(_occlusion!, depth, _occlusionA, s =>
        {
            SetDepthUniforms(s, camera);
            s.Set("depthTexel", new Vector2(1f / _width, 1f / _height));
            s.Set("radius", OcclusionRadius);
            s.Set("strength", OcclusionStrength);
        });
        var texel = new Vector2(1f / _occlusionA!.Width, 1f / _occlusionA.Height);
        Run(_occlusionBlur!, _occlusionA.Color, _occlusionB, s => s.Set("blurStep", new Vector2(texel.X, 0)));
        Run(_occlusionBlur!, _occlusionB!.Color, _occlusionA, s => s.Set("blurStep", new Vector2(0, texel.Y)));
    }

    private void Bloom(RenderTarget source)
    {
        Run(_prefilter!, source.Color, _bloom[0], s => s.Set("texel", new Vector2(1f / source.Width, 1f / source.Height)));
        for (var i = 1; i < BloomLevels; i++)
        {
            var from = _bloom[i - 1]!;
            Run(_down!, from.Color, _bloom[i], s => s.Set("texel", new Vector2(1f / from.Width, 1f / from.Height)));
        }
        // Back up the chain, each level adding the blurred smaller one.
        Rlgl.EnableColorBlend();
        Rl.BeginBlendMode(BlendMode.Additive);
        for (var i = BloomLevels - 1; i > 0; i--)
        {
            var from = _bloom[i]!;
            Run(_up!, from.Color, _bloom[i - 1], s => s.Set("texel", new Vector2(1f / from.Width, 1f / from.Height)));
        }
        Rl.EndBlendMode();
        Rlgl.DisableColorBlend();
    }

    private void Composite(EffectSwitches switches, Camera camera, RenderTarget source, RenderTarget? dest, float alpha)
    {
        Run(_composite!, source.Color, dest, s =>
        {
            SetDepthUniforms(s, camera);
            s.Set("useBloom", switches.Bloom ? 1 : 0);
            s.Set("useOcclusion", switches.AmbientOcclusion ? 1 : 0);
            s.Set("usePost", switches.PostProcessing ? 1 : 0);
            s.Set("bloomStrength", BloomStrength);
            s.Set("aspect", _width / (float)_height);
            s.Set("outAlpha", alpha);
            s.Set("bloomTexture", _bloom[0]!.Color);
            s.Set("occlusionTexture", _occlusionA!.Color);
            s.Set("depthTexture", new Texture2D { Id = _depth, Width = _width, Height = _height, Mipmaps = 1 });
        });
    }

    private static void SetDepthUniforms(PostShader s, Camera camera)
    {
        var (near, far) = Space.DepthRange(camera);
        var aspect = camera.Aspect;
        if (!float.IsFinite(aspect) || aspect <= 0)
            aspect = 1f;
        Vector2 extent;
        if (camera.Orthographic)
        {
            var size = camera.OrthographicSize;
            if (!float.IsFinite(size) || MathF.Abs(size) < 1e-4f)
                size = 1e-4f;
            extent = new Vector2(size * aspect, size);
        }
        else
        {
            var t = MathF.Tan(Math.Clamp(camera.FieldOfView, 0.1f, 179f) * MathF.PI / 360f);
            extent = new Vector2(t * aspect, t);
        }
        s.Set("orthographic", camera.Orthographic ? 1 : 0);
        s.Set("nearClip", near);
        s.Set("farClip", far);
        s.Set("viewExtent", extent);
    }

    /// <summary>Draws one full-size quad of <paramref name="source"/> through <paramref name="pass"/> into a target (null: the screen).</summary>
    private void Run(PostShader pass, Texture2D source, RenderTarget? into, Action<PostShader> uniforms)
    {
        float w = into?.Width ?? _width;
        float h = into?.Height ?? _height;
        if (into is not null)
            Rl.BeginTextureMode(into.Handle);
        Rl.BeginShaderMode(pass.Shader);
        uniforms(pass);
        Rlgl.SetTexture(source.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Render targets hold the picture with v = 1 at the top.
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(0, h);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(w, 0);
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
        foreach (var t in new[] { _frameA, _frameB, _resolve, _occlusionA, _occlusionB }.Concat(_bloom))
            t?.Dispose();
        _frameA = _frameB = _resolve = _occlusionA = _occlusionB = null;
        Array.Clear(_bloom);
        if (_depth != 0)
            Rlgl.UnloadTexture(_depth);
        _depth = 0;
        _width = _height = 0;
    }

    public void Dispose()
    {
        ReleaseTargets();
        foreach (var s in new[] { _occlusion, _occlusionBlur, _prefilter, _down, _up, _composite, _antiAliasing })
            s?.Dispose();
    }
}
