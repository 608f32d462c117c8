using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>
/// The sun's depth maps: one holding the settled casters, drawn again only when they change, and one that takes a
/// copy of it each frame in which casters move, with the moving ones drawn over it. The surface shader samples
/// whichever is current with a filtered 4 × 4 kernel for a soft edge.
/// </summary>
internal sealed partial class ShadowMap : IDisposable
{
    public const int Size = 1024;

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, DepthBufferBit = 0x100;

    private readonly RenderTexture2D _settled;
    private readonly RenderTexture2D _working;

    public ShadowMap()
    {
        if (Create(out _settled) && Create(out _working))
        {
            Available = true;
            HardwareCompare = GlTextures.UseFilteredComparison(_settled.Depth.Id) && GlTextures.UseFilteredComparison(_working.Depth.Id);
        }
        else
        {
            Release(_settled);
        }
    }

    public bool Available { get; private set; }

    /// <summary>The maps compare depths in the texture unit (the shader samples them as shadow samplers).</summary>
    public bool HardwareCompare { get; }

    /// <summary>The depth texture the shader should sample this frame.</summary>
    public uint DepthTexture { get; private set; }

    public RenderTexture2D Settled => _settled;

    public RenderTexture2D Working => _working;

    /// <summary>GL projection of a plan's light box.</summary>
    public static Matrix4x4 Projection(ShadowDraw shadow) =>
        Space.Orthographic(shadow.Left, shadow.Right, shadow.Bottom, shadow.Top, shadow.Near, shadow.Far);

    /// <summary>World to light clip space, for the surface shader.</summary>
    public static Matrix4x4 ViewProjection(ShadowDraw shadow) => Space.EyeFromWorld(shadow.LightView) * Projection(shadow);

    /// <summary>After drawing the settled casters: the settled map is the one to sample.</summary>
    public void UseSettled() => DepthTexture = _settled.Depth.Id;

    /// <summary>Copies the settled map into the working one, which is then the one to sample (moving casters go on it).</summary>
    public void CopySettledToWorking()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _settled.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, _working.Id);
        BlitFramebuffer(0, 0, Size, Size, 0, 0, Size, Size, DepthBufferBit);
        Rlgl.DisableFramebuffer();
        DepthTexture = _working.Depth.Id;
    }

    // The binding's own declaration of this call lacks its arguments.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private static bool Create(out RenderTexture2D target)
    {
        target = default;
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            Log.Warning("Shadows are off: no frame buffer for the shadow map.");
            return false;
        }
        var depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Log.Warning("Shadows are off: the shadow map's frame buffer is incomplete.");
            Rlgl.UnloadFramebuffer(fbo);
            if (depth != 0)
                Rlgl.UnloadTexture(depth);
            return false;
        }
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = Size, Height = Size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1 },
        };
        return true;
    }

    private static void Release(RenderTexture2D target)
    {
        if (target.Id == 0)
            return;
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Depth.Id);
    }

    public void Dispose()
    {
        if (!Available)
            return;
        Release(_settled);
        Release(_working);
        Available = false;
    }
}
