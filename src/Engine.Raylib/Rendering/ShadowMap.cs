using System.Numerics;
using Raylib_cs;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>
/// A depth texture seen from the sun, fitted each frame around everything that is drawn. The surface shader
/// compares against it with a filtered 3 × 3 kernel for a soft edge.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Size = 1024;

    public ShadowMap()
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            Log.Warning("Shadows are off: no frame buffer for the shadow map.");
            return;
        }
        var depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Log.Warning("Shadows are off: the shadow map's frame buffer is incomplete.");
            Rlgl.UnloadFramebuffer(fbo);
            if (depth != 0)
                Rlgl.UnloadTexture(depth);
            return;
        }
        Target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = Size, Height = Size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1 },
        };
        Available = true;
    }

    public bool Available { get; private set; }

    public RenderTexture2D Target { get; }

    public uint DepthTexture => Target.Depth.Id;

    /// <summary>Light view (ours, world to light space with +z along the light) of the last fit.</summary>
    public Matrix4x4 LightView { get; private set; } = Matrix4x4.Identity;

    /// <summary>GL projection of the last fit.</summary>
    public Matrix4x4 LightProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>World to light clip space, for the surface shader.</summary>
    public Matrix4x4 LightViewProjection => Space.EyeFromWorld(LightView) * LightProjection;

    /// <summary>World size of one shadow-map texel in the last fit.</summary>
    public float TexelWorldSize { get; private set; }

    /// <summary>
    /// Fits the light's box around the world box <paramref name="min"/>…<paramref name="max"/>, with edges on
    /// whole texels so that the shadow does not crawl as things move.
    /// </summary>
    public void Fit(Quaternion lightRotation, Vector3 min, Vector3 max)
    {
        var view = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Quaternion.Normalize(lightRotation)));
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = Vector3.Transform(corner, view);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        var extent = MathF.Ceiling(MathF.Max(hi.X - lo.X, hi.Y - lo.Y) + 0.5f);
        extent = Math.Clamp(extent, 1f, 400f);
        var texel = extent / Size;
        var centreX = (lo.X + hi.X) * 0.5f;
        var centreY = (lo.Y + hi.Y) * 0.5f;
        var left = MathF.Floor((centreX - extent * 0.5f) / texel) * texel;
        var bottom = MathF.Floor((centreY - extent * 0.5f) / texel) * texel;
        LightView = view;
        LightProjection = Space.Orthographic(left, left + extent, bottom, bottom + extent, lo.Z - 1f, hi.Z + 1f);
        TexelWorldSize = texel;
    }

    public void Dispose()
    {
        if (!Available)
            return;
        Rlgl.UnloadFramebuffer(Target.Id);
        Rlgl.UnloadTexture(Target.Depth.Id);
        Available = false;
    }
}
