using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;

/// <summary>
/// Turns a level read from its file into scene objects: the level root with its <see cref="LevelBuilder"/>, the tile
/// objects under one tile parent, their coins and boulders, in the look of the level's world. The world scenes,
/// the tests and the level check all build levels here.
/// </summary>
public static class LevelContent
{
    /// <summary>The name of the level root's child that holds the tiles.</summary>
    public const string TilesName = "Tiles";

    private const float CoinHighHeight = 1.1f;

    /// <summary>
    /// Builds a level under <paramref name="parent"/> (or at the scene's root) with its root at
    /// <paramref name="position"/>. The root marks the middle of the board; the tile parent is placed so that
    /// cell (x, y) lies at tile parent + (x, 0, y). Faults of the built level are logged; the builder is returned
    /// for <see cref="LevelBuilder.InitializeBoard"/>.
    /// </summary>
    public static LevelBuilder Build(LevelData data, Transform? parent = null, Vector3 position = default)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Cells.FirstOrDefault(c => TileTemplates.ClassOf(c.Kind) is null) is { } missing)
            throw new ArgumentException($"{data.Source}: tile kind '{missing.Info.ClassName}' has no tile class.", nameof(data));

        var templates = TileTemplates.For(WorldPalette.For(data.World));
        var root = new SceneObject(data.Name);
        if (parent is not null)
            root.Transform.SetParent(parent, keepWorld: false);
        root.Transform.LocalPosition = position;
        var builder = root.AddComponent<LevelBuilder>(b =>
        {
            b.playerPos = data.Start;
            b.WorldIdx = data.World;
            b.width = data.Width;
            b.height = data.Height;
        });

        var tiles = root.CreateChild(TilesName);
        tiles.Transform.LocalPosition = -Centre(data);
        // Cells come in map order, so the tiles' hierarchy order is the map order.
        var built = new Dictionary<Vector2Int, Tile>();
        foreach (var cell in data.Cells)
        {
            var tile = templates.CreateTile(cell.Kind, tiles.Transform, cell.Cell);
            built[cell.Cell] = tile;
            tile.PreferredForSecret = cell.PreferredForSecret;
            tile.CanAbsorbBoulder = cell.CanAbsorbBoulder;
            if (cell.CanAbsorbBoulder)
                templates.ShowShallow(tile);
            LevelWiring.ApplyFields(tile, cell);
            if (cell.HasBoulder)
                templates.AddBoulder(tile);
            TileSounds.Assign(tile, data.World);
            if (cell.HasCoin)
            {
                var coin = templates.AddCoin(tile);
                // A coin under a boulder starts up on top of it rather than bouncing up at the load.
                if (cell.HasBoulder)
                    coin.Transform.Position = tile.Transform.Position + tile.playerOffset + new Vector3(0f, CoinHighHeight, 0f);
            }
        }

        LevelWiring.ConnectButtons(data, built.GetValueOrDefault);
        LevelWiring.ConnectTracks(data, built.GetValueOrDefault, track => templates.AddBlade(track));

        foreach (var fault in Verify(data, builder))
            Log.Error(fault.ToString());
        return builder;
    }

    /// <summary>The middle of the board's cells, in cell units (x, 0, y).</summary>
    public static Vector3 Centre(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Cells.Count == 0)
            return Vector3.Zero;
        var minX = data.Cells.Min(c => c.Cell.X);
        var maxX = data.Cells.Max(c => c.Cell.X);
        var minY = data.Cells.Min(c => c.Cell.Y);
        var maxY = data.Cells.Max(c => c.Cell.Y);
        return new Vector3((minX + maxX) / 2f, 0f, (minY + maxY) / 2f);
    }

    /// <summary>
    /// Checks a built level against its file: every cell holds its tile (two tiles on one cell are logged by the
    /// builder), the start cell holds one, a coin has its visual, a boulder its visual and its push effects.
    /// </summary>
    public static List<LevelFault> Verify(LevelData data, LevelBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(builder);
        var faults = new List<LevelFault>();
        builder.GenerateLevelData();
        var map = builder.Map;
        if (!map.ContainsKey(data.Start))
            faults.Add(new LevelFault(data.Source, 0, $"the start cell {data.Start} holds no tile"));
        foreach (var cell in data.Cells)
        {
            void Fault(string message) => faults.Add(new LevelFault(data.Source, cell.Line, message));

            if (!map.TryGetValue(cell.Cell, out var tile))
            {
                Fault($"no tile was built at {cell.Cell}");
                continue;
            }
            if (tile.HasCoin && !tile.coinObject.IsAlive())
                Fault($"the coin at {cell.Cell} has no visual");
            if (!tile.hasBoulder)
                continue;
            if (!tile.boulderObject.IsAlive())
                Fault($"the boulder at {cell.Cell} has no visual");
            else if (tile.boulderObject.GetComponent<BoulderFx>() is not { } fx || !fx._pushParticles.IsAlive())
                Fault($"the boulder at {cell.Cell} has no push effects");
        }
        return faults;
    }
}
