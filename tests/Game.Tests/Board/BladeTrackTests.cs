/*
 * Plays small levels to check how blades travel along tracks of PathTile cells, and how they act
 * on the character, boulders, darts, doors and buttons. A test builds a level from text through
 * LevelFixture, moves the character, then reads the map. Blades advance when the character moves,
 * so moves are the clock, and the character often just walks to and fro. Rows are written from the
 * top down, so the last row is y = 0; track lines name cells as x,y.
 */
using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class BladeTrackTests
{
    /// <summary>The index on its track of the cell that holds the blade.</summary>
    private static int BladeAt(LevelFixture level, IReadOnlyList<Vector2Int> track) =>
        track.ToList().FindIndex(c => level.Level.Map[c] is PathTile { HasBlade: true });

    /// <summary>
    /// Reads cells written as x,y with single spaces between them: '0,1 1,1' gives (0, 1) and (1,
    /// 1). A double space would leave an empty part, on which int.Parse throws.
    /// </summary>
    private static List<Vector2Int> Cells(string track) =>
        [.. track.Split(' ').Select(c => c.Split(',')).Select(p => new Vector2Int(int.Parse(p[0]), int.Parse(p[1])))];

    /// <summary>
    /// Each digit of the last column is a track index after one step. '1232101' goes out to 3, back
    /// to 0 and out again; a boulder on cell 3 makes the blade turn at 2 ('1210121'). With the way
    /// closed from the start it stays at 0 ('000'). On a loop, index 3 is followed by 0, and a
    /// stop_at_end cell does not hold the blade there.
    /// </summary>
    public static TheoryData<string[], string, string, string> Patrols => new()
    {
        // the level (the character walks right and left along its bottom row), its cell lines, its track (the
        // blade on the first cell), the blade's place on the track after each step
        { ["====", "@..."], "", "track = 0,1 1,1 2,1 3,1", "1232101" },
        { ["====", "@..."], "at 3,1: stop_at_end = true", "track = 0,1 1,1 2,1 3,1", "123333" },
        { ["====", "@..."], "at 3,1: boulder = true", "track = 0,1 1,1 2,1 3,1", "1210121" },
        { ["=%==", "@..."], "", "track = 0,1 1,1 2,1 3,1", "000" },
        { ["==", "@."], "at 1,1: boulder = true", "track = 0,1 1,1", "000" },
        { ["==", "==", "@."], "", "loop = 0,2 1,2 1,1 0,1", "1230123" },
        { ["==", "==", "@."], "at 1,1: stop_at_end = true", "loop = 0,2 1,2 1,1 0,1", "12301" },
    };

    [Theory]
    [MemberData(nameof(Patrols))]
    public void A_blade_moves_one_cell_per_step_turns_round_where_it_cannot_go_on_and_circles_a_loop(string[] rows, string cells, string track, string expected)
    {
        // The part after '=' is cut out, so 'track' and 'loop' lines are read alike, and its first
        // cell becomes the blade's start.
        var cellsOf = Cells(track.Split('=')[1].Trim());
        using var level = LevelFixture.File(rows, cells, world: 2, tracks: $"{track}\nblade = {cellsOf[0].X},{cellsOf[0].Y}");
        var seen = "";

        for (var i = 0; i < expected.Length; i++)
        {
            // Right and Left in turn keep the character on two cells of the bottom row, off the
            // track, while the blade gets one step per move.
            level.Move(i % 2 == 0 ? Right : Left);
            // Indexes are joined as text, one digit per step, so a track here may have at most ten
            // cells. A blade found on no track cell would show as -1.
            seen += BladeAt(level, cellsOf);
        }

        Assert.Equal(expected, seen);
        Assert.False(level.Board.Dead);
    }

    [Fact]
    public void A_blade_blocked_both_ways_stays_and_its_track_keeps_its_direction()
    {
        using var level = LevelFixture.File(["=%=", "@.."], "", world: 2, tracks: "track = 0,1 1,1 2,1\nblade = 0,1");

        // The door in the middle is closed and the blade starts at the end of the track, so
        // neither way is open. Trying the other way must not leave the cells' forward flags turned
        // over.
        level.Moves(Right, Left);

        Assert.True(level.At<PathTile>(0, 1).HasBlade);
        Assert.All(level.Level.Map.Values.OfType<PathTile>(), t => Assert.True(t.forward));
    }

    [Fact]
    public void Turning_a_chain_that_runs_back_into_itself_round_ends_and_flips_each_cell_once()
    {
        using var level = LevelFixture.File(["====", "@..."], "", world: 2, tracks: "track = 0,1 1,1 2,1 3,1");
        var cells = Enumerable.Range(0, 4).Select(x => level.At<PathTile>(x, 1)).ToList();
        cells[3].nextTile = cells[1]; // a link no level file can make

        // Cells 1, 2 and 3 now form a ring with cell 0 leading in. Following nextTile without a
        // stop would run for ever, and a cell flipped twice would read forward again.
        cells[0].ToggleAllTiles();

        Assert.All(cells, c => Assert.False(c.forward));
    }

    [Fact]
    public void A_glide_of_three_cells_moves_the_blade_three_cells_more()
    {
        using var level = LevelFixture.File(["======", "@ggg.#"], "", world: 2, tracks: "track = 0,1 1,1 2,1 3,1 4,1 5,1\nblade = 0,1");

        // The one move carries the character over the three g cells to (4, 0). The blade goes
        // along for the step and for each glide cell: 0 to 1, then three more to 4.
        level.Move(Right);

        Assert.Equal(new Vector2Int(4, 0), level.Cell);
        Assert.True(level.At<PathTile>(4, 1).HasBlade);
    }

    [Theory]
    [InlineData(1f / 64f)]
    [InlineData(0.016f)]
    [InlineData(0.2f)]
    public void Following_the_blade_one_cell_behind_is_safe_and_stepping_where_it_goes_kills_at_any_frame_length(float frame)
    {
        using var level = LevelFixture.File(["@====="], "", world: 2, tracks: "track = 1,0 2,0 3,0 4,0 5,0\nblade = 2,0");
        // The outcome must not hang on the frame length: 0.2 s is more than twelve times 1/64 s,
        // so far fewer frames fall within a move.
        level.Host.FrameTime = frame;

        // Character and blade reach x = 1 and 3, then 2 and 4, then 3 and 5, so one free cell
        // stays between them.
        level.Moves(Right, Right, Right);
        Assert.False(level.Board.Dead);
        Assert.True(level.At<PathTile>(5, 0).HasBlade);

        level.Move(Right); // the blade turns at the end and comes back onto the cell stepped to
        Assert.True(level.Board.Dead);
        Assert.Equal(new Vector2Int(4, 0), level.Cell);
    }

    [Theory]
    [InlineData(1f / 64f)]
    [InlineData(0.2f)]
    public void Swapping_cells_with_the_blade_kills(float frame)
    {
        // The track is listed from right to left, so the blade's forward way leads towards the
        // character.
        using var level = LevelFixture.File(["@===="], "", world: 2, tracks: "track = 4,0 3,0 2,0 1,0\nblade = 3,0");
        level.Host.FrameTime = frame;

        level.Move(Right); // onto (1, 0); the blade comes to (2, 0)
        Assert.False(level.Board.Dead);
        level.Move(Right); // into (2, 0) while the blade goes to (1, 0)

        // The two have passed each other and would end on different cells, so comparing end cells
        // alone would miss the hit.
        Assert.True(level.Board.Dead);
        level.Board.Undo();
        Assert.Equal((false, new Vector2Int(1, 0)), (level.Board.Dead, level.Cell));
        Assert.True(level.At<PathTile>(2, 0).HasBlade);
    }

    [Fact]
    public void Undo_puts_every_blade_back_and_restores_each_tracks_direction()
    {
        using var level = LevelFixture.File(["===", "@.."], "", world: 2, tracks: "track = 0,1 1,1 2,1\nblade = 0,1");
        // The object is kept to check at the end that undo has moved this blade back rather than
        // put another in its place.
        var blade = level.At<PathTile>(0, 1).actor!;
        level.Moves(Right, Left, Right); // blade 1, 2, then back to 1 with the track turned round
        Assert.True(level.At<PathTile>(1, 1).HasBlade);
        Assert.False(level.At<PathTile>(1, 1).forward);

        // One undo brings back place and direction together: at index 2 the track still pointed
        // forward, as it turned only with the third move.
        level.Board.Undo();
        Assert.True(level.At<PathTile>(2, 1).HasBlade);
        Assert.True(level.At<PathTile>(2, 1).forward);
        level.Board.UndoAll();
        level.Rest();

        Assert.Same(blade, level.At<PathTile>(0, 1).actor);
        // Besides the map entry, the object's own position and parent must be right, or the blade
        // would be seen on a cell that does not hold it.
        Assert.Equal(level.At(0, 1).Transform.Position.X, blade.Transform.Position.X, 4);
        Assert.Same(level.At(0, 1).Transform, blade.Transform.Parent);
        Assert.All(level.Level.Map.Values.OfType<PathTile>(), t => Assert.Equal(t.Position == new Vector2Int(0, 1), t.HasBlade));
    }

    [Fact]
    public void A_track_door_switched_under_the_blade_changes_at_once_and_moves_its_block_once_the_blade_has_gone()
    {
        using var level = LevelFixture.File(["=%=", "@.."], "at 1,1: open = true", world: 2, tracks: "track = 0,1 1,1 2,1\nblade = 0,1");
        var door = level.At<PathDoorTile>(1, 1);
        level.Move(Right); // the blade onto the door
        // The height of the open door's block is the mark for both checks below: unchanged while
        // the blade is on the cell, more than 0.6 higher once it has left.
        var down = door.DoorObject!.Transform.Position.Y;

        door.Toggle(true);
        Assert.False(door.Enterable);
        level.Rest();
        Assert.Equal(down, door.DoorObject.Transform.Position.Y, 4);

        level.Move(Left); // the blade leaves for (2, 1); the block rises behind it
        level.Rest();
        Assert.True(door.DoorObject.Transform.Position.Y > down + 0.6f);
        level.Move(Right); // and the closed door turns it back: it waits at the end
        Assert.True(level.At<PathTile>(2, 1).HasBlade);
    }

    [Fact]
    public void Undoing_a_switch_made_under_the_blade_takes_back_the_waiting_block_too()
    {
        using var level = LevelFixture.File(["=%=", "@.."], "at 1,1: open = true", world: 2, tracks: "track = 0,1 1,1 2,1\nblade = 0,1");
        var door = level.At<PathDoorTile>(1, 1);
        level.Move(Right);
        var down = door.DoorObject!.Transform.Position.Y;
        door.Toggle(true);
        // The block's move is pending while the blade is on the door. Undo has to drop it along
        // with the switch; left over, it could raise the block when the same move is played again.
        Assert.True(door.DelayedAnimation);

        level.Board.Undo(); // the move and the switch in it
        Assert.Equal((true, false), (door.Enterable, door.DelayedAnimation));
        level.Move(Right);
        level.Rest();

        // The blade is back on the door and the block stays down under it.
        Assert.True(door.HasBlade);
        Assert.Equal(down, door.DoorObject.Transform.Position.Y, 4);
    }

    [Fact]
    public void Closing_a_track_door_under_the_character_lifts_the_character_with_it()
    {
        using var level = LevelFixture.File(["@%="], "at 1,0: open = true", world: 2, tracks: "track = 1,0 2,0");
        var door = level.At<PathDoorTile>(1, 0);
        level.Move(Right);

        door.Toggle(true);
        level.Rest();

        Assert.Equal(door.Transform.Position.Y + 0.65f, level.Player.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_blade_presses_a_track_button_at_the_end_of_its_move_and_a_hold_one_lets_go_when_it_leaves()
    {
        using var level = LevelFixture.File(["=&=", "@..", "d.."], "at 1,2: targets = 0,0; hold = true", world: 2, tracks: "track = 0,2 1,2 2,2\nblade = 0,2");
        var door = level.At<DoorTile>(0, 0);

        // The blade goes from index 0 to 1, the button, and then on to 2. With hold = true the
        // door is open only in between.
        level.Move(Right); // the blade arrives on the plate
        Assert.True(door.Enterable);
        level.Move(Left); // and leaves it
        Assert.False(door.Enterable);
    }

    [Fact]
    public void The_character_presses_a_track_button_on_landing_and_a_hold_one_lets_go_as_it_leaves()
    {
        using var level = LevelFixture.File(["@&=.", "d..."], "at 1,1: targets = 0,0; hold = true", world: 2, tracks: "track = 1,1 2,1");
        var door = level.At<DoorTile>(0, 0);

        // Standing on (1, 1) presses the button; the step down to (1, 0) leaves it, and the door
        // closes again.
        level.Move(Right);
        Assert.True(door.Enterable);
        level.Move(Down);
        Assert.False(door.Enterable);
    }

    [Fact]
    public void A_boulder_cannot_be_pushed_onto_a_blade()
    {
        using var level = LevelFixture.File(["@B="], "", world: 2, tracks: "track = 2,0\nblade = 2,0");

        // The track is a single cell, so the blade cannot move out of the way during the push.
        level.Move(Right);

        Assert.True(level.At(1, 0).hasBoulder);
        Assert.False(level.At(2, 0).hasBoulder);
    }

    [Fact]
    public void A_blade_stops_a_dart()
    {
        using var level = LevelFixture.File(["a=.", "..@"], "at 0,1: direction = Right", world: 2, tracks: "track = 1,1\nblade = 1,1");
        // The character steps to (2, 1), into the dart's line; the blade on its one-cell track at
        // (1, 1) is between it and the trap at (0, 1).
        level.Move(Up);

        level.At<DartTrapTile>(0, 1).Toggle(true);
        level.Rest();

        Assert.False(level.Board.Dead);
    }

    [Fact]
    public void Each_blade_of_the_loaded_level_counts_once_towards_the_loop_also_on_a_track_button()
    {
        using var level = new LevelFixture();
        level.AttachInput();
        level.Host.Step(2);
        // Its blade must stay out of the count because the level is built but not loaded. The one
        // loaded next brings two blades, one of them on a track button.
        level.MakeFile(["@=="], "", world: 2, tracks: "track = 1,0 2,0\nblade = 1,0"); // a level not being played
        var played = level.LoadFile(["@&=.", "..=="], "", world: 2, tracks: "track = 1,1 2,1\nblade = 1,1\ntrack = 2,0 3,0\nblade = 3,0");

        Assert.Equal(2, PathTile.ActivePatrolTraps);
        Assert.Equal(0.2f, PathTile.LoopPlayer!.VolumeMultiplier, 3);
        // After blades have changed cells the count must still drop to 0 on unload, and be 2
        // again, not 4, when the same level is loaded once more. ActivePatrolTraps is static, so a
        // wrong count would carry over into the next level.
        level.Moves(Down, Right);
        level.Board.Unload();
        Assert.Equal(0, PathTile.ActivePatrolTraps);
        Assert.False(PathTile.LoopPlayer.IsPlaying);

        level.Load(played);
        Assert.Equal(2, PathTile.ActivePatrolTraps);
        Assert.True(PathTile.LoopPlayer.IsPlaying);
    }

    [Fact]
    public void A_blade_shows_the_cell_it_moves_to_next()
    {
        using var level = LevelFixture.File(["===", "@.."], "at 2,1: stop_at_end = true", world: 2, tracks: "track = 0,1 1,1 2,1\nblade = 0,1");
        var hint = level.At<PathTile>(0, 1).actor!.GetComponent<BladeVisual>()!.hint!;
        level.Host.Step();
        Assert.Equal(level.At(1, 1).Transform.Position.X, hint.Position.X, 3);

        // Two moves bring the blade to (2, 1), where stop_at_end leaves it no next cell to show.
        level.Moves(Right, Left);
        level.Host.Step();

        Assert.False(hint.SceneObject.ActiveSelf); // it waits at the end
    }
}
