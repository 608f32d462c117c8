using System.Collections;
using System.Numerics;
using Controllers;
using Vellowick.Engine;

namespace Tiles;

/// <summary>
/// A pressure plate that sends "pressed" (true) to its targets every time the character lands on it or a boulder
/// is pushed onto it; it never sends false. A button and its targets share a tint. The board chains the targets'
/// <see cref="IToggleable.Toggle"/> into <see cref="toggleEvent"/> when a level loads.
/// </summary>
public class ToggleButton : Tile
{
    /// <summary>The plate's travel while pressed.</summary>
    protected const float PressDepth = 0.2f;

    private const float PlateRate = 4f;

    /// <summary>The targets; every entry must implement <see cref="IToggleable"/>.</summary>
    public List<Tile> connectedTiles = [];

    /// <summary>The chained targets (and the secret's spawn); none when nothing is chained.</summary>
    public Action<bool>? toggleEvent;

    public TileTint tint = TileTint.Red;

    /// <summary>One plate material per tint, indexed by the tint; may be empty.</summary>
    public List<Material> tintMats = [];

    /// <summary>The plate that moves.</summary>
    public SceneObject? switchPlate;

    /// <summary>Pressing also places the level's secret coin.</summary>
    public bool spawnSecret;

    /// <summary>The running press or release of the plate (hold and timer buttons), or none.</summary>
    public RoutineHandle? switchHandle;

    /// <summary>The plate's rest position, taken when the button is made.</summary>
    public Vector3 platePos;

    private readonly List<RoutineHandle> _dips = [];

    public override bool Enterable => true;

    protected override void OnCreated()
    {
        ApplyTint();
        TintConnected();
        if (switchPlate.IsAlive())
            platePos = switchPlate.Transform.LocalPosition;
    }

    /// <summary>Colours the plate with the button's tint.</summary>
    public void ApplyTint()
    {
        if (!switchPlate.IsAlive() || switchPlate.GetComponent<Renderer>() is not { } plate)
            return;
        TintRenderer(plate, tintMats, tint);
        ShowTintSymbol(tint);
    }

    /// <summary>Gives every connected tile the button's tint.</summary>
    public void TintConnected() => TintTargets(connectedTiles, tint);

    public override Direction? LandOnTile(OrderedDictionary<Vector2Int, Tile> map, Vector2Int pos, Direction dir)
    {
        Send(true);
        Dip();
        return null;
    }

    /// <summary>A push of a boulder onto the button starts.</summary>
    public virtual void BoulderPushedOn()
    {
        BoardAudio.Play(stepOnSound);
        Send(true);
        Dip();
    }

    /// <summary>A push of a boulder off the button starts (also when the boulder then falls).</summary>
    public virtual void BoulderPushedOff() => BoardAudio.Play(stepOffSound);

    protected void Send(bool pressed) => toggleEvent?.Invoke(pressed);

    /// <summary>The plate dips and comes back; every dip is an animation of its own.</summary>
    private void Dip()
    {
        if (!switchPlate.IsAlive())
            return;
        _dips.RemoveAll(d => d.IsDone);
        _dips.Add(StartRoutine(AnimateDip(switchPlate.Transform)));
    }

    private IEnumerator AnimateDip(Transform plate)
    {
        var start = plate.LocalPosition;
        Board.Instance.AddUndoAction(() =>
        {
            StopPlateAnimations();
            if (plate.IsAlive())
                plate.LocalPosition = start;
        });
        var f = 0f;
        while (f < 1f)
        {
            if (!plate.IsAlive())
                yield break;
            plate.LocalPosition = start - new Vector3(0f, 0.5f * f - 0.5f * f * f, 0f);
            yield return null;
            f = Animate.Step(f, PlateRate, Time.DeltaTime);
        }
        if (plate.IsAlive())
            plate.LocalPosition = start;
    }

    /// <summary>Presses or releases the plate, replacing the press or release that runs; undoable.</summary>
    protected void MovePlate(bool pressed)
    {
        StopRoutine(switchHandle);
        switchHandle = null;
        if (!switchPlate.IsAlive())
            return;
        var plate = switchPlate.Transform;
        var from = pressed ? platePos : platePos - new Vector3(0f, PressDepth, 0f);
        Board.Instance.AddUndoAction(() =>
        {
            StopPlateAnimations();
            if (plate.IsAlive())
                plate.LocalPosition = from;
        });
        switchHandle = StartRoutine(AnimatePlate(plate, from, pressed ? -PressDepth : PressDepth));
    }

    /// <summary>The plate moves by travel from where a pressed or released plate starts, at rate 4.</summary>
    private IEnumerator AnimatePlate(Transform plate, Vector3 from, float travel)
    {
        var f = 0f;
        while (f < 1f)
        {
            if (!plate.IsAlive())
                yield break;
            plate.LocalPosition = from + new Vector3(0f, travel * f, 0f);
            yield return null;
            f = Animate.Step(f, PlateRate, Time.DeltaTime);
        }
        // The plate rests at its end, not a step short of it.
        if (plate.IsAlive())
            plate.LocalPosition = from + new Vector3(0f, travel, 0f);
        switchHandle = null;
    }

    /// <summary>Puts the plate at once where it rests, pressed or not.</summary>
    protected void PlacePlate(bool pressed)
    {
        StopPlateAnimations();
        if (switchPlate.IsAlive())
            switchPlate.Transform.LocalPosition = pressed ? platePos - new Vector3(0f, PressDepth, 0f) : platePos;
    }

    /// <summary>Stops every plate animation of the button (its other routines, a coin's or a boulder's, run on).</summary>
    protected void StopPlateAnimations()
    {
        foreach (var dip in _dips)
            StopRoutine(dip);
        _dips.Clear();
        StopRoutine(switchHandle);
        switchHandle = null;
    }
}

/// <summary>
/// A plate held down while the character or a boulder is on it: it sends true when either arrives and false when it
/// leaves.
/// </summary>
public class HoldButton : ToggleButton
{
    public override Direction? LandOnTile(OrderedDictionary<Vector2Int, Tile> map, Vector2Int pos, Direction dir)
    {
        Send(true);
        MovePlate(pressed: true);
        return null;
    }

    public override void ExitedTile()
    {
        Send(false);
        MovePlate(pressed: false);
    }

    public override void BoulderPushedOn()
    {
        BoardAudio.Play(stepOnSound);
        Send(true);
        MovePlate(pressed: true);
    }

    public override void BoulderPushedOff()
    {
        BoardAudio.Play(stepOffSound);
        Send(false);
        MovePlate(pressed: false);
    }
}

/// <summary>
/// A plate that stays pressed for a number of the character's steps: it sends true when pressed after its timer has
/// run out and restarts the timer; the timer counts down one per step, held while a boulder rests on the plate,
/// and at 0 the button sends false at the end of that move. The count left shows on the plate.
/// </summary>
public class TimerButton : ToggleButton
{
    /// <summary>Steps that the button stays pressed.</summary>
    public int timerDuration = 1;

    /// <summary>Steps left; 0 at the start of a level, below 0 once it has run out and a further step has passed.</summary>
    public int timer;

    /// <summary>Shows the steps left.</summary>
    public TextLabel3D? countdown;

    private Action<bool>? _release;

    public override Direction? LandOnTile(OrderedDictionary<Vector2Int, Tile> map, Vector2Int pos, Direction dir)
    {
        Press();
        return null;
    }

    public override void BoulderPushedOn()
    {
        BoardAudio.Play(stepOnSound);
        Press();
    }

    // The count goes on from the next step; the plate comes up when the timer lets go.
    public override void BoulderPushedOff() => BoardAudio.Play(stepOffSound);

    /// <summary>A level starts: the timer is idle, the label empty and the plate up.</summary>
    public void ResetTimer()
    {
        timer = 0;
        ShowCount();
        PlacePlate(pressed: false);
    }

    /// <summary>The countdown, at every step of the character that changes its cell.</summary>
    public void OnMove()
    {
        if (timer < 0 || hasBoulder)
        {
            // A boulder on the plate holds the count.
            return;
        }
        SetTimer(timer - 1);
        if (timer == 0)
            Board.Instance.QueueToggleOnExitMove(_release ??= Release, false);
    }

    private void Press()
    {
        var wasRunning = timer > 0;
        if (!wasRunning)
            Send(true);
        SetTimer(timerDuration);
        if (!wasRunning)
            MovePlate(pressed: true);
    }

    /// <summary>The timer lets go, at the end of the move in which it ran out.</summary>
    private void Release(bool state)
    {
        Send(state);
        MovePlate(pressed: false);
    }

    /// <summary>Sets the count and its label; undoable, so an undone move gives back the count it took.</summary>
    private void SetTimer(int value)
    {
        var before = timer;
        Board.Instance.AddUndoAction(() =>
        {
            timer = before;
            ShowCount();
        });
        timer = value;
        ShowCount();
    }

    private void ShowCount()
    {
        if (countdown.IsAlive())
            countdown.Text = timer > 0 ? timer.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }
}
