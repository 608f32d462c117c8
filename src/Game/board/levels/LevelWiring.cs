using Tiles;
using Vellowick.Engine;

namespace Controllers;

/// <summary>Gives built tiles the fields their level file set: per cell, and the links from buttons to their targets.</summary>
public static class LevelWiring
{
    /// <summary>The kind's own fields of one cell (the fields every kind takes are set by the builder).</summary>
    public static void ApplyFields(Tile tile, LevelCell cell)
    {
        ArgumentNullException.ThrowIfNull(tile);
        ArgumentNullException.ThrowIfNull(cell);
        switch (tile)
        {
            case FinishTile finish:
                finish.Open = cell.Open;
                break;
            case JumpTile spring:
                spring.waitForIdleAnim = cell.WaitForBounce;
                break;
        }
    }
}
