/*
 * Finds player 0's controllers through the input mapping and sorts a gamepad into a model or a
 * brand by its name alone. The model tests share one path: the controller's name first goes
 * through a table that turns known database names into model names, then is searched for a
 * keyword, ignoring case. The brand tests search a given name directly with wider keyword lists.
 * Nothing is cached here but fixed tables, so each lookup asks the input mapping again, and before
 * a player exists the lookups give null.
 */
using Vellowick.Engine;
using Vellowick.Engine.Input;

namespace Kestrove.Input;

/// <summary>Finds the player's controllers and classifies a gamepad by its name for glyphs and control pictures.</summary>
public static class ControllerHelper
{
    /// <summary>
    /// GenericGamepad is zero, so an unset value reads as the unrecognised pad.
    /// </summary>
    public enum JoystickTemplateType
    {
        GenericGamepad = 0,
        Xbox360Controller = 1,
        XboxOneController = 2,
        SonyDualShock4 = 3,
        SonyDualSense = 4,
        NintendoSwitchDockedPortable = 5,
        NintendoSwitchJoyConDualOrGrip = 6,
        NintendoSwitchJoyConLeft = 7,
        NintendoSwitchJoyConRight = 8,
        NintendoSwitchProController = 9,
    }

    /// <summary>
    /// The brand lists are wider than the single model names below: "XInput Gamepad 1" counts as an
    /// Xbox brand name, yet no model test holds for it and its template type is GenericGamepad.
    /// </summary>
    public static readonly IReadOnlyList<string> AnyPlaystationKeywords = ["Sony", "PlayStation", "DualShock", "DualSense", "DS", "PS", "Sixaxis"];

    public static readonly IReadOnlyList<string> AnyXboxKeywords = ["Microsoft", "Xbox", "XInput Gamepad 1", "XInput Gamepad 2", "XInput Gamepad 3", "XInput Gamepad 4"];

    public static readonly IReadOnlyList<string> AnyNintendoKeywords = ["Nintendo", "Switch", "Joy-Con", "Pro Controller"];

    /// <summary>
    /// Each model keyword is searched for as a substring, so "Xbox 360 Controller (wired)" still
    /// matches. Changing one also means checking the values in SystemNames, which must contain the
    /// keyword of their model.
    /// </summary>
    private static readonly string[] Xbox360 = ["Xbox 360 Controller"];
    private static readonly string[] XboxOne = ["Xbox One Controller"];
    private static readonly string[] DualShock4 = ["Sony DualShock 4"];
    private static readonly string[] DualSense = ["Sony DualSense"];
    /// <summary>
    /// The trademark sign is part of this keyword and the Joy-Con ones; a name spelled without it
    /// does not match.
    /// </summary>
    private static readonly string[] SwitchDockedPortable = ["Nintendo Switch™ Console"];
    private static readonly string[] JoyconDualOrGrip = ["Joy-Con™ (Dual)"];
    private static readonly string[] JoyconLeft = ["Joy-Con™ (Left)"];
    private static readonly string[] JoyconRight = ["Joy-Con™ (Right)"];
    private static readonly string[] SwitchProController = ["Pro Controller"];

    // The desktop reports pads by their gamepad-database names, which the model tests would not recognise:
    // a DualShock 4 is "PS4 Controller" there, a Series pad "Xbox Series Controller". Whole names only.
    private static readonly Dictionary<string, string> SystemNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["PS4 Controller"] = "Sony DualShock 4",
        ["PS5 Controller"] = "Sony DualSense",
        ["Xbox Controller"] = "Xbox One Controller",
        ["Wireless Xbox Controller"] = "Xbox One Controller",
        ["Xbox Series Controller"] = "Xbox One Controller",
    };

    // ------------------------------------------------------------------ finding controllers

    /// <summary>Player 0 of the input-mapping layer, or null before input exists.</summary>
    public static Player? Player => InputMapping.GetPlayer(0);

    /// <summary>
    /// Null both when there is no player and when the player has no last active controller.
    /// </summary>
    public static Controller? LastActiveController => Player?.LastActiveController;

    /// <summary>The first gamepad, else the keyboard.</summary>
    public static Controller? FirstController
    {
        get
        {
            // Read once, so the null test and the uses below concern the same player.
            var player = Player;
            if (player is not null)
            {
                if (player.Joysticks.Count > 0)
                    return player.Joysticks[0];
                // With a player present the keyboard is the answer whenever no joystick is
                // connected, so the error below is logged only when there is no player.
                return player.Keyboard;
            }
            Log.Error("Could not find controller of type Joystick or Keyboard.We don't have a case for this");
            return null;
        }
    }

    /// <summary>
    /// FirstController is evaluated only when there is no last active controller, so its error is
    /// not logged while one is known.
    /// </summary>
    public static Controller? FirstOrLastActiveController => LastActiveController ?? FirstController;

    /// <summary>The controller of that kind used last, else the one with id 0.</summary>
    public static Controller? GetFirstOrLastController(ControllerType controllerType)
    {
        // Rejects a number cast to the enum before the player is asked, so a caller's mistake
        // throws rather than looking like a missing device.
        if (!Enum.IsDefined(controllerType))
            throw new ArgumentOutOfRangeException(nameof(controllerType), controllerType, "Not a controller type.");
        var player = Player;
        // Id 0 is tried only if no controller of this kind was used last; without a player both
        // steps give null and end in the warning.
        var controller = player?.GetLastActiveController(controllerType) ?? player?.GetController(controllerType, 0);
        if (controller is null)
            Log.Warning($"Could not find controller of type '{controllerType}'");
        return controller;
    }

    // ------------------------------------------------------------------ classification

    /// <summary>The first model test that holds; the Switch types are never given.</summary>
    public static JoystickTemplateType GetJoystickTemplateType(Controller? controller)
    {
        // Null is answered here because the model tests below throw on it.
        if (controller is null)
        {
            Log.Warning("Controller is null");
            return JoystickTemplateType.GenericGamepad;
        }
        // The first match wins, so the order matters only for a name that holds more than one
        // model keyword.
        if (IsXbox360(controller))
            return JoystickTemplateType.Xbox360Controller;
        if (IsXboxOne(controller))
            return JoystickTemplateType.XboxOneController;
        if (IsDualShock4(controller))
            return JoystickTemplateType.SonyDualShock4;
        if (IsDualSense(controller))
            return JoystickTemplateType.SonyDualSense;
        // Unknown names and Switch pads end here: for "Pro Controller" the result is
        // GenericGamepad although IsSwitchProController holds.
        return JoystickTemplateType.GenericGamepad;
    }

    /// <summary>Whether the text contains any keyword, ignoring letter case.</summary>
    public static bool FindMatchKeyword(string? text, IReadOnlyList<string> keywords)
    {
        // Checked before the text, so a null list throws even when the text is null.
        ArgumentNullException.ThrowIfNull(keywords);
        if (text is null)
            return false;
        for (var i = 0; i < keywords.Count; i++)
        {
            // The keyword may sit anywhere in the text, even inside a longer word, so a short
            // keyword matches many names. An empty list leaves the result false.
            if (text.Contains(keywords[i], StringComparison.InvariantCultureIgnoreCase))
                return true;
        }
        return false;
    }

    public static bool IsXbox360(Controller controller) => Matches(controller, Xbox360);
    public static bool IsXboxOne(Controller controller) => Matches(controller, XboxOne);
    public static bool IsDualShock4(Controller controller) => Matches(controller, DualShock4);
    public static bool IsDualSense(Controller controller) => Matches(controller, DualSense);
    public static bool IsSwitchDockedPortable(Controller controller) => Matches(controller, SwitchDockedPortable);
    public static bool IsJoyconDualOrGrip(Controller controller) => Matches(controller, JoyconDualOrGrip);
    public static bool IsJoyconLeft(Controller controller) => Matches(controller, JoyconLeft);
    public static bool IsJoyconRight(Controller controller) => Matches(controller, JoyconRight);
    public static bool IsSwitchProController(Controller controller) => Matches(controller, SwitchProController);

    /// <summary>
    /// The brand tests take the name as given, without ModelName: "PS4 Controller" is found through
    /// "PS", and a null name gives false.
    /// </summary>
    public static bool IsAnyXboxController(string templateName) => FindMatchKeyword(templateName, AnyXboxKeywords);
    public static bool IsAnyPlaystationController(string templateName) => FindMatchKeyword(templateName, AnyPlaystationKeywords);
    public static bool IsAnyNintendoController(string templateName) => FindMatchKeyword(templateName, AnyNintendoKeywords);

    /// <summary>The name the model tests read: the controller's own, or the model name of a known database name.</summary>
    public static string ModelName(string controllerName) =>
        SystemNames.TryGetValue(controllerName, out var model) ? model : controllerName;

    private static bool Matches(Controller controller, string[] keyword)
    {
        ArgumentNullException.ThrowIfNull(controller);
        // Translation comes before the search: "ps4 controller" becomes "Sony DualShock 4" and
        // passes IsDualShock4, while "PS4 Controller 2" is not a whole table name, stays as it is
        // and fails.
        return FindMatchKeyword(ModelName(controller.Name), keyword);
    }
}
