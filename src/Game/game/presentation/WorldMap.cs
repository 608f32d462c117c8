using System.Collections;
using System.Numerics;
using Quorrin.DrusselEdit;
using Vellowick.Engine;
using Vellowick.Engine.Audio;
using Vellowick.Engine.UI;

/// <summary>
/// The flight over the world map before a world's first level: a plane and the camera rig follow the path to the
/// world while its travel line grows behind the plane; the map, the black cover and the plane's sound fade each frame.
/// </summary>
public sealed class WorldMap : Component
{
    /// <summary>A world index is passed as its location.</summary>
    public enum WorldLocation
    {
        Jungle = 0,
        Ice = 1,
        Desert = 2,
    }

    public const float PlaneVolume = 0.3f;

    // The cover fades back in over the last tenth of the flight.
    private const float CoverFrom = 0.9f;

    [Slider(1f, 30f)]
    internal float _travelTime = 5f;

    internal Transform? _cameraRig;
    internal SceneObject? _plane;
    internal float _flightDuration = 5f;
    internal WorldMapTravelLine? _toJungleLine;
    internal WorldMapTravelLine? _toIceLine;
    internal WorldMapTravelLine? _toDesertLine;
    internal WorldMapPicture? _mapImage;
    internal float _fadeSpeed = 5f;
    internal Image? _blackFadeImage;
    internal AudioSource? _bgm;
    internal AudioSource? _planeSound;

    private bool _showWorldmap;
    private float _worldmapAlpha;
    private bool _showblackFade;
    private float _blackFadeAlpha;
    private float _planeTargetVolume;
    private RoutineHandle? _routine;

    /// <summary>A flight runs.</summary>
    public bool Animating => StepScheduler.IsRunning(_routine);

    internal float WorldmapAlpha => _worldmapAlpha;

    internal float BlackFadeAlpha => _blackFadeAlpha;

    internal float PlaneTargetVolume => _planeTargetVolume;

    [Button]
    public void RunSequence(int worldIndex)
    {
        StepScheduler.Stop(_routine);
        _routine = StepScheduler.Run(Flight((WorldLocation)worldIndex));
    }

    /// <summary>Covers the screen, hides the map and silences the plane; a running flight goes on.</summary>
    public void StopAll()
    {
        SetShowBlackFade(true, true);
        SetShowWorldmap(false, true);
        _planeTargetVolume = 0f;
    }

    public void SetShowWorldmap(bool show, bool instant)
    {
        _showWorldmap = show;
        if (!instant)
            return;
        _worldmapAlpha = show ? 1f : 0f;
        PaintMap();
    }

    public void SetShowBlackFade(bool show, bool instant)
    {
        _showblackFade = show;
        if (!instant)
            return;
        _blackFadeAlpha = show ? 1f : 0f;
        PaintCover();
    }

    /// <summary>Stores the plane sound's target volume; the fade is always gradual.</summary>
    public void SetPlaneVolume(float volume, bool instant)
    {
        _ = instant;
        _planeTargetVolume = volume;
    }

    public WorldMapTravelLine? GetTravelLine(WorldLocation location) => location switch
    {
        WorldLocation.Jungle => _toJungleLine,
        WorldLocation.Ice => _toIceLine,
        WorldLocation.Desert => _toDesertLine,
        _ => throw new ArgumentOutOfRangeException(nameof(location), location, null),
    };

    // The engine loop plays silently whenever the map is shown; the flight only turns it up and down.
    protected override void OnEnabled()
    {
        if (_planeSound is { IsPlaying: false, IsReleased: false })
            _planeSound.Play();
    }

    protected override void OnDisabled() => _planeSound?.Stop();

    protected override void OnDestroyed()
    {
        // The sources belong to the mixer, not to the scene: give them back with the map.
        foreach (var source in new[] { _bgm, _planeSound })
        {
            if (source is not null)
                source.Engine.Release(source);
        }
    }

    protected override void OnUpdate()
    {
        var step = _fadeSpeed * Time.DeltaTime;
        _worldmapAlpha = MathX.MoveTowards(_worldmapAlpha, _showWorldmap ? 1f : 0f, step);
        PaintMap();
        _blackFadeAlpha = MathX.MoveTowards(_blackFadeAlpha, _showblackFade ? 1f : 0f, step);
        PaintCover();
        if (_planeSound is not null)
            _planeSound.Volume = MathX.MoveTowards(_planeSound.Volume, _planeTargetVolume, step);
    }

    private IEnumerator Flight(WorldLocation location)
    {
        _planeTargetVolume = 0f;
        SetShowBlackFade(true, true);
        _showblackFade = false;
        _bgm?.Play();
        SetShowWorldmap(true, true);
        _planeTargetVolume = PlaneVolume;
        UpdateVisuals(location, 0f);

        var t = 0f;
        while (true)
        {
            UpdateVisuals(location, t);
            if (t >= 1f)
                break;
            t += _flightDuration > 0f ? Time.DeltaTime / _flightDuration : 1f;
            yield return null;
            if (t > CoverFrom)
                _showblackFade = true;
        }

        _showblackFade = true;
        _planeTargetVolume = 0f;
        _bgm?.Stop();
    }

    private void UpdateVisuals(WorldLocation location, float t)
    {
        var travel = GetTravelLine(location);
        // Only the line flown shows; the others are cleared (asked each frame, which allocates nothing).
        HideUnless(_toJungleLine, travel);
        HideUnless(_toIceLine, travel);
        HideUnless(_toDesertLine, travel);
        if (!travel.IsAlive())
            return;
        travel.SetLineTime(t);
        var (position, tangent, _) = travel.EveluateLine(t);
        if (_plane.IsAlive())
        {
            _plane.Transform.Position = position;
            _plane.Transform.LookAt(position + tangent, Vector3.UnitY);
        }
        if (_cameraRig.IsAlive())
            _cameraRig.Position = position;
    }

    private static void HideUnless(WorldMapTravelLine? line, WorldMapTravelLine? shown)
    {
        if (line.IsAlive() && line != shown)
            line.SetLineTime(0f);
    }

    private void PaintMap()
    {
        if (_mapImage.IsAlive())
            _mapImage.Color = new Color(1f, 1f, 1f, _worldmapAlpha);
    }

    private void PaintCover()
    {
        if (_blackFadeImage.IsAlive())
            _blackFadeImage.Color = new Color(0f, 0f, 0f, _blackFadeAlpha);
    }
}
