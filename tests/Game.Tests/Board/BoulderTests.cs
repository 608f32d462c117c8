/*
 * Checks what becomes of a boulder the character pushes: it slides to the next tile, drops off the
 * level, sinks into a danger tile or is refused. The tests build small levels from text rows, of
 * which the last is y = 0, and drive them through the fixture's moves. Results are read from the
 * tiles, the boulder's transform, the board and the counters in Secrets.State. Several tests then
 * undo, to see that the same boulder, tile flags and counters come back.
 */
using System.Numerics;
using Controllers;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class BoulderTests
{
    [Fact]
    public void A_boulder_pushed_towards_a_hole_slides_falls_and_counts_undo_brings_it_back()
    {
        using var level = LevelFixture.With("@B_");
        var boulder = level.At(1, 0).boulderObject!;
        var start = boulder.Transform.Position;
        var startRotation = boulder.Transform.Rotation;

        level.Move(Right);
        level.Rest();

        Assert.Equal(new Vector2Int(0, 0), level.Cell);
        Assert.Equal(1, Secrets.State.BouldersPushedOff);
        // The boulder is switched off but still alive, because undo has to bring back this very
        // object.
        Assert.False(boulder.ActiveSelf);
        Assert.False(level.At(1, 0).hasBoulder);
        Assert.True(boulder.IsAlive());

        level.Board.Undo();

        Assert.True(boulder.ActiveSelf);
        Assert.Equal(start, boulder.Transform.Position);
        Assert.Equal(startRotation, boulder.Transform.Rotation);
        Assert.True(level.At(1, 0).hasBoulder);
        Assert.Same(boulder, level.At(1, 0).boulderObject);
        Assert.Equal(0, Secrets.State.BouldersPushedOff);
    }

    [Fact]
    public void The_push_waits_for_the_slide_and_the_boulder_rests_on_the_next_tile()
    {
        using var level = LevelFixture.With("@B.");
        var boulder = level.At(1, 0).boulderObject!;
        var start = boulder.Transform.Position;
        // This only starts the push, so that the frames until the board is done with the input can
        // be counted.
        level.Board.ManuallyMovePlayer(Right);

        var frames = level.Host.StepUntil(() => !level.Board.IsHandlingInput());

        Assert.InRange(frames, 13, 14); // the step looks at the slide once a frame
        Assert.Equal(start + Vector3.UnitX, boulder.Transform.Position);
        Assert.True(level.At(2, 0).hasBoulder);
        // A resting boulder is a child of its tile, so flag and parent must change together, on
        // the push and on undo.
        Assert.Same(level.At(2, 0).Transform, boulder.Transform.Parent);
        Assert.False(level.At(1, 0).hasBoulder);
        Assert.Equal(Board.PlayerState.Pushing, level.Board.GetPlayerState());
        Assert.False(level.Board.GetPlayerBlocked());

        level.Board.Undo();
        Assert.True(level.At(1, 0).hasBoulder);
        Assert.False(level.At(2, 0).hasBoulder);
        Assert.Same(level.At(1, 0).Transform, boulder.Transform.Parent);
        Assert.Equal(start, boulder.Transform.Position);
    }

    [Fact]
    public void A_danger_tile_absorbs_one_boulder_becomes_floor_and_a_second_boulder_rests_on_it()
    {
        // The start is 0,0, the first boulder 1,0, the danger tile 2,0 and the second boulder 2,1,
        // straight above it.
        using var level = LevelFixture.With("...", "..B", "@BA");
        var danger = level.At(2, 0);
        var first = level.At(1, 0).boulderObject!;
        var start = first.Transform.Position;

        level.Move(Right);
        level.Rest();

        Assert.True(danger.absorbedBoulder);
        Assert.False(danger.hasBoulder);
        Assert.False(danger.CanAbsorbBoulder);
        Assert.True(danger.Walkable);
        Assert.Equal(start.Y - 0.65f, first.Transform.Position.Y, 5);
        Assert.Equal(start.X + 1, first.Transform.Position.X, 5);

        // From 0,0 this walks round by 0,2 to 2,2, and the final Down pushes the second boulder
        // from 2,1 onto the filled tile.
        level.Moves(Up, Up, Right, Right, Down);
        Assert.True(danger.hasBoulder);
        Assert.False(level.At(2, 1).hasBoulder);

        level.Board.UndoAll();
        // The first Right fills the danger tile again, and the next two walk by 1,0 onto it.
        level.Moves(Right, Right, Right);
        Assert.False(level.Board.Dead);
        Assert.Equal(new Vector2Int(2, 0), level.Cell);
        Assert.True(danger.Walkable);

        level.Board.UndoAll();
        Assert.False(danger.absorbedBoulder);
        Assert.True(danger.CanAbsorbBoulder);
        Assert.False(danger.Walkable);
        Assert.Equal(start, first.Transform.Position);
    }

    [Theory]
    [InlineData('#')]
    [InlineData('B')]
    [InlineData('F')]
    [InlineData('O')]
    public void A_push_is_refused_against_a_wall_another_boulder_or_a_finish(char behind)
    {
        using var level = LevelFixture.With("@B" + behind);
        var boulder = level.At(1, 0).boulderObject!;
        var start = boulder.Transform.Position;
        var fx = boulder.GetComponent<BoulderFx>()!;

        level.Move(Right);

        Assert.Equal(start, boulder.Transform.Position);
        Assert.True(level.Board.GetPlayerBlocked());
        // A refused push sets the cooldown to end 0.4 seconds from now, which serves as the sign
        // that the effect played.
        Assert.Equal(Time.Now + 0.4f, fx._blockedCd, 5);
    }

    [Fact]
    public void The_blocked_effect_plays_at_most_every_four_tenths_of_a_second()
    {
        using var level = LevelFixture.With("@B#");
        var fx = level.At(1, 0).boulderObject!.GetComponent<BoulderFx>()!;
        level.Move(Right);
        var first = fx._blockedCd;

        // Only 0.2 of the 0.4 seconds have passed here, so the end time must stay. The further
        // 0.25 below brings the wait to at least 0.45, and the third push sets a new end.
        level.Host.StepSeconds(0.2f);
        level.Move(Right);
        Assert.Equal(first, fx._blockedCd);

        level.Host.StepSeconds(0.25f);
        level.Move(Right);
        Assert.Equal(Time.Now + 0.4f, fx._blockedCd, 5);
    }

    [Fact]
    public void The_fifteenth_boulder_pushed_off_places_the_secret_and_undo_takes_it_back()
    {
        // Rows run from top to bottom: rows[15] is y = 0 with the start, rows[0] is y = 15. That
        // makes 16 boulders, one more than the test pushes.
        var rows = new string[16];
        for (var i = 0; i < 15; i++)
            rows[i] = ".B_";
        rows[15] = "@B_";
        using var level = LevelFixture.With(rows);
        var secretTile = level.At(0, 0);

        // Right pushes the row's boulder into its hole while the character stays at x = 0, and Up
        // climbs a row. After 14 rounds the character is at 0,14, beside the fifteenth boulder.
        for (var i = 0; i < 14; i++)
            level.Moves(Right, Up);
        Assert.Equal(14, Secrets.State.BouldersPushedOff);
        Assert.False(secretTile.HasSecret);

        level.Move(Right);
        Assert.Equal(15, Secrets.State.BouldersPushedOff);
        Assert.True(Secrets.State.SecretSpawned);
        Assert.True(secretTile.HasSecret);
        var coin = secretTile.secretObject;

        level.Board.Undo();
        level.Host.Step();
        Assert.False(Secrets.State.SecretSpawned);
        Assert.False(secretTile.HasSecret);
        Assert.False(coin.IsAlive());

        level.Rest();
        // Undo took the count back to 14, so the same push is the fifteenth again and must place
        // the secret anew.
        level.Move(Right);
        Assert.True(secretTile.HasSecret);
    }

    [Fact]
    public void A_sixteenth_boulder_pushed_off_changes_nothing_more()
    {
        using var level = LevelFixture.With(".B_", "@B_");
        // Starting the count at 14 makes the next push the fifteenth without a level of that many
        // rows.
        Secrets.State.BouldersPushedOff = 14;
        level.Move(Right);
        var coin = level.At(0, 0).secretObject;
        Assert.True(coin.IsAlive());

        level.Moves(Up, Right);
        level.Host.Step();

        Assert.Equal(16, Secrets.State.BouldersPushedOff);
        Assert.Same(coin, level.At(0, 0).secretObject);
        Assert.True(coin.IsAlive());
    }
}
