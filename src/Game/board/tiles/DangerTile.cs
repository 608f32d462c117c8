using Controllers;
using Vellowick.Engine;

namespace Tiles;

/// <summary>A deadly floor (a pit or a pool) until a boulder has sunk into it.</summary>
public class DangerTile : Tile
{
    public override bool Enterable => true;

    public override bool Walkable => absorbedBoulder;

    public override Direction? LandOnTile(OrderedDictionary<Vector2Int, Tile> map, Vector2Int pos, Direction dir)
    {
        if (!absorbedBoulder)
            Board.Instance.GameOver(this);
        return null;
    }
}
