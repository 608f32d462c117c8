/*
 * Pins down what tiles do when they are left, landed on, covered by a boulder, tinted or reset.
 * Most tests build a small text map with LevelFixture, play moves and read the tile's public
 * state; the coin height tests also call Rest so that animations end before the height is read. In
 * a map of several rows the last string is row y = 0, so the first string has the highest y.
 * ExitCountingTile, at the end, lets the first test see whether a tile was told that it was left.
 */
using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class TileContractTests
{
    [Theory]
    [InlineData('.', false, MoveResult.Walking, 1)]
    [InlineData('.', true, MoveResult.ForcedMove, 1)]
    [InlineData('#', false, MoveResult.HitWall, 0)]
    [InlineData('#', true, MoveResult.HitWall, 0)]
    [InlineData('_', false, MoveResult.Stumbled, 0)]
    [InlineData('_', true, MoveResult.ForcedMove, 1)]
    [InlineData('D', false, MoveResult.Stumbled, 0)]
    [InlineData('D', true, MoveResult.ForcedMove, 1)]
    [InlineData('F', false, MoveResult.HitWall, 0)]
    [InlineData('O', false, MoveResult.Walking, 1)]
    public void Leaving_a_tile_is_decided_by_what_lies_ahead(char ahead, bool forced, MoveResult expected, int newX)
    {
        // Maps the letter e to the counting tile, so the two-letter row puts it at 0,0 with the
        // tile under test at 1,0.
        var makers = new Dictionary<char, LevelFixture.TileMaker>
        {
            ['e'] = (p, c) => TilePrimitives.CreateTile<ExitCountingTile>(p, c),
        };
        using var level = new LevelFixture();
        level.Load(["e" + ahead], makers);
        var from = level.At<ExitCountingTile>(0, 0);

        // Called on the tile directly, without the board, so the result, the target cell and the
        // exit count come from this one attempt.
        var result = from.AttemptMoveFromTile(level.Level.Map, new Vector2Int(0, 0), Right, forced, out var next);

        Assert.Equal(expected, result);
        Assert.Equal(new Vector2Int(newX, 0), next);
        // The exit is reported only if the target is the cell ahead: a wall or a stumble gives
        // newX = 0 and must leave Exits at 0.
        Assert.Equal(newX == 1 ? 1 : 0, from.Exits);
    }

    [Fact]
    public void Landing_twice_on_a_coin_picks_it_up_once_and_undo_shows_it_again()
    {
        using var level = LevelFixture.With("@c.");
        var coin = level.At(1, 0);
        // Visits cells 1, 2 and 1 again. The pickup belongs to the first step, so two undos, which
        // bring the character back to its first landing, must leave the coin collected.
        level.Moves(Right, Right, Left);
        Assert.True(coin.CoinCollected);

        level.Board.Undo();
        level.Board.Undo();
        Assert.True(coin.CoinCollected);
        Assert.False(coin.coinObject!.ActiveSelf);

        level.Board.Undo();
        Assert.False(coin.CoinCollected);
        Assert.True(coin.coinObject!.ActiveSelf);
    }

    [Fact]
    public void Landing_again_where_the_secret_was_picked_up_registers_nothing_more()
    {
        using var level = LevelFixture.With("@.P");
        Board.OnSingleMove += Secrets.SpawnSecret;
        level.Moves(Right, Right);
        var secretTile = level.At(2, 0);
        Assert.True(Secrets.SecretSpawnedAndCollected());
        Assert.False(secretTile.secretObject!.ActiveSelf);
        level.Move(Left);

        var registered = 0;
        void Count() => registered++;
        // Subscribed only after the step away, so the count covers the one move that lands on the
        // secret's cell again.
        Board.OnUndoActionAdded += Count;
        level.Move(Right);
        Board.OnUndoActionAdded -= Count;

        Assert.Equal(2, registered); // the step counter and the restore, nothing for the secret
        Assert.False(secretTile.secretObject!.ActiveSelf);
    }

    [Fact]
    public void A_coin_under_a_boulder_rises_and_sinks_back_when_the_boulder_leaves()
    {
        using var level = LevelFixture.With("@C.");
        var tile = level.At(1, 0);
        // Heights are measured from the point where the character stands on the tile: 1.1 above it
        // for a coin with a boulder on its cell, 0.55 once the boulder is gone.
        var rest = tile.Transform.Position.Y + tile.playerOffset.Y;
        level.Rest();
        Assert.Equal(rest + 1.1f, tile.coinObject!.Transform.Position.Y, 5);

        level.Move(Right);
        level.Rest();

        Assert.Equal(rest + 0.55f, tile.coinObject!.Transform.Position.Y, 5);
        Assert.True(level.At(2, 0).hasBoulder);
    }

    [Fact]
    public void A_coin_that_a_boulder_arrives_on_rises_and_one_already_high_enough_stays()
    {
        using var level = new LevelFixture();
        // Puts the character at 0,1, a boulder at 1,1 and a coin at 2,1, with a second coin
        // already under a boulder at 2,0.
        var builder = level.Make(["@Bc", "..C"]);
        builder.GenerateLevelData();
        var high = builder.Map[new Vector2Int(2, 0)];
        var rest = high.Transform.Position.Y + high.playerOffset.Y;
        // Has to happen between generating the map and loading it, so that loading finds this coin
        // at 1.05. Had it been raised like the other it would end at 1.1, which the five-decimal
        // comparison tells apart.
        high.coinObject!.Transform.Position = high.coinObject.Transform.Position with { Y = rest + 1.05f };
        level.Load(builder);
        var target = level.At(2, 1);

        level.Move(Right);
        level.Rest();

        Assert.Equal(rest + 1.1f, target.coinObject!.Transform.Position.Y, 5);
        Assert.Equal(rest + 1.05f, high.coinObject!.Transform.Position.Y, 5);
    }

    [Fact]
    public void A_coin_rising_under_a_boulder_is_not_stopped_mid_bounce_by_the_next_move()
    {
        using var level = LevelFixture.With("...", "@Bc");
        var tile = level.At(2, 0);
        var rest = tile.Transform.Position.Y + tile.playerOffset.Y;
        level.Move(Right);
        // There is no Rest between the push and this step, so the coin may still be rising when
        // the next move begins.
        level.Move(Up);

        level.Rest();

        Assert.Equal(rest + 1.1f, tile.coinObject!.Transform.Position.Y, 5);
    }

    [Theory]
    [InlineData(TileTint.Red, 0.8f, 0.5f, 0.5f)]
    [InlineData(TileTint.Green, 0.5f, 0.8f, 0.5f)]
    [InlineData((TileTint)4, 1f, 1f, 1f)]
    public void Tint_colours(TileTint tint, float r, float g, float b) =>
        Assert.Equal(new Color(r, g, b, 1f), Tile.Tint2Color(tint));

    /// <summary>
    /// Halfway yaws go to the even quarter turn: 45 / 90 = 0.5 gives 0, and 135 / 90 = 1.5 gives 2,
    /// which is 180 degrees. The last case, -100, is nearest to -90, the same facing as 270.
    /// </summary>
    [Theory]
    [InlineData(45f, 0f)]
    [InlineData(135f, 180f)]
    [InlineData(100f, 90f)]
    [InlineData(-100f, 270f)]
    public void Resetting_the_visual_with_a_locked_facing_keeps_the_nearest_quarter_turn(float yaw, float expected)
    {
        using var level = LevelFixture.With("@");
        var tile = level.At(0, 0);
        var block = tile.blockTransform!;
        block.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        block.LocalScale = new Vector3(2f, 2f, 2f);

        tile.ResetVisualTransform(lockYFacing: true);

        var want = Quaternion.CreateFromAxisAngle(Vector3.UnitY, expected * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between the two, so 0.9999 allows about 1.6
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(want, block.LocalRotation)) > 0.9999f);
        Assert.Equal(Vector3.One, block.LocalScale);
        Assert.Equal(new Vector3(0f, Tile.BaseYOffset, 0f), block.LocalPosition);

        tile.ResetVisualTransform(lockYFacing: false);
        Assert.Equal(Quaternion.Identity, block.LocalRotation);
    }
}

/// <summary>
/// Can be entered, and does nothing on being left but count it, so a real exit can be told from an
/// attempt that was turned back.
/// </summary>
internal sealed class ExitCountingTile : Tile
{
    public int Exits;

    public override bool Enterable => true;

    public override void ExitedTile() => Exits++;
}
