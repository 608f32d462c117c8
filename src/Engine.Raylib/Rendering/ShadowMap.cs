using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>
/// The sun's depth maps: one holding the settled casters, drawn again only when they change, and a working one
/// that is the settled map with the moving casters drawn over it, put back to the settled map only where they were
/// whenever they are drawn again. The surface shader samples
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
            HardwareCompare = GlCalls.UseFilteredComparison(_settled.Depth.Id) && GlCalls.UseFilteredComparison(_working.Depth.Id);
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

    /// <summary>The working map as the moving casters were last drawn into it is the one to sample.</summary>
    public void UseWorking() => DepthTexture = _working.Depth.Id;

    /// <summary>The settled map was drawn again: the working one must take all of it before it is used.</summary>
    public void SettledRedrawn() => _workingStale = true;

    /// <summary>
    /// Makes the working map the settled one again and the one to sample, ready for moving casters inside the
    /// texels <paramref name="x0"/>…<paramref name="x1"/>, <paramref name="y0"/>…<paramref name="y1"/>. Outside
    /// the last frame's area it already is the settled map, so only that area is copied back.
    /// </summary>
    public void RestoreWorking(int x0, int y0, int x1, int y1)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _settled.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, _working.Id);
        if (_workingStale)
            BlitFramebuffer(0, 0, Size, Size, 0, 0, Size, Size, DepthBufferBit);
        else if (_dirty.X1 > _dirty.X0 && _dirty.Y1 > _dirty.Y0)
            BlitFramebuffer(_dirty.X0, _dirty.Y0, _dirty.X1, _dirty.Y1, _dirty.X0, _dirty.Y0, _dirty.X1, _dirty.Y1, DepthBufferBit);
        Rlgl.DisableFramebuffer();
        _workingStale = false;
        _dirty = (x0, y0, x1, y1);
        DepthTexture = _working.Depth.Id;
    }

    private bool _workingStale = true;
    private (int X0, int Y0, int X1, int Y1) _dirty;

    // The binding's own declaration of this call lacks its arguments. It passes them on as they are: corners, not sizes.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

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
