using System.Numerics;
using Kestrove.Input;
using Vellowick.Engine;

namespace Controllers;

/// <summary>
/// Turns the stick, keys and swipes into moves: a long enough vector becomes a direction by its angle to a fixed
/// screen axis. A new direction starts a move when the board is idle or waits in a one-slot queue; a held
/// direction repeats the move whenever the board comes to rest; a short swipe only turns the character.
/// </summary>
public sealed class PlayerController : Component
{
    /// <summary>The rate of the plain step animation.</summary>
    public const float AnimationSpeed = 5.0f;

    public const float HoldPeriod = 0.1f;

    private const float RadToDeg = 57.29578f;

    private static PlayerController? _instance;

    /// <summary>The level flow asked for <see cref="GameLevelController.Paused"/>.</summary>
    public GameLevelController? gameLevelController;

    /// <summary>The squared length a scaled swipe must exceed to count as a move.</summary>
    internal float _swipeThreshold = 1f;

    private Direction? _currentHeldDirection;
    private Direction? _queued;
    private bool _isMidSwipe;

    /// <summary>The screen axis that directions are measured from.</summary>
    public static Vector2 GameAngle { get; } = new(1.0f, 0.4f);

    internal static void ResetStatics() => _instance = null;

    public static PlayerController Instance
    {
        get
        {
            if (!_instance.IsAlive())
                _instance = Objects.FindOrCreate<PlayerController>();
            return _instance;
        }
    }

    private GameLevelController LevelController
    {
        get
        {
            // A controller made on demand has no level flow set in the scene; the scene's own one serves.
            if (!gameLevelController.IsAlive())
                gameLevelController = GameLevelController.Instance;
            return gameLevelController;
        }
    }

    /// <summary>
    /// A direction from an on-screen control, as a tap of a direction key: a move at once when the board is
    /// idle, otherwise the one-slot queue. Nothing while paused or dead.
    /// </summary>
    public void GiveDirection(Direction direction)
    {
        var board = Board.Instance;
        if (LevelController.Paused || board.Dead)
            return;
        if (board.IsHandlingInput())
            _queued = direction;
        else
            board.StartRoutine(board.MovePlayerCoroutine(direction));
    }

    /// <summary>Forgets the held and the queued direction.</summary>
    public void ClearQueue()
    {
        _currentHeldDirection = null;
        _queued = null;
    }

    /// <summary>The direction a screen vector points to.</summary>
    public static Direction ScreenVectorToDir(Vector2 direction) =>
        TryAngleToDirection(direction, out var result) ? result : throw new Exception("Impossible condition");

    protected override void OnUpdate()
    {
        if (LevelController.Paused)
            return;
        HandleDirectionInput();

        var board = Board.Instance;
        if (board.IsHandlingInput() || board.Dead)
            return;

        var fromHeld = _currentHeldDirection.HasValue;
        var d = _currentHeldDirection ?? _queued;
        _queued = null;
        if (d is not { } direction)
        {
            board.StandStill();
            board.StartIdle();
            return;
        }
        if (board.GetPlayerBlocked() && (!fromHeld || board.GetPlayerDirection() == direction))
            return;
        board.StartRoutine(board.MovePlayerCoroutine(direction));
    }

    private void HandleDirectionInput()
    {
        var board = Board.Instance;
        if (board.Dead)
            return;

        var input = GameplayInput.Current;
        var m = input.Movement.Value;
        var s = input.SwipeMovement.Value / 100f;
        var c = s.LengthSquared();

        var v = m;
        if (!_isMidSwipe && c > m.LengthSquared())
        {
            if (c > _swipeThreshold)
            {
                v = UnitOrZero(s);
                _isMidSwipe = true;
            }
            else
            {
                v = Vector2.Zero;
                if (c >= 1e-4f && TryAngleToDirection(UnitOrZero(s), out var look))
                    board.LookDirection(look);
            }
        }
        if (c <= 0.001f)
            _isMidSwipe = false;

        Direction? n = null;
        if (v.LengthSquared() > 0.25f)
            n = TryAngleToDirection(v, out var given) ? given : _currentHeldDirection;

        if (n == _currentHeldDirection)
            return;
        if (n is { } newDirection)
        {
            _currentHeldDirection = newDirection;
            if (board.IsHandlingInput() || LevelController.Paused)
                _queued = newDirection;
            else
                board.StartRoutine(board.MovePlayerCoroutine(newDirection));
        }
        else
        {
            _currentHeldDirection = null;
        }
    }

    private static Vector2 UnitOrZero(Vector2 v)
    {
        var length = v.Length();
        return length <= 1e-5f ? Vector2.Zero : v / length;
    }

    /// <summary>
    /// The angle rule: θ is the signed angle from <see cref="GameAngle"/> to v, positive when v lies clockwise of it
    /// (or on its line); θ ≤ −90 is Left, up to 0 Up, up to 90 Right, beyond Down. False when θ is not a number.
    /// </summary>
    private static bool TryAngleToDirection(Vector2 v, out Direction direction)
    {
        var g = GameAngle;
        var lengths = v.Length() * g.Length();
        var a = lengths < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(v, g) / lengths, -1f, 1f)) * RadToDeg;
        var theta = v.X * g.Y - v.Y * g.X >= 0f ? a : -a;
        if (theta <= -90f)
            direction = Direction.Left;
        else if (theta <= 0f)
            direction = Direction.Up;
        else if (theta <= 90f)
            direction = Direction.Right;
        else if (theta > 90f)
            direction = Direction.Down;
        else
        {
            direction = default;
            return false;
        }
        return true;
    }
}
