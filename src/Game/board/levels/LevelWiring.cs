/*
 * Copies what a level's data says onto tiles that already exist. ApplyFields needs one tile and
 * its cell, while ConnectButtons and ConnectTracks find tiles by position through tileAt, so the
 * tiles they link must be built first. A position that yields no tile, or one of an unexpected
 * class, is passed over without an error. Adding blades is left to the caller's addBlade.
 */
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
        // The case is chosen by the tile's runtime class, and a tile that matches none keeps its
        // fields as they are.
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
                // A TimerButton is also a ToggleButton, so it lands in this case and takes its
                // extra field here.
                if (button is TimerButton timer)
                    timer.timerDuration = cell.Timer;
                button.ApplyTint();
                break;
            case DoorTile door:
                door._enterable = cell.Open;
                door._requiredButtons = cell.Presses;
                // Called after both fields are set, so that it runs with the file's values in
                // place.
                door.UpdateDoorState();
                break;
            case SpikeTile spikes:
                spikes.lethal = cell.Lethal;
                break;
            case TorchTile torch:
                torch._lit = cell.Lit;
                break;
            case DartTrapTile dart:
                // A cell that gives no direction faces Up; the flame and wind traps do the same.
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
            // Track doors and track buttons are PathTiles too, so they get stopAtEnd here and then
            // their own fields below.
            case PathTile track:
                track.stopAtEnd = cell.StopAtEnd;
                if (track is PathDoorTile trackDoor)
                {
                    trackDoor._enterable = cell.Open;
                    trackDoor.UpdateDoorState();
                }
                if (track is PathTileButton trackButton)
                {
                    trackButton.isHoldButton = cell.Hold;
                    trackButton.tint = cell.Tint;
                    trackButton.ApplyTint();
                }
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
            if (cell.Targets.Count == 0)
                continue;
            // Positions without a tile drop out, so the linked list can be shorter than Targets.
            // The query is lazy and runs only when a case below spreads it.
            var targets = cell.Targets.Select(tileAt).OfType<Tile>();
            switch (tileAt(cell.Cell))
            {
                case ToggleButton button:
                    button.connectedTiles = [.. targets];
                    button.TintConnected();
                    break;
                case PathTileButton trackButton:
                    trackButton.connectedTiles = [.. targets];
                    trackButton.TintConnected();
                    break;
            }
        }
    }

    /// <summary>
    /// Links each track's cells to the next and the previous (a loop's last cell to its first), puts its blade on
    /// its cell and shows every cell's groove.
    /// </summary>
    public static void ConnectTracks(LevelData data, Func<Vector2Int, Tile?> tileAt, Action<PathTile> addBlade)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(tileAt);
        ArgumentNullException.ThrowIfNull(addBlade);
        foreach (var track in data.Tracks)
        {
            var cells = track.Cells.Select(tileAt).OfType<PathTile>().ToList();
            for (var i = 0; i < cells.Count; i++)
            {
                // With cells 0, 1, 2 on a closed track, 2 leads to 0 and 0 leads back to 2; on an
                // open one both ends get null. A closed track of one cell links to itself.
                cells[i].nextTile = i + 1 < cells.Count ? cells[i + 1] : track.Closed ? cells[0] : null;
                cells[i].prevTile = i > 0 ? cells[i - 1] : track.Closed ? cells[^1] : null;
            }
            foreach (var blade in track.Blades)
            {
                if (tileAt(blade) is PathTile cell)
                {
                    addBlade(cell);
                    (cell as PathDoorTile)?.UpdateDoorState();
                }
            }
            // Waits until the whole track is linked and its blades added, so no cell updates while
            // a neighbour's links are still unset.
            foreach (var cell in cells)
                cell.UpdateTrack();
        }
    }
}
