namespace Tiles;

/// <summary>The exit: closed until every coin is collected; standing on it open completes the level.</summary>
public class FinishTile : Tile
{
    /// <summary>The exit is open.</summary>
    public bool Open;

    private Action? _closeUndo;

    public override bool Enterable => Open;

    /// <summary>The undo action that closes the exit again.</summary>
    internal Action CloseUndo => _closeUndo ??= () => Open = false;
}
