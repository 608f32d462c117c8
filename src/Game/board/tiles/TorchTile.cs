using Controllers;
using Kestrove.Audio;
using Vellowick.Engine;

namespace Tiles;

/// <summary>
/// A torch on a cell that cannot be entered. Its flame is lit or out: buttons switch it (the button's state is the
/// new lit state), and a burning dart lights it. A lit torch sets a passing dart on fire. While any torch of the
/// loaded level burns, one shared fire loop plays.
/// </summary>
public class TorchTile : Tile, IToggleable, IBoardMember
{
    private static readonly CountedLoopSound Loop = new(scaleVolume: false);

    /// <summary>The loop every torch plays: the first torch given one decides it.</summary>
    private static LoopAudioAsset? _staticTorchLoop;

    /// <summary>Lit; the authored value is the state at load.</summary>
    public bool _lit;

    /// <summary>The flame, shown exactly while the torch is lit.</summary>
    public SceneObject? flameFx;

    /// <summary>This torch's fire loop.</summary>
    public LoopAudioAsset? _torchLoop;

    private bool _onBoard;

    public override bool Enterable => false;

    /// <summary>The lit torches of the loaded level.</summary>
    public static int ActiveTorches => Loop.Count;

    /// <summary>The shared fire loop's player, or none.</summary>
    public static AbstractAudioPlayer? LoopPlayer => Loop.Player;

    public bool Lit
    {
        get => _lit;
        set
        {
            if (value == _lit)
                return;
            _lit = value;
            if (_onBoard)
                Count(value);
            UpdateVisual();
        }
    }

    /// <summary>Gives the torch its fire loop (its authored value); the first one given is the one all torches play.</summary>
    internal void SetTorchLoop(LoopAudioAsset? loop)
    {
        _torchLoop = loop;
        if (!_staticTorchLoop.IsAlive())
            _staticTorchLoop = loop;
    }

    protected override void OnFirstRun() => UpdateVisual();

    protected override void OnDestroyed() => LeaveBoard();

    public void JoinBoard()
    {
        if (_onBoard)
            return;
        _onBoard = true;
        if (_lit)
            Count(true);
        UpdateVisual();
    }

    public void LeaveBoard()
    {
        if (!_onBoard)
            return;
        _onBoard = false;
        if (_lit)
            Count(false);
    }

    private static void Count(bool lit)
    {
        if (lit)
            Loop.Add(_staticTorchLoop);
        else
            Loop.Remove();
    }

    /// <summary>Undoable; a button that sends true lights the torch, one that sends false puts it out.</summary>
    public void Toggle(bool state)
    {
        var before = _lit;
        // Registered even when nothing changes, so every toggle has its own revert.
        Board.Instance.AddUndoAction(() => Lit = before);
        Lit = state;
    }

    /// <summary>Torches show no button tint.</summary>
    public void Tint(TileTint tint)
    {
    }

    /// <summary>Shows the flame while lit, and sounds or silences the shared loop.</summary>
    public void UpdateVisual()
    {
        if (flameFx.IsAlive())
            flameFx.SetActive(_lit);
        Loop.Refresh();
    }

    /// <summary>A fresh run: no torch burns and the loop is chosen again.</summary>
    internal static new void ResetStatics()
    {
        Loop.Reset();
        _staticTorchLoop = null;
    }
}
