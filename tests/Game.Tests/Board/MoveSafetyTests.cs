/*
 * Checks that the board can still be used after a move ends in an unusual way: by death on the
 * finish, by completing the level, by an exception, or because the level is taken away in
 * mid-move. Traps and tiles made for the purpose cause these endings at a chosen moment. The tests
 * then look for leftovers, such as queued toggles, running routines or a board that still handles
 * input, and usually play on or undo to show that none remain.
 */
using System.Collections;
using Controllers;
using Tiles;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

/// <summary>The board stays sound when a move dies, completes, or is cut off by a level change.</summary>
public class MoveSafetyTests
{
    private static readonly Vector2Int Finish = new(1, 0);

    /// <summary>
    /// Wraps an answer in a tile maker. The answer gets the new cell first and the old one second,
    /// and the two are equal when the trap is asked at rest.
    /// </summary>
    private static LevelFixture.TileMaker TrapAt(Func<Vector2Int, Vector2Int, TrapResult> answer) => (p, c) =>
    {
        var trap = TilePrimitives.CreateTile<TrapTile>(p, c);
        trap.Answer = answer;
        return trap;
    };

    [Fact]
    public void A_character_killed_on_the_step_onto_an_open_finish_completes_nothing()
    {
        var makers = new Dictionary<char, LevelFixture.TileMaker>
        {
            ['k'] = TrapAt((n, o) => n == Finish && n != o ? TrapResult.DeadlyHit : TrapResult.NotHit),
        };
        using var level = new LevelFixture();
        level.Load(["k_", "@O"], makers);

        level.Move(Right);

        Assert.True(level.Board.Dead);
        Assert.False(level.Board.Completed);
        Assert.DoesNotContain(level.Logs.Messages(LogLevel.Info), m => m.StartsWith("moves:", StringComparison.Ordinal));
        Assert.Equal(-1, GameLevelController.Instance.CurrentWorldAndLevel.Level);
    }

    [Fact]
    public void The_move_that_completes_the_level_ends_there_without_traps_or_toggles_at_rest()
    {
        var makers = new Dictionary<char, LevelFixture.TileMaker>
        {
            ['k'] = TrapAt((p, o) => p == o && p == Finish ? TrapResult.DeadlyHit : TrapResult.NotHit),
        };
        using var level = new LevelFixture();
        level.Load(["k_", "@O"], makers);
        var toggled = 0;
        // Queues a toggle in the finishing move itself. It would run at the end of an ordinary
        // move that changes cell, so 0 shows that this move stopped earlier.
        Board.OnSingleMove += () => level.Board.QueueToggleOnExitMove(_ => toggled++, true);

        level.Move(Right);

        Assert.True(level.Board.Completed);
        Assert.False(level.Board.Dead);
        Assert.Equal(0, toggled);
        Assert.Equal(0, level.Board.MoveCounter);
        Assert.False(level.Board.IsHandlingInput());
    }

    /// <summary>
    /// The exception comes after the cell has changed, so the character is left on cell 1 and the
    /// board has to release input all the same. The move was already recorded, which lets the undo
    /// bring it back. The tile throws only once, so the second walk crosses it.
    /// </summary>
    [Fact]
    public void A_move_that_fails_midway_releases_the_board_and_its_undo_brings_the_character_back()
    {
        var makers = new Dictionary<char, LevelFixture.TileMaker>
        {
            ['x'] = (p, c) => TilePrimitives.CreateTile<FailingLandingTile>(p, c),
        };
        using var level = new LevelFixture();
        level.Load(["@x."], makers);

        level.Move(Right);

        Assert.False(level.Board.IsHandlingInput());
        Assert.Contains(level.Logs.Messages(LogLevel.Error), m => m.Contains("landing failed", StringComparison.Ordinal));
        Assert.Equal(new Vector2Int(1, 0), level.Cell);
        level.Board.Undo();
        Assert.Equal(new Vector2Int(0, 0), level.Cell);
        level.Moves(Right, Right);
        Assert.Equal(new Vector2Int(2, 0), level.Cell);
        level.Board.UndoAll();
        Assert.Equal(new Vector2Int(0, 0), level.Cell);
    }

    [Fact]
    public void A_slide_cut_off_by_a_world_change_does_not_hold_up_the_next_level()
    {
        using var level = LevelFixture.With("@B.");
        level.Board.ManuallyMovePlayer(Right);
        // Four frames leave the boulder in mid-slide, as the check below confirms. After a
        // finished slide the test would prove nothing.
        level.Host.Step(4);
        Assert.True(level.Board.IsAnimatingBoulder);

        // A world change drops the history unrun, takes the board down and unloads the old scene.
        level.Board.ClearUndo();
        level.Board.Unload();
        Objects.Destroy(level.Level.SceneObject);
        level.Host.Step();

        level.Load("@B.");
        Assert.False(level.Board.IsAnimatingBoulder);
        // A push needs the board free of the old slide. The boulder reaching cell 2 shows that the
        // stale animation does not block it.
        level.Move(Right);
        Assert.True(level.At(2, 0).hasBoulder);
    }

    [Fact]
    public void Unload_leaves_no_routine_of_the_old_level_and_the_next_level_idles()
    {
        using var level = LevelFixture.With("@Bc");
        level.Move(Right); // the boulder arrives on the coin, which starts rising
        level.Board.StartIdle();

        level.Board.Unload();

        Assert.Equal(0, level.Host.World.Routines.EngineCount);
        var coinTile = level.At(2, 0);
        // The coin is back at its rest height, 0.55 above the tile's stand offset. Stopping the
        // rise alone would have left it somewhere on its way up.
        Assert.Equal(coinTile.Transform.Position.Y + coinTile.playerOffset.Y + 0.55f, coinTile.coinObject!.Transform.Position.Y, 5);

        var makers = new Dictionary<char, LevelFixture.TileMaker>
        {
            ['i'] = (p, c) => TilePrimitives.CreateTile<IdleCountingTile>(p, c),
        };
        level.Load(["i."], makers);
        // The first level was unloaded while idling. The new tile is still asked to idle, once, so
        // the earlier idle does not count as running.
        level.Board.StartIdle();
        Assert.Equal(1, level.At<IdleCountingTile>(0, 0).Idles);
    }

    /// <summary>
    /// The toggle is queued between moves and would run with the next step that changes cell. Both
    /// ways back, a single undo and a full restart, have to empty the queue before that step.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Toggles_left_queued_by_a_move_are_dropped_by_undo_and_restart(bool restart)
    {
        using var level = LevelFixture.With("@...");
        level.Move(Right);
        var toggled = 0;
        level.Board.QueueToggleOnExitMove(_ => toggled++, true);

        if (restart)
            level.Board.UndoAll();
        else
            level.Board.Undo();
        level.Move(Right);

        Assert.Equal(0, toggled);
    }

    [Fact]
    public void Undo_returns_the_character_to_where_the_move_began_after_a_push_that_followed_a_bump_opened_the_exits()
    {
        var fired = false;
        var makers = new Dictionary<char, LevelFixture.TileMaker>
        {
            ['w'] = TrapAt((n, o) =>
            {
                if (fired || n != o || Board.Instance.GetPlayerDirection() != Left)
                    return TrapResult.NotHit;
                fired = true;
                Board.Instance.OverrideTriggerMove(Right);
                return TrapResult.MoveHit;
            }),
        };
        using var level = new LevelFixture();
        level.Load(["w#__", "#@cF"], makers);
        // Uses up the one bump that gets recorded. The bump to the left then leaves no entry of
        // its own, and the undo depends on what the push recorded.
        level.Move(Down); // a stumble that turns: the level's first recorded move

        // Bump left; the trap pushes the character right, onto the last coin, which opens the exit. The bump is no
        // arrival, so the start cell is not landed on again.
        level.Move(Left);
        Assert.Equal(new Vector2Int(2, 0), level.Cell);
        Assert.True(level.At<FinishTile>(3, 0).Open);
        Assert.Equal(1, level.Board.MoveCounter);

        // Has to take back the push together with the pickup and the opened exit, and to stop at
        // cell 1, where the move began.
        level.Board.Undo();

        Assert.Equal(new Vector2Int(1, 0), level.Cell);
        Assert.Equal(level.StandPoint(1, 0), level.Player.Transform.Position);
        Assert.False(level.At<FinishTile>(3, 0).Open);
        Assert.False(level.At(2, 0).CoinCollected);
        Assert.Equal(0, level.Board.MoveCounter);
    }
}

/// <summary>
/// Throws on the first landing and behaves as a plain tile afterwards, so one test can watch a move
/// fail and then walk over the same tile.
/// </summary>
internal sealed class FailingLandingTile : Tile
{
    private bool _failed;

    public override bool Enterable => true;

    public override Direction? LandOnTile(OrderedDictionary<Vector2Int, Tile> map, Vector2Int pos, Direction dir)
    {
        if (_failed)
            return null;
        // Set before the throw, since nothing after it would run and the tile would fail on each
        // landing.
        _failed = true;
        throw new InvalidOperationException("landing failed");
    }
}

internal sealed class IdleCountingTile : Tile
{
    public int Idles;

    public override bool Enterable => true;

    /// <summary>
    /// Not an iterator itself: it counts and then hands on the base routine, so Idles rises at the
    /// call and not when the routine first advances.
    /// </summary>
    public override IEnumerator AnimateIdle(SceneObject playerObject)
    {
        Idles++;
        return base.AnimateIdle(playerObject);
    }
}
