using System.Collections;
using System.Numerics;
using Controllers;
using Vellowick.Engine;

namespace Tiles;

/// <summary>
/// A block in the floor that buttons raise and lower. Lowered (open) it is floor; raised (closed) it cannot be
/// entered. It counts the presses and releases of its buttons against the presses it needs and switches when the
/// count says so; a door that rises or sinks under a standing character carries it, and a character leaving a
/// raised door hops down. A boulder resting on an open door holds it open: a switch to closed waits until the
/// boulder is pushed off, and a second switch meanwhile cancels it.
/// </summary>
public class DoorTile : Tile, IToggleable
{
    private const float Rate = 5f;
    private const float OpenBlock = -0.4f;
    private const float ClosedBlock = 0.25f;
    private const float OpenStand = 0.05f;
    private const float ClosedStand = 0.65f;
    private const float CoinAbove = 0.5f;

    /// <summary>The door is open (lowered); the tile's <see cref="Enterable"/>.</summary>
    public bool _enterable;

    /// <summary>The block that moves.</summary>
    public SceneObject? DoorObject;

    /// <summary>One block material per tint, indexed by the tint; may be empty.</summary>
    public List<Material> TintMats = [];

    /// <summary>Presses needed before the door switches.</summary>
    public int _requiredButtons;

    /// <summary>The count of presses so far.</summary>
    public int _currentButtons;

    /// <summary>Shows the presses still needed, on doors that need more than one.</summary>
    public TextLabel3D? pressesLabel;

    private RoutineHandle? _animatingHandle;

    /// <summary>A switch to closed that waits for the boulder resting on the open door to leave.</summary>
    private bool _heldOpen;

    public override bool Enterable => _enterable;

    /// <summary>The switch to closed that waits for a boulder to leave, if any.</summary>
    public bool HeldOpen => _heldOpen;

    /// <summary>Presses still needed before the door switches, shown on doors that need more than one.</summary>
    public int PressesNeeded => Math.Max(0, _requiredButtons - _currentButtons);

    public void Toggle(bool state)
    {
        RegisterRestore();
        var old = _currentButtons;
        _currentButtons = state ? old + 1 : old - 1;
        var switches = state ? old + 1 >= _requiredButtons : old >= _requiredButtons;
        if (switches)
        {
            if (_enterable && hasBoulder)
                _heldOpen = !_heldOpen; // the boulder keeps it open; the switch waits for the boulder to leave
            else
                Switch();
        }
        ShowPresses();
    }

    /// <summary>A push of the boulder resting on the door starts: a switch that waited for it is carried out.</summary>
    public void BoulderPushedOff()
    {
        if (!_heldOpen)
            return;
        RegisterRestore();
        _heldOpen = false;
        Switch();
    }

    /// <summary>Registers the undo of a change: the count and the state as they are now, the door placed at once.</summary>
    private void RegisterRestore()
    {
        var count = _currentButtons;
        var open = _enterable;
        var held = _heldOpen;
        Board.Instance.AddUndoAction(() =>
        {
            // An opening or closing still running stops first, or its last frame would undo the undo.
            StopRoutine(_animatingHandle);
            _animatingHandle = null;
            _currentButtons = count;
            _enterable = open;
            _heldOpen = held;
            UpdateDoorState();
        });
    }

    /// <summary>Switches the door: its standing point changes at once, the block moves.</summary>
    private void Switch()
    {
        _enterable = !_enterable;
        StopRoutine(_animatingHandle);
        var from = DoorObject.IsAlive() ? DoorObject.Transform.LocalPosition.Y : (_enterable ? ClosedBlock : OpenBlock);
        var fromStand = playerOffset.Y;
        playerOffset = new Vector3(0f, _enterable ? OpenStand : ClosedStand, 0f);
        _animatingHandle = StartRoutine(AnimateDoor(from, fromStand));
    }

    public void Tint(TileTint tint)
    {
        if (!DoorObject.IsAlive())
            return;
        TintRenderers(DoorObject, TintMats, tint);
        ShowTintSymbol(tint);
    }

    /// <summary>Puts the block, the standing point and the coin at once where the door's state wants them.</summary>
    public void UpdateDoorState()
    {
        var open = Enterable;
        if (DoorObject.IsAlive())
            DoorObject.Transform.LocalPosition = new Vector3(0f, open ? OpenBlock : ClosedBlock, 0f);
        playerOffset = new Vector3(0f, open ? OpenStand : ClosedStand, 0f);
        if (HasCoin && coinObject.IsAlive())
            coinObject.Transform.Position = Transform.Position + playerOffset + new Vector3(0f, CoinAbove, 0f);
        // A character standing on the door (an undone move that switched it under it) goes with it.
        CarryCharacter(playerOffset.Y);
        ShowPresses();
    }

    /// <summary>Flips the door and puts it in place at once (a tool for designers).</summary>
    [Quorrin.DrusselEdit.Button]
    public void ToggleDoorState()
    {
        _enterable = !_enterable;
        UpdateDoorState();
    }

    /// <summary>
    /// The block moves to its new height at rate 5, the coin with it; a character standing on the door rides along
    /// (unless a step of its own is moving it, whose end already is the door's new standing point).
    /// </summary>
    private IEnumerator AnimateDoor(float fromBlock, float fromStand)
    {
        var toBlock = _enterable ? OpenBlock : ClosedBlock;
        var toStand = playerOffset.Y;
        var f = 0f;
        while (true)
        {
            var t = Math.Clamp(f, 0f, 1f);
            var stand = fromStand + (toStand - fromStand) * t;
            if (DoorObject.IsAlive())
                DoorObject.Transform.LocalPosition = new Vector3(0f, fromBlock + (toBlock - fromBlock) * t, 0f);
            if (HasCoin && coinObject.IsAlive())
                coinObject.Transform.Position = Transform.Position + new Vector3(0f, stand + CoinAbove, 0f);
            CarryCharacter(stand);
            if (f >= 1f)
                break;
            yield return null;
            f = Animate.Step(f, Rate, Time.DeltaTime);
        }
        _animatingHandle = null;
    }

    private void CarryCharacter(float stand)
    {
        var board = Board.Instance;
        if (board.Dead || board.IsCharacterStepping || board.GetArrivalCell() != Position)
            return;
        if (board.GetPlayerObject() is { } player && player.IsAlive())
            player.Transform.Position = Transform.Position + new Vector3(0f, stand, 0f);
    }

    /// <summary>
    /// The step off the door: from a raised door a small hop, then the drop onto the next tile, ending on its
    /// standing point.
    /// </summary>
    public override IEnumerator AnimateMove(PlayerController p, Vector3 endPosition, SceneObject playerObject, Tile? nextTile)
    {
        var start = Transform.Position + playerOffset;
        var f = 0f;
        while (f < 1f)
        {
            if (!playerObject.IsAlive())
                yield break;
            var hop = !Enterable && Board.Instance.GetPlayerPosition() == Position ? HopHeight(f) : 0f;
            playerObject.Transform.Position = start + (endPosition - start) * Math.Clamp(f, 0f, 1f) + new Vector3(0f, hop, 0f);
            yield return null;
            f = Animate.Step(f, PlayerController.AnimationSpeed, Time.DeltaTime);
        }
        if (playerObject.IsAlive())
            playerObject.Transform.Position = endPosition;
    }

    /// <summary>The hop over the straight line down: highest at f = 0.15, back on the line at the landing.</summary>
    internal static float HopHeight(float f) => 6f / 7f * f * (1f - f);

    private void ShowPresses()
    {
        if (!pressesLabel.IsAlive())
            return;
        pressesLabel.Text = _requiredButtons > 1 && PressesNeeded > 0
            ? PressesNeeded.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "";
    }
}
