/*
 * Covers the board's undo history, which is kept in sections: each move opens one, actions
 * registered during the move go into it, and Undo runs the newest section that holds any. UndoAll,
 * the restart, takes back all of them. The tests look at the character's cell, the move counter,
 * the log and the static OnUndoFinished event.
 */
using Controllers;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class UndoHistoryTests
{
    [Fact]
    public void Undo_and_restart_right_after_a_load_do_nothing_and_raise_nothing()
    {
        using var level = LevelFixture.With("@.");
        var finished = 0;
        void Count() => finished++;
        // The event is static, so the handler is removed in a finally block; otherwise a failed
        // assertion would leave it attached for later tests.
        Board.OnUndoFinished += Count;
        try
        {
            level.Board.Undo();
            level.Board.UndoAll();
            Assert.Equal(0, finished);
        }
        finally
        {
            Board.OnUndoFinished -= Count;
        }
    }

    [Theory]
    [InlineData(false)] // the very first move, the way the character faces: nothing to take back
    [InlineData(true)]  // after a step that restart takes back
    public void A_restart_after_a_stumble_stands_the_character_up(bool steppedFirst)
    {
        // The gap is at 0,1, straight above the start at 0,0.
        using var level = LevelFixture.With("_.", "@.");
        var start = level.Cell;
        if (steppedFirst)
        {
            // There and back, so that the stumble begins from the same cell in both cases but with
            // two moves in the history.
            level.Move(Right);
            level.Move(Left);
        }
        level.Move(Up); // towards the gap: a stumble
        Assert.Equal(Board.PlayerState.Stumbling, level.Board.GetPlayerState());

        level.Board.UndoAll();

        Assert.Equal(Board.PlayerState.Standing, level.Board.GetPlayerState());
        Assert.Equal(start, level.Cell);
    }

    [Fact]
    public void An_action_registered_without_a_section_is_logged_and_dropped()
    {
        using var level = LevelFixture.With("@.");
        var ran = false;
        // No move has been made, so there is no section to put the action in. The undos below
        // prove that it was not kept for the next move either.
        level.Board.AddUndoAction(() => ran = true);
        level.Move(Right);
        level.Board.Undo();
        level.Board.Undo();

        Assert.False(ran);
        Assert.Contains("Undo not initialized", level.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void Undo_discards_empty_trailing_sections_and_reverts_the_move_before_them()
    {
        using var level = LevelFixture.With("@.#");
        level.Move(Right);
        level.Move(Right); // a bump: its section stays empty
        level.Move(Right);

        level.Board.Undo();

        Assert.Equal(new Vector2Int(0, 0), level.Cell);
        Assert.Equal(0, level.Board.MoveCounter);
    }

    [Fact]
    public void Actions_run_newest_first_and_a_failing_one_does_not_stop_the_others()
    {
        using var level = LevelFixture.With("@..");
        var order = new List<string>();
        // These actions join the section of the move being made. The throwing one sits between the
        // other two, so "first" can only appear if the undo carries on after the exception.
        Board.OnSingleMove += () =>
        {
            level.Board.AddUndoAction(() => order.Add("first"));
            level.Board.AddUndoAction(() => throw new InvalidOperationException("broken revert"));
            level.Board.AddUndoAction(() => order.Add("third"));
        };
        level.Move(Right);

        level.Board.Undo();

        Assert.Equal(["third", "first"], order);
        Assert.Equal(new Vector2Int(0, 0), level.Cell);
        Assert.Contains(level.Logs.Messages(LogLevel.Error), m => m.Contains("broken revert", StringComparison.Ordinal));
    }

    [Fact]
    public void Restart_reverts_every_move_and_raises_one_finish()
    {
        using var level = LevelFixture.With("@c..");
        level.Moves(Right, Right, Right);
        var finished = 0;
        void Count() => finished++;
        Board.OnUndoFinished += Count;
        try
        {
            level.Board.UndoAll();
        }
        finally
        {
            Board.OnUndoFinished -= Count;
        }

        // One finish for the whole restart, not one for each of the three moves.
        Assert.Equal(1, finished);
        Assert.Equal(new Vector2Int(0, 0), level.Cell);
        Assert.Equal(0, level.Board.MoveCounter);
        Assert.False(level.At(1, 0).CoinCollected);
        // The restart emptied the history, so a further undo changes nothing.
        level.Board.Undo();
        Assert.Equal(new Vector2Int(0, 0), level.Cell);
    }

    [Fact]
    public void Undo_and_restart_are_ignored_while_a_move_runs()
    {
        using var level = LevelFixture.With("@..");
        level.Move(Right);
        // Starts the step without waiting for it, unlike Move; three frames later it is still
        // under way. Settle then lets it end, and both steps must stand.
        level.Board.ManuallyMovePlayer(Right);
        level.Host.Step(3);

        level.Board.Undo();
        level.Board.UndoAll();
        level.Settle();

        Assert.Equal(new Vector2Int(2, 0), level.Cell);
        Assert.Equal(2, level.Board.MoveCounter);
    }
}
