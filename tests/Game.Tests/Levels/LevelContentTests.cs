/*
 * Checks how a parsed level becomes scene objects and whether the result plays. Read turns a small
 * grid into LevelData, LevelContent.Build makes the tiles under a LevelBuilder, and
 * LevelFixture.Load hands that builder to a running board, on which the tests move the player.
 * What Build alone provides is read from builder.Map; what needs a loaded board is read through
 * the fixture. Grids are written top row first while y counts from the bottom, so the last row of
 * a grid is y = 0.
 */
using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;
using Vellowick.Game.Tests.BoardTests;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.Levels;

public class LevelContentTests
{
    private const string File = "levels/built.level";

    private static LevelData Read(string grid, string cells = "", int world = 0)
    {
        var load = LevelFile.Parse($"world = {world}\nsolution = R\n[grid]\n{grid}\n[cells]\n{cells}", File);
        Assert.Empty(load.Faults);
        return load.Level!;
    }

    [Fact]
    public void Tiles_stand_on_their_cells_under_one_parent_in_map_order_with_their_fields()
    {
        using var run = new LevelFixture();
        var data = Read("P.cF\n@CAO\n.BL.", "at 2,0: absorbs = true");

        var builder = LevelContent.Build(data, null, new Vector3(10f, 1f, 5f));
        run.Load(builder);

        // The root marks the middle of the board; cell (x, y) is at the tile parent + (x, 0, y).
        Assert.Equal(new Vector3(10f, 1f, 5f), builder.Transform.Position);
        var tiles = builder.Transform.Find(LevelContent.TilesName)!;
        // The board is 4 by 3 cells, so cell (0, 0) lies 1.5 to the left of the root and 1 in
        // front: 10 - 1.5 = 8.5 and 5 - 1 = 4.
        Assert.Equal(new Vector3(8.5f, 1f, 4f), tiles.Position);
        // The order is compared as well as the cells, because later code depends on it, as when
        // the secret picks the last marked tile.
        Assert.Equal(data.Cells.Select(c => c.Cell), builder.Map.Keys);
        foreach (var (cell, tile) in builder.Map)
        {
            Assert.Same(tiles, tile.Transform.Parent);
            Assert.True(Vector3.Distance(tiles.Position + new Vector3(cell.X, 0f, cell.Y), tile.Transform.Position) < 1e-5f);
        }
        Assert.Equal(data.Cells.Select(c => TileTemplates.ClassOf(c.Kind)), builder.Map.Values.Select(t => t.GetType()));

        Assert.Equal(new Vector2Int(0, 1), run.Cell);
        Assert.True(run.At(0, 2).PreferredForSecret);
        Assert.True(run.At(2, 2).coinObject.IsAlive());
        // F at (3, 2) starts closed and O at (3, 1) starts open.
        Assert.False(run.At<FinishTile>(3, 2).Open);
        Assert.True(run.At<FinishTile>(3, 1).Open);
        Assert.True(run.At<DangerTile>(2, 1).CanAbsorbBoulder);
        // The lava absorbs because of the cell line given to Read, whereas the A tile above it
        // does so by its symbol. The plain floor under the boulder does not.
        Assert.True(run.At<LavaTile>(2, 0).CanAbsorbBoulder);
        Assert.False(run.At(1, 0).CanAbsorbBoulder);
        var boulder = run.At(1, 0).boulderObject!;
        Assert.True(run.At(1, 0).hasBoulder);
        Assert.True(boulder.GetComponent<BoulderFx>()!._pushParticles.IsAlive());
        // A coin under a boulder starts on top of it.
        var under = run.At(1, 1);
        Assert.Equal(under.Transform.Position.Y + under.playerOffset.Y + 1.1f, under.coinObject!.Transform.Position.Y, 4);
        Assert.Empty(run.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_secret_goes_to_the_last_marked_tile_in_map_order()
    {
        using var run = new LevelFixture();
        // In map order the top row's P comes first, the bottom row's last.
        run.Load(LevelContent.Build(Read("..P\n@.P\nP..")));
        // The secret is hooked to the move event by hand, so the move below is what places it. The
        // marked tiles are (2, 2), (2, 1) and (0, 0), in that order.
        Board.OnSingleMove += Secrets.SpawnSecret;

        run.Move(Right);

        Assert.True(run.At(0, 0).HasSecret);
        Assert.False(run.At(2, 2).HasSecret || run.At(2, 1).HasSecret);
    }

    [Fact]
    public void A_built_level_plays_on_the_board_pushes_and_completes()
    {
        using var run = new LevelFixture();
        run.Load(LevelContent.Build(Read("@BA.c\n...#F")));

        run.Move(Right);
        // The boulder from (1, 1) ends in the absorbing tile at (2, 1), which opens the way along
        // the top row to the coin.
        Assert.True(run.At(2, 1).absorbedBoulder);
        run.Moves(Right, Right, Right, Right, Down);

        Assert.True(run.Board.Completed);
        // Six moves were asked for and the counter shows 4, so it is not a count of inputs.
        Assert.Equal(4, run.Board.MoveCounter);
    }

    [Fact]
    public void A_pushed_boulder_puffs_dust_that_clears_away()
    {
        using var run = new LevelFixture();
        run.Load(LevelContent.Build(Read("@B..")));

        run.Board.ManuallyMovePlayer(Right);
        // A single frame is run before looking, so that the puff is caught while it lives.
        // Assert.Single also fails if the push makes more than one.
        run.Host.Step();
        var dust = Assert.Single(Objects.FindAll<DustPuff>()).SceneObject;
        Assert.True(dust.IsAlive());
        run.Settle();
        run.Host.StepSeconds(0.6f);

        Assert.False(dust.IsAlive());
        Assert.True(run.At(2, 0).hasBoulder);
    }

    [Fact]
    public void Two_tiles_on_one_cell_are_logged_as_the_builder_does_and_the_first_stays()
    {
        using var run = new LevelFixture();
        var builder = LevelContent.Build(Read("@.c"));
        var tiles = builder.Transform.Find(LevelContent.TilesName)!;
        var first = builder.Map[new Vector2Int(1, 0)];
        // The wall is added after Build but before the board loads, so it is the loading that
        // meets two tiles on one cell.
        var stray = TileTemplates.For(WorldPalette.Jungle).CreateTile(TileKind.Wall, tiles, new Vector2Int(1, 0));
        stray.Name = "Stray";

        run.Load(builder);

        Assert.Equal(
            [$"Duplicate tile 'Stray' at position (1, 0) in level {builder.Name}", $"Duplicate tile is '{first.Name}'"],
            run.Logs.Messages(LogLevel.Error));
        Assert.Same(first, builder.Map[new Vector2Int(1, 0)]);
        // The stray is a wall, so reaching (1, 0) proves that the board plays on the first tile
        // and not merely that the map lists it.
        run.Move(Right);
        Assert.Equal(new Vector2Int(1, 0), run.Cell);
    }

    [Fact]
    public void Verify_names_the_file_and_the_line_of_a_coin_or_boulder_without_its_visual_and_of_a_start_without_a_tile()
    {
        using var run = new LevelFixture();
        var data = Read("..c\n@B.");
        var builder = LevelContent.Build(data);
        // Build gives coins and boulders their visuals, so the test has to break them itself: the
        // coin object is destroyed and the boulder loses its particles.
        Objects.DestroyImmediate(builder.Map[new Vector2Int(2, 1)].coinObject);
        builder.Map[new Vector2Int(1, 0)].boulderObject!.GetComponent<BoulderFx>()!._pushParticles = null;

        Assert.Equal(
        [
            new LevelFault(File, 4, "the coin at (2, 1) has no visual"),
            new LevelFault(File, 5, "the boulder at (1, 0) has no push effects"),
        ], LevelContent.Verify(data, builder));

        // Reuses the parsed cells with a start outside the grid. That fault is tied to no line of
        // the text and carries 0.
        var nowhere = new LevelData { Source = File, Start = new Vector2Int(7, 7), Cells = data.Cells };
        Assert.Contains(new LevelFault(File, 0, "the start cell (7, 7) holds no tile"), LevelContent.Verify(nowhere, builder));
    }

    [Fact]
    public void A_level_whose_start_holds_no_tile_builds_logs_and_is_not_loaded()
    {
        using var run = new LevelFixture();
        var data = Read("@.");
        var broken = new LevelData { Source = File, Name = "Broken", Start = new Vector2Int(5, 5), Cells = data.Cells };

        var builder = LevelContent.Build(broken);
        builder.InitializeBoard();

        Assert.Contains($"{File}: the start cell (5, 5) holds no tile", run.Logs.Messages(LogLevel.Error));
        // Two separate errors are expected. One opens with the file's name, matched in full above;
        // this one says the same without that prefix.
        Assert.Contains(run.Logs.Messages(LogLevel.Error), m => m.Contains("start cell (5, 5) holds no tile", StringComparison.Ordinal) && !m.StartsWith(File, StringComparison.Ordinal));
        Assert.Null(run.Board.GetTile(run.Board.GetPlayerPosition()));
    }

    [Theory]
    [MemberData(nameof(LevelFileTests.EveryKind), MemberType = typeof(LevelFileTests))]
    public void Every_kind_of_the_game_is_built_as_its_class_and_loads(TileKind kind)
    {
        using var run = new LevelFixture();
        // WithOne yields a level text with the wanted kind at (1, 0), the cell looked up below.
        var data = LevelFile.Parse(LevelFileTests.WithOne(TileKinds.Of(kind)), File).Level!;

        var builder = LevelContent.Build(data);
        run.Load(builder);

        Assert.Equal(TileKinds.Of(kind).ClassName, builder.Map[new Vector2Int(1, 0)].GetType().Name);
        // An empty error log shows that the kind also survives loading, beyond being made as the
        // right class.
        Assert.Empty(run.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void Buttons_doors_spikes_and_springs_take_their_fields_and_the_buttons_their_targets_in_file_order()
    {
        using var run = new LevelFixture();
        // The symbols stand at x = 0 to 6 in a single row, so b is (1, 0) and j is (6, 0). The
        // hold button at (2, 0) gets no line of its own, to show its defaults.
        var data = Read("@bhtdsj", "at 1,0: tint = Blue; targets = 5,0 4,0; spawns_secret = true\nat 3,0: timer = 4; tint = Green\n"
            + "at 4,0: open = true; presses = 2\nat 5,0: lethal = false\nat 6,0: wait_for_bounce = true");

        run.Load(LevelContent.Build(data));

        var toggle = run.At<ToggleButton>(1, 0);
        Assert.Equal((TileTint.Blue, true), (toggle.tint, toggle.spawnSecret));
        // The targets are written 5,0 before 4,0 on purpose: sorting them by cell would turn the
        // list round and fail.
        Assert.Equal([run.At(5, 0), run.At(4, 0)], toggle.connectedTiles);
        Assert.Equal((TileTint.Red, 0), (run.At<HoldButton>(2, 0).tint, run.At<HoldButton>(2, 0).connectedTiles.Count));
        Assert.Equal((4, TileTint.Green), (run.At<TimerButton>(3, 0).timerDuration, run.At<TimerButton>(3, 0).tint));
        var door = run.At<DoorTile>(4, 0);
        // The door takes both its settings: it can be entered from the start and asks for two
        // presses.
        Assert.Equal((true, 2), (door.Enterable, door._requiredButtons));
        Assert.False(run.At<SpikeTile>(5, 0).lethal);
        Assert.True(run.At<JumpTile>(6, 0).waitForIdleAnim);
        // The targets wear the button's tint, told by its symbol too; a door nobody switches shows none.
        Assert.Equal(TileTint.Blue, door.GetComponentInChildren<TintSymbol>()!.Shown);
        Assert.Equal(TileTint.Blue, run.At(5, 0).GetComponentInChildren<TintSymbol>()!.Shown);
        Assert.Equal(WorldPalette.Tints[(int)TileTint.Blue], door.DoorObject!.Transform.Find("Body")!.SceneObject.GetComponent<Renderer>()!.SharedMaterial!.Color);
        Assert.Equal(TileTint.Green, run.At(3, 0).GetComponentInChildren<TintSymbol>()!.Shown);
        Assert.Empty(run.Logs.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_world_draws_every_kind_and_state_from_its_own_templates(int world)
    {
        using var run = new LevelFixture();
        var builder = LevelContent.Build(Read("@c#F\nODLT\n.B..", world: world));
        var palette = WorldPalette.For(world);

        // These parts are read before the board loads, so they come from the world's templates
        // alone. The floor colour is compared with the palette of the world under test, which
        // would expose a template taken from another world.
        var floor = builder.Map[new Vector2Int(3, 0)].Transform.Find("Block/Top")!.SceneObject.GetComponent<Renderer>()!;
        Assert.Equal(palette.FloorAlt, floor.Material.Color);
        Assert.True(builder.Map[new Vector2Int(2, 2)].Transform.GetChild(0).SceneObject.Name == "TopWall");
        Assert.NotNull(builder.Map[new Vector2Int(3, 1)].GetComponent<TreasureTile>()!._treasureLid);
        Assert.NotNull(builder.Map[new Vector2Int(2, 1)].GetComponent<LavaTile>()!._lavaRenderer);

        // An exit shows its state: sealed while closed, glowing once open, and sealed again when undone.
        run.Load(builder);
        // One frame runs before the exits are read, so that they have had an update since loading.
        run.Host.Step();
        var exit = builder.Map[new Vector2Int(3, 2)].Transform;
        Assert.True(exit.Find("Slab")!.SceneObject.ActiveSelf);
        Assert.False(exit.Find("Glow")!.SceneObject.ActiveSelf);
        Assert.True(builder.Map[new Vector2Int(0, 1)].Transform.Find("Glow")!.SceneObject.ActiveSelf);
        // This move takes the only coin of the grid, at (1, 2), which opens the closed exit at (3,
        // 2).
        run.Move(Right);
        run.Host.StepSeconds(0.5f);
        Assert.True(builder.GetComponentsInChildren<Tile>().OfType<FinishTile>().All(f => f.Open));
        Assert.False(exit.Find("Slab")!.SceneObject.ActiveSelf);
        Assert.True(exit.Find("Glow")!.SceneObject.ActiveSelf);
        // Undoing the move must close the exit again, so the visuals have to follow the state in
        // both directions.
        run.Board.Undo();
        run.Host.StepSeconds(0.5f);
        Assert.True(exit.Find("Slab")!.SceneObject.ActiveSelf);
        Assert.False(exit.Find("Glow")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_character_turns_to_face_each_move()
    {
        using var run = new LevelFixture();
        // From the middle cell the four moves go round a square and end where they began, so none
        // meets the edge.
        run.Load(LevelContent.Build(Read("...\n.@.\n...")));

        // Grid y runs along world Z, so Up faces +Z and Down faces -Z.
        foreach (var (move, facing) in new[] { (Right, Vector3.UnitX), (Down, -Vector3.UnitZ), (Left, -Vector3.UnitX), (Up, Vector3.UnitZ) })
        {
            run.Move(move);
            run.Host.StepSeconds(0.5f);
            Assert.True(Vector3.Distance(facing, Rotations.Forward(run.Player.Transform.Rotation)) < 1e-3f, $"{move}");
        }
    }
}
