/*
 * Checks floors that give way once they are left, and the undo that restores them. A floor is
 * whole, then cracked when the character steps on it, then gone, with walked set, when the
 * character steps off. The tests read walked for the rule and the positions of the three pieces
 * for the look. A normal step onto a gone floor is only a stumble, but a forced arrival by glide
 * or jump kills, and a boulder falls through.
 */
using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class CrumblingFloorTests
{
    /// <summary>
    /// Returns the pieces' world positions as copied values, so an array taken earlier can be
    /// compared with a later one to tell a whole floor from a cracked or fallen one.
    /// </summary>
    private static Vector3[] Pieces(Tile floor)
    {
        var b = floor.GetComponent<TileBreakable>()!;
        return [b._piece1!.Transform.Position, b._piece2!.Transform.Position, b._piece3!.Transform.Position];
    }

    [Fact]
    public void A_corridor_of_crumbling_floors_is_crossed_once_and_undo_gives_back_each_floor_and_its_look()
    {
        using var level = LevelFixture.File(["@xxx."]);
        var floors = new[] { level.At<FloorTile>(1, 0), level.At<FloorTile>(2, 0), level.At<FloorTile>(3, 0) };
        var whole = floors.Select(Pieces).ToArray();
        // The first step only cracks the floor at 1,0: its pieces shift, but it can be walked on
        // until it is left.
        level.Move(Right);
        var cracked = Pieces(floors[0]);
        Assert.NotEqual(whole[0], cracked);
        Assert.True(floors[0].Walkable);

        level.Moves(Right, Right, Right);
        level.Rest();

        Assert.Equal(new Vector2Int(4, 0), level.Cell);
        Assert.All(floors, f => Assert.True(f.walked));
        Assert.All(floors, f => Assert.True(Pieces(f).All(p => p.Y < f.Transform.Position.Y - 5f)));
        // Back onto a floor that is gone: a stumble, the character stays.
        level.Move(Left);
        Assert.Equal((new Vector2Int(4, 0), Board.PlayerState.Stumbling), (level.Cell, level.Board.GetPlayerState()));
        Assert.Equal(4, level.Board.MoveCounter);

        // The stumble counted as no move, so the first undo already takes back the step from 3,0
        // to 4,0.
        level.Board.Undo(); // the step off the last floor: it is back, cracked as it was
        Assert.False(floors[2].walked);
        Assert.Equal(new Vector2Int(3, 0), level.Cell);
        level.Board.Undo(); // the step onto it: whole again
        Assert.Equal(whole[2], Pieces(floors[2]));
        // The same undo took back leaving 2,0, which is why the second floor is no longer walked
        // either.
        Assert.False(floors[1].walked);
        level.Board.UndoAll();

        Assert.All(floors, f => Assert.False(f.walked));
        for (var i = 0; i < 3; i++)
            Assert.Equal(whole[i], Pieces(floors[i]));
    }

    [Theory]
    [InlineData(0.016f)]
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    public void The_floor_falls_away_exactly_once_in_its_step_whatever_the_frame_length(float frame)
    {
        using var level = LevelFixture.File(["@x."]);
        level.Move(Right);
        // The frame length changes only after the character is on the floor, so it applies to the
        // step that breaks it.
        level.Host.FrameTime = frame;
        var registered = 0;
        void Count() => registered++;
        // The event is static, so the counter is attached for this one move and then removed;
        // otherwise it would go on counting for other levels. A floor falling twice would register
        // more than the expected 1 + 3 + 1 + 1 + 1 = 7 actions.
        Board.OnUndoActionAdded += Count;

        level.Move(Right);
        Board.OnUndoActionAdded -= Count;
        level.Rest();

        // Walked, the three pieces' falls and their stop, the step count, the character's restore.
        Assert.Equal(7, registered);
        var floor = level.At<FloorTile>(1, 0);
        Assert.True(floor.walked);
        Assert.All(Pieces(floor), p => Assert.True(p.Y < floor.Transform.Position.Y - 3f));
    }

    [Theory]
    [InlineData("@gx#", 2)] // a glide onto a whole floor stops there
    [InlineData("@jxx", 3)] // a jump over the first floor
    public void A_forced_arrival_on_a_floor_that_is_gone_kills_with_the_falling_death(string row, int x)
    {
        using var level = LevelFixture.File([row]);
        // Setting the flag by hand makes the floor count as gone without anyone having crossed it.
        level.At<FloorTile>(x, 0).walked = true;
        var start = level.Player.Transform.Position;

        level.Move(Right);
        // The forced arrival may already have killed the character in the first move, so the
        // second is made only if it is still alive.
        if (!level.Board.Dead)
            level.Move(Right);
        level.Rest();

        Assert.True(level.Board.Dead);
        Assert.Equal(new Vector2Int(x, 0), level.Cell);
        Assert.True(level.Player.Transform.Position.Y < start.Y - 5f); // fell rather than hopped
    }

    [Fact]
    public void A_glide_over_crumbling_glide_floors_walks_each_and_a_block_on_one_leaves_it_whole()
    {
        // The glide leaves 1,0 and 2,0 and ends on 3,0, against the wall at 4,0.
        using var level = LevelFixture.File(["@GGG#"]);

        level.Move(Right);

        Assert.Equal(new Vector2Int(3, 0), level.Cell);
        Assert.True(level.At<GlideCrumbleTile>(1, 0).walked);
        Assert.True(level.At<GlideCrumbleTile>(2, 0).walked);
        Assert.False(level.At<GlideCrumbleTile>(3, 0).walked); // blocked while standing on it: not left
        Assert.False(level.Board.Dead);
    }

    [Fact]
    public void A_boulder_falls_onto_a_floor_that_is_gone_and_rests_on_a_whole_one()
    {
        using var level = LevelFixture.File(["@Bxx"]);
        level.At<FloorTile>(3, 0).walked = true;

        level.Move(Right);
        Assert.True(level.At(2, 0).hasBoulder);
        // The first Right walks to 1,0, and the second pushes the boulder from 2,0 onto the gone
        // floor at 3,0.
        level.Moves(Right, Right);
        level.Rest();

        Assert.Equal(new Vector2Int(1, 0), level.Cell);
        Assert.False(level.At(3, 0).hasBoulder);
        Assert.False(level.At(2, 0).hasBoulder);
        Assert.False(level.At<FloorTile>(2, 0).walked); // only the character crumbles a plain crumbling floor
        Assert.Equal(1, Secrets.State.BouldersPushedOff);
    }

    /// <summary>
    /// In the first row the boulder leaves 2,0 and 3,0, which crumble, crosses 4,0, a glide floor
    /// that does not, and rests at 5,0. In the second the wall stops it on 3,0, so that floor is
    /// not left and stays whole.
    /// </summary>
    public static TheoryData<string, int, bool[]> BoulderGlides => new()
    {
        // row, where the pushed boulder rests (-1: fell), which of the cells 2..4 end walked
        { "@BGGg.", 5, [true, true, false] },
        { "@BGG#", 3, [true, false, false] },
        { "@BGGB.", 3, [true, false, false] },
        { "@BGgB.", 3, [true, false, false] },
        { "@Bgg_", -1, [false, false, false] },
    };

    [Theory]
    [MemberData(nameof(BoulderGlides))]
    public void A_boulder_slides_over_glide_floors_until_a_push_is_refused_and_crumbles_those_it_leaves(string row, int restX, bool[] walked)
    {
        using var level = LevelFixture.File([row]);
        var boulder = level.At(1, 0).boulderObject!;

        level.Move(Right);
        level.Rest();

        if (restX < 0)
            Assert.False(boulder.ActiveSelf);
        else
            Assert.Same(level.At(restX, 0).Transform, boulder.Transform.Parent);
        // The flags start at x = 2, because 0 and 1 hold the character and the boulder. Cells
        // without a floor tile, such as a wall, are skipped, so their false in the table is not
        // compared.
        for (var i = 0; i < walked.Length; i++)
        {
            if (level.Level.Map.GetValueOrDefault(new Vector2Int(2 + i, 0)) is FloorTile floor)
                Assert.Equal(walked[i], floor.walked);
        }
        Assert.False(level.Board.IsAnimatingBoulder);

        // One undo takes back the whole slide, however many floors it crossed, and also a fall at
        // its end.
        level.Board.Undo();
        Assert.Same(level.At(1, 0).Transform, boulder.Transform.Parent);
        Assert.All(level.Level.Map.Values.OfType<FloorTile>(), f => Assert.False(f.walked));
    }
}
