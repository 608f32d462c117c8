/*
 * Checks what loading and unloading a level do to the board: which hooks survive, where the
 * character starts, which loads are refused and what an unload puts back. Each test builds a
 * LevelFixture, loads a small map of text rows, drives it with moves and reads the tiles and Board
 * back. The hooks on Board are static and so outlive a fixture. A load clears the per-move ones,
 * so tests that need a per-move listener subscribe after loading.
 */
using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class LoadTests
{
    [Fact]
    public void A_load_clears_the_per_move_hooks_and_puts_the_step_counter_first()
    {
        using var level = new LevelFixture();
        var stale = 0;
        // Planted before the load with plain assignment. Had the load kept one of these, the step
        // to the right could raise stale above 0.
        Board.OnSingleMove = () => stale++;
        Board.AfterSingleMove = () => stale++;
        Board.OnFinishedMoving = () => stale++;
        var seenCount = -1;
        var afterInit = 0;
        // AfterInit runs within the load, once the old hooks are gone. The listener it adds
        // therefore stands behind what the load itself subscribed, and reading 1 rather than 0
        // shows that the counter had already run.
        Board.AfterInit = () =>
        {
            afterInit++;
            Board.OnFinishedMoving += () => seenCount = Board.Instance.MoveCounter;
        };
        try
        {
            level.Load("@.");
            level.Move(Right);
        }
        finally
        {
            // The hook is static and a load does not clear it, so without this reset it would run
            // again in the loads of later tests.
            Board.AfterInit = null;
        }

        Assert.Equal(0, stale);
        Assert.Equal(1, afterInit);
        Assert.Equal(1, seenCount); // the counter ran before the listener that subscribed after it
        Assert.Null(Board.OnSingleMove);
        Assert.Null(Board.AfterSingleMove);
    }

    /// <summary>
    /// The makers are registered as x, y, z but the map reads z, x, y, so the expected order can
    /// come only from the map. One step asks the three traps twice, once for the step and once at
    /// rest, which gives six entries.
    /// </summary>
    [Fact]
    public void Traps_are_asked_in_map_order()
    {
        var asked = new List<string>();
        var makers = new Dictionary<char, LevelFixture.TileMaker>();
        foreach (var name in "xyz")
        {
            // The loop variable is new in each pass, so each trap records its own letter and not
            // the last one.
            makers[name] = (p, c) =>
            {
                var trap = TilePrimitives.CreateTile<TrapTile>(p, c);
                trap.Answer = (_, _) =>
                {
                    asked.Add(name.ToString());
                    return TrapResult.NotHit;
                };
                return trap;
            };
        }
        using var level = new LevelFixture();
        level.Load(["zx_", "y@."], makers);

        level.Move(Right);

        // Map order is hierarchy order: the top line's tiles were made first.
        Assert.Equal(["z", "x", "y", "z", "x", "y"], asked);
    }

    [Theory]
    [InlineData(new[] { "@.." }, 0)]
    [InlineData(new[] { "@P." }, 1)]
    [InlineData(new[] { "@PP" }, 2)]
    public void The_secret_goes_to_the_last_preferred_tile_or_the_start(string[] rows, int x)
    {
        using var level = new LevelFixture();
        level.Load(rows);
        // Must follow the load, which would clear this subscription.
        Board.OnSingleMove += Secrets.SpawnSecret;

        level.Move(Up); // a bump spawns nothing: the cell does not change
        Assert.False(Secrets.State.SecretSpawned);
        level.Move(Right);

        Assert.True(level.At(x, 0).HasSecret);
        Assert.True(level.At(x, 0).secretObject.IsAlive());
        // Held in a local so that the object itself can still be checked after the undo has taken
        // the secret off the tile.
        var coin = level.At(x, 0).secretObject!;
        Assert.Equal(level.At(x, 0).Transform.Position + new Vector3(0, 0.5f, 0), coin.Transform.Position);

        level.Board.Undo();
        level.Host.Step();
        Assert.False(level.At(x, 0).HasSecret);
        Assert.False(coin.IsAlive());
        Assert.False(Secrets.State.SecretSpawned);
    }

    [Fact]
    public void A_second_spawn_while_the_coin_lies_on_the_board_changes_nothing()
    {
        using var level = LevelFixture.With("@..");
        Board.OnSingleMove += Secrets.SpawnSecret;
        level.Move(Right);
        var coin = level.At(0, 0).secretObject;

        // From here a move calls two spawners while the first coin still lies on cell 0. A respawn
        // would show as a dead coin or as a different object on the tile.
        Board.OnSingleMove += level.Board.SpawnSecret;
        level.Move(Right);
        level.Host.Step();

        Assert.True(coin.IsAlive());
        Assert.Same(coin, level.At(0, 0).secretObject);
    }

    [Fact]
    public void Loading_twice_is_logged_and_loads_again()
    {
        using var level = LevelFixture.With("@.");
        level.Move(Right);
        var second = level.Make(["..@"]);
        second.playerPos = new Vector2Int(2, 0);

        // There is no Unload in between. The error is logged, yet the new level takes over: the
        // character stands on cell 2, the counter falls from 1 to 0, and a move to the left works
        // on the new map.
        level.Load(second);

        Assert.Contains("Tried to load board that's already loaded", level.Logs.Messages(LogLevel.Error));
        Assert.Equal(new Vector2Int(2, 0), level.Cell);
        Assert.Equal(0, level.Board.MoveCounter);
        level.Move(Left);
        Assert.Equal(new Vector2Int(1, 0), level.Cell);
    }

    [Fact]
    public void A_level_whose_start_cell_holds_no_tile_is_refused_and_the_board_keeps_its_level()
    {
        using var level = LevelFixture.With("@.");
        var broken = level.Make(["..."]);
        broken.playerPos = new Vector2Int(7, 7);

        broken.InitializeBoard();

        Assert.Contains(level.Logs.Messages(LogLevel.Error), m => m.Contains("start cell (7, 7) holds no tile", StringComparison.Ordinal));
        level.Move(Right);
        Assert.Equal(new Vector2Int(1, 0), level.Cell);
    }

    [Fact]
    public void Unload_restores_the_authored_state_and_keeps_the_facing()
    {
        using var level = LevelFixture.With("@cB.");
        // The first move takes the coin on cell 1, the second pushes the boulder from cell 2 to 3
        // while the character stays, and the third walks back to cell 0. That leaves a coin, a
        // boulder and a facing for the unload to deal with.
        level.Moves(Right, Right, Left);
        Assert.Equal(Left, level.Board.GetPlayerDirection());

        level.Board.Unload();
        level.Rest();

        Assert.False(level.At(1, 0).CoinCollected);
        Assert.True(level.At(1, 0).coinObject!.ActiveSelf);
        Assert.True(level.At(2, 0).hasBoulder);
        Assert.False(level.At(3, 0).hasBoulder);
        Assert.False(level.Player.ActiveSelf);
        Assert.Same(level.Board.Transform, level.Player.Transform.Parent);

        // The facing belongs to the board and not to the level, so it is still Left in a new level
        // that has seen no move.
        level.Load(level.Make(["@."]));
        Assert.Equal(Left, level.Board.GetPlayerDirection());
        Assert.True(level.Player.ActiveSelf);
    }

    [Fact]
    public void No_move_runs_on_an_unloaded_board()
    {
        using var level = LevelFixture.With("@c.");
        level.Board.Unload();

        // Had this move run, it would have taken the coin on cell 1 and changed the cell, the two
        // things checked below.
        level.Board.ManuallyMovePlayer(Right);
        level.Settle();

        Assert.False(level.At(1, 0).CoinCollected);
        Assert.Equal(new Vector2Int(0, 0), level.Cell);
    }

    [Fact]
    public void The_character_starts_just_above_the_start_cell_under_the_level_root_s_parent()
    {
        using var level = new LevelFixture();
        var world = new SceneObject("World");
        var builder = level.Make([".@"]);
        // Set before the load, because the load places the character under the parent that the
        // level root has at that time.
        builder.Transform.SetParent(world.Transform);

        level.Load(builder);

        // A cell is one unit wide, so start cell 1 gives x = 1. The 0.05 lifts the character off
        // the tile.
        Assert.Equal(builder.Transform.Position + new Vector3(1, 0.05f, 0), level.Player.Transform.Position);
        Assert.Same(world.Transform, level.Player.Transform.Parent);
    }
}
