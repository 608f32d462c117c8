using System.Collections;
using Controllers;
using Kestrove.Audio;
using Quorrin.DrusselEdit;
using Vellowick.Engine;

namespace Tiles;

/// <summary>
/// A fan on a cell that cannot be entered. The character on the next cell, or on the second unless a boulder
/// stands on the first, is pushed one cell along the wind when the cell beyond it is free (a hole is free: the
/// push can throw the character off the board). It pushes by ordering a forced step while the board asks it, and
/// answers a move hit. A button's toggle turns it a quarter turn. Its streaks and two lit runes show its reach.
/// </summary>
public class WindTrapTile : Tile, IToggleable, ITrap
{
    public AbstractAudioAsset? _pushSound;

    public Direction direction;

    /// <summary>The model that turns; its renderers show the tint (but for the parts that keep their colour).</summary>
    public SceneObject? graphic;

    /// <summary>One material per tint, indexed by the tint; may be empty.</summary>
    public List<Material> tintMats = [];

    /// <summary>The turning sense of a toggle.</summary>
    public bool ClockWise = true;

    /// <summary>The wind stream over the cells it reaches.</summary>
    public WindStream? wind;

    /// <summary>The rune marks about the fan: two of them, lit, show the direction.</summary>
    public List<WindRune> Runes = [];

    private bool _rotating;
    private RoutineHandle? _turn;

    public override bool Enterable => false;

    /// <summary>A turn is being shown.</summary>
    public bool rotating => _rotating;

    /// <summary>The model's turn for a direction.</summary>
    internal static float Facing(Direction d) => d switch
    {
        Direction.Up => 90f,
        Direction.Down => 270f,
        Direction.Left => 0f,
        _ => 180f,
    };

    // Before its level is loaded the trap shows its wind as far as it can reach.
    protected override void OnCreated() => FaceDirection();

    /// <summary>Shows the authored direction: the model's facing, the runes and the wind at its full reach.</summary>
    public void FaceDirection()
    {
        if (graphic.IsAlive())
            graphic.Transform.Rotation = Rotations.Euler(0f, Facing(direction), 0f);
        if (wind.IsAlive())
            wind.Show(direction, 2);
        EnableDirection();
    }

    /// <summary>A quarter turn, whatever the button sends; undoable. The direction changes at once, the model follows.</summary>
    public void Toggle(bool state)
    {
        var before = direction;
        Board.Instance.AddUndoAction(() =>
        {
            StopRoutine(_turn);
            _turn = null;
            _rotating = false;
            direction = before;
            UpdateFx();
        });
        direction = TrapTurning.Next(direction, ClockWise);
        _rotating = true;
        StopRoutine(_turn);
        if (graphic.IsAlive())
        {
            _turn = StartRoutine(TrapTurning.Turn(graphic.Transform, Facing(direction), ClockWise, () =>
            {
                _rotating = false;
                _turn = null;
            }));
        }
        else
        {
            _rotating = false;
        }
    }

    public void Tint(TileTint tint)
    {
        if (graphic.IsAlive())
            TintRenderers(graphic, tintMats, tint);
        ShowTintSymbol(tint);
    }

    public TrapResult WouldTriggerTrap(Vector2Int playerPos, Vector2Int oldPos)
    {
        var board = Board.Instance;
        var d = direction.ToVector();
        var first = Position + d;
        var inReach = playerPos == first || (playerPos == first + d && board.GetTile(first) is not { hasBoulder: true });
        if (!inReach)
            return TrapResult.NotHit;
        if (board.GetTile(playerPos + d) is { } beyond && (beyond.hasBoulder || !beyond.Enterable))
            return TrapResult.NotHit;
        board.OverrideTriggerMove(direction);
        BoardAudio.Play(_pushSound);
        return TrapResult.MoveHit;
    }

    public IEnumerator WaitForTrapAnim()
    {
        while (_rotating)
            yield return null;
    }

    /// <summary>The model's facing, the wind's reach (shortened by a boulder) and the runes of the direction.</summary>
    public override void UpdateFx()
    {
        base.UpdateFx();
        // A turn being shown brings the model to the facing itself.
        if (!_rotating && graphic.IsAlive())
            graphic.Transform.Rotation = Rotations.Euler(0f, Facing(direction), 0f);
        if (!wind.IsAlive())
        {
            Log.Warning("Wind Trap Tile does not have particle system set");
            return;
        }
        var board = Board.Instance;
        var d = direction.ToVector();
        var reach = board.GetTile(Position + d) is { hasBoulder: true } ? 0 : board.GetTile(Position + d * 2) is { hasBoulder: true } ? 1 : 2;
        wind.Show(direction, reach);
        EnableDirection();
    }

    /// <summary>Shows the two lit runes on the side the wind blows to; the other six are hidden.</summary>
    [Button]
    public void EnableDirection()
    {
        var a = direction switch
        {
            Direction.Up => 6,
            Direction.Down => 2,
            Direction.Left => 4,
            _ => 0,
        };
        for (var i = 0; i < Runes.Count; i++)
        {
            var rune = Runes[i];
            if (!rune.IsAlive())
                continue;
            var shown = i == a || i == a + 1;
            rune.SceneObject.SetActive(shown);
            if (shown)
                rune.Enable();
        }
    }
}

/// <summary>A rune mark of a wind trap: lit or not.</summary>
public sealed class WindRune : Component
{
    public SceneObject? litRune;
    public SceneObject? unlitRune;

    public void Enable() => Show(true);

    public void Disable() => Show(false);

    private void Show(bool lit)
    {
        if (litRune.IsAlive())
            litRune.SetActive(lit);
        if (unlitRune.IsAlive())
            unlitRune.SetActive(!lit);
    }
}
