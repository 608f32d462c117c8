using System.Collections;
using System.Numerics;
using Quorrin.DrusselEdit;
using Vellowick.Engine;

namespace Tiles;

/// <summary>
/// A block of ice that cannot be entered until a burning dart melts it. A coin frozen in it holds still until the
/// ice is gone and then turns again. The dart trap's undo freezes it again.
/// </summary>
public class IceBlockTile : Tile
{
    private const float MeltRate = 5f;

    /// <summary>Where the block is in its thaw.</summary>
    public enum IceState
    {
        /// <summary>Whole, and a wall.</summary>
        Frozen,

        /// <summary>A burning dart is on its way: the cell can be entered already, the block melts when the dart arrives.</summary>
        Struck,

        /// <summary>Melting or gone.</summary>
        Melted,
    }

    /// <summary>The ice body that shrinks away.</summary>
    public SceneObject? DoorObject;

    private IceState _state;
    private Vector3 _originalScale = Vector3.One;
    private RoutineHandle? _animationHandle;

    public IceState State => _state;

    /// <summary>The block has been melted (or is about to be): the tile's <see cref="Enterable"/>.</summary>
    public bool Opened => _state != IceState.Frozen;

    public override bool Enterable => Opened;

    protected override void OnCreated()
    {
        if (DoorObject.IsAlive())
            _originalScale = DoorObject.Transform.LocalScale;
    }

    protected override void OnFirstRun() => SpinCoin(false);

    /// <summary>
    /// A burning dart has been fired at the block: the cell can be entered from now on, whatever the dart's flight
    /// takes, and the block melts when the dart arrives (<see cref="Open"/>).
    /// </summary>
    public void Strike()
    {
        if (_state == IceState.Frozen)
            _state = IceState.Struck;
    }

    /// <summary>Melts the block; a block already melting or gone is left alone.</summary>
    public void Open()
    {
        if (_state == IceState.Melted)
            return;
        StopRoutine(_animationHandle);
        _state = IceState.Melted;
        _animationHandle = StartRoutine(Melt());
    }

    /// <summary>Shrinks the body away at rate 5; the coin turns again once it is gone.</summary>
    private IEnumerator Melt()
    {
        var s = _originalScale;
        var f = 0f;
        while (f < 1f)
        {
            if (DoorObject.IsAlive())
                DoorObject.Transform.LocalScale = new Vector3(s.X, s.Y * (1f - f), s.Z);
            yield return null;
            f = Animate.Step(f, MeltRate, Time.DeltaTime);
        }
        if (DoorObject.IsAlive())
            DoorObject.Transform.LocalScale = Vector3.Zero;
        SpinCoin(true);
        _animationHandle = null;
    }

    /// <summary>Freezes the block again at once, stopping a melt that runs.</summary>
    public void Close()
    {
        StopRoutine(_animationHandle);
        _animationHandle = null;
        _state = IceState.Frozen;
        if (DoorObject.IsAlive())
            DoorObject.Transform.LocalScale = _originalScale;
        SpinCoin(false);
    }

    private void SpinCoin(bool spin)
    {
        if (HasCoin && coinObject.IsAlive() && coinObject.GetComponentInChildren<CoinSpin>(includeInactive: true) is { } spinner)
            spinner.Frozen = !spin;
    }

    /// <summary>Places the body at the tile when it can be entered, half a cell above it otherwise (a tool for designers).</summary>
    [Button]
    public void UpdateDoorState()
    {
        if (DoorObject.IsAlive())
            DoorObject.Transform.Position = Transform.Position + (Enterable ? Vector3.Zero : new Vector3(0f, 0.5f, 0f));
    }
}
