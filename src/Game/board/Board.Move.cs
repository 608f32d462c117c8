using System.Collections;
using System.Numerics;
using Tiles;
using Vellowick.Engine;

namespace Controllers;

public sealed partial class Board
{
    /// <summary>
    /// One move for one direction: single steps, forced steps, deferred toggles and trap hits until the character
    /// comes to rest. The move's flags are released however it ends.
    /// </summary>
    public IEnumerator MovePlayerCoroutine(Direction dir)
    {
        if (Dead || _isAnimating || !_initialized || !_loaded)
            yield break;

        OpenSection();
        _isAnimating = true;
        _stopAnimating = false;
        var restore = new MoveRestore(this);
        var ended = false;
        try
        {
            var idleStop = StopIdleRoutine();
            while (idleStop.MoveNext())
                yield return idleStop.Current;

            restore.Begin(_playerPosition, _currentDirection);
            _trapTriggerMove = null;

            var stepDirection = dir;
            var forced = false;
            _forcedSteps.Clear();
            while (true)
            {
                var step = MoveSingleStep(stepDirection, forced);
                while (step.MoveNext())
                    yield return step.Current;

                if (CheckCompletion(restore))
                {
                    // Nothing more of the move runs once the level is complete: no toggles, no traps at rest.
                    restore.MaybeAddUndo();
                    ended = true;
                    _isAnimating = false;
                    UpdateTileFx();
                    yield break;
                }

                if (_stopAnimating)
                {
                    // A move that changed cell still lets go of what it pressed on the way (a timer's release).
                    var moved = _playerPosition != restore.OriginalPosition;
                    var diedInToggles = false;
                    if (moved)
                    {
                        var alive = !Dead;
                        RunDeferredToggles();
                        diedInToggles = alive && Dead;
                    }
                    restore.MaybeAddUndo();
                    ended = true;
                    _isAnimating = false;
                    if (moved && !Completed && !diedInToggles)
                        OnFinishedMoving?.Invoke();
                    yield break;
                }

                // A forced step taken once already from here is dropped: the move comes to rest instead.
                if (TakePendingForcedStep(out stepDirection) && !RepeatsForcedStep(stepDirection))
                {
                    forced = true;
                    continue;
                }

                RunDeferredToggles();
                if (Dead)
                {
                    // Spikes raised under the character by a queued release: a deadly hit at rest.
                    restore.MaybeAddUndo();
                    ended = true;
                    _isAnimating = false;
                    yield break;
                }

                _trapTriggerMove = null;
                ITrap? lastMoveHit = null;
                for (var i = 0; i < _trapTiles.Count; i++)
                {
                    var trap = _trapTiles[i];
                    var result = trap.WouldTriggerTrap(_playerPosition, _playerPosition);
                    if (result == TrapResult.NotHit)
                        continue;
                    if (result == TrapResult.MoveHit)
                    {
                        lastMoveHit = trap;
                        continue;
                    }
                    _playerState = PlayerState.Gliding;
                    UpdateAnimation(true);
                    yield return trap.WaitForTrapAnim();
                    restore.MaybeAddUndo();
                    GameOver(trap as Tile);
                    ended = true;
                    _isAnimating = false;
                    yield break;
                }

                if (lastMoveHit is not null)
                    yield return lastMoveHit.WaitForTrapAnim();

                if (TakePendingForcedStep(out stepDirection) && !RepeatsForcedStep(stepDirection))
                {
                    forced = true;
                    continue;
                }

                if (!Completed)
                    OnFinishedMoving?.Invoke();
                restore.MaybeAddUndo();
                ended = true;
                _isAnimating = false;
                UpdateTileFx();
                CheckCompletion(null);
                yield break;
            }
        }
        finally
        {
            // However the move ends (a death on the way, an unload), no glide outlives it.
            GlideTile.EndGlide();
            _leavingTo = null;
            _characterStepping = false;
            if (!ended)
            {
                // A move cut off by a failure still leaves the board movable, and its undo still returns the
                // character to where it began. An unload stops moves too; it replays the history itself.
                if (_loaded)
                    restore.MaybeAddUndo();
                _isAnimating = false;
            }
        }
    }

    /// <summary>
    /// Whether this move already took a forced step from the character's cell in this direction. Two winds that
    /// face each other would otherwise hand the character back and forth for ever, and a move that never ends
    /// refuses undo and restart; so the second time, the move comes to rest where it is.
    /// </summary>
    private bool RepeatsForcedStep(Direction direction) => !_forcedSteps.Add((_playerPosition, direction));

    /// <summary>Runs the deferred toggles, newest first; one that fails does not keep the others from running.</summary>
    private void RunDeferredToggles()
    {
        while (_toggleStack.Count > 0)
        {
            var (item, state) = _toggleStack.Pop();
            if (item is null)
                continue;
            try
            {
                item(state);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Deferred toggle failed");
            }
        }
    }

    private bool TakePendingForcedStep(out Direction direction)
    {
        if (_trapTriggerMove is { } pending)
        {
            _trapTriggerMove = null;
            direction = pending;
            return true;
        }
        direction = default;
        return false;
    }

    /// <summary>One step, decided by the tile being left.</summary>
    private IEnumerator MoveSingleStep(Direction dir, bool forcedMove)
    {
        var map = _map!;
        var player = _player!;
        var previousFacing = _currentDirection;
        _currentDirection = dir;
        _leavingTo = null;

        var from = map[_playerPosition];
        var result = from.AttemptMoveFromTile(map, _playerPosition, dir, forcedMove, out var next);

        var previousState = _playerState;
        (_playerState, _playerBlocked) = result switch
        {
            MoveResult.HitWall => (PlayerState.Pushing, true),
            MoveResult.PushedBoulder => (PlayerState.Pushing, false),
            MoveResult.Walking => (PlayerState.Walking, false),
            MoveResult.Stumbled => (PlayerState.Stumbling, false),
            MoveResult.ForcedMove => (PlayerState.Gliding, false),
            _ => throw new ArgumentOutOfRangeException(nameof(result), result, null),
        };
        UpdateAnimation(_playerState != previousState || _currentDirection != previousFacing);

        if (result == MoveResult.PushedBoulder)
        {
            while (IsAnimatingBoulder)
                yield return null;
        }

        var moving = next != _playerPosition;
        if (moving)
        {
            SingleMoves++;
            OnSingleMove?.Invoke();
        }

        map.TryGetValue(next, out var target);
        Vector3 end;
        if (target is not null)
        {
            end = target.Transform.Position + target.playerOffset;
        }
        else
        {
            var offset = next - _playerPosition;
            end = player.Transform.Position + new Vector3(offset.X, 0.5f, offset.Y);
        }

        if (moving)
        {
            _characterStepping = true;
            yield return from.AnimateMove(PlayerController.Instance, end, player, target);
            _characterStepping = false;
        }

        var old = _playerPosition;
        _playerPosition = next;
        _leavingTo = null;
        AfterSingleMove?.Invoke();
        if (player.IsAlive())
            player.Transform.Position = end;

        if (target is null)
        {
            GameOver(null);
            yield break;
        }

        for (var i = 0; i < _trapTiles.Count; i++)
        {
            var trap = _trapTiles[i];
            if (trap.WouldTriggerTrap(next, old) != TrapResult.DeadlyHit)
                continue;
            yield return trap.WaitForTrapAnim();
            GameOver(trap as Tile);
            yield break;
        }

        if (next == old)
        {
            // No arrival, no landing: a forced step ordered after a bump must not press a button a second time.
            if (_trapTriggerMove is null)
                _stopAnimating = true;
            yield break;
        }

        target.LandOnTileStatic();
        var further = target.LandOnTile(map, next, dir);
        _trapTriggerMove ??= further;
    }

    /// <summary>
    /// Opens the finish tiles once every coin is collected and reports whether the level is complete; completes it
    /// when the character stands, alive, on a finish tile.
    /// </summary>
    public bool CheckCompletion(Action? forceRegisterUndoIfNotDone) => CheckCompletion(null, forceRegisterUndoIfNotDone);

    private bool CheckCompletion(MoveRestore? restore, Action? forceRegisterUndoIfNotDone = null)
    {
        if (Completed)
            return true;
        var map = _map;
        if (map is null)
            return false;

        foreach (var (_, tile) in map)
        {
            if (tile.HasCoin && !tile.CoinCollected)
                return false;
            if (tile.GetComponentInChildren<Tile>(includeInactive: true) is IRequired required && !required.Completed)
                return false;
        }

        foreach (var (_, tile) in map)
        {
            if (tile is not FinishTile finish || finish.Open)
                continue;
            restore?.MaybeAddUndo();
            forceRegisterUndoIfNotDone?.Invoke();
            AddUndoAction(finish.CloseUndo);
            finish.Open = true;
            if (finish.GetComponentInChildren<DoorAnimator>(includeInactive: true) is { } door)
            {
                AddUndoAction(door.Close);
                door.AnimateDoor();
            }
        }

        // A dead character completes nothing, even standing on an open exit.
        if (!Dead && map.TryGetValue(_playerPosition, out var standing) && standing is FinishTile)
        {
            Completed = true;
            Log.Info("moves: " + MoveCounter);
            GameLevelController.Instance.LevelCompleted(MoveCounter);
            return true;
        }
        return false;
    }

    /// <summary>Defers a toggle to the end of the move (the end of a later one when this move ends at once).</summary>
    public void QueueToggleOnExitMove(Action<bool> item, bool state) => _toggleStack.Push((item, state));

    /// <summary>Orders a forced step; a trap calls this from inside its answer.</summary>
    public void OverrideTriggerMove(Direction dir) => _trapTriggerMove = dir;

    /// <summary>
    /// The move's restore: where and how the character stood when the move began. It is registered once, at the
    /// first chance at which the move has changed the character's cell (or, in the level's first recorded move, its
    /// facing), so that the undo of the move always brings the character back.
    /// </summary>
    private sealed class MoveRestore(Board board)
    {
        private readonly Board _board = board;
        private Direction _originalDirection;
        private bool _begun;
        private bool _didAddUndo;
        private Action? _action;

        public Vector2Int OriginalPosition { get; private set; }

        public void Begin(Vector2Int position, Direction direction)
        {
            OriginalPosition = position;
            _originalDirection = direction;
            _didAddUndo = false;
            _begun = true;
        }

        public void MaybeAddUndo()
        {
            if (_didAddUndo || !_begun)
                return;
            var b = _board;
            var moved = b._playerPosition != OriginalPosition;
            var turnedInFirstMove = b._currentDirection != _originalDirection && b._undoList.Count == 1;
            if (!moved && !turnedInFirstMove)
                return;
            _didAddUndo = true;
            b.AddUndoAction(_action ??= Restore);
        }

        private void Restore()
        {
            var b = _board;
            b._playerPosition = OriginalPosition;
            b.Dead = false;
            b._currentDirection = _originalDirection;
            b._playerState = PlayerState.Standing;
            b.UpdateAnimation(true);
            if (b.GetTile(OriginalPosition) is { } tile && b._player.IsAlive())
                b._player.Transform.Position = tile.Transform.Position + tile.playerOffset;
            if (b._idleRoutine is not null)
            {
                b.StopRoutine(b._idleRoutine);
                b._idleRoutine = null;
            }
            b.StartIdle();
        }
    }
}
