/*
 * Builds the input map shared by the input tests. Create registers the actions in the order of
 * ActionOrder and then binds elements to them; it must go in that order because Bind refuses an
 * unknown action. Each call returns a new map, so a test can add bindings without affecting
 * another.
 */
using Vellowick.Engine.Input;

namespace Vellowick.Engine.Tests.Input;

/// <summary>
/// The map these tests play with, shaped like a real game's: two movement axes, a swipe and six buttons, bound on
/// keyboard, gamepad, mouse and touch.
/// </summary>
internal static class TestInputMap
{
    /// <summary>
    /// The position of a name here becomes its action id, so inserting one shifts the ids after it.
    /// </summary>
    public static readonly string[] ActionOrder =
        ["Horizontal", "Vertical", "SwipeHorizontal", "SwipeVertical", "TogglePauseMenu", "OpenSettings", "Reset", "Undo", "Submit", "Cancel"];

    public static InputMap Create()
    {
        var map = new InputMap();
        // The ending of the name decides the type: "SwipeVertical" becomes an axis and "Undo" a
        // button. A new axis action needs one of these endings.
        foreach (var name in ActionOrder)
            map.AddAction(name, name.EndsWith("Horizontal", StringComparison.Ordinal) || name.EndsWith("Vertical", StringComparison.Ordinal) ? InputActionType.Axis : InputActionType.Button);

        // A key can push only one way, so an axis needs a positive and a negative key.
        map.Bind("Horizontal", Key.D, AxisContribution.Positive);
        map.Bind("Horizontal", Key.A, AxisContribution.Negative);
        map.Bind("Horizontal", Key.RightArrow, AxisContribution.Positive);
        map.Bind("Horizontal", Key.LeftArrow, AxisContribution.Negative);
        map.Bind("Vertical", Key.W, AxisContribution.Positive);
        map.Bind("Vertical", Key.S, AxisContribution.Negative);
        map.Bind("Vertical", Key.UpArrow, AxisContribution.Positive);
        map.Bind("Vertical", Key.DownArrow, AxisContribution.Negative);
        map.Bind("TogglePauseMenu", Key.Escape);
        map.Bind("OpenSettings", Key.F1);
        map.Bind("Reset", Key.R);
        map.Bind("Undo", Key.Z);
        map.Bind("Submit", Key.Enter);
        map.Bind("Submit", Key.Space);
        // Escape also opens the pause menu above; one element may serve several actions.
        map.Bind("Cancel", Key.Escape);

        // A stick axis covers both directions, so it takes no contribution, while the d-pad
        // buttons need one like keys.
        map.Bind("Horizontal", GamepadAxis.LeftStickX);
        map.Bind("Horizontal", GamepadButton.DPadRight, AxisContribution.Positive);
        map.Bind("Horizontal", GamepadButton.DPadLeft, AxisContribution.Negative);
        map.Bind("Vertical", GamepadAxis.LeftStickY);
        map.Bind("Vertical", GamepadButton.DPadUp, AxisContribution.Positive);
        map.Bind("Vertical", GamepadButton.DPadDown, AxisContribution.Negative);
        map.Bind("TogglePauseMenu", GamepadButton.Center2);
        map.Bind("OpenSettings", GamepadButton.Center1);
        map.Bind("Reset", GamepadButton.ActionTopRow2);
        map.Bind("Undo", GamepadButton.ActionBottomRow1);
        map.Bind("Submit", GamepadButton.ActionBottomRow1);
        map.Bind("Cancel", GamepadButton.ActionBottomRow2);

        // Mouse and touch drags feed the same two actions, so readers need not know which device
        // was used.
        map.Bind("SwipeHorizontal", MouseAxis.DragHorizontal);
        map.Bind("SwipeVertical", MouseAxis.DragVertical);
        map.Bind("SwipeHorizontal", TouchAxis.DragHorizontal);
        map.Bind("SwipeVertical", TouchAxis.DragVertical);
        return map;
    }
}
