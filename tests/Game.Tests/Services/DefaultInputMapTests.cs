/*
 * Pins the default actions and bindings by comparing them with complete, ordered lists read from
 * the first player. Order is part of the contract, because the glyph shown for an action comes
 * from its first binding on a device. The keyboard is available from the host at once, whereas a
 * gamepad has to be connected and stepped before its maps can be read.
 */
using Kestrove.Input;
using Vellowick.Engine.Input;

namespace Vellowick.Game.Tests.Services;

/// <summary>The game's own actions and default bindings, as the host hands them to the engine.</summary>
public sealed class DefaultInputMapTests : IDisposable
{
    private readonly HeadlessGameHost _host = new();

    /// <summary>
    /// Looked up again at each read. The tests assume that player 0 exists as soon as the host is
    /// built.
    /// </summary>
    private Player Player => _host.Mapper.GetPlayer(0)!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The list is compared by position, so adding, removing or moving an action has to be matched
    /// here.
    /// </summary>
    [Fact]
    public void The_host_hands_the_engine_the_games_actions_in_their_fixed_order() =>
        Assert.Equal(
            [ActionNames.Horizontal, ActionNames.Vertical, ActionNames.SwipeHorizontal, ActionNames.SwipeVertical, ActionNames.TogglePauseMenu,
             ActionNames.OpenSettings, ActionNames.Reset, ActionNames.Undo, ActionNames.Submit, ActionNames.Cancel],
            Player.Actions.Select(a => a.Name));

    [Fact]
    public void The_default_keyboard_maps_in_action_order()
    {
        var maps = Player.GetElementMaps(_host.Mapper.Keyboard);
        // Maps are grouped by action in the order of the action list, and within an action by
        // binding. The swipe actions have no keys, so TogglePauseMenu follows Vertical directly.
        // Opposite directions are separate maps: D adds to Horizontal and A subtracts from it.
        // Escape appears twice, because it both toggles the pause menu and cancels.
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
        // The name is arbitrary, since the default gamepad maps do not depend on the model.
        _host.Input.Connect(0, "Pad");
        _host.Step();
        var maps = Player.GetElementMaps(_host.Mapper.Joysticks[0]);
        // A stick axis covers both directions in one Full map, while the D-pad needs a positive
        // and a negative map for the same action. Undo and Submit share the bottom row's first
        // button, so one press can feed both actions.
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
        // Gamepad maps carry Key.None, so code that looks up glyphs by key code has to go by the
        // element name for pads.
        Assert.All(maps, m => Assert.Equal(Key.None, m.KeyCode));
        // Index 0 is Horizontal on "Left Stick X", an axis map whose button is null. Index 9 is
        // Undo on "Action Bottom Row 1", the button counterpart. Inserting a binding earlier in
        // the list shifts these indexes.
        Assert.Equal(GamepadAxis.LeftStickX, maps[0].GamepadAxis);
        Assert.Null(maps[0].GamepadButton);
        Assert.Equal(GamepadButton.ActionBottomRow1, maps[9].GamepadButton);
        Assert.Equal(ControllerElementType.Axis, maps[0].ElementType);
        // For a button, the element id is the numeric value of its enum member.
        Assert.Equal((int)GamepadButton.ActionBottomRow1, maps[9].ElementIdentifierId);
    }

    [Fact]
    public void The_swipe_is_bound_to_the_mouse_and_touch_drags()
    {
        // Without a controller argument, the query spans the player's devices and lists the mouse
        // drag before the touch swipe.
        Assert.Equal(
            [
                (ControllerType.Mouse, "Mouse Drag Horizontal"),
                (ControllerType.Custom, "Swipe Horizontal"),
            ],
            Player.ElementMapsWithAction("SwipeHorizontal").Select(m => (m.ControllerType, m.ElementIdentifierName)));
        // Passing a controller narrows the query to that device, so the vertical swipe gives the
        // mouse drag alone.
        Assert.Equal(
            [(ControllerType.Mouse, "Mouse Drag Vertical")],
            Player.ElementMapsWithAction(_host.Mapper.Mouse, "SwipeVertical").Select(m => (m.ControllerType, m.ElementIdentifierName)));
    }
}
