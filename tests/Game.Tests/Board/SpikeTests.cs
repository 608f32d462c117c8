using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class SpikeTests
{
    private static float Height(SpikeTile spikes) => spikes.GetComponent<TileSpike>()!.Spike!.Transform.LocalPosition.Y;

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Raised_spikes_kill_on_landing_and_lowered_ones_are_floor(bool lethal, bool dies)
    {
        using var level = LevelFixture.File(["@s."], $"at 1,0: lethal = {(lethal ? "true" : "false")}");
        Assert.Equal(lethal ? TileSpike.Up : TileSpike.Down, Height(level.At<SpikeTile>(1, 0)), 4);

        level.Move(Right);

        Assert.Equal(dies, level.Board.Dead);
        Assert.Equal(new Vector2Int(1, 0), level.Cell);
    }

    public static TheoryData<bool, int, bool, bool> Flips => new()
    {
        // raised at the start, switches, a boulder rests on the spikes meanwhile, raised at the end (once the boulder
        // has been pushed off)
        { true, 1, false, false },
        { true, 2, false, true },
        { false, 1, false, true },
        { false, 1, true, true },
        { false, 2, true, false },
        { false, 3, true, true },
    };

    [Theory]
    [MemberData(nameof(Flips))]
    public void Every_switch_flips_the_spikes_and_a_resting_boulder_keeps_what_arrives_for_when_it_leaves(
        bool lethal, int switches, bool boulder, bool expected)
    {
        using var level = LevelFixture.File([".....", "@.s.."], $"at 2,0: lethal = {(lethal ? "true" : "false")}{(boulder ? "\nat 1,0: boulder = true" : "")}");
        var spikes = level.At<SpikeTile>(2, 0);
        if (boulder)
        {
            level.Move(Right); // the boulder onto the lowered spikes
            Assert.True(spikes.hasBoulder);
        }
        else
        {
            level.Move(Up);
        }

        for (var i = 0; i < switches; i++)
            spikes.Toggle(i % 2 == 0); // whatever is sent, each switch flips
        if (boulder)
        {
            Assert.False(spikes.lethal); // held down
            level.Moves(Up, Right, Right, Right, Down, Left); // round the spikes, and push the boulder back off them
        }
        level.Rest();

        Assert.Equal(expected, spikes.lethal);
        Assert.Equal(expected ? TileSpike.Up : TileSpike.Down, Height(spikes), 4);
    }

    [Fact]
    public void Two_switches_within_the_spikes_animation_leave_the_picture_with_the_spikes_state()
    {
        using var level = LevelFixture.File(["@.s"], "at 2,0: lethal = false");
        var spikes = level.At<SpikeTile>(2, 0);
        level.Move(Right);

        spikes.Toggle(true);
        level.Host.Step(4);
        spikes.Toggle(false);
        level.Host.Step(2);
        Assert.False(spikes.lethal);
        Assert.False(spikes.GetComponent<TileSpike>()!.Active);
        level.Rest();

        Assert.Equal(TileSpike.Down, Height(spikes), 4);
        spikes.Toggle(true);
        spikes.Toggle(false);
        spikes.Toggle(true);
        level.Rest();
        Assert.Equal(TileSpike.Up, Height(spikes), 4);
    }

    [Fact]
    public void A_switch_waiting_under_a_boulder_is_undone_with_the_move_that_sent_it()
    {
        // The toggle button at 3,1 switches the spikes at 2,0, on which the boulder rests.
        using var level = LevelFixture.File(["...b", "@Bs."], "at 3,1: targets = 2,0\nat 2,0: lethal = false");
        var spikes = level.At<SpikeTile>(2, 0);
        level.Move(Right);
        level.Moves(Up, Right, Right, Right);
        Assert.True(spikes.queueAnimation);

        level.Board.Undo();

        Assert.False(spikes.queueAnimation);
        level.Moves(Down, Left); // push the boulder off from the right: nothing was waiting, the spikes stay down
        level.Rest();
        Assert.False(spikes.lethal);
    }

    [Fact]
    public void Spikes_raised_under_the_character_by_a_timers_release_kill_it_and_the_move_is_not_counted()
    {
        // The timer lowers the raised spikes when pressed and raises them again when it runs out.
        using var level = LevelFixture.File(["@ts."], "at 1,0: targets = 2,0; timer = 1");
        var spikes = level.At<SpikeTile>(2, 0);
        level.Move(Right);
        Assert.False(spikes.lethal);

        level.Move(Right); // onto the lowered spikes; the timer runs out with this step and lets go at its end

        Assert.True(spikes.lethal);
        Assert.True(level.Board.Dead);
        Assert.Equal(1, level.Board.MoveCounter);
        level.Board.Undo();
        Assert.False(level.Board.Dead);
        Assert.Equal((new Vector2Int(1, 0), false), (level.Cell, spikes.lethal));
    }

    [Fact]
    public void A_boulder_cannot_be_pushed_onto_raised_spikes()
    {
        using var level = LevelFixture.File(["@Bs"]);

        level.Move(Right);

        Assert.True(level.At(1, 0).hasBoulder);
        Assert.False(level.At(2, 0).hasBoulder);
    }
}
