/*
 * Checks when each kind of button sends its signal, how a timer button counts steps, and how undo,
 * restart and a new load put buttons back. WithButton hands the button's event to a
 * RecordingTarget, so that a test can compare the signals in order as a string such as "TF". Tests
 * of the visible effect keep the wiring from the level text, or look only at the plate, the label
 * or the spawned secret. Where a level needs special tiles, a dictionary of makers turns the
 * characters of its rows into tiles.
 */
using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class ButtonTests
{
    /// <summary>A level with a button at 2,0 wired to a recording target, built in a world's look.</summary>
    private static LevelFixture WithButton(char kind, string row, out List<bool> sent, string extra = "")
    {
        // The row places the button, while kind only decides whether a timer setting is added, so
        // the two must agree.
        var level = LevelFixture.File([row], $"at 2,0: targets = 9,0{(kind == 't' ? "; timer = 2" : "")}\n{extra}");
        // Cell 40,40 is far outside the row, so neither the character nor a boulder meets the
        // recorder.
        var recorder = TilePrimitives.CreateTile<RecordingTarget>(level.Level.Transform, new Vector2Int(40, 40));
        var button = level.At<ToggleButton>(2, 0);
        // Signals now go to the recorder rather than to the door named in targets.
        button.toggleEvent = recorder.Toggle;
        // This is the recorder's own list, not a copy, so it fills while the caller makes its
        // moves.
        sent = recorder.Sent;
        return level;
    }

    /// <summary>
    /// A toggle button (b) sends T at each arrival and nothing on leaving, a hold button (h) sends
    /// F when it is left, and a timer button (t) sends F when its two steps are used up. With four
    /// Rights on t, the second presses it, the third brings the count to 1 and the fourth to 0,
    /// which gives "TF".
    /// </summary>
    public static TheoryData<char, string, Direction[], string> Events => new()
    {
        // kind, row (the button at 2,0, a door target at 9,0), moves, what the button sent (T true, F false)
        { 'b', "@.b..____d", [Right, Right], "T" },
        { 'b', "@.b..____d", [Right, Right, Right], "T" },
        { 'b', "@.b..____d", [Right, Right, Left, Right], "TT" },
        { 'h', "@.h..____d", [Right, Right], "T" },
        { 'h', "@.h..____d", [Right, Right, Right], "TF" },
        { 't', "@.t..____d", [Right, Right], "T" },
        { 't', "@.t..____d", [Right, Right, Right], "T" },
        { 't', "@.t..____d", [Right, Right, Right, Right], "TF" },
        // Back on the timer at the step that runs it out: the release is queued before the landing presses again.
        { 't', "@.t..____d", [Right, Right, Left, Right], "TTF" },
        // A boulder pushed on (and, a move later, off).
        { 'b', "@Bb..____d", [Right], "T" },
        { 'b', "@Bb..____d", [Right, Right, Right], "T" },
        { 'h', "@Bh..____d", [Right], "T" },
        { 'h', "@Bh..____d", [Right, Right, Right], "TF" },
        { 't', "@Bt..____d", [Right], "T" },
        { 't', "@Bt..____d", [Right, Right, Right], "T" },
    };

    /// <summary>
    /// In the boulder rows the first Right pushes the boulder from 1,0 onto the button, the second
    /// walks to 1,0 and the third pushes it off to 3,0. That is why a hold button there sends its F
    /// at the third move.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void Each_button_sends_what_its_kind_sends_for_the_character_and_for_boulders(char kind, string row, Direction[] moves, string expected)
    {
        using var level = WithButton(kind, row, out var sent);

        level.Moves(moves);

        Assert.Equal(expected, string.Concat(sent.Select(s => s ? 'T' : 'F')));
    }

    [Fact]
    public void A_boulder_on_a_timer_button_holds_its_count_and_pushing_it_off_lets_the_count_go_on()
    {
        using var level = WithButton('t', "@Bt..____d", out var sent);
        var timer = level.At<TimerButton>(2, 0);
        level.Move(Right); // the boulder onto the timer
        Assert.Equal((2, "2"), (timer.timer, timer.countdown!.Text));
        // The count of 2 must outlast these four inputs, because the boulder keeps the button
        // down.
        level.Moves(Up, Down, Up, Down);
        Assert.Equal(2, timer.timer);

        level.Moves(Right, Right); // walk to 1,0, then push the boulder off: the count goes on from the next step
        Assert.Equal(2, timer.timer);
        // These two steps take the count from 2 by 1 to 0, where the button sends its F and the
        // label is emptied.
        level.Moves(Left, Right);

        Assert.Equal("TF", string.Concat(sent.Select(s => s ? 'T' : 'F')));
        Assert.Equal((0, ""), (timer.timer, timer.countdown.Text));
    }

    [Fact]
    public void The_timer_runs_its_life_with_its_label_and_plate_and_undo_and_restart_give_back_count_label_plate_and_door()
    {
        // With presses = 1 a single button opens the door, so the door shows directly whether the
        // timer is pressed.
        using var level = LevelFixture.File(["@t...d"], "at 1,0: targets = 5,0; timer = 2\nat 5,0: presses = 1");
        var timer = level.At<TimerButton>(1, 0);
        var door = level.At<DoorTile>(5, 0);
        var plate = timer.switchPlate!.Transform;
        var up = plate.LocalPosition;
        // Folds count, label, plate and door into one string, so each point in the timer's life is
        // a single comparison. The plate counts as down when it is more than 0.1 below its first
        // height.
        string State() => $"{timer.timer} '{timer.countdown!.Text}' {(plate.LocalPosition.Y < up.Y - 0.1f ? "down" : "up")} {(door.Enterable ? "open" : "closed")}";

        level.Move(Right);
        level.Rest();
        Assert.Equal("2 '2' down open", State());
        level.Move(Right);
        level.Rest();
        Assert.Equal("1 '1' down open", State());
        level.Move(Right);
        level.Rest();
        Assert.Equal("0 '' up closed", State()); // released at the end of the move that ran it out
        // The step after the release takes the count below zero, to -1, whereas a timer that was
        // not pressed stands at 0.
        level.Move(Right);
        Assert.Equal(-1, timer.timer);

        // The two undos take back the steps from 0 to -1 and from 1 to 0, so the count is 1 again
        // and the door has to reopen.
        level.Board.Undo();
        level.Board.Undo();
        level.Rest();
        Assert.Equal("1 '1' down open", State());
        level.Board.Undo();
        level.Rest();
        Assert.Equal("2 '2' down open", State());
        level.Board.Undo(); // the press itself: the timer is idle again and its release will not come
        level.Rest();
        Assert.Equal("0 '' up closed", State());
        level.Moves(Right, Right, Right, Right);
        level.Board.UndoAll();
        level.Rest();
        Assert.Equal("0 '' up closed", State());
        // The door keeps its own count of pressed buttons, which must return to 0 too. A press
        // left over from the restart would also show in the same check after the next full run.
        Assert.Equal(0, door._currentButtons);
        level.Moves(Right, Right, Right);
        level.Rest();
        Assert.Equal("0 '' up closed", State());
        Assert.Equal(0, door._currentButtons);
    }

    [Fact]
    public void A_level_load_resets_a_timer_that_was_running()
    {
        using var level = new LevelFixture();
        var builder = level.Make(["@t.."], new Dictionary<char, LevelFixture.TileMaker>
        {
            ['t'] = (p, c) =>
            {
                var t = TilePrimitives.CreateTile<TimerButton>(p, c);
                t.timerDuration = 3;
                return t;
            },
        });
        level.Load(builder);
        level.Move(Right);
        var timer = level.At<TimerButton>(1, 0);
        Assert.Equal(3, timer.timer);
        // With the undo history dropped first, the count of 3 cannot go back to 0 by undoing the
        // press. Unloading and loading the same builder has to reset it.
        level.Board.ClearUndo();
        level.Board.Unload();

        level.Load(builder);

        Assert.Equal(0, timer.timer);
    }

    [Fact]
    public void Undoing_a_press_of_a_hold_button_puts_the_plate_up_and_undoing_the_release_puts_it_down()
    {
        using var level = WithButton('h', "@.h..____d", out _);
        var plate = level.At<HoldButton>(2, 0).switchPlate!.Transform;
        var up = plate.LocalPosition;
        level.Moves(Right, Right);
        level.Rest();
        var down = plate.LocalPosition;
        Assert.True(down.Y < up.Y - 0.1f);
        level.Move(Right);
        level.Rest();
        Assert.True(Vector3.Distance(up, plate.LocalPosition) < 1e-5f);

        // No Rest follows the undo, so the plate must be in place at once and not after an
        // animation.
        level.Board.Undo();
        Assert.True(Vector3.Distance(down, plate.LocalPosition) < 1e-5f);
        level.Board.Undo();
        Assert.True(Vector3.Distance(up, plate.LocalPosition) < 1e-5f);
    }

    [Fact]
    public void A_forced_step_ordered_after_a_bump_does_not_land_on_the_button_again()
    {
        var pushed = false;
        var makers = new Dictionary<char, LevelFixture.TileMaker>
        {
            ['w'] = (p, c) =>
            {
                var trap = TilePrimitives.CreateTile<TrapTile>(p, c);
                // The trap reacts only when both positions it is given are equal, as they are in a
                // bump, where the character stays put. The pushed flag limits it to one forced
                // step.
                trap.Answer = (n, o) =>
                {
                    if (pushed || n != o)
                        return TrapResult.NotHit;
                    pushed = true;
                    Board.Instance.OverrideTriggerMove(Right);
                    return TrapResult.MoveHit;
                };
                return trap;
            },
            ['b'] = (p, c) => TilePrimitives.CreateTile<ToggleButton>(p, c),
        };
        using var level = new LevelFixture();
        // The trap is at 0,1, the wall at 0,0 and the button at 1,0. The rows contain no @, so the
        // start is set on the builder, right on the button.
        var builder = level.Make(["w__", "#b."], makers);
        builder.playerPos = new Vector2Int(1, 0);
        level.Load(builder);
        var presses = 0;
        // The counter is attached after loading, so it sees only presses caused by the move below.
        level.At<ToggleButton>(1, 0).toggleEvent = _ => presses++;

        level.Move(Left); // a bump into the wall, then the push to the right

        Assert.Equal(new Vector2Int(2, 0), level.Cell);
        Assert.Equal(0, presses);
    }

    [Fact]
    public void A_button_with_its_secret_spawns_it_at_the_first_press_only()
    {
        using var level = LevelFixture.File(["@b.P"], "at 1,0: spawns_secret = true");

        // The first Right presses the button and the final Left presses it again, so a second
        // spawn would show as a second coin face at 3,0.
        level.Moves(Right, Right, Left);

        Assert.True(level.At(3, 0).HasSecret);
        Assert.Single(level.At(3, 0).GetComponentsInChildren<Renderer>(), r => r.SceneObject.Name == "Face" && r.SceneObject.Transform.Parent?.Name == "SecretCoin");
        level.Board.UndoAll();
        Assert.False(level.At(3, 0).HasSecret);
    }
}

/// <summary>A target that records what its buttons send.</summary>
internal sealed class RecordingTarget : Tile, IToggleable
{
    /// <summary>
    /// Holds the signals in order of arrival, repeats included, since the tests compare the whole
    /// sequence.
    /// </summary>
    public readonly List<bool> Sent = [];

    public override bool Enterable => true;

    public void Toggle(bool state) => Sent.Add(state);

    public void Tint(TileTint tint)
    {
    }
}
