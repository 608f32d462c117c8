/*
 * Checks the flame and wind traps on small text levels run headless through LevelFixture: what
 * they hit or push, how they turn or switch, and what undo gives back. A test builds a level,
 * makes moves or toggles a trap by hand, then compares the state of board and trap. Rows are given
 * top line first, so the last line is y = 0. A trap's direction changes at once while its model
 * turns over later frames, so the host is stepped before the facing is read.
 */
using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class FlameAndWindTests
{
    /// <summary>
    /// The flames reach two cells: '@' in column 2 is hit, in column 3 it is not. A boulder in
    /// column 1 clears column 2, whereas a wall or a hole there does not.
    /// </summary>
    public static TheoryData<string, string, bool> FlameHits => new()
    {
        // the row (the trap at its left end, burning right; '@' the character), its cell lines, a deadly hit
        { "f@..", "", true },
        { "f.@.", "", true },
        { "f..@", "", false },
        { "fB@.", "", false },
        { "f#@.", "", true },
        { "f_@.", "", true },
        { "fd@.", "", true },
        { "f@..", "at 0,0: active = false", false },
        { "f.@.", "at 0,0: active = false", false },
    };

    [Theory]
    [MemberData(nameof(FlameHits))]
    public void A_flame_trap_burns_the_two_cells_ahead_and_only_a_boulder_on_the_first_shields_the_second(string row, string cells, bool deadly)
    {
        using var level = LevelFixture.File([row], $"at 0,0: direction = Right\n{cells}", world: 2);
        var trap = level.At<FlameTrapTile>(0, 0);

        // Passing the same cell as new and old position asks about a character at rest, so no move
        // has to be made.
        Assert.Equal(deadly ? TrapResult.DeadlyHit : TrapResult.NotHit, trap.WouldTriggerTrap(level.Cell, level.Cell));
    }

    [Fact]
    public void Walking_into_the_flames_kills_and_the_death_is_undone()
    {
        using var level = LevelFixture.File(["f..", "..@"], "at 0,1: direction = Right", world: 2);

        // The trap at 0,1 burns 1,1 and 2,1. Left goes from 2,0 to 1,0, still outside the flames,
        // and Up enters 1,1, so one undo has to bring back 1,0 and not the start.
        level.Move(Left);
        level.Move(Up);

        Assert.True(level.Board.Dead);
        level.Board.Undo();
        Assert.Equal((false, new Vector2Int(1, 0)), (level.Board.Dead, level.Cell));
    }

    public static TheoryData<Direction, bool, Direction> Turns => new()
    {
        { Up, true, Right },
        { Right, true, Down },
        { Down, true, Left },
        { Left, true, Up },
        { Up, false, Left },
        { Left, false, Down },
        { Down, false, Right },
        { Right, false, Up },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Every_toggle_turns_a_flame_or_wind_trap_a_quarter_in_its_sense_and_the_model_comes_to_face_it(Direction from, bool clockwise, Direction to)
    {
        var cw = clockwise ? "true" : "false";
        using var level = LevelFixture.File(["..f.w", "@...."], $"at 2,1: direction = {from}; clockwise = {cw}\nat 4,1: direction = {from}; clockwise = {cw}", world: 2);
        var flame = level.At<FlameTrapTile>(2, 1);
        var wind = level.At<WindTrapTile>(4, 1);
        level.Move(Right);

        // One trap gets true and the other false, yet both must turn the same way: the sense comes
        // from clockwise, not from the argument.
        flame.Toggle(true);
        wind.Toggle(false);
        Assert.Equal((to, to), (flame.direction, wind.direction));
        Assert.True(flame.Rotating && wind.rotating);
        level.Host.StepSeconds(0.45f);

        Assert.False(flame.Rotating || wind.rotating);
        // The flame's head looks along its +X axis and the wind's graphic along -X, hence the
        // opposite signs.
        Assert.Equal(Forward(to), Rotations.Rotate(flame._head!.Transform.Rotation, Vector3.UnitX), new Vec3Tolerance());
        Assert.Equal(Forward(to), Rotations.Rotate(wind.graphic!.Transform.Rotation, -Vector3.UnitX), new Vec3Tolerance());
    }

    private static Vector3 Forward(Direction d) => new(d.ToVector().X, 0f, d.ToVector().Y);

    [Fact]
    public void A_toggle_during_a_turn_turns_the_trap_again_at_once_and_undo_restores_direction_and_facing_at_once()
    {
        using var level = LevelFixture.File(["@.f"], "at 2,0: direction = Up", world: 2);
        var trap = level.At<FlameTrapTile>(2, 0);
        // Undo goes back by moves, so this step gives the three toggles below a move to belong to,
        // and a single Undo returns past them to Up.
        level.Move(Right);

        trap.Toggle(true);
        level.Host.Step(8); // a fifth of a second: halfway through the turn
        trap.Toggle(true);
        // The second toggle counts from the new direction and not from the half-turned model: Up,
        // Right, Down.
        Assert.Equal(Down, trap.direction);
        level.Host.StepSeconds(0.45f);
        Assert.Equal(Forward(Down), Rotations.Rotate(trap._head!.Transform.Rotation, Vector3.UnitX), new Vec3Tolerance());

        trap.Toggle(true);
        level.Host.Step(5);
        level.Board.Undo();

        Assert.Equal((Up, false), (trap.direction, trap.Rotating));
        Assert.Equal(Forward(Up), Rotations.Rotate(trap._head.Transform.Rotation, Vector3.UnitX), new Vec3Tolerance());
    }

    [Fact]
    public void A_flame_trap_turned_onto_the_character_kills_once_its_turn_is_over()
    {
        using var level = LevelFixture.File(["@bf"], "at 2,0: direction = Up\nat 1,0: targets = 2,0", world: 2);
        var trap = level.At<FlameTrapTile>(2, 0);
        // Counterclockwise from Up the flames point Left, over the plate.
        trap.ClockWise = false;
        var frames = 0;

        // Move would run frames until the board is at rest, unseen by the counter, so the step is
        // started alone and the predicate below counts the frames.
        level.Board.ManuallyMovePlayer(Right);
        level.Host.StepUntil(() =>
        {
            frames++;
            return level.Board.Dead;
        }, 200);

        Assert.False(trap.Rotating);
        // At 40 frames a second the bound of 0.58 seconds means at least 24 frames; a death at the
        // end of the step would come after about 8.
        Assert.True(frames * level.Host.FrameTime >= 0.2f + 0.4f - 0.02f); // the step, then the whole turn
    }

    [Fact]
    public void A_switching_flame_trap_goes_off_and_on_and_the_loop_follows_the_active_traps_of_the_level()
    {
        using var level = new LevelFixture();
        level.AttachInput();
        level.Host.Step(2);
        var row = "@." + new string('f', 10);
        // With rotates = false a toggle switches the trap off or on instead of turning it. The
        // traps fill columns 2 to 11 and point away from the character's row.
        var cells = string.Join('\n', Enumerable.Range(2, 10).Select(x => $"at {x},0: direction = Up; rotates = false"));
        level.LoadFile([row], cells, world: 2);
        level.Move(Right);
        var traps = Enumerable.Range(2, 10).Select(x => level.At<FlameTrapTile>(x, 0)).ToList();
        Assert.Equal(10, FlameTrapTile.ActiveFlamethrowers);
        Assert.Equal(1f, FlameTrapTile.LoopPlayer!.VolumeMultiplier, 3);

        foreach (var trap in traps.Skip(1))
            trap.Toggle(true);
        Assert.Equal((1, false), (FlameTrapTile.ActiveFlamethrowers, traps[1].active));
        Assert.Equal(0.1f, FlameTrapTile.LoopPlayer.VolumeMultiplier, 3);
        Assert.True(FlameTrapTile.LoopPlayer.IsPlaying);

        traps[0].Toggle(true);
        Assert.Equal(0, FlameTrapTile.ActiveFlamethrowers);
        Assert.False(FlameTrapTile.LoopPlayer.IsPlaying);
        // The ten toggles followed a single move, so one Undo lights the whole row again and
        // restores the count.
        level.Board.Undo();
        Assert.Equal(10, FlameTrapTile.ActiveFlamethrowers);
        Assert.True(traps.All(t => t.active));

        // The count is static and outlives the level, so unloading has to bring it to 0 or the
        // next level would start with ten too many.
        level.Board.Unload();
        Assert.Equal(0, FlameTrapTile.ActiveFlamethrowers);
    }

    public static TheoryData<string, int, int, bool> Pushes => new()
    {
        // the wind's row (the fan at its left end, blowing right), the column stepped into from below, where the
        // character ends, whether it fell
        { "w...", 1, 3, false },
        { "w...", 2, 3, false },
        { "w.. ", 1, 3, true },
        { "w.#.", 1, 1, false },
        { "w.d.", 1, 1, false },
        { "w.B.", 1, 1, false },
        { "wB..", 2, 2, false },
        { "w....", 3, 3, false },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void The_wind_pushes_the_character_on_its_two_cells_while_the_cell_beyond_is_free(string row, int column, int ends, bool falls)
    {
        var below = new string('.', row.Length).ToCharArray();
        below[column] = '@';
        using var level = LevelFixture.File([row, new string(below)], "at 0,1: direction = Right", world: 2);

        level.Move(Up);

        Assert.Equal((new Vector2Int(ends, 1), falls), (level.Cell, level.Board.Dead));
        // The push belongs to the step that led into the wind, so one move is counted and one Undo
        // goes back to the cell below.
        Assert.Equal(1, level.Board.MoveCounter);
        level.Board.Undo();
        Assert.Equal(new Vector2Int(column, 0), level.Cell);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Two_winds_facing_each_other_hand_the_character_back_once_and_the_move_comes_to_rest(int column)
    {
        // Columns 1 and 2 lie in reach of both fans, so unlimited pushes would send the character
        // back and forth without end.
        var below = "....".ToCharArray();
        below[column] = '@';
        using var level = LevelFixture.File(["w..w", new string(below)], "at 0,1: direction = Right\nat 3,1: direction = Left", world: 2);

        level.Move(Up);

        Assert.False(level.Board.IsHandlingInput());
        Assert.Equal(1, level.Cell.Y);
        Assert.Equal(1, level.Board.MoveCounter);
        level.Board.Undo();
        Assert.Equal(new Vector2Int(column, 0), level.Cell);
        level.Move(Up);
        level.Board.UndoAll();
        Assert.Equal((new Vector2Int(column, 0), 0), (level.Cell, level.Board.MoveCounter));
    }

    [Fact]
    public void A_boulder_on_the_first_cell_stops_the_wind_and_one_on_the_second_shortens_it()
    {
        using var level = LevelFixture.File(["w..B@"], "at 0,0: direction = Right", world: 2);
        var trap = level.At<WindTrapTile>(0, 0);
        // Reach is the number of cells the wind covers: 2 with the boulder in column 3, 1 with it
        // in column 2, and 0 with it in column 1, where the swirls are hidden too.
        Assert.Equal(2, trap.wind!.Reach);

        level.Move(Left); // the boulder onto the second cell
        Assert.Equal(1, trap.wind.Reach);
        level.Moves(Left, Left); // and on to the first
        Assert.True(level.At(1, 0).hasBoulder);
        Assert.Equal(0, trap.wind.Reach);
        Assert.False(trap.wind.swirls!.ActiveSelf);

        level.Board.Undo();
        Assert.Equal(1, trap.wind.Reach);
        Assert.True(trap.wind.swirls.ActiveSelf);
    }
}
