using Vellowick.Engine.Input;

namespace Vellowick.Engine.Tests.Input;

public sealed class ElementMapTests
{
    private static readonly string[] ActionOrder =
        ["Horizontal", "Vertical", "SwipeHorizontal", "SwipeVertical", "TogglePauseMenu", "OpenSettings", "Reset", "Undo", "Submit", "Cancel"];

    [Fact]
    public void The_actions_come_in_their_fixed_order()
    {
        var rig = new InputRig();
        Assert.Equal(ActionOrder, rig.Player.Actions.Select(a => a.Name));
        Assert.Equal(Enumerable.Range(0, ActionOrder.Length), rig.Player.Actions.Select(a => a.Id));
    }

    [Fact]
    public void The_default_keyboard_maps_in_action_order()
    {
        var rig = new InputRig();
        var maps = rig.Player.GetElementMaps(rig.Mapper.Keyboard);
        Assert.Equal(
            [
                ("Horizontal", Key.D, "D", AxisContribution.Positive),
                ("Horizontal", Key.A, "A", AxisContribution.Negative),
                ("Horizontal", Key.RightArrow, "Right Arrow", AxisContribution.Positive),
                ("Horizontal", Key.LeftArrow, "Left Arrow", AxisContribution.Negative),
                ("Vertical", Key.W, "W", AxisContribution.Positive),
                ("Vertical", Key.S, "S", AxisContribution.Negative),
                ("Vertical", Key.UpArrow, "Up Arrow", AxisContribution.Positive),
                ("Vertical", Key.DownArrow, "Down Arrow", AxisContribution.Negative),
                ("TogglePauseMenu", Key.Escape, "Escape", AxisContribution.Positive),
                ("OpenSettings", Key.F1, "F1", AxisContribution.Positive),
                ("Reset", Key.R, "R", AxisContribution.Positive),
                ("Undo", Key.Z, "Z", AxisContribution.Positive),
                ("Submit", Key.Enter, "Enter", AxisContribution.Positive),
                ("Submit", Key.Space, "Space", AxisContribution.Positive),
                ("Cancel", Key.Escape, "Escape", AxisContribution.Positive),
            ],
            maps.Select(m => (m.ActionName, m.KeyCode, m.ElementIdentifierName, m.AxisContribution)));
        Assert.All(maps, m => Assert.Equal(ControllerType.Keyboard, m.ControllerType));
        Assert.All(maps, m => Assert.True(m.Enabled));
    }

    [Fact]
    public void The_default_gamepad_maps_name_their_template_elements()
    {
        var rig = new InputRig();
        rig.Devices.Connect(0, "Pad");
        rig.Step();
        var maps = rig.Player.GetElementMaps(rig.Mapper.Joysticks[0]);
        Assert.Equal(
            [
                ("Horizontal", "Left Stick X", AxisContribution.Full),
                ("Horizontal", "D-Pad Right", AxisContribution.Positive),
                ("Horizontal", "D-Pad Left", AxisContribution.Negative),
                ("Vertical", "Left Stick Y", AxisContribution.Full),
                ("Vertical", "D-Pad Up", AxisContribution.Positive),
                ("Vertical", "D-Pad Down", AxisContribution.Negative),
                ("TogglePauseMenu", "Center 2", AxisContribution.Positive),
                ("OpenSettings", "Center 1", AxisContribution.Positive),
                ("Reset", "Action Top Row 2", AxisContribution.Positive),
                ("Undo", "Action Bottom Row 1", AxisContribution.Positive),
                ("Submit", "Action Bottom Row 1", AxisContribution.Positive),
                ("Cancel", "Action Bottom Row 2", AxisContribution.Positive),
            ],
            maps.Select(m => (m.ActionName, m.ElementIdentifierName, m.AxisContribution)));
        Assert.All(maps, m => Assert.Equal(Key.None, m.KeyCode));
        Assert.Equal(GamepadAxis.LeftStickX, maps[0].GamepadAxis);
        Assert.Null(maps[0].GamepadButton);
        Assert.Equal(GamepadButton.ActionBottomRow1, maps[9].GamepadButton);
        Assert.Equal(ControllerElementType.Axis, maps[0].ElementType);
        Assert.Equal((int)GamepadButton.ActionBottomRow1, maps[9].ElementIdentifierId);
    }

    [Fact]
    public void The_swipe_is_bound_to_the_mouse_and_touch_drags()
    {
        var rig = new InputRig();
        Assert.Equal(
            [
                (ControllerType.Mouse, "Mouse Drag Horizontal"),
                (ControllerType.Custom, "Swipe Horizontal"),
            ],
            rig.Player.ElementMapsWithAction("SwipeHorizontal").Select(m => (m.ControllerType, m.ElementIdentifierName)));
        Assert.Equal(
            [(ControllerType.Mouse, "Mouse Drag Vertical")],
            rig.Player.ElementMapsWithAction(rig.Mapper.Mouse, "SwipeVertical").Select(m => (m.ControllerType, m.ElementIdentifierName)));
    }

    [Fact]
    public void Maps_with_an_action_cover_every_controller_kind()
    {
        var rig = new InputRig();
        Assert.Equal(
            [(ControllerType.Keyboard, "Enter"), (ControllerType.Keyboard, "Space"), (ControllerType.Joystick, "Action Bottom Row 1")],
            rig.Player.ElementMapsWithAction("Submit").Select(m => (m.ControllerType, m.ElementIdentifierName)));
        Assert.Empty(rig.Player.ElementMapsWithAction(rig.Mapper.Mouse, "Submit"));
    }

    [Fact]
    public void Keys_bound_to_several_actions_are_listed_under_each_in_action_order()
    {
        var map = DefaultInputMap.Create();
        map.Bind("Undo", Key.LeftArrow);
        var rig = new InputRig(map);
        Assert.Equal(
            ["Horizontal", "Undo"],
            rig.Player.GetElementMaps(ControllerType.Keyboard).Where(m => m.KeyCode == Key.LeftArrow).Select(m => m.ActionName));
    }

    [Theory]
    [InlineData(GamepadButton.ActionBottomRow1, "Action Bottom Row 1")]
    [InlineData(GamepadButton.ActionBottomRow2, "Action Bottom Row 2")]
    [InlineData(GamepadButton.ActionTopRow1, "Action Top Row 1")]
    [InlineData(GamepadButton.ActionTopRow2, "Action Top Row 2")]
    [InlineData(GamepadButton.DPadUp, "D-Pad Up")]
    [InlineData(GamepadButton.DPadDown, "D-Pad Down")]
    [InlineData(GamepadButton.DPadLeft, "D-Pad Left")]
    [InlineData(GamepadButton.DPadRight, "D-Pad Right")]
    [InlineData(GamepadButton.LeftShoulder1, "Left Shoulder 1")]
    [InlineData(GamepadButton.RightShoulder1, "Right Shoulder 1")]
    [InlineData(GamepadButton.LeftShoulder2, "Left Shoulder 2")]
    [InlineData(GamepadButton.RightShoulder2, "Right Shoulder 2")]
    [InlineData(GamepadButton.Center1, "Center 1")]
    [InlineData(GamepadButton.Center2, "Center 2")]
    [InlineData(GamepadButton.Center3, "Center 3")]
    [InlineData(GamepadButton.LeftStickButton, "Left Stick Button")]
    [InlineData(GamepadButton.RightStickButton, "Right Stick Button")]
    public void Gamepad_buttons_carry_the_template_names(GamepadButton button, string name) =>
        Assert.Equal(name, ControllerElement.Of(button).Name);

    [Theory]
    [InlineData(GamepadAxis.LeftStickX, "Left Stick X")]
    [InlineData(GamepadAxis.LeftStickY, "Left Stick Y")]
    [InlineData(GamepadAxis.RightStickX, "Right Stick X")]
    [InlineData(GamepadAxis.RightStickY, "Right Stick Y")]
    [InlineData(GamepadAxis.LeftTrigger, "Left Shoulder 2")]
    [InlineData(GamepadAxis.RightTrigger, "Right Shoulder 2")]
    public void Gamepad_axes_carry_the_template_names(GamepadAxis axis, string name) =>
        Assert.Equal(name, ControllerElement.Of(axis).Name);

    [Theory]
    [InlineData(Key.W, "W")]
    [InlineData(Key.Alpha7, "7")]
    [InlineData(Key.Keypad7, "Keypad 7")]
    [InlineData(Key.F12, "F12")]
    [InlineData(Key.UpArrow, "Up Arrow")]
    [InlineData(Key.Escape, "Escape")]
    [InlineData(Key.LeftControl, "Left Control")]
    [InlineData(Key.KeypadPeriod, "Keypad Period")]
    public void Keys_carry_readable_names(Key key, string name) => Assert.Equal(name, ControllerElement.Of(key).Name);

    [Fact]
    public void Every_element_has_a_name_and_names_are_unique_within_a_controller_kind()
    {
        Assert.Equal(KeyNames.All.Count, KeyNames.All.Select(KeyNames.Name).Distinct().Count());
        Assert.Equal(Gamepads.Buttons.Count, Gamepads.Buttons.Select(ElementNames.Of).Distinct().Count());
    }

    [Fact]
    public void Bad_bindings_are_refused_and_leave_the_map_as_it_was()
    {
        var map = DefaultInputMap.Create();
        var before = map.ElementMaps.Count;
        Assert.Throws<ArgumentException>(() => map.Bind("Jump", Key.J));
        Assert.Throws<ArgumentException>(() => map.Bind("Undo", GamepadAxis.RightStickX));
        Assert.Throws<ArgumentException>(() => map.Bind("Undo", Key.U, AxisContribution.Negative));
        Assert.Throws<ArgumentException>(() => map.Bind("Horizontal", ControllerElement.Of(GamepadAxis.RightStickX), AxisContribution.Positive));
        Assert.Throws<ArgumentException>(() => map.Bind("Undo", Key.Z));
        Assert.Throws<ArgumentException>(() => map.Bind("Horizontal", default(ControllerElement)));
        Assert.Throws<ArgumentOutOfRangeException>(() => ControllerElement.Of(Key.None));
        Assert.Throws<ArgumentOutOfRangeException>(() => ControllerElement.Of((GamepadButton)99));
        Assert.Throws<ArgumentException>(() => map.AddAction("Undo", InputActionType.Button));
        Assert.Throws<ArgumentException>(() => map.AddAction(" ", InputActionType.Button));
        Assert.Equal(before, map.ElementMaps.Count);
        Assert.Equal(ActionOrder.Length, map.Actions.Count);
    }
}
