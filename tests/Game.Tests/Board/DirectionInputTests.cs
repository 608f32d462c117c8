/*
 * Feeds simulated stick and swipe input to the character and checks which moves come out.
 * WithController builds the level, attaches the input and stores the level in _level, which Stick,
 * Swipe and Release use, so it has to be called before them. Input stays as set until it is
 * changed or released, and it takes effect only as the host steps frames. The tests of
 * ScreenVectorToDir need no level.
 */
using System.Numerics;
using Controllers;
using Kestrove.Input;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class DirectionInputTests
{
    /// <summary>
    /// Null until WithController runs. It is the same object the test holds in its using variable,
    /// which disposes it.
    /// </summary>
    private LevelFixture? _level;

    private void Stick(float x, float y) => _level!.Stick(x, y);

    private void Swipe(float x, float y) => _level!.Swipe(x, y);

    private void Release() => _level!.ReleaseInput();

    private LevelFixture WithController(params string[] rows)
    {
        _level = LevelFixture.With(rows);
        _level.AttachInput();
        // The value is discarded; reading the property is the point.
        _ = PlayerController.Instance;
        return _level;
    }

    /// <summary>
    /// The ranges are turned against the screen axes: (1, 0.4) is only about 22 degrees above the x
    /// axis and already gives Up, while (0.7, -0.7), 45 degrees below it, still gives Right.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, Right)]
    [InlineData(0f, 1f, Up)]
    [InlineData(-1f, 0f, Left)]
    [InlineData(0f, -1f, Down)]
    [InlineData(0.7f, 0.7f, Up)]
    [InlineData(0.7f, -0.7f, Right)]
    [InlineData(-0.7f, -0.7f, Down)]
    [InlineData(-0.7f, 0.7f, Left)]
    [InlineData(1.0f, 0.4f, Up)]
    public void A_vector_gives_the_direction_of_its_angle_to_the_game_axis(float x, float y, Direction expected) =>
        Assert.Equal(expected, PlayerController.ScreenVectorToDir(new Vector2(x, y)));

    [Fact]
    public void A_vector_without_an_angle_is_an_impossible_condition()
    {
        // Comparisons with NaN are false, so its angle falls in no direction's range.
        var e = Assert.Throws<Exception>(() => PlayerController.ScreenVectorToDir(new Vector2(float.NaN, 1f)));
        Assert.Equal("Impossible condition", e.Message);
    }

    [Fact]
    public void A_stick_of_half_length_or_less_gives_no_direction()
    {
        using var level = WithController("@.");
        Stick(0.5f, 0f);
        level.Host.Step(30);
        Assert.Equal(new Vector2Int(0, 0), level.Cell);

        // The limit itself is excluded: 0.5 does nothing, 0.51 walks.
        Stick(0.51f, 0f);
        level.Host.Step(30);
        Assert.Equal(new Vector2Int(1, 0), level.Cell);
    }

    [Fact]
    public void Holding_a_direction_walks_cell_after_cell_then_bumps_once_and_waits()
    {
        using var level = WithController("@...#");
        var steps = 0;
        Board.AfterSingleMove += () => steps++;

        Stick(1f, 0f);
        level.Host.Step(200);

        Assert.Equal(new Vector2Int(3, 0), level.Cell);
        Assert.Equal(3, level.Board.MoveCounter);
        // Three moves and one bump: the event also fires for the blocked step, which MoveCounter
        // leaves out.
        Assert.Equal(4, steps);
        Assert.True(level.Board.GetPlayerBlocked());
    }

    [Fact]
    public void A_direction_given_during_a_move_is_queued_and_plays_after_it_even_when_released()
    {
        using var level = WithController("...", "@..");
        Stick(1f, 0f);
        // One frame starts the move to the right, so the next direction arrives while it is under
        // way.
        level.Host.Step();
        Stick(0f, 1f);
        level.Host.Step();
        Release();
        level.Host.Step(60);

        Assert.Equal(new Vector2Int(1, 1), level.Cell);
        Assert.Equal(2, level.Board.MoveCounter);
    }

    [Fact]
    public void A_queued_direction_is_lost_when_the_move_ends_blocked()
    {
        using var level = WithController("...", "@>#");
        Stick(1f, 0f);
        level.Host.Step();
        Stick(0f, 1f);
        level.Host.Step();
        Release();
        level.Host.Step(60);

        // Had Up survived the blocked end against the wall, the character would be at (1, 1).
        Assert.Equal(new Vector2Int(1, 0), level.Cell);
        Assert.True(level.Board.GetPlayerBlocked());
    }

    [Fact]
    public void A_short_swipe_turns_the_character_without_moving_it()
    {
        using var level = WithController("@..");
        Swipe(50f, 0f);
        level.Host.Step(30);

        Assert.Equal(Right, level.Board.GetPlayerDirection());
        Assert.Equal(new Vector2Int(0, 0), level.Cell);
    }

    [Fact]
    public void A_long_swipe_moves_one_cell_and_holding_it_does_not_repeat_the_move()
    {
        using var level = WithController("@...");
        Swipe(200f, 0f);
        level.Host.Step(60);
        Assert.Equal(new Vector2Int(1, 0), level.Cell);

        Release();
        // A frame with no touch ends the first gesture, so the next swipe counts as a new one.
        level.Host.Step();
        Swipe(200f, 0f);
        level.Host.Step(60);
        Assert.Equal(new Vector2Int(2, 0), level.Cell);
    }

    [Fact]
    public void Clearing_the_queue_forgets_the_held_and_the_queued_direction()
    {
        using var level = WithController("...", "@..");
        Stick(1f, 0f);
        level.Host.Step();
        Stick(0f, 1f);
        level.Host.Step();
        Release();

        PlayerController.Instance.ClearQueue();
        level.Host.Step(60);

        // The move already begun still finishes; only what would follow it is dropped.
        Assert.Equal(new Vector2Int(1, 0), level.Cell);
    }

    [Fact]
    public void While_paused_no_input_is_read()
    {
        using var level = WithController("@..");
        var menu = new SceneObject("PauseMenu");
        // The menu object is active when created, and that alone keeps the game paused.
        GameLevelController.Instance.menu = menu;
        Stick(1f, 0f);
        level.Host.Step(30);
        Assert.Equal(new Vector2Int(0, 0), level.Cell);

        menu.SetActive(false);
        // The stick is still held, so 14 frames leave time for one step but not a second.
        level.Host.Step(14);
        Assert.Equal(new Vector2Int(1, 0), level.Cell);
    }

    [Fact]
    public void While_the_death_animation_plays_no_input_is_read()
    {
        using var level = WithController("@>_.");
        Stick(1f, 0f);
        // Forty frames cover the step and part of the fall. The held stick must not carry the
        // character on to the floor in column 3.
        level.Host.Step(40);
        Assert.True(level.Board.Dead);
        Assert.True(level.Board.IsAnimatingDeath);
        Assert.Equal(new Vector2Int(2, 0), level.Cell);
    }
}
