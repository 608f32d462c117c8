using System.Collections;
using System.Numerics;
using Controllers;
using Kestrove.Audio;
using Vellowick.Engine;

namespace Tiles;

/// <summary>
/// A cell of a blade track: floor that the character may cross, linked to the next and the previous cell of its
/// track. The blade on it (<see cref="actor"/>) moves one cell along the track at every step that changes the
/// character's cell; where it cannot go on it reverses the whole track and goes back the same step (unless the
/// cell is one where it waits). It kills the character on its cell and the one that swaps cells with it. The
/// blade's cell changes at the step itself and its slide only shows it, so what a move does never hangs on how
/// long its frames are. The blades of the loaded level share one loop whose loudness grows with their number.
/// </summary>
public class PathTile : Tile, ITrap, IBoardMember
{
    /// <summary>Rate of the blade's slide to its next cell (0.16 s, quicker than the character's step).</summary>
    private const float BladeRate = 6.25f;

    private static readonly CountedLoopSound Loop = new(scaleVolume: true);

    /// <summary>The blade while it is on this cell.</summary>
    public SceneObject? actor;

    public SceneObject? _cornerTrack;
    public SceneObject? _endTrack;
    public SceneObject? _straightTrack;

    public PathTile? nextTile;
    public PathTile? prevTile;

    /// <summary>The blade waits here where it cannot go on, instead of turning the track round.</summary>
    public bool stopAtEnd;

    /// <summary>The blade on this cell goes to <see cref="nextTile"/> (true) or <see cref="prevTile"/>; every cell of a track holds the same.</summary>
    public bool forward = true;

    /// <summary>The tries made for the blade on this cell within the present step.</summary>
    public int moveDepth;

    public LoopAudioAsset? _bladeLoop;

    /// <summary>The slide of the blade that arrived here, while it runs.</summary>
    private RoutineHandle? _animating;

    /// <summary>The step at which the blade on this cell arrived, so it moves once per step.</summary>
    private int _arrivedAtStep = -1;

    /// <summary>This cell's blade counts towards the shared loop (from the level's load to its unload).</summary>
    private bool _countedBlade;

    public override bool Enterable => true;

    public bool HasBlade => actor.IsAlive();

    /// <summary>The blades of the loaded level.</summary>
    public static int ActivePatrolTraps => Loop.Count;

    /// <summary>The shared blade loop's player, or none.</summary>
    public static AbstractAudioPlayer? LoopPlayer => Loop.Player;

    protected override void OnDestroyed() => LeaveBoard();

    public void JoinBoard()
    {
        if (_countedBlade || !HasBlade)
            return;
        _countedBlade = true;
        Loop.Add(_bladeLoop);
    }

    public void LeaveBoard()
    {
        if (!_countedBlade)
            return;
        _countedBlade = false;
        Loop.Remove();
    }

    /// <summary>Puts a blade on this cell (building a level): it belongs here and shows where it goes next.</summary>
    public void PlaceBlade(SceneObject blade)
    {
        ArgumentNullException.ThrowIfNull(blade);
        actor = blade;
        blade.Transform.SetParent(Transform);
        blade.GetComponent<BladeVisual>()?.SetOwner(this);
    }

    /// <summary>One step of the blade on this cell, at every change of the character's cell.</summary>
    public virtual void OnMove()
    {
        moveDepth++;
        var board = Board.Instance;
        if (!HasBlade || moveDepth > 2 || _arrivedAtStep == board.SingleMoves)
        {
            moveDepth = 0;
            return;
        }
        var target = forward ? nextTile : prevTile;
        if (CanTake(target))
        {
            MoveBlade(target!);
            return;
        }
        if (stopAtEnd)
        {
            moveDepth = 0;
            return;
        }
        board.AddUndoAction(ToggleAllTiles);
        ToggleAllTiles();
        OnMove();
    }

    /// <summary>Whether a blade may move onto a cell of the track.</summary>
    private static bool CanTake(PathTile? cell) => cell.IsAlive() && cell.Enterable && !cell.hasBoulder;

    /// <summary>Where the blade on this cell goes at the next step, as things stand; none when it stays.</summary>
    public PathTile? NextStop()
    {
        if (!HasBlade)
            return null;
        var ahead = forward ? nextTile : prevTile;
        if (CanTake(ahead))
            return ahead;
        if (stopAtEnd)
            return null;
        var back = forward ? prevTile : nextTile;
        return CanTake(back) ? back : null;
    }

    /// <summary>The blade belongs to next at once; its slide there follows. Undoable.</summary>
    private void MoveBlade(PathTile next)
    {
        var blade = actor!;
        var board = Board.Instance;
        moveDepth = 0;
        var start = blade.Transform.Position;
        board.AddUndoAction(() =>
        {
            next.StopSlide();
            if (blade.IsAlive())
            {
                blade.Transform.SetParent(Transform);
                blade.Transform.Position = new Vector3(Transform.Position.X, start.Y, Transform.Position.Z);
                blade.GetComponent<BladeVisual>()?.SetOwner(this);
            }
            actor = blade;
            next.actor = null;
            if (this is PathDoorTile door)
                door.UpdateDoorState();
        });

        actor = null;
        next.actor = blade;
        next._arrivedAtStep = board.SingleMoves;
        blade.Transform.SetParent(next.Transform);
        blade.GetComponent<BladeVisual>()?.SetOwner(next);
        next.StopSlide();
        next._animating = next.StartRoutine(next.AnimateActor(blade, start));

        if (next is PathTileButton pressed)
        {
            board.QueueToggleOnExitMove(pressed.SendToggle, true);
            pressed.StartButtonAnimation();
        }
        if (this is PathTileButton { isHoldButton: true } released)
        {
            board.QueueToggleOnExitMove(released.SendToggle, false);
            released.StartButtonAnimation();
        }
    }

    private void StopSlide()
    {
        StopRoutine(_animating);
        _animating = null;
    }

    /// <summary>The blade's slide onto this cell, level at its own height, at rate 6.25.</summary>
    public IEnumerator AnimateActor(SceneObject blade, Vector3 start)
    {
        var end = new Vector3(Transform.Position.X, start.Y, Transform.Position.Z);
        blade.GetComponent<BladeVisual>()?.Face(end - start);
        var f = 0f;
        while (f < 1f)
        {
            if (!blade.IsAlive() || actor != blade)
            {
                _animating = null;
                yield break;
            }
            blade.Transform.Position = start + (end - start) * f;
            yield return null;
            f = Animate.Step(f, BladeRate, Time.DeltaTime);
        }
        if (blade.IsAlive() && actor == blade)
            blade.Transform.Position = end;
        _animating = null;
    }

    /// <summary>Turns the whole track round: every cell of it once, however its links run.</summary>
    public void ToggleAllTiles()
    {
        // A cell seen twice ends a walk, so a chain that loops back on itself away from here cannot trap it.
        var seen = new HashSet<PathTile> { this };
        var closed = false;
        for (var cell = nextTile; cell.IsAlive(); cell = cell.nextTile)
        {
            if (cell == this)
            {
                closed = true;
                break;
            }
            if (!seen.Add(cell))
                break;
            cell.forward = !cell.forward;
        }
        if (!closed)
        {
            for (var cell = prevTile; cell.IsAlive() && seen.Add(cell); cell = cell.prevTile)
                cell.forward = !cell.forward;
        }
        forward = !forward;
    }

    public TrapResult WouldTriggerTrap(Vector2Int playerPos, Vector2Int oldPos)
    {
        if (!HasBlade)
            return TrapResult.NotHit;
        if (playerPos == Position)
            return TrapResult.DeadlyHit;
        // The cell the blade came from: the character and the blade swapped cells.
        var behind = forward ? prevTile : nextTile;
        if (behind.IsAlive() && oldPos == Position && playerPos == behind.Position)
            return TrapResult.DeadlyHit;
        return TrapResult.NotHit;
    }

    public IEnumerator WaitForTrapAnim()
    {
        while (_animating is { IsDone: false })
            yield return null;
    }

    /// <summary>Shows the groove piece that fits the cell's links, turned to them.</summary>
    public void UpdateTrack()
    {
        var links = new List<PathTile>(2);
        if (nextTile.IsAlive())
            links.Add(nextTile);
        if (prevTile.IsAlive())
            links.Add(prevTile);
        if (links.Count == 0)
            return;
        var here = Transform.Position;
        if (links.Count == 1)
        {
            Show(_endTrack);
            RotateTrack(links[0].Transform.Position - here, _endTrack);
            return;
        }
        var a = links[0].Transform.Position - here;
        var b = links[1].Transform.Position - here;
        if (MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.X) < 0.01f)
        {
            Show(_straightTrack);
            Turn(_straightTrack, 0f);
            return;
        }
        if (MathF.Abs(a.Z - b.Z) < 0.01f && MathF.Abs(a.Z) < 0.01f)
        {
            Show(_straightTrack);
            Turn(_straightTrack, 90f);
            return;
        }
        Show(_cornerTrack);
        var above = a.Z > 0.5f || b.Z > 0.5f;
        var below = a.Z < -0.5f || b.Z < -0.5f;
        var right = a.X > 0.5f || b.X > 0.5f;
        var left = a.X < -0.5f || b.X < -0.5f;
        if (above && right)
            Turn(_cornerTrack, 90f);
        else if (right && below)
            Turn(_cornerTrack, 180f);
        else if (below && left)
            Turn(_cornerTrack, 270f);
        else if (left && above)
            Turn(_cornerTrack, 0f);
    }

    private void Show(SceneObject? piece)
    {
        foreach (var p in new[] { _cornerTrack, _endTrack, _straightTrack })
        {
            if (p.IsAlive())
                p.SetActive(p == piece);
        }
    }

    /// <summary>Turns a track piece to point along d: 0 towards greater z, 180 towards smaller, 90 or 270 sideways.</summary>
    public static void RotateTrack(Vector3 d, SceneObject? piece) => Turn(piece, d.Z > 0.01f ? 0f : d.Z < -0.01f ? 180f : d.X >= 0f ? 90f : 270f);

    private static void Turn(SceneObject? piece, float yaw)
    {
        if (piece.IsAlive())
            piece.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
    }

    /// <summary>A fresh run: no blade sounds.</summary>
    internal static new void ResetStatics() => Loop.Reset();
}

/// <summary>
/// A track cell that is also a door: buttons open and close it, a closed one stops both the blade and the
/// character, and its block stays down while the blade is on it (a switch meanwhile shows once the blade has
/// left).
/// </summary>
public class PathDoorTile : PathTile, IToggleable
{
    private const float Rate = 5f;
    private const float OpenBlock = -0.4f;
    private const float ClosedBlock = 0.25f;
    private const float OpenStand = 0.05f;
    private const float ClosedStand = 0.65f;

    /// <summary>The door is open: the tile's <see cref="Enterable"/>.</summary>
    public bool _enterable;

    /// <summary>The block that rises and sinks.</summary>
    public SceneObject? DoorObject;

    /// <summary>One block material per tint, indexed by the tint; may be empty.</summary>
    public List<Material> TintMats = [];

    private RoutineHandle? _animatingHandle;

    /// <summary>A switch came while the blade was on the cell; the block moves once the blade has gone.</summary>
    private bool _delayAnim;

    public override bool Enterable => _enterable;

    /// <summary>A switch waits for the blade to leave before the block shows it.</summary>
    public bool DelayedAnimation => _delayAnim;

    /// <summary>Flips the door at once, whatever the button sends; undoable.</summary>
    public void Toggle(bool state)
    {
        var open = _enterable;
        var delayed = _delayAnim;
        Board.Instance.AddUndoAction(() =>
        {
            StopRoutine(_animatingHandle);
            _animatingHandle = null;
            _enterable = open;
            _delayAnim = delayed;
            UpdateDoorState();
        });
        _enterable = !_enterable;
        if (HasBlade)
        {
            _delayAnim = true;
            return;
        }
        MoveBlock();
    }

    private void MoveBlock()
    {
        StopRoutine(_animatingHandle);
        var board = Board.Instance;
        _animatingHandle = StartRoutine(_enterable ? AnimateOpen() : AnimateClose(board.GetArrivalCell() == Position && !board.Dead));
    }

    public override void OnMove()
    {
        base.OnMove();
        // The block moves once the blade has gone; while the blade stays, the switch keeps waiting.
        if (!_delayAnim || HasBlade)
            return;
        _delayAnim = false;
        MoveBlock();
    }

    public IEnumerator AnimateOpen()
    {
        var f = 0f;
        while (f < 1f)
        {
            PlaceBlock(ClosedBlock - 0.65f * f);
            yield return null;
            f = Animate.Step(f, Rate, Time.DeltaTime);
        }
        PlaceBlock(OpenBlock);
        playerOffset = new Vector3(0f, OpenStand, 0f);
        _animatingHandle = null;
    }

    /// <summary>Raises the block; a character standing on the door rides up with it.</summary>
    public IEnumerator AnimateClose(bool animatePlayer)
    {
        var stand = Transform.Position + playerOffset;
        var f = 0f;
        while (f < 1f)
        {
            PlaceBlock(OpenBlock + 0.65f * f);
            if (animatePlayer)
                Carry(stand + new Vector3(0f, 0.65f * f, 0f));
            yield return null;
            f = Animate.Step(f, Rate, Time.DeltaTime);
        }
        PlaceBlock(ClosedBlock);
        playerOffset = new Vector3(0f, ClosedStand, 0f);
        if (animatePlayer)
            Carry(Transform.Position + playerOffset);
        _animatingHandle = null;
    }

    /// <summary>Moves the character with the block while it stands here (a step of its own moves it otherwise).</summary>
    private void Carry(Vector3 at)
    {
        var board = Board.Instance;
        if (board.Dead || board.IsCharacterStepping || board.GetArrivalCell() != Position)
            return;
        if (board.GetPlayerObject() is { } player && player.IsAlive())
            player.Transform.Position = at;
    }

    private void PlaceBlock(float height)
    {
        if (DoorObject.IsAlive())
            DoorObject.Transform.Position = Transform.Position + new Vector3(0f, height, 0f);
    }

    /// <summary>Puts the block and the standing point at once where the door's state (and a blade on it) wants them.</summary>
    public void UpdateDoorState()
    {
        var down = _enterable || HasBlade;
        PlaceBlock(down ? OpenBlock : ClosedBlock);
        playerOffset = new Vector3(0f, down ? OpenStand : ClosedStand, 0f);
        if (HasCoin && coinObject.IsAlive())
            coinObject.Transform.Position = Transform.Position + playerOffset + new Vector3(0f, 0.5f, 0f);
    }

    /// <summary>Flips the door and puts it in place at once (a tool for designers).</summary>
    [Quorrin.DrusselEdit.Button]
    public void ToggleDoorState()
    {
        _enterable = !_enterable;
        UpdateDoorState();
    }

    public void Tint(TileTint tint)
    {
        if (DoorObject.IsAlive())
            DartTrapTile.TintRenderers(DoorObject, TintMats, tint);
        GetComponentInChildren<TintSymbol>(includeInactive: true)?.Show(tint);
    }
}

/// <summary>
/// A track cell that is also a button: the character presses it by landing on it, the blade by arriving on it (at
/// the end of that move); a hold button lets go when the character or the blade leaves.
/// </summary>
public class PathTileButton : PathTile
{
    private const float PlateRate = 4f;

    /// <summary>The targets; every entry must implement <see cref="IToggleable"/>.</summary>
    public List<Tile> connectedTiles = [];

    /// <summary>The chained targets; none when nothing is chained.</summary>
    public Action<bool>? toggleEvent;

    /// <summary>Lets go (sends false) when the character or the blade leaves.</summary>
    public bool isHoldButton;

    public TileTint tint = TileTint.Red;

    /// <summary>One plate material per tint, indexed by the tint; may be empty.</summary>
    public List<Material> tintMats = [];

    /// <summary>The plate.</summary>
    public SceneObject? switchGraphic;

    private Vector3 _plateRest;
    private RoutineHandle? _plateHandle;
    private Action<bool>? _send;

    /// <summary>Sends the button's state to its targets (queued by a blade's move).</summary>
    internal Action<bool> SendToggle => _send ??= state => toggleEvent?.Invoke(state);

    protected override void OnCreated()
    {
        if (switchGraphic.IsAlive())
            _plateRest = switchGraphic.Transform.LocalPosition;
        ApplyTint();
        TintConnected();
    }

    /// <summary>Colours the plate with the button's tint.</summary>
    public void ApplyTint()
    {
        if (switchGraphic.IsAlive() && switchGraphic.GetComponent<Renderer>() is { } plate)
            TintRenderer(plate, tintMats, tint);
        ShowTintSymbol(tint);
    }

    /// <summary>Gives every connected tile the button's tint.</summary>
    public void TintConnected() => TintTargets(connectedTiles, tint);

    public override Direction? LandOnTile(OrderedDictionary<Vector2Int, Tile> map, Vector2Int pos, Direction dir)
    {
        toggleEvent?.Invoke(true);
        StartButtonAnimation();
        return null;
    }

    public override void ExitedTile()
    {
        if (isHoldButton)
            toggleEvent?.Invoke(false);
    }

    internal void StartButtonAnimation()
    {
        StopRoutine(_plateHandle);
        _plateHandle = StartRoutine(AnimateButton());
    }

    /// <summary>The plate dips 0.125 and comes back in a quarter of a second; not undone.</summary>
    public IEnumerator AnimateButton()
    {
        if (!switchGraphic.IsAlive())
            yield break;
        var plate = switchGraphic.Transform;
        var f = 0f;
        while (f < 1f)
        {
            if (!plate.IsAlive())
                yield break;
            plate.LocalPosition = _plateRest - new Vector3(0f, 0.5f * f - 0.5f * f * f, 0f);
            yield return null;
            f = Animate.Step(f, PlateRate, Time.DeltaTime);
        }
        if (plate.IsAlive())
            plate.LocalPosition = _plateRest;
        _plateHandle = null;
    }
}
