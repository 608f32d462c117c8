/*
 * Declares the game's ten actions by name and builds the map that ties them to keyboard, gamepad,
 * mouse and touch. The names are shared constants, so the declaration and the bindings of an
 * action cannot drift apart in spelling. Create first adds the actions, then binds them device by
 * device, and returns a new map on each call, so changing one result leaves later ones untouched.
 */
using Vellowick.Engine.Input;

namespace Kestrove.Input;

/// <summary>The game's action names, in the map's order.</summary>
public static class ActionNames
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    /// <summary>
    /// Swipes have their own pair of axes, so a drag does not feed Horizontal or Vertical and a
    /// reader can treat the two kinds of movement differently.
    /// </summary>
    public const string SwipeHorizontal = "SwipeHorizontal";
    public const string SwipeVertical = "SwipeVertical";
    public const string TogglePauseMenu = "TogglePauseMenu";
    public const string OpenSettings = "OpenSettings";
    public const string Reset = "Reset";
    public const string Undo = "Undo";
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";
}

/// <summary>
/// The game's actions and their default bindings, which the host hands to the engine's input mapping; the controls
/// page and its keyboard and pad pictures show them.
/// </summary>
public static class DefaultInputMap
{
    public static InputMap Create()
    {
        var map = new InputMap();
        // The actions are added in the order of ActionNames; keep the two in step when adding one.
        map.AddAction(ActionNames.Horizontal, InputActionType.Axis);
        map.AddAction(ActionNames.Vertical, InputActionType.Axis);
        map.AddAction(ActionNames.SwipeHorizontal, InputActionType.Axis);
        map.AddAction(ActionNames.SwipeVertical, InputActionType.Axis);
        map.AddAction(ActionNames.TogglePauseMenu, InputActionType.Button);
        map.AddAction(ActionNames.OpenSettings, InputActionType.Button);
        map.AddAction(ActionNames.Reset, InputActionType.Button);
        map.AddAction(ActionNames.Undo, InputActionType.Button);
        map.AddAction(ActionNames.Submit, InputActionType.Button);
        map.AddAction(ActionNames.Cancel, InputActionType.Button);

        // Keyboard: WASD and the arrows move.
        map.Bind(ActionNames.Horizontal, Key.D, AxisContribution.Positive);
        // A key has no sign of its own, so each direction needs its contribution: D pushes
        // Horizontal up, A pushes it down.
        map.Bind(ActionNames.Horizontal, Key.A, AxisContribution.Negative);
        map.Bind(ActionNames.Horizontal, Key.RightArrow, AxisContribution.Positive);
        map.Bind(ActionNames.Horizontal, Key.LeftArrow, AxisContribution.Negative);
        // Up is the positive end of Vertical, for W, the up arrow and the D-pad alike.
        map.Bind(ActionNames.Vertical, Key.W, AxisContribution.Positive);
        map.Bind(ActionNames.Vertical, Key.S, AxisContribution.Negative);
        map.Bind(ActionNames.Vertical, Key.UpArrow, AxisContribution.Positive);
        map.Bind(ActionNames.Vertical, Key.DownArrow, AxisContribution.Negative);
        // Escape is also bound to Cancel below, so one press reaches both actions and the code
        // reading them has to choose by context.
        map.Bind(ActionNames.TogglePauseMenu, Key.Escape);
        map.Bind(ActionNames.OpenSettings, Key.F1);
        map.Bind(ActionNames.Reset, Key.R);
        map.Bind(ActionNames.Undo, Key.Z);
        map.Bind(ActionNames.Submit, Key.Enter);
        map.Bind(ActionNames.Submit, Key.Space);
        map.Bind(ActionNames.Cancel, Key.Escape);

        // Gamepad: the left stick and the D-pad move.
        map.Bind(ActionNames.Horizontal, GamepadAxis.LeftStickX);
        // The stick axis above carries both directions in one binding, while the D-pad is separate
        // buttons and needs one binding for each sign.
        map.Bind(ActionNames.Horizontal, GamepadButton.DPadRight, AxisContribution.Positive);
        map.Bind(ActionNames.Horizontal, GamepadButton.DPadLeft, AxisContribution.Negative);
        map.Bind(ActionNames.Vertical, GamepadAxis.LeftStickY);
        map.Bind(ActionNames.Vertical, GamepadButton.DPadUp, AxisContribution.Positive);
        map.Bind(ActionNames.Vertical, GamepadButton.DPadDown, AxisContribution.Negative);
        map.Bind(ActionNames.TogglePauseMenu, GamepadButton.Center2);
        map.Bind(ActionNames.OpenSettings, GamepadButton.Center1);
        map.Bind(ActionNames.Reset, GamepadButton.ActionTopRow2);
        // Undo and Submit share this button on a pad, though on the keyboard they have separate
        // keys; as with Escape, the reader decides which applies.
        map.Bind(ActionNames.Undo, GamepadButton.ActionBottomRow1);
        map.Bind(ActionNames.Submit, GamepadButton.ActionBottomRow1);
        // Unlike on the keyboard, Cancel and TogglePauseMenu use different buttons here.
        map.Bind(ActionNames.Cancel, GamepadButton.ActionBottomRow2);

        // A mouse or finger drag is the swipe.
        map.Bind(ActionNames.SwipeHorizontal, MouseAxis.DragHorizontal);
        // The swipe actions have no key or pad binding, so only a drag moves them.
        map.Bind(ActionNames.SwipeVertical, MouseAxis.DragVertical);
        // Touch feeds the same two actions as the mouse, so code reading a swipe need not know
        // which device made it.
        map.Bind(ActionNames.SwipeHorizontal, TouchAxis.DragHorizontal);
        map.Bind(ActionNames.SwipeVertical, TouchAxis.DragVertical);
        return map;
    }
}
