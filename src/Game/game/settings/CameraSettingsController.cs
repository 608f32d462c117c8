using Vellowick.Engine;

/// <summary>The render pipeline's antialiasing modes the settings choose from.</summary>
public enum AntialiasingMode
{
    None = 0,
    SubpixelMorphologicalAntiAliasing = 2,
}

/// <summary>
/// Puts the graphics switches on one camera. The switches are static, so they outlive scene loads and a camera
/// made later takes them when its controller is created.
/// </summary>
public class CameraSettingsController : Component
{
    private static AntialiasingMode _antialiasingMode = AntialiasingMode.None;
    private static bool _ssaoIsOn;
    private static bool _renderPostProcessing;
    private static bool _bloomIsOn;

    /// <summary>Raised after any switch was set.</summary>
    public static event Action? OnChange;

    /// <summary>The camera's pipeline switches; the ones on the same object unless set.</summary>
    internal CameraEffects? _cameraData;

    public static AntialiasingMode AntialiasingMode => _antialiasingMode;
    public static bool SsaoIsOn => _ssaoIsOn;
    public static bool RenderPostProcessing => _renderPostProcessing;
    public static bool BloomIsOn => _bloomIsOn;

    public static void SetAntialiasingMode(AntialiasingMode mode)
    {
        _antialiasingMode = mode;
        RaiseChange();
    }

    public static void SetSsao(bool on)
    {
        _ssaoIsOn = on;
        RaiseChange();
    }

    public static void SetRenderPostProcessing(bool on)
    {
        _renderPostProcessing = on;
        RaiseChange();
    }

    // Our pipeline keeps bloom per camera, so it goes through here like the other switches.
    public static void SetBloom(bool on)
    {
        _bloomIsOn = on;
        RaiseChange();
    }

    internal static void ResetForTests()
    {
        _antialiasingMode = AntialiasingMode.None;
        _ssaoIsOn = false;
        _renderPostProcessing = false;
        _bloomIsOn = false;
        OnChange = null;
    }

    private static void RaiseChange()
    {
        if (OnChange is not { } handlers)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Exception(e, "CameraSettingsController.OnChange: a listener failed");
            }
        }
    }

    protected override void OnCreated()
    {
        if (!_cameraData.IsAlive())
            _cameraData = GetComponent<CameraEffects>() ?? SceneObject.AddComponent<CameraEffects>();
        OnChange += UpdateCamera;
        UpdateCamera();
    }

    protected override void OnDestroyed() => OnChange -= UpdateCamera;

    private void UpdateCamera()
    {
        if (!_cameraData.IsAlive())
            return;
        _cameraData.AntiAliasing = _antialiasingMode != AntialiasingMode.None;
        _cameraData.AmbientOcclusion = _ssaoIsOn;
        _cameraData.PostProcessing = _renderPostProcessing;
        _cameraData.Bloom = _bloomIsOn;
    }
}
