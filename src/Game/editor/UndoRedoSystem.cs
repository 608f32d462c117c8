using Vellowick.Engine;

namespace LevelEdit;

/// <summary>The level editor's own palette; unrelated to the board's tile classes.</summary>
public enum Tile
{
    Empty = 0,
    StartTile = 1,
    FloorTile = 2,
    SolidTile = 3,
    WallTile = 4,
    GlideTile = 5,
    JumpTile = 6,
    ToggleTile = 7,
    ToggleTileInverse = 8,
    TeleportTileA = 9,
    TeleportTileB = 10,
    KeyTile = 11,
    LockTile = 12,
    FinishTile = 13,
    SolidCoin = 14,
    BreakableCoin = 15,
    DangerTile = 16,
}

/// <summary>
/// One undoable cell change. When a teleport end was overwritten, its partner was removed with it: that partner's
/// tile and cell ride along. The default record (empty, empty, origin, nothing removed) stands for "no change".
/// </summary>
public readonly record struct StateChange(
    Tile OldTile,
    Tile NewTile,
    Vector3Int Position,
    Tile? AlsoRemovedTile,
    Vector3Int AlsoRemovedPosition);

/// <summary>Two stacks of cell changes. A new change empties the redo stack.</summary>
public sealed class UndoRedoSystem
{
    private readonly Stack<StateChange> undoList = new();
    private readonly Stack<StateChange> redoList = new();

    public int UndoCount => undoList.Count;

    public int RedoCount => redoList.Count;

    public void Register(StateChange change)
    {
        undoList.Push(change);
        redoList.Clear();
    }

    /// <summary>The newest change, now moved onto the redo stack; false with the default record when there is none.</summary>
    public (bool Done, StateChange Change) Undo() => Move(undoList, redoList);

    /// <summary>The change undone last, now back on the undo stack; false with the default record when there is none.</summary>
    public (bool Done, StateChange Change) Redo() => Move(redoList, undoList);

    /// <summary>The newest change without taking it, or the default record.</summary>
    public StateChange Peek() => undoList.TryPeek(out var change) ? change : default;

    private static (bool, StateChange) Move(Stack<StateChange> from, Stack<StateChange> to)
    {
        if (!from.TryPop(out var change))
            return (false, default);
        to.Push(change);
        return (true, change);
    }
}
