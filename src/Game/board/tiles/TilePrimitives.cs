using System.Numerics;
using Vellowick.Engine;

namespace Tiles;

/// <summary>
/// A plain look for tiles of any kind (also kinds made only for tests), coins and boulders, each with the fields the
/// board reads (visual block, coin and boulder objects, lid, lava surface, effect hooks). Levels read from content
/// take the world templates of <see cref="TileTemplates"/> instead.
/// </summary>
public static class TilePrimitives
{
    /// <summary>Where the character stands on a primitive tile: just above the block's top face.</summary>
    public static readonly Vector3 PlayerOffset = new(0f, 0.05f, 0f);

    // The first world's colours, from the one palette.
    private static readonly Color Moss = WorldPalette.Jungle.Floor;
    private static readonly Color LightMoss = WorldPalette.Jungle.Accent;
    private static readonly Color Bark = Colours.Bark;
    private static readonly Color Stone = WorldPalette.Jungle.Boulder;
    private static readonly Color Gold = Colours.Gold;
    private static readonly Color Pit = WorldPalette.Jungle.Pit;
    private static readonly Color LavaGlow = Colours.LavaHot;

    /// <summary>A tile of kind T at a cell, as a child of the level's tile parent.</summary>
    public static T CreateTile<T>(Transform parent, Vector2Int cell) where T : Tile, new()
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.SceneObject.CreateChild($"{typeof(T).Name} {cell}");
        obj.Transform.LocalPosition = new Vector3(cell.X, 0f, cell.Y);

        SceneObject? lid = null;
        Renderer? lavaSurface = null;
        var kind = typeof(T);
        if (typeof(WallTile).IsAssignableFrom(kind))
        {
            // The wall's top is its first child, so it can be hidden on its own.
            var top = Primitives.Create(PrimitiveShape.Cube, "Top", Bark, obj);
            top.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
            top.Transform.LocalScale = new Vector3(0.96f, 0.8f, 0.96f);
        }
        var block = Primitives.Create(PrimitiveShape.Cube, "Block", BlockColor(kind), obj);
        block.Transform.LocalPosition = new Vector3(0f, Tile.BaseYOffset, 0f);
        block.Transform.LocalScale = new Vector3(0.96f, 1f, 0.96f);

        if (typeof(TreasureTile).IsAssignableFrom(kind))
        {
            var chest = Primitives.Create(PrimitiveShape.Cube, "Chest", Bark, obj);
            chest.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
            chest.Transform.LocalScale = new Vector3(0.6f, 0.4f, 0.4f);
            // The lid turns about its back edge.
            lid = obj.CreateChild("Lid");
            lid.Transform.LocalPosition = new Vector3(0f, 0.4f, 0.2f);
            var lidShape = Primitives.Create(PrimitiveShape.Cube, "LidShape", Gold, lid);
            lidShape.Transform.LocalPosition = new Vector3(0f, 0.05f, -0.2f);
            lidShape.Transform.LocalScale = new Vector3(0.62f, 0.1f, 0.42f);
        }
        else if (typeof(FinishTile).IsAssignableFrom(kind))
        {
            var arch = Primitives.Create(PrimitiveShape.Cube, "Gate", Gold, obj);
            arch.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
            arch.Transform.LocalScale = new Vector3(0.7f, 0.04f, 0.7f);
        }
        if (typeof(LavaTile).IsAssignableFrom(kind))
        {
            var surface = Primitives.Create(PrimitiveShape.Quad, "Lava", LavaGlow, obj, ShaderKind.Unlit);
            surface.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
            surface.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            surface.Transform.LocalScale = new Vector3(0.96f, 0.96f, 1f);
            lavaSurface = surface.GetComponent<Renderer>()!;
            lavaSurface.SharedMaterial!.SetColor(Material.EmissionProperty, LavaGlow);
        }

        return obj.AddComponent<T>(tile =>
        {
            tile.playerOffset = PlayerOffset;
            tile.blockTransform = block.Transform;
            if (tile is TreasureTile treasure)
                treasure._treasureLid = lid;
            if (tile is LavaTile lava)
                lava._lavaRenderer = lavaSurface;
        });
    }

    /// <summary>Puts a coin on a tile, at its low height.</summary>
    public static SceneObject AddCoin(Tile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        var coin = Primitives.Create(PrimitiveShape.Cylinder, "Coin", Gold, tile.SceneObject);
        coin.Transform.LocalScale = new Vector3(0.35f, 0.04f, 0.35f);
        coin.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        coin.Transform.Position = tile.Transform.Position + tile.playerOffset + new Vector3(0f, 0.55f, 0f);
        coin.GetComponent<Renderer>()!.SharedMaterial!.SetColor(Material.EmissionProperty, Colours.GoldGlow);
        tile.HasCoin = true;
        tile.coinObject = coin;
        return coin;
    }

    /// <summary>Puts a boulder on a tile.</summary>
    public static SceneObject AddBoulder(Tile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        var boulder = Primitives.Create(PrimitiveShape.Sphere, "Boulder", Stone, tile.SceneObject);
        boulder.Transform.LocalScale = new Vector3(0.66f, 0.66f, 0.66f);
        boulder.Transform.Position = tile.Transform.Position + tile.playerOffset + new Vector3(0f, 0.33f, 0f);
        boulder.AddComponent<BoulderFx>();
        tile.hasBoulder = true;
        tile.boulderObject = boulder;
        return boulder;
    }

    /// <summary>The character: a compact figure whose nose, eyes and hat brim show its facing (+z).</summary>
    public static SceneObject CreateCharacter() => CharacterModel.Create();

    /// <summary>The secret coin's look before the board tints it.</summary>
    public static SceneObject CreateSecretCoin() => CharacterModel.CreateSecretCoin();

    private static Color BlockColor(Type kind)
    {
        if (typeof(DangerTile).IsAssignableFrom(kind))
            return Pit;
        if (typeof(WallTile).IsAssignableFrom(kind))
            return Bark;
        if (typeof(StartTile).IsAssignableFrom(kind) || typeof(FinishTile).IsAssignableFrom(kind))
            return LightMoss;
        return Moss;
    }
}
