using System.Collections;
using System.Numerics;
using Kestrove.Audio;
using Quorrin.DrusselEdit;
using Vellowick.Engine;

/// <summary>
/// The opening of a level's exit, played by the board's completion check when the exits open, and closed again at
/// once by its undo. Each world has its own: the jungle's door shakes and rises, the desert's rises in front of
/// its frame, the ice's turns a quarter about its height. Dust bursts from the door while it moves.
/// </summary>
public sealed class DoorAnimator : Component
{
    /// <summary>Which world's opening.</summary>
    public enum World
    {
        Jungle = 0,
        Ice = 1,
        Desert = 2,
    }

    private const string HeightClipProperty = "_HeightClipPos";

    /// <summary>The rate of the opening; it must be above 0 for the opening to finish.</summary>
    public float _animationSpeed = 1f;

    /// <summary>The door that moves or turns.</summary>
    public SceneObject? _door;

    public AbstractAudioAsset? _openSfx;

    /// <summary>The burst spawned while the door moves; it removes itself once played.</summary>
    public SceneObject? _crumbleParticles;

    /// <summary>The height of the clip plane (a designer's tool).</summary>
    public Transform? _heightClipTransform;

    public List<Material> _clipMaterials = [];

    public World _world;

    private bool _open;
    private bool _isAnimating;
    private float _particleTimer;
    private Quaternion _startRotation = Quaternion.Identity;

    /// <summary>The door has finished opening.</summary>
    public bool IsOpen => _open;

    public bool IsAnimating => _isAnimating;

    public void AnimateDoor() => StartRoutine(Opening());

    /// <summary>Puts the door back closed at once.</summary>
    public void Close()
    {
        if (!SceneObject.IsAlive())
            return;
        StopAllRoutines();
        _open = false;
        _isAnimating = false;
        Pose(0f);
    }

    [Button]
    public void TestAnim()
    {
        _open = false;
        _isAnimating = false;
        AnimateDoor();
    }

    [Button]
    public void UpdateClipPosition()
    {
        if (!_heightClipTransform.IsAlive() || _clipMaterials.Count == 0)
            return;
        foreach (var material in _clipMaterials)
            material.SetFloat(HeightClipProperty, _heightClipTransform.Position.Y);
    }

    private IEnumerator Opening()
    {
        if (!_door.IsAlive() || _open || _isAnimating)
            yield break;
        BoardAudio.Play(_openSfx);
        _isAnimating = true;
        _particleTimer = Time.Now;
        var f = 0f;
        Pose(f);
        while (true)
        {
            yield return null;
            f += Time.DeltaTime * _animationSpeed;
            if (f >= 1f)
                break;
            Pose(f);
        }
        _open = true;
        _isAnimating = false;
    }

    /// <summary>The world's pose of the door at f, with a burst of dust now and then.</summary>
    private void Pose(float f)
    {
        if (!_door.IsAlive())
            return;
        var origin = Transform.Position;
        switch (_world)
        {
            case World.Jungle:
                _door.Transform.Position = origin + new Vector3(Rand.Range(-0.03f, 0.03f), 0.5f + 2.5f * f, Rand.Range(-0.03f, 0.03f));
                break;
            case World.Desert:
                _door.Transform.Position = origin + new Vector3(Rand.Range(-0.03f, 0.03f), 2.5f * f, 0.3f + Rand.Range(-0.03f, 0.03f));
                break;
            case World.Ice:
                if (f == 0f)
                    _startRotation = Transform.Parent?.Rotation ?? Quaternion.Identity;
                _door.Transform.Rotation = Rotations.Lerp(_startRotation, _startRotation * Rotations.Euler(0f, 90f, 0f), f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(_world), _world, null);
        }
        if (Time.Now > _particleTimer)
        {
            if (_crumbleParticles.IsAlive())
                Objects.Instantiate(_crumbleParticles, origin + new Vector3(Rand.Range(-1f, 1f), Rand.Range(-1f, 1f), -0.25f), Quaternion.Identity);
            _particleTimer = Time.Now + Rand.Range(0.1f, 0.5f);
        }
    }
}
