using System.Numerics;
using Controllers;
using Vellowick.Engine;

/// <summary>
/// The gameplay camera of one world scene: jumps or glides to the level being played, keeps only that level's
/// tiles active with a simplified shadow object for each of the next few levels, and fades the scene's lights
/// back in after every arrival.
/// </summary>
public sealed class MoveToLevel : Component
{
    /// <summary>Levels ahead whose shadow objects stay visible.</summary>
    public const int ShownLevels = 3;

    public const float SmoothTime = 0.65f;

    // Within this squared distance of its target the camera counts as arrived.
    private const float ArrivalDistanceSquared = 4f;

    private static MoveToLevel? _instance;

    internal List<LevelBuilder> _levelBuilders = [];
    internal List<SceneObject> _shadowLevels = [];
    internal List<Vector3> _levelPositions = [];
    internal List<Light> _lights = [];
    internal List<float> _lightIntensities = [];
    internal Transform? _cameraObject;

    private int _shownLevel;
    private Vector3 _velocity;
    private bool _disableLevelsWhenClose = true;
    private float _lightTimer;

    /// <summary>Raised in every frame in which the camera moved, and after a jump.</summary>
    public static event Action? OnCameraMoved;

    /// <summary>The level camera of the loaded world scene, or null.</summary>
    public static MoveToLevel? Instance => _instance.IsAlive() ? _instance : null;

    internal static void ResetStatics()
    {
        _instance = null;
        OnCameraMoved = null;
    }

    public IReadOnlyList<LevelBuilder> LevelBuilders => _levelBuilders;

    /// <summary>The level the camera goes to; setting another one starts a glide.</summary>
    public int LevelToShow { get; set; }

    /// <summary>A glide is under way.</summary>
    public bool CameraIsMoving => _disableLevelsWhenClose;

    /// <summary>Light fade progress 0…1 since the last arrival.</summary>
    internal float LightTimer => _lightTimer;

    protected override void OnCreated() => _instance = this;

    protected override void OnDestroyed()
    {
        if (_instance == this)
            _instance = null;
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        if (_lightTimer < 1f)
        {
            _lightTimer = MathF.Min(1f, _lightTimer + dt);
            SetLights(_lightTimer);
        }

        if (_levelPositions.Count == 0)
            return;
        LevelToShow = Math.Clamp(LevelToShow, 0, _levelPositions.Count - 1);
        if (LevelToShow != _shownLevel)
        {
            // During the glide the level being left stays, the one behind and the next few show their shadows.
            var lo = Math.Min(LevelToShow, _shownLevel);
            var hi = Math.Max(LevelToShow, _shownLevel);
            _disableLevelsWhenClose = true;
            Layout(i => i == lo, i => lo < i && i < hi + ShownLevels);
        }
        _shownLevel = LevelToShow;

        var target = _levelPositions[LevelToShow];
        // Without a camera to travel there is nothing to wait for: the glide ends where it begins.
        var after = target;
        if (_cameraObject.IsAlive())
        {
            var before = _cameraObject.Position;
            after = Vectors.SmoothDamp(before, target, ref _velocity, SmoothTime, dt);
            _cameraObject.Position = after;
            if (Vector3.DistanceSquared(before, after) >= 1e-10f)
                RaiseCameraMoved();
        }

        if (_disableLevelsWhenClose && Vector3.DistanceSquared(after, target) < ArrivalDistanceSquared)
        {
            _disableLevelsWhenClose = false;
            var level = LevelToShow;
            Layout(i => i == level, i => level < i && i < level + ShownLevels);
            _lightTimer = 0f;
            SetLights(0f);
        }
    }

    /// <summary>Places the camera at a level at once and lays the levels out for it; the lights stay as they are.</summary>
    public void JumpToLevel(int level)
    {
        if (_levelBuilders.Count == 0)
            return;
        level = Math.Clamp(level, 0, _levelBuilders.Count - 1);
        _shownLevel = level;
        LevelToShow = level;
        if (_cameraObject.IsAlive() && level < _levelPositions.Count)
            _cameraObject.Position = _levelPositions[level];
        _disableLevelsWhenClose = false;
        _velocity = Vector3.Zero;
        Layout(i => i == level, i => level < i && i < level + ShownLevels);
        RaiseCameraMoved();
    }

    private void Layout(Func<int, bool> builderShown, Func<int, bool> shadowShown)
    {
        for (var i = 0; i < _levelBuilders.Count; i++)
        {
            if (_levelBuilders[i].IsAlive())
                _levelBuilders[i].SceneObject.SetActive(builderShown(i));
        }
        for (var i = 0; i < _shadowLevels.Count; i++)
        {
            if (_shadowLevels[i].IsAlive())
                _shadowLevels[i].SetActive(shadowShown(i));
        }
    }

    private void SetLights(float factor)
    {
        for (var i = 0; i < _lights.Count; i++)
        {
            if (_lights[i].IsAlive())
                _lights[i].Intensity = (i < _lightIntensities.Count ? _lightIntensities[i] : 1f) * factor;
        }
    }

    private static void RaiseCameraMoved()
    {
        if (OnCameraMoved is not { } handlers)
            return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception e)
            {
                Log.Exception(e, "MoveToLevel.OnCameraMoved: a listener failed");
            }
        }
    }
}
