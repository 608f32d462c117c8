/*
 * Covers behaviour particular to single tile kinds: the treasure lid, the shared lava material,
 * the finish, the wall top and lava as a hazard. Each test loads its own small map and checks one
 * kind. The lava offset is static and outlives a level, so that test sets it itself before any
 * lava tile of its level is made.
 */
using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class TileKindsTests
{
    [Fact]
    public void The_treasure_lid_swings_just_short_of_75_degrees_in_a_second()
    {
        using var level = LevelFixture.With("@cT");
        var lid = level.At<TreasureTile>(2, 0)._treasureLid!;
        var start = lid.Transform.Rotation;
        level.Moves(Right, Right);
        Assert.True(level.Board.Completed);

        level.Host.StepSeconds(1.5f);

        // The rotation from start to end in the lid's own frame, so its axis can be compared with
        // the lid's z axis.
        var turn = Quaternion.Inverse(start) * lid.Transform.Rotation;
        // W is the cosine of half the angle. The absolute value picks the shorter of two equal
        // descriptions, and the clamp keeps a rounding error above 1 from turning Acos into NaN.
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(turn.W), 0f, 1f)) * 180f / MathF.PI;
        Assert.InRange(angle, 73.5f, 74.99f);
        Assert.True(MathF.Abs(turn.Z) > 0.5f); // about the lid's own z axis
    }

    [Fact]
    public void Lava_tiles_share_one_material_that_takes_the_offset_set_before_the_first_was_made()
    {
        using var level = new LevelFixture();
        LavaTile.SetLavaOffset(new Vector3(1f, 2f, 3f));
        level.Load("@LL");
        var first = level.At<LavaTile>(1, 0)._lavaRenderer!;
        var second = level.At<LavaTile>(2, 0)._lavaRenderer!;

        Assert.Same(first.SharedMaterial, second.SharedMaterial);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), first.SharedMaterial!.GetVector("_WorldUvOffset"));

        LavaTile.SetLavaOffset(new Vector3(4f, 5f, 6f));
        Assert.Equal(new Vector4(4f, 5f, 6f, 0f), second.SharedMaterial!.GetVector("_WorldUvOffset"));
        // The start offset remains the first value after the current one has moved on.
        Assert.Equal(new Vector3(1f, 2f, 3f), LavaTile.StartLavaOffset);
    }

    [Fact]
    public void A_finish_authored_open_stays_open_and_registers_nothing()
    {
        using var level = LevelFixture.With("@.O");
        var registered = 0;
        void Count() => registered++;
        Board.OnUndoActionAdded += Count;
        level.Move(Right);
        Board.OnUndoActionAdded -= Count;

        Assert.True(level.At<FinishTile>(2, 0).Open);
        // A plain step registers two undo actions, so 2 means that the finish added none.
        Assert.Equal(2, registered);
        level.Move(Right);
        Assert.True(level.Board.Completed);
    }

    [Fact]
    public void Hiding_the_wall_top_hides_only_its_first_child()
    {
        using var level = LevelFixture.With("@#");
        var wall = level.At<WallTile>(1, 0);

        wall.HideTopWall();

        Assert.False(wall.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(wall.blockTransform!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_lava_tile_is_a_stumble_for_a_plain_step_and_kills_when_the_character_is_carried_onto_it()
    {
        using var level = LevelFixture.With("@.L", "..>L");
        // The second step meets lava at 2,1 and stumbles, leaving the character at 1,1. Later,
        // Down and Right lead onto the arrow at 2,0, which carries it to the lava at 3,0.
        level.Moves(Right, Right);
        Assert.False(level.Board.Dead);
        Assert.Equal(new Vector2Int(1, 1), level.Cell);
        Assert.Equal(Board.PlayerState.Stumbling, level.Board.GetPlayerState());

        level.Moves(Down, Right);

        Assert.True(level.Board.Dead);
        Assert.Equal(new Vector2Int(3, 0), level.Cell);
    }
}
