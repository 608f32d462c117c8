/*
 * Checks how key, mouse and pad input becomes the state of named actions on a player. Each test
 * builds an InputRig, changes its devices, and calls Step to run one frame of the mapper. Device
 * changes show only after that Step, and down and up last a single frame while held lasts as long
 * as the input does. Further tests cover disabled maps, unknown action names, readiness and bad
 * frame times.
 */
using Vellowick.Engine.Input;

namespace Vellowick.Engine.Tests.Input;

public sealed class ActionStateTests
{
    /// <summary>
    /// Reads the three states together, so that a test also notices a state that is set when it
    /// should not be.
    /// </summary>
    private static (bool Down, bool Held, bool Up) Read(Player p, string action) =>
        (p.GetButtonDown(action), p.GetButton(action), p.GetButtonUp(action));

    [Fact]
    public void Press_hold_release_runs_down_held_up_over_frames()
    {
        var rig = new InputRig();
        rig.Devices.Press(Key.Z);
        rig.Step();
        Assert.Equal((true, true, false), Read(rig.Player, "Undo"));
        rig.Step();
        Assert.Equal((false, true, false), Read(rig.Player, "Undo"));
        rig.Devices.Release(Key.Z);
        rig.Step();
        Assert.Equal((false, false, true), Read(rig.Player, "Undo"));
        rig.Step();
        Assert.Equal((false, false, false), Read(rig.Player, "Undo"));
    }

    [Fact]
    public void Tap_is_down_for_one_frame_and_up_the_next()
    {
        var rig = new InputRig();
        // A press and release between two frames must not be lost: the first frame reports down
        // and held, and the up follows a frame later.
        rig.Devices.Tap(Key.R);
        rig.Step();
        Assert.Equal((true, true, false), Read(rig.Player, "Reset"));
        rig.Step();
        Assert.Equal((false, false, true), Read(rig.Player, "Reset"));
    }

    [Fact]
    public void Two_elements_of_one_action_hold_it_until_both_are_released()
    {
        var rig = new InputRig();
        rig.Devices.Press(Key.Enter);
        rig.Step();
        // The second key joins while the action is already held, so there is no second down.
        // Letting go of Enter gives no up either, since Space still holds the action.
        rig.Devices.Press(Key.Space);
        rig.Step();
        Assert.Equal((false, true, false), Read(rig.Player, "Submit"));
        rig.Devices.Release(Key.Enter);
        rig.Step();
        Assert.Equal((false, true, false), Read(rig.Player, "Submit"));
        rig.Devices.Release(Key.Space);
        rig.Step();
        Assert.Equal((false, false, true), Read(rig.Player, "Submit"));
    }

    [Fact]
    public void A_pad_button_feeds_every_action_bound_to_it()
    {
        var rig = new InputRig();
        rig.Devices.Connect(0, "Pad");
        // One button drives both Undo and Submit in the same frame; neither uses it up for the
        // other.
        rig.Devices.TapButton(0, GamepadButton.ActionBottomRow1);
        rig.Step();
        Assert.True(rig.Player.GetButtonDown("Undo"));
        Assert.True(rig.Player.GetButtonDown("Submit"));
        Assert.False(rig.Player.GetButton("Cancel"));
    }

    [Fact]
    public void Any_button_down_counts_unbound_keys_and_pad_buttons_but_not_held_ones_or_sticks()
    {
        var rig = new InputRig();
        rig.Devices.Connect(0, "Pad").Press(Key.Q);
        rig.Step();
        Assert.True(rig.Player.GetAnyButtonDown());
        // The key is still held in this frame but no longer newly pressed, so it does not count.
        rig.Step();
        Assert.False(rig.Player.GetAnyButtonDown());

        // A stick pushed all the way is an axis and not a button, so it must not count. It stays
        // pushed below, where the shoulder button alone makes the difference.
        rig.Devices.SetStick(0, 1, 0);
        rig.Step();
        Assert.False(rig.Player.GetAnyButtonDown());

        rig.Devices.TapButton(0, GamepadButton.LeftShoulder1);
        rig.Step();
        Assert.True(rig.Player.GetAnyButtonDown());

        rig.Devices.MouseDown();
        rig.Step();
        Assert.True(rig.Player.GetAnyButtonDown());
    }

    [Fact]
    public void A_disabled_map_feeds_nothing_but_stays_listed()
    {
        var rig = new InputRig();
        var zMap = Assert.Single(rig.Player.ElementMapsWithAction(rig.Mapper.Keyboard, "Undo"));
        // Switches off the only keyboard element for Undo, so the pressed Z has no other way to
        // reach the action.
        zMap.Enabled = false;
        rig.Devices.Press(Key.Z);
        rig.Step();
        Assert.False(rig.Player.GetButton("Undo"));
        Assert.Contains(zMap, rig.Player.ElementMapsWithAction("Undo"));

        // The player's maps are its own copy.
        Assert.All(rig.Mapper.Map.ElementMaps, m => Assert.True(m.Enabled));
    }

    [Fact]
    public void Unknown_or_mistyped_actions_read_idle_and_are_logged_once()
    {
        using var log = new CapturingLogSink();
        var rig = new InputRig();
        // Z drives Undo, so the 0 read from it as an axis below comes from asking for the wrong
        // kind and not from an idle key.
        rig.Devices.Press(Key.D).Press(Key.Z);
        rig.Step(2);

        Assert.False(rig.Player.GetButton("Jump"));
        Assert.False(rig.Player.GetButtonDown("Jump"));
        Assert.Equal(0f, rig.Player.GetAxis("Horizontally"));
        Assert.False(rig.Player.GetButton("Horizontal"));
        Assert.Equal(0f, rig.Player.GetAxis("Undo"));

        // "Jump" was asked for twice above, through two different methods, yet a single error is
        // expected for the name.
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("'Jump'", StringComparison.Ordinal));
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("'Horizontally'", StringComparison.Ordinal));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("'Horizontal' is an axis action", StringComparison.Ordinal));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("'Undo' is a button action", StringComparison.Ordinal));
    }

    [Fact]
    public void Readiness_comes_with_the_first_frame_and_through_the_access_point()
    {
        var rig = new InputRig();
        try
        {
            // Current is static and shared beyond this test, so it is cleared at the start and
            // again in the finally block, even when an assertion fails.
            InputMapping.Current = null;
            Assert.False(InputMapping.IsReady);
            Assert.Null(InputMapping.GetPlayer(0));

            InputMapping.Current = rig.Mapper;
            // Setting the mapper is not enough: it becomes ready only once it has run a frame.
            Assert.False(InputMapping.IsReady);
            rig.Step();
            Assert.True(InputMapping.IsReady);
            Assert.Same(rig.Player, InputMapping.GetPlayer(0));
            // An id without a player gives null, even when the mapper is ready.
            Assert.Null(InputMapping.GetPlayer(1));
        }
        finally
        {
            InputMapping.Current = null;
        }
    }

    /// <summary>
    /// NaN needs a case of its own because comparisons with it are false, so a plain check for less
    /// than zero would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_frame_time_is_refused_before_anything_is_read(float deltaTime)
    {
        var rig = new InputRig();
        rig.Devices.Press(Key.Z);
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Mapper.Update(deltaTime));
        Assert.False(rig.Mapper.IsReady);
        // The device frame is still 0, so the refused call consumed no input, and the waiting key
        // press arrives as a normal down in the next valid frame.
        Assert.Equal(0, rig.Devices.Frame);

        rig.Step();
        Assert.True(rig.Player.GetButtonDown("Undo"));
    }
}
