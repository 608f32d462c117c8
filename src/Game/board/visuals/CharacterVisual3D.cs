using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;

/// <summary>
/// Shows what the board says the character does: it turns the model smoothly towards its facing and drives the
/// model's animator through named parameters from the board's animation event and the events of the glide and
/// spring tiles. Walking steps alternate between two step triggers; a stumble trips at most once a second unless
/// its state or facing changed; a push is triggered only when the pushing starts. While the level stands complete
/// the model cheers.
/// </summary>
public sealed class CharacterVisual3D : Component
{
    /// <summary>Seconds between two trips while the character keeps stumbling the same way.</summary>
    public const float StumbleRepeatThreshold = 1.0f;

    /// <summary>The animator's playback speed: the poses are made for it.</summary>
    public const float PlaybackSpeed = 5f;

    public const string Reset = "Reset";
    public const string Step1 = "Step1";
    public const string Step2 = "Step2";
    public const string Trip = "Trip";
    public const string Push = "Push";
    public const string Gliding = "Gliding";
    public const string Falling = "Falling";
    public const string SpringJump = "SpringJump";
    public const string Victory = "Victory";

    /// <summary>The model's animator; found on the object or below when not set.</summary>
    public Animator? _animator;

    /// <summary>Turning speed towards the facing, degrees per second.</summary>
    public float _rotationSpeed = 100f;

    /// <summary>Shown while the character glides.</summary>
    public SceneObject? glideStreaks;

    /// <summary>The board whose level the character plays; its completion shows as the cheer.</summary>
    public Board? board;

    private float _lastStumbleTime = float.NegativeInfinity;
    private bool _alternateStep;
    private Vector3 _targetLookDirection = Vector3.UnitZ;

    /// <summary>The facing being turned to.</summary>
    public Vector3 TargetLookDirection => _targetLookDirection;

    /// <summary>The glide pose is on (between a glide start and its stop).</summary>
    public bool IsGliding => _animator.IsAlive() && _animator.GetBool(Gliding);

    /// <summary>How many spring bounces the model has shown.</summary>
    public int SpringJumps { get; private set; }

    protected override void OnEnabled()
    {
        if (!_animator.IsAlive())
        {
            _animator = GetComponentInChildren<Animator>(includeInactive: true);
            Log.Warning($"{Name}: _animator not set");
        }
        Board.OnAnimateDirection += OnAnimateDirection;
        JumpTile.OnAnimateDirection += OnAnimateDirection;
        JumpTile.OnSpringJump += OnSpringJump;
        GlideTile.OnGlideStart += OnGlideStart;
        GlideCrumbleTile.OnGlideStart += OnGlideStart;
        GlideTile.OnGlideStop += OnGlideEnd;
        GlideCrumbleTile.OnGlideStop += OnGlideEnd;
        if (_animator.IsAlive())
            _animator.Speed = PlaybackSpeed;
    }

    protected override void OnDisabled()
    {
        Board.OnAnimateDirection -= OnAnimateDirection;
        JumpTile.OnAnimateDirection -= OnAnimateDirection;
        JumpTile.OnSpringJump -= OnSpringJump;
        GlideTile.OnGlideStart -= OnGlideStart;
        GlideCrumbleTile.OnGlideStart -= OnGlideStart;
        GlideTile.OnGlideStop -= OnGlideEnd;
        GlideCrumbleTile.OnGlideStop -= OnGlideEnd;
    }

    public void OnAnimateDirection(Direction direction, Board.PlayerState playerState, bool animationChanged)
    {
        _targetLookDirection = GetMoveDirection(direction);
        switch (playerState)
        {
            case Board.PlayerState.Standing:
                ResetAnims();
                break;
            case Board.PlayerState.Stumbling:
                if (animationChanged || Time.Now >= _lastStumbleTime + StumbleRepeatThreshold)
                {
                    SetTrigger(Trip);
                    _lastStumbleTime = Time.Now;
                }
                break;
            case Board.PlayerState.Pushing:
                if (animationChanged)
                    SetTrigger(Push);
                SetBool(Gliding, false);
                break;
            case Board.PlayerState.Walking:
                SetTrigger(_alternateStep ? Step1 : Step2);
                _alternateStep = !_alternateStep;
                break;
            case Board.PlayerState.Falling:
                SetBool(Falling, true);
                break;
            case Board.PlayerState.Gliding:
                // The glide pose follows the glide tiles' own events.
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(playerState), playerState, null);
        }
    }

    public void ResetAnims()
    {
        SetBool(Falling, false);
        SetBool(Gliding, false);
        SetTrigger(Reset);
    }

    public void OnGlideStart()
    {
        SetBool(Gliding, true);
        ShowGlide(true);
    }

    public void OnGlideEnd()
    {
        SetBool(Gliding, false);
        ShowGlide(false);
    }

    public void OnSpringJump()
    {
        SpringJumps++;
        SetTrigger(SpringJump);
    }

    private void SetTrigger(string name)
    {
        if (_animator.IsAlive())
            _animator.SetTrigger(name);
    }

    private void SetBool(string name, bool value)
    {
        if (_animator.IsAlive())
            _animator.SetBool(name, value);
        if (name == Gliding && !value)
            ShowGlide(false);
    }

    private void ShowGlide(bool on)
    {
        if (glideStreaks.IsAlive())
            glideStreaks.SetActive(on);
    }

    protected override void OnUpdate()
    {
        var target = Rotations.LookRotation(_targetLookDirection, Vector3.UnitY);
        var current = Transform.Rotation;
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(current, target)), 1f);
        var angle = dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * (180f / MathF.PI);
        Transform.Rotation = angle == 0f
            ? target
            : Rotations.SlerpUnclamped(current, target, MathF.Min(1f, _rotationSpeed * Time.DeltaTime / angle));

        // The cheer: the level stands complete and the character alive on its exit.
        var cheering = board.IsAlive() && board.Completed && !board.Dead;
        if (_animator.IsAlive() && _animator.GetBool(Victory) != cheering)
            _animator.SetBool(Victory, cheering);
    }

    /// <summary>The world direction a move faces.</summary>
    public static Vector3 GetMoveDirection(Direction moveDirection) => moveDirection switch
    {
        Direction.Up => new Vector3(0f, 0f, 1f),
        Direction.Down => new Vector3(0f, 0f, -1f),
        Direction.Left => new Vector3(-1f, 0f, 0f),
        Direction.Right => new Vector3(1f, 0f, 0f),
        _ => throw new ArgumentOutOfRangeException(nameof(moveDirection), moveDirection, null),
    };

    /// <summary>The move whose direction is nearest to a world vector.</summary>
    public static Direction GetMoveDirection(Vector3 v)
    {
        var ax = MathF.Abs(v.X);
        var az = MathF.Abs(v.Z);
        if (ax > az)
            return v.X > 0f ? Direction.Right : Direction.Left;
        if (ax < az)
            return v.Z > 0f ? Direction.Up : Direction.Down;
        Log.Error($"No Direction case for {v}");
        return Direction.Up;
    }
}
