/*
 * Checks the bindings between actions and controller elements: the order in which they are listed,
 * the names elements carry and the bindings an InputMap refuses. Listing tests go through an
 * InputRig and its player, while naming tests call the static lookups directly. The expected order
 * comes from TestInputMap, which also builds the map, so a change there shows up here.
 */
using Vellowick.Engine.Input;

namespace Vellowick.Engine.Tests.Input;

public sealed class ElementMapTests
{
    private static readonly string[] ActionOrder = TestInputMap.ActionOrder;

    [Fact]
    public void The_actions_come_in_their_fixed_order()
    {
        var rig = new InputRig();
        Assert.Equal(ActionOrder, rig.Player.Actions.Select(a => a.Name));
        // An action's id is its position in the order of registration, from 0 upwards.
        Assert.Equal(Enumerable.Range(0, ActionOrder.Length), rig.Player.Actions.Select(a => a.Id));
    }

    [Fact]
    public void Maps_with_an_action_cover_every_controller_kind()
    {
        var rig = new InputRig();
        // Keyboard bindings come before joystick ones, and Enter before Space as they were bound.
        Assert.Equal(
            [(ControllerType.Keyboard, "Enter"), (ControllerType.Keyboard, "Space"), (ControllerType.Joystick, "Action Bottom Row 1")],
            rig.Player.ElementMapsWithAction("Submit").Select(m => (m.ControllerType, m.ElementIdentifierName)));
        // The mouse carries only swipe bindings in this map, so asking it for a button action
        // gives an empty result, not an error.
        Assert.Empty(rig.Player.ElementMapsWithAction(rig.Mapper.Mouse, "Submit"));
    }

    [Fact]
    public void Keys_bound_to_several_actions_are_listed_under_each_in_action_order()
    {
        var map = TestInputMap.Create();
        // The left arrow already drives Horizontal. Binding it to a second action adds an entry
        // and keeps the first.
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

    /// <summary>
    /// The triggers share their names with the second shoulder buttons, so a name alone does not
    /// tell an axis from a button.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.LeftStickX, "Left Stick X")]
    [InlineData(GamepadAxis.LeftStickY, "Left Stick Y")]
    [InlineData(GamepadAxis.RightStickX, "Right Stick X")]
    [InlineData(GamepadAxis.RightStickY, "Right Stick Y")]
    [InlineData(GamepadAxis.LeftTrigger, "Left Shoulder 2")]
    [InlineData(GamepadAxis.RightTrigger, "Right Shoulder 2")]
    public void Gamepad_axes_carry_the_template_names(GamepadAxis axis, string name) =>
        Assert.Equal(name, ControllerElement.Of(axis).Name);

    /// <summary>
    /// Digits on the main row carry the bare digit and keypad keys a prefix, which keeps the two
    /// sevens apart.
    /// </summary>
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
        // Removing duplicates must not shrink the list, so any two equal names make the counts
        // differ.
        Assert.Equal(KeyNames.All.Count, KeyNames.All.Select(KeyNames.Name).Distinct().Count());
        Assert.Equal(Gamepads.Buttons.Count, Gamepads.Buttons.Select(ElementNames.Of).Distinct().Count());
    }

    [Fact]
    public void Bad_bindings_are_refused_and_leave_the_map_as_it_was()
    {
        var map = TestInputMap.Create();
        // Taken before the refused calls, so the check at the end catches a binding that was added
        // before its call threw.
        var before = map.ElementMaps.Count;
        // No action has this name; actions must be added before they are bound.
        Assert.Throws<ArgumentException>(() => map.Bind("Jump", Key.J));
        // A button action takes neither an axis nor, in the next call, a negative contribution.
        Assert.Throws<ArgumentException>(() => map.Bind("Undo", GamepadAxis.RightStickX));
        Assert.Throws<ArgumentException>(() => map.Bind("Undo", Key.U, AxisContribution.Negative));
        // A stick axis supplies both directions itself, so it cannot be bound as one half of an
        // action.
        Assert.Throws<ArgumentException>(() => map.Bind("Horizontal", ControllerElement.Of(GamepadAxis.RightStickX), AxisContribution.Positive));
        // The test map already binds Z to Undo, and the same pair is not accepted twice.
        Assert.Throws<ArgumentException>(() => map.Bind("Undo", Key.Z));
        // A default element names no key, button or axis, so it is refused at binding. The Of
        // calls below refuse such values even earlier.
        Assert.Throws<ArgumentException>(() => map.Bind("Horizontal", default(ControllerElement)));
        Assert.Throws<ArgumentOutOfRangeException>(() => ControllerElement.Of(Key.None));
        Assert.Throws<ArgumentOutOfRangeException>(() => ControllerElement.Of((GamepadButton)99));
        // Action names must be unique and not blank.
        Assert.Throws<ArgumentException>(() => map.AddAction("Undo", InputActionType.Button));
        Assert.Throws<ArgumentException>(() => map.AddAction(" ", InputActionType.Button));
        Assert.Equal(before, map.ElementMaps.Count);
        Assert.Equal(ActionOrder.Length, map.Actions.Count);
    }
}
