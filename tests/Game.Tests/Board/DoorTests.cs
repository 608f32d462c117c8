using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class DoorTests
{
    private static float BlockHeight(DoorTile door) => door.DoorObject!.Transform.LocalPosition.Y;

    public static TheoryData<int, bool, string, string, int> Counts => new()
    {
        // presses needed, open at the start, presses (+) and releases (-), open after each, the count at the end
        { 0, false, "+", "o", 1 },
        { 0, false, "++", "oc", 2 },
        { 0, false, "+-", "oc", 0 },
        { 0, false, "-", "o", -1 },
        { 1, false, "++", "oc", 2 },
        { 1, false, "+-", "oc", 0 },
        { 1, true, "+", "c", 1 },
        { 2, false, "++", "co", 2 },
        { 2, false, "++-", "coc", 1 },
        { 2, false, "++-+", "coco", 2 },
        { 2, false, "-", "c", -1 },
        { 3, false, "++-++", "cccco", 3 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void A_door_counts_presses_and_releases_against_the_presses_it_needs(int needed, bool open, string sequence, string expected, int count)
    {
        using var level = LevelFixture.File(["@.d"], $"at 2,0: presses = {needed}; open = {(open ? "true" : "false")}");
        var door = level.At<DoorTile>(2, 0);
        level.Move(Right); // a move, so what the door registers has a section to go to
        var seen = "";

        foreach (var c in sequence)
        {
            door.Toggle(c == '+');
            seen += door.Enterable ? 'o' : 'c';
        }

        Assert.Equal(expected, seen);
        Assert.Equal(count, door._currentButtons);
        level.Board.Undo();
        Assert.Equal((open, 0), (door.Enterable, door._currentButtons));
        Assert.Equal(open ? -0.4f : 0.25f, BlockHeight(door), 4);
    }

    [Fact]
    public void A_door_that_needs_several_presses_shows_how_many_are_still_needed()
    {
        using var level = LevelFixture.File(["@.d"], "at 2,0: presses = 3");
        var door = level.At<DoorTile>(2, 0);
        level.Move(Right);
        Assert.Equal("3", door.pressesLabel!.Text);

        door.Toggle(true);
        Assert.Equal("2", door.pressesLabel.Text);
        door.Toggle(true);
        door.Toggle(true);
        Assert.Equal("", door.pressesLabel.Text);
        level.Board.Undo();
        Assert.Equal("3", door.pressesLabel.Text);
    }

    [Fact]
    public void A_raised_door_is_a_wall_to_the_character_and_to_boulders()
    {
        using var level = LevelFixture.File(["@.d", ".Bd"]);

        level.Moves(Up, Right, Right);
        Assert.Equal((new Vector2Int(1, 1), Board.PlayerState.Pushing), (level.Cell, level.Board.GetPlayerState()));
        level.Moves(Left, Down, Right);

        Assert.Equal(new Vector2Int(0, 0), level.Cell);
        Assert.True(level.At(1, 0).hasBoulder);
    }

    [Fact]
    public void A_door_carries_a_standing_character_up_and_down_and_its_standing_point_changes_at_the_switch()
    {
        using var level = LevelFixture.File(["@d"], "at 1,0: open = true");
        var door = level.At<DoorTile>(1, 0);
        level.Move(Right);
        level.Move(Left);
        level.Move(Right);
        var player = level.Player.Transform;

        door.Toggle(true); // closes with the character on it
        Assert.Equal(0.65f, door.playerOffset.Y, 4); // at once, before the block has moved
        level.Host.Step(3);
        Assert.InRange(player.Position.Y - door.Transform.Position.Y, 0.1f, 0.6f);
        level.Rest();
        Assert.Equal(door.Transform.Position.Y + 0.65f, player.Position.Y, 4);
        Assert.Equal(0.25f, BlockHeight(door), 4);

        door.Toggle(true); // opens again: the character goes down with it
        level.Rest();
        Assert.Equal(door.Transform.Position.Y + 0.05f, player.Position.Y, 4);
        Assert.Equal(-0.4f, BlockHeight(door), 4);
    }

    [Fact]
    public void A_hold_button_released_by_a_step_onto_its_door_lifts_the_character_onto_the_raised_door()
    {
        // The door needs the button held; stepping from the button onto the door lets it go as the step leaves.
        using var level = LevelFixture.File(["@hd."], "at 1,0: targets = 2,0\nat 2,0: presses = 1");
        var door = level.At<DoorTile>(2, 0);
        level.Move(Right);
        Assert.True(door.Enterable);

        level.Move(Right);
        level.Rest();

        Assert.Equal(new Vector2Int(2, 0), level.Cell);
        Assert.False(door.Enterable);
        Assert.Equal(door.Transform.Position.Y + 0.65f, level.Player.Transform.Position.Y, 4);
        Assert.True(level.Player.Transform.Position.Y > door.DoorObject!.Transform.Position.Y + 0.3f); // on top, not inside

        // Off the raised door: a small hop, then the drop onto the floor's standing point, never below it.
        level.Board.ManuallyMovePlayer(Right);
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        while (level.Board.IsHandlingInput())
        {
            level.Host.Step();
            lowest = MathF.Min(lowest, level.Player.Transform.Position.Y);
            highest = MathF.Max(highest, level.Player.Transform.Position.Y);
        }
        Assert.Equal(level.StandPoint(3, 0), level.Player.Transform.Position);
        Assert.True(lowest >= level.StandPoint(3, 0).Y - 1e-4f, $"dipped to {lowest}");
        Assert.True(highest > door.Transform.Position.Y + 0.65f, "no hop");
        level.Board.Undo();
        Assert.Equal(door.Transform.Position.Y + 0.65f, level.Player.Transform.Position.Y, 4);
    }

    [Fact]
    public void Undo_stops_a_running_door_animation_before_putting_the_door_back()
    {
        using var level = LevelFixture.File(["@b.d"], "at 1,0: targets = 3,0");
        var door = level.At<DoorTile>(3, 0);

        level.Move(Right); // the press opens the door as the step ends; its animation is still running
        Assert.True(door.Enterable);
        level.Board.Undo();
        level.Rest();

        Assert.False(door.Enterable);
        Assert.Equal(0.25f, BlockHeight(door), 4);
        Assert.Equal(0.65f, door.playerOffset.Y, 4);
        Assert.Equal(level.StandPoint(0, 0), level.Player.Transform.Position);
    }

    [Fact]
    public void A_boulder_on_an_open_door_holds_it_open_until_it_is_pushed_off_and_two_switches_meanwhile_cancel()
    {
        // The toggle button at 3,0 closes the door at 2,0; the boulder is pushed onto the door first.
        using var level = LevelFixture.File(["....", "@Bdb"], "at 3,0: targets = 2,0\nat 2,0: open = true");
        var door = level.At<DoorTile>(2, 0);
        level.Move(Right);
        Assert.True(door.hasBoulder);
        level.Moves(Up, Right, Right, Right, Down); // round to the button: pressed
        Assert.True(door.Enterable);
        Assert.True(door.HeldOpen, $"count {door._currentButtons}");

        level.Move(Left); // push the boulder off the door, back onto 1,0: the door closes now
        level.Rest();
        Assert.False(door.Enterable);
        Assert.False(door.HeldOpen);
        Assert.True(level.At(1, 0).hasBoulder);

        level.Board.Undo();
        Assert.True(door.Enterable);
        Assert.True(door.HeldOpen);
        Assert.True(door.hasBoulder);
        level.Board.Undo();
        Assert.Equal((new Vector2Int(3, 1), false), (level.Cell, door.HeldOpen));

        level.Moves(Down, Up, Down); // two presses while the boulder rests there: the second cancels the first
        Assert.False(door.HeldOpen);
        level.Move(Left);
        level.Rest();
        Assert.True(door.Enterable);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_exit_door_opens_its_worlds_way_when_the_exits_open_and_undo_closes_it_at_once(int world)
    {
        using var level = LevelFixture.File(["@cF"], world: world);
        var exit = level.At(2, 0).GetComponentInChildren<DoorAnimator>()!;
        var slab = exit._door!.Transform;
        var closed = slab.Position;
        var turn = slab.Rotation;

        level.Move(Right); // the last coin: the exits open
        Assert.True(exit.IsAnimating);
        level.Host.StepSeconds(0.6f);

        Assert.True(exit.IsOpen);
        if (world == 1)
            Assert.InRange(Rotations.Angle(turn, slab.Rotation), 80f, 90.01f);
        else
            Assert.InRange(slab.Position.Y - closed.Y, 2.2f, 2.5f);
        level.Board.Undo();
        Assert.False(exit.IsOpen || exit.IsAnimating);
        Assert.True(Vector3.Distance(closed, slab.Position) < 0.05f);
        Assert.True(Rotations.Angle(turn, slab.Rotation) < 0.01f);
    }
}
