using System.Numerics;
using System.Reflection;
using Quorrin.DrusselEdit;
using Tiles;
using Vellowick.Engine;

namespace Controllers;

/// <summary>
/// The root of one level: turns its child tile objects into the map from cell to tile, gives every tile its cell
/// and hands the level to the board.
/// </summary>
public sealed class LevelBuilder : Component
{
    /// <summary>The character's start cell.</summary>
    public Vector2Int playerPos;

    /// <summary>The world position of the tiles' parent: cell (x, y) lies at tileOffset + (x, 0, y).</summary>
    public Vector3 tileOffset;

    public List<Vector2Int> mapKeys = [];
    public List<Tile> mapValues = [];

    public string levelString = "";
    public SceneObject? boardPrefab;
    public int WorldIdx;
    public int width;
    public int height;

    /// <summary>The level's cells, in the order the tiles were added.</summary>
    public OrderedDictionary<Vector2Int, Tile> Map { get; private set; } = [];

    /// <summary>Builds the map from the scene and loads it onto the board.</summary>
    public void InitializeBoard()
    {
        GenerateLevelData();
        DeserializeMap();
        Board.Instance.LoadAndInit(Map, playerPos, tileOffset);
    }

    /// <summary>Builds the map from the active child tiles in hierarchy order; on a shared cell the first tile stays.</summary>
    [Button]
    public void GenerateLevelData()
    {
        var map = new OrderedDictionary<Vector2Int, Tile>();
        foreach (var tile in GetComponentsInChildren<Tile>())
        {
            if (!tile.IsAlive())
                continue;
            var parent = tile.Transform.Parent;
            var parentPosition = parent?.Position ?? Vector3.Zero;
            var delta = tile.Transform.Position - parentPosition;
            var cell = new Vector2Int(RoundToEven(delta.X), RoundToEven(delta.Z));
            tile.Position = cell;
            if (map.TryGetValue(cell, out var first))
            {
                Log.Error($"Duplicate tile '{tile.Name}' at position {cell} in level {Name}");
                Log.Error("Duplicate tile is '" + first.Name + "'");
                continue;
            }
            map.Add(cell, tile);
            tileOffset = parentPosition;
        }
        Map = map;
        SerializeMap();
    }

    private static int RoundToEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    private void SerializeMap()
    {
        mapKeys = new List<Vector2Int>(Map.Count);
        mapValues = new List<Tile>(Map.Count);
        foreach (var (cell, tile) in Map)
        {
            mapKeys.Add(cell);
            mapValues.Add(tile);
        }
    }

    private void DeserializeMap()
    {
        var map = new OrderedDictionary<Vector2Int, Tile>();
        var count = Math.Min(mapKeys.Count, mapValues.Count);
        for (var i = 0; i < count; i++)
            map[mapKeys[i]] = mapValues[i];
        Map = map;
    }

    [Button]
    public void ReloadLevelSettings(int idx)
    {
        _ = idx;
    }

    public Vector3 GetBoardEntrance()
    {
        GenerateLevelData();
        return Map.TryGetValue(playerPos, out var tile) ? tile.Transform.Position : Vector3.Zero;
    }

    public Vector3 GetBoardExit()
    {
        GenerateLevelData();
        foreach (var (_, tile) in Map)
        {
            if (tile.GetType() == typeof(FinishTile))
                return tile.Transform.Position;
        }
        return Vector3.Zero;
    }

    public void HideWalls()
    {
        GenerateLevelData();
        foreach (var (_, tile) in Map)
        {
            var type = tile.GetType();
            if (type == typeof(FinishTile) || type == typeof(WallTile))
                tile.SceneObject.SetActive(false);
        }
    }

    public void PrintMapDebug()
    {
        DeserializeMap();
        foreach (var (cell, tile) in Map)
            Log.Info($"{cell} {tile.GetType().FullName}");
    }

    /// <summary>Copies every instance field of the source tile's kind (down to <see cref="Tile"/>) onto the target tile.</summary>
    public static void CopyTileValues(Tile sourceComp, Tile targetComp)
    {
        ArgumentNullException.ThrowIfNull(sourceComp);
        ArgumentNullException.ThrowIfNull(targetComp);
        var type = sourceComp.GetType();
        if (!type.IsInstanceOfType(targetComp))
            throw new ArgumentException($"'{targetComp.Name}' is not a {type.Name}.", nameof(targetComp));
        const BindingFlags fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && typeof(Tile).IsAssignableFrom(t); t = t.BaseType)
        {
            foreach (var field in t.GetFields(fields))
                field.SetValue(targetComp, field.GetValue(sourceComp));
        }
    }
}
