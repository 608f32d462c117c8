using System.Collections;
using System.Numerics;
using Controllers;
using Kestrove.Audio;
using Kestrove.Utilities;
using Vellowick.Engine;

/// <summary>
/// A backdrop plane kept in front of the main camera and sized to fill the view whatever the window's shape.
/// It listens for its whole life: to the camera's moves and to every refit of the level camera.
/// </summary>
public class CameraFacingPlane : Component
{
    /// <summary>Up to this aspect (a little above 16 : 9) the plane's size follows the view's height, beyond it its width.</summary>
    public const float WideAspect = 1.7778888f;

    public float offset = 10f;

    private Action<float, float>? _onAspect;
    private Action? _onMoved;

    protected override void OnCreated()
    {
        if (Camera.Main is { } camera)
        {
            Place(camera);
            Scale(camera.Aspect, camera.OrthographicSize);
        }
        _onAspect ??= Scale;
        _onMoved ??= OnCameraMoved;
        GameLevelController.OnAspectChanged -= _onAspect;
        GameLevelController.OnAspectChanged += _onAspect;
        MoveToLevel.OnCameraMoved -= _onMoved;
        MoveToLevel.OnCameraMoved += _onMoved;
    }

    protected override void OnDestroyed()
    {
        GameLevelController.OnAspectChanged -= _onAspect;
        MoveToLevel.OnCameraMoved -= _onMoved;
    }

    private void OnCameraMoved()
    {
        if (Camera.Main is { } camera)
            Place(camera);
    }

    private void Place(Camera camera)
    {
        var forward = camera.Transform.Forward;
        Transform.Position = camera.Transform.Position + forward * offset;
        Transform.Rotation = Rotations.LookRotation(forward);
    }

    internal void Scale(float aspect, float orthographicSize)
    {
        var s = ScaleFor(aspect, orthographicSize);
        Transform.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>The plane's scale for a view: the two rules meet at 16 : 9.</summary>
    public static float ScaleFor(float aspect, float orthographicSize) =>
        aspect <= WideAspect ? orthographicSize / 6f : aspect * orthographicSize * 9f / 96f;
}

/// <summary>Turns its object to face the way a camera looks; upright unless <see cref="_useY"/> lets it tilt.</summary>
public class OrthoBillboard : Component
{
    internal Camera? _targetCamera;
    internal bool _useY;

    protected override void OnCreated() => Face();

    protected override void OnFirstRun() => Face();

    protected override void OnUpdate() => Face();

    internal void Face()
    {
        if (!IsActiveAndEnabled)
            return;
        var camera = _targetCamera.IsAlive() ? _targetCamera : Camera.Main;
        if (camera is null)
            return;
        Transform.Rotation = Rotations.LookRotation(DirectionFor(camera.Transform.Forward, _useY));
    }

    /// <summary>The camera's forward, flattened to the ground unless tilting is allowed; zero when the camera looks straight down.</summary>
    public static Vector3 DirectionFor(Vector3 forward, bool useY)
    {
        if (useY)
            return forward;
        var flat = forward with { Y = 0f };
        var length = flat.Length();
        return length <= 1e-5f ? Vector3.Zero : flat / length;
    }
}

/// <summary>How a renderer casts shadows.</summary>
public enum ShadowCastingMode
{
    Off,
    On,
    TwoSided,
    ShadowsOnly,
}

/// <summary>
/// Sets how a flat figure casts shadows. Our renderers either cast or do not, so every mode but
/// <see cref="ShadowCastingMode.Off"/> casts.
/// </summary>
public class SpriteShadow : Component
{
    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.Off;

    protected override void OnCreated() => Apply();

    protected override void OnFirstRun() => Apply();

    internal void Apply()
    {
        if (GetComponent<Renderer>() is { } renderer)
            renderer.CastShadows = shadowCastingMode != ShadowCastingMode.Off;
    }
}

/// <summary>A flat character's camera and light; it does nothing by itself.</summary>
public class CharacterSprite : Component
{
    internal Camera? _targetCamera;
    internal Light? _mainLight;

    /// <summary>The scene's sun: the directional light, else the light on the object tagged "Sun".</summary>
    public void FindMainLight() =>
        _mainLight = Objects.FindAll<Light>().FirstOrDefault(l => l.Kind == LightKind.Directional)
            ?? Objects.FindWithTag("Sun")?.GetComponent<Light>();
}

/// <summary>Spins its object at a steady rate; the angle follows the game clock, so it never drifts.</summary>
public class SimpleLocalRotation : Component
{
    /// <summary>Degrees per second about x, y and z.</summary>
    public Vector3 speed;

    protected override void OnEnabled() => Turn();

    protected override void OnUpdate() => Turn();

    private void Turn() => Transform.LocalRotation = Rotations.Euler(speed * Time.Now);
}

/// <summary>Swings its object about where it started, along <see cref="targetPos"/>.</summary>
public class HoverAnim : Component
{
    public float AnimationSpeed;
    public Vector3 targetPos;
    internal Vector3 _startPos;

    protected override void OnFirstRun() => _startPos = Transform.Position;

    protected override void OnUpdate() => Transform.Position = _startPos + targetPos * MathF.Sin(Time.Now * AnimationSpeed);
}

/// <summary>An exclamation mark that faces the camera, wobbles for about two thirds of a second and is gone.</summary>
public class ExlamationMarkAnimator : Component
{
    public const float EndPhase = 20f;

    internal Camera? targetCamera;

    private RoutineHandle? _routine;

    protected override void OnFirstRun() => TriggerAnimation();

    public void TriggerAnimation()
    {
        StopRoutine(_routine);
        _routine = StartRoutine(Wobble());
    }

    private IEnumerator Wobble()
    {
        var camera = targetCamera.IsAlive() ? targetCamera : Camera.Main;
        if (camera is null)
            yield break;
        Transform.Rotation = Rotations.LookRotation(camera.Transform.Forward);
        var phase = 0f;
        while (true)
        {
            Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(phase) * MathF.PI / 180f);
            yield return null;
            phase += 30f * Time.DeltaTime;
            if (phase >= EndPhase)
            {
                Objects.Destroy(SceneObject);
                yield break;
            }
        }
    }
}

/// <summary>How the ambient light is made.</summary>
public enum AmbientMode
{
    Skybox,
    Trilight,
    Flat,
    Custom,
}

/// <summary>
/// A scene's own ambient light, applied when it starts. Flat ambient light is the sky colour from every side;
/// the other modes light from sky, horizon and ground.
/// </summary>
public class CustomLightSettings : Component
{
    internal AmbientMode _ambientMode = AmbientMode.Trilight;
    internal Color _ambientGroundColor;
    internal Color _ambientEquatorColor;
    internal Color _ambientSkyColor;

    protected override void OnFirstRun() => ApplySettings();

    public void ApplySettings()
    {
        var settings = RenderSettings.Current;
        var flat = _ambientMode == AmbientMode.Flat;
        settings.AmbientSky = _ambientSkyColor;
        settings.AmbientEquator = flat ? _ambientSkyColor : _ambientEquatorColor;
        settings.AmbientGround = flat ? _ambientSkyColor : _ambientGroundColor;
    }

    /// <summary>Takes the scene's current ambient colours (not the mode).</summary>
    public void ReadSettings()
    {
        var settings = RenderSettings.Current;
        _ambientSkyColor = settings.AmbientSky;
        _ambientEquatorColor = settings.AmbientEquator;
        _ambientGroundColor = settings.AmbientGround;
    }

    public void Test()
    {
    }
}

/// <summary>Gives its renderer's own material a drawing-order queue (masks and what they mask).</summary>
public class Maskable : Component
{
    public int queue = 3002;

    protected override void OnFirstRun()
    {
        if (GetComponent<Renderer>() is { } renderer)
            renderer.Material.RenderQueue = queue;
    }
}

/// <summary>Shows an object only on the platforms it is meant for.</summary>
public class PlatformSpecificHide : Component
{
    [Flags]
    public enum Platforms
    {
        None = 0,
        Desktop = 1,
        Mobile = 2,
        Switch = 4,
        Steamdeck = 8,
    }

    /// <summary>What this build is for: the desktop.</summary>
    public const Platforms BuildPlatform = Platforms.Desktop;

    internal Platforms _shownOnPlatforms;
    internal SceneObject? _targetObjectToHide;

    protected override void OnCreated()
    {
        var target = _targetObjectToHide.IsAlive() ? _targetObjectToHide : SceneObject;
        target.SetActive(IsShownOn(_shownOnPlatforms, BuildPlatform));
    }

    public static bool IsShownOn(Platforms shownOn, Platforms platform) => (shownOn & platform) != 0;
}

/// <summary>Runs one registered action when its object's particles stop.</summary>
public class ParticleCallbackManager : Component
{
    internal Action? callback;

    public void RegisterCallback(Action action) => callback = action;

    /// <summary>The particle system of the object stopped: the action runs once.</summary>
    public void OnParticleSystemStopped()
    {
        var run = callback;
        callback = null;
        run?.Invoke();
    }
}

/// <summary>Put on an animation state: once the state is entered, its object goes when the state has played.</summary>
public sealed class DestroyOnExit
{
    public void OnStateEnter(SceneObject animatorObject, float stateLength) => Objects.Destroy(animatorObject, stateLength);
}

/// <summary>A looping ambient sound for as long as its object lives.</summary>
public class AmbientSfx : Component
{
    public LoopAudioAsset? SoundLoop;
    internal AbstractAudioPlayer? _audioHandle;

    protected override void OnCreated()
    {
        if (!_audioHandle.IsAlive())
            _audioHandle = AudioSystem.Instance?.SFX.PlayLoop(SoundLoop);
        else if (_audioHandle.IsPaused)
            _audioHandle.Play(0f);
    }

    protected override void OnDestroyed()
    {
        if (_audioHandle.IsAlive() && _audioHandle.IsPlaying)
            _audioHandle.Stop();
    }
}

/// <summary>Marks what a darkened world would hide; nothing reads it.</summary>
public class HideInDarkenedWorld : Component
{
}
