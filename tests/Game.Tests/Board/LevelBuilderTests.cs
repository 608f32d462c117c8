/*
 * Covers how LevelBuilder turns the tile objects under a level root into a map of cells, and how
 * the board takes the level over. GenerateLevelData reads cells from the tiles' positions and
 * fills the map in hierarchy order; InitializeBoard puts the level on the board, after which
 * player, entrance and exit can be asked for.
 */
using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;

namespace Vellowick.Game.Tests.BoardTests;

public class LevelBuilderTests
{
    /// <summary>
    /// Halves go to the even neighbour, so 1.5 and 2.5 both give 2 while 3.5 gives 4; 0.49 is no
    /// half and goes to 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(0.49f, 0)]
    public void A_tile_s_cell_is_its_offset_from_its_parent_rounded_half_to_even(float dx, int expectedX)
    {
        using var level = new LevelFixture();
        var root = new SceneObject("Level");
        root.Transform.Position = new Vector3(10f, 3f, -4f);
        var builder = root.AddComponent<LevelBuilder>();
        var tile = TilePrimitives.CreateTile<SolidTile>(root.Transform, Vector2Int.Zero);
        // Board Y comes from Z, so -dx must give the mirrored cell: 2.5 leads to (2, -2). The
        // height of 0.3 plays no part.
        tile.Transform.LocalPosition = new Vector3(dx, 0.3f, -dx);

        builder.GenerateLevelData();

        Assert.Equal(new Vector2Int(expectedX, -expectedX), tile.Position);
        Assert.Same(tile, builder.Map[tile.Position]);
        Assert.Equal(root.Transform.Position, builder.tileOffset);
    }

    [Fact]
    public void Two_tiles_on_one_cell_log_both_errors_and_the_first_in_hierarchy_order_stays()
    {
        using var level = new LevelFixture();
        var root = new SceneObject("Level 7");
        var builder = root.AddComponent<LevelBuilder>();
        var first = TilePrimitives.CreateTile<SolidTile>(root.Transform, new Vector2Int(1, 2));
        var second = TilePrimitives.CreateTile<WallTile>(root.Transform, new Vector2Int(1, 2));
        second.Name = "Second";
        first.Name = "First";

        builder.GenerateLevelData();

        Assert.Same(first, builder.Map[new Vector2Int(1, 2)]);
        Assert.Single(builder.Map);
        // The rejected tile still gets its Position, though the map keeps just the first.
        Assert.Equal(new Vector2Int(1, 2), second.Position);
        var errors = level.Logs.Messages(LogLevel.Error).ToList();
        Assert.Equal(["Duplicate tile 'Second' at position (1, 2) in level Level 7", "Duplicate tile is 'First'"], errors);
    }

    [Fact]
    public void Tiles_on_inactive_objects_are_not_part_of_the_level_and_the_map_keeps_hierarchy_order()
    {
        using var level = new LevelFixture();
        var root = new SceneObject("Level");
        var builder = root.AddComponent<LevelBuilder>();
        // The tiles are made for columns 2, 1 and 0 in that order, so a map sorted by cell would
        // fail the checks below.
        var c = TilePrimitives.CreateTile<SolidTile>(root.Transform, new Vector2Int(2, 0));
        var hidden = TilePrimitives.CreateTile<SolidTile>(root.Transform, new Vector2Int(1, 0));
        var a = TilePrimitives.CreateTile<SolidTile>(root.Transform, new Vector2Int(0, 0));
        hidden.SceneObject.SetActive(false);

        builder.GenerateLevelData();

        Assert.Equal([c, a], builder.Map.Values);
        Assert.Equal([c, a], builder.mapValues);
        Assert.Equal([new Vector2Int(2, 0), new Vector2Int(0, 0)], builder.mapKeys);
    }

    [Fact]
    public void InitializeBoard_loads_the_level_onto_the_board()
    {
        using var level = new LevelFixture();
        var builder = level.Make([".c", "@F"]);

        builder.InitializeBoard();

        Assert.Same(builder.Map[new Vector2Int(0, 0)], level.Board.GetTile(level.Board.GetPlayerPosition()));
        // The coin belongs to its floor tile and has no entry of its own, so two rows of two give
        // 4.
        Assert.Equal(4, builder.Map.Count);
        Assert.Equal(builder.Transform.Position + new Vector3(1, 0, 0), builder.GetBoardExit());
        Assert.Equal(builder.Transform.Position, builder.GetBoardEntrance());
    }
}
