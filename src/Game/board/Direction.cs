using Vellowick.Engine;

namespace Controllers;

public enum Direction
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}

public static class DirectionExtensions
{
    /// <summary>The cell offset of one step; (0, 0) for a value outside the four directions.</summary>
    public static Vector2Int ToVector(this Direction direction) => direction switch
    {
        Direction.Up => new Vector2Int(0, 1),
        Direction.Down => new Vector2Int(0, -1),
        Direction.Left => new Vector2Int(-1, 0),
        Direction.Right => new Vector2Int(1, 0),
        _ => Vector2Int.Zero,
    };
}

/// <summary>What leaving a tile did.</summary>
public enum MoveResult
{
    HitWall = 0,
    PushedBoulder = 1,
    Walking = 2,
    Stumbled = 3,
    ForcedMove = 4,
}
