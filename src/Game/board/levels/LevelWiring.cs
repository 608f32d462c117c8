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
            case ToggleButton button:
                button.tint = cell.Tint;
                button.spawnSecret = cell.SpawnsSecret;
                if (button is TimerButton timer)
                    timer.timerDuration = cell.Timer;
                button.ApplyTint();
                break;
            case DoorTile door:
                door._enterable = cell.Open;
                door._requiredButtons = cell.Presses;
                door.UpdateDoorState();
                break;
            case SpikeTile spikes:
                spikes.lethal = cell.Lethal;
                break;
            case TorchTile torch:
                torch._lit = cell.Lit;
                break;
            case DartTrapTile dart:
                dart.direction = cell.Direction ?? Direction.Up;
                dart.shootDistance = cell.Distance;
                dart.FaceDirection();
                break;
            case FlameTrapTile flame:
                flame.direction = cell.Direction ?? Direction.Up;
                flame.ClockWise = cell.Clockwise;
                flame.ToggleRotates = cell.Rotates;
                flame.active = cell.Active;
                flame.FaceDirection();
                break;
            case WindTrapTile wind:
                wind.direction = cell.Direction ?? Direction.Up;
                wind.ClockWise = cell.Clockwise;
                wind.FaceDirection();
                break;
        }
    }

    /// <summary>Links each button to its targets, in the order the file gives them, and tints the targets.</summary>
    public static void ConnectButtons(LevelData data, Func<Vector2Int, Tile?> tileAt)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(tileAt);
        foreach (var cell in data.Cells)
        {
            if (cell.Targets.Count == 0 || tileAt(cell.Cell) is not ToggleButton button)
                continue;
            button.connectedTiles.Clear();
            foreach (var target in cell.Targets)
            {
                if (tileAt(target) is { } tile)
                    button.connectedTiles.Add(tile);
            }
            button.TintConnected();
        }
    }
}
