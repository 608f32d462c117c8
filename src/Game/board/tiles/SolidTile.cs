namespace Tiles;

/// <summary>Plain permanent floor.</summary>
public class SolidTile : Tile
{
    public override bool Enterable => true;
}
