using System.Collections;
using System.Numerics;
using Controllers;
using Kestrove.Audio;
using Vellowick.Engine;

namespace Tiles;

/// <summary>
/// A flamethrower on a cell that cannot be entered. While active its flames reach the two cells in its direction:
/// the character on the first, or on the second unless a boulder stands on the first, dies. A button's toggle
/// either turns it a quarter turn or switches it on and off, as authored. The active flame traps of the loaded
/// level share one loop whose loudness grows with their number.
/// </summary>
public class FlameTrapTile : Tile, IToggleable, ITrap, IBoardMember
{
    private const float ShortReach = 0.1f;

    private static readonly CountedLoopSound Loop = new(scaleVolume: true);

    public Direction direction;

    /// <summary>The model that turns.</summary>
    public SceneObject? graphic;

    /// <summary>The nozzle: its renderers show the tint and its right axis points along the flames.</summary>
    public SceneObject? _head;

    /// <summary>One material per tint, indexed by the tint; may be empty.</summary>
    public List<Material> tintMats = [];

    /// <summary>The turning sense of a toggle.</summary>
    public bool ClockWise = true;

    /// <summary>A toggle turns the trap (true) or switches it on and off (false).</summary>
    public bool ToggleRotates = true;

    /// <summary>The flames burn.</summary>
    public bool active = true;

    /// <summary>Where the flames are cut off: placed along the nozzle's right axis at their reach.</summary>
    public SceneObject? _cutOffPlane;

    public LoopAudioAsset? _flamethrowerLoop;

    /// <summary>Scorch marks, one per direction: 0 Right, 1 Down, 2 Left, 3 Up.</summary>
    public List<SceneObject> scorchDecals = [];

    private bool _rotating;
    private bool _onBoard;
    private RoutineHandle? _turn;

    public override bool Enterable => false;

    /// <summary>A turn is being shown.</summary>
    public bool Rotating => _rotating;

    /// <summary>The active flame traps of the loaded level.</summary>
    public static int ActiveFlamethrowers => Loop.Count;

    /// <summary>The shared flame loop's player, or none.</summary>
    public static AbstractAudioPlayer? LoopPlayer => Loop.Player;

    /// <summary>The model's turn for a direction.</summary>
    internal static float Facing(Direction d) => DartTrapTile.Facing(d) ?? 0f;

    // Before its level is loaded the trap shows its flames as authored.
    protected override void OnCreated() => FaceDirection();

    /// <summary>Shows the authored direction and state: the model's facing, the flames and the scorch mark.</summary>
    public void FaceDirection()
    {
        Face();
        ShowFx(active ? 2f : ShortReach);
    }

    protected override void OnDestroyed() => LeaveBoard();

    public void JoinBoard()
    {
        if (_onBoard)
            return;
        _onBoard = true;
        Face();
        if (active)
            StartAudio();
        UpdateFx();
    }

    public void LeaveBoard()
    {
        if (!_onBoard)
            return;
        if (active)
            StopAudio();
        _onBoard = false;
    }

    private void Face()
    {
        if (graphic.IsAlive())
            graphic.Transform.Rotation = Rotations.Euler(0f, Facing(direction), 0f);
    }

    /// <summary>Turns the trap or switches it, as authored; undoable. What the button sends is not looked at.</summary>
    public void Toggle(bool state)
    {
        if (ToggleRotates)
        {
            Rotate();
            return;
        }
        var before = active;
        Board.Instance.AddUndoAction(() =>
        {
            if (active == before)
                return;
            active = before;
            if (active)
                StartAudio();
            else
                StopAudio();
            UpdateFx();
        });
        active = !active;
        if (active)
            StartAudio();
        else
            StopAudio();
        UpdateFx();
    }

    /// <summary>A quarter turn: the direction changes at once, the model follows.</summary>
    public void Rotate()
    {
        var before = direction;
        Board.Instance.AddUndoAction(() =>
        {
            StopRoutine(_turn);
            _turn = null;
            _rotating = false;
            direction = before;
            Face();
            UpdateFx();
        });
        direction = TrapTurning.Next(direction, ClockWise);
        _rotating = true;
        StopRoutine(_turn);
        // The flames are cut short while the trap turns.
        UpdateFx();
        if (graphic.IsAlive())
        {
            _turn = StartRoutine(TrapTurning.Turn(graphic.Transform, Facing(direction), ClockWise, () =>
            {
                _rotating = false;
                _turn = null;
                UpdateFx();
            }));
        }
        else
        {
            _rotating = false;
            UpdateFx();
        }
    }

    public void Tint(TileTint tint)
    {
        if (_head.IsAlive())
            TintRenderers(_head, tintMats, tint);
        ShowTintSymbol(tint);
    }

    public TrapResult WouldTriggerTrap(Vector2Int playerPos, Vector2Int oldPos)
    {
        if (!active)
            return TrapResult.NotHit;
        var d = direction.ToVector();
        if (playerPos == Position + d)
            return TrapResult.DeadlyHit;
        if (playerPos == Position + d * 2)
            return BoulderAt(Position + d) ? TrapResult.NotHit : TrapResult.DeadlyHit;
        return TrapResult.NotHit;
    }

    private static bool BoulderAt(Vector2Int cell) => Board.Instance.GetTile(cell) is { hasBoulder: true };

    public IEnumerator WaitForTrapAnim()
    {
        while (_rotating)
            yield return null;
    }

    /// <summary>The flames' reach: cut short while off, turning or blocked by a boulder on the first cell; the scorch mark of the direction.</summary>
    public override void UpdateFx()
    {
        base.UpdateFx();
        var d = direction.ToVector();
        ShowFx(!active || _rotating || BoulderAt(Position + d) ? ShortReach : BoulderAt(Position + d * 2) ? 1f : 2f);
    }

    private void ShowFx(float reach)
    {
        if (_cutOffPlane.IsAlive() && _head.IsAlive())
            _cutOffPlane.Transform.Position = _head.Transform.Position + Rotations.Right(_head.Transform.Rotation) * reach;
        if (_head.IsAlive() && _head.GetComponent<FlameJet>() is { } jet)
            jet.Reach = reach;
        var shown = direction switch
        {
            Direction.Up => 3,
            Direction.Down => 1,
            Direction.Left => 2,
            _ => 0,
        };
        for (var i = 0; i < scorchDecals.Count; i++)
        {
            if (scorchDecals[i].IsAlive())
                scorchDecals[i].SetActive(i == shown);
        }
    }

    private void StartAudio()
    {
        if (_onBoard)
            Loop.Add(_flamethrowerLoop);
    }

    private void StopAudio()
    {
        if (_onBoard)
            Loop.Remove();
    }

    /// <summary>A fresh run: no flame trap burns.</summary>
    internal static new void ResetStatics() => Loop.Reset();
}
