/*
 * Checks which controller the player counts as last used, and how pads come and go. Tests feed an
 * InputRig's devices, step it, and compare LastActiveController with the mapper's own controller
 * objects by reference. A controller takes over only through a change in that frame: a press, a
 * mouse move beyond one pixel, the wheel, a touch, or a stick outside its dead zone. When several
 * change at once, the keyboard or a pad wins over the mouse.
 */
using Vellowick.Engine.Input;

namespace Vellowick.Engine.Tests.Input;

public sealed class ActiveControllerTests
{
    [Fact]
    public void Nothing_is_active_before_use_and_the_first_mouse_position_is_no_move()
    {
        var rig = new InputRig();
        // The pointer is placed before the first frame. With no earlier position to compare with,
        // the jump to (800, 600) must not count as a move, and merely connecting a pad is no use
        // of it.
        rig.Devices.MouseMove(800, 600).Connect(0, "Pad");
        rig.Step(3);
        Assert.Null(rig.Player.LastActiveController);
        Assert.Equal(System.Numerics.Vector2.Zero, rig.Mapper.Mouse.ScreenPositionDelta);
        Assert.False(rig.Mapper.Mouse.AnyElementChangedThisFrame);
    }

    [Fact]
    public void A_pointer_the_window_learns_of_late_is_not_a_move_until_it_moves()
    {
        var rig = new InputRig();
        // Starts with no known pointer position, so the first one to arrive later is again a
        // starting point and not a move.
        rig.Devices.ForgetPointer();
        rig.Step(2);
        rig.Devices.MouseMove(640, 360); // the window's first pointer event: where the pointer already was
        rig.Step();
        Assert.Equal(System.Numerics.Vector2.Zero, rig.Mapper.Mouse.ScreenPositionDelta);
        Assert.Null(rig.Player.LastActiveController);

        rig.Devices.MouseMove(660, 360);
        rig.Step();
        Assert.Same(rig.Mapper.Mouse, rig.Player.LastActiveController);
    }

    /// <summary>
    /// The limit applies to the squared distance and must be exceeded: 1² + 0² = 1 does not count,
    /// while 1² + 1² = 2 and 1.5² = 2.25 do.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false)] // exactly 1 pixel squared
    [InlineData(0f, -1f, false)]
    [InlineData(1.5f, 0f, true)]
    [InlineData(1f, 1f, true)]
    public void The_mouse_counts_as_used_beyond_one_pixel(float dx, float dy, bool used)
    {
        var rig = new InputRig();
        rig.Devices.MouseMove(100, 100);
        rig.Step();
        rig.Devices.MouseMove(100 + dx, 100 + dy);
        rig.Step();
        // The delta is reported in full even when it is too small to count as use.
        Assert.Equal(new System.Numerics.Vector2(dx, dy), rig.Mapper.Mouse.ScreenPositionDelta);
        Assert.Equal(used, rig.Mapper.Mouse.AnyElementChangedThisFrame);
        Assert.Equal(used ? rig.Mapper.Mouse : null, rig.Player.LastActiveController);
    }

    [Fact]
    public void A_mouse_button_or_the_wheel_counts_as_use()
    {
        var rig = new InputRig();
        rig.Devices.MouseDown(MouseButton.Middle);
        rig.Step();
        Assert.Same(rig.Mapper.Mouse, rig.Player.LastActiveController);

        // Hands last use to the keyboard first; otherwise the mouse would still hold it from the
        // button, and the wheel would prove nothing.
        rig.Devices.Press(Key.A);
        rig.Step();
        rig.Devices.Scroll(-1);
        rig.Step();
        Assert.Same(rig.Mapper.Mouse, rig.Player.LastActiveController);
        Assert.Equal(-1f, rig.Mapper.Mouse.WheelDelta);
    }

    [Fact]
    public void Keyboard_and_mouse_in_one_frame_give_the_keyboard()
    {
        var rig = new InputRig();
        // Gives the mouse a starting position, so that the next position is measured as a real
        // move.
        rig.Devices.MouseMove(0, 0);
        rig.Step();
        rig.Devices.MouseMove(40, 0);
        rig.Step();
        Assert.Same(rig.Mapper.Mouse, rig.Player.LastActiveController);

        rig.Devices.MouseMove(80, 0).Tap(Key.Space);
        rig.Step();
        Assert.Same(rig.Mapper.Keyboard, rig.Player.LastActiveController);
        // Both were used in this frame, and each type keeps its own last controller, so the mouse
        // is still found when asked for by type.
        Assert.Same(rig.Mapper.Mouse, rig.Player.GetLastActiveController(ControllerType.Mouse));
        Assert.Same(rig.Mapper.Keyboard, rig.Player.GetLastActiveController(ControllerType.Keyboard));
    }

    [Fact]
    public void Pad_and_mouse_in_one_frame_give_the_pad()
    {
        var rig = new InputRig();
        rig.Devices.Connect(2, "Pad").MouseMove(0, 0);
        rig.Step();
        rig.Devices.MouseMove(40, 40).TapButton(2, GamepadButton.Center2);
        rig.Step();
        // The pad sits in slot 2 but is the only one connected, so it is at index 0: the list is
        // indexed by position and not by slot.
        Assert.Same(rig.Mapper.Joysticks[0], rig.Player.LastActiveController);
    }

    [Fact]
    public void A_held_key_is_no_new_use_so_a_later_mouse_move_takes_over()
    {
        var rig = new InputRig();
        rig.Devices.Press(Key.W).MouseMove(0, 0);
        // The press counts as a change in the first of these frames only; in the later ones W is
        // merely held, yet the keyboard stays last active because nothing else was used.
        rig.Step(3);
        Assert.Same(rig.Mapper.Keyboard, rig.Player.LastActiveController);
        Assert.False(rig.Mapper.Keyboard.AnyElementChangedThisFrame);
        rig.Devices.MouseMove(5, 5);
        rig.Step();
        Assert.Same(rig.Mapper.Mouse, rig.Player.LastActiveController);
    }

    [Fact]
    public void A_stick_resting_inside_its_dead_zone_does_not_steal_last_active()
    {
        var rig = new InputRig();
        rig.Devices.Connect(0, "Pad").Tap(Key.Enter);
        rig.Step();
        Assert.Same(rig.Mapper.Keyboard, rig.Player.LastActiveController);

        // Drift that a pad lying on the table shows.
        float[] drift = [0.05f, -0.08f, 0.12f, 0.17f, -0.02f];
        // The value differs from frame to frame, so comparing raw readings would report a change
        // each time. The farthest is (0.17, 0.085), about 0.19 from the centre, and must still
        // count as rest, as must the trigger at 0.05.
        foreach (var x in drift)
        {
            rig.Devices.SetStick(0, x, x / 2).SetAxis(0, GamepadAxis.LeftTrigger, 0.05f);
            rig.Step();
            Assert.False(rig.Mapper.Joysticks[0].AnyElementChangedThisFrame);
            Assert.Same(rig.Mapper.Keyboard, rig.Player.LastActiveController);
        }

        rig.Devices.SetStick(0, 0.9f, 0f);
        rig.Step();
        Assert.Same(rig.Mapper.Joysticks[0], rig.Player.LastActiveController);
        Assert.Same(rig.Mapper.Joysticks[0], rig.Player.GetLastActiveController(ControllerType.Joystick));
    }

    [Fact]
    public void Pads_carry_their_system_names_and_slots_as_ids()
    {
        var rig = new InputRig();
        rig.Devices.Connect(0, "Xbox 360 Controller").Connect(3, "Sony DualSense Wireless Controller");
        rig.Step();
        Assert.Collection(rig.Player.Joysticks,
            j => Assert.Equal((0, "Xbox 360 Controller", ControllerType.Joystick), (j.Id, j.Name, j.Type)),
            j => Assert.Equal((3, "Sony DualSense Wireless Controller", ControllerType.Joystick), (j.Id, j.Name, j.Type)));
        // Lookup by id goes by slot, so id 3 finds the second pad in the list, while the empty
        // slot 1 gives null.
        Assert.Same(rig.Player.Joysticks[1], rig.Player.GetController<Joystick>(3));
        Assert.Null(rig.Player.GetController(ControllerType.Joystick, 1));
        Assert.Same(rig.Mapper.Keyboard, rig.Player.GetController(ControllerType.Keyboard, 0));
        // The order is fixed as keyboard, mouse, pads by slot, then touch; the touch controller is
        // listed even though nothing was touched.
        Assert.Equal(["Keyboard", "Mouse", "Xbox 360 Controller", "Sony DualSense Wireless Controller", "Touch"], rig.Player.Controllers.Select(c => c.Name));
    }

    [Fact]
    public void Unplugging_the_active_pad_falls_back_to_the_keyboard_and_a_replug_is_a_new_controller()
    {
        using var log = new CapturingLogSink();
        var rig = new InputRig();
        rig.Devices.Connect(1, "Pad");
        rig.Step();
        var pad = rig.Mapper.Joysticks[0];
        rig.Devices.PressButton(1, GamepadButton.ActionBottomRow2);
        rig.Step();
        Assert.Same(pad, rig.Player.LastActiveController);
        Assert.True(rig.Player.GetButton("Cancel"));

        // The button is still held when the pad goes, so its state must be cleared with it: the
        // old object reads as released, and the action gets a normal up instead of staying held.
        rig.Devices.Disconnect(1);
        rig.Step();
        Assert.Empty(rig.Player.Joysticks);
        Assert.False(pad.IsConnected);
        Assert.False(pad.GetButton(GamepadButton.ActionBottomRow2));
        // The keyboard is the fallback although no key was pressed in this test.
        Assert.Same(rig.Mapper.Keyboard, rig.Player.LastActiveController);
        Assert.Null(rig.Player.GetLastActiveController(ControllerType.Joystick));
        Assert.True(rig.Player.GetButtonUp("Cancel"));
        Assert.Contains(log.Messages(LogLevel.Info), m => m.Contains("gamepad 1 \"Pad\" disconnected", StringComparison.Ordinal));

        rig.Devices.Connect(1, "Pad");
        rig.Step();
        var again = Assert.Single(rig.Player.Joysticks);
        // The old object stays disconnected for whoever kept it, so a reference to a pad must be
        // fetched again after a replug, even though name and slot are the same.
        Assert.NotSame(pad, again);
        Assert.Equal(1, again.Id);
        Assert.True(again.IsConnected);
    }

    [Fact]
    public void Another_pad_in_the_same_slot_replaces_the_old_one()
    {
        var rig = new InputRig();
        rig.Devices.Connect(0, "Old Pad");
        rig.Step();
        var old = rig.Mapper.Joysticks[0];
        // There is no Disconnect in between and the slot stays in use, so the swap has to be
        // noticed from the new pad itself. The old object ends up disconnected and the list does
        // not grow.
        rig.Devices.Connect(0, "New Pad");
        rig.Step();
        Assert.False(old.IsConnected);
        Assert.Equal("New Pad", Assert.Single(rig.Mapper.Joysticks).Name);
    }

    [Fact]
    public void Touching_makes_the_touch_screen_the_custom_controller_in_use()
    {
        var rig = new InputRig();
        rig.Devices.TouchDown(new System.Numerics.Vector2(10, 10));
        rig.Step();
        Assert.Same(rig.Mapper.Touch, rig.Player.LastActiveController);
        // The touch screen has no type of its own and is found under Custom when asked for by
        // type.
        Assert.Equal(ControllerType.Custom, rig.Player.LastActiveController!.Type);
        Assert.Same(rig.Mapper.Touch, rig.Player.GetLastActiveController(ControllerType.Custom));
    }
}
