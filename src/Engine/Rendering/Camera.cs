using System.Numerics;

namespace Vellowick.Engine;

public enum CameraClear
{
    /// <summary>A vertical gradient from <see cref="Camera.BackgroundColor"/> (top) to <see cref="Camera.BackgroundBottom"/>.</summary>
    Gradient,
    SolidColor,
    DepthOnly,
    Nothing,
}

/// <summary>
/// A camera. It looks along its transform's +z with +y up. Screen points are in pixels with the origin at the
/// bottom left and y growing upwards, as the input devices report them; z of a screen point is the distance
/// along the view direction.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public float Depth { get; set; }
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public Color BackgroundBottom { get; set; } = new(0.1f, 0.15f, 0.25f);
    public CameraClear Clear { get; set; } = CameraClear.Gradient;

    /// <summary>Layers drawn by this camera, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    private float? _aspect;

    /// <summary>Width over height; follows the screen unless set.</summary>
    public float Aspect
    {
        get => _aspect ?? (Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f);
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>The near and far clip distances drawing uses: a perspective camera's near clip above 0, far beyond near.</summary>
    public (float Near, float Far) ClipRange
    {
        get
        {
            var near = NearClip;
            var far = FarClip;
            if (!Orthographic && !(near > 0))
                near = 0.01f;
            if (!(far > near))
                far = near + 1f;
            return (near, far);
        }
    }

    /// <summary>
    /// Half the view's width and height as drawing uses them: in world units for an orthographic camera, at a
    /// distance of 1 for a perspective one; a bad aspect, size or field of view is limited to something drawable.
    /// </summary>
    public Vector2 ViewExtent
    {
        get
        {
            var aspect = Aspect;
            if (!float.IsFinite(aspect) || aspect <= 0)
                aspect = 1f;
            if (Orthographic)
            {
                var size = OrthographicSize;
                if (!float.IsFinite(size) || MathF.Abs(size) < 1e-4f)
                    size = 1e-4f;
                return new Vector2(size * aspect, size);
            }
            var t = MathF.Tan(Math.Clamp(FieldOfView, 0.1f, 179f) * MathF.PI / 360f);
            return new Vector2(t * aspect, t);
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in World.Current.Registry<Camera>().InFindOrder())
            {
                if (c.CompareTag(MainCameraTag))
                    return c;
            }
            return null;
        }
    }

    /// <summary>Every enabled camera, lowest depth first (drawn in this order).</summary>
    public static List<Camera> AllByDepth()
    {
        // OrderBy is stable: cameras of equal depth keep their find order.
        return Objects.FindAll<Camera>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>A world point to view space (x right, y up, z forward).</summary>
    public Vector3 WorldToView(Vector3 world) => Vector3.Transform(world, ViewMatrix);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToView(world);
        Vector2 ndc;
        if (Orthographic)
        {
            ndc = new Vector2(v.X / (OrthographicSize * Aspect), v.Y / OrthographicSize);
        }
        else
        {
            var t = MathF.Tan(FieldOfView * MathF.PI / 360f);
            var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            ndc = new Vector2(v.X / (z * t * Aspect), v.Y / (z * t));
        }
        return new Vector3((ndc.X + 1f) * 0.5f * Screen.Width, (ndc.Y + 1f) * 0.5f * Screen.Height, v.Z);
    }

    /// <summary>A screen point (pixels, z = distance along the view direction) to world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ndc = new Vector2(screen.X / Math.Max(1, Screen.Width) * 2f - 1f, screen.Y / Math.Max(1, Screen.Height) * 2f - 1f);
        Vector3 view;
        if (Orthographic)
        {
            view = new Vector3(ndc.X * OrthographicSize * Aspect, ndc.Y * OrthographicSize, screen.Z);
        }
        else
        {
            var t = MathF.Tan(FieldOfView * MathF.PI / 360f);
            view = new Vector3(ndc.X * screen.Z * t * Aspect, ndc.Y * screen.Z * t, screen.Z);
        }
        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }
}

public enum LightKind
{
    Directional,
    Point,
}

/// <summary>A light. The game uses one warm directional sun per scene.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public bool Shadows { get; set; } = true;

    /// <summary>Direction the light travels (its transform's forward).</summary>
    public Vector3 Direction => Transform.Forward;
}

/// <summary>Ambient light of the current world: sky, horizon and ground colours.</summary>
public sealed class RenderSettingsData
{
    public Color AmbientSky { get; set; } = new(0.55f, 0.6f, 0.7f);
    public Color AmbientEquator { get; set; } = new(0.4f, 0.4f, 0.4f);
    public Color AmbientGround { get; set; } = new(0.25f, 0.22f, 0.2f);
    public float AmbientIntensity { get; set; } = 1f;
}

public static class RenderSettings
{
    public static RenderSettingsData Current => World.Current.RenderSettings;
}

/// <summary>The window (or the headless host's virtual screen).</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    public static float Dpi { get; set; } = 96f;

    /// <summary>Asks the backend to switch full screen; the backend sets <see cref="IsFullScreen"/>.</summary>
    public static Action<bool>? FullScreenRequested { get; set; }

    public static bool IsFullScreen { get; set; }

    public static bool FullScreen
    {
        get => IsFullScreen;
        set
        {
            if (FullScreenRequested is null)
                IsFullScreen = value;
            else
                FullScreenRequested(value);
        }
    }
}

public static class Cursor
{
    public static bool Visible { get; set; } = true;
}
