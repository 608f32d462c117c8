/*
 * Checks how a death plays out over time: the path of the falling character, the pause during the
 * animation, the fade of the death screen, and the state after an undo or restart. Move plays the
 * fatal step, then the host is stepped by frames or seconds while the board reports
 * IsAnimatingDeath. Tests that look at the death screen build it from a Background and a Skull and
 * give it to the board before Load.
 */
using System.Numerics;
using Controllers;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class DeathTests
{
    [Fact]
    public void A_fall_into_a_hole_drops_the_character_eight_units_in_a_second()
    {
        using var level = LevelFixture.With("@>_");
        // One move is enough: the '>' in column 1 carries the character on into the hole in column
        // 2.
        level.Move(Right);
        Assert.True(level.Board.Dead);
        Assert.True(level.Board.IsAnimatingDeath);
        Assert.True(GameLevelController.Instance.Paused);
        // The step into the hole ends half a unit up, one cell on; the fall starts there.
        var start = level.StandPoint(1, 0) + new Vector3(1, 0.5f, 0);

        var frames = level.Host.StepUntil(() => !level.Board.IsAnimatingDeath);

        // The one-second fall takes about 64 frames, with one frame of slack either way.
        Assert.InRange(frames, 63, 65);
        Assert.Equal(start.Y - 8f, level.Player.Transform.Position.Y, 1);
        Assert.Equal(start.X, level.Player.Transform.Position.X);
        Assert.False(GameLevelController.Instance.Paused);
    }

    [Fact]
    public void A_death_on_a_danger_tile_hops_up_and_drops_eighteen_below()
    {
        using var level = LevelFixture.With("@>D");
        level.Move(Right);
        Assert.True(level.Board.Dead);
        Assert.Equal(Board.PlayerState.Falling, level.Board.GetPlayerState());
        var start = level.StandPoint(2, 0);
        var highest = float.MinValue;
        while (level.Board.IsAnimatingDeath)
        {
            // Sampled before each step, so the starting height is included.
            highest = MathF.Max(highest, level.Player.Transform.Position.Y);
            level.Host.Step();
        }

        Assert.Equal(start.Y + 0.51f, highest, 1);
        // The curve reaches 18 below at its end; the last frame drawn is just before that.
        Assert.InRange(level.Player.Transform.Position.Y, start.Y - 18f, start.Y - 16.5f);
        // Two cells were crossed, yet the counter stands at 1.
        Assert.Equal(1, level.Board.MoveCounter);
    }

    [Fact]
    public void Undoing_a_death_revives_the_character_standing_on_its_cell_with_the_death_screen_hidden()
    {
        using var level = new LevelFixture();
        var screen = new SceneObject("GameOver");
        Primitives.Create(PrimitiveShape.Quad, "Background", Color.Black, screen);
        Primitives.Create(PrimitiveShape.Quad, "Skull", Color.White, screen);
        screen.SetActive(false);
        level.Board._gameOverText = screen;
        level.Load(".@>_");
        level.Move(Right);
        Assert.True(screen.ActiveSelf);
        // Stops halfway through the one-second fall, so the undo has a running animation to
        // cancel.
        level.Host.StepSeconds(0.5f);

        level.Board.Undo();

        Assert.False(level.Board.Dead);
        Assert.False(level.Board.IsAnimatingDeath);
        Assert.False(screen.ActiveSelf);
        Assert.Equal(Board.PlayerState.Standing, level.Board.GetPlayerState());
        Assert.Equal(new Vector2Int(1, 0), level.Cell);
        Assert.Equal(level.StandPoint(1, 0), level.Player.Transform.Position);
        // Eighty frames outlast the whole fall; an animation that survived the undo would have
        // moved the character by then.
        level.Host.Step(80);
        Assert.Equal(level.StandPoint(1, 0), level.Player.Transform.Position);
        level.Move(Left);
        Assert.Equal(new Vector2Int(0, 0), level.Cell);
    }

    [Fact]
    public void A_restart_after_a_death_in_the_first_move_shows_the_character_on_the_start_cell()
    {
        using var level = LevelFixture.With("@K");
        level.Move(Right);
        level.Host.StepSeconds(0.3f);

        level.Board.UndoAll();

        Assert.False(level.Board.Dead);
        Assert.Equal(new Vector2Int(0, 0), level.Cell);
        // The drawn position is checked as well as the cell, because a death animation moves the
        // figure on its own.
        Assert.Equal(level.StandPoint(0, 0), level.Player.Transform.Position);
    }

    [Fact]
    public void The_death_screen_fades_in_after_half_a_second()
    {
        using var level = new LevelFixture();
        var screen = new SceneObject("GameOver");
        var background = Primitives.Create(PrimitiveShape.Quad, "Background", Color.Black, screen);
        var skull = Primitives.Create(PrimitiveShape.Quad, "Skull", Color.White, screen);
        level.Board._gameOverText = screen;
        level.Load("@K");
        level.Move(Right);
        // Still inside the half-second delay, so the skull must be fully transparent.
        level.Host.StepSeconds(0.4f);
        Assert.Equal(0f, skull.GetComponent<Renderer>()!.Material.Color.A);

        level.Host.StepSeconds(1.5f);

        // After 1.9 seconds in total the fade is done: the background stops at an alpha of
        // 200/255, about 0.78, while the skull becomes opaque.
        Assert.Equal(new Color(0, 0, 0, 200f / 255f), background.GetComponent<Renderer>()!.Material.Color);
        Assert.Equal(new Color(1, 1, 1, 1), skull.GetComponent<Renderer>()!.Material.Color);
    }
}
