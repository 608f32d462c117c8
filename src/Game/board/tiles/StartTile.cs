namespace Tiles;

/// <summary>Plain permanent floor where a level is usually entered; it behaves like a solid tile.</summary>
public class StartTile : Tile
{
    public override bool Enterable => true;
}
