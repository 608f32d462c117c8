using Vellowick.Engine;

namespace LevelEdit;

/// <summary>What the level editor draws with: the tile map, its two lines and one tile asset per palette entry.</summary>
public sealed class ComponentContainer : Component
{
    public Tilemap? Tilemap;

    /// <summary>From the pending first teleport end to the hovered cell.</summary>
    public LineRenderer? PlacingLineRenderer;

    /// <summary>From the hovered teleport end to its partner.</summary>
    public LineRenderer? HoverLineRenderer;

    public TileAsset? FloorTile;
    public TileAsset? FinishTile;
    public TileAsset? JumpTile;
    public TileAsset? SlipperyTile;
    public TileAsset? StartTile;
    public TileAsset? TeleportTile;
    public TileAsset? ToggleTile;
    public TileAsset? ToggleTileInverse;
    public TileAsset? WallTile;
    public TileAsset? LockTile;
    public TileAsset? KeyTile;
    public TileAsset? SolidTile;
}
