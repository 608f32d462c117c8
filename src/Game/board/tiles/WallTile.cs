using Quorrin.DrusselEdit;

namespace Tiles;

/// <summary>A block that can never be entered.</summary>
public class WallTile : Tile
{
    public override bool Enterable => false;

    /// <summary>Hides the wall's top (its first child object).</summary>
    [Button]
    public void HideTopWall()
    {
        if (Transform.ChildCount > 0)
            Transform.GetChild(0).SceneObject.SetActive(false);
    }
}
