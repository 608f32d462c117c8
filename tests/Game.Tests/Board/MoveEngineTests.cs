/*
 * Checks how one move runs from input to rest: the step, what the tiles and traps do to it,
 * whether it is counted, and what one undo takes back. The levels are small text maps. Traps are
 * asked with a new and an old cell, which differ during a step and are equal once the character is
 * at rest, and several tests rest on that difference. Move plays a move to its end, while
 * ManuallyMovePlayer only starts one, so tests that look inside a move use the latter and step the
 * frames themselves.
 */
using Controllers;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class MoveEngineTests
{
    public static TheoryData<string, int, int, bool, Board.PlayerState> Counting => new()
    {
        // level row (start at the left, moving right), counter after, cell x after, dead, state
        { "@..", 1, 1, false, Board.PlayerState.Walking },
        { "@#", 0, 0, false, Board.PlayerState.Pushing },
        { "@B.", 0, 0, false, Board.PlayerState.Pushing },
        { "@_.", 0, 0, false, Board.PlayerState.Stumbling },
        { "@D", 0, 0, false, Board.PlayerState.Stumbling },
        { "@>_", 1, 2, true, Board.PlayerState.Falling },
        { "@K", 0, 1, true, Board.PlayerState.Falling },
    };

    [Theory]
    [MemberData(nameof(Counting))]
    public void A_move_is_counted_when_it_changes_the_cell_unless_a_trap_kills_at_rest(
        string row, int counter, int cellX, bool dead, Board.PlayerState state)
    {
        using var level = LevelFixture.With(row);
        level.Move(Right);

        Assert.Equal(counter, level.Board.MoveCounter);
        Assert.Equal(new Vector2Int(cellX, 0), level.Cell);
        Assert.Equal(dead, level.Board.Dead);
        Assert.Equal(state, level.Board.GetPlayerState());
        Assert.False(level.Board.IsHandlingInput());

        // This works for the uncounted rows too, because a bump is recorded when it is the first
        // move.
        level.Board.Undo();
        Assert.Equal(0, level.Board.MoveCounter);
        Assert.Equal(new Vector2Int(0, 0), level.Cell);
        Assert.False(level.Board.Dead);
    }

    [Fact]
    public void The_step_onto_the_finish_completes_the_level_with_the_count_before_it()
    {
        using var level = LevelFixture.With("@cF");
        level.Move(Right);
        Assert.True(level.At<Tiles.FinishTile>(2, 0).Open);
        var finishedMoving = 0;
        // Subscribed after the step onto the coin, so it would count the finishing step alone.
        // That step raises no OnFinishedMoving, which is why the counter stays at 1.
        Board.OnFinishedMoving += () => finishedMoving++;

        level.Move(Right);

        Assert.True(level.Board.Completed);
        Assert.Equal(1, level.Board.MoveCounter);
        Assert.Equal(0, finishedMoving);
        Assert.Contains("moves: 1", level.Logs.Messages(LogLevel.Info));
    }

    /// <summary>
    /// Pickup, counter and cell change at different points of the move but share one undo entry.
    /// The position is read without stepping a frame, so the undo puts the character back at once,
    /// with no slide.
    /// </summary>
    [Fact]
    public void One_undo_of_a_step_onto_a_coin_reverts_pickup_counter_and_cell()
    {
        using var level = LevelFixture.With("@c.");
        level.Move(Right);
        var coin = level.At(1, 0);
        Assert.True(coin.CoinCollected);
        Assert.False(coin.coinObject!.ActiveSelf);
        Assert.Equal(1, level.Board.MoveCounter);

        level.Board.Undo();

        Assert.False(coin.CoinCollected);
        Assert.True(coin.coinObject!.ActiveSelf);
        Assert.Equal(0, level.Board.MoveCounter);
        Assert.Equal(new Vector2Int(0, 0), level.Cell);
        Assert.Equal(level.StandPoint(0, 0), level.Player.Transform.Position);
    }

    [Fact]
    public void Collecting_the_last_coin_opens_every_finish_tile_and_its_undo_closes_them()
    {
        using var level = LevelFixture.With("F@cF");
        level.Move(Right);
        Assert.True(level.At<Tiles.FinishTile>(0, 0).Open);
        Assert.True(level.At<Tiles.FinishTile>(3, 0).Open);

        level.Board.Undo();

        Assert.False(level.At<Tiles.FinishTile>(0, 0).Open);
        Assert.False(level.At<Tiles.FinishTile>(3, 0).Open);
        Assert.Equal(new Vector2Int(1, 0), level.Cell);
    }

    /// <summary>
    /// Walls on four sides turn both moves into bumps. The first is recorded with the facing before
    /// it, Up. The second turns the character to the right without leaving an entry, so a single
    /// undo goes from Right straight back to Up, past Left.
    /// </summary>
    [Fact]
    public void A_bump_is_undoable_only_as_the_first_recorded_move()
    {
        using var level = LevelFixture.With(" # ", "#@#", " # ");
        level.Move(Left);
        Assert.True(level.Board.GetPlayerBlocked());
        Assert.Equal(Left, level.Board.GetPlayerDirection());
        level.Move(Right);
        Assert.Equal(Right, level.Board.GetPlayerDirection());

        level.Board.Undo(); // the second bump registered nothing; this reverts the first one

        Assert.Equal(Up, level.Board.GetPlayerDirection());
        Assert.Equal(0, level.Board.MoveCounter);
    }

    [Fact]
    public void A_glide_into_a_wall_is_counted_and_asks_no_trap_at_rest_but_lets_go_of_its_queued_toggles()
    {
        using var level = LevelFixture.With("@.>#", "K...");
        var trap = level.At<TrapTile>(0, 0);
        var toggled = 0;
        level.Move(Right);
        // The first move has asked the trap as well, so the count restarts here and covers the
        // glide alone.
        trap.Asked = 0;
        level.Board.QueueToggleOnExitMove(_ => toggled++, true);

        level.Move(Right); // onto the carry tile, carried into the wall: ends at once

        Assert.Equal(2, level.Board.MoveCounter);
        Assert.Equal(1, toggled); // the move changed cell, so what it queued runs with it
        Assert.Equal(2, trap.Asked); // only the two steps asked it, nothing at rest

        // A further move shows that the toggle left the queue when it ran: the count stays at 1.
        level.Move(Down);
        Assert.Equal(1, toggled);
    }

    /// <summary>
    /// The trap m comes first in map order and answers MoveHit, which must not keep k from being
    /// asked. The character dies at rest, so the counter stays at 0 although the cell had changed,
    /// and the undo revives it.
    /// </summary>
    [Fact]
    public void Two_traps_at_rest_the_first_a_move_hit_and_the_second_deadly_kill()
    {
        var makers = new Dictionary<char, LevelFixture.TileMaker>
        {
            ['m'] = (p, c) => Trap(p, c, TrapResult.MoveHit),
            ['k'] = (p, c) => Trap(p, c, TrapResult.DeadlyHit),
        };
        using var level = new LevelFixture();
        level.Load(["mk", "@."], makers);

        level.Move(Right);

        Assert.True(level.Board.Dead);
        Assert.Equal(0, level.Board.MoveCounter);
        level.Board.Undo();
        Assert.False(level.Board.Dead);
        Assert.Equal(new Vector2Int(0, 0), level.Cell);
    }

    private static TrapTile Trap(Transform parent, Vector2Int cell, TrapResult atRest)
    {
        var trap = Tiles.TilePrimitives.CreateTile<TrapTile>(parent, cell);
        // Equal cells mean that the character is at rest. Steps get NotHit, so the answer under
        // test comes only after the arrival.
        trap.Answer = (p, o) => p == o ? atRest : TrapResult.NotHit;
        return trap;
    }

    /// <summary>
    /// The wall stops the move to the left, and at rest the trap orders a push to the right. Bump
    /// and push are one move: it ends on cell 2 and is counted once, for the change of cell.
    /// </summary>
    [Fact]
    public void A_trap_that_orders_a_push_after_a_bump_keeps_the_move_going()
    {
        var fired = false;
        var makers = new Dictionary<char, LevelFixture.TileMaker>
        {
            ['w'] = (p, c) =>
            {
                var wind = Tiles.TilePrimitives.CreateTile<TrapTile>(p, c);
                wind.Answer = (n, o) =>
                {
                    // Limits the trap to one push, given only at rest and only after the bump to
                    // the left.
                    if (fired || n != o || Board.Instance.GetPlayerDirection() != Left)
                        return TrapResult.NotHit;
                    fired = true;
                    Board.Instance.OverrideTriggerMove(Right);
                    return TrapResult.MoveHit;
                };
                return wind;
            },
        };
        using var level = new LevelFixture();
        level.Load(["w__", "#@."], makers);

        level.Move(Left);

        Assert.Equal(new Vector2Int(2, 0), level.Cell);
        Assert.Equal(1, level.Board.MoveCounter);
    }

    [Fact]
    public void A_move_is_refused_while_one_runs_and_while_dead()
    {
        using var level = LevelFixture.With("@...");
        level.Board.ManuallyMovePlayer(Right);
        // No frame has run since the first call, so that move is still under way. A second move
        // that was accepted or queued would end on cell 2.
        level.Board.ManuallyMovePlayer(Right);
        level.Settle();
        Assert.Equal(new Vector2Int(1, 0), level.Cell);

        level.Board.GameOver(level.At(1, 0));
        level.Board.ManuallyMovePlayer(Right);
        Assert.False(level.Board.IsHandlingInput());
        Assert.Equal(new Vector2Int(1, 0), level.Cell);
    }

    [Fact]
    public void A_plain_step_slides_the_character_for_a_fifth_of_a_second()
    {
        using var level = LevelFixture.With("@.");
        level.Host.Step();
        level.Board.ManuallyMovePlayer(Right);
        var frames = level.Host.StepUntil(() => !level.Board.IsHandlingInput());

        // Twelve frames reach 12 × 5/64 = 0.9375 and the thirteenth would reach 1.015625. The
        // character still stands exactly on the stand point, so the overshoot is not carried into
        // its position.
        Assert.Equal(13, frames); // 5 × 1/64 per frame reaches 1 in the 13th frame
        Assert.Equal(level.StandPoint(1, 0), level.Player.Transform.Position);
    }
}
